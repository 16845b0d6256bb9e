using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using IronRails.Bot;
using IronRails.Content;
using IronRails.Content.Bosses;
using IronRails.Game;

namespace IronRails.Bench;

/// <summary>
/// Whole-game figures: headless simulation speed of a level played by the autoplay bot and of the
/// benchmark at one and two crowds, back to back and paced as the window paces it; boot and level
/// loads timed in a fresh game process (in the window when there is a display); the allocation per
/// steady-state frame. Each figure is printed with its goal beside it.
/// </summary>
internal sealed class ScenarioBench : IBenchMode
{
    public string Name => "scenarios";

    private const float Step = 1f / 60f;

    /// <summary>Frames left out of the allocation and frame-time figures while the scene settles.</summary>
    private const int WarmFrames = 120;

    internal string dataDir = "";

    internal readonly record struct SimRun(double realtimeX, double bytesPerFrame, int frames, float simP50, float simP99, string result, int maxBodies, double meanContacts, int maxContacts, double cpuRealtimeX);

    public int Run(bool quick)
    {
        dataDir = Path.Combine(Path.GetTempPath(), "ironrails-bench", Guid.NewGuid().ToString("N"));
        try
        {
            // A throw-away run first, so the JIT is not billed to the figures. The level music it
            // starts is made on worker threads: wait for it, give the background JIT a moment, and
            // settle the heap, or whether its big buffers brought one collection or two before the
            // measured runs changed what those runs allocate (a few kilobytes, one run in two).
            Simulate(LevelScene.Name, 2f, bot: false);
            foreach (var clip in LocationMusic.All)
            {
                _ = clip.samples;
            }
            Thread.Sleep(500);
            Settle();
            // The first play of a level in the process runs much of its code before the JIT has
            // optimised it (the bot, combat, deaths): that is the cold figure. Two more plays warm
            // the rest, as a session of several levels is; the figure held to the goal is the warm one.
            var cold = Simulate(LevelScene.Name, AutoplayBot.LevelTimeLimit, bot: true);
            Simulate(LevelScene.Name, AutoplayBot.LevelTimeLimit, bot: true);
            Simulate(BenchmarkScene.Name, 10f, bot: false, crowd: 2);
            Thread.Sleep(300);
            Settle();
            var level = Simulate(LevelScene.Name, AutoplayBot.LevelTimeLimit, bot: true);
            Print($"sim: scene={LevelScene.Name} driver=bot realtime_x={level.realtimeX:F1} goal>=300 cpu_realtime_x={level.cpuRealtimeX:F1} frames={level.frames} sim_ms_p99={level.simP99:F2} result={level.result} cold_realtime_x={cold.realtimeX:F1} cold_sim_ms_p99={cold.simP99:F2}");
            var bench1 = Simulate(BenchmarkScene.Name, BenchmarkScene.RunSeconds, bot: false, crowd: 1);
            Print($"sim: scene={BenchmarkScene.Name} crowd=1 realtime_x={bench1.realtimeX:F1} goal>=40 cpu_realtime_x={bench1.cpuRealtimeX:F1} frames={bench1.frames} sim_ms_p50={bench1.simP50:F2} sim_ms_p99={bench1.simP99:F2} goal_sim_ms_p99<2.5 bodies={bench1.maxBodies} contacts_mean={bench1.meanContacts:F0} contacts_max={bench1.maxContacts}");
            var bench2 = Simulate(BenchmarkScene.Name, BenchmarkScene.RunSeconds, bot: false, crowd: 2);
            Print($"sim: scene={BenchmarkScene.Name} crowd=2 realtime_x={bench2.realtimeX:F1} cpu_realtime_x={bench2.cpuRealtimeX:F1} frames={bench2.frames} sim_ms_p50={bench2.simP50:F2} sim_ms_p99={bench2.simP99:F2} goal_sim_ms_p99<4 cost_growth={bench1.realtimeX / Math.Max(0.001, bench2.realtimeX):F2} goal<=1.6 bodies={bench2.maxBodies} contacts_mean={bench2.meanContacts:F0} contacts_max={bench2.maxContacts}");
            var bench4 = Simulate(BenchmarkScene.Name, BenchmarkScene.RunSeconds, bot: false, crowd: 4);
            Print($"sim: scene={BenchmarkScene.Name} crowd=4 realtime_x={bench4.realtimeX:F1} cpu_realtime_x={bench4.cpuRealtimeX:F1} frames={bench4.frames} sim_ms_p50={bench4.simP50:F2} sim_ms_p99={bench4.simP99:F2} cost_growth={bench1.realtimeX / Math.Max(0.001, bench4.realtimeX):F2} goal<=3.5 bodies={bench4.maxBodies} contacts_mean={bench4.meanContacts:F0} contacts_max={bench4.maxContacts}");
            var pacedSeconds = quick ? 6f : 20f;
            var paced = Simulate(BenchmarkScene.Name, pacedSeconds, bot: false, crowd: 1, isPaced: true);
            var unpaced = Simulate(BenchmarkScene.Name, pacedSeconds, bot: false, crowd: 1);
            Print($"sim: scene={BenchmarkScene.Name} crowd=1 paced=1 seconds={pacedSeconds:F0} sim_ms_p50={paced.simP50:F2} sim_ms_p99={paced.simP99:F2} back_to_back_sim_ms_p50={unpaced.simP50:F2} back_to_back_sim_ms_p99={unpaced.simP99:F2} paced_over_back_to_back={paced.simP50 / Math.Max(0.001f, unpaced.simP50):F2}");
            // Played once before it is measured, as the other levels are: its first play in the
            // process pays the boss's first use (its code, its copies' plans), which a session pays once.
            Simulate(BossArenas.ForestScene, AutoplayBot.LevelTimeLimit, bot: true);
            var boss = Simulate(BossArenas.ForestScene, AutoplayBot.LevelTimeLimit, bot: true);
            Print($"sim: scene={BossArenas.ForestScene} driver=bot realtime_x={boss.realtimeX:F1} frames={boss.frames} sim_ms_p99={boss.simP99:F2} result={boss.result}");
            var metaLoad = LoadMs(MetaScene.Name);
            var bossLoad = LoadMs(BossArenas.ForestScene);
            Reset();

            var game = new GameProcess();
            var host = game.hasDisplay ? "window" : "headless";
            var loads = game.Loads(Path.Combine(dataDir, "boot"), runs: 3);
            static string Runs(IReadOnlyList<double> v) => string.Join('/', v.Select(static x => x.ToString("F0", CultureInfo.InvariantCulture)));
            Print($"load: boot_process_ms={loads.boot:F0} goal<1000 level_first_ms={loads.first:F0} goal<250 level_warm_ms={loads.warm:F0} host={host} level_first_5s_worst_frame_ms={loads.worstEarlyFrame:F1} goal<50 boot_returning_ms={loads.returning:F0} goal<1000 boot_first_start_of_build_ms={loads.noProfile:F0} boot_runs={Runs(loads.boots)} level_first_runs={Runs(loads.firsts)} boot_returning_runs={Runs(loads.returnings)} warm_headless_meta_ms={metaLoad:F1} warm_headless_boss_level_ms={bossLoad:F1}");
            var windowFrames = quick ? 600 : 3600;
            string? firstStats = null;
            foreach (var crowd in (int[])[1, 2, 4])
            {
                if (game.Stats(Path.Combine(dataDir, $"stats{crowd}"), crowd, windowFrames) is { } stats)
                {
                    firstStats ??= stats;
                    Print($"frames: scene={BenchmarkScene.Name} crowd={crowd} host={host} frames={windowFrames} p99_ms={Field(stats, "p99_ms")} goal<{(crowd == 1 ? "10" : crowd == 2 ? "16.7" : "-")} sim_ms_p99={Field(stats, "sim_ms_p99")} goal<{(crowd == 1 ? "2.5" : crowd == 2 ? "4" : "-")} draw_ms_p99={Field(stats, "draw_ms_p99")} over_16_7_ms_pct={Field(stats, "over_16_7_ms_pct")} alloc_bytes_per_frame={Field(stats, "alloc_bytes_per_frame")}");
                }
            }
            Print($"alloc: scene={LevelScene.Name} bytes_per_frame={level.bytesPerFrame:F0} goal=0");
            Print($"alloc: scene={BenchmarkScene.Name} bytes_per_frame={bench1.bytesPerFrame:F0} goal=0");
            Print($"alloc: scene={BossArenas.ForestScene} bytes_per_frame={boss.bytesPerFrame:F0} goal=0");
            if (firstStats is not null)
            {
                // The game process at crowd 1: its later half is past first use; from frame 120 is not.
                Print($"alloc: scene={BenchmarkScene.Name} host={host} bytes_per_frame={Field(firstStats, "alloc_late_bytes_per_frame")} goal=0 from_frame_120={Field(firstStats, "alloc_bytes_per_frame")}");
            }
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

    private static string Field(string line, string name) =>
        Regex.Match(line, $@"(?:^|\s){Regex.Escape(name)}=(\S+)") is { Success: true } m ? m.Groups[1].Value : "?";

    internal static void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    internal void Reset()
    {
        EngineLoop.ResetAll();
        GameStatics.ResetAll();
        Application.ResetStatics();
        PlayerPrefs.ResetStatics();
        Random.ResetStatics();
        Log.isFileEnabled = false;
        Log.consoleLevel = LogLevel.Error;
        Application.SetPersistentDataPath(dataDir);
        BenchmarkScene.crowd = 1;
        GameContent.Register();
    }

    /// <summary>
    /// Runs a scene for up to the given game time. With <paramref name="bot"/> the autoplay bot plays
    /// it as a player would (the run ends with its result); otherwise the player is kept alive and
    /// the ride is started by a tap. Paced, each frame starts on the next 60 Hz tick, as in the window.
    /// </summary>
    internal SimRun Simulate(string scene, float seconds, bool bot, int crowd = 1, bool isPaced = false)
    {
        Reset();
        BenchmarkScene.crowd = crowd;
        var player = bot ? AutoplayBot.Create(1, BotProfile.Expert, 7) : null;
        SceneManager.LoadScene(scene);
        EngineLoop.RunFrame(Step);
        Settle();
        var total = (int)MathF.Round(seconds / Step);
        var simMs = new float[total];
        var allocStart = 0L;
        var work = TimeSpan.Zero;
        var clock = Stopwatch.StartNew();
        var cpuStart = ThreadCpu.Seconds();
        var frame = 0;
        var maxBodies = 0;
        var maxContacts = 0;
        long contactSum = 0;
        for (; frame < total && !Application.isQuitRequested; frame++)
        {
            if (frame == WarmFrames)
            {
                allocStart = GC.GetAllocatedBytesForCurrentThread();
            }
            if (player is null)
            {
                if (LevelRun.player is { } p)
                {
                    p.isImmortal = true;
                }
                if (frame % 10 == 5 && Game.Game.mainUI is { } ui && ui.GetCurrentState() == UITYPE.START)
                {
                    VirtualInput.Tap(new Vector2(Screen.width * 0.5f, Screen.height * 0.45f));
                }
            }
            if (isPaced)
            {
                var due = frame * (double)Step;
                while (clock.Elapsed.TotalSeconds < due)
                {
                    Thread.Sleep(1);
                }
            }
            var start = Stopwatch.GetTimestamp();
            EngineLoop.RunFrame(Step);
            var spent = Stopwatch.GetElapsedTime(start);
            work += spent;
            simMs[frame] = (float)spent.TotalMilliseconds;
            maxBodies = Math.Max(maxBodies, PhysicsWorld.bodies.Count);
            maxContacts = Math.Max(maxContacts, PhysicsSystem.LastContactCount);
            contactSum += PhysicsSystem.LastContactCount;
        }
        var cpu = ThreadCpu.Seconds() - cpuStart;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        var steady = Math.Max(1, frame - WarmFrames);
        var settled = simMs.AsSpan(Math.Min(frame, WarmFrames), Math.Max(0, frame - WarmFrames)).ToArray();
        Array.Sort(settled);
        var result = player is null ? "-" : player.levelsPlayed > 0 ? "played" : "unfinished";
        return new SimRun(frame * Step / work.TotalSeconds, allocated / (double)steady, frame,
            FrameStats.Percentile(settled, 0.5), FrameStats.Percentile(settled, 0.99), result, maxBodies, contactSum / (double)Math.Max(1, frame), maxContacts, cpu > 0 ? frame * Step / cpu : 0);
    }

    /// <summary>Wall time of loading a scene and running its first frame, headless and warm (median of three).</summary>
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
