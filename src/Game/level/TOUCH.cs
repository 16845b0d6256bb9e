namespace IronRails.Game;

/// <summary>The gesture a <see cref="CustomInput"/> recognised.</summary>
public enum TOUCH
{
    EMPTY = 0,
    LEFT = 1,
    RIGHT = 2,
    FORWARD = 3,
    BACKWARD = 4,
    TAP = 5,
    CLICK = 6,
    HOLD = 7,
}
