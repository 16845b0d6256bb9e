namespace IronRails.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line per message, to standard error and to log.txt in the data folder.</summary>
public static class Log
{
    public const string FileName = "log.txt";

    /// <summary>At this size the log is moved to log.txt.1 (replacing the older one) and begun afresh.</summary>
    public const long RotateBytes = 5L << 20;

    private static readonly object gate = new();
    private static StreamWriter? file;
    private static string? filePath;
    private static long fileBytes;

    public static int errorCount { get; private set; }
    public static int warningCount { get; private set; }

    /// <summary>Lowest level written to standard error (the file gets everything).</summary>
    public static LogLevel consoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Whether log.txt is written (tests switch it off).</summary>
    public static bool isFileEnabled { get; set; } = true;

    public static readonly GameEvent<(LogLevel level, string message)> OnMessage = new();

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        // Keep each message on one line so the log greps cleanly.
        var line = message.Replace('\n', ' ').Replace('\r', ' ');
        var tag = level switch { LogLevel.Warning => "warning", LogLevel.Error => "error", _ => "info" };
        lock (gate)
        {
            if (level == LogLevel.Error)
            {
                errorCount++;
            }
            else if (level == LogLevel.Warning)
            {
                warningCount++;
            }
            if (level >= consoleLevel)
            {
                Console.Error.WriteLine($"[{tag}] {line}");
            }
            WriteFile($"{DateTime.UtcNow:HH:mm:ss.fff} [{tag}] {line}");
        }
        OnMessage.Invoke((level, line));
    }

    private static void WriteFile(string line)
    {
        if (!isFileEnabled)
        {
            return;
        }
        try
        {
            var path = Path.Combine(Application.persistentDataPath, FileName);
            if (file is null || filePath != path)
            {
                Close();
                RotateIfLarge(path, RotateBytes);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                filePath = path;
                fileBytes = file.BaseStream.Length;
            }
            file.WriteLine(line);
            fileBytes += line.Length + 1;
            if (fileBytes >= RotateBytes)
            {
                Close();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full or read-only disk: the console still has every line.
            isFileEnabled = false;
            Close();
        }
    }

    /// <summary>Moves a file of at least <paramref name="limit"/> bytes to NAME.1, so one old copy is kept.</summary>
    public static void RotateIfLarge(string path, long limit)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length >= limit)
            {
                File.Move(path, path + ".1", true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Closes the log file; never throws (a full disk at exit must not crash the game).</summary>
    public static void Close()
    {
        lock (gate)
        {
            try
            {
                file?.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
            file = null;
            filePath = null;
        }
    }

    public static void ResetCounts()
    {
        errorCount = 0;
        warningCount = 0;
    }
}
