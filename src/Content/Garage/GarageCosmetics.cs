/*
 * Builds the paint patterns and decals that the cosmetics screens and tanks share, without loading
 * any picture. The first read of Library runs Create, which turns each row of the two tables into
 * a library entry at the same index. A camo row becomes a material for each tank level and an
 * icon; an emblem row becomes a decal texture and an icon, both painted from one shape function.
 * Shape functions work in coordinates from -1 to 1, while painting callbacks get (u, v) from 0 to
 * 1, and EmblemPixel converts between them. Icons.Paint is the general painter behind the icons.
 */
namespace IronRails.Content;

/// <summary>
/// The camouflage patterns and decals of the cosmetics screen, all made in code: each pattern
/// has one material per tank level and an icon; each decal a sprite for the tank and an icon.
/// </summary>
public static class GarageCosmetics
{
    /// <summary>
    /// The scale goes to the material only; the icon draws its pattern at a fixed size, so changing
    /// it leaves the icon as it was.
    /// </summary>
    private sealed record Camo(string name, MaterialPattern pattern, Color baseColor, Color patternColor, float scale);

    // Pattern 0 is each tank's factory paint, so the levels keep their colours until repainted.
    private static readonly Camo[] camos =
    [
        new("Factory", MaterialPattern.None, Color.white, Color.white, 1f),
        new("Woodland", MaterialPattern.Spots, new Color(0.36f, 0.44f, 0.25f), new Color(0.18f, 0.24f, 0.12f), 5f),
        new("Desert", MaterialPattern.Spots, new Color(0.82f, 0.7f, 0.48f), new Color(0.62f, 0.48f, 0.3f), 4f),
        new("Urban", MaterialPattern.Digital, new Color(0.62f, 0.64f, 0.68f), new Color(0.3f, 0.32f, 0.36f), 7f),
        new("Tiger", MaterialPattern.Tiger, new Color(0.9f, 0.55f, 0.15f), new Color(0.12f, 0.08f, 0.05f), 3f),
        new("Arctic", MaterialPattern.Digital, new Color(0.92f, 0.94f, 0.96f), new Color(0.6f, 0.66f, 0.72f), 6f),
        new("Navy", MaterialPattern.Stripes, new Color(0.2f, 0.3f, 0.5f), new Color(0.55f, 0.65f, 0.8f), 4f),
        new("Jungle", MaterialPattern.Tiger, new Color(0.28f, 0.5f, 0.22f), new Color(0.1f, 0.2f, 0.08f), 4f),
        new("Racing", MaterialPattern.Checker, new Color(0.95f, 0.95f, 0.95f), new Color(0.1f, 0.1f, 0.1f), 4f),
        new("Crimson", MaterialPattern.Stripes, new Color(0.7f, 0.12f, 0.14f), new Color(0.2f, 0.04f, 0.05f), 5f),
        new("Night", MaterialPattern.Digital, new Color(0.16f, 0.16f, 0.22f), new Color(0.35f, 0.3f, 0.55f), 7f),
    ];

    /// <summary>
    /// The shape returns true where the colour is painted. A colour with zero alpha marks the
    /// "none" entry for EmblemPixel.
    /// </summary>
    private sealed record Emblem(string name, Color color, Func<float, float, bool> shape);

    // Decal 0 is "none": a new tank wears no emblem.
    private static readonly Emblem[] emblems =
    [
        new("None", Color.clear, static (_, _) => false),
        new("Star", new Color(1f, 0.85f, 0.2f), Star),
        new("Roundel", new Color(0.9f, 0.2f, 0.2f), static (x, y) => Ring(x, y, 0.95f, 0.65f) || Ring(x, y, 0.3f, 0f)),
        new("Chevron", new Color(0.95f, 0.95f, 0.95f), static (x, y) => MathF.Abs(y - 0.9f * MathF.Abs(x) + 0.2f) < 0.22f && MathF.Abs(x) < 0.85f),
        new("Bolt", new Color(1f, 0.9f, 0.1f), Bolt),
        new("Cross", new Color(0.2f, 0.2f, 0.22f), static (x, y) => (MathF.Abs(x) < 0.22f || MathF.Abs(y) < 0.22f) && MathF.Abs(x) < 0.85f && MathF.Abs(y) < 0.85f),
        new("Diamond", new Color(0.3f, 0.8f, 0.95f), static (x, y) => MathF.Abs(x) + MathF.Abs(y) < 0.85f && MathF.Abs(x) + MathF.Abs(y) > 0.4f),
        new("Skull", new Color(0.95f, 0.95f, 0.9f), Skull),
        new("Heart", new Color(0.95f, 0.3f, 0.45f), Heart),
        new("Shield", new Color(0.35f, 0.55f, 0.95f), static (x, y) => MathF.Abs(x) < 0.7f && y < 0.75f && y > -0.9f + MathF.Abs(x) * 0.9f && !(MathF.Abs(x) < 0.1f && y > -0.5f && y < 0.5f)),
        new("Wings", new Color(0.85f, 0.75f, 0.45f), Wings),
    ];

    /// <summary>
    /// Null until Library is first read, then kept, so its materials and textures are not made
    /// again for each scene.
    /// </summary>
    [KeptAcrossRuns]
    private static CustomizerLibrary? library;

    /// <summary>
    /// Counted from the table, so asking for it does not build the library; the factory paint at
    /// index 0 is included.
    /// </summary>
    public static int PatternCount => camos.Length;

    /// <summary>
    /// Includes the "none" entry at index 0.
    /// </summary>
    public static int DecalCount => emblems.Length;

    /// <summary>Built once; every scene shares it.</summary>
    public static CustomizerLibrary Library => library ??= Create();

    /// <summary>
    /// Both arrays keep the order of their tables, so moving a row changes which pattern or decal
    /// an index means. Index 0 must stay factory paint, because the loop below treats it apart.
    /// </summary>
    private static CustomizerLibrary Create()
    {
        var patterns = new PatternPair[camos.Length];
        for (var p = 0; p < camos.Length; p++)
        {
            var camo = camos[p];
            var materials = new Material[TankModels.Count];
            for (var t = 0; t < materials.Length; t++)
            {
                // Pattern 0 takes the level's own paint from TankModels. The others get a new
                // material per level, the same in look but named after both, such as "Woodland"
                // followed by the tank's name.
                materials[t] = p == 0
                    ? TankModels.Paint(t)
                    : new Material(camo.baseColor, $"{camo.name} {TankModels.Names[t]}")
                    {
                        pattern = camo.pattern,
                        patternColor = camo.patternColor,
                        patternScale = camo.scale,
                        isPatternKept = true,
                    };
            }
            patterns[p] = new PatternPair { name = camo.name, sprite = PatternIcon(camo), material = materials };
        }
        var decals = new DecalPair[emblems.Length];
        for (var d = 0; d < emblems.Length; d++)
        {
            var emblem = emblems[d];
            // The same shape is painted twice: at 96 pixels for the menu, where "none" gets a
            // visible sign, and at 64 pixels for the tank, where "none" stays clear.
            decals[d] = new DecalPair
            {
                name = emblem.name,
                sprite = Icons.Paint(emblem.name, 96, 96, (u, v) => EmblemPixel(emblem, u, v, true)),
                decal = Sprite.Create(EmblemTexture(emblem), 64f),
            };
        }
        return new CustomizerLibrary { patterns = patterns, decals = decals };
    }

    /// <summary>
    /// Maps (u, v) to the shape's range: u = 0.5 gives x = 0 and u = 0.75 gives x = 0.5. The shape
    /// of "none" is false everywhere, so its pixels fall through to the alpha test.
    /// </summary>
    private static Color EmblemPixel(Emblem emblem, float u, float v, bool isIcon)
    {
        var x = u * 2f - 1f;
        var y = v * 2f - 1f;
        if (emblem.shape(x, y))
        {
            return emblem.color;
        }
        // The icon of "none" shows a struck-out circle so the entry still reads.
        if (isIcon && emblem.color.a == 0f)
        {
            // The stroke follows the line x = y and stops at radius 0.7, inside the ring's 0.64 to
            // 0.8, so the two join without a gap. The point (0.3, 0.3) has radius 0.42 and lies on
            // the stroke.
            var r = MathF.Sqrt(x * x + y * y);
            var onRing = r < 0.8f && r > 0.64f;
            var onStroke = MathF.Abs(x - y) < 0.12f && r < 0.7f;
            return onRing || onStroke ? new Color(0.7f, 0.7f, 0.72f) : Color.clear;
        }
        return Color.clear;
    }

    private static Texture2D EmblemTexture(Emblem emblem)
    {
        // Pixels are sampled at their centres: columns 31 and 32 give x = -0.0156 and 0.0156, so a
        // mirrored shape stays mirrored in the texture.
        const int size = 64;
        var texture = new Texture2D(size, size) { name = emblem.name };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                texture.SetPixel(x, y, EmblemPixel(emblem, (x + 0.5f) / size, (y + 0.5f) / size, false));
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// The factory icon is a 4 by 4 grid of level colours: u = 0.6, v = 0.3 gives 2 * 4 + 1 = level
    /// index 9. The indices run from 0 to 15, so TankModels.Paint must accept all of them.
    /// </summary>
    private static Sprite PatternIcon(Camo camo)
    {
        if (camo.pattern == MaterialPattern.None)
        {
            // The factory paint differs per tank: show a few of the level colours in bands.
            return Icons.Paint(camo.name, 96, 96, static (u, v) => TankModels.Paint((int)(u * 4f) * 4 + (int)(v * 4f) % 4).color);
        }
        // The factor 3 spreads the icon over 3 by 3 pattern units, whatever the camo's scale.
        return Icons.Paint(camo.name, 96, 96, (u, v) => IsPatternMark(camo.pattern, u * 3f, v * 3f) ? camo.patternColor : camo.baseColor);
    }

    /// <summary>A flat picture of a pattern for its icon, close to how the surface is painted.</summary>
    private static bool IsPatternMark(MaterialPattern pattern, float x, float y)
    {
        switch (pattern)
        {
            // Diagonal bands with 40% of each period marked: x + y = 1 gives Frac(1.2) = 0.2, a
            // mark; x + y = 0.5 gives 0.6, the base colour.
            case MaterialPattern.Stripes:
                return Frac((x + y) * 1.2f) < 0.4f;
            case MaterialPattern.Spots:
                return Noise(x * 1.6f, y * 1.6f) > 0.55f;
            // Flooring gives every point of a square the same hash. Over the icon's 3 units that
            // makes 12 by 12 squares of 8 pixels.
            case MaterialPattern.Digital:
                return Hash(MathF.Floor(x * 4f), MathF.Floor(y * 4f)) > 0.55f;
            // The inner sine shifts the stripes sideways as y changes, which makes them wavy.
            case MaterialPattern.Tiger:
                return MathF.Abs(MathF.Sin(x * 4f + MathF.Sin(y * 5f) * 0.8f)) < 0.35f;
            case MaterialPattern.Checker:
                return ((int)MathF.Floor(x * 2f) + (int)MathF.Floor(y * 2f)) % 2 == 0;
            default:
                return false;
        }
    }

    /// <summary>
    /// Uses floor, not truncation, so a negative value wraps upwards: Frac(-0.25) is 0.75. Hash
    /// relies on this, as its sine is often negative.
    /// </summary>
    private static float Frac(float v) => v - MathF.Floor(v);

    /// <summary>
    /// Scrambles a grid point into a fraction with no stored state, so the same point gives the
    /// same value on each call.
    /// </summary>
    private static float Hash(float x, float y) => Frac(MathF.Sin(x * 127.1f + y * 311.7f) * 43758.547f);

    /// <summary>
    /// Smooth noise: hashes the four corners of the grid cell around the point and blends them.
    /// </summary>
    private static float Noise(float x, float y)
    {
        var ix = MathF.Floor(x);
        var iy = MathF.Floor(y);
        var fx = x - ix;
        var fy = y - iy;
        // Eases the blend so its slope is zero at cell edges and no grid lines show: 0.25 becomes
        // 0.156, while 0 and 1 stay.
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        var a = Hash(ix, iy);
        var b = Hash(ix + 1f, iy);
        var c = Hash(ix, iy + 1f);
        var d = Hash(ix + 1f, iy + 1f);
        // A bilinear blend written out: with fx and fy both 1 the terms cancel down to d, the far
        // corner.
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>
    /// The inner edge counts as inside, so an inner radius of 0 gives a full disc with its centre.
    /// </summary>
    private static bool Ring(float x, float y, float outer, float inner)
    {
        var r = MathF.Sqrt(x * x + y * y);
        return r < outer && r >= inner;
    }

    /// <summary>
    /// The allowed radius swings between 0.42 and 0.87 as the angle turns. The absolute cosine
    /// peaks every 72 degrees, which gives five points, one of them along positive y.
    /// </summary>
    private static bool Star(float x, float y)
    {
        var r = MathF.Sqrt(x * x + y * y);
        var angle = MathF.Atan2(y, x);
        return r < 0.42f + 0.45f * MathF.Pow(MathF.Abs(MathF.Cos(2.5f * (angle - MathF.PI / 2f))), 3f);
    }

    /// <summary>
    /// Two slanted strips of equal slope, set 0.15 apart in x, joined by a short bar across the
    /// middle.
    /// </summary>
    private static bool Bolt(float x, float y)
    {
        var upper = y > 0f && y < 0.9f && MathF.Abs(x - (0.1f + y * 0.35f)) < 0.2f;
        var lower = y <= 0.1f && y > -0.9f && MathF.Abs(x - (y * 0.35f - 0.05f)) < 0.2f;
        var bar = MathF.Abs(y) < 0.12f && x > -0.3f && x < 0.35f;
        return upper || lower || bar;
    }

    /// <summary>
    /// Eyes and tooth gaps are cut out of the head and jaw, so they stay transparent and show what
    /// lies behind. A gap is 0.05 wide and comes every 0.2.
    /// </summary>
    private static bool Skull(float x, float y)
    {
        var head = x * x + (y - 0.15f) * (y - 0.15f) < 0.42f;
        var jaw = MathF.Abs(x) < 0.38f && y < -0.2f && y > -0.75f;
        var eye = (x - 0.28f) * (x - 0.28f) + (y - 0.15f) * (y - 0.15f) < 0.04f || (x + 0.28f) * (x + 0.28f) + (y - 0.15f) * (y - 0.15f) < 0.04f;
        var teeth = y < -0.45f && y > -0.75f && Frac((x + 1f) * 5f) < 0.25f;
        return (head || jaw) && !eye && !teeth;
    }

    /// <summary>
    /// The well-known heart curve, with y stretched and shifted to centre it better: on x = 0 it
    /// fills y from about -0.86 to 0.43.
    /// </summary>
    private static bool Heart(float x, float y)
    {
        var yy = y * 1.15f + 0.25f;
        var q = x * x + yy * yy - 0.55f;
        return q * q * q - x * x * yy * yy * yy < 0f;
    }

    /// <summary>
    /// Works on the absolute x, so one wing formula draws both sides. The Frac test cuts a gap 0.04
    /// wide every 0.2 to part the feathers.
    /// </summary>
    private static bool Wings(float x, float y)
    {
        var centre = x * x + y * y < 0.06f;
        var ax = MathF.Abs(x);
        var wing = ax > 0.15f && ax < 0.95f && y < 0.35f - ax * 0.3f && y > -0.05f - ax * 0.45f && Frac(ax * 5f) > 0.2f;
        return centre || wing;
    }
}

/// <summary>Pictures for the screens, painted by a function of (u, v) in [0, 1].</summary>
public static class Icons
{
    /// <summary>
    /// Calls paint for each pixel before returning, at pixel centres, so u and v stay strictly
    /// between 0 and 1; PatternIcon's integer grid depends on never getting 1. Each call makes a
    /// new texture, so callers should keep the sprite.
    /// </summary>
    public static Sprite Paint(string name, int width, int height, Func<float, float, Color> paint)
    {
        var texture = new Texture2D(width, height) { name = name };
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                texture.SetPixel(x, y, paint((x + 0.5f) / width, (y + 0.5f) / height));
            }
        }
        texture.Apply();
        return Sprite.Create(texture, 100f);
    }
}
