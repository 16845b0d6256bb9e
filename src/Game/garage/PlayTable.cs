using System.Collections;

namespace IronRails.Game;

/// <summary>
/// The merge table: nine cells, each empty or holding one tank. Tanks are bought into free
/// cells, dragged between cells and merged two-of-a-kind into the next tank level. The board
/// lives in statics so that it outlives the meta scene, and is stored in "/TableData.sav".
/// </summary>
public sealed partial class PlayTable : Component
{
    public const string DataFile = "/TableData.sav";
    public const int CellCount = 9;
    public const string CellLayer = "Cell";
    private const float RayLength = 100f;

    // Labels the scene may place near the table; this component does not drive them.
    public Component? coinsText;
    public Component? priceText;
    public Component? levelText;

    /// <summary>Where the display tank stands.</summary>
    public Transform? spawnPoint;
    public float tankScale = 3f;

    /// <summary>The cells in save order (at most nine).</summary>
    public TableCell[] cells = [];

    /// <summary>The template of each tank ID; <c>tower[i].ID == i</c>.</summary>
    public Tower[] tower = [];

    public List<TableCell> freeCells = new();
    public TableCell? pickCell;
    public TableCell? currentCell;
    public int layerMask;
    public Tower? tankView;
    public Vector3 lastHitPoint;
    public Vector3 pickOffset;
    public Vector3 lastTouchPosition;

    /// <summary>Tank ID per cell, -1 for an empty cell.</summary>
    public static int[] cellTankID = new int[CellCount];
    public static int Version;

    /// <summary>The highest tank ID ever on the table in this process; never goes down.</summary>
    public static int maxTankID;
    public static bool isNeedSave;
    public static bool isDoOnce;
    public static bool isRotateInput;
    public static Vector3 inputOffset;
    public static GameEvent OnTankMerge = new();

    private Routine? smoothRoutine;

    protected override void Awake()
    {
        GamePlay.playTable = this;
        layerMask = LayerMask.GetMask(CellLayer);
        DoOnce();
    }

    protected override void Start()
    {
        for (var i = 0; i < cells.Length && i < CellCount; i++)
        {
            if (cellTankID[i] >= 0)
            {
                InsertTowerInCell(cells[i], cellTankID[i]);
            }
        }
        // Loading the board is not a merge: the tank the player chose stays the ridden one.
        UpdateMaxTank(true);
    }

    // ---- board file ----

    public static void DoOnce()
    {
        if (isDoOnce)
        {
            return;
        }
        isDoOnce = true;
        LoadData();
    }

    /// <summary>Tank IDs a stored cell may hold: one per weapon type.</summary>
    public const int MaxStoredTankID = (int)WEAPONTYPE.LAST - 1;

    /// <summary>A buy level past this would make the price overflow; no player gets near it.</summary>
    public const int MaxBuyLevel = 1_000_000;

    public static void LoadData()
    {
        var outcome = SaveFile.Load(DataFile, Version, reader =>
        {
            var buyLevel = reader.ReadInt(1, MaxBuyLevel, 1);
            var buyCount = reader.ReadInt(0, int.MaxValue, 0);
            var count = reader.ReadInt(0, int.MaxValue, CellCount);
            var board = (int[])cellTankID.Clone();
            for (var i = 0; i < count && i < CellCount; i++)
            {
                // A bad cell loses its tank, not the board.
                board[i] = reader.ReadInt(-1, MaxStoredTankID, -1);
            }
            return () =>
            {
                BuyTankButtonView.buyTowerLevel = buyLevel;
                BuyTankButtonView.currentTowerBuyCount = buyCount;
                cellTankID = board;
            };
        });
        switch (outcome)
        {
            case SaveLoadOutcome.Missing or SaveLoadOutcome.Reset:
                NewBoard();
                isNeedSave = outcome == SaveLoadOutcome.Reset;
                break;
            case SaveLoadOutcome.OtherVersion:
                // The stored board is not read; the cells keep their start value (tanks of ID 0).
                isNeedSave = true;
                break;
            case SaveLoadOutcome.Repaired or SaveLoadOutcome.Restored:
                isNeedSave = true;
                break;
        }
    }

    private static void NewBoard()
    {
        Array.Fill(cellTankID, -1);
        cellTankID[4] = 0;
    }

    public static void SaveData(bool isForce)
    {
        if (!isForce && !isNeedSave)
        {
            return;
        }
        isNeedSave = false;
        var writer = new SaveFileWriter()
            .Line(Version)
            .Line(BuyTankButtonView.buyTowerLevel)
            .Line(BuyTankButtonView.currentTowerBuyCount)
            .Line(cellTankID.Length);
        foreach (var id in cellTankID)
        {
            writer.Line(id);
        }
        SaveFile.Write(DataFile, writer);
    }

    // ---- tanks on the board ----

    /// <summary>The template of tank <paramref name="ID"/>, or none past the last one.</summary>
    public Tower? GetTank(int ID) => ID >= 0 && ID < tower.Length ? tower[ID] : null;

    public Tower? InsertTowerInCell(TableCell cell, int id)
    {
        if (cell.tower != null)
        {
            Log.Warning("--- Cell Not Empty! ---");
            return null;
        }
        if (tower.Length == 0)
        {
            Log.Warning("PlayTable has no tank templates");
            return null;
        }
        var template = tower[Math.Clamp(id, 0, tower.Length - 1)];
        var copy = Instantiate(template, cell.transform.position, Quaternion.identity);
        copy.ShowLevel();
        DressCellTank(copy);
        cell.tower = copy;
        return copy;
    }

    public void UpdateMaxTank() => UpdateMaxTank(false);

    /// <summary>A new highest tank (not one found on loading the board) becomes the ridden one; otherwise the pick stays.</summary>
    private void UpdateMaxTank(bool isLoad)
    {
        var before = maxTankID;
        foreach (var cell in cells)
        {
            if (cell.tower != null)
            {
                maxTankID = Math.Max(maxTankID, cell.tower.ID);
            }
        }
        var ride = !isLoad && maxTankID > before ? maxTankID : Customizer.ValidatePickedTank(tower.Length);
        CreateViewTank(ride, false);
    }

    /// <summary>The highest tank reached, counting the stored board before any table scene has started.</summary>
    public static int GetBestTankID()
    {
        var best = maxTankID;
        foreach (var id in cellTankID)
        {
            best = Math.Max(best, id);
        }
        return best;
    }

    /// <summary>The display tank beside the table; a new one becomes the ridden tank.</summary>
    public void CreateViewTank(int ID, bool isForce)
    {
        if (tankView != null)
        {
            if (tankView.ID == ID && !isForce)
            {
                return;
            }
            Destroy(tankView.gameObject);
            tankView = null;
        }
        var template = GetTank(ID);
        if (template == null || spawnPoint == null)
        {
            return;
        }
        tankView = Instantiate(template, spawnPoint.position, Quaternion.identity);
        tankView.transform.localScale *= tankScale;
        // The material lookup reads the ridden tank, so it is set first.
        Customizer.pickedTankID = ID;
        DressTank(tankView);
        if (GamePlay.tankStatsPanel != null && GamePlay.tankStatsPanel is TankStatsPanel stats)
        {
            stats.SetStats(WeaponStats.Get(ID));
        }
    }

    /// <summary>Puts the display tank back to the tank chosen on the cosmetics screen.</summary>
    public void CreatePickedTank() => CreateViewTank(Customizer.pickedTankID, true);

    private static void DressTank(Tower t) => DressTankLook(t);

    static partial void DressTankLook(Tower t);

    /// <summary>A table tank wears the chosen pattern in its own tank's material, so the table shows the paint too.</summary>
    private static void DressCellTank(Tower t) => DressCellTankLook(t);

    static partial void DressCellTankLook(Tower t);

    public int FindAllFreeCell()
    {
        freeCells.Clear();
        foreach (var cell in cells)
        {
            if (cell.tower == null)
            {
                freeCells.Add(cell);
            }
        }
        return freeCells.Count;
    }

    public bool AddTowerInFreeCell(int tankID)
    {
        var count = FindAllFreeCell();
        if (count == 0)
        {
            return false;
        }
        var index = IsGuideRunning() ? 0 : Random.Range(0, count);
        InsertTowerInCell(freeCells[index], tankID);
        return true;
    }

    private static bool IsGuideRunning() => GamePlay.tutorialGuide.Present()?.IsNowGuide() ?? false;

    /// <summary>The first tank in cell order lower than <paramref name="ID"/>, else <paramref name="ID"/>.</summary>
    public int LowerTankInCells(int ID)
    {
        foreach (var cell in cells)
        {
            if (cell.tower != null && cell.tower.ID < ID)
            {
                return cell.tower.ID;
            }
        }
        return ID;
    }

    /// <summary>The buy button: with money if it covers the price, else for a rewarded advertisement.</summary>
    public void BuyTower()
    {
        if (BuyTankButtonView.IsCanBuy())
        {
            var id = LowerTankInCells(BuyTankButtonView.buyTowerLevel - 1);
            if (AddTowerInFreeCell(id))
            {
                BuyTankButtonView.Buy();
                UpdateTankID();
                isNeedSave = true;
                AnalyticsMaster.BuyTankEvent(id);
            }
            return;
        }
        if (FindAllFreeCell() == 0)
        {
            return;
        }
        MainUI.SetDummy(true);
        AdsMaster.ShowReward(gameObject, AdsBuyTower, HideDummy, "BuyTankAds");
    }

    private static void HideDummy() => MainUI.SetDummy(false);

    public void AdsBuyTower(bool isSuccess)
    {
        HideDummy();
        if (!isSuccess || this == null)
        {
            return;
        }
        var id = LowerTankInCells(BuyTankButtonView.buyTowerLevel - 1);
        if (AddTowerInFreeCell(id))
        {
            BuyTankButtonView.AdsBuy();
            UpdateTankID();
            isNeedSave = true;
        }
    }

    public void UpdateTankID()
    {
        for (var i = 0; i < cells.Length && i < CellCount; i++)
        {
            cellTankID[i] = cells[i].tower != null ? cells[i].tower!.ID : -1;
        }
    }

    // ---- dragging ----

    /// <summary>The cell under a screen point (a ray on the "Cell" layer); remembers the hit point.</summary>
    public TableCell? CellUnderMouse(Vector3 screenPosition)
    {
        TableCell? found = null;
        RayCell(screenPosition, ref found);
        return found;
    }

    partial void RayCell(Vector3 screenPosition, ref TableCell? found);

    /// <summary>Primary pointer went down at a screen position.</summary>
    public void PressAt(Vector3 screenPosition)
    {
        pickCell = CellUnderMouse(screenPosition);
        if (pickCell != null && pickCell.tower != null)
        {
            pickCell.tower.SetIsPicked(true);
            HighlightSimilarCells(pickCell.tower.ID, true);
            pickOffset = lastHitPoint;
        }
    }

    /// <summary>Primary pointer held at a screen position.</summary>
    public void HoldAt(Vector3 screenPosition)
    {
        if (pickCell == null || pickCell.tower == null)
        {
            return;
        }
        currentCell = CellUnderMouse(screenPosition);
        var picked = pickCell.tower;
        var move = lastHitPoint - pickOffset;
        picked.transform.position += new Vector3(move.x, 0f, move.z);
        pickOffset = lastHitPoint;
        if (currentCell == null || currentCell == pickCell)
        {
            return;
        }
        if (currentCell.tower == null)
        {
            MoveTower(pickCell, currentCell);
            pickCell = currentCell;
        }
        else if (currentCell.tower.ID == picked.ID && picked.ID < tower.Length - 1)
        {
            MergeTowers(currentCell, pickCell);
            ClearCellHighlight();
        }
    }

    /// <summary>Primary pointer released.</summary>
    public void Release()
    {
        if (pickCell != null && pickCell.tower != null)
        {
            pickCell.tower.SetIsPicked(false);
            ClearCellHighlight();
            UpdateTankID();
        }
        pickCell = null;
        currentCell = null;
    }

    public void MoveTower(TableCell from, TableCell to)
    {
        var moved = from.tower!;
        to.tower = moved;
        moved.MoveTo(to.transform.position, false);
        from.tower = null;
        from.Highlight(false);
        to.Highlight(true);
        UpdateTankID();
    }

    /// <summary>Merges the dragged tank (<paramref name="second"/>) into <paramref name="main"/>.</summary>
    public void MergeTowers(TableCell main, TableCell second)
    {
        if (main.tower == null || second.tower == null || main.tower.ID >= tower.Length)
        {
            return;
        }
        var newID = second.tower.ID + 1;
        AnalyticsMaster.MergeTankEvent(newID);
        Destroy(main.tower.gameObject);
        main.tower = null;
        InsertTowerInCell(main, newID);
        Destroy(second.tower.gameObject);
        second.tower = null;
        pickCell = null;
        currentCell = null;
        UpdateMaxTank();
        UpdateTankID();
        isNeedSave = true;
        OnTankMerge.Invoke();
    }

    public void HighlightSimilarCells(int ID, bool mode)
    {
        foreach (var cell in cells)
        {
            if (cell.tower != null && cell.tower.ID == ID)
            {
                cell.Highlight(mode);
            }
        }
    }

    public void ClearCellHighlight()
    {
        foreach (var cell in cells)
        {
            cell.Highlight(false);
        }
    }

    // ---- preview rotation on the cosmetics screen ----

    public void RotatePress(Vector3 pointer, bool isOverUi)
    {
        if (isOverUi)
        {
            return;
        }
        isRotateInput = true;
        lastTouchPosition = pointer;
    }

    public void RotateHold(Vector3 pointer, float screenWidth)
    {
        if (!isRotateInput)
        {
            return;
        }
        inputOffset += (lastTouchPosition - pointer) * 180f / Math.Max(1f, screenWidth);
        lastTouchPosition = pointer;
        SetPreviewRotation();
    }

    public void RotateRelease()
    {
        if (!isRotateInput)
        {
            return;
        }
        isRotateInput = false;
        StopRoutine(smoothRoutine);
        smoothRoutine = StartRoutine(SmoothDownOffset());
    }

    private IEnumerator SmoothDownOffset()
    {
        for (var i = 0; i < 10; i++)
        {
            if (isRotateInput)
            {
                yield break;
            }
            inputOffset = Vector3.Lerp(inputOffset, Vector3.zero, i / 10f);
            SetPreviewRotation();
            yield return Wait.Seconds(0.02f);
        }
    }

    private static void SetPreviewRotation()
    {
        if (GamePlay.customizer != null)
        {
            GamePlay.customizer.SetTankRotation(inputOffset);
        }
    }

    public static void ResetStatics()
    {
        cellTankID = new int[CellCount];
        Version = 0;
        maxTankID = 0;
        isNeedSave = false;
        isDoOnce = false;
        isRotateInput = false;
        inputOffset = Vector3.zero;
        OnTankMerge = new GameEvent();
    }
}
