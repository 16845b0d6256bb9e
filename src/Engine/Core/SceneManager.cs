namespace IronRails.Engine;

/// <summary>Scenes are registered by name with a builder that creates their objects.</summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action> builders = new(StringComparer.Ordinal);
    private static string? pendingLoad;
    private static AsyncOperation? pendingAsync;

    /// <summary>
    /// How far an asynchronous load advances each frame until it holds at 0.9. A scene is built
    /// when it is activated, so nothing is left to wait for before that: the load is ready on its
    /// first frame (a test may slow it down to watch the steps).
    /// </summary>
    public static float asyncProgressPerFrame { get; set; } = ReadyAtOnce;

    private const float ReadyAtOnce = 0.9f;

    /// <summary>Fired after a scene has been built and woken.</summary>
    public static readonly GameEvent<Scene> OnSceneLoaded = new();

    public static Scene activeScene => World.activeScene;

    public static Scene GetActiveScene() => World.activeScene;

    public static IEnumerable<string> RegisteredScenes => builders.Keys;

    public static void Register(string name, Action builder) => builders[name] = builder;

    public static bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>
    /// Replaces the current scene. Inside a frame the switch happens at the end of that
    /// frame, so no update pass sees half a scene; outside a frame it happens at once.
    /// </summary>
    public static void LoadScene(string name)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered");
            return;
        }
        if (EngineLoop.isInFrame)
        {
            pendingLoad = name;
        }
        else
        {
            LoadNow(name);
        }
    }

    /// <summary>Starts a load whose progress runs to 0.9 and holds there until activation is allowed.</summary>
    public static AsyncOperation LoadSceneAsync(string name)
    {
        var op = new AsyncOperation(name);
        if (!builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered");
            op.Finish();
            return op;
        }
        pendingAsync = op;
        return op;
    }

    internal static void AdvanceFrame()
    {
        var op = pendingAsync;
        if (op is null)
        {
            return;
        }
        if (op.progress < 0.9f)
        {
            op.progress = Math.Min(0.9f, op.progress + asyncProgressPerFrame);
        }
        else if (op.allowSceneActivation)
        {
            pendingAsync = null;
            pendingLoad = op.sceneName;
            pendingAsyncFinished = op;
        }
    }

    internal static void EndOfFrame()
    {
        if (pendingLoad is null)
        {
            return;
        }
        var name = pendingLoad;
        pendingLoad = null;
        LoadNow(name);
    }

    private static void LoadNow(string name)
    {
        var activating = pendingAsyncFinished;
        LoadClock.BeginLoad(name);
        World.UnloadActiveScene();
        var scene = new Scene(name);
        World.activeScene = scene;
        builders[name]();
        scene.isLoaded = true;
        Log.Info($"Scene loaded: {name}");
        OnSceneLoaded.Invoke(scene);
        activating?.Finish();
        pendingAsyncFinished = null;
    }

    private static AsyncOperation? pendingAsyncFinished;

    public static void ResetStatics()
    {
        pendingLoad = null;
        pendingAsync = null;
        pendingAsyncFinished = null;
        asyncProgressPerFrame = ReadyAtOnce;
        OnSceneLoaded.RemoveAllListeners();
    }
}

/// <summary>An asynchronous scene load.</summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(string sceneName)
    {
        this.sceneName = sceneName;
    }

    public string sceneName { get; }

    public float progress { get; internal set; }

    public bool isDone { get; private set; }

    public bool allowSceneActivation { get; set; }

    public readonly GameEvent completed = new();

    internal void Finish()
    {
        progress = 1f;
        isDone = true;
        completed.Invoke();
    }
}
