/*
 * Checks how the tank board and the two buy counters are stored in and restored from the table
 * data file. The tests either plant file text and load it, or set the static fields, save, and
 * read the lines back. Loading happens through PlayTable.DoOnce or by building a TableScene and
 * letting two frames pass. Board and counters are static state, so a test that loads a second time
 * calls ResetProcess first.
 */
namespace IronRails.Game.Tests.Garage;

public sealed class TableFileTests : GarageTest
{
    [Fact]
    public void NewGameHasOneFirstLevelTankInTheMiddleCell()
    {
        var scene = new TableScene();
        Frames(2);

        // The single 0 sits at index 4, the middle of the nine cells; -1 marks an empty cell.
        Assert.Equal([-1, -1, -1, -1, 0, -1, -1, -1, -1], scene.Board());
        Assert.Equal([-1, -1, -1, -1, 0, -1, -1, -1, -1], PlayTable.cellTankID);
        // The shown level is one above the stored id, so id 0 reads "1".
        Assert.Equal("1", scene.table.cells[4].tower!.towerLevelView!.shownText);
        Assert.Equal(1, BuyTankButtonView.buyTowerLevel);
        Assert.Equal(0, BuyTankButtonView.currentTowerBuyCount);
        Assert.Equal(0, scene.table.tankView!.ID);
    }

    [Fact]
    public void AnotherVersionGivesNineFirstLevelTanksAndDefaultCounters()
    {
        // The first line is the version. With 1 instead of 0, the stored 4, 3 and the cells of 5
        // are all dropped in favour of defaults.
        WriteData(PlayTable.DataFile, "1\n4\n3\n9\n5\n5\n5\n5\n5\n5\n5\n5\n5\n");
        var scene = new TableScene();
        Frames(2);

        Assert.All(scene.Board(), id => Assert.Equal(0, id));
        Assert.Equal(1, BuyTankButtonView.buyTowerLevel);
        Assert.Equal(0, BuyTankButtonView.currentTowerBuyCount);
    }

    [Fact]
    public void BoardAndCountersRoundTripInTheirLineOrder()
    {
        PlayTable.DoOnce();
        PlayTable.cellTankID = [3, -1, 1, -1, 0, 7, -1, -1, 15];
        BuyTankButtonView.buyTowerLevel = 4;
        BuyTankButtonView.currentTowerBuyCount = 5;
        PlayTable.SaveData(true);

        // Line order is version, buy level, buy count, number of cells, then the cells from index
        // 0 to 8.
        Assert.Equal(["0", "4", "5", "9", "3", "-1", "1", "-1", "0", "7", "-1", "-1", "15"], DataLines(PlayTable.DataFile));

        // Without the reset, the static values set above could satisfy the checks without the file
        // being read.
        ResetProcess();
        PlayTable.DoOnce();
        Assert.Equal([3, -1, 1, -1, 0, 7, -1, -1, 15], PlayTable.cellTankID);
        Assert.Equal(4, BuyTankButtonView.buyTowerLevel);
        Assert.Equal(5, BuyTankButtonView.currentTowerBuyCount);
    }

    [Fact]
    public void FewerCellLinesLeaveTheRestAsFirstLevelTanks()
    {
        // The cell count of 3 covers -1, 4, -1; the other six cells become 0, not -1.
        WriteData(PlayTable.DataFile, "0\n2\n1\n3\n-1\n4\n-1\n");
        PlayTable.DoOnce();

        Assert.Equal([-1, 4, -1, 0, 0, 0, 0, 0, 0], PlayTable.cellTankID);
        Assert.Equal(2, BuyTankButtonView.buyTowerLevel);
    }

    [Fact]
    public void CellLinesBeyondNineAreNotRead()
    {
        // The count says 11, but the tenth and eleventh cells, 9 and "broken", must neither land
        // on the board nor spoil the load.
        WriteData(PlayTable.DataFile, "0\n1\n0\n11\n1\n1\n1\n1\n1\n1\n1\n1\n1\n9\nbroken\n");
        PlayTable.DoOnce();

        Assert.All(PlayTable.cellTankID, id => Assert.Equal(1, id));
    }

    // A bad value costs only itself (a bad cell is emptied); a file that cannot be used at all
    // starts like a new game. Either way the file as it was is kept beside it.
    [Theory]
    [InlineData("0\n2\n0\n9\n2\nx\n3\n3\n3\n3\n3\n3\n3\n", "2,-1,3,3,3,3,3,3,3", 2)]
    [InlineData("0\n0\n0\n9\n1\n-1\n-1\n-1\n-1\n-1\n-1\n-1\n-1\n", "1,-1,-1,-1,-1,-1,-1,-1,-1", 1)]
    [InlineData("0\n3\n0\n9\n99\n-7\n2\n2\n-1\n-1\n-1\n-1\n-1\n", "-1,-1,2,2,-1,-1,-1,-1,-1", 3)]
    [InlineData("0\n2\n0\n-9\n1\n1\n1\n1\n1\n1\n1\n1\n1\n", "1,1,1,1,1,1,1,1,1", 2)]
    [InlineData("", "-1,-1,-1,-1,0,-1,-1,-1,-1", 1)]
    [InlineData("0\n", "-1,-1,-1,-1,0,-1,-1,-1,-1", 1)]
    [InlineData("zero\n4\n", "-1,-1,-1,-1,0,-1,-1,-1,-1", 1)]
    public void ADamagedFileKeepsWhatIsGoodAndIsKeptAside(string text, string board, int buyLevel)
    {
        // Traced through the rows: "x", 99 and -7 each become -1 while their neighbours stay, a
        // buy level of 0 becomes 1, and a cell count of -9 does not stop the nine cells from being
        // read.
        WriteData(PlayTable.DataFile, text);
        var scene = new TableScene();
        Frames(2);

        Assert.Equal(board, string.Join(",", scene.Board()));
        Assert.Equal(buyLevel, BuyTankButtonView.buyTowerLevel);
        var bad = Assert.Single(Directory.GetFiles(dataDir, "TableData.sav.bad-*"));
        Assert.Equal(text, File.ReadAllText(bad));
    }

    [Fact]
    public void ADamagedFileFallsBackToTheLastGoodCopy()
    {
        PlayTable.DoOnce();
        PlayTable.cellTankID = [3, -1, 1, -1, 0, 7, -1, -1, 15];
        PlayTable.SaveData(true);
        // Only the main file is overwritten, so the board expected below has to come from the copy
        // kept by the earlier save.
        File.WriteAllText(DataPath(PlayTable.DataFile), "0\n1\n0\n9\nbroken\n");

        ResetProcess();
        PlayTable.DoOnce();
        Assert.Equal([3, -1, 1, -1, 0, 7, -1, -1, 15], PlayTable.cellTankID);
        Assert.Single(Directory.GetFiles(dataDir, "TableData.sav.bad-*"));
        // The repaired board is written back at the next save.
        Assert.True(PlayTable.isNeedSave);
    }

    [Fact]
    public void SaveWritesOnlyWhenForcedOrDirty()
    {
        PlayTable.DoOnce();
        // Nothing has changed since loading, so an unforced save must not even create the file.
        PlayTable.SaveData(false);
        Assert.False(File.Exists(DataPath(PlayTable.DataFile)));

        PlayTable.isNeedSave = true;
        PlayTable.SaveData(false);
        Assert.True(File.Exists(DataPath(PlayTable.DataFile)));
        Assert.False(PlayTable.isNeedSave);
    }
}
