namespace IronRails.Engine;

/// <summary>The outline an image is drawn as when it has no sprite.</summary>
public enum ImageShape
{
    Rectangle,

    /// <summary>A rectangle with corners of <see cref="Image.cornerRadius"/>.</summary>
    RoundedRectangle,

    /// <summary>An ellipse filling the rectangle.</summary>
    Circle,

    /// <summary>A circle's band, <see cref="Image.ringThickness"/> wide.</summary>
    Ring,

    /// <summary>Points up; turn it with <see cref="Image.shapeAngle"/>.</summary>
    Triangle,

    /// <summary>Points right; turn it with <see cref="Image.shapeAngle"/>.</summary>
    Arrow,
}

public enum ImageType
{
    Simple,

    /// <summary>Only <see cref="Image.fillAmount"/> of the image shows.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A pie from the top, clockwise unless told otherwise.</summary>
    Radial360,
}

/// <summary>A coloured shape or sprite; can show only a share of itself (progress bars, timers).</summary>
public sealed class Image : Graphic
{
    public ImageShape shape = ImageShape.Rectangle;
    /// <summary>Drawn tinted by the colour instead of the shape when set.</summary>
    public Sprite? sprite;

    /// <summary>Corner radius in canvas units, for rounded rectangles.</summary>
    public float cornerRadius = 24f;

    /// <summary>Band width of a ring in canvas units.</summary>
    public float ringThickness = 12f;

    /// <summary>Turns triangles and arrows, degrees counter-clockwise.</summary>
    public float shapeAngle;

    /// <summary>An outline around the shape (0 = none), canvas units.</summary>
    public float outlineWidth;
    public Color outlineColor = Color.black;

    /// <summary>A copy of the shape drawn beneath it, offset (canvas units): a drop shadow. Clear = none.</summary>
    public Color shadowColor = Color.clear;
    public Vector2 shadowOffset = new(0f, -10f);

    /// <summary>Sprites keep their proportions, centred in the rectangle.</summary>
    public bool preserveAspect;

    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>For horizontal fills 0 is from the left, 1 from the right; for vertical 0 from the bottom, 1 from the top.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;

    private float fill = 1f;

    public float fillAmount
    {
        get => fill;
        set => fill = Mathf.Clamp01(value);
    }

    /// <summary>
    /// The part of a local rect a horizontal or vertical fill shows. For radial fills (and
    /// unfilled images) the whole rect.
    /// </summary>
    public Rect GetFilledRect(Rect r)
    {
        if (type != ImageType.Filled)
        {
            return r;
        }
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                {
                    var w = r.width * fill;
                    return fillOrigin == 1 ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
                }
            case FillMethod.Vertical:
                {
                    var h = r.height * fill;
                    return fillOrigin == 1 ? new Rect(r.x, r.yMax - h, r.width, h) : new Rect(r.x, r.y, r.width, h);
                }
            default:
                return r;
        }
    }

    /// <summary>
    /// A radial fill as a sweep: start angle (degrees, counter-clockwise from +x; the top is 90)
    /// and signed sweep (negative runs clockwise).
    /// </summary>
    public (float start, float sweep) GetRadialSweep()
    {
        var sweep = 360f * (type == ImageType.Filled ? fill : 1f);
        return (90f, fillClockwise ? -sweep : sweep);
    }

    /// <summary>Whether a local point lies in the shown part of a radial fill.</summary>
    internal bool IsInRadialFill(Vector2 local, Rect r)
    {
        if (type != ImageType.Filled || fillMethod != FillMethod.Radial360 || fill >= 1f)
        {
            return true;
        }
        var d = local - r.center;
        var angle = MathF.Atan2(d.y, d.x) * Mathf.Rad2Deg;
        // Degrees travelled from the top in the fill's direction.
        var travelled = fillClockwise ? 90f - angle : angle - 90f;
        travelled = ((travelled % 360f) + 360f) % 360f;
        return travelled <= 360f * fill;
    }
}
