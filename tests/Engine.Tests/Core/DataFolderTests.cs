/*
 * Checks where the data folder lies, how opening it completes a save that was cut short and locks
 * it, and how the log file is rotated. The path test passes in its own environment lookup, so the
 * process's real variables play no part. The other two work on real files under dataDir. Dispose
 * releases the folder after each test, since an opened one stays held until then.
 */
namespace IronRails.Engine.Tests.Core;

public class DataFolderTests : EngineTest
{
    public override void Dispose()
    {
        // Runs before the base class disposes, so the lock is let go first. It also runs after
        // tests that opened nothing.
        DataFolder.Release();
        base.Dispose();
    }

    // XDG rules: an absolute XDG_DATA_HOME wins; a relative or empty one is ignored; a home
    // that is unset, relative or missing leaves no folder (the message names --data-dir).
    [Theory]
    [InlineData("/data/xdg", "/tmp", "/data/xdg/ironrails")]
    [InlineData("relative/xdg", "/tmp", "/tmp/.local/share/ironrails")]
    [InlineData("", "/tmp", "/tmp/.local/share/ironrails")]
    [InlineData(null, "/tmp", "/tmp/.local/share/ironrails")]
    [InlineData(null, "/no/such/home", null)]
    [InlineData(null, "home", null)]
    [InlineData(null, "", null)]
    [InlineData("", null, null)]
    public void TheDefaultFolderFollowsTheXdgRules(string? xdg, string? home, string? expected)
    {
        // On other systems the rows pass without checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null };
        if (expected is null)
        {
            var e = Assert.Throws<DataFolderException>(() => DataFolder.DefaultPath(Env));
            Assert.Contains("--data-dir", e.Message, StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal(expected, DataFolder.DefaultPath(Env));
        }
    }

    [Fact]
    public void OpeningFinishesAnInterruptedSaveAndASecondOpenerIsRefused()
    {
        var dir = Path.Combine(dataDir, "game");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, ".Data.sav.77-deadbeef.tmp"), "1\n5\n");
        // The journal pairs the final name with the staged file, split by a tab. Opening must move
        // the staged text to Data.sav and leave neither dotted file behind.
        File.WriteAllText(Path.Combine(dir, ".commit-77-deadbeef.journal"), "Data.sav\t.Data.sav.77-deadbeef.tmp\n");
        DataFolder.Open(dir);
        Assert.Equal("1\n5\n", File.ReadAllText(Path.Combine(dir, "Data.sav")));
        Assert.Empty(Directory.GetFiles(dir, ".*"));

        // Another process would open its own handle; a second stream stands for it.
        var e = Assert.Throws<IOException>(() => new FileStream(Path.Combine(dir, DataFolder.LockFileName), FileMode.Open, FileAccess.ReadWrite, FileShare.None).Dispose());
        Assert.NotNull(e);
    }

    [Fact]
    public void TheLogMovesAsideAtItsSizeLimitKeepingOneOlderFile()
    {
        var path = Path.Combine(dataDir, "log.txt");
        File.WriteAllText(path + ".1", "oldest");
        // Exactly at the limit, so the next write must move this file to .1, over the one already
        // there.
        File.WriteAllBytes(path, new byte[Log.RotateBytes]);
        Log.isFileEnabled = true;
        try
        {
            Log.Info("after the limit");
            // Closed before the files are read, so the line has reached the disk.
            Log.Close();
        }
        finally
        {
            // The switch is static, so it is put back even when a check fails.
            Log.isFileEnabled = false;
        }
        // The full size shows that .1 is now the former log and no longer "oldest".
        Assert.Equal(Log.RotateBytes, new FileInfo(path + ".1").Length);
        Assert.Contains("after the limit", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.Equal(["log.txt", "log.txt.1"], Directory.GetFiles(dataDir).Select(Path.GetFileName).Order());
    }
}
