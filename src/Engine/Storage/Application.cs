namespace IronRails.Engine;

/// <summary>Process-wide facts and requests the host answers.</summary>
public static class Application
{
    private static string? dataPath;

    /// <summary>
    /// The persistent data folder: $XDG_DATA_HOME/ironrails (else ~/.local/share/ironrails) on
    /// Linux, %APPDATA%\IronRails on Windows, ~/Library/Application Support/IronRails on macOS,
    /// unless the host set another with <see cref="SetPersistentDataPath"/>.
    /// </summary>
    public static string persistentDataPath
    {
        get
        {
            if (dataPath is null)
            {
                dataPath = DefaultDataPath();
                Directory.CreateDirectory(dataPath);
            }
            return dataPath;
        }
    }

    public static void SetPersistentDataPath(string path)
    {
        dataPath = Path.GetFullPath(path);
        Directory.CreateDirectory(dataPath);
    }

    /// <summary>The platform's data folder; throws <see cref="DataFolderException"/> when there is no usable one.</summary>
    public static string DefaultDataPath() => DataFolder.DefaultPath();

    /// <summary>True on the headless host (tests, the bot, benchmarks).</summary>
    public static bool isHeadless { get; set; } = true;

    public static int targetFrameRate { get; set; } = -1;

    /// <summary>Screen sleep timeout; -1 never sleeps.</summary>
    public static int sleepTimeout { get; set; } = -2;

    /// <summary>The machine's memory in megabytes.</summary>
    public static int systemMemorySize =>
        (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    public static string platform => OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Linux";

    public static bool isQuitRequested { get; private set; }

    public static bool isFocused { get; internal set; } = true;

    /// <summary>Asks the host to end the application after the current frame.</summary>
    public static void Quit()
    {
        isQuitRequested = true;
    }

    public static void ResetStatics()
    {
        isQuitRequested = false;
        targetFrameRate = -1;
        sleepTimeout = -2;
        isFocused = true;
    }
}
