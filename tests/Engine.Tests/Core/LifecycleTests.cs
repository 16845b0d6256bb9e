/*
 * Pins down the order in which components receive their callbacks, in ordinary frames and when
 * objects are switched, destroyed or added to midway. Recorder writes each callback to one static
 * journal, so the order across several components can be compared as a single list, and its hooks
 * let a test change the scene from inside a callback. Add sets a recorder up on an inactive object
 * so that its id and hooks are in place before Awake. FocusProbe covers the focus and quit notices
 * separately.
 */
namespace IronRails.Engine.Tests.Core;

public class LifecycleTests : EngineTest
{
    /// <summary>Writes each callback it receives to a shared journal.</summary>
    private class Recorder : Component
    {
        /// <summary>
        /// Static, so every recorder adds to the same list.
        /// </summary>
        public static readonly List<string> journal = new();
        public string id = "";
        public Action<Recorder>? onAwake;
        public Action<Recorder>? onStart;
        public Action<Recorder>? onUpdate;

        private void Note(string what) => journal.Add($"{id}.{what}");

        protected internal override void Awake()
        {
            // Noted before the hook runs, so whatever the hook sets off is listed after it. Start
            // and Update do the same.
            Note("Awake");
            onAwake?.Invoke(this);
        }

        protected internal override void OnEnable() => Note("OnEnable");

        protected internal override void Start()
        {
            Note("Start");
            onStart?.Invoke(this);
        }

        protected internal override void FixedUpdate() => Note("FixedUpdate");

        protected internal override void Update()
        {
            Note("Update");
            onUpdate?.Invoke(this);
        }

        protected internal override void LateUpdate() => Note("LateUpdate");

        protected internal override void OnDisable() => Note("OnDisable");

        protected internal override void OnDestroy() => Note("OnDestroy");
    }

    private sealed class RecorderB : Recorder
    {
        /// <summary>
        /// Set in the constructor because AddComponent on an active object wakes the component
        /// before the caller gets it back, which is too late to name it.
        /// </summary>
        public RecorderB()
        {
            id = "b";
        }
    }

    public LifecycleTests()
    {
        // xUnit makes a new instance for each test, so the shared journal starts empty every time.
        Recorder.journal.Clear();
    }

    private static Recorder Add(GameObject go, string id, Action<Recorder>? awake = null, Action<Recorder>? start = null, Action<Recorder>? update = null)
    {
        // Configure before the component wakes: build it on an inactive object, then activate.
        var wasActive = go.activeSelf;
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.id = id;
        r.onAwake = awake;
        r.onStart = start;
        r.onUpdate = update;
        // If the object was active, Awake and OnEnable run inside this call. If it was inactive,
        // the component stays asleep until something activates it.
        go.SetActive(wasActive);
        return r;
    }

    [Fact]
    public void OneFrameRunsCallbacksInOrder()
    {
        var go = new GameObject("a");
        Add(go, "a");
        // A frame of 0.02 s is long enough for exactly one FixedUpdate.
        EngineLoop.RunFrame(0.02f);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], Recorder.journal);
    }

    /// <summary>
    /// Each entry lists the callbacks of two frames, with FixedUpdate left out.
    /// </summary>
    public static TheoryData<string, string[]> Scenarios => new()
    {
        {
            // Awake that deactivates its own object: no OnEnable, no Start, no updates.
            "deactivate-in-awake",
            ["a.Awake"]
        },
        {
            // Destroy during Update: the rest of the frame still runs; removal at the end of it.
            "destroy-in-update",
            ["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"]
        },
        {
            // A component added in Start wakes at once but starts on the next frame.
            "add-in-start",
            ["a.Awake", "a.OnEnable", "a.Start", "b.Awake", "b.OnEnable", "a.Update", "a.LateUpdate", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"]
        },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void StructuralChangesTakeEffectAtDefinedPoints(string scenario, string[] expected)
    {
        var go = new GameObject("a");
        switch (scenario)
        {
            case "deactivate-in-awake":
                Add(go, "a", awake: r => r.gameObject.SetActive(false));
                break;
            case "destroy-in-update":
                Add(go, "a", update: r => EngineObject.Destroy(r.gameObject));
                break;
            case "add-in-start":
                Add(go, "a", start: r => r.gameObject.AddComponent<RecorderB>());
                break;
        }
        // Two frames, so the entries also show what no longer runs, or first runs, in the second
        // one.
        Frames(2, 0.01f);
        // How many fixed steps fall into a frame depends on its length, not on the scenario, so
        // they are taken out before comparing.
        var withoutFixed = Recorder.journal.Where(s => !s.EndsWith("FixedUpdate", StringComparison.Ordinal)).ToList();
        Assert.Equal(expected, withoutFixed);
    }

    [Fact]
    public void ReactivationCallsOnEnableAgainButStartOnce()
    {
        var go = new GameObject("a");
        Add(go, "a");
        // A frame runs before the object is switched off, so Start has already been called once
        // and must not come again.
        EngineLoop.RunFrame(0.005f);
        go.SetActive(false);
        go.SetActive(true);
        EngineLoop.RunFrame(0.005f);
        Assert.Equal(1, Recorder.journal.Count(s => s == "a.Start"));
        Assert.Equal(2, Recorder.journal.Count(s => s == "a.OnEnable"));
        Assert.Equal(1, Recorder.journal.Count(s => s == "a.OnDisable"));
    }

    [Fact]
    public void InactiveParentKeepsChildAsleepAndDestroyedObjectReadsAsNull()
    {
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        var r = Add(child, "c");
        EngineLoop.RunFrame(0.01f);
        Assert.Empty(Recorder.journal);
        Assert.False(child.activeInHierarchy);
        parent.SetActive(true);
        // No frame has run since the parent was switched on: both callbacks happen inside
        // SetActive.
        Assert.Equal(["c.Awake", "c.OnEnable"], Recorder.journal);

        EngineObject.Destroy(parent, 0.5f);
        // 20 frames of 0.02 s make 0.4 s, short of the 0.5 s delay. The next ten bring it to 0.6
        // s, past it.
        Frames(20, 0.02f);
        Assert.True(parent != null);
        Frames(10, 0.02f);
        Assert.True(parent == null);
        // Destroying the parent takes the child and its components with it.
        Assert.True(r == null);
        Assert.Contains("c.OnDestroy", Recorder.journal);
    }

    [Fact]
    public void FocusAndQuitReachActiveComponents()
    {
        var seen = new List<string>();
        var go = new GameObject("a");
        // The list is swapped in after the component has woken, which is early enough because only
        // the two notices below write to it.
        go.AddComponent<FocusProbe>().seen = seen;
        EngineLoop.NotifyFocus(false);
        EngineLoop.NotifyQuit();
        // Both notices arrive during the calls themselves, with no frame in between.
        Assert.Equal(["focus:False", "quit"], seen);
    }

    private sealed class FocusProbe : Component
    {
        public List<string> seen = new();

        protected internal override void OnApplicationFocus(bool hasFocus) => seen.Add($"focus:{hasFocus}");

        protected internal override void OnApplicationQuit() => seen.Add("quit");
    }
}
