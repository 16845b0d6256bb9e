namespace IronRails.Tests;

/// <summary>
/// Gives each test an empty world, clocks at zero, the generators at their seeds and a private
/// data folder; engine state is static by design, so tests run one at a time.
/// </summary>
public abstract class WorldTest : IDisposable
{
    protected WorldTest()
    {
        ResetStatics();
        Application.ResetStatics();
        PlayerPrefs.ResetStatics();
        SaveFile.ResetStatics();
        Notice.ResetStatics();
        AudioListener.volume = 1f;
        Random.ResetStatics();
        Steps.describe = null;
        Log.isFileEnabled = false;
        Log.consoleLevel = LogLevel.Error;
        dataDir = Path.Combine(Path.GetTempPath(), "ironrails-tests", Guid.NewGuid().ToString("N"));
        Application.SetPersistentDataPath(dataDir);
    }

    protected string dataDir { get; }

    /// <summary>Everything static the tests of this project depend on.</summary>
    protected virtual void ResetStatics() => EngineLoop.ResetAll();

    /// <summary>Runs frames of the given real length.</summary>
    protected static void Frames(int count, float dt = Steps.Frame) => Steps.Frames(count, dt);

    public virtual void Dispose()
    {
        ResetStatics();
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
