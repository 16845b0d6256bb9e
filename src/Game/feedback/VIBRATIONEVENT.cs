namespace IronRails.Game;

/// <summary>The kinds of vibration the game asks for.</summary>
public enum VIBRATIONEVENT
{
    LOW = 0,
    MEDIUM = 1,
    HIGH = 2,
    EXPLOSION = 3,
    DAMAGE_PLAYER = 4,
}
