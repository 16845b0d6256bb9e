using System.Diagnostics;
using System.Globalization;
using IronRails.Content;
using IronRails.Content.Bosses;
using IronRails.Game;

namespace IronRails.Bench;

/// <summary>
/// Whole-game figures, headless: simulation speed of the benchmark and of the first level,
/// boot and scene-load times, and the allocation per steady-state frame.
/// </summary>
internal sealed class ScenarioBench : IBenchMode
{
    public string Name => "scenarios";

    private const float Step = 1f / 60f;

    /// <summary>Frames left out of the allocation figure while the scene settles.</summary>
    private const int WarmFrames = 120;

    private string dataDir = "";

    public int Run(bool quick)
    {
        dataDir = Path.Combine(Path.GetTempPath(), "ironrails-bench", Guid.NewGuid().ToString("N"));
        try
        {
            // A throw-away run first, so the JIT is not billed to the figures. The level music it
            // starts is made on worker threads: wait for it, give the background JIT a moment, and
            // settle the heap, or whether its big buffers brought one collection or two before the
            // measured runs changed what those runs allocate (a few kilobytes, one run in two).
            Simulate(LevelScene.Name, 2f);
            foreach (var clip in LocationMusic.All)
            {
                _ = clip.samples;
            }
            Thread.Sleep(500);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var bench = Simulate(BenchmarkScene.Name, BenchmarkScene.RunSeconds);
            var level = Simulate(LevelScene.Name, 60f);
            var bossLevel = Simulate(BossArenas.ForestScene, 60f);
            Print($"sim: scene={BenchmarkScene.Name} realtime_x={bench.realtimeX:F1} frames={bench.frames}");
            Print($"sim: scene={LevelScene.Name} realtime_x={level.realtimeX:F1} frames={level.frames}");
            Print($"sim: scene={BossArenas.ForestScene} realtime_x={bossLevel.realtimeX:F1} frames={bossLevel.frames}");
            var boot = BootMs();
            var levelLoad = LoadMs(LevelScene.Name);
            var metaLoad = LoadMs(MetaScene.Name);
            var bossLoad = LoadMs(BossArenas.ForestScene);
            Print($"load: boot_ms={boot:F0} level_ms={levelLoad:F1} meta_ms={metaLoad:F1} boss_level_ms={bossLoad:F1}");
            Print($"alloc: scene={LevelScene.Name} bytes_per_frame={level.bytesPerFrame:F0} ; scene={BenchmarkScene.Name} bytes_per_frame={bench.bytesPerFrame:F0} ; scene={BossArenas.ForestScene} bytes_per_frame={bossLevel.bytesPerFrame:F0}");
            return 0;
        }
        finally
        {
            Reset();
            try
            {
                Directory.Delete(dataDir, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static void Print(FormattableString line) => Console.WriteLine(line.ToString(CultureInfo.InvariantCulture));

    private void Reset()
    {
        EngineLoop.ResetAll();
        GameStatics.ResetAll();
        Application.ResetStatics();
        PlayerPrefs.ResetStatics();
        Random.ResetStatics();
        Log.isFileEnabled = false;
        Log.consoleLevel = LogLevel.Error;
        Application.SetPersistentDataPath(dataDir);
        GameContent.Register();
    }

    /// <summary>Runs a scene for the given game time with the player kept alive, started by a tap as a player would.</summary>
    private (double realtimeX, double bytesPerFrame, int frames) Simulate(string scene, float seconds)
    {
        Reset();
        var lsw = Stopwatch.StartNew();
        SceneManager.LoadScene(scene);
        EngineLoop.RunFrame(Step);
        Console.WriteLine($"cold? load {scene} {lsw.Elapsed.TotalMilliseconds:F0} ms");
        var total = (int)MathF.Round(seconds / Step);
        var allocStart = 0L;
        var sw = Stopwatch.StartNew();
        var frame = 0;
        for (; frame < total && !Application.isQuitRequested; frame++)
        {
            if (frame == WarmFrames)
            {
                allocStart = GC.GetAllocatedBytesForCurrentThread();
            }
            if (LevelRun.player is { } player)
            {
                player.isImmortal = true;
            }
            if (frame % 10 == 5 && Game.Game.mainUI is { } ui && ui.GetCurrentState() == UITYPE.START)
            {
                VirtualInput.Tap(new Vector2(Screen.width * 0.5f, Screen.height * 0.45f));
            }
            EngineLoop.RunFrame(Step);
        }
        sw.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        var steady = Math.Max(1, frame - WarmFrames);
        return (frame * Step / sw.Elapsed.TotalSeconds, allocated / (double)steady, frame);
    }

    /// <summary>
    /// Wall time from loading the boot scene until the next scene has run its first frame, paced
    /// at 60 frames per second as the app runs, so the boot's own waits count at their real length.
    /// </summary>
    private double BootMs()
    {
        Reset();
        var sw = Stopwatch.StartNew();
        SceneManager.LoadScene(BootScene.Name);
        for (var frame = 1; frame < 600; frame++)
        {
            var due = frame * (double)Step;
            while (sw.Elapsed.TotalSeconds < due)
            {
                Thread.Sleep(1);
            }
            EngineLoop.RunFrame(Step);
            if (SceneManager.GetActiveScene().name != BootScene.Name)
            {
                // The next scene is built; its first frame makes it interactive.
                EngineLoop.RunFrame(Step);
                return sw.Elapsed.TotalMilliseconds;
            }
        }
        return double.NaN;
    }

    /// <summary>Wall time of loading a scene and running its first frame (median of three).</summary>
    private double LoadMs(string scene)
    {
        var times = new double[3];
        for (var i = 0; i < times.Length; i++)
        {
            Reset();
            var sw = Stopwatch.StartNew();
            SceneManager.LoadScene(scene);
            EngineLoop.RunFrame(Step);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return times[1];
    }
}
