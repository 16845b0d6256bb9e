/*
 * Exercises scene loading: immediate, asynchronous, prepared ahead on worker threads, and
 * requested in the middle of a frame. Each test registers a build action under a scene name, loads
 * that name, and judges the outcome by which objects can be found or which flags the build left.
 * Preparations are registered separately and have to be finished, or have failed, before the build
 * of their scene runs.
 */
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
        // Nothing has allowed activation yet, so however many frames pass the load stops at 0.9
        // and the old scene stays in place.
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
    public void APreparationRunsOnceOnWorkersAndTheBuildWaitsForEveryPart()
    {
        SceneManager.isPreparedAhead = true;
        using var gate = new ManualResetEventSlim();
        var runs = 0;
        var preparedOn = 0;
        var parts = 0;
        bool? seenByBuild = null;
        // The build records whether both parts had finished when it ran. The nullable flag stays
        // null if it never ran.
        SceneManager.Register("next", () => seenByBuild = Volatile.Read(ref parts) == 2);
        SceneManager.RegisterPreparation(
            "next",
            () =>
            {
                // The timeout keeps a broken run from hanging the worker forever.
                gate.Wait(TimeSpan.FromSeconds(10));
                Interlocked.Increment(ref runs);
                preparedOn = Environment.CurrentManagedThreadId;
                Interlocked.Increment(ref parts);
            },
            () => Interlocked.Increment(ref parts));
        SceneManager.Prepare("next");
        // A repeated request must join the first one rather than start the work again; the run
        // count of 1 below depends on it, as it does for the later loads.
        SceneManager.Prepare("next");
        // Let go only once the build may already be waiting: a build that did not wait sees a part missing.
        var release = new Thread(() =>
        {
            Thread.Sleep(50);
            gate.Set();
        });
        release.Start();
        // This call blocks the test's thread until the preparation is done, so the gate has to be
        // opened from another thread.
        SceneManager.LoadScene("next");
        release.Join(TimeSpan.FromSeconds(10));
        SceneManager.LoadSceneAsync("next");
        SceneManager.LoadScene("next");

        Assert.True(seenByBuild);
        Assert.Equal(1, runs);
        Assert.Equal(2, parts);
        Assert.NotEqual(Environment.CurrentManagedThreadId, preparedOn);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFailedPreparationIsLoggedAndTheBuildStillRuns(bool isAhead)
    {
        var lines = new List<string>();
        void OnLog((LogLevel level, string message) entry) => lines.Add(entry.message);
        Log.OnMessage.AddListener(OnLog);
        SceneManager.isPreparedAhead = isAhead;
        SceneManager.Register("next", static () => new GameObject("built"));
        SceneManager.RegisterPreparation("next", static () => throw new IOException("no such file"));
        SceneManager.Prepare("next");
        SceneManager.LoadScene("next");
        Log.OnMessage.RemoveListener(OnLog);

        Assert.NotNull(GameObject.Find("built"));
        // The failure is reported once, with or without preparing ahead, although the scene is
        // both prepared and loaded.
        Assert.Single(lines, l => l.Contains("Preparing scene 'next' failed: no such file", StringComparison.Ordinal));
    }

    [Fact]
    public void LoadDuringAFrameSwitchesAtItsEnd()
    {
        SceneManager.Register("a", static () => new GameObject("a-root").AddComponent<Switcher>());
        SceneManager.Register("b", static () => new GameObject("b-root"));
        SceneManager.LoadScene("a");
        // Update asks for "b" during this frame, but the switch waits until LateUpdate has run on
        // the old scene's component.
        EngineLoop.RunFrame(0.02f);
        Assert.Equal("b", SceneManager.GetActiveScene().name);
        Assert.True(Switcher.lateUpdateRan);
    }

    private sealed class Switcher : Component
    {
        /// <summary>
        /// Static, so the result can be read after the component's scene has been replaced.
        /// </summary>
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
        // The build action is empty, so a keeper found after this load can only be the object made
        // above.
        SceneManager.LoadScene("a");
        Assert.True(keeper != null);
        Assert.Same(keeper, GameObject.Find("keeper"));
    }
}
