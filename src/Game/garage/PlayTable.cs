namespace IronRails.Game;

/// <summary>The merge table's board: nine cells of tank IDs ("/TableData.sav").</summary>
public sealed class PlayTable : Component
{
    public const string DataFile = "/TableData.sav";
    public const int CellCount = 9;

    /// <summary>Tank ID per cell, -1 for an empty cell.</summary>
    public static int[] cellTankID = new int[CellCount];
    public static int Version;
    public static int maxTankID;
    public static bool isNeedSave;
    public static bool isDoOnce;
    public static bool isRotateInput;
    public static Vector3 inputOffset;
    public static GameEvent OnTankMerge = new();

    protected override void Awake()
    {
        GamePlay.playTable = this;
        DoOnce();
    }

    public static void DoOnce()
    {
        if (isDoOnce)
        {
            return;
        }
        isDoOnce = true;
        LoadData();
    }

    public static void LoadData()
    {
        if (!SaveFile.Exists(DataFile))
        {
            // A new game: one tank of the first level in the middle cell.
            Array.Fill(cellTankID, -1);
            cellTankID[4] = 0;
            return;
        }
        SaveFile.TryRead(DataFile, reader =>
        {
            if (Game.ReadVersion(reader) != Version)
            {
                Log.Warning($"{DataFile}: another format version; the board starts afresh");
                return;
            }
            var buyLevel = reader.NextInt(1, 10000);
            var buyCount = reader.NextInt(0, int.MaxValue);
            var count = reader.NextInt(0, 10000);
            var cells = (int[])cellTankID.Clone();
            for (var i = 0; i < count && i < CellCount; i++)
            {
                cells[i] = reader.NextInt(-1, 10000);
            }
            BuyTankButtonView.buyTowerLevel = buyLevel;
            BuyTankButtonView.currentTowerBuyCount = buyCount;
            cellTankID = cells;
        });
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
