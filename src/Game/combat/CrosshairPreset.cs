namespace IronRails.Game;

/// <summary>The look of a weapon's crosshair; an empty sprite hides that image.</summary>
public class CrosshairPreset : Component
{
    public UiSprite? centerSprite;
    public UiSprite? topSprite;
    public float topOffset;
    public UiSprite? bottomSprite;
    public float bottomOffset;
    public UiSprite? leftSprite;
    public float leftOffset;
    public UiSprite? rightSprite;
    public float rightOffset;
    public UiSprite? hitSprite;

    /// <summary>Seconds the hit marker stays.</summary>
    public float showHitDelay = 0.75f;
}
