namespace IronRails.Game;

/// <summary>What a vehicle is doing.</summary>
public enum CarState
{
    IDLE = 0,
    DRIVE = 1,
    DEAD = 2,
}
