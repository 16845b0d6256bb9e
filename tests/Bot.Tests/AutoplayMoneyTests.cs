/*
 * Plays one autoplay level in process from a save holding 500 coins, captures the console report,
 * and checks its money field twice: against the growth of the saved balance, and against the
 * level's pay plus a bonus for each headshot. The save has to be written before the run, which
 * starts from it and updates it.
 */
using IronRails.Launch;

namespace IronRails.Bot.Tests;

public class AutoplayMoneyTests : RewardTest
{
    [Fact]
    public void TheBotsMoneyIsWhatTheLevelAddedToTheBalance()
    {
        Directory.CreateDirectory(dataDir);
        // The third line is the balance, read back below as index 2: a final 650 must be reported
        // as money=150.
        File.WriteAllText(Path.Combine(dataDir, "Data.sav"), "1\n1\n500\n0\n0\n");
        var output = new StringWriter();
        var previous = Console.Out;
        Console.SetOut(output);
        int code;
        try
        {
            code = AppMain.Run(["--headless", "--data-dir", dataDir, "--autoplay", "1"]);
        }
        finally
        {
            Console.SetOut(previous);
        }

        Assert.Equal(0, code);
        var line = Assert.Single(output.ToString().Split('\n'), l => l.StartsWith("autoplay:", StringComparison.Ordinal));
        var printed = int.Parse(System.Text.RegularExpressions.Regex.Match(line, @"money=(-?\d+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        var saved = int.Parse(File.ReadAllLines(Path.Combine(dataDir, "Data.sav"))[2], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(saved - 500, printed);
        // The first level's pay and five a headshot.
        var headshots = int.Parse(System.Text.RegularExpressions.Regex.Match(line, @"headshots=(\d+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(headshots > 0, line);
        Assert.Equal(LevelReward.LevelOneWinMoney + headshots * LevelReward.HeadshotMoney, printed);
    }
}
