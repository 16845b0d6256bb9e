/*
 * Follows launch options from their text to their effect in the game. Parse stops at the settings
 * object, which suits checks of defaults and values, while other tests call AppMain.Run headless
 * for a few frames. Since that run happens in the test process, its static state, such as the
 * active scene, LevelRun.player and LoadClock, can be inspected after it returns. Tests that use
 * the authored scenes call RegisterAuthoredScenes before loading or running them.
 */
using IronRails.Content;
using IronRails.Launch;

namespace IronRails.App.Tests;

public class LaunchOptionTests : CoreTest
{
    /// <summary>
    /// Null means the command line was refused. Parser errors are checked first, so Read sees just
    /// a result that parsed cleanly; its out value is dropped because these tests do not look at
    /// it.
    /// </summary>
    private static AppSettings? Parse(params string[] args)
    {
        var options = new AppOptions();
        var parsed = options.CreateCommand().Parse(args);
        return parsed.Errors.Count > 0 ? null : options.Read(parsed, out _);
    }

    [Fact]
    public void AdsAndImmortalOptionsAreRead()
    {
        Assert.Equal(AdsMode.Local, Parse()!.ads);
        Assert.False(Parse()!.immortal);
        Assert.Equal(AdsMode.None, Parse("--ads", "none")!.ads);
        Assert.True(Parse("--immortal")!.immortal);
        Assert.Null(Parse("--ads", "some"));
    }

    [Fact]
    public void AnUnknownAdsModeExitsWithTwo()
    {
        Assert.Equal(AppMain.BadUsage, AppMain.Run(["--ads", "always", "--headless", "--frames", "1", "--data-dir", dataDir]));
    }

    [Fact]
    public void ImmortalIsASettingOfTheBootScene()
    {
        RegisterAuthoredScenes();
        // The setting is placed directly, without a command line, and before the load, because the
        // assertion reads the Init object found in the loaded boot scene.
        LaunchSettings.isImmortal = true;
        SceneManager.LoadScene(BootScene.Name);
        Assert.True(EngineObject.FindObjectOfType<Init>()!.isPlayerImmortal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ImmortalHoldsWhateverTheFirstScene(bool isImmortal)
    {
        // The level is named as the first scene here, so the option has to work without a start in
        // the boot scene.
        Assert.Equal(0, AppMain.Run([.. (isImmortal ? new[] { "--immortal" } : []), "--scene", LevelScene.Name, "--headless", "--frames", "30", "--data-dir", dataDir]));
        var player = LevelRun.player!;
        var before = player.health;
        // The hit is 50 more than the health left. A mortal player must therefore end at exactly 0
        // and not at -50, and an immortal one must keep the health it had.
        player.TakeDamage(before + 50);

        Assert.Equal(isImmortal, player.IsAlive());
        Assert.Equal(isImmortal ? before : 0, player.health);
    }

    [Fact]
    public void AHeadlessRunWithoutAdsStillReachesTheLevel()
    {
        RegisterAuthoredScenes();
        Assert.Equal(0, AppMain.Run(["--ads", "none", "--headless", "--frames", "90", "--data-dir", dataDir]));
        Assert.Equal(LevelScene.Name, SceneManager.GetActiveScene().name);
        Assert.False(AdsMaster.IsAdsReady(ADSENUM.REWARD));
    }

    [Theory]
    [InlineData(new string[0], "expert", null, false)]
    [InlineData(new[] { "--bot", "novice", "--level", "25" }, "novice", 25, false)]
    [InlineData(new[] { "--bot", "casual", "--dev" }, "casual", null, true)]
    public void BotLevelAndDevOptionsAreRead(string[] args, string bot, int? level, bool dev)
    {
        // The row without arguments pins the defaults: the expert bot, no start level and no dev
        // mode. A null level means none was asked for, which differs from level 1.
        var settings = Parse(args)!;
        Assert.Equal(bot, settings.bot);
        Assert.Equal(level, settings.level);
        Assert.Equal(dev, settings.dev);
    }

    [Theory]
    [InlineData("--bot", "pro")]
    [InlineData("--level", "0")]
    [InlineData("--level", "x")]
    [InlineData("--crowd", "0")]
    [InlineData("--crowd", "17")]
    [InlineData("--reload", "0")]
    public void ABadBotOrLevelExitsWithTwo(string option, string value)
    {
        // Several of these values are proper whole numbers, such as 0 for --level or 17 for
        // --crowd, so the rows test the accepted ranges as well as the parsing.
        Assert.Equal(AppMain.BadUsage, AppMain.Run([option, value, "--headless", "--frames", "1", "--data-dir", dataDir]));
    }

    [Fact]
    public void AStartLevelSendsTheRunToTheGarageWithThatLevelsProgress()
    {
        RegisterAuthoredScenes();
        Assert.Equal(0, AppMain.Run(["--level", "12", "--headless", "--frames", "60", "--data-dir", dataDir]));
        Assert.Equal(12, GamePlay.level);
        Assert.Equal("Init_PlayDummy", SceneManager.GetActiveScene().name);
        // The second line of the save holds the level, so this shows that the start level reached
        // the disk and not just GamePlay.level.
        Assert.Equal("12", File.ReadAllLines(Path.Combine(dataDir, "Data.sav"))[1]);
        Assert.Equal(LevelStart.Progress(12).highestTank, PlayTable.maxTankID);
    }

    [Fact]
    public void TheHelpNamesTheNewOptions()
    {
        var output = new StringWriter();
        var previous = Console.Out;
        Console.SetOut(output);
        try
        {
            AppMain.Run(["--help"]);
        }
        finally
        {
            // Restored even if the run throws, as the writer is shared by the whole process.
            Console.SetOut(previous);
        }
        var help = output.ToString();
        foreach (var option in new[] { "--bot", "--level", "--dev", "--crowd", "--reload" })
        {
            Assert.Contains(option, help, StringComparison.Ordinal);
        }
        Assert.Contains("money and tanks", help, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void TheCrowdOptionPlacesTheBenchmarksCrowdThatManyTimes(int crowd)
    {
        RegisterAuthoredScenes();
        Assert.Equal(0, AppMain.Run(["--scene", BenchmarkScene.Name, "--crowd", crowd.ToString(System.Globalization.CultureInfo.InvariantCulture), "--headless", "--frames", "2", "--data-dir", dataDir]));
        var driver = GameObject.Find("Benchmark Driver")!.GetComponent<BenchmarkDriver>()!;
        // The argument true includes inactive enemies, which would otherwise be missing from the
        // count.
        var enemies = driver.crowd!.GetComponentsInChildren<Enemy>(true);
        // Each copy of the crowd adds CrowdSize + TankCount enemies, so a crowd of 3 must hold
        // three times that sum.
        Assert.Equal(crowd * (BenchmarkScene.CrowdSize + BenchmarkScene.TankCount), enemies.Length);
        Assert.Equal(enemies.Length, driver.enemies.Length);
        // Copies stand apart: no two enemies start on the same spot.
        var spots = enemies.Select(e => (MathF.Round(e.transform.position.x, 2), MathF.Round(e.transform.position.z, 2))).Distinct().Count();
        // Spots are compared by x and z rounded to two decimals. Height is left out, so two
        // enemies stacked above each other would count as one spot and fail.
        Assert.Equal(enemies.Length, spots);
    }

    [Fact]
    public void ReloadTimesEachLoadAndTheBootEndsAtTheFirstLevelFrame()
    {
        RegisterAuthoredScenes();
        Assert.Equal(0, AppMain.Run(["--scene", LevelScene.Name, "--reload", "20", "--headless", "--frames", "50", "--data-dir", dataDir]));
        Assert.Equal(LevelScene.Name, SceneManager.GetActiveScene().name);
        // Three loads are expected: the first one, then reloads when the frame counter reaches 20
        // and 40. The next would come at 60, after the run of 50 frames has ended.
        var last = LoadClock.lastLoad!.Value;
        Assert.Equal((LevelScene.Name, 3), (last.scene, last.count));
        Assert.True(last.ms > 0);
        Assert.True(LoadClock.bootMs > 0);
    }
}
