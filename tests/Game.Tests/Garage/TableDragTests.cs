/*
 * Checks the table through the pointer, from a press on a tank to the release, with screen points
 * worked out from the cells. A held tank follows the pointer from cell to cell: it moves into an
 * empty cell at once, merges with an equal tank, and returns to its place from a cell it cannot
 * enter. Started sets the board, lets the animations end and clears the save flag last, so a
 * raised flag afterwards belongs to the drag. Tests that look at a drag halfway send the pointer
 * events themselves and run frames in between.
 */
namespace IronRails.Game.Tests.Garage;

/// <summary>Dragging with the pointer, as a player does: press on a tank, move, release.</summary>
public sealed class TableDragTests : GarageTest
{
    private static TableScene Started(params int[] board)
    {
        var scene = new TableScene();
        Frames(2);
        scene.SetBoard(board);
        // 0.3 seconds for the new tanks to finish appearing, so positions and scales are at rest
        // before the press.
        Frames(30, 0.01f);
        PlayTable.isNeedSave = false;
        return scene;
    }

    /// <summary>
    /// The result lands in the target cell, 4, and the cell the drag began in is left empty. The
    /// highlights must be gone too, since the merge destroys the pair they were lit for.
    /// </summary>
    [Fact]
    public void DroppingATankOnAnEqualOneMergesItIntoTheTargetCell()
    {
        var scene = Started(-1, -1, -1, 2, 2);
        var merges = 0;
        PlayTable.OnTankMerge.AddListener(() => merges++);

        Steps.Drag(scene.CellOnScreen(3), scene.CellOnScreen(4));

        Assert.Equal([-1, -1, -1, -1, 3, -1, -1, -1, -1], scene.Board());
        Assert.Equal(1, merges);
        Assert.Equal(3, PlayTable.maxTankID);
        Assert.Equal(3, scene.table.tankView!.ID);
        Assert.True(PlayTable.isNeedSave);
        Assert.All(scene.table.cells, c => Assert.False(c.isHighlight));
        Assert.Equal(scene.Board(), PlayTable.cellTankID);
    }

    /// <summary>
    /// The cell of the held tank lights up along with its match in cell 2; cell 4 holds another
    /// kind and stays dark.
    /// </summary>
    [Fact]
    public void HoldingATankLightsUpTheCellsOfItsKind()
    {
        var scene = Started(1, -1, 1, -1, 2);
        VirtualInput.PointerDown(scene.CellOnScreen(0));
        Frames(2);

        Assert.True(scene.table.cells[0].isHighlight);
        Assert.True(scene.table.cells[2].isHighlight);
        Assert.False(scene.table.cells[4].isHighlight);
        Assert.Equal(TableCell.HighlightColor, scene.table.cells[2].meshMaterial!.color);
        Assert.True(scene.table.cells[0].tower!.isPicked);

        VirtualInput.PointerUp();
        Frames(2);
        Assert.All(scene.table.cells, c => Assert.Equal(TableCell.NormalColor, c.meshMaterial!.color));
    }

    [Fact]
    public void MovingToAnEmptyCellIsAtOnceAndDoesNotDirtyTheFile()
    {
        var scene = Started(-1, -1, -1, -1, 0);
        var tank = scene.table.cells[4].tower!;
        // A point 400 pixels to the right of cell 5, away from the table.
        var offTable = scene.CellOnScreen(5) + new Vector2(400f, 0f);

        VirtualInput.PointerDown(scene.CellOnScreen(4));
        Frames(2);
        VirtualInput.PointerMove(scene.CellOnScreen(5));
        Frames(2);
        // The tank belongs to cell 5 before the release, and the static IDs already say so.
        Assert.Equal(tank, scene.table.cells[5].tower);
        Assert.Equal(5, Array.IndexOf(PlayTable.cellTankID, 0));

        VirtualInput.PointerMove(offTable);
        Frames(2);
        VirtualInput.PointerUp();
        Frames(2);

        // Let go outside the table, the tank rests in the last cell it entered. A mere move does
        // not raise the save flag.
        Assert.Equal(TableScene.CellPosition(5), tank.transform.position);
        Assert.False(PlayTable.isNeedSave);
    }

    /// <summary>
    /// 1 and 2 are different kinds. 15 and 15 are equal, but 15 is the last of the 16 templates, so
    /// there is no next tank to make.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(15, 15)]
    public void DroppingOnAnotherKindOrOnTwoTopTanksChangesNothing(int dragged, int target)
    {
        var scene = Started(-1, -1, -1, dragged, target);

        Steps.Drag(scene.CellOnScreen(3), scene.CellOnScreen(4));

        Assert.Equal(dragged, scene.table.GetCellTankID(3));
        Assert.Equal(target, scene.table.GetCellTankID(4));
        Assert.False(PlayTable.isNeedSave);
        Assert.Equal(TableScene.CellPosition(3), scene.table.cells[3].tower!.transform.position);
    }

    /// <summary>
    /// The merge happens while the pointer is over cell 4, before the release. Moving on to cell 5
    /// must not drag the new tank along, so it stays in cell 4 with ID 1.
    /// </summary>
    [Fact]
    public void AMergeEndsTheDrag()
    {
        var scene = Started(-1, -1, -1, 0, 0);

        VirtualInput.PointerDown(scene.CellOnScreen(3));
        Frames(2);
        VirtualInput.PointerMove(scene.CellOnScreen(4));
        Frames(2);
        VirtualInput.PointerMove(scene.CellOnScreen(5));
        Frames(2);
        VirtualInput.PointerUp();
        Frames(2);

        Assert.Equal(1, scene.table.GetCellTankID(4));
        Assert.Equal(-1, scene.table.GetCellTankID(5));
    }

    [Fact]
    public void APointerPlayerFindsTheMergePairAndItsScreenPoints()
    {
        var scene = Started(15, 2, -1, 15, -1, 2, 0);

        Assert.True(scene.table.FindMergePair(out var from, out var to));
        // The two 15s in cells 0 and 3 are passed over as top tanks. The 2s in cells 1 and 5 form
        // the pair, dragged from the later cell to the earlier one.
        Assert.Equal((5, 1), (from, to));
        // Cells 2, 4, 7 and 8; the last two were not given to Started and so are empty.
        Assert.Equal(4, scene.table.FreeCellCount());

        Steps.Drag(scene.CellOnScreen(from), scene.CellOnScreen(to));
        Assert.Equal(3, scene.table.GetCellTankID(1));
        // After the merge the board holds 15, 3, 15 and 0, and the only equal tanks left are the
        // top ones.
        Assert.False(scene.table.FindMergePair(out _, out _));
    }

    /// <summary>
    /// Without the blocker this drag would merge the two tanks into an ID 1 in cell 4, so two
    /// unchanged zeros show that the press was ignored.
    /// </summary>
    [Fact]
    public void NoDragStartsWhileTheAdvertisementBlockerIsUp()
    {
        var scene = Started(-1, -1, -1, 0, 0);
        scene.mainUI.ShowDummy();

        Steps.Drag(scene.CellOnScreen(3), scene.CellOnScreen(4));

        Assert.Equal(0, scene.table.GetCellTankID(3));
        Assert.Equal(0, scene.table.GetCellTankID(4));
    }
}
