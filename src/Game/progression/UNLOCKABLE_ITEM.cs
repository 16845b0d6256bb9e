/*
 * Numbers the unlockable items from 0 upward without gaps, so LAST, at 21, equals the count of the
 * real items before it.
 */
namespace IronRails.Game;

/// <summary>The items of the unlockable tree.</summary>
public enum UNLOCKABLE_ITEM
{
    REVOLVER = 0,
    MP5 = 1,
    F1 = 2,
    R870 = 3,
    AK = 4,
    M1A = 5,
    HUNTING_RIFLE = 6,
    CAR = 7,
    HELICOPTER = 8,
    HOSPITAL = 9,
    SHOP = 10,
    OTHER = 11,
    UZI = 12,
    P90 = 13,
    AUG = 14,
    THOMPSON = 15,
    PPSh = 16,
    HAND_MACHINEGUN = 17,
    GRENADE_SKILL = 18,
    DRONE_SKILL = 19,
    KNIFE_SKILL = 20,
    LAST = 21,
}
