namespace IronRails.Content.Combat;

/// <summary>Colours, shared materials and the generated sprites of the fight.</summary>
public static class CombatLook
{
    public static readonly Color Tracer = new(1f, 0.86f, 0.35f);
    public static readonly Color ShellGlow = new(1f, 0.55f, 0.2f);
    public static readonly Color PowerGlow = new(1f, 0.25f, 0.55f);
    public static readonly Color CrateWood = new(0.7f, 0.5f, 0.28f);
    public static readonly Color CrateBand = new(0.38f, 0.26f, 0.15f);
    public static readonly Color BarrelRed = new(0.82f, 0.16f, 0.12f);
    public static readonly Color DeviceViolet = new(0.55f, 0.3f, 0.95f);
    public static readonly Color ResourceGreen = new(0.3f, 0.7f, 0.35f);
    public static readonly Color PickupGold = new(1f, 0.8f, 0.2f);

    [KeptAcrossRuns]
    private static readonly Dictionary<Color, Material> unlit = new();
    [KeptAcrossRuns]
    private static readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    /// <summary>A self-lit material, shared per colour: tracers and flashes read in shade too.</summary>
    public static Material Glow(Color color)
    {
        if (!unlit.TryGetValue(color, out var m))
        {
            m = new Material(color, "Glow") { isUnlit = true, emission = color };
            unlit[color] = m;
        }
        return m;
    }

    /// <summary>A white sprite drawn by a coverage function over [0, 1]^2, tinted by the image's colour.</summary>
    public static Sprite Painted(string name, int size, Func<float, float, float> coverage)
    {
        if (sprites.TryGetValue(name, out var s))
        {
            return s;
        }
        var texture = new Texture2D(size, size) { name = name };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var a = Mathf.Clamp01(coverage((x + 0.5f) / size, (y + 0.5f) / size));
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }
        texture.Apply();
        s = Sprite.Create(texture);
        s.name = name;
        sprites[name] = s;
        return s;
    }

    private static float Edge(float d) => Mathf.Clamp01(d * 24f);

    /// <summary>A rounded bar: the crosshair's arms.</summary>
    public static Sprite Bar => Painted("CrossBar", 32, static (u, v) => Edge(0.5f - MathF.Max(MathF.Abs(u - 0.5f) * 3.2f, MathF.Abs(v - 0.5f))));

    public static Sprite Dot => Painted("CrossDot", 32, static (u, v) => Edge(0.45f - MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f))));

    public static Sprite Ring => Painted("CrossRing", 64, static (u, v) =>
    {
        var r = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f));
        return Edge(0.06f - MathF.Abs(r - 0.4f));
    });

    /// <summary>The hit marker: four short strokes of an X around the centre.</summary>
    public static Sprite HitCross => Painted("HitCross", 64, static (u, v) =>
    {
        var x = u - 0.5f;
        var y = v - 0.5f;
        var r = MathF.Sqrt(x * x + y * y);
        var onDiagonal = MathF.Min(MathF.Abs(x - y), MathF.Abs(x + y)) / 1.414f;
        return r is > 0.18f and < 0.46f ? Edge(0.045f - onDiagonal) : 0f;
    });

    /// <summary>Black outside a round window, with fine cross lines: the scope.</summary>
    public static Sprite Scope => Painted("Scope", 256, static (u, v) =>
    {
        var x = u - 0.5f;
        var y = v - 0.5f;
        var r = MathF.Sqrt(x * x + y * y);
        if (r > 0.48f)
        {
            return 1f;
        }
        var line = MathF.Min(MathF.Abs(x), MathF.Abs(y)) < 0.0025f && r > 0.03f ? 0.9f : 0f;
        var rim = Mathf.Clamp01((r - 0.44f) * 25f);
        return MathF.Max(line, rim);
    });

    /// <summary>A shell-shaped cartridge icon for the weapon panel.</summary>
    public static Sprite Cartridge => Painted("Cartridge", 32, static (u, v) =>
    {
        var x = MathF.Abs(u - 0.5f);
        if (x > 0.22f)
        {
            return 0f;
        }
        return v < 0.7f ? 1f : Edge(0.3f - MathF.Sqrt(x * x + (v - 0.7f) * (v - 0.7f) * 0.6f));
    });
}
