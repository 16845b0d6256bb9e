namespace IronRails.Game;

/// <summary>
/// The player's choice of tank, pattern and decal and the unlocked cosmetics
/// ("/CustomizerData.sav"); on the cosmetics screen, the thumbnails, the entries and the
/// rotatable preview tank.
/// </summary>
public sealed partial class Customizer : Component
{
    public const string DataFile = "/CustomizerData.sav";
    public const int SlotCount = 20;

    public int patternPrice = 1000;
    public int decalPrice = 1000;
    public Transform? tankPoint;
    public GameObject? cosmeticNotification;
    public Transform? patternViewHolder;
    public Transform? decalViewHolder;
    public TankPatternView? tankPatternView;
    public TankDecalView? tankDecalView;
    public CustomizerLibrary library = new();
    public TankPickView[] tankPickViews = [];
    public List<TankPatternView> patternViewList = new();
    public List<TankDecalView> decalViewList = new();
    public Tower? viewTank;

    /// <summary>The library used where the scene has no customizer (a level dressing the player's tank).</summary>
    public static CustomizerLibrary sharedLibrary = new();

    public static int pickedTankID;
    public static int pickedPatternID;
    public static int pickedDecalID;
    public static int[] availablePatternID = new int[SlotCount];
    public static int[] availableDecalID = new int[SlotCount];
    public static bool isDoOnce;
    public static int Version;
    public static bool isNeedSave;

    protected override void Awake()
    {
        GamePlay.customizer = this;
        DoOnce();
    }

    protected override void Start() => Init();

    // ---- file ----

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
        var outcome = SaveFile.Load(DataFile, Version, reader =>
        {
            var tank = reader.ReadInt(0, (int)WEAPONTYPE.LAST - 1, 0);
            var pattern = reader.ReadInt(0, SlotCount - 1, 0);
            var decal = reader.ReadInt(0, SlotCount - 1, 0);
            var patterns = ReadIds(reader);
            // A list whose count cannot be read leaves no way to find the next one.
            var decals = patterns is null ? null : ReadIds(reader);
            return () =>
            {
                pickedTankID = tank;
                pickedPatternID = pattern;
                pickedDecalID = decal;
                foreach (var id in patterns ?? [])
                {
                    availablePatternID[id] = 1;
                }
                foreach (var id in decals ?? [])
                {
                    availableDecalID[id] = 1;
                }
            };
        });
        isNeedSave = outcome is SaveLoadOutcome.Repaired or SaveLoadOutcome.Restored;
        availablePatternID[0] = 1;
        availablePatternID[1] = 1;
        availableDecalID[0] = 1;
    }

    /// <summary>A count and that many IDs; null when the count is not one this file can hold.</summary>
    private static List<int>? ReadIds(SaveFileReader reader)
    {
        // A negative count reads as none; more IDs than slots is not this format.
        var count = reader.ReadInt(int.MinValue, SlotCount, int.MinValue);
        if (count == int.MinValue)
        {
            return null;
        }
        var ids = new List<int>(Math.Max(0, count));
        for (var i = 0; i < count; i++)
        {
            var id = reader.ReadInt(int.MinValue, int.MaxValue, -1);
            if (id >= 0 && id < SlotCount)
            {
                ids.Add(id);
            }
            else if (id != -1)
            {
                reader.Problem($"{id} is not a cosmetic ID (0..{SlotCount - 1})");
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

    // ---- availability ----

    public static bool IsTankAvailable(int ID) => ID <= PlayTable.maxTankID;

    /// <summary>
    /// The tank to ride: the player's pick while the table has reached it (and a weapon slot
    /// holds it), else the best tank on the table, so a bad stored ID never rides an unarmed tank.
    /// </summary>
    public static int ValidatePickedTank(int tankCount = int.MaxValue)
    {
        var best = Math.Clamp(PlayTable.GetBestTankID(), 0, Math.Max(0, tankCount - 1));
        if (pickedTankID >= 0 && pickedTankID <= best)
        {
            return pickedTankID;
        }
        Log.Warning($"Tank {pickedTankID} is not on the table; riding tank {best}");
        pickedTankID = best;
        isNeedSave = true;
        return pickedTankID;
    }

    public static bool IsPatternAvailable(int ID) => ID >= 0 && ID < SlotCount && availablePatternID[ID] == 1;

    public static bool IsDecalAvailable(int ID) => ID >= 0 && ID < SlotCount && availableDecalID[ID] == 1;

    public static void UnlockPattern(int ID)
    {
        if (ID >= 0 && ID < SlotCount)
        {
            availablePatternID[ID] = 1;
            isNeedSave = true;
        }
    }

    public static void UnlockDecal(int ID)
    {
        if (ID >= 0 && ID < SlotCount)
        {
            availableDecalID[ID] = 1;
            isNeedSave = true;
        }
    }

    /// <summary>The library of the scene's customizer, else the shared one.</summary>
    public static CustomizerLibrary Library => GamePlay.customizer != null ? GamePlay.customizer!.library : sharedLibrary;

    /// <summary>A random pattern still locked, or -1 when all are unlocked.</summary>
    public static int GetRandomLockedPatternID()
    {
        var locked = new List<int>();
        for (var i = 0; i < Library.patterns.Length; i++)
        {
            if (!IsPatternAvailable(i))
            {
                locked.Add(i);
            }
        }
        return locked.Count == 0 ? -1 : locked[Random.Range(0, locked.Count)];
    }

    /// <summary>A random locked decal; with none left, any decal but the first.</summary>
    public static int GetRandomLockedDecalID()
    {
        var count = Library.decals.Length;
        var locked = new List<int>();
        for (var i = 0; i < count; i++)
        {
            if (!IsDecalAvailable(i))
            {
                locked.Add(i);
            }
        }
        if (locked.Count == 0)
        {
            return Random.Range(1, count);
        }
        return locked[Random.Range(0, locked.Count)];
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
        sharedLibrary = new CustomizerLibrary();
    }
}
