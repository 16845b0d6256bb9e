namespace IronRails.Game;

/// <summary>A one-off look at the machine's memory: below 2500 MB it runs at the lowest quality from the start.</summary>
public sealed class LowDeviceCheck : Component
{
    public const int LowMemoryMb = 2500;

    /// <summary>The memory figure the decision reads; tests put a small machine here.</summary>
    public static Func<int> memoryMb = static () => Application.systemMemorySize;

    protected override void Awake() => Check(memoryMb());

    public static void Check(int megabytes)
    {
        if (megabytes >= LowMemoryMb)
        {
            return;
        }
        DynamicQuality.isLowDevice = true;
        ScalableBufferManager.ResizeBuffers(0.3f, 0.3f);
        QualityPresets.ApplyLevel(0);
    }

    public static void ResetStatics() => memoryMb = static () => Application.systemMemorySize;
}
