namespace IronRails.Engine;

/// <summary>
/// What a timed routine yields to pause: <c>yield return Wait.Seconds(0.25f)</c>. A wait is an
/// immutable description (the routine keeps its own resume time), so timed waits are shared
/// per duration and yielding one allocates nothing.
/// </summary>
public abstract class Wait
{
    /// <summary>Distinct durations kept; past this (durations drawn at random) each call gets its own.</summary>
    private const int MaxCachedDurations = 512;

    private static readonly Dictionary<float, SecondsWait> scaledWaits = new();
    private static readonly Dictionary<float, SecondsWait> realWaits = new();

    /// <summary>Resume on the next frame (yielding null does the same).</summary>
    public static readonly Wait Frame = new FrameWait();

    /// <summary>Resume after the next fixed step.</summary>
    public static readonly Wait FixedStep = new FixedStepWait();

    /// <summary>Scaled seconds: stands still while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => Shared(scaledWaits, seconds, false);

    /// <summary>Real seconds: runs on whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => Shared(realWaits, seconds, true);

    private static SecondsWait Shared(Dictionary<float, SecondsWait> waits, float seconds, bool isRealTime)
    {
        if (waits.TryGetValue(seconds, out var wait))
        {
            return wait;
        }
        wait = new SecondsWait(seconds, isRealTime);
        if (waits.Count < MaxCachedDurations)
        {
            waits.Add(seconds, wait);
        }
        return wait;
    }

    /// <summary>Resume on the first frame the condition holds (checked once per frame).</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition, false);

    public static Wait While(Func<bool> condition) => new UntilWait(condition, true);

    internal sealed class FrameWait : Wait
    {
    }

    internal sealed class FixedStepWait : Wait
    {
    }

    internal sealed class SecondsWait(float seconds, bool isRealTime) : Wait
    {
        public readonly float seconds = seconds;
        public readonly bool isRealTime = isRealTime;
    }

    internal sealed class UntilWait(Func<bool> condition, bool isInverted) : Wait
    {
        public bool IsDone() => condition() != isInverted;
    }
}
