namespace IronRails.Game;

/// <summary>
/// The weapon and tank types. 0 to 15 index the weapon manager's weapons and equal the merge
/// table's tank ID (tank level n uses n - 1); LAST is the drone weapon's slot.
/// </summary>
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
