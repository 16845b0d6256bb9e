namespace IronRails.Engine;

/// <summary>What the command line asked of a host.</summary>
public sealed record HostOptions
{
    public required string startScene { get; init; }
    public int? frames { get; init; }
    public string? screenshotPath { get; init; }
    public int width { get; init; } = 540;
    public int height { get; init; } = 1170;
    public bool isFullscreen { get; init; }
    public bool isStatsEnabled { get; init; }

    /// <summary>Real seconds one headless frame stands for.</summary>
    public float headlessFrameTime { get; init; } = 1f / 60f;
}

/// <summary>Runs the engine loop on some surface until the frames run out or the game quits.</summary>
public interface IHost
{
    /// <summary>Returns the process exit code.</summary>
    int Run(HostOptions options);
}
