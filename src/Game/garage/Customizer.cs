namespace IronRails.Game;

/// <summary>The player's tank and cosmetics choice, and the unlocked patterns and decals ("/CustomizerData.sav").</summary>
public sealed class Customizer : Component
{
    public const string DataFile = "/CustomizerData.sav";
    public const int SlotCount = 20;

    public static int pickedTankID;
    public static int pickedPatternID;
    public static int pickedDecalID;
    public static int[] availablePatternID = new int[SlotCount];
    public static int[] availableDecalID = new int[SlotCount];
    public static bool isDoOnce;
    public static int Version;
    public static bool isNeedSave;

    public int patternPrice = 1000;
    public int decalPrice = 1000;

    protected override void Awake()
    {
        GamePlay.customizer = this;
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
        SaveFile.TryRead(DataFile, reader =>
        {
            if (Game.ReadVersion(reader) != Version)
            {
                Log.Warning($"{DataFile}: another format version; choices start afresh");
                return;
            }
            var tank = reader.NextInt();
            var pattern = reader.NextInt();
            var decal = reader.NextInt();
            var patterns = ReadIds(reader);
            var decals = ReadIds(reader);
            pickedTankID = tank;
            pickedPatternID = pattern;
            pickedDecalID = decal;
            foreach (var id in patterns)
            {
                availablePatternID[id] = 1;
            }
            foreach (var id in decals)
            {
                availableDecalID[id] = 1;
            }
        });
        availablePatternID[0] = 1;
        availablePatternID[1] = 1;
        availableDecalID[0] = 1;
    }

    private static List<int> ReadIds(SaveFileReader reader)
    {
        // A count past the table is outside the format: refuse the file rather than read on.
        var count = Math.Max(0, reader.NextInt(int.MinValue, SlotCount * 4));
        var ids = new List<int>();
        for (var i = 0; i < count; i++)
        {
            var id = reader.NextInt();
            if (id >= 0 && id < SlotCount)
            {
                ids.Add(id);
            }
        }
        return ids;
    }

    public static void SaveData(bool isForce)
    {
        if (!isForce && !isNeedSave)
        {
            return;
        }
        isNeedSave = false;
        var writer = new SaveFileWriter().Line(Version).Line(pickedTankID).Line(pickedPatternID).Line(pickedDecalID);
        WriteIds(writer, availablePatternID);
        WriteIds(writer, availableDecalID);
        SaveFile.Write(DataFile, writer);
    }

    private static void WriteIds(SaveFileWriter writer, int[] available)
    {
        writer.Line(available.Count(static a => a == 1));
        for (var i = 0; i < available.Length; i++)
        {
            if (available[i] == 1)
            {
                writer.Line(i);
            }
        }
    }

    public static bool IsTankAvailable(int id) => id <= PlayTable.maxTankID;

    public static bool IsPatternAvailable(int id) => id >= 0 && id < SlotCount && availablePatternID[id] == 1;

    public static bool IsDecalAvailable(int id) => id >= 0 && id < SlotCount && availableDecalID[id] == 1;

    public static void UnlockPattern(int id)
    {
        if (id >= 0 && id < SlotCount)
        {
            availablePatternID[id] = 1;
            isNeedSave = true;
        }
    }

    public static void UnlockDecal(int id)
    {
        if (id >= 0 && id < SlotCount)
        {
            availableDecalID[id] = 1;
            isNeedSave = true;
        }
    }

    public static void ResetStatics()
    {
        pickedTankID = 0;
        pickedPatternID = 0;
        pickedDecalID = 0;
        availablePatternID = new int[SlotCount];
        availableDecalID = new int[SlotCount];
        isDoOnce = false;
        Version = 0;
        isNeedSave = false;
    }
}
