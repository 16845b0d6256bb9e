namespace IronRails.Engine;

/// <summary>What the command line asked of a host.</summary>
public sealed record HostOptions
{
    public required string startScene { get; init; }
    public int? frames { get; init; }
    public string? screenshotPath { get; init; }

    /// <summary>The game's size in pixels; null lets the window host pick one that fits the monitor.</summary>
    public int? width { get; init; }

    public int? height { get; init; }
    public bool isFullscreen { get; init; }
    public bool isStatsEnabled { get; init; }

    /// <summary>Real seconds one headless frame stands for.</summary>
    public float headlessFrameTime { get; init; } = 1f / 60f;

    /// <summary>
    /// When set, the window runs every frame as this many seconds and as fast as it can draw,
    /// reports no frame work to the game and shows no statistics, so a run draws the same pictures each time.
    /// </summary>
    public float? windowFixedFrameTime { get; init; }
}

/// <summary>Runs the engine loop on some surface until the frames run out or the game quits.</summary>
public interface IHost
{
    /// <summary>Returns the process exit code.</summary>
    int Run(HostOptions options);
}
