namespace IronRails.Engine;

/// <summary>
/// Files of one game event, committed so that after a crash at any point either all of them
/// or none are the current ones. Each file is written to its own temporary file and flushed;
/// a journal naming them is then put in place by one rename (the commit point); the temporary
/// files are renamed over their targets and the journal removed. <see cref="Recover"/> finishes
/// a committed event and sweeps up an uncommitted one.
/// </summary>
public sealed class SaveTransaction
{
    public const string JournalPrefix = ".commit-";
    public const string JournalSuffix = ".journal";

    /// <summary>Test hook called at each step ("staged", "journal", "renamed:NAME"); a throw simulates a crash there.</summary>
    internal static Action<string>? crashPoint;

    private readonly List<(string path, string text)> entries = new();

    public IReadOnlyList<(string path, string text)> files => entries;

    public int count => entries.Count;

    /// <summary>Adds a file, replacing an earlier text for the same path.</summary>
    public void Add(string path, string text)
    {
        var full = Path.GetFullPath(path);
        var i = entries.FindIndex(e => e.path == full);
        if (i >= 0)
        {
            entries[i] = (full, text);
        }
        else
        {
            entries.Add((full, text));
        }
    }

    public void AddIfAbsent(string path, string text)
    {
        var full = Path.GetFullPath(path);
        if (!entries.Exists(e => e.path == full))
        {
            entries.Add((full, text));
        }
    }

    public void Commit()
    {
        if (entries.Count == 0)
        {
            return;
        }
        var dir = Path.GetDirectoryName(entries[0].path)!;
        if (entries.Exists(e => Path.GetDirectoryName(e.path) != dir))
        {
            throw new ArgumentException("the files of one event must share a folder");
        }
        Directory.CreateDirectory(dir);
        var staged = new List<(string temp, string path)>();
        try
        {
            foreach (var (path, text) in entries)
            {
                staged.Add((AtomicFile.WriteTemp(path, text), path));
            }
            crashPoint?.Invoke("staged");
        }
        catch
        {
            foreach (var (temp, _) in staged)
            {
                AtomicFile.TryDelete(temp);
            }
            throw;
        }
        if (staged.Count == 1)
        {
            // One file needs no journal: its rename is the commit.
            File.Move(staged[0].temp, staged[0].path, true);
            AtomicFile.SyncFolder(dir);
            return;
        }
        var journalText = string.Concat(staged.Select(static s => $"{Path.GetFileName(s.path)}\t{Path.GetFileName(s.temp)}\n"));
        var journal = Path.Combine(dir, $"{JournalPrefix}{Environment.ProcessId}-{Guid.NewGuid().ToString("N")[..8]}{JournalSuffix}");
        string journalTemp;
        try
        {
            journalTemp = AtomicFile.WriteTemp(journal, journalText);
            File.Move(journalTemp, journal);
        }
        catch
        {
            foreach (var (temp, _) in staged)
            {
                AtomicFile.TryDelete(temp);
            }
            throw;
        }
        AtomicFile.SyncFolder(dir);
        crashPoint?.Invoke("journal");
        // From here on the event has happened: a failure below is finished by Recover at the next start.
        foreach (var (temp, path) in staged)
        {
            File.Move(temp, path, true);
            crashPoint?.Invoke("renamed:" + Path.GetFileName(path));
        }
        AtomicFile.SyncFolder(dir);
        File.Delete(journal);
        AtomicFile.SyncFolder(dir);
    }

    /// <summary>
    /// At start, before anything is read: finishes every committed event left by a crash and
    /// deletes the temporary files of events that never committed. Returns what it did, for the log.
    /// </summary>
    public static string? Recover(string dir)
    {
        if (!Directory.Exists(dir))
        {
            return null;
        }
        var finished = 0;
        var swept = 0;
        var journals = new DirectoryInfo(dir).GetFiles(JournalPrefix + "*" + JournalSuffix).OrderBy(static f => f.LastWriteTimeUtc).ToList();
        foreach (var journal in journals)
        {
            string[] lines;
            try
            {
                lines = File.ReadAllLines(journal.FullName);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"{journal.Name}: an unfinished save cannot be read ({e.Message})");
                continue;
            }
            foreach (var line in lines)
            {
                var parts = line.Split('\t');
                if (parts.Length != 2 || !IsPlainName(parts[0]) || !IsPlainName(parts[1]) || !AtomicFile.IsTempName(parts[1]))
                {
                    continue;
                }
                var temp = Path.Combine(dir, parts[1]);
                if (File.Exists(temp))
                {
                    File.Move(temp, Path.Combine(dir, parts[0]), true);
                }
            }
            File.Delete(journal.FullName);
            finished++;
        }
        foreach (var file in new DirectoryInfo(dir).GetFiles(".*" + AtomicFile.TempSuffix))
        {
            if (AtomicFile.IsTempName(file.Name))
            {
                AtomicFile.TryDelete(file.FullName);
                swept++;
            }
        }
        if (finished == 0 && swept == 0)
        {
            return null;
        }
        AtomicFile.SyncFolder(dir);
        return $"finished {finished} interrupted save(s) and removed {swept} unused temporary file(s)";
    }

    private static bool IsPlainName(string name) =>
        name.Length > 0 && !name.Contains('/') && !name.Contains('\\') && name != "." && name != "..";
}
