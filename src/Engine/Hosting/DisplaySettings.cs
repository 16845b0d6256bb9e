namespace IronRails.Engine;

/// <summary>
/// What the game asks of the window beyond its picture: full screen, the frame-statistics
/// overlay, a simulated render cost for trying dynamic quality on a fast machine, and the
/// figures the host reports back (the last frame's work time, the quality name for --stats).
/// </summary>
public static class DisplaySettings
{
    /// <summary>Full screen (borderless) instead of a window; the host follows it each frame.</summary>
    public static bool fullScreen { get; set; }

    /// <summary>Shows the frame-statistics overlay (F3 toggles it too).</summary>
    public static bool showFrameStats { get; set; }

    /// <summary>Milliseconds of extra render cost per frame at full scale; shrinks with the square of the scale.</summary>
    public static float simulatedGpuMs { get; set; }

    /// <summary>The last frame's work (simulation and drawing, without the pacing wait), seconds; 0 when unknown (headless).</summary>
    public static float lastFrameWorkSeconds { get; set; }

    /// <summary>The quality the game runs at, as printed on the --stats line.</summary>
    public static string qualityName { get; set; } = "high";

    /// <summary>
    /// Set by the window host on a software rasteriser. It draws a smaller scene no faster (its
    /// cost is in the corners and the draw calls, its pixels are spread over all cores), and the
    /// scaled scene costs one more pass and a wait for it: there the scene is drawn at full size.
    /// </summary>
    public static bool isScaleFree { get; set; }

    /// <summary>
    /// The scale the scene is drawn at for the one asked (render scale and dynamic resolution
    /// together): full size where a smaller one saves nothing, unless a slower card is simulated.
    /// </summary>
    public static float DrawnScale(float requested)
    {
        var scale = float.IsFinite(requested) ? Math.Clamp(requested, 0.1f, 1f) : 1f;
        return isScaleFree && SimulatedCostMs(1f) <= 0f ? 1f : scale;
    }

    /// <summary>The simulated cost for a picture drawn at this fraction of the target size.</summary>
    public static float SimulatedCostMs(float scale) =>
        simulatedGpuMs <= 0f || !float.IsFinite(simulatedGpuMs) ? 0f : simulatedGpuMs * Math.Clamp(scale, 0f, 1f) * Math.Clamp(scale, 0f, 1f);

    /// <summary>The fields the --stats line gains.</summary>
    public static string StatsFields() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"quality={qualityName} scale={QualitySettings.renderScale:0.00}");

    public static void ResetStatics()
    {
        fullScreen = false;
        showFrameStats = false;
        simulatedGpuMs = 0f;
        isScaleFree = false;
        lastFrameWorkSeconds = 0f;
        qualityName = "high";
    }
}
