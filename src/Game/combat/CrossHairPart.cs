namespace IronRails.Game;

/// <summary>The five images of the crosshair.</summary>
public enum CROSSHAIRPART
{
    CENTER = 0,
    TOP = 1,
    BOTTOM = 2,
    LEFT = 3,
    RIGHT = 4,
    LAST = 5,
}

/// <summary>One arm of the crosshair: its image, the way it moves with spread, and where it rests.</summary>
[Serializable]
public sealed class CrossHairPart
{
    public Image? partImage;
    public Vector2 direction;
    public Vector2 basePosition;
}
