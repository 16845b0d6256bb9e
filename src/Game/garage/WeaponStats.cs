namespace IronRails.Game;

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

/// <summary>
/// The base stats the garage shows for each tank: the level's weapon manager answers first
/// when there is one, else the weapons table.
/// </summary>
public static class WeaponStats
{
    private static WeaponBaseParameters[]? overridden;

    /// <summary>The stats of the sixteen tank levels (the drone slot is no tank); tests may set their own.</summary>
    public static WeaponBaseParameters[] table
    {
        get => overridden ?? Array.ConvertAll(WeaponTable.entries[..(int)WEAPONTYPE.LAST], static e => e.stats);
        set => overridden = value;
    }

    /// <summary>The stats of weapon <paramref name="id"/>, or none past the end.</summary>
    public static WeaponBaseParameters? Get(int id)
    {
        var fromManager = GamePlay.weaponManager != null ? GamePlay.weaponManager!.GetWeaponStats(id) : null;
        if (fromManager is not null)
        {
            return fromManager;
        }
        var all = table;
        return id >= 0 && id < all.Length ? all[id] : null;
    }

    public static void ResetStatics() => overridden = null;
}
