namespace IronRails.Engine;

/// <summary>Game clocks. Scaled time follows <see cref="timeScale"/>; unscaled (real) time does not.</summary>
public static class Time
{
    private static float fixedDelta = 0.02f;
    private static float scale = 1f;

    public static float time { get; private set; }
    public static float deltaTime => inFixedStep ? fixedDelta : frameDelta;
    public static float unscaledTime { get; private set; }
    public static float unscaledDeltaTime { get; private set; }
    public static float fixedTime { get; private set; }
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
        unscaledTime += unscaledDt;
        frameDelta = Math.Min(unscaledDt, maximumDeltaTime) * scale;
        time += frameDelta;
    }

    internal static void AdvanceFixed(float dt) => fixedTime += dt;

    public static void ResetStatics()
    {
        fixedDelta = 0.02f;
        scale = 1f;
        time = 0f;
        frameDelta = 0f;
        unscaledTime = 0f;
        unscaledDeltaTime = 0f;
        fixedTime = 0f;
        frameCount = 0;
        inFixedStep = false;
        maximumDeltaTime = 1f / 3f;
    }
}
