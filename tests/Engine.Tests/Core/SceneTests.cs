namespace IronRails.Engine.Tests.Core;

public class SceneTests : EngineTest
{
    [Fact]
    public void AsyncLoadHoldsAtNineTenthsUntilAllowed()
    {
        SceneManager.Register("start", static () => new GameObject("old"));
        SceneManager.Register("next", static () => new GameObject("new"));
        SceneManager.LoadScene("start");
        var op = SceneManager.LoadSceneAsync("next");
        Frames(30);
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        Assert.NotNull(GameObject.Find("old"));

        op.allowSceneActivation = true;
        Frames(2);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("next", SceneManager.GetActiveScene().name);
        Assert.Null(GameObject.Find("old"));
        Assert.NotNull(GameObject.Find("new"));
    }

    [Fact]
    public void LoadDuringAFrameSwitchesAtItsEnd()
    {
        SceneManager.Register("a", static () => new GameObject("a-root").AddComponent<Switcher>());
        SceneManager.Register("b", static () => new GameObject("b-root"));
        SceneManager.LoadScene("a");
        EngineLoop.RunFrame(0.02f);
        Assert.Equal("b", SceneManager.GetActiveScene().name);
        Assert.True(Switcher.lateUpdateRan);
    }

    private sealed class Switcher : Component
    {
        public static bool lateUpdateRan;

        protected internal override void Update() => SceneManager.LoadScene("b");

        protected internal override void LateUpdate() => lateUpdateRan = true;
    }

    [Fact]
    public void PersistentObjectsSurviveLoads()
    {
        SceneManager.Register("a", static () => { });
        SceneManager.LoadScene("a");
        var keeper = new GameObject("keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        SceneManager.LoadScene("a");
        Assert.True(keeper != null);
        Assert.Same(keeper, GameObject.Find("keeper"));
    }
}
