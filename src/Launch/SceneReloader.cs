namespace IronRails.Launch;

/// <summary>Loads the active scene again every few frames, so a warm load can be timed in the real host.</summary>
public sealed class SceneReloader : Component
{
    public int everyFrames = 60;
    private int frames;

    public static SceneReloader Create(int everyFrames)
    {
        var go = new GameObject("Scene Reloader");
        var reloader = go.AddComponent<SceneReloader>();
        reloader.everyFrames = everyFrames;
        DontDestroyOnLoad(go);
        return reloader;
    }

    protected override void Update()
    {
        if (++frames % everyFrames == 0)
        {
            SceneManager.LoadScene(SceneManager.GetActiveScene().name);
        }
    }
}
