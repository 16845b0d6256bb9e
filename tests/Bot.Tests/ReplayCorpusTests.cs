/*
 * Replays stored runs of the game and compares how each ends with a text file kept beside it. For
 * each name in Recipes the theory records anew if asked, replays through ReplayTests.Run, and
 * gathers differing checks, summary lines and saves into one message. Record writes the .replay
 * and .end pair, with an IdlePlayer tapping where the recipe has no bot. EndState writes, reads
 * and compares the .end text, and the tests below the corpus check that format with data made by
 * hand.
 */
using System.Text;
using IronRails.Launch;

namespace IronRails.Bot.Tests;

/// <summary>
/// The stored runs of tests/replays: each must still play as it was recorded, to the same
/// checks on the way, the same summary lines and the same save files. With IRONRAILS_RERECORD
/// set to that folder (tests/replays/rerecord.sh does it) the runs are recorded again instead.
/// </summary>
public class ReplayCorpusTests : LevelTest
{
    public const string Rerecord = "bash tests/replays/rerecord.sh";

    /// <summary>How each stored run was made: the options of its recording.</summary>
    private static readonly Dictionary<string, string[]> Recipes = new()
    {
        // A first level from a fresh folder, won.
        ["win"] = ["--seed", "3", "--autoplay", "1"],
        // The garage of level 2 merges two tanks before the ride.
        ["merge"] = ["--seed", "3", "--level", "2", "--autoplay", "1"],
        // The gate brute's arena.
        ["boss"] = ["--seed", "3", "--level", "5", "--autoplay", "1"],
        // No bot: a person who starts level 3 from the garage, leaves the tank to itself, takes the revive once, and loses.
        ["revive"] = ["--seed", "3", "--level", "3", "--frames", "20000"],
    };

    /// <summary>Who plays a recipe without the bot.</summary>
    private static readonly Dictionary<string, Func<Action>> People = new()
    {
        ["revive"] = static () => new IdlePlayer().Step,
    };

    public static TheoryData<string> Names => [.. Recipes.Keys.Order(StringComparer.Ordinal)];

    private static string StoredFolder => Path.Combine(AppContext.BaseDirectory, "replays");

    [Theory]
    [MemberData(nameof(Names))]
    public void AStoredRunPlaysAsRecorded(string name)
    {
        var target = Environment.GetEnvironmentVariable("IRONRAILS_RERECORD");
        // A fresh recording is read back from the folder it was written to, since the copies
        // beside the test assembly are not the ones just made.
        var folder = string.IsNullOrEmpty(target) ? StoredFolder : target;
        if (!string.IsNullOrEmpty(target))
        {
            // The replay below still follows, so a new recording that does not repeat itself fails
            // in the same run.
            Record(name, folder);
        }
        var replay = Path.Combine(folder, name + ".replay");
        var end = EndState.Read(Path.Combine(folder, name + ".end"));
        var played = Path.Combine(dataDir, "played");
        // Every change of code is another build: the checks and the end state decide.
        var run = ReplayTests.Run("--headless", "--replay", replay, "--force", "--data-dir", played);

        var problems = new List<string>();
        if (run.errors.Split('\n').FirstOrDefault(static l => l.Contains("differs from the record", StringComparison.Ordinal)) is { } first)
        {
            problems.Add(first.Replace("ironrails: ", "", StringComparison.Ordinal));
        }
        problems.AddRange(EndState.SummaryDifferences(end.summary, ReplayTests.Summary(run.lines)));
        problems.AddRange(EndState.SaveDifferences(end.saves, EndState.SavesOf(played)));
        Assert.True(problems.Count == 0,
            $"{name}.replay no longer plays as recorded:\n  {string.Join("\n  ", problems)}\n" +
            $"If this change of play is intended, record the corpus again with `{Rerecord}` and look over the new summary lines in the diff of tests/replays/*.end.");
    }

    /// <summary>From the garage, plays and then leaves the tank to itself; on the lose screen takes the revive once, then accepts the loss and quits.</summary>
    private sealed class IdlePlayer
    {
        private int wait;
        private bool isRevived;

        public void Step()
        {
            var ui = IronRails.Game.Game.mainUI;
            // The count drops on each call, with or without a UI. After a tap sets it to 60, the
            // next 60 calls return here and the 61st acts, so the screen has time to change before
            // the next tap.
            if (wait-- > 0 || ui == null)
            {
                return;
            }
            switch (ui!.GetCurrentState())
            {
                case UITYPE.START:
                    Tap(new Vector2(Screen.width * 0.5f, Screen.height * 0.45f));
                    break;
                // Press gives false until the button can be found, so this case is tried again on
                // the next frame and the flag turns only with a tap.
                case UITYPE.LOSE when !isRevived:
                    isRevived = Press("ReviveButton");
                    break;
                // Reached only after the revive tap. While IsRevive is still false no case fits a
                // LOSE screen, so the step does nothing and the loss is not accepted yet.
                case UITYPE.LOSE when LevelRun.player != null && LevelRun.player!.IsRevive():
                    Press("ContinueButton");
                    break;
                case UITYPE.MAIN when !isRevived:
                    Press("PlayButton");
                    break;
                // START is taken by the first case, so this fits the garage and other screens that
                // are neither fight nor loss. Without the isRevived test the person would quit on
                // such a screen before the revive.
                case not UITYPE.LOSE and not UITYPE.PLAY when isRevived:
                    // Lost for good: the person gives up for today.
                    Application.Quit();
                    break;
            }
        }

        private bool Press(string widget)
        {
            if (UiQuery.Find(widget) is not { } found)
            {
                return false;
            }
            Tap(UiQuery.ScreenCenter(found));
            return true;
        }

        private void Tap(Vector2 at)
        {
            VirtualInput.Tap(at);
            wait = 60;
        }
    }

    [Fact]
    public void TheStoredFolderHoldsEveryRunAndNoOther()
    {
        // GetFiles promises no order, so both sides are sorted alike. A recipe without a file
        // fails, and so does a file without a recipe.
        var stored = Directory.GetFiles(StoredFolder, "*.replay").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(Recipes.Keys.Order(StringComparer.Ordinal), stored);
        Assert.All(stored, n => Assert.True(File.Exists(Path.Combine(StoredFolder, n + ".end")), $"{n}.end is missing; run `{Rerecord}`"));
    }

    /// <summary>
    /// Makes name.replay and name.end from the recipe. The saves come from the recording's own data
    /// folder; the summary comes from its output, or from a replay of it when a person played.
    /// </summary>
    private void Record(string name, string folder)
    {
        var data = Path.Combine(dataDir, "recorded");
        var file = Path.Combine(folder, name + ".replay");
        var person = People.TryGetValue(name, out var make) ? make() : null;
        // The listener goes in as set-up because Run first resets the engine's statics; the
        // person's own state is new for each recording.
        var run = ReplayTests.Run(person is null ? null : () => EngineLoop.OnFrameBegin.AddListener(person), ["--headless", "--record", file, "--data-dir", data, .. Recipes[name]]);
        Assert.True(run.code == 0, $"recording {name} failed ({run.code}): {run.errors}");
        var summary = ReplayTests.Summary(run.lines);
        if (person is not null)
        {
            // Nobody printed lines while a person played: its replay tells them.
            summary = ReplayTests.Summary(ReplayTests.Run("--headless", "--replay", file, "--data-dir", Path.Combine(dataDir, "told")).lines);
            Assert.NotEmpty(summary);
        }
        EndState.Write(Path.Combine(folder, name + ".end"), name, summary, EndState.SavesOf(data));
    }

    [Theory]
    [InlineData("autoplay: a=1 b=2", "autoplay: a=1 b=2 c=3", "")]
    [InlineData("autoplay: a=1 b=2", "autoplay: a=1 b=5", "b=5 (recorded 2)")]
    [InlineData("autoplay: a=1 b=2", "autoplay: a=1", "b missing (recorded 2)")]
    [InlineData("autoplay: a=1|autoplay: a=2", "autoplay: a=1", "line 2 missing")]
    [InlineData("autoplay: a=1", "autoplay: a=1|autoplay: a=2", "line 2 is new")]
    public void SummaryLinesMatchOnTheRecordedFieldsOnly(string recorded, string played, string expected)
    {
        // A field added to the line later does not make a stored run fail.
        var problems = EndState.SummaryDifferences(recorded.Split('|'), played.Split('|'));
        // Any string contains the empty one, so the case that expects no problem needs a check of
        // its own.
        if (expected.Length == 0)
        {
            Assert.Empty(problems);
        }
        else
        {
            Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void AnEndStateReadsBackAsWritten()
    {
        var path = Path.Combine(dataDir, "x.end");
        Directory.CreateDirectory(dataDir);
        var saves = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["Data.sav"] = Encoding.UTF8.GetBytes("1\n2\n"),
            ["prefs.json"] = Encoding.UTF8.GetBytes("{\"a\":1}"),
            ["Empty.sav"] = [],
        };
        EndState.Write(path, "x", ["autoplay: level=1"], saves);
        var back = EndState.Read(path);
        Assert.Equal(["autoplay: level=1"], back.summary);
        Assert.Empty(EndState.SaveDifferences(saves, back.saves));
        // Read built its own dictionary and arrays, so these changes leave back as the recorded
        // side.
        saves["Data.sav"] = Encoding.UTF8.GetBytes("1\n3\n");
        saves.Remove("Empty.sav");
        saves["New.sav"] = [];
        var problems = EndState.SaveDifferences(back.saves, saves);
        Assert.Contains(problems, p => p.Contains("Data.sav line 2: 3 (recorded 2)", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("Empty.sav is missing", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("New.sav is new", StringComparison.Ordinal));
    }
}

/// <summary>What a stored run ends with: its summary lines and its save files, in a text file.</summary>
internal static class EndState
{
    // Bytes as characters one to one, so a save's length reads back exactly.
    private static readonly Encoding Bytes = Encoding.Latin1;

    /// <summary>
    /// Looks in the folder itself, not below it, and keys each save by its bare file name. The
    /// ordinal order makes Write list the saves the same way each time, which keeps diffs of .end
    /// files small.
    /// </summary>
    public static SortedDictionary<string, byte[]> SavesOf(string folder)
    {
        var saves = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var path in Directory.GetFiles(folder))
        {
            var name = Path.GetFileName(path);
            // The backups are the same commits once more.
            if (ReplayFile.IsStartStateFile(name) && !name.EndsWith(".bak", StringComparison.Ordinal))
            {
                saves[name] = File.ReadAllBytes(path);
            }
        }
        return saves;
    }

    /// <summary>
    /// Each save is a header with its name and byte count, the raw bytes, then one line break that
    /// is not part of the save. Four bytes of Data.sav follow the header "save Data.sav 4". Read
    /// splits that header on spaces, so a save's name must hold none.
    /// </summary>
    public static void Write(string path, string name, IEnumerable<string> summary, SortedDictionary<string, byte[]> saves)
    {
        var text = new StringBuilder();
        text.Append($"# The end of {name}.replay: its summary lines and save files. Made by {ReplayCorpusTests.Rerecord}.\n");
        foreach (var line in summary)
        {
            text.Append(line).Append('\n');
        }
        foreach (var (file, bytes) in saves)
        {
            text.Append($"save {file} {bytes.Length}\n").Append(Bytes.GetString(bytes)).Append('\n');
        }
        File.WriteAllBytes(path, Bytes.GetBytes(text.ToString()));
    }

    /// <summary>
    /// Goes line by line but takes a save's body by its count, so a body line that begins like a
    /// header or a summary is not mistaken for one. Lines of no known kind, such as the opening #
    /// line, are passed over.
    /// </summary>
    public static (List<string> summary, SortedDictionary<string, byte[]> saves) Read(string path)
    {
        var text = Bytes.GetString(File.ReadAllBytes(path));
        var summary = new List<string>();
        var saves = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var at = 0;
        while (at < text.Length)
        {
            var eol = text.IndexOf('\n', at);
            var line = text[at..(eol < 0 ? text.Length : eol)];
            // Moved past the break before the line is looked at, so after a save header it already
            // stands on the first byte of the body.
            at = eol < 0 ? text.Length : eol + 1;
            if (line.StartsWith("save ", StringComparison.Ordinal))
            {
                var parts = line.Split(' ');
                var length = int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture);
                saves[parts[1]] = Bytes.GetBytes(text.Substring(at, length));
                // The extra one is the break Write puts after the body: a body of 4 bytes at
                // position 100 puts the next line at 105.
                at += length + 1;
            }
            else if (line.StartsWith("autoplay:", StringComparison.Ordinal))
            {
                summary.Add(line);
            }
        }
        return (summary, saves);
    }

    /// <summary>
    /// Pairs the lines by position and looks only for the recorded fields. Recorded a=1 b=2 against
    /// played a=1 b=5 c=3 gives "b=5 (recorded 2)" and says nothing of c, but a whole line too many
    /// or too few is a problem.
    /// </summary>
    public static List<string> SummaryDifferences(IReadOnlyList<string> recorded, IReadOnlyList<string> played)
    {
        var problems = new List<string>();
        for (var i = 0; i < Math.Max(recorded.Count, played.Count); i++)
        {
            if (i >= played.Count)
            {
                problems.Add($"summary line {i + 1} missing (recorded: {recorded[i]})");
                continue;
            }
            if (i >= recorded.Count)
            {
                problems.Add($"summary line {i + 1} is new: {played[i]}");
                continue;
            }
            var now = Fields(played[i]);
            // In the order of the line, so the first field named is the first that went off.
            var off = Fields(recorded[i])
                .Where(f => !now.TryGetValue(f.key, out var v) || v != f.value)
                .Select(f => now.TryGetValue(f.key, out var v) ? $"{f.key}={v} (recorded {f.value})" : $"{f.key} missing (recorded {f.value})")
                .ToList();
            if (off.Count > 0)
            {
                problems.Add($"summary line {i + 1}: {string.Join(", ", off)}");
            }
        }
        return problems;
    }

    /// <summary>
    /// Words without an equals sign, such as "autoplay:", are dropped. The cut is at the first
    /// sign, so a=b=c gives key a and value b=c.
    /// </summary>
    private static List<(string key, string value)> Fields(string line) =>
        [.. line.Split(' ').Where(static t => t.Contains('=')).Select(static t => (t[..t.IndexOf('=')], t[(t.IndexOf('=') + 1)..]))];

    /// <summary>
    /// The first field wins when a key comes twice. A key not found gives false and an empty
    /// string, so callers must go by the result and not the value.
    /// </summary>
    private static bool TryGetValue(this List<(string key, string value)> fields, string key, out string value)
    {
        var found = fields.FindIndex(f => f.key == key);
        value = found < 0 ? "" : fields[found].value;
        return found >= 0;
    }

    public static List<string> SaveDifferences(SortedDictionary<string, byte[]> recorded, SortedDictionary<string, byte[]> played)
    {
        var problems = new List<string>();
        foreach (var (name, bytes) in recorded)
        {
            if (!played.TryGetValue(name, out var now))
            {
                problems.Add($"{name} is missing");
            }
            else if (!bytes.AsSpan().SequenceEqual(now))
            {
                var was = Bytes.GetString(bytes).Split('\n');
                var got = Bytes.GetString(now).Split('\n');
                // First has a match here: the bytes differ and decode one to one, so some line
                // differs or one side has more lines. With "1", "2" recorded and the same plus a
                // closing break played, the split gives two lines against three, index 2 is
                // chosen, and the recorded side reads "(end)".
                var line = Enumerable.Range(0, Math.Max(was.Length, got.Length)).First(i => i >= was.Length || i >= got.Length || was[i] != got[i]);
                problems.Add($"{name} line {line + 1}: {(line < got.Length ? got[line] : "(end)")} (recorded {(line < was.Length ? was[line] : "(end)")})");
            }
        }
        problems.AddRange(played.Keys.Where(n => !recorded.ContainsKey(n)).Select(static n => $"{n} is new"));
        return problems;
    }
}
