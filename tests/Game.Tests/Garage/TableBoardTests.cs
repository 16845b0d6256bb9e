/*
 * Checks the rules of the merge table by calling its methods directly, without a pointer. Tests
 * set a board of tank IDs, with -1 for an empty cell, then buy, merge or start the table and
 * compare the cells with the static state kept beside them: the saved IDs, the highest tank
 * reached, the picked tank and the flag that asks for a save. That static state outlives a scene,
 * so some tests fill it before building one, to play a return to the garage. The last tests cover
 * how a single tank appears, lifts and comes to rest.
 */
namespace IronRails.Game.Tests.Garage;

public sealed class TableBoardTests : GarageTest
{
    private static TableScene Started()
    {
        var scene = new TableScene();
        // The table needs these frames to start; a fresh one then holds a single tank of ID 0, in
        // cell 4.
        Frames(2);
        return scene;
    }

    /// <summary>
    /// The method takes the level less one. For level 3 it gets 2: the 3 in cell 0 is too high, and
    /// the 1 in cell 2 is taken although cell 5 holds a lower 0. Cell order decides, not the lowest
    /// ID.
    /// </summary>
    [Theory]
    [InlineData(5, 3)]
    [InlineData(1, 0)]
    [InlineData(3, 1)]
    public void BoughtTankIsTheFirstLowerTankInCellOrder(int buyLevel, int expected)
    {
        var scene = Started();
        scene.SetBoard(3, -1, 1, -1, -1, 0);

        Assert.Equal(expected, scene.table.LowerTankInCells(buyLevel - 1));
    }

    /// <summary>
    /// No tank on this board is low enough to be found, so the answer is ID 0, the first level.
    /// </summary>
    [Fact]
    public void AtBuyLevelOneTheBoughtTankIsFirstLevelWhateverTheBoard()
    {
        var scene = Started();
        scene.SetBoard(9, 12, -1, 4);

        Assert.Equal(0, scene.table.LowerTankInCells(0));
    }

    [Fact]
    public void MoneyBuyPlacesATankPaysAndMarksTheFile()
    {
        var scene = Started();
        // Exactly the price at buy level 1, so the money ends at 0. The bought tank joins the
        // starting one, which makes two of ID 0.
        GamePlay.globalMoney = 1000;

        scene.table.BuyTower();

        Assert.Equal(2, scene.Board().Count(id => id == 0));
        Assert.Equal(0, GamePlay.globalMoney);
        Assert.Equal(1, BuyTankButtonView.currentTowerBuyCount);
        Assert.True(PlayTable.isNeedSave);
        Assert.Equal(scene.Board(), PlayTable.cellTankID);
    }

    [Fact]
    public void BuyingWithAFullBoardDoesNothing()
    {
        var scene = Started();
        scene.SetBoard(0, 1, 2, 3, 4, 5, 6, 7, 8);
        // Cleared after the board is set up, so a true value at the end could come only from
        // BuyTower.
        PlayTable.isNeedSave = false;
        GamePlay.globalMoney = 5000;

        scene.table.BuyTower();

        Assert.Equal(5000, GamePlay.globalMoney);
        Assert.Equal(0, BuyTankButtonView.currentTowerBuyCount);
        Assert.False(PlayTable.isNeedSave);
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 8], scene.Board());
    }

    [Fact]
    public void MergingTwoEqualTanksMakesTheNextOneAndANewDisplayTank()
    {
        var scene = Started();
        scene.SetBoard(2, -1, -1, -1, -1, 2);
        var merged = 0;
        PlayTable.OnTankMerge.AddListener(() => merged++);
        PlayTable.isNeedSave = false;

        // The first cell keeps the result and the second is emptied: 2 and 2 become a 3 in cell 0,
        // and cell 5 goes to -1.
        scene.table.MergeTowers(scene.table.cells[0], scene.table.cells[5]);
        Frames(1);

        Assert.Equal([3, -1, -1, -1, -1, -1, -1, -1, -1], scene.Board());
        Assert.Equal(3, PlayTable.maxTankID);
        Assert.Equal(3, scene.table.tankView!.ID);
        Assert.Equal(3, Customizer.pickedTankID);
        Assert.Equal(1, merged);
        Assert.True(PlayTable.isNeedSave);
        Assert.Equal(scene.Board(), PlayTable.cellTankID);
    }

    /// <summary>
    /// The stored highest may lag behind the board: with 0 stored and a 5 on the table, the 5 has
    /// to count already at the start, or the first merge below would pass for a record.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void TheRiddenTankStaysThePlayersChoiceUntilAMergeMakesANewHighest(int highestBefore)
    {
        // Back from a level (or the first visit of the process): the board and the pick as they were left.
        PlayTable.isDoOnce = true;
        PlayTable.cellTankID = [5, 2, 0, 0, 5, -1, -1, -1, -1];
        PlayTable.maxTankID = highestBefore;
        Customizer.pickedTankID = 2;
        var scene = Started();
        Assert.Equal(2, Customizer.pickedTankID);
        Assert.Equal(2, scene.table.tankView!.ID);

        // Two tanks of ID 0 make a 1, which is below the 5 on the board, so the pick stays at 2.
        scene.table.MergeTowers(scene.table.cells[2], scene.table.cells[3]);
        Assert.Equal(2, Customizer.pickedTankID);
        Assert.Equal(2, scene.table.tankView!.ID);

        // Two tanks of ID 5 make a 6, a new highest, and both the pick and the display tank move
        // to it.
        scene.table.MergeTowers(scene.table.cells[0], scene.table.cells[4]);
        Assert.Equal(6, Customizer.pickedTankID);
        Assert.Equal(6, scene.table.tankView!.ID);
    }

    /// <summary>
    /// 40 and -3 lie outside the 16 templates. 6 has a template but is above the best tank on this
    /// table, 5, so it is refused as well.
    /// </summary>
    [Theory]
    [InlineData(40)]
    [InlineData(-3)]
    [InlineData(6)]
    public void AChoiceOutOfRangeFallsBackToTheBestTankOnTheTable(int stored)
    {
        PlayTable.isDoOnce = true;
        PlayTable.cellTankID = [1, 5, 3, -1, -1, -1, -1, -1, -1];
        Customizer.pickedTankID = stored;
        Assert.Equal(5, Customizer.ValidatePickedTank());

        // Set again so that the table start also meets a bad value, whatever the direct call left
        // behind.
        Customizer.pickedTankID = stored;
        var scene = Started();
        Assert.Equal(5, Customizer.pickedTankID);
        Assert.Equal(5, scene.table.tankView!.ID);
    }

    /// <summary>
    /// The best tank may leave the board, but the maximum stays at 6. Availability follows that
    /// maximum and includes it: 6 is available, 7 is not.
    /// </summary>
    [Fact]
    public void HighestTankNeverGoesDown()
    {
        var scene = Started();
        scene.SetBoard(6);
        scene.table.UpdateMaxTank();
        scene.SetBoard(1);
        scene.table.UpdateMaxTank();

        Assert.Equal(6, PlayTable.maxTankID);
        Assert.True(Customizer.IsTankAvailable(6));
        Assert.False(Customizer.IsTankAvailable(7));
    }

    [Fact]
    public void NewTankPlaysItsAppearAnimationAndEndsAtItsScale()
    {
        var scene = Started();
        var tank = scene.table.InsertTowerInCell(scene.table.cells[0], 1)!;
        // A very short frame catches the tank while it is still growing; 40 more of 0.01 seconds
        // bring it to full scale.
        Frames(1, 0.005f);
        Assert.True(tank.transform.localScale.x < 0.9f);

        Frames(40, 0.01f);
        Assert.Equal(1f, tank.transform.localScale.x, 4);
    }

    [Fact]
    public void PickingLiftsAndReleasingRestsOnTheBasePosition()
    {
        var scene = Started();
        var tank = scene.table.cells[4].tower!;
        // The appear animation also changes the scale, so it has to be over before the scale is
        // checked.
        Frames(30, 0.01f);

        tank.SetIsPicked(true);
        Assert.Equal(TableScene.CellPosition(4) + tank.height, tank.transform.position);
        Assert.Equal(1.2f, tank.transform.localScale.y, 4);

        // Moved while still lifted: the release must drop the tank onto the new base position,
        // without the height and back at scale 1.
        tank.MoveTo(TableScene.CellPosition(0), false);
        tank.SetIsPicked(false);
        Assert.Equal(TableScene.CellPosition(0), tank.transform.position);
        Assert.Equal(1f, tank.transform.localScale.y, 4);
    }
}
