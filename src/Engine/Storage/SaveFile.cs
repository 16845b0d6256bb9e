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
/// space, reads as "0". A line that is not an integer throws <see cref="SaveFileFormatException"/>
/// naming the file and line, so the owner can keep its defaults.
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

    private static string Shorten(string s) => s.Length <= 24 ? s : s[..24] + "...";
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

/// <summary>The game's save files in the persistent data folder: "/Data.sav" and friends.</summary>
public static class SaveFile
{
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
    /// Reads a file with the owner's reader. Returns false, logging file and line, if the
    /// file is missing or unreadable; the owner then keeps the values it had. Readers should
    /// parse into locals and apply them only at the end, so a bad line changes nothing.
    /// </summary>
    public static bool TryRead(string fileName, Action<SaveFileReader> read)
    {
        string path;
        string text;
        try
        {
            path = PathOf(fileName);
            if (!File.Exists(path))
            {
                return false;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"{fileName}: cannot be read ({e.Message}); defaults kept");
            return false;
        }
        try
        {
            read(new SaveFileReader(fileName, text));
            return true;
        }
        catch (SaveFileFormatException e)
        {
            Log.Warning($"{e.Message}; defaults kept");
            return false;
        }
    }

    public static void Write(string fileName, SaveFileWriter writer)
    {
        try
        {
            writer.WriteTo(PathOf(fileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{fileName}: cannot be saved ({e.Message})");
        }
    }
}
