using System.Diagnostics.Tracing;
using System.Globalization;
using IronRails.Content;
using IronRails.Game;

namespace IronRails.Bench;

/// <summary>
/// What the steady benchmark allocates, by type: the runtime reports a sample about every
/// 100 KB allocated, with the type of the object that crossed the line. Run long enough, the
/// counts rank the allocators.
/// </summary>
internal sealed class AllocBench : IBenchMode
{
    public string Name => "allocs";

    private sealed class Ticks : EventListener
    {
        public readonly Dictionary<string, int> byType = new(StringComparer.Ordinal);
        public bool isOn;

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
        var dataDir = Path.Combine(Path.GetTempPath(), "ironrails-bench", Guid.NewGuid().ToString("N"));
        using var ticks = new Ticks();
        try
        {
            for (var pass = 0; pass < (quick ? 4 : 12); pass++)
            {
                // The first pass warms the JIT; the others are counted past their first two seconds.
                EngineLoop.ResetAll();
                GameStatics.ResetAll();
                Application.ResetStatics();
                Log.isFileEnabled = false;
                Log.consoleLevel = LogLevel.Error;
                Application.SetPersistentDataPath(dataDir);
                GameContent.Register();
                BenchmarkScene.crowd = 1;
                SceneManager.LoadScene(BenchmarkScene.Name);
                for (var frame = 0; frame < 3600 && !Application.isQuitRequested; frame++)
                {
                    ticks.isOn = pass > 0 && frame >= 120;
                    if (LevelRun.player is { } p)
                    {
                        p.isImmortal = true;
                    }
                    EngineLoop.RunFrame(1f / 60f);
                }
                ticks.isOn = false;
            }
            foreach (var (type, n) in ticks.byType.OrderByDescending(static kv => kv.Value).Take(25))
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocs: samples={n} type={type}"));
            }
            return 0;
        }
        finally
        {
            EngineLoop.ResetAll();
            GameStatics.ResetAll();
            try
            {
                Directory.Delete(dataDir, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
