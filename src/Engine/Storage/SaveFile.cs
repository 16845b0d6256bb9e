using System.Globalization;
using System.Text;

namespace IronRails.Engine;

/// <summary>A save file's line could not be read as the owner expects.</summary>
public sealed class SaveFileFormatException(string file, int line, string reason)
    : Exception($"{file} line {line}: {reason}")
{
    public string file { get; } = file;
    public int line { get; } = line;
}

/// <summary>
/// Reads a save file line by line. A missing line, or one that is empty or only white
/// space, reads as "0". The strict readers (<see cref="NextInt()"/>) throw
/// <see cref="SaveFileFormatException"/> on a bad line; the lenient <see cref="ReadInt"/> notes
/// the problem and hands back the owner's default, so one bad value costs only that value.
/// </summary>
public sealed class SaveFileReader
{
    private readonly string[] lines;
    private int next;

    public SaveFileReader(string fileName, string text)
    {
        this.fileName = fileName;
        lines = text.Split('\n');
        if (lines.Length > 0 && lines[^1].Length == 0)
        {
            Array.Resize(ref lines, lines.Length - 1);
        }
    }

    public string fileName { get; }

    /// <summary>1-based number of the line read last.</summary>
    public int lineNumber => next;

    public int lineCount => lines.Length;

    /// <summary>What the lenient readers could not use, one entry per value ("line 2: 'abc' is not a number").</summary>
    public List<string> problems { get; } = new();

    public string NextLine()
    {
        var index = next++;
        if (index >= lines.Length)
        {
            return "0";
        }
        var line = lines[index].TrimEnd('\r');
        return string.IsNullOrWhiteSpace(line) ? "0" : line;
    }

    public int NextInt()
    {
        var text = NextLine().Trim();
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            throw new SaveFileFormatException(fileName, next, $"'{Shorten(text)}' is not an integer");
        }
        return value;
    }

    /// <summary>An integer that must lie in [min, max].</summary>
    public int NextInt(int min, int max)
    {
        var value = NextInt();
        if (value < min || value > max)
        {
            throw new SaveFileFormatException(fileName, next, $"{value} is outside {min}..{max}");
        }
        return value;
    }

    /// <summary>
    /// The next line as an integer in [min, max]; anything else is noted in <see cref="problems"/>
    /// and <paramref name="fallback"/> is returned instead.
    /// </summary>
    public int ReadInt(int min, int max, int fallback)
    {
        var text = NextLine().Trim();
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            Problem($"'{Shorten(text)}' is not a whole number in range");
            return fallback;
        }
        if (value < min || value > max)
        {
            Problem($"{value} is outside {min}..{max}");
            return fallback;
        }
        return value;
    }

    /// <summary>Notes a problem with the line read last.</summary>
    public void Problem(string what) => problems.Add($"line {next}: {what}");

    public bool NextBool()
    {
        var text = NextLine().Trim();
        if (bool.TryParse(text, out var b))
        {
            return b;
        }
        if (text == "0")
        {
            return false;
        }
        throw new SaveFileFormatException(fileName, next, $"'{Shorten(text)}' is not a boolean");
    }

    internal static string Shorten(string s)
    {
        var clean = new string(s.Select(static c => char.IsControl(c) || c == '\uFFFD' ? '?' : c).Take(25).ToArray());
        return s.Length <= 24 ? clean : clean[..24] + "...";
    }
}

/// <summary>Collects a save file's lines and writes them atomically.</summary>
public sealed class SaveFileWriter
{
    private readonly StringBuilder text = new();

    public SaveFileWriter Line(int value)
    {
        text.Append(value.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return this;
    }

    /// <summary>Booleans in the platform's text form ("True"/"False").</summary>
    public SaveFileWriter Line(bool value)
    {
        text.Append(value ? "True" : "False").Append('\n');
        return this;
    }

    public SaveFileWriter Line(string value)
    {
        text.Append(value.Replace('\n', ' ')).Append('\n');
        return this;
    }

    public override string ToString() => text.ToString();

    public void WriteTo(string path) => AtomicFile.WriteAllText(path, text.ToString());
}

/// <summary>How a save file's load went.</summary>
public enum SaveLoadOutcome
{
    /// <summary>No file: the owner keeps its defaults.</summary>
    Missing,

    /// <summary>Every value was read.</summary>
    Loaded,

    /// <summary>Some values were unusable and took their defaults; the rest were kept.</summary>
    Repaired,

    /// <summary>The file was damaged or unusable; the backup copy was read instead.</summary>
    Restored,

    /// <summary>Nothing could be used: the owner keeps its defaults.</summary>
    Reset,

    /// <summary>The file is of another format version and no backup could be read: the owner keeps its defaults.</summary>
    OtherVersion,
}

/// <summary>
/// The game's save files in the persistent data folder: "/Data.sav" and friends.
/// Rules for every file: one unusable value costs only that value; a file that cannot be used
/// is kept beside it as NAME.bad-TIME before it is first written over; NAME.bak is the last
/// good copy (written with each save, refreshed after each clean load) and the fall-back.
/// The files written during one <see cref="BeginEvent"/> are committed together.
/// </summary>
public static class SaveFile
{
    /// <summary>No save file of ours comes near this; anything larger is not one.</summary>
    public const long MaxFileBytes = 1 << 20;

    public const string BackupSuffix = ".bak";
    public const string BadSuffix = ".bad-";

    private static SaveTransaction? currentEvent;
    private static int eventDepth;
    private static readonly Dictionary<string, string> pending = new();
    private static bool isFailureNoticeShown;

    /// <summary>Whether the last attempt to save failed (the game keeps trying at each save).</summary>
    public static bool isFailing { get; private set; }

    /// <summary>Folder plus "/" plus the name; a name that would leave the folder is refused.</summary>
    public static string PathOf(string fileName)
    {
        var bare = fileName.TrimStart('/', '\\');
        if (bare.Length == 0 || bare.Contains('/') || bare.Contains('\\') || bare.Contains("..", StringComparison.Ordinal))
        {
            throw new ArgumentException($"bad save file name '{fileName}'");
        }
        return Path.Combine(Application.persistentDataPath, bare);
    }

    public static bool Exists(string fileName) => File.Exists(PathOf(fileName));

    /// <summary>
    /// Loads a line file of the given format version. The version is checked first; then
    /// <paramref name="parse"/> reads the values with the lenient readers into locals and hands
    /// back the step that applies them. The step is run for the copy that is used (the file,
    /// else its backup), never for both.
    /// </summary>
    public static SaveLoadOutcome Load(string fileName, int version, Func<SaveFileReader, Action> parse) =>
        LoadText(fileName, text =>
        {
            var reader = new SaveFileReader(Path.GetFileName(PathOf(fileName)), text);
            var first = reader.NextLine().Trim();
            if (!int.TryParse(first, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var found))
            {
                return ParseResult.Unusable($"its first line '{SaveFileReader.Shorten(first)}' is not a format version");
            }
            if (found != version)
            {
                return ParseResult.Unusable($"it is format version {found}, this game reads version {version}") with { isOtherVersion = true };
            }
            if (reader.lineCount <= 1)
            {
                return ParseResult.Unusable("it holds nothing but its format version");
            }
            var apply = parse(reader);
            return new ParseResult(apply, reader.problems, null);
        });

    /// <summary>What a parse of one copy of a file gave: the step that applies it, its problems, or why it is unusable.</summary>
    public sealed record ParseResult(Action? apply, IReadOnlyList<string> problems, string? failure)
    {
        public static ParseResult Unusable(string why) => new(null, [], why);

        public bool isOtherVersion { get; init; }

        public bool isClean => apply is not null && problems.Count == 0;
    }

    /// <summary>The rules of <see cref="Load"/> for a file of any text format.</summary>
    public static SaveLoadOutcome LoadText(string fileName, Func<string, ParseResult> parse)
    {
        var path = PathOf(fileName);
        var name = Path.GetFileName(path);
        if (Directory.Exists(path))
        {
            throw new DataFolderException($"{path} is a folder, not a save file; move it away or choose another folder with --data-dir");
        }
        if (!File.Exists(path))
        {
            return SaveLoadOutcome.Missing;
        }
        var (main, mainText) = ParseCopy(path, parse);
        if (main.isClean)
        {
            main.apply!();
            RefreshBackup(path, mainText!);
            return SaveLoadOutcome.Loaded;
        }
        var what = main.failure ?? string.Join("; ", main.problems);
        var bad = KeepBadCopy(path);
        var kept = bad is null ? "" : $" (the file as it was is kept as {bad})";
        var backupPath = path + BackupSuffix;
        var (backup, _) = File.Exists(backupPath) ? ParseCopy(backupPath, parse) : (ParseResult.Unusable("missing"), null);
        if (backup.isClean)
        {
            backup.apply!();
            Report($"{name}: {what}; restored from {name}{BackupSuffix}{kept}", $"{name} was damaged: restored from its backup copy");
            return SaveLoadOutcome.Restored;
        }
        if (main.apply is not null)
        {
            main.apply();
            Report($"{name}: {what}; those values start afresh, the others are kept{kept}", $"{name} was damaged: some values were reset");
            return SaveLoadOutcome.Repaired;
        }
        if (backup.apply is not null)
        {
            backup.apply();
            Report($"{name}: {what}; read what was usable of {name}{BackupSuffix}{kept}", $"{name} was damaged: partly restored from its backup copy");
            return SaveLoadOutcome.Restored;
        }
        Report($"{name}: {what}; starting afresh{kept}", $"{name} could not be used: started afresh (kept as {bad ?? "nothing"})");
        return main.isOtherVersion ? SaveLoadOutcome.OtherVersion : SaveLoadOutcome.Reset;
    }

    private static (ParseResult result, string? text) ParseCopy(string path, Func<string, ParseResult> parse)
    {
        string text;
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
            {
                return (ParseResult.Unusable($"it is {length} bytes long, far more than a save file holds"), null);
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (ParseResult.Unusable($"it cannot be read ({e.Message})"), null);
        }
        if (string.IsNullOrWhiteSpace(text))
        {
            return (ParseResult.Unusable("it is empty"), text);
        }
        if (text.Contains('\0'))
        {
            return (ParseResult.Unusable("it is not text"), text);
        }
        try
        {
            return (parse(text), text);
        }
        catch (SaveFileFormatException e)
        {
            return (ParseResult.Unusable(e.Message), text);
        }
    }

    private static void Report(string logLine, string notice)
    {
        Log.Warning(logLine);
        Notice.Post(notice);
    }

    /// <summary>Copies an unusable file to NAME.bad-TIME beside it; returns that name, or null if it could not.</summary>
    internal static string? KeepBadCopy(string path)
    {
        try
        {
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var target = $"{path}{BadSuffix}{stamp}";
            for (var n = 2; File.Exists(target); n++)
            {
                target = $"{path}{BadSuffix}{stamp}-{n}";
            }
            File.Copy(path, target);
            AtomicFile.SyncFolder(Path.GetDirectoryName(path) ?? ".");
            return Path.GetFileName(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{Path.GetFileName(path)}: could not keep a copy of the unusable file ({e.Message})");
            return null;
        }
    }

    private static void RefreshBackup(string path, string text)
    {
        var backup = path + BackupSuffix;
        try
        {
            if (File.Exists(backup) && new FileInfo(backup).Length == Encoding.UTF8.GetByteCount(text) && File.ReadAllText(backup) == text)
            {
                return;
            }
            AtomicFile.WriteAllText(backup, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{Path.GetFileName(backup)}: cannot be refreshed ({e.Message})");
        }
    }

    /// <summary>
    /// Reads a file with the owner's strict reader (which throws on a bad line and applies its
    /// values only at its end). The rules of <see cref="LoadText"/> hold: an unusable file is
    /// kept as NAME.bad-TIME and the backup is read instead. False when nothing was read.
    /// </summary>
    public static bool TryRead(string fileName, Action<SaveFileReader> read)
    {
        try
        {
            // A strict reader applies its values as it finishes, so parsing a copy is applying it.
            var outcome = LoadText(fileName, text =>
            {
                read(new SaveFileReader(fileName.TrimStart('/', '\\'), text));
                return new ParseResult(static () => { }, [], null);
            });
            return outcome is SaveLoadOutcome.Loaded or SaveLoadOutcome.Restored;
        }
        catch (ArgumentException e)
        {
            Log.Warning($"{fileName}: cannot be read ({e.Message}); defaults kept");
            return false;
        }
    }

    /// <summary>
    /// Writes a save file. Inside <see cref="BeginEvent"/> it is committed with the event's other
    /// files; otherwise at once. A failed write is logged, told once in the window, and tried
    /// again with every later save.
    /// </summary>
    public static void Write(string fileName, SaveFileWriter writer) => WriteText(fileName, writer.ToString());

    public static void WriteText(string fileName, string text)
    {
        string path;
        try
        {
            path = PathOf(fileName);
        }
        catch (ArgumentException e)
        {
            Log.Error($"{fileName}: cannot be saved ({e.Message})");
            return;
        }
        if (currentEvent is not null)
        {
            currentEvent.Add(path, text);
            currentEvent.Add(path + BackupSuffix, text);
            return;
        }
        var single = new SaveTransaction();
        single.Add(path, text);
        single.Add(path + BackupSuffix, text);
        Commit(single);
    }

    /// <summary>Starts a game event: files written until the returned scope ends are committed together.</summary>
    public static IDisposable BeginEvent()
    {
        if (eventDepth++ == 0)
        {
            currentEvent = new SaveTransaction();
        }
        return new EventScope();
    }

    private sealed class EventScope : IDisposable
    {
        private bool isDone;

        public void Dispose()
        {
            if (isDone)
            {
                return;
            }
            isDone = true;
            if (--eventDepth == 0)
            {
                var batch = currentEvent!;
                currentEvent = null;
                if (batch.count > 0 || pending.Count > 0)
                {
                    Commit(batch);
                }
            }
        }
    }

    /// <summary>Tries again to write what earlier saves could not.</summary>
    public static void RetryPending()
    {
        if (pending.Count > 0 && currentEvent is null)
        {
            Commit(new SaveTransaction());
        }
    }

    private static void Commit(SaveTransaction batch)
    {
        foreach (var (path, text) in pending)
        {
            batch.AddIfAbsent(path, text);
        }
        try
        {
            batch.Commit();
            pending.Clear();
            if (isFailing)
            {
                isFailing = false;
                Log.Info("Saving works again");
                Notice.Post("Saving works again");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            foreach (var (path, text) in batch.files)
            {
                pending[path] = text;
            }
            isFailing = true;
            var names = string.Join(", ", batch.files.Select(static f => Path.GetFileName(f.path)).Where(static n => !n.EndsWith(BackupSuffix, StringComparison.Ordinal)));
            Log.Error($"{names}: cannot be saved ({e.Message}); the game will try again at the next save");
            if (!isFailureNoticeShown)
            {
                isFailureNoticeShown = true;
                Notice.Post($"Progress cannot be saved: {Reason(e)}. The game keeps trying.", 12f);
            }
        }
    }

    private static string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException => "the data folder is read-only",
        IOException io when io.Message.Contains("Read-only", StringComparison.OrdinalIgnoreCase) => "the data folder is read-only",
        IOException io when io.HResult == 28 || io.Message.Contains("space", StringComparison.OrdinalIgnoreCase) => "the disk is full",
        _ => e.Message.TrimEnd('.'),
    };

    public static void ResetStatics()
    {
        currentEvent = null;
        eventDepth = 0;
        pending.Clear();
        isFailing = false;
        isFailureNoticeShown = false;
    }
}
