namespace IronRails.Game;

/// <summary>Which hit-box of an enemy received a hit.</summary>
public enum ENEMYPARTTYPE
{
    BODY = 0,
    HEAD = 1,
    HAND = 2,
    LEG = 3,
}
