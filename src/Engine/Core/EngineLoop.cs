namespace IronRails.Engine;

/// <summary>
/// One frame, in order:
///   1. clocks advance (scaled delta = real delta, capped, times the time scale);
///   2. Start for components enabled since the last frame;
///   3. as many fixed steps as the scaled time owes: FixedUpdate, the fixed-step systems
///      (physics, triggers), then routines waiting for a fixed step;
///   4. Update; 5. timed routines; 6. the frame systems (animation, particles);
///   7. LateUpdate; 8. end of frame: due destructions, then a pending scene switch.
/// With time scale 0 no fixed step runs and scaled waits stand still; real waits go on.
/// </summary>
public static class EngineLoop
{
    private static double accumulator;
    private static readonly List<IFixedStepSystem> fixedSystems = new();
    private static readonly List<IFrameSystem> frameSystems = new();

    /// <summary>Fixed steps never run more than this many times in one frame.</summary>
    public static int maxFixedStepsPerFrame { get; set; } = 10;

    public static bool isInFrame { get; private set; }

    public static int lastFixedSteps { get; private set; }

    /// <summary>Fired at the very start of each frame, before any component runs (the host feeds input here).</summary>
    public static readonly GameEvent OnFrameBegin = new();

    public static void AddSystem(IFixedStepSystem system)
    {
        if (!fixedSystems.Contains(system))
        {
            fixedSystems.Add(system);
            fixedSystems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        }
    }

    public static void AddSystem(IFrameSystem system)
    {
        if (!frameSystems.Contains(system))
        {
            frameSystems.Add(system);
            frameSystems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        }
    }

    public static void RunFrame(float unscaledDeltaTime)
    {
        isInFrame = true;
        try
        {
            Time.BeginFrame(unscaledDeltaTime);
            OnFrameBegin.Invoke();
            SceneManager.AdvanceFrame();
            World.RunPendingStarts();

            accumulator += Time.deltaTime;
            var steps = 0;
            var fixedDt = Time.fixedDeltaTime;
            while (accumulator >= fixedDt - 1e-7 && steps < maxFixedStepsPerFrame)
            {
                accumulator -= fixedDt;
                steps++;
                Time.inFixedStep = true;
                Time.AdvanceFixed(fixedDt);
                World.RunFixedUpdate();
                // By index: a step may bring up a system for the first time (a ragdoll falling, a sound).
                for (var i = 0; i < fixedSystems.Count; i++)
                {
                    fixedSystems[i].FixedStep(fixedDt);
                }
                RoutineScheduler.RunFixed();
                Time.inFixedStep = false;
                fixedDt = Time.fixedDeltaTime;
            }
            if (steps == maxFixedStepsPerFrame && accumulator > fixedDt)
            {
                accumulator = 0;
            }
            lastFixedSteps = steps;

            World.RunUpdate();
            RoutineScheduler.RunFrame();
            for (var i = 0; i < frameSystems.Count; i++)
            {
                frameSystems[i].FrameStep(Time.deltaTime);
            }
            World.RunLateUpdate();
            for (var i = 0; i < frameSystems.Count; i++)
            {
                frameSystems[i].LateFrameStep();
            }
            World.EndOfFrame();
            SceneManager.EndOfFrame();
            PlayerPrefs.SaveIfDue();
        }
        finally
        {
            Time.inFixedStep = false;
            isInFrame = false;
        }
    }

    /// <summary>Tells every active component that the application gained or lost focus.</summary>
    public static void NotifyFocus(bool hasFocus) => World.Broadcast(c => c.OnApplicationFocus(hasFocus));

    public static void NotifyQuit() => World.Broadcast(static c => c.OnApplicationQuit());

    /// <summary>Empties the world and every clock: tests call this between cases.</summary>
    public static void ResetAll()
    {
        World.Reset();
        Time.ResetStatics();
        SceneManager.ResetStatics();
        QualitySettings.ResetStatics();
        LoadClock.ResetStatics();
        ScreenCapture.ResetStatics();
        ReplayWatch.ResetStatics();
        accumulator = 0;
        lastFixedSteps = 0;
        isInFrame = false;
        OnFrameBegin.RemoveAllListeners();
        foreach (var s in fixedSystems)
        {
            s.Reset();
        }
        foreach (var s in frameSystems)
        {
            s.Reset();
        }
    }
}

/// <summary>An engine subsystem run at each fixed step (physics, navigation).</summary>
public interface IFixedStepSystem
{
    int Order { get; }
    void FixedStep(float dt);
    void Reset();
}

/// <summary>An engine subsystem run each frame after the routines (animation, particles), and after LateUpdate.</summary>
public interface IFrameSystem
{
    int Order { get; }
    void FrameStep(float dt);
    void LateFrameStep();
    void Reset();
}
