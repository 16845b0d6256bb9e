using System.Diagnostics.Tracing;
using System.Globalization;
using IronRails.Bot;
using IronRails.Content;
using IronRails.Content.Bosses;
using IronRails.Game;

namespace IronRails.Bench;

/// <summary>
/// What a steady frame allocates, scene by scene: the exact bytes per frame from frame 120 on
/// (warm: each scene is played once before it is counted), and by type, from the runtime's
/// allocation samples (one about every 100 KB, with the type of the object that crossed the
/// line). Run long enough, the counts rank the allocators. For their call stacks, run this mode
/// under dotnet-trace with the runtime's GC keyword at verbose level: the samples taken between
/// the "IronRails-Bench" provider's Steady events are the counted ones.
/// </summary>
internal sealed class AllocBench : IBenchMode
{
    public string Name => "allocs";

    private const float Step = 1f / 60f;
    private const int WarmFrames = 120;

    [EventSource(Name = "IronRails-Bench")]
    private sealed class Marks : EventSource
    {
        public static readonly Marks Log = new();

        [Event(1)]
        public void SteadyBegin(string scene) => WriteEvent(1, scene);

        [Event(2)]
        public void SteadyEnd(string scene) => WriteEvent(2, scene);
    }

    private sealed class Ticks : EventListener
    {
        public readonly Dictionary<string, int> byType = new(StringComparer.Ordinal);
        public volatile bool isOn;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
            {
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!isOn || e.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null)
            {
                return;
            }
            var at = e.PayloadNames.IndexOf("TypeName");
            var type = at >= 0 ? e.Payload![at] as string ?? "?" : "?";
            lock (byType)
            {
                byType[type] = byType.GetValueOrDefault(type) + 1;
            }
        }
    }

    public int Run(bool quick)
    {
        var runs = new ScenarioBench { dataDir = Path.Combine(Path.GetTempPath(), "ironrails-bench", Guid.NewGuid().ToString("N")) };
        using var ticks = new Ticks();
        try
        {
            (string scene, bool bot, float seconds)[] scenes =
            [
                (LevelScene.Name, true, AutoplayBot.LevelTimeLimit),
                (BenchmarkScene.Name, false, BenchmarkScene.RunSeconds),
                (BossArenas.ForestScene, true, AutoplayBot.LevelTimeLimit),
            ];
            var passes = quick ? 2 : 6;
            var console = Console.Out;
            foreach (var (scene, bot, seconds) in scenes)
            {
                lock (ticks.byType)
                {
                    ticks.byType.Clear();
                }
                long bytes = 0;
                long frames = 0;
                // The first pass warms the JIT and the caches; the others are counted past their first two seconds.
                // The bot's own line per level is not this mode's output.
                Console.SetOut(TextWriter.Null);
                for (var pass = 0; pass <= passes; pass++)
                {
                    var (b, f) = Play(runs, ticks, scene, bot, seconds, isCounted: pass > 0);
                    if (pass > 0)
                    {
                        bytes += b;
                        frames += f;
                    }
                }
                Console.SetOut(console);
                Thread.Sleep(200);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"alloc: scene={scene} bytes_per_frame={bytes / (double)Math.Max(1, frames):F0} frames={frames} goal=0"));
                lock (ticks.byType)
                {
                    foreach (var (type, n) in ticks.byType.OrderByDescending(static kv => kv.Value).Take(quick ? 10 : 20))
                    {
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocs: scene={scene} samples={n} type={type}"));
                    }
                }
            }
            return 0;
        }
        finally
        {
            runs.Reset();
            try
            {
                Directory.Delete(runs.dataDir, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static (long bytes, long frames) Play(ScenarioBench runs, Ticks ticks, string scene, bool bot, float seconds, bool isCounted)
    {
        runs.Reset();
        var player = bot ? AutoplayBot.Create(1, BotProfile.Expert, 7) : null;
        SceneManager.LoadScene(scene);
        EngineLoop.RunFrame(Step);
        ScenarioBench.Settle();
        var total = (int)MathF.Round(seconds / Step);
        long start = 0;
        var frame = 0;
        for (; frame < total && !Application.isQuitRequested; frame++)
        {
            if (frame == WarmFrames && isCounted)
            {
                Marks.Log.SteadyBegin(scene);
                ticks.isOn = true;
                start = GC.GetAllocatedBytesForCurrentThread();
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
            EngineLoop.RunFrame(Step);
        }
        if (!isCounted || frame <= WarmFrames)
        {
            return (0, 0);
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - start;
        ticks.isOn = false;
        Marks.Log.SteadyEnd(scene);
        return (bytes, frame - WarmFrames);
    }
}
