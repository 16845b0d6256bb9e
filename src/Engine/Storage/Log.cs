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
    private static readonly object gate = new();
    private static StreamWriter? file;
    private static string? filePath;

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
            var path = Path.Combine(Application.persistentDataPath, "log.txt");
            if (file is null || filePath != path)
            {
                file?.Dispose();
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                filePath = path;
            }
            file.WriteLine(line);
        }
        catch (IOException)
        {
            isFileEnabled = false;
        }
        catch (UnauthorizedAccessException)
        {
            isFileEnabled = false;
        }
    }

    public static void Close()
    {
        lock (gate)
        {
            file?.Dispose();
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
