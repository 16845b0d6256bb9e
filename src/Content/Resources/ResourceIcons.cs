/*
 * Paints the resource icons pixel by pixel at run time and keeps the finished sprites in static
 * fields. Icon looks in the cache and, on a miss, calls Paint, which draws shapes on a new
 * IconCanvas and turns it into a texture; MoneyNote does the same for one extra picture. Each
 * shape method of IconCanvas only supplies a signed distance, negative inside the shape, and Shape
 * turns that into soft-edged coverage and blends it over what is there. Shapes therefore have to
 * be painted from back to front. Install copies the icons and names into ResourceMedia.
 */
namespace IronRails.Content;

/// <summary>
/// The thirteen resources' icons, painted in code from a few soft-edged shapes, and their
/// names. Made once and installed where every resource view looks them up.
/// </summary>
public static class ResourceIcons
{
    /// <summary>
    /// Width and height in pixels, also the default for PaintedIcons.Make. Shapes are given as
    /// fractions of the width, so another size rescales the pictures without touching their
    /// coordinates.
    /// </summary>
    public const int Size = 96;

    /// <summary>
    /// Indexed by the enum's numeric value, so the order here must follow the order of
    /// FARMING_RESOURCE.
    /// </summary>
    private static readonly string[] names =
    [
        "Cash", "Food", "Tools", "Fuel", "Logs", "Planks", "Beams",
        "Wires", "Chips", "Circuit boards", "Bandages", "Pills", "Med kits",
    ];

    /// <summary>
    /// Created on the first call of Icon, with one slot per vault resource; a slot stays null until
    /// its icon is asked for.
    /// </summary>
    [KeptAcrossRuns]
    private static Sprite?[]? sprites;

    /// <summary>
    /// A value outside the table gets the enum's own text instead of an index error.
    /// </summary>
    public static string Name(FARMING_RESOURCE resource) =>
        resource >= 0 && (int)resource < names.Length ? names[(int)resource] : resource.ToString();

    /// <summary>
    /// The value must lie between 0 and VaultSize - 1, since it indexes the cache directly.
    /// Repeated calls return the same sprite.
    /// </summary>
    public static Sprite Icon(FARMING_RESOURCE resource)
    {
        sprites ??= new Sprite?[GamePlay.VaultSize];
        var i = (int)resource;
        return sprites[i] ??= Sprite.Create(Paint(resource), Size);
    }

    [KeptAcrossRuns]
    private static Sprite? moneyNote;

    /// <summary>
    /// The money balance's sign, a green banknote: the vault's cash has the gold coin, and the
    /// two balances are different things, so they never share a picture.
    /// </summary>
    public static Sprite MoneyNote()
    {
        if (moneyNote is not null)
        {
            return moneyNote;
        }
        var c = new IconCanvas(Size);
        var dark = Rgb(0.12f, 0.42f, 0.2f);
        c.Box(0.5f, 0.5f, 0.47f, 0.3f, 0.06f, dark);
        // Each half extent is 0.05 less than the dark box beneath, which leaves an even dark
        // border about 5 pixels wide at size 96.
        c.Box(0.5f, 0.5f, 0.42f, 0.25f, 0.04f, Rgb(0.42f, 0.8f, 0.42f));
        c.Circle(0.5f, 0.5f, 0.17f, Rgb(0.72f, 0.94f, 0.66f));
        // The two rings meet at the centre: 0.555 - 0.055 and 0.445 + 0.055 are both 0.5. The bar
        // then runs through them to make the money sign.
        c.Ring(0.5f, 0.555f, 0.055f, 0.022f, dark);
        c.Ring(0.5f, 0.445f, 0.055f, 0.022f, dark);
        c.Box(0.5f, 0.5f, 0.016f, 0.15f, 0.005f, dark);
        c.Circle(0.18f, 0.5f, 0.04f, dark);
        c.Circle(0.82f, 0.5f, 0.04f, dark);
        return moneyNote = Sprite.Create(c.ToTexture("Icon money"), Size);
    }

    /// <summary>Puts every icon and name where the resource views find them.</summary>
    public static void Install()
    {
        // ResourceMedia's array needs at least VaultSize entries. Running this again replaces the
        // entries but reuses the cached sprites, so nothing is repainted.
        for (var i = 0; i < GamePlay.VaultSize; i++)
        {
            var kind = (FARMING_RESOURCE)i;
            ResourceMedia.farmingResourceMedia[i] = new FarmingResourceMedia { resourceType = kind, icon = Icon(kind), name = Name(kind) };
        }
    }

    /// <summary>
    /// Every call paints a new texture; caching is left to Icon. A value without a case of its own
    /// gets the default picture, a pale box with a red cross.
    /// </summary>
    private static Texture2D Paint(FARMING_RESOURCE resource)
    {
        var c = new IconCanvas(Size);
        switch (resource)
        {
            case FARMING_RESOURCE.MONEY:
                c.Circle(0.5f, 0.5f, 0.44f, Rgb(0.78f, 0.56f, 0.1f));
                // The smaller disc leaves a darker rim 0.07 wide, about 7 pixels.
                c.Circle(0.5f, 0.5f, 0.37f, Rgb(1f, 0.82f, 0.24f));
                // A dollar sign from an S of two arcs and a bar.
                c.Ring(0.5f, 0.6f, 0.1f, 0.035f, Rgb(0.72f, 0.5f, 0.08f));
                c.Ring(0.5f, 0.4f, 0.1f, 0.035f, Rgb(0.72f, 0.5f, 0.08f));
                c.Box(0.5f, 0.5f, 0.025f, 0.26f, 0.01f, Rgb(0.72f, 0.5f, 0.08f));
                break;
            case FARMING_RESOURCE.FOOD:
                c.Box(0.5f, 0.48f, 0.28f, 0.36f, 0.06f, Rgb(0.62f, 0.66f, 0.7f));
                c.Box(0.5f, 0.46f, 0.28f, 0.18f, 0.01f, Rgb(0.86f, 0.3f, 0.22f));
                c.Circle(0.5f, 0.46f, 0.09f, Rgb(1f, 0.86f, 0.4f));
                c.Box(0.5f, 0.85f, 0.3f, 0.04f, 0.03f, Rgb(0.45f, 0.48f, 0.52f));
                break;
            case FARMING_RESOURCE.TOOL:
                c.Capsule(0.3f, 0.3f, 0.66f, 0.66f, 0.07f, Rgb(0.58f, 0.62f, 0.68f));
                c.Circle(0.7f, 0.7f, 0.17f, Rgb(0.58f, 0.62f, 0.68f));
                // The clear colour cuts the wrench's jaw, so it must follow the head. The hole's
                // centre is about 0.085 from the head's, and 0.085 + 0.1 exceeds the radius 0.17,
                // so the cut breaks through the edge and leaves an open jaw.
                c.Circle(0.76f, 0.76f, 0.1f, Color.clear);
                c.Capsule(0.22f, 0.22f, 0.38f, 0.38f, 0.09f, Rgb(0.86f, 0.42f, 0.16f));
                break;
            case FARMING_RESOURCE.FUEL:
                c.Box(0.48f, 0.44f, 0.32f, 0.38f, 0.07f, Rgb(0.82f, 0.18f, 0.16f));
                c.Capsule(0.7f, 0.82f, 0.74f, 0.9f, 0.05f, Rgb(0.35f, 0.35f, 0.38f));
                c.Box(0.36f, 0.84f, 0.1f, 0.04f, 0.03f, Rgb(0.82f, 0.18f, 0.16f));
                c.Capsule(0.32f, 0.3f, 0.64f, 0.6f, 0.03f, Rgb(0.62f, 0.12f, 0.1f));
                c.Capsule(0.32f, 0.6f, 0.64f, 0.3f, 0.03f, Rgb(0.62f, 0.12f, 0.1f));
                break;
            case FARMING_RESOURCE.WOOD:
                for (var k = 0; k < 3; k++)
                {
                    // Two logs below and one on top. The lower centres are 0.36 apart, less than
                    // two radii (0.38), so the logs touch without a gap.
                    var (x, y) = k switch { 0 => (0.32f, 0.32f), 1 => (0.68f, 0.32f), _ => (0.5f, 0.64f) };
                    c.Circle(x, y, 0.19f, Rgb(0.5f, 0.3f, 0.14f));
                    c.Circle(x, y, 0.14f, Rgb(0.86f, 0.66f, 0.4f));
                    c.Ring(x, y, 0.07f, 0.02f, Rgb(0.68f, 0.46f, 0.24f));
                }
                break;
            case FARMING_RESOURCE.WOOD_2:
                for (var k = 0; k < 3; k++)
                {
                    // Centres at 0.28, 0.5 and 0.72 with a thickness of 0.16 leave gaps of 0.06;
                    // each plank is a little darker than the one below.
                    c.Box(0.5f, 0.28f + k * 0.22f, 0.4f, 0.08f, 0.02f, Rgb(0.78f - k * 0.06f, 0.56f - k * 0.05f, 0.3f));
                }
                break;
            case FARMING_RESOURCE.WOOD_3:
                c.Box(0.5f, 0.5f, 0.14f, 0.4f, 0.02f, Rgb(0.55f, 0.36f, 0.18f));
                c.Box(0.5f, 0.5f, 0.4f, 0.12f, 0.02f, Rgb(0.7f, 0.48f, 0.26f));
                c.Circle(0.5f, 0.5f, 0.04f, Rgb(0.4f, 0.4f, 0.44f));
                break;
            case FARMING_RESOURCE.ELECTRONICS:
                c.Ring(0.5f, 0.5f, 0.3f, 0.07f, Rgb(0.86f, 0.46f, 0.16f));
                // Covers radii 0.10 to 0.22 while the outer ring covers 0.23 to 0.37, so a gap of
                // about one pixel keeps the coils apart.
                c.Ring(0.5f, 0.5f, 0.16f, 0.06f, Rgb(0.96f, 0.62f, 0.22f));
                c.Capsule(0.5f, 0.2f, 0.9f, 0.1f, 0.04f, Rgb(0.86f, 0.46f, 0.16f));
                break;
            case FARMING_RESOURCE.ELECTRONICS_2:
                for (var k = 0; k < 4; k++)
                {
                    // Gives 0.29, 0.43, 0.57 and 0.71, evenly spaced about the middle. The pins
                    // are painted before the body, which hides their inner ends.
                    var t = 0.29f + k * 0.14f;
                    c.Box(0.14f, t, 0.08f, 0.025f, 0.01f, Rgb(0.8f, 0.8f, 0.84f));
                    c.Box(0.86f, t, 0.08f, 0.025f, 0.01f, Rgb(0.8f, 0.8f, 0.84f));
                }
                c.Box(0.5f, 0.5f, 0.3f, 0.3f, 0.04f, Rgb(0.16f, 0.18f, 0.22f));
                c.Circle(0.36f, 0.64f, 0.04f, Rgb(0.5f, 0.52f, 0.58f));
                break;
            case FARMING_RESOURCE.ELECTRONICS_3:
                c.Box(0.5f, 0.5f, 0.4f, 0.32f, 0.04f, Rgb(0.14f, 0.52f, 0.26f));
                // Three capsules share their end points, so their round ends form smooth corners
                // in one bent trace.
                c.Capsule(0.2f, 0.6f, 0.5f, 0.6f, 0.025f, Rgb(0.9f, 0.76f, 0.3f));
                c.Capsule(0.5f, 0.6f, 0.6f, 0.4f, 0.025f, Rgb(0.9f, 0.76f, 0.3f));
                c.Capsule(0.6f, 0.4f, 0.8f, 0.4f, 0.025f, Rgb(0.9f, 0.76f, 0.3f));
                c.Box(0.34f, 0.36f, 0.1f, 0.08f, 0.01f, Rgb(0.16f, 0.18f, 0.22f));
                c.Circle(0.7f, 0.64f, 0.06f, Rgb(0.9f, 0.76f, 0.3f));
                break;
            case FARMING_RESOURCE.MEDICAMENT:
                c.Capsule(0.22f, 0.3f, 0.78f, 0.7f, 0.15f, Rgb(0.96f, 0.9f, 0.8f));
                c.Box(0.5f, 0.5f, 0.1f, 0.1f, 0.03f, Rgb(0.86f, 0.8f, 0.7f));
                c.Circle(0.46f, 0.5f, 0.015f, Rgb(0.7f, 0.64f, 0.56f));
                c.Circle(0.54f, 0.5f, 0.015f, Rgb(0.7f, 0.64f, 0.56f));
                break;
            case FARMING_RESOURCE.MEDICAMENT_2:
                c.Capsule(0.26f, 0.26f, 0.5f, 0.5f, 0.16f, Rgb(0.92f, 0.92f, 0.95f));
                // Both halves end at the centre; painted second, the blue one laps its round end
                // over the white.
                c.Capsule(0.5f, 0.5f, 0.74f, 0.74f, 0.16f, Rgb(0.3f, 0.56f, 0.94f));
                break;
            default:
                c.Box(0.5f, 0.44f, 0.38f, 0.3f, 0.07f, Rgb(0.92f, 0.92f, 0.94f));
                c.Box(0.5f, 0.78f, 0.14f, 0.06f, 0.04f, Rgb(0.6f, 0.62f, 0.66f));
                c.Box(0.5f, 0.44f, 0.05f, 0.17f, 0.01f, Rgb(0.86f, 0.18f, 0.18f));
                c.Box(0.5f, 0.44f, 0.17f, 0.05f, 0.01f, Rgb(0.86f, 0.18f, 0.18f));
                break;
        }
        return c.ToTexture("Icon " + resource);
    }

    private static Color Rgb(float r, float g, float b) => new(r, g, b, 1f);

    /// <summary>Shapes in units of the icon's width from the bottom-left, each over what is already painted.</summary>
    internal sealed class IconCanvas(int size)
    {
        /// <summary>
        /// Row by row from the bottom-left, index y * size + x. The array starts fully transparent,
        /// so unpainted areas stay see-through.
        /// </summary>
        private readonly Color[] pixels = new Color[size * size];
        /// <summary>
        /// One pixel's width in shape units, which is also the width of the soft edge.
        /// </summary>
        private readonly float pixel = 1f / size;

        public void Circle(float cx, float cy, float r, Color color) =>
            Shape(color, (x, y) => Length(x - cx, y - cy) - r);

        /// <summary>
        /// Covers the band from r - half to r + half, so the stroke is twice half wide.
        /// </summary>
        public void Ring(float cx, float cy, float r, float half, Color color) =>
            Shape(color, (x, y) => MathF.Abs(Length(x - cx, y - cy) - r) - half);

        /// <summary>A rectangle of half extents (hx, hy) with rounded corners of radius r.</summary>
        public void Box(float cx, float cy, float hx, float hy, float r, Color color) =>
            Shape(color, (x, y) =>
            {
                // Measured from the rectangle shrunk by r, which is grown back by the final - r to
                // round the corners; r should not exceed hx or hy. For half extents 0.47 and 0.3
                // with r 0.06, the centre gives -0.41 and -0.24, so the result is -0.24 - 0.06 =
                // -0.3, the distance to the nearer edge.
                var qx = MathF.Abs(x - cx) - hx + r;
                var qy = MathF.Abs(y - cy) - hy + r;
                return Length(MathF.Max(qx, 0f), MathF.Max(qy, 0f)) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
            });

        /// <summary>
        /// The round ends reach r beyond both end points.
        /// </summary>
        public void Capsule(float ax, float ay, float bx, float by, float r, Color color) =>
            Shape(color, (x, y) => Segment(x, y, ax, ay, bx, by) - r);

        /// <summary>A filled triangle through three corners (either winding).</summary>
        public void Triangle(float ax, float ay, float bx, float by, float cx, float cy, Color color) =>
            Shape(color, (x, y) =>
            {
                // Distance to the nearest edge, without a sign; the tests below decide whether the
                // point is inside.
                var d = MathF.Min(MathF.Min(Segment(x, y, ax, ay, bx, by), Segment(x, y, bx, by, cx, cy)), Segment(x, y, cx, cy, ax, ay));
                var s1 = Cross(bx - ax, by - ay, x - ax, y - ay);
                var s2 = Cross(cx - bx, cy - by, x - bx, y - by);
                var s3 = Cross(ax - cx, ay - cy, x - cx, y - cy);
                // Inside, the point lies on the same side of all three edges; which side depends
                // on the winding, so both signs are accepted.
                var inside = (s1 >= 0f && s2 >= 0f && s3 >= 0f) || (s1 <= 0f && s2 <= 0f && s3 <= 0f);
                return inside ? -d : d;
            });

        private static float Cross(float ux, float uy, float vx, float vy) => ux * vy - uy * vx;

        private static float Segment(float px, float py, float ax, float ay, float bx, float by)
        {
            var dx = bx - ax;
            var dy = by - ay;
            // How far along the segment the nearest point lies, held between its ends. From (0.2,
            // 0.6) to (0.5, 0.6), the point (0.35, 0.7) gives 0.045 / 0.09 = 0.5 and a distance of
            // 0.1. The floor of 1e-6 avoids dividing by zero when both ends coincide; h is then 0
            // and the distance is to that point.
            var h = Math.Clamp(((px - ax) * dx + (py - ay) * dy) / MathF.Max(dx * dx + dy * dy, 1e-6f), 0f, 1f);
            return Length(px - ax - dx * h, py - ay - dy * h);
        }

        private static float Length(float x, float y) => MathF.Sqrt(x * x + y * y);

        /// <summary>Paints where the distance is below 0, with a one-pixel soft edge; a clear colour cuts a hole.</summary>
        private void Shape(Color color, Func<float, float, float> distance)
        {
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    // Sampled at the pixel's centre, hence the added half.
                    var d = distance((x + 0.5f) * pixel, (y + 0.5f) * pixel);
                    // A distance of 0 gives 0.5; half a pixel inside gives 1 and half a pixel
                    // outside gives 0.
                    var cover = Math.Clamp(0.5f - d / pixel, 0f, 1f);
                    if (cover <= 0f)
                    {
                        continue;
                    }
                    var i = y * size + x;
                    var under = pixels[i];
                    // Alpha is used only to tell a hole from paint: any colour with alpha above 0
                    // is painted at full strength.
                    if (color.a <= 0f)
                    {
                        // Only the alpha falls, in proportion to the coverage, so a hole gets the
                        // same soft edge as a painted shape.
                        pixels[i] = under.WithAlpha(under.a * (1f - cover));
                        continue;
                    }
                    // Blends the shape over the pixel and divides by the resulting alpha, because
                    // colours are stored unmultiplied. Coverage 0.5 over an empty pixel gives
                    // alpha 0.5 and the shape's full colour, not a darkened edge; over an opaque
                    // pixel it gives alpha 1 and the average of both colours.
                    var a = cover + under.a * (1f - cover);
                    pixels[i] = a <= 0f ? Color.clear : new Color(
                        (color.r * cover + under.r * under.a * (1f - cover)) / a,
                        (color.g * cover + under.g * under.a * (1f - cover)) / a,
                        (color.b * cover + under.b * under.a * (1f - cover)) / a,
                        a);
                }
            }
        }

        public Texture2D ToTexture(string name)
        {
            var texture = new Texture2D(size, size) { name = name };
            texture.SetPixels(pixels);
            // SetPixels changes only the texture's pixel data; Apply is what sends it on for
            // drawing.
            texture.Apply();
            return texture;
        }
    }
}
