/*
 * Covers how saves and preferences reach the disk and what is read back after damage, a failed
 * write or a crash. Save files hold one value per line and are read in the order they were
 * written; several files can be written as one event that is committed together. Preferences live
 * in a JSON file with a backup. Tests simulate a restart by calling ResetStatics or
 * SaveTransaction.Recover, then look at the files in dataDir. Hooks that inject failures are
 * static, so they are cleared in finally blocks.
 */
namespace IronRails.Engine.Tests.Core;

public class StorageTests : EngineTest
{
    [Fact]
    public void MissingBlankAndWhiteSpaceLinesReadAsZero()
    {
        var r = new SaveFileReader("Data.sav", "1\n5\n\n   \n-7\n");
        // The text has five lines, so the last two reads run past the end and give 0, just as the
        // blank lines do.
        Assert.Equal([1, 5, 0, 0, -7, 0, 0], Enumerable.Range(0, 7).Select(_ => r.NextInt()).ToArray());
    }

    /// <summary>
    /// The second value is the bad line, counted from 1. A fraction is not an integer, and
    /// 99999999999 exceeds the int limit of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("1\nabc\n", 2)]
    [InlineData("1\n2.5\n", 2)]
    [InlineData("x", 1)]
    [InlineData("1\n99999999999\n", 2)]
    public void CorruptLineNamesFileAndLineAndKeepsDefaults(string text, int badLine)
    {
        File.WriteAllText(Path.Combine(dataDir, "Data.sav"), text);
        var warnings = new List<string>();
        Log.OnMessage.AddListener(m => warnings.Add(m.message));
        var applied = -1;
        var ok = SaveFile.TryRead("/Data.sav", r =>
        {
            var a = r.NextInt();
            var b = r.NextInt();
            // Values are applied only after both reads succeed, so a bad line leaves the default
            // of -1 alone. Callbacks passed to TryRead should keep this order.
            applied = a + b;
        });
        Assert.False(ok);
        Assert.Equal(-1, applied);
        Assert.Contains(warnings, w => w.Contains($"Data.sav line {badLine}", StringComparison.Ordinal));
    }

    [Fact]
    public void RangeCheckedCountRejectsOutOfRange()
    {
        var r = new SaveFileReader("Data.sav", "40\n");
        Assert.Throws<SaveFileFormatException>(() => r.NextInt(0, 13));
    }

    [Fact]
    public void WriterRoundTripsThroughReader()
    {
        SaveFile.Write("/Test.sav", new SaveFileWriter().Line(1).Line(-42).Line(true).Line(false));
        // The exact text matters: line feeds on each platform, and booleans spelled True and
        // False.
        Assert.Equal("1\n-42\nTrue\nFalse\n", File.ReadAllText(Path.Combine(dataDir, "Test.sav")));
        Assert.True(SaveFile.TryRead("/Test.sav", r =>
        {
            Assert.Equal(1, r.NextInt());
            Assert.Equal(-42, r.NextInt());
            Assert.True(r.NextBool());
            Assert.False(r.NextBool());
        }));
    }

    [Fact]
    public void SaveInterruptedBeforeRenameKeepsTheOldFile()
    {
        var path = Path.Combine(dataDir, "Data.sav");
        SaveFile.Write("/Data.sav", new SaveFileWriter().Line(1).Line(7));
        // The hook throws just before the new text would replace the file, standing in for a power
        // loss at that moment.
        AtomicFile.beforeRename = _ => throw new IOException("power cut");
        try
        {
            Assert.Throws<IOException>(() => AtomicFile.WriteAllText(path, "1\n8\n"));
        }
        finally
        {
            // The hook is static; left in place, it would break later writes.
            AtomicFile.beforeRename = null;
        }
        Assert.Equal("1\n7\n", File.ReadAllText(path));
    }

    [Theory]
    [InlineData("../escape.sav")]
    [InlineData("/sub/dir.sav")]
    [InlineData("")]
    public void SaveFileNamesCannotLeaveTheDataFolder(string name)
    {
        // A leading slash is accepted elsewhere, as in "/Data.sav", but parent folders, subfolders
        // and an empty name are refused.
        Assert.Throws<ArgumentException>(() => SaveFile.PathOf(name));
    }

    [Fact]
    public void PreferencesPersistAcrossReloads()
    {
        PlayerPrefs.SetInt("LootBoxOpenCount", 3);
        PlayerPrefs.SetFloat("volume", 0.25f);
        PlayerPrefs.SetString("RateUsDate", "2026-12-23");
        PlayerPrefs.SetBool("SoundOn", false);
        PlayerPrefs.Save();
        // Drops the values held in memory, so the reads below must come from the file.
        PlayerPrefs.ResetStatics();
        Assert.Equal(3, PlayerPrefs.GetInt("LootBoxOpenCount"));
        Assert.Equal(0.25f, PlayerPrefs.GetFloat("volume"));
        Assert.Equal("2026-12-23", PlayerPrefs.GetString("RateUsDate"));
        // The fallback is the opposite of the stored value, so falling back by mistake would be
        // noticed.
        Assert.False(PlayerPrefs.GetBool("SoundOn", true));
        Assert.True(PlayerPrefs.GetBool("missing", true));
        Assert.Equal(5, PlayerPrefs.GetInt("missing", 5));
        PlayerPrefs.DeleteKey("LootBoxOpenCount");
        Assert.False(PlayerPrefs.HasKey("LootBoxOpenCount"));
    }

    [Fact]
    public void GarbagePreferencesFileStartsEmpty()
    {
        File.WriteAllText(Path.Combine(dataDir, "prefs.json"), "{not json");
        Assert.Equal(0, PlayerPrefs.GetInt("x"));
    }

    [Fact]
    public void APreferenceChangeReachesTheFileAfterAFrameWithoutAnExplicitSave()
    {
        PlayerPrefs.SetFloat("AimSensitivity", 1.5f);
        // No Save call is made here: finishing one frame is enough to write a changed preference.
        Frames(1);
        Assert.Contains("AimSensitivity", File.ReadAllText(Path.Combine(dataDir, "prefs.json")), StringComparison.Ordinal);
        PlayerPrefs.ResetStatics();
        Assert.Equal(1.5f, PlayerPrefs.GetFloat("AimSensitivity"));
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void DamagedPreferencesAreKeptAsideAndTheBackupIsRead(string damage)
    {
        PlayerPrefs.SetInt("WindowWidth", 720);
        PlayerPrefs.Save();
        var path = Path.Combine(dataDir, "prefs.json");
        File.WriteAllText(path, damage);
        PlayerPrefs.ResetStatics();
        // The main file is unreadable, so 720 comes from the backup, which a single Save must
        // already have produced.
        Assert.Equal(720, PlayerPrefs.GetInt("WindowWidth"));
        var bad = Assert.Single(Directory.GetFiles(dataDir, "prefs.json.bad-*"));
        // The damaged file is moved aside with its content untouched, and the notice checked next
        // tells the player.
        Assert.Equal(damage, File.ReadAllText(bad));
        Assert.NotNull(Notice.Current());
    }

    [Fact]
    public void AValueOfTheWrongKindCostsOnlyThatKey()
    {
        File.WriteAllText(Path.Combine(dataDir, "prefs.json"), """{"WindowWidth": "wide", "WindowHeight": 900, "SoundOn": 1}""");
        // A string where a number is wanted gives the caller's fallback, while the valid height
        // beside it is still read.
        Assert.Equal(540, PlayerPrefs.GetInt("WindowWidth", 540));
        Assert.Equal(900, PlayerPrefs.GetInt("WindowHeight"));
        Assert.True(PlayerPrefs.GetBool("SoundOn", true));
        // The file itself is valid JSON, so one unsuitable value must not have it set aside as
        // damaged.
        Assert.Empty(Directory.GetFiles(dataDir, "prefs.json.bad-*"));
    }

    private static readonly string[] EventFiles = ["Data.sav", "TableData.sav", "CustomizerData.sav"];

    private void WriteEvent(string text)
    {
        // The writes belong to one event, which is committed when the using block ends.
        using (SaveFile.BeginEvent())
        {
            foreach (var name in EventFiles)
            {
                SaveFile.WriteText("/" + name, $"{text} {name}\n");
            }
        }
    }

    // A crash at each step of an event's commit, then a restart: the files are all of the old
    // event or all of the new one, and no temporary file is left.
    [Theory]
    [InlineData("staged", "old")]
    [InlineData("journal", "new")]
    [InlineData("renamed:Data.sav", "new")]
    [InlineData("renamed:TableData.sav.bak", "new")]
    public void ACrashBetweenTheFilesOfOneEventLeavesAConsistentSet(string crashAt, string expected)
    {
        WriteEvent("old");
        // The commit reports each step by name; throwing at the chosen one stops it there, as a
        // killed process would.
        SaveTransaction.crashPoint = step =>
        {
            if (step == crashAt)
            {
                throw new InvalidOperationException("killed");
            }
        };
        try
        {
            Assert.Throws<InvalidOperationException>(() => WriteEvent("new"));
        }
        finally
        {
            SaveTransaction.crashPoint = null;
            // A restarted process would have no memory of the event, so the static state is
            // dropped before recovery.
            SaveFile.ResetStatics();
        }

        // Recovery decides by the journal: staged files without one are discarded and the old set
        // stays, while with one the remaining renames are completed. A crash at "renamed:Data.sav"
        // therefore still ends with all three files new.
        SaveTransaction.Recover(dataDir);
        foreach (var name in EventFiles)
        {
            Assert.Equal($"{expected} {name}\n", File.ReadAllText(Path.Combine(dataDir, name)));
            // Each backup holds the same event as its main file, not the one before it.
            Assert.Equal($"{expected} {name}\n", File.ReadAllText(Path.Combine(dataDir, name + ".bak")));
        }
        // The pattern matches names that begin with a dot, which the working files use.
        Assert.Empty(Directory.GetFiles(dataDir, ".*"));
    }

    [Fact]
    public void TemporaryNamesAreUniqueAndLeftoversAreSweptAtStart()
    {
        var path = Path.Combine(dataDir, "Data.sav");
        var first = AtomicFile.WriteTemp(path, "a");
        var second = AtomicFile.WriteTemp(path, "b");
        Assert.NotEqual(first, second);
        File.WriteAllText(Path.Combine(dataDir, ".Data.sav.tmp"), "from an older build");

        SaveTransaction.Recover(dataDir);
        // Neither temporary text was renamed into place, so even Data.sav must not exist.
        Assert.Empty(Directory.GetFiles(dataDir));
    }

    [Fact]
    public void AFailedSaveIsToldOnceAndTriedAgainAtTheNextSave()
    {
        var blocked = Path.Combine(dataDir, "Data.sav.bak");
        // A folder sitting at the backup's path makes the save fail without any hook.
        Directory.CreateDirectory(blocked);
        SaveFile.WriteText("/Data.sav", "1\n2\n");
        Assert.True(SaveFile.isFailing);
        Assert.Contains("cannot be saved", Notice.Current(), StringComparison.Ordinal);
        // Clearing the first notice lets the next check prove that a further save during the same
        // trouble does not raise another.
        Notice.ResetStatics();
        SaveFile.WriteText("/TableData.sav", "0\n");
        Assert.Null(Notice.Current());

        Directory.Delete(blocked);
        SaveFile.WriteText("/TableData.sav", "0\n1\n");
        Assert.False(SaveFile.isFailing);
        // Only TableData.sav was written after the obstacle went, so the text of the failed save
        // must have been kept and retried along with it.
        Assert.Equal("1\n2\n", File.ReadAllText(Path.Combine(dataDir, "Data.sav")));
    }
}
