namespace IronRails.Engine;

/// <summary>Game clocks. Scaled time follows <see cref="timeScale"/>; unscaled (real) time does not.</summary>
public static class Time
{
    private static float fixedDelta = 0.02f;
    private static float scale = 1f;

    // Clocks accumulate in double so hours of play keep millisecond precision.
    private static double timeD;
    private static double unscaledTimeD;
    private static double fixedTimeD;

    public static float time => (float)timeD;

    /// <summary>Scaled time at full precision: what timed waits compare against.</summary>
    public static double timeAsDouble => timeD;

    /// <summary>Real time at full precision.</summary>
    public static double unscaledTimeAsDouble => unscaledTimeD;
    public static float deltaTime => inFixedStep ? fixedDelta : frameDelta;
    public static float unscaledTime => (float)unscaledTimeD;
    public static float unscaledDeltaTime { get; private set; }
    public static float fixedTime => (float)fixedTimeD;
    public static float realtimeSinceStartup => unscaledTime;
    public static int frameCount { get; private set; }
    public static bool inFixedStep { get; internal set; }

    /// <summary>The longest scaled frame the fixed steps catch up with; longer frames are cut so a stall cannot spiral.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    public static float fixedDeltaTime
    {
        get => fixedDelta;
        set => fixedDelta = Math.Max(0.0001f, value);
    }

    public static float timeScale
    {
        get => scale;
        set => scale = Math.Max(0f, value);
    }

    private static float frameDelta;

    internal static void BeginFrame(float unscaledDt)
    {
        frameCount++;
        unscaledDeltaTime = unscaledDt;
        unscaledTimeD += unscaledDt;
        frameDelta = Math.Min(unscaledDt, maximumDeltaTime) * scale;
        timeD += frameDelta;
    }

    internal static void AdvanceFixed(float dt) => fixedTimeD += dt;

    public static void ResetStatics()
    {
        fixedDelta = 0.02f;
        scale = 1f;
        timeD = 0;
        frameDelta = 0f;
        unscaledTimeD = 0;
        unscaledDeltaTime = 0f;
        fixedTimeD = 0;
        frameCount = 0;
        inFixedStep = false;
        maximumDeltaTime = 1f / 3f;
    }
}
