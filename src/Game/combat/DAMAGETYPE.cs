namespace IronRails.Game;

/// <summary>What kind of hit a damage record is.</summary>
public enum DAMAGETYPE
{
    BULLET = 0,
    EXPLOSION = 1,

    /// <summary>Switches gravity off on the receiving body for a while.</summary>
    NOGRAVITY = 2,
}
