/*
 * Reads weapon stats from a JSON file into an array indexed by weapon type and answers lookups by
 * id. Get asks the level's weapon manager first and turns to the table when that gives no stats.
 * The table getter loads the file on first use and keeps the result in a static field until
 * ResetStatics or the setter changes it. Load demands that entries stand in enum order, because
 * Get uses the id directly as the array index.
 */
namespace IronRails.Game;

/// <summary>The weapon and tank types; 0 to 15 are also the merge table's tank IDs.</summary>
public enum WEAPONTYPE
{
    M1911 = 0,
    REVOLVER = 1,
    MP5 = 2,
    F1 = 3,
    R870 = 4,
    AK = 5,
    M1A = 6,
    HUNTING_RIFLE = 7,
    M2BROWNING = 8,
    TANK10 = 9,
    TANK11 = 10,
    TANK12 = 11,
    TANK13 = 12,
    TANK14 = 13,
    TANK15 = 14,
    TANK16 = 15,
    LAST = 16,
}

/// <summary>The weapon parameters that are upgraded and shown as bars.</summary>
public enum WEAPON_PARAMETER
{
    DAMAGE = 0,
    FIRE_RATE = 1,
    RELOAD_SPEED = 2,
    CLIP_SIZE = 3,
    AREA = 4,
    HEALTH = 5,
    LAST = 6,
}

/// <summary>Authored stats of one weapon (one tank level).</summary>
public sealed class WeaponBaseParameters
{
    public WEAPONTYPE weaponType;
    public string weaponName = "";
    public Sprite? weaponIco;
    public int health = 100;
    public float damage = 10f;
    public float reloadTime = 3f;
    public float reloadSpeed = 1f;
    public float fireRate = 1f;
    public float areaMultiplier = 1f;
    public int clipSize = 10;
    public int price = 1000;
    public float damagePerLevel = 2f;
    public float fireRatePerLevel = 0.15f;
    public float reloadSpeedPerLevel = 0.1f;
    public int clipSizePerLevel = 1;
}

/// <summary>
/// The base parameters of every weapon, by type, from "weapons.json" in the data folder. The
/// weapon manager of a level scene answers first when there is one.
/// </summary>
public static class WeaponStats
{
    public const string DataFile = "weapons.json";

    /// <summary>
    /// Null means not loaded yet; an empty array counts as loaded, so a read that failed is not
    /// tried again until this is null.
    /// </summary>
    private static WeaponBaseParameters[]? loaded;

    public static WeaponBaseParameters[] table
    {
        get => loaded ??= LoadOrLog();
        set => loaded = value;
    }

    /// <summary>The stats of weapon <paramref name="id"/>, or none past the end.</summary>
    public static WeaponBaseParameters? Get(int id)
    {
        // The manager's method is named by a string, so a rename there has to be repeated here. A
        // result that is null or of another type fails the pattern and leads on to the table.
        if (GamePlay.weaponManager != null && SceneCall.Call(GamePlay.weaponManager, "GetWeaponStats", id) is WeaponBaseParameters fromManager)
        {
            return fromManager;
        }
        var all = table;
        // With 16 entries, ids 0 to 15 find a row, while -1 and 16 give null.
        return id >= 0 && id < all.Length ? all[id] : null;
    }

    private static WeaponBaseParameters[] LoadOrLog()
    {
        try
        {
            return Load(Path.Combine(LevelPresets.dataFolder, DataFile));
        }
        catch (PresetException e)
        {
            Log.Error(e.Message);
            return [];
        }
    }

    public static WeaponBaseParameters[] Load(string filePath)
    {
        var root = PresetReader.Open(filePath);
        var list = root.Array("weapons", true);
        var result = new WeaponBaseParameters[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            var w = list[i];
            var type = w.Enum<WEAPONTYPE>("weaponType");
            // Place and type must agree: MP5 (2) at index 1 throws. A repeated type fails the same
            // way, but a list that ends early passes and just makes a shorter table.
            if ((int)type != i)
            {
                throw w.Error("weaponType", $"is {type}, expected {(WEAPONTYPE)i} at this place");
            }
            result[i] = new WeaponBaseParameters
            {
                weaponType = type,
                weaponName = w.String("weaponName"),
                health = w.Int("health", 1, 100000),
                damage = w.Float("damage"),
                reloadTime = w.Float("reloadTime"),
                reloadSpeed = w.Float("reloadSpeed", 1f),
                fireRate = w.Float("fireRate"),
                areaMultiplier = w.Float("areaMultiplier", 1f),
                clipSize = w.Int("clipSize", 1, 1000),
                price = w.Int("price", 0, int.MaxValue),
                damagePerLevel = w.Float("damagePerLevel", 2f),
                fireRatePerLevel = w.Float("fireRatePerLevel", 0.15f),
                reloadSpeedPerLevel = w.Float("reloadSpeedPerLevel", 0.1f),
                clipSizePerLevel = w.Int("clipSizePerLevel", 1),
            };
        }
        return result;
    }

    public static void ResetStatics() => loaded = null;
}
