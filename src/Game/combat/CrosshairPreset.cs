namespace IronRails.Game;

/// <summary>The look of a weapon's crosshair; an empty sprite hides that image.</summary>
public class CrosshairPreset : Component
{
    public Sprite? centerSprite;
    public Sprite? topSprite;
    public float topOffset;
    public Sprite? bottomSprite;
    public float bottomOffset;
    public Sprite? leftSprite;
    public float leftOffset;
    public Sprite? rightSprite;
    public float rightOffset;
    public Sprite? hitSprite;

    /// <summary>Seconds the hit marker stays.</summary>
    public float showHitDelay = 0.75f;
}
