using System.Globalization;
using IronRails.Bot;
using IronRails.Content;
using IronRails.Game;

namespace IronRails.Bench;

/// <summary>
/// Whether memory stays flat over many levels: the autoplay bot plays the level chain headless,
/// garage and all, and the live heap (after a full collection) is sampled every ten levels, a
/// second into the garage, so that every sample sees the same scene. With IRONRAILS_HEAP_DUMPS=DIR
/// each sample also writes a full dump of the process there (DIR/heap-N.dmp) to find what holds on.
/// The window's figures come from bench/window-memory.sh.
/// </summary>
internal sealed class MemoryBench : IBenchMode
{
    public string Name => "memory";

    private const float Step = 1f / 60f;

    public int Run(bool quick)
    {
        var levels = quick ? 30 : 100;
        var dataDir = Path.Combine(Path.GetTempPath(), "ironrails-bench", Guid.NewGuid().ToString("N"));
        try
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
            // One level more than sampled: the last tenth level also gets to its garage.
            var bot = AutoplayBot.Create(levels + 1, BotProfile.Expert, 7);
            SceneManager.LoadScene(GameContent.DefaultStartScene);
            var sampled = 0;
            var metaFrames = 0;
            var console = Console.Out;
            // The bot's own line per level is not this mode's output.
            Console.SetOut(TextWriter.Null);
            var samples = new List<string>();
            var atTen = new Dictionary<string, int>();
            var grown = new List<string>();
            var limit = (long)((levels + 1) * (AutoplayBot.LevelTimeLimit + 120f) / Step);
            for (long frame = 0; frame < limit && !Application.isQuitRequested && sampled < levels; frame++)
            {
                EngineLoop.RunFrame(Step);
                metaFrames = SceneManager.GetActiveScene().name == MetaScene.Name ? metaFrames + 1 : 0;
                if (bot.levelsPlayed % 10 == 0 && bot.levelsPlayed > sampled && metaFrames >= 60)
                {
                    sampled = bot.levelsPlayed;
                    var heap = GC.GetTotalMemory(true) / (1024.0 * 1024.0);
                    var info = GC.GetGCMemoryInfo(GCKind.FullBlocking);
                    samples.Add(string.Create(CultureInfo.InvariantCulture, $"memory: levels={sampled} heap_mb={heap:F1} committed_mb={info.TotalCommittedBytes / (1024.0 * 1024.0):F1} fragmented_mb={info.FragmentedBytes / (1024.0 * 1024.0):F1} gen2_collections={GC.CollectionCount(2)} working_set_mb={Environment.WorkingSet / (1024.0 * 1024.0):F0}"));
                    if (Environment.GetEnvironmentVariable("IRONRAILS_HEAP_DUMPS") is { Length: > 0 } dumps)
                    {
                        Directory.CreateDirectory(dumps);
                        var createdump = Path.Combine(Path.GetDirectoryName(typeof(object).Assembly.Location)!, "createdump");
                        System.Diagnostics.Process.Start(createdump, ["-f", Path.Combine(dumps, $"heap-{sampled}.dmp"), "--withheap", Environment.ProcessId.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
                    }
                    var now = StaticCollections();
                    if (sampled == 10)
                    {
                        atTen = now;
                    }
                    else
                    {
                        grown = now.Where(kv => atTen.TryGetValue(kv.Key, out var then) && kv.Value > then + 50)
                            .OrderByDescending(kv => kv.Value - atTen[kv.Key])
                            .Take(8)
                            .Select(kv => string.Create(CultureInfo.InvariantCulture, $"{kv.Key}:{atTen[kv.Key]}->{kv.Value}"))
                            .ToList();
                    }
                }
            }
            Console.SetOut(console);
            foreach (var line in samples)
            {
                Console.WriteLine(line);
            }
            // Where a leak would hold on: static collections of the engine and the game that keep growing.
            Console.WriteLine($"memory: static collections grown since level 10: {(grown.Count == 0 ? "none" : string.Join(' ', grown))}");
            if (samples.Count >= 2)
            {
                var first = double.Parse(samples[0].Split("heap_mb=")[1].Split(' ')[0], CultureInfo.InvariantCulture);
                var last = double.Parse(samples[^1].Split("heap_mb=")[1].Split(' ')[0], CultureInfo.InvariantCulture);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"memory: levels={sampled} growth_after_10={(last / first - 1) * 100:F1}% goal<=10%"));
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

    /// <summary>The element count of every static collection field in the engine, game and content assemblies.</summary>
    private static Dictionary<string, int> StaticCollections()
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var assembly in new[] { typeof(EngineLoop).Assembly, typeof(GameStatics).Assembly, typeof(GameContent).Assembly })
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters)
                {
                    continue;
                }
                foreach (var field in type.GetFields(System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
                {
                    if (field.GetValue(null) is System.Collections.ICollection c)
                    {
                        counts[$"{type.Name}.{field.Name}"] = c.Count;
                    }
                }
            }
        }
        return counts;
    }
}
