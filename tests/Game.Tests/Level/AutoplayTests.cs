/*
 * Runs the whole application headless in-process with the autoplay bot and judges it by exit code,
 * printed result line and save file. Run captures the console while AppMain.Run plays, then hands
 * back the code and the trimmed lines. Level, path and seed are passed through static fields set
 * before the run.
 */
using IronRails.App;
using IronRails.Content.Levels;

namespace IronRails.Game.Tests.Level;

/// <summary>The bot rides the authored level headless, through the player's input only.</summary>
public class AutoplayTests : LevelTest
{
    private static (int code, string[] lines) Run(params string[] args)
    {
        var output = new StringWriter();
        var previous = Console.Out;
        // Console.Out is shared by the process, so the finally block puts the old writer back even
        // if the run throws.
        Console.SetOut(output);
        try
        {
            var code = AppMain.Run(args);
            return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        }
        finally
        {
            Console.SetOut(previous);
        }
    }

    [Fact]
    public void FreshInstallRidesTheFirstLevelToAWinAndSavesLevelTwo()
    {
        var (code, lines) = Run("--headless", "--data-dir", dataDir, "--autoplay", "1");

        Assert.Equal(0, code);
        var line = Assert.Single(lines, l => l.StartsWith("autoplay:", StringComparison.Ordinal));
        Assert.StartsWith("autoplay: level=1 scene=Play_TankGreen result=win time=", line);
        Assert.Matches(@"kills=\d+ headshots=\d+ money=\d+$", line);
        // Index 1 is the second line of the save, which holds the level to play next.
        Assert.Equal("2", File.ReadAllLines(Path.Combine(dataDir, "Data.sav"))[1]);
    }

    [Theory]
    [InlineData(TankGreenLevel.BridgePath, 2, 202)]
    [InlineData(TankGreenLevel.BridgePath, 20, 5)]
    [InlineData(TankGreenLevel.BridgePath, 30, 77)]
    [InlineData(TankGreenLevel.RidgePath, 7, 707)]
    public void EveryPathOfTheLevelIsWonByTheBot(string pathName, int level, int seed)
    {
        // The level is not among the arguments, so the level in the result line shows that this
        // static value reached the ride.
        GamePlay.level = level;
        WorldMap.levelPathName = pathName;
        WorldMap.levelSeed = seed;
        var (code, lines) = Run("--headless", "--data-dir", dataDir, "--scene", "Play_TankGreen", "--autoplay", "1", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture));

        Assert.Equal(0, code);
        Assert.Contains(lines, l => l.StartsWith($"autoplay: level={level} scene=Play_TankGreen result=win", StringComparison.Ordinal));
    }

    [Fact]
    public void AutoplayNeedsAtLeastOneLevel()
    {
        // Zero levels is rejected as bad usage rather than treated as an empty, successful run.
        Assert.Equal(AppMain.BadUsage, AppMain.Run(["--headless", "--autoplay", "0"]));
    }
}
