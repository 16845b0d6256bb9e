namespace IronRails.Engine;

/// <summary>
/// The loop without a window: each frame stands for a fixed real time, both clocks advance
/// by it and nothing waits on the wall clock, so a level runs as fast as the machine allows.
/// </summary>
public sealed class HeadlessHost : IHost
{
    /// <summary>Called after each frame (the bot and benchmarks look in here).</summary>
    public Action? afterFrame { get; set; }

    public int Run(HostOptions options)
    {
        Application.isHeadless = true;
        Screen.SetSize(options.width ?? Screen.DefaultWidth, options.height ?? Screen.DefaultHeight);
        var stats = options.isStatsEnabled ? new FrameStats() : null;
        SceneManager.LoadScene(options.startScene);
        var frame = 0;
        while (!Application.isQuitRequested && (options.frames is null || frame < options.frames))
        {
            stats?.BeginFrame();
            stats?.BeginSimulation();
            EngineLoop.RunFrame(InputTape.FrameTime(options.headlessFrameTime));
            afterFrame?.Invoke();
            stats?.EndSimulation();
            stats?.EndFrame();
            LoadClock.FrameEnded();
            frame++;
        }
        EngineLoop.NotifyQuit();
        PlayerPrefs.Save();
        Log.Info($"Headless run ended after {frame} frames");
        if (stats is not null)
        {
            Console.WriteLine(stats.Summary() + " " + DisplaySettings.StatsFields());
            stats.WriteCsv(Path.Combine(Application.persistentDataPath, FrameStats.CsvFileName));
        }
        return 0;
    }
}
