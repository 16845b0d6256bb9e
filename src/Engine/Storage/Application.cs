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

    public static string DefaultDataPath()
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "IronRails");
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", "IronRails");
        }
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrWhiteSpace(xdg) ? Path.Combine(home, ".local", "share") : xdg;
        return Path.Combine(root, "ironrails");
    }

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
