/*
 * Points are mapped as x' = a*x + c*y + tx and y' = b*x + d*y + ty, so (a, b) and (c, d) are the
 * images of the unit x and y vectors. UiSystem multiplies these maps on the way down the
 * hierarchy, takes clip bounds from the product, and uses its inverse to bring a pointer position
 * back into a rect's own space. UiRects supplies the overlap that narrows nested clips.
 */
namespace IronRails.Engine;

/// <summary>A 2D affine map (rotation, scale, translation) from a rect's own space to screen pixels.</summary>
public readonly struct UiAffine
{
    public readonly float a;
    public readonly float b;
    public readonly float c;
    public readonly float d;
    public readonly float tx;
    public readonly float ty;

    public UiAffine(float a, float b, float c, float d, float tx, float ty)
    {
        this.a = a;
        this.b = b;
        this.c = c;
        this.d = d;
        this.tx = tx;
        this.ty = ty;
    }

    public static UiAffine identity => new(1f, 0f, 0f, 1f, 0f, 0f);

    /// <summary>Translate, then rotate by degrees (counter-clockwise), then scale.</summary>
    public static UiAffine TRS(Vector2 translation, float degrees, Vector2 scale)
    {
        var r = degrees * Mathf.Deg2Rad;
        var cos = MathF.Cos(r);
        var sin = MathF.Sin(r);
        // A point is scaled first, then turned, then moved: with scale (2, 1), 90 degrees and
        // translation (10, 0), the point (1, 0) becomes (2, 0), then (0, 2), then (10, 2).
        return new UiAffine(cos * scale.x, sin * scale.x, -sin * scale.y, cos * scale.y, translation.x, translation.y);
    }

    public Vector2 MultiplyPoint(Vector2 p) => new(a * p.x + c * p.y + tx, b * p.x + d * p.y + ty);

    public Vector2 MultiplyVector(Vector2 v) => new(a * v.x + c * v.y, b * v.x + d * v.y);

    /// <summary>
    /// The right-hand map acts first, so a parent's map goes on the left and the child's on the
    /// right; swapping them changes the result.
    /// </summary>
    public static UiAffine operator *(UiAffine m, UiAffine n) => new(
        m.a * n.a + m.c * n.b,
        m.b * n.a + m.d * n.b,
        m.a * n.c + m.c * n.d,
        m.b * n.c + m.d * n.d,
        m.a * n.tx + m.c * n.ty + m.tx,
        m.b * n.tx + m.d * n.ty + m.ty);

    public UiAffine inverse
    {
        get
        {
            var det = a * d - b * c;
            // A map that flattens an axis to zero cannot be undone; the all-zero result avoids the
            // division and sends every point to (0, 0).
            if (MathF.Abs(det) < 1e-12f)
            {
                return new UiAffine(0f, 0f, 0f, 0f, 0f, 0f);
            }
            var inv = 1f / det;
            var ia = d * inv;
            var ib = -b * inv;
            var ic = -c * inv;
            var id = a * inv;
            return new UiAffine(ia, ib, ic, id, -(ia * tx + ic * ty), -(ib * tx + id * ty));
        }
    }

    /// <summary>True when the map only scales and moves (no rotation): rects stay axis-aligned.</summary>
    public bool isAxisAligned => MathF.Abs(b) < 1e-5f && MathF.Abs(c) < 1e-5f;

    /// <summary>Rotation in degrees, counter-clockwise.</summary>
    public float rotation => MathF.Atan2(b, a) * Mathf.Rad2Deg;

    /// <summary>Length of the mapped unit x and y vectors.</summary>
    public Vector2 scale => new(MathF.Sqrt(a * a + b * b), MathF.Sqrt(c * c + d * d));

    /// <summary>The axis-aligned bounds of a local rect after mapping.</summary>
    public Rect TransformRect(Rect r)
    {
        // Rotation can make any corner the extreme one, so all four are mapped.
        var p0 = MultiplyPoint(new Vector2(r.xMin, r.yMin));
        var p1 = MultiplyPoint(new Vector2(r.xMax, r.yMin));
        var p2 = MultiplyPoint(new Vector2(r.xMax, r.yMax));
        var p3 = MultiplyPoint(new Vector2(r.xMin, r.yMax));
        var minX = MathF.Min(MathF.Min(p0.x, p1.x), MathF.Min(p2.x, p3.x));
        var maxX = MathF.Max(MathF.Max(p0.x, p1.x), MathF.Max(p2.x, p3.x));
        var minY = MathF.Min(MathF.Min(p0.y, p1.y), MathF.Min(p2.y, p3.y));
        var maxY = MathF.Max(MathF.Max(p0.y, p1.y), MathF.Max(p2.y, p3.y));
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }
}

internal static class UiRects
{
    public static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.xMin, b.xMin);
        var y0 = MathF.Max(a.yMin, b.yMin);
        var x1 = MathF.Min(a.xMax, b.xMax);
        var y1 = MathF.Min(a.yMax, b.yMax);
        // Rects that lie apart give a zero size, not a negative one: x spans 0 to 10 and 20 to 30
        // give x0 = 20, x1 = 10 and width 0.
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}
