using System.Diagnostics;
using System.Globalization;

namespace IronRails.Engine;

/// <summary>
/// Times scene loads as a player feels them: from the start of the load to the end of the
/// scene's first finished frame, drawing included. The first frame of a scene other than the
/// splash is the boot's end, logged in milliseconds since the process started.
/// </summary>
public static class LoadClock
{
    /// <summary>The scene that only leads on to another (its frames are not yet interactive).</summary>
    public static string? splashScene { get; set; }

    /// <summary>Milliseconds from process start to the first interactive frame, once there was one.</summary>
    public static double? bootMs { get; private set; }

    /// <summary>The last finished load: scene, milliseconds, and how many times this process has loaded that scene.</summary>
    public static (string scene, double ms, int count)? lastLoad { get; private set; }

    private static readonly Dictionary<string, int> loads = new(StringComparer.Ordinal);
    private static string? loading;
    private static long loadStart;
    private static int loadFrame;

    internal static void BeginLoad(string scene)
    {
        loading = scene;
        loadStart = Stopwatch.GetTimestamp();
        loadFrame = Time.frameCount;
    }

    /// <summary>Called by a host once a frame is finished (simulated and drawn).</summary>
    public static void FrameEnded()
    {
        // A load made at the end of a frame is done once the next frame, the scene's first, is.
        if (loading is not { } scene || Time.frameCount == loadFrame)
        {
            return;
        }
        loading = null;
        var ms = Stopwatch.GetElapsedTime(loadStart).TotalMilliseconds;
        var count = loads.TryGetValue(scene, out var n) ? n + 1 : 1;
        loads[scene] = count;
        lastLoad = (scene, ms, count);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"load: scene={scene} ms={ms:F1} count={count} frame={Time.frameCount}"));
        if (bootMs is null && scene != splashScene)
        {
            bootMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"boot: process_ms={bootMs:F0} scene={scene}"));
        }
    }

    /// <summary>
    /// The game time a frame starting now moves on by, given the time measured since the last
    /// one: a load's wait is no game time, so the frame right after a load moves on by one
    /// ordinary frame instead of catching the load up in extra simulation steps.
    /// </summary>
    public static float FrameDelta(float measured, float period) =>
        loading is not null && Time.frameCount == loadFrame ? period : measured;

    public static void ResetStatics()
    {
        loads.Clear();
        loading = null;
        lastLoad = null;
        bootMs = null;
        splashScene = null;
    }
}
