/*
 * Runs the whole program inside the test process and checks recording, replaying and the refusal
 * of bad files or options. Each test goes through Run, which resets the static state, captures
 * both console streams and returns the exit code, the output lines and the errors. Summary and
 * Saves pick out of a run what two runs are compared by. Each run gets its own folder under
 * dataDir, so saves left by one do not become the start of another. The corpus tests use Run and
 * Summary as well.
 */
using IronRails.Launch;

namespace IronRails.Bot.Tests;

/// <summary>A recorded run played back: the tape, not the bot, drives it to the same end.</summary>
public class ReplayTests : LevelTest
{
    internal static (int code, string[] lines, string errors) Run(params string[] args) => Run(null, args);

    /// <summary>The same, with <paramref name="setUp"/> called once the statics are back to their start.</summary>
    internal static (int code, string[] lines, string errors) Run(Action? setUp, params string[] args)
    {
        // A new process each time: statics back to their start.
        EngineLoop.ResetAll();
        IronRails.Content.ContentStatics.ResetAll();
        LevelStatics.ResetAll();
        SaveFile.ResetStatics();
        Application.ResetStatics();
        PlayerPrefs.ResetStatics();
        // Comes after the resets, so that they cannot undo what it sets, and before AppMain.Run,
        // so that a listener is there from the first frame.
        setUp?.Invoke();
        var output = new StringWriter();
        var errors = new StringWriter();
        var (previous, previousError) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            var code = AppMain.Run(args);
            return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), errors.ToString());
        }
        finally
        {
            // The console writers belong to the whole process, so they are put back even when the
            // run throws; otherwise later tests would write into this run's buffers.
            Console.SetOut(previous);
            Console.SetError(previousError);
            DataFolder.Release();
        }
    }

    internal static string[] Summary(string[] lines) => [.. lines.Where(static l => l.StartsWith("autoplay:", StringComparison.Ordinal))];

    /// <summary>
    /// Unlike EndState.SavesOf this does not leave out .bak names, so backups that count as start
    /// state are compared too.
    /// </summary>
    internal static Dictionary<string, byte[]> Saves(string folder) =>
        Directory.GetFiles(folder).Where(static p => ReplayFile.IsStartStateFile(Path.GetFileName(p)))
            .ToDictionary(static p => Path.GetFileName(p), File.ReadAllBytes);

    [Fact]
    public void ARecordedLevelReplaysToTheSameLinesAndSaves()
    {
        var recorded = Path.Combine(dataDir, "recorded");
        var replayed = Path.Combine(dataDir, "replayed");
        var file = Path.Combine(dataDir, "one.replay");
        // Some progress already there: the start state travels in the file.
        Directory.CreateDirectory(recorded);
        // Written before the recording starts, so the run begins from this save and the replay has
        // to bring it along.
        File.WriteAllText(Path.Combine(recorded, "Data.sav"), "1\n1\n500\n0\n0\n");
        var first = Run("--headless", "--seed", "3", "--autoplay", "1", "--record", file, "--data-dir", recorded);
        Assert.True(first.code == 0, first.errors);
        Assert.Single(Summary(first.lines));

        // The other folder starts with a different save, which the replay replaces.
        Directory.CreateDirectory(replayed);
        File.WriteAllText(Path.Combine(replayed, "Data.sav"), "1\n9\n99999\n0\n0\n");
        File.WriteAllText(Path.Combine(replayed, "TreeData.sav"), "stale");
        var second = Run("--headless", "--replay", file, "--data-dir", replayed);

        Assert.True(second.code == 0, second.errors);
        Assert.Equal(Summary(first.lines), Summary(second.lines));
        var expected = Saves(recorded);
        var actual = Saves(replayed);
        Assert.Equal(expected.Keys.Order(), actual.Keys.Order());
        foreach (var (name, bytes) in expected)
        {
            Assert.True(bytes.AsSpan().SequenceEqual(actual[name]), $"{name} differs after the replay");
        }

        // The data folder kept the level's record too, from the frame the level began.
        var kept = Path.Combine(recorded, ReplayFile.LastLevelName);
        // The kept record has one "set from" line with a frame above zero, as it begins where the
        // level began. The full recording starts with the run and has no such line.
        var from = Assert.Single(File.ReadAllLines(kept), static l => l.StartsWith("set from ", StringComparison.Ordinal));
        Assert.True(int.Parse(from["set from ".Length..], System.Globalization.CultureInfo.InvariantCulture) > 0, from);
        Assert.DoesNotContain(File.ReadAllLines(file), static l => l.StartsWith("set from ", StringComparison.Ordinal));
        var fromKept = Run("--headless", "--replay", kept, "--data-dir", Path.Combine(dataDir, "kept"));
        Assert.True(fromKept.code == 0, fromKept.errors);
        Assert.Equal(Summary(first.lines), Summary(fromKept.lines));
        Assert.False(File.Exists(Path.Combine(dataDir, "kept", ReplayFile.LastLevelName)), "a replay keeps no record of its own");

        // A run that goes another way is named at the first check that differs.
        var altered = File.ReadAllLines(file).ToList();
        var check = altered.FindIndex(static l => l.StartsWith("check 120 ", StringComparison.Ordinal));
        // FindIndex gives -1 when no line fits, so this stops the test before the index is used.
        // Index 0 cannot be a check either, because the format's name stands on the first line.
        Assert.True(check > 0, "the record has a check at frame 120");
        // Only the recorded value is changed and the input stays, so the replay plays as before
        // and must report its own money against 123456.
        altered[check] = System.Text.RegularExpressions.Regex.Replace(altered[check], @"money=-?\d+", "money=123456");
        var alteredPath = Path.Combine(dataDir, "altered.replay");
        File.WriteAllLines(alteredPath, altered);
        var off = Run("--headless", "--replay", alteredPath, "--data-dir", Path.Combine(dataDir, "altered"));
        Assert.Equal(AppMain.BadUsage, off.code);
        Assert.Contains("differs from the record at frame 120: money=", off.errors, StringComparison.Ordinal);
        Assert.Contains("(recorded 123456)", off.errors, StringComparison.Ordinal);

        // Without its input the same file does not reach the same end: the bot only watches.
        var lines = File.ReadAllLines(file).ToList();
        var tape = lines.FindIndex(static l => l.StartsWith("frames ", StringComparison.Ordinal));
        lines.RemoveRange(tape + 2, lines.Count - tape - 3);
        var silent = Path.Combine(dataDir, "silent.replay");
        File.WriteAllLines(silent, lines);
        var third = Run("--headless", "--replay", silent, "--data-dir", Path.Combine(dataDir, "silent"));
        Assert.Empty(Summary(third.lines));
        Assert.Contains("differs from the record", third.errors, StringComparison.Ordinal);
    }

    [Fact]
    public void ALevelEndedOnItsStartCardIsKeptAndReplaysWithoutTheBot()
    {
        // F8 on the start card starts and wins the level between two frames' starts.
        var played = Path.Combine(dataDir, "played");
        var isPressed = false;
        // Called at the start of each frame, but taps only once: on the first frame past 60 that
        // shows the start card. The flag keeps a second F8 from reaching whatever comes next.
        void PressOnStartCard()
        {
            var ui = IronRails.Game.Game.mainUI;
            if (!isPressed && ui != null && ui!.GetCurrentState() == UITYPE.START && InputTape.frame > 60)
            {
                VirtualInput.TapKey(KeyCode.F8);
                isPressed = true;
            }
        }
        // Neither --autoplay nor --record is given, so no summary line is printed, and the file
        // looked for below is the one the data folder keeps by itself.
        var run = Run(() => EngineLoop.OnFrameBegin.AddListener(PressOnStartCard), "--headless", "--frames", "400", "--data-dir", played);
        Assert.True(run.code == 0, run.errors);
        Assert.Empty(Summary(run.lines));

        var kept = Path.Combine(played, ReplayFile.LastLevelName);
        Assert.True(File.Exists(kept), "the level's record is kept");
        var replay = Run("--headless", "--replay", kept, "--data-dir", Path.Combine(dataDir, "watched"));
        Assert.True(replay.code == 0, replay.errors);
        // The replay prints the line that the run itself did not, and bot=none shows that no bot
        // is credited with the win.
        var line = Assert.Single(Summary(replay.lines));
        Assert.Contains("result=win", line, StringComparison.Ordinal);
        Assert.Contains("bot=none", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// The smallest replay these tests need: 20 frames with input given for the first. The extra
    /// text goes in right before the "frames" line, so it has to end with its own line break.
    /// </summary>
    private string WriteReplay(string name, string build, string extra = "")
    {
        var path = Path.Combine(dataDir, name);
        File.WriteAllText(path, $"ironrails-replay 1\nbuild {build}\nseed 5\nscreen 540 1170\nclock 2026-01-01T00:00:00.0000000Z\nset bot expert\n{extra}frames 20\n1 t=0.016666668 p=10,10\nend\n");
        return path;
    }

    [Fact]
    public void AReplayOfAnotherBuildIsRefusedWithTheReasonOrPlayedWithAWarningWhenForced()
    {
        var other = WriteReplay("other.replay", "0.0.1+000000000000");

        var refused = Run("--headless", "--replay", other, "--data-dir", Path.Combine(dataDir, "a"));
        Assert.Equal(AppMain.BadUsage, refused.code);
        Assert.Contains("recorded by build 0.0.1+000000000000", refused.errors, StringComparison.Ordinal);
        Assert.Contains("--force", refused.errors, StringComparison.Ordinal);

        var forced = Run("--headless", "--replay", other, "--force", "--data-dir", Path.Combine(dataDir, "b"));
        Assert.True(forced.code == 0, forced.errors);
        Assert.Contains("warning", forced.errors, StringComparison.Ordinal);

        // The same content under the current build's name must play without --force, which shows
        // that the build line alone caused the refusal above.
        var same = Run("--headless", "--replay", WriteReplay("same.replay", ReplayFile.CurrentBuild()), "--data-dir", Path.Combine(dataDir, "c"));
        Assert.True(same.code == 0, same.errors);
        Assert.DoesNotContain("warning", same.errors, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("nonsense\n", "not a replay file")]
    [InlineData("ironrails-replay 9\n", "format '9'")]
    [InlineData("ironrails-replay 1\nseed 1\nframes 3\n1 p=0,0\n", "cut short")]
    [InlineData("ironrails-replay 1\nfile ../outside.sav AAAA\nframes 1\nend\n", "not a save file's name")]
    [InlineData("ironrails-replay 1\nfile notes.txt AAAA\nframes 1\nend\n", "not a save file's name")]
    [InlineData("ironrails-replay 1\nseed x\nframes 1\nend\n", "line 2")]
    public void ABrokenReplayIsRefusedInOneLine(string text, string reason)
    {
        var path = Path.Combine(dataDir, "broken.replay");
        File.WriteAllText(path, text);
        // With --force a differing build is no ground for refusal, so the reason found must come
        // from the broken text itself.
        var (code, _, errors) = Run("--headless", "--replay", path, "--force", "--data-dir", Path.Combine(dataDir, "d"));
        Assert.Equal(AppMain.BadUsage, code);
        Assert.Contains(reason, errors, StringComparison.Ordinal);
        // Seen from the data folder d, "../outside.sav" would land here in dataDir, so the file's
        // absence shows that the name was refused before anything was written.
        Assert.False(File.Exists(Path.Combine(dataDir, "outside.sav")));
    }

    [Theory]
    [InlineData("--record|/nonexistent-folder/r.replay", "does not exist")]
    [InlineData("--record|a.replay|--replay|b.replay", "cannot be used together")]
    [InlineData("--force", "--force goes with --replay")]
    [InlineData("--replay|b.replay|--autoplay|2", "come from the file")]
    [InlineData("--watch", "--watch goes with --replay, in the window")]
    public void OptionsThatCannotGoTogetherAreRefused(string args, string reason)
    {
        // A bar separates the arguments in the test data: "--replay|b.replay|--autoplay|2" becomes
        // four of them, added after the two options that each case shares.
        var (code, _, errors) = Run(["--headless", "--data-dir", Path.Combine(dataDir, "e"), .. args.Split('|')]);
        Assert.Equal(AppMain.BadUsage, code);
        Assert.Contains(reason, errors, StringComparison.Ordinal);
    }
}
