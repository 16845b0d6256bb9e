// Engine state is static by design (one world per process), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace IronRails.Engine.Tests;

/// <summary>Gives each test an empty world, clocks at zero and a private data folder.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        EngineLoop.ResetAll();
        Application.ResetStatics();
        PlayerPrefs.ResetStatics();
        Random.ResetStatics();
        Log.isFileEnabled = false;
        Log.consoleLevel = LogLevel.Error;
        dataDir = Path.Combine(Path.GetTempPath(), "ironrails-tests", Guid.NewGuid().ToString("N"));
        Application.SetPersistentDataPath(dataDir);
    }

    protected string dataDir { get; }

    /// <summary>Runs frames of the given real length.</summary>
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
        GC.SuppressFinalize(this);
        try
        {
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
        }
    }
}
