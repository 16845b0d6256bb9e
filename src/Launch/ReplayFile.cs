using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace IronRails.Launch;

/// <summary>
/// A recorded run on disk: what it was started with (seed, build, settings, the data folder's
/// saves and preferences, the calendar time) and its input tape. Plain text, versioned, one
/// line per frame whose input changed.
/// </summary>
public sealed class ReplayFile
{
    public const string Magic = "ironrails-replay";
    public const int FormatVersion = 1;

    /// <summary>The record of the last level played, kept in the data folder.</summary>
    public const string LastLevelName = "last-level.replay";

    public string build = "";
    public int seed;
    public int width = Screen.DefaultWidth;
    public int height = Screen.DefaultHeight;
    public DateTime startUtc;
    public readonly SortedDictionary<string, string> settings = new(StringComparer.Ordinal);
    public readonly SortedDictionary<string, byte[]> files = new(StringComparer.Ordinal);
    public int frames;
    public IReadOnlyCollection<string> tape = [];

    /// <summary>"FRAME state" lines: what the run looked like now and then, for a replay to compare.</summary>
    public List<string> checks = new();

    /// <summary>This build: the game's version and a digest of its code, so a replay can tell a build that would play it differently.</summary>
    public static string CurrentBuild()
    {
        var assemblies = new[] { typeof(Time).Assembly, typeof(IronRails.Game.GameVersion).Assembly, typeof(IronRails.Content.GameContent).Assembly, typeof(IronRails.Bot.AutoplayBot).Assembly };
        var ids = string.Join(",", assemblies.Select(static a => a.ManifestModule.ModuleVersionId.ToString("N")));
        var digest = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(ids)))[..12].ToLowerInvariant();
        return $"{IronRails.Game.GameVersion.Number}+{digest}";
    }

    /// <summary>Whether a file of the data folder is part of the start state (saves, their backups, the preferences).</summary>
    public static bool IsStartStateFile(string name) =>
        name.EndsWith(".sav", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".sav.bak", StringComparison.OrdinalIgnoreCase) ||
        name is PlayerPrefs.FileName or "prefs.json.bak";

    /// <summary>Keeps the data folder's start state.</summary>
    public void CaptureStartState(string folder)
    {
        files.Clear();
        foreach (var path in Directory.GetFiles(folder))
        {
            var name = Path.GetFileName(path);
            if (IsStartStateFile(name))
            {
                files[name] = File.ReadAllBytes(path);
            }
        }
    }

    /// <summary>Puts the recorded start state in the folder: the saves it had, and none it did not.</summary>
    public void RestoreStartState(string folder)
    {
        foreach (var path in Directory.GetFiles(folder))
        {
            if (IsStartStateFile(Path.GetFileName(path)))
            {
                File.Delete(path);
            }
        }
        foreach (var (name, bytes) in files)
        {
            File.WriteAllBytes(Path.Combine(folder, name), bytes);
        }
    }

    public string? Setting(string key) => settings.TryGetValue(key, out var v) ? v : null;

    public void Write(string path)
    {
        var full = Path.GetFullPath(path);
        var temp = full + ".tmp";
        // Streamed: the tape of a long session runs to megabytes, and is written at every level's end.
        using (var text = new StreamWriter(temp, false, new UTF8Encoding(false)))
        {
            text.NewLine = "\n";
            text.WriteLine($"{Magic} {FormatVersion.ToString(CultureInfo.InvariantCulture)}");
            text.WriteLine($"build {build}");
            text.WriteLine($"seed {seed.ToString(CultureInfo.InvariantCulture)}");
            text.WriteLine($"screen {width.ToString(CultureInfo.InvariantCulture)} {height.ToString(CultureInfo.InvariantCulture)}");
            text.WriteLine($"clock {startUtc.ToString("O", CultureInfo.InvariantCulture)}");
            foreach (var (key, value) in settings)
            {
                text.WriteLine($"set {key} {value}");
            }
            foreach (var (name, bytes) in files)
            {
                text.WriteLine($"file {name} {Convert.ToBase64String(bytes)}");
            }
            foreach (var check in checks)
            {
                text.WriteLine($"check {check}");
            }
            text.WriteLine($"frames {frames.ToString(CultureInfo.InvariantCulture)}");
            foreach (var line in tape)
            {
                text.WriteLine(line);
            }
            text.WriteLine("end");
        }
        File.Move(temp, full, overwrite: true);
    }

    /// <summary>Reads a replay, or throws a <see cref="FormatException"/> naming the line that is wrong.</summary>
    public static ReplayFile Read(string path)
    {
        var lines = File.ReadAllLines(path);
        var replay = new ReplayFile();
        if (lines.Length == 0 || !lines[0].StartsWith(Magic + " ", StringComparison.Ordinal))
        {
            throw new FormatException("not a replay file");
        }
        if (!int.TryParse(lines[0].AsSpan(Magic.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var format) || format != FormatVersion)
        {
            throw new FormatException($"replay format '{lines[0][(Magic.Length + 1)..]}' is not the {FormatVersion} this build reads");
        }
        var i = 1;
        var isEnded = false;
        try
        {
            for (; i < lines.Length; i++)
            {
                var line = lines[i];
                var space = line.IndexOf(' ');
                var key = space < 0 ? line : line[..space];
                var rest = space < 0 ? "" : line[(space + 1)..];
                if (key == "frames")
                {
                    replay.frames = int.Parse(rest, NumberStyles.None, CultureInfo.InvariantCulture);
                    var end = Array.IndexOf(lines, "end", i + 1);
                    if (end < 0)
                    {
                        throw new FormatException("the tape has no end (the file was cut short)");
                    }
                    replay.tape = lines[(i + 1)..end].ToList();
                    isEnded = true;
                    break;
                }
                switch (key)
                {
                    case "build": replay.build = rest; break;
                    case "check":
                        _ = int.Parse(rest.AsSpan(0, Math.Max(0, rest.IndexOf(' '))), NumberStyles.None, CultureInfo.InvariantCulture);
                        replay.checks.Add(rest);
                        break;
                    case "seed": replay.seed = int.Parse(rest, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture); break;
                    case "screen":
                        var parts = rest.Split(' ');
                        replay.width = int.Parse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture);
                        replay.height = int.Parse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture);
                        break;
                    case "clock": replay.startUtc = DateTime.Parse(rest, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind); break;
                    case "set":
                        var sp = rest.IndexOf(' ');
                        replay.settings[sp < 0 ? rest : rest[..sp]] = sp < 0 ? "" : rest[(sp + 1)..];
                        break;
                    case "file":
                        var fs = rest.IndexOf(' ');
                        var name = fs < 0 ? rest : rest[..fs];
                        // A name from the file picks a file in the data folder: only plain save names pass.
                        if (!IsStartStateFile(name) || name != Path.GetFileName(name) || name.Contains('\\'))
                        {
                            throw new FormatException($"'{name}' is not a save file's name");
                        }
                        replay.files[name] = Convert.FromBase64String(fs < 0 ? "" : rest[(fs + 1)..]);
                        break;
                    default:
                        throw new FormatException($"unknown entry '{key}'");
                }
            }
        }
        catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException or ArgumentException)
        {
            throw new FormatException($"line {i + 1}: {e.Message}");
        }
        if (!isEnded)
        {
            throw new FormatException("no input tape in the file");
        }
        return replay;
    }
}
