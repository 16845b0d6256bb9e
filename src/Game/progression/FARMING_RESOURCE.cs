/*
 * Values run from 0 without gaps, so LAST equals the number of resources before it and must stay
 * at the end.
 */
namespace IronRails.Game;

/// <summary>The farming resources; indexes <see cref="GamePlay.resourceVault"/>.</summary>
public enum FARMING_RESOURCE
{
    MONEY = 0,
    FOOD = 1,
    TOOL = 2,
    FUEL = 3,
    WOOD = 4,
    WOOD_2 = 5,
    WOOD_3 = 6,
    ELECTRONICS = 7,
    ELECTRONICS_2 = 8,
    ELECTRONICS_3 = 9,
    MEDICAMENT = 10,
    MEDICAMENT_2 = 11,
    MEDICAMENT_3 = 12,
    LAST = 13,
}
