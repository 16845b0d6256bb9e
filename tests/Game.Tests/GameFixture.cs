/*
 * Gives each test a clean engine, clean game statics and a data folder of its own, and clears them
 * afterwards. Tests share static state, so running them in parallel is switched off for the
 * assembly. Derived constructors run after these resets.
 */
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace IronRails.Game.Tests;

/// <summary>Each test starts from an empty world and a private data folder.</summary>
public abstract class GameTest : IDisposable
{
    protected GameTest()
    {
        EngineLoop.ResetAll();
        GameStatics.ResetAll();
        Application.ResetStatics();
        PlayerPrefs.ResetStatics();
        Random.ResetStatics();
        Log.isFileEnabled = false;
        Log.consoleLevel = LogLevel.Error;
        dataDir = Path.Combine(Path.GetTempPath(), "ironrails-tests", Guid.NewGuid().ToString("N"));
        Application.SetPersistentDataPath(dataDir);
    }

    protected string dataDir { get; }

    protected static void Frames(int count, float dt = 1f / 60f)
    {
        for (var i = 0; i < count; i++)
        {
            EngineLoop.RunFrame(dt);
        }
    }

    public virtual void Dispose()
    {
        EngineLoop.ResetAll();
        GameStatics.ResetAll();
        GC.SuppressFinalize(this);
        try
        {
            // A missing folder also raises an IOException, so a failed clean-up does not fail the
            // test.
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
        }
    }
}
