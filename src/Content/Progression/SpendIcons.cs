using static IronRails.Content.PaintedIcons;

namespace IronRails.Content;

/// <summary>Icons of the tree's items and skills, and the tree's buyable / not-buyable marks.</summary>
public static class SpendIcons
{
    // Keyed on the source itself and held only as long as it lives: screens that make their
    // icons afresh on each visit would otherwise leave a grey copy behind every time.
    [KeptAcrossRuns]
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Sprite, Sprite> greys = new();

    public static Sprite Skill(SKILLTYPE type) => type switch
    {
        SKILLTYPE.GRANADE => Make("Grenade Icon", static c =>
        {
            c.Circle(0.5f, 0.42f, 0.3f, Rgb(0.24f, 0.38f, 0.2f));
            c.Box(0.5f, 0.42f, 0.3f, 0.03f, 0.01f, Rgb(0.17f, 0.27f, 0.14f));
            c.Box(0.5f, 0.78f, 0.1f, 0.07f, 0.02f, Rgb(0.6f, 0.62f, 0.66f));
            c.Capsule(0.58f, 0.8f, 0.78f, 0.62f, 0.03f, Rgb(0.75f, 0.77f, 0.8f));
            c.Ring(0.74f, 0.86f, 0.06f, 0.018f, Rgb(0.85f, 0.7f, 0.2f));
        }),
        SKILLTYPE.COMBAT_DRONE => Make("Drone Icon", static c =>
        {
            c.Capsule(0.2f, 0.72f, 0.8f, 0.72f, 0.03f, Rgb(0.45f, 0.48f, 0.54f));
            c.Box(0.2f, 0.76f, 0.14f, 0.025f, 0.02f, Rgb(0.3f, 0.75f, 0.95f));
            c.Box(0.8f, 0.76f, 0.14f, 0.025f, 0.02f, Rgb(0.3f, 0.75f, 0.95f));
            c.Box(0.5f, 0.55f, 0.2f, 0.13f, 0.06f, Rgb(0.32f, 0.35f, 0.4f));
            c.Circle(0.5f, 0.52f, 0.07f, Rgb(1f, 0.3f, 0.25f));
            c.Capsule(0.5f, 0.42f, 0.5f, 0.22f, 0.035f, Rgb(0.2f, 0.22f, 0.26f));
        }),
        _ => Make("Knife Icon", static c =>
        {
            c.Capsule(0.28f, 0.28f, 0.76f, 0.76f, 0.07f, Rgb(0.82f, 0.85f, 0.9f));
            c.Capsule(0.34f, 0.3f, 0.78f, 0.74f, 0.03f, Rgb(0.62f, 0.65f, 0.7f));
            c.Capsule(0.14f, 0.14f, 0.3f, 0.3f, 0.075f, Rgb(0.36f, 0.24f, 0.14f));
            c.Capsule(0.22f, 0.38f, 0.38f, 0.22f, 0.035f, Rgb(0.2f, 0.2f, 0.22f));
        }),
    };

    /// <summary>The round mark of an item that can be bought (or upgraded) now.</summary>
    public static Sprite ActiveMark => Make("Mark Active", static c =>
    {
        c.Circle(0.5f, 0.5f, 0.46f, Rgb(0.18f, 0.55f, 0.22f));
        c.Circle(0.5f, 0.5f, 0.4f, Rgb(0.3f, 0.78f, 0.36f));
        c.Capsule(0.5f, 0.28f, 0.5f, 0.7f, 0.07f, Color.white);
        c.Capsule(0.5f, 0.72f, 0.32f, 0.54f, 0.07f, Color.white);
        c.Capsule(0.5f, 0.72f, 0.68f, 0.54f, 0.07f, Color.white);
    });

    /// <summary>The armory's upgrade arrow: gold on the green button, where the green mark was lost.</summary>
    public static Sprite UpgradeMark => Make("Mark Upgrade", static c =>
    {
        c.Circle(0.5f, 0.5f, 0.46f, Rgb(0.35f, 0.22f, 0.02f));
        c.Circle(0.5f, 0.5f, 0.4f, Rgb(1f, 0.8f, 0.2f));
        c.Capsule(0.5f, 0.28f, 0.5f, 0.7f, 0.07f, Rgb(0.35f, 0.22f, 0.02f));
        c.Capsule(0.5f, 0.72f, 0.32f, 0.54f, 0.07f, Rgb(0.35f, 0.22f, 0.02f));
        c.Capsule(0.5f, 0.72f, 0.68f, 0.54f, 0.07f, Rgb(0.35f, 0.22f, 0.02f));
    });

    public static Sprite InactiveMark => Make("Mark Inactive", static c =>
    {
        c.Circle(0.5f, 0.5f, 0.46f, Rgb(0.3f, 0.32f, 0.36f));
        c.Circle(0.5f, 0.5f, 0.4f, Rgb(0.48f, 0.5f, 0.55f));
        // A padlock: not payable yet.
        c.Ring(0.5f, 0.58f, 0.13f, 0.045f, Rgb(0.85f, 0.86f, 0.9f));
        c.Box(0.5f, 0.4f, 0.2f, 0.15f, 0.04f, Rgb(0.85f, 0.86f, 0.9f));
        c.Circle(0.5f, 0.42f, 0.045f, Rgb(0.3f, 0.32f, 0.36f));
    });

    public static Sprite Check => Make("Mark Check", static c =>
    {
        c.Circle(0.5f, 0.5f, 0.46f, Rgb(0.95f, 0.75f, 0.2f));
        c.Capsule(0.28f, 0.52f, 0.44f, 0.34f, 0.075f, Color.white);
        c.Capsule(0.44f, 0.34f, 0.74f, 0.7f, 0.075f, Color.white);
    });

    /// <summary>The equipped mark: a five-pointed star on a gold disc (a cross on it read as "add").</summary>
    public static Sprite Star => Make("Mark Star", static c =>
    {
        // Dark on gold, so it still reads where the mark is tinted gold.
        c.Circle(0.5f, 0.5f, 0.46f, Rgb(0.55f, 0.36f, 0.05f));
        c.Circle(0.5f, 0.5f, 0.4f, Rgb(1f, 0.86f, 0.34f));
        FiveStar(c, 0.5f, 0.48f, 0.33f, 0.14f, Rgb(0.5f, 0.3f, 0.04f));
    });

    private static void FiveStar(ResourceIcons.IconCanvas c, float x, float y, float outer, float inner, Color color)
    {
        (float x, float y) Corner(int k, float r)
        {
            var a = MathF.PI * 0.5f + k * MathF.PI / 5f;
            return (x + r * MathF.Cos(a), y + r * MathF.Sin(a));
        }
        for (var k = 0; k < 5; k++)
        {
            var tip = Corner(2 * k, outer);
            var left = Corner(2 * k - 1, inner);
            var right = Corner(2 * k + 1, inner);
            c.Triangle(tip.x, tip.y, left.x, left.y, right.x, right.y, color);
            c.Triangle(x, y, left.x, left.y, right.x, right.y, color);
        }
    }

    public static Sprite Lock => Make("Mark Lock", static c =>
    {
        c.Ring(0.5f, 0.6f, 0.16f, 0.05f, Rgb(0.8f, 0.82f, 0.86f));
        c.Box(0.5f, 0.38f, 0.24f, 0.18f, 0.04f, Rgb(0.8f, 0.82f, 0.86f));
        c.Circle(0.5f, 0.4f, 0.05f, Rgb(0.3f, 0.32f, 0.36f));
    });

    /// <summary>A darker, colourless copy for the unpaid part of an icon.</summary>
    public static Sprite Grey(Sprite source)
    {
        if (greys.TryGetValue(source, out var sprite))
        {
            return sprite;
        }
        var key = "Grey " + source.GetHashCode();
        var tex = source.texture;
        var grey = new Texture2D(tex.width, tex.height) { name = key };
        for (var y = 0; y < tex.height; y++)
        {
            for (var x = 0; x < tex.width; x++)
            {
                var p = tex.GetPixel(x, y);
                var l = (p.r * 0.3f + p.g * 0.59f + p.b * 0.11f) * 0.55f;
                grey.SetPixel(x, y, new Color(l, l, l, p.a));
            }
        }
        grey.Apply();
        sprite = Sprite.Create(grey, Math.Max(tex.width, tex.height));
        greys.AddOrUpdate(source, sprite);
        return sprite;
    }
}
