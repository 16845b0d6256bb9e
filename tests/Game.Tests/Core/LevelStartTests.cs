/*
 * Checks the made-up progress that goes with starting at a given level: money, merge table,
 * strongest tank and buy level. The first test compares the figures over several levels; the
 * second applies a start level over an existing save through Game.DoOnce and expects it to survive
 * a restart.
 */
namespace IronRails.Game.Tests.Core;

public class LevelStartTests : CoreTest
{
    [Fact]
    public void LevelOneIsAFreshStartAndLaterLevelsBringMoneyAndStrongerTanks()
    {
        var first = LevelStart.Progress(1);
        Assert.Equal(0, first.money);
        // -1 marks an empty cell; a fresh start has the weakest tank, 0, in the middle of the
        // nine.
        Assert.Equal([-1, -1, -1, -1, 0, -1, -1, -1, -1], first.cells);
        Assert.Equal(1, first.buyLevel);

        // Level 2: the first win's money, unspent (the garage before level 2 is the player's own).
        Assert.Equal(LevelReward.LevelOneWinMoney, LevelStart.Progress(2).money);

        var previous = first;
        foreach (var level in new[] { 5, 10, 25, 50 })
        {
            var p = LevelStart.Progress(level);
            Assert.True(p.highestTank >= previous.highestTank, $"level {level}: tank {p.highestTank} after {previous.highestTank}");
            Assert.True(p.buyLevel >= previous.buyLevel, $"level {level}");
            // The ceiling grows with the level and the buy level: at level 10 with buy level 1 it
            // is 900 + 500 + 750 + 250 = 2400 plus TypicalExtraMoney.
            Assert.InRange(p.money, 0, 900 + 50 * level + LevelStart.TypicalExtraMoney + 750 * p.buyLevel + 250);
            Assert.All(p.cells, c => Assert.InRange(c, -1, (int)WEAPONTYPE.LAST - 1));
            previous = p;
        }
        // The loop accepts equal values from one step to the next, so this demands real growth
        // between levels 5 and 25.
        Assert.True(LevelStart.Progress(25).highestTank > LevelStart.Progress(5).highestTank);
    }

    [Fact]
    public void AStartLevelOverridesTheSaveAndIsStoredForTheNextRun()
    {
        // The save holds level 3 and 500 money, so values left over from it would differ from
        // those expected for level 25.
        WriteData(Game.DataFile, "1\n3\n500\n0\n13\n" + string.Concat(Enumerable.Repeat("0\n", 13)));
        LaunchSettings.startLevel = 25;
        Game.DoOnce();

        var expected = LevelStart.Progress(25);
        Assert.Equal(25, GamePlay.level);
        Assert.Equal(expected.money, GamePlay.globalMoney);
        Assert.Equal(expected.cells, PlayTable.cellTankID);
        Assert.Equal(expected.highestTank, Customizer.pickedTankID);
        Assert.Equal("Init_PlayDummy", Game.GetCurrentLevelName());

        // The test gives no start level this time, so the same values have to come from what the
        // first run stored.
        Restart();
        Game.DoOnce();
        Assert.Equal(25, GamePlay.level);
        Assert.Equal(expected.cells, PlayTable.cellTankID);
        Assert.Equal(expected.highestTank, Customizer.pickedTankID);
    }
}
