namespace IronRails.Engine;

/// <summary>
/// Finds, checks and locks the persistent data folder. Every problem is one plain line in a
/// <see cref="DataFolderException"/>, for the host to print before it exits with code 2.
/// </summary>
public static class DataFolder
{
    public const string LockFileName = "ironrails.lock";
    private const string Choose = "choose a data folder with --data-dir";

    private static FileStream? lockStream;

    /// <summary>
    /// The default folder: $XDG_DATA_HOME/ironrails, else $HOME/.local/share/ironrails on Linux
    /// (relative or empty values are ignored, as the XDG rules say); the platform's folder elsewhere.
    /// </summary>
    public static string DefaultPath(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows())
        {
            var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            if (string.IsNullOrEmpty(appData))
            {
                throw new DataFolderException($"no application data folder is known for this user; {Choose}");
            }
            return Path.Combine(appData, "IronRails");
        }
        var xdg = environment("XDG_DATA_HOME");
        if (!OperatingSystem.IsMacOS() && !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "ironrails");
        }
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            throw new DataFolderException($"HOME is not set, so there is no folder for saves; {Choose}");
        }
        if (!Path.IsPathRooted(home))
        {
            throw new DataFolderException($"HOME ('{home}') is not an absolute path, so there is no folder for saves; {Choose}");
        }
        if (!Directory.Exists(home))
        {
            throw new DataFolderException($"the home folder {home} does not exist, so there is no folder for saves; {Choose}");
        }
        return OperatingSystem.IsMacOS()
            ? Path.Combine(home, "Library", "Application Support", "IronRails")
            : Path.Combine(home, ".local", "share", "ironrails");
    }

    /// <summary>
    /// Makes the folder the game's data folder: creates it, checks that the save files' names
    /// are free for files, takes the lock that keeps a second game out, and finishes or sweeps
    /// up saves a crash interrupted.
    /// </summary>
    public static void Open(string path)
    {
        var full = Path.GetFullPath(path);
        if (File.Exists(full))
        {
            throw new DataFolderException($"the data folder {full} is a file, not a folder; {Choose}");
        }
        var blocker = FileAmongParents(full);
        if (blocker is not null)
        {
            throw new DataFolderException($"the data folder {full} cannot be made: {blocker} is a file, not a folder; {Choose}");
        }
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"the data folder {full} cannot be made ({e.Message.TrimEnd('.')}); {Choose}");
        }
        foreach (var dir in Directory.GetDirectories(full))
        {
            var name = Path.GetFileName(dir);
            if (IsStoredName(name))
            {
                throw new DataFolderException($"{dir} is a folder where the game keeps a file; move it away or {Choose}");
            }
        }
        Lock(full);
        Application.SetPersistentDataPath(full);
        var recovered = SaveTransaction.Recover(full);
        if (recovered is not null)
        {
            Log.Warning($"Data folder: {recovered}");
        }
    }

    private static bool IsStoredName(string name) =>
        name.EndsWith(".sav", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".sav.bak", StringComparison.OrdinalIgnoreCase) ||
        name is PlayerPrefs.FileName or "prefs.json.bak" or Log.FileName or LockFileName;

    private static string? FileAmongParents(string path)
    {
        for (var dir = Path.GetDirectoryName(path); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(dir))
            {
                return dir;
            }
            if (Directory.Exists(dir))
            {
                return null;
            }
        }
        return null;
    }

    private static void Lock(string dir)
    {
        Release();
        var path = Path.Combine(dir, LockFileName);
        try
        {
            // Unbuffered: nothing is left to flush (and fail on a full disk) when it is let go.
            lockStream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            throw AlreadyRunning(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only folder: the game plays on and tells of failed saves; a lock file already there still counts.
            try
            {
                lockStream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None, 1);
            }
            catch (IOException again) when (IsSharingViolation(again))
            {
                throw AlreadyRunning(dir);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"{dir}: cannot be locked against a second game ({e.Message})");
            }
        }
        if (lockStream is { CanWrite: true })
        {
            try
            {
                lockStream.SetLength(0);
                lockStream.Write(System.Text.Encoding.UTF8.GetBytes($"{Environment.ProcessId}\n"));
            }
            catch (IOException)
            {
                // A full disk: the lock holds without the process number in it.
            }
        }
    }

    // The lock is held by another process (flock refused, reported as a sharing violation).
    private static bool IsSharingViolation(IOException e) =>
        e.HResult == unchecked((int)0x80070020) || e.Message.Contains("being used by another process", StringComparison.Ordinal);

    private static DataFolderException AlreadyRunning(string dir) =>
        new($"already running with this data folder ({dir}); close the other game or {Choose}");

    /// <summary>Lets the folder go (at exit, and in tests).</summary>
    public static void Release()
    {
        try
        {
            lockStream?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        lockStream = null;
    }
}
