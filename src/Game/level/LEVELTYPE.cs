namespace IronRails.Game;

/// <summary>The kind of the level being played, reported with the level start.</summary>
public enum LEVELTYPE
{
    GENERAL = 0,
    BOSS = 1,
    DRONE = 2,
}
