using System.Globalization;
using IronRails.Bot;
using IronRails.Content;
using IronRails.Game;

namespace IronRails.Bench;

/// <summary>
/// Whether memory stays flat over many levels: the autoplay bot plays the level chain headless,
/// garage and all, and the live heap (after a full collection) is sampled every ten levels.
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
            var bot = AutoplayBot.Create(levels, BotProfile.Expert, 7);
            SceneManager.LoadScene(GameContent.DefaultStartScene);
            var sampled = 0;
            var console = Console.Out;
            // The bot's own line per level is not this mode's output.
            Console.SetOut(TextWriter.Null);
            var samples = new List<string>();
            var limit = (long)(levels * (AutoplayBot.LevelTimeLimit + 120f) / Step);
            for (long frame = 0; frame < limit && !Application.isQuitRequested; frame++)
            {
                EngineLoop.RunFrame(Step);
                if (bot.levelsPlayed % 10 == 0 && bot.levelsPlayed > sampled)
                {
                    sampled = bot.levelsPlayed;
                    var heap = GC.GetTotalMemory(true) / (1024.0 * 1024.0);
                    samples.Add(string.Create(CultureInfo.InvariantCulture, $"memory: levels={sampled} heap_mb={heap:F1} gen2_collections={GC.CollectionCount(2)} working_set_mb={Environment.WorkingSet / (1024.0 * 1024.0):F0}"));
                }
            }
            Console.SetOut(console);
            foreach (var line in samples)
            {
                Console.WriteLine(line);
            }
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
}
