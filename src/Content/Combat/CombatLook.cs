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

    private static readonly Color Rim = new(0.05f, 0.06f, 0.08f);

    /// <summary>
    /// A white shape with a dark rim, drawn from its distance to the edge in pixels (positive
    /// inside): the tint colours the core only, and the rim keeps it readable on sky and road alike.
    /// </summary>
    public static Sprite Rimmed(string name, int width, int height, float rim, Func<float, float, float> inside)
    {
        if (sprites.TryGetValue(name, out var s))
        {
            return s;
        }
        var texture = new Texture2D(width, height) { name = name };
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var d = inside(x + 0.5f - width * 0.5f, y + 0.5f - height * 0.5f);
                var core = Mathf.Clamp01(d - rim + 0.5f);
                var halo = Mathf.Clamp01(d + 0.5f) * 0.95f;
                // The core over its halo, kept as straight colour and alpha.
                var a = core + halo * (1f - core);
                var k = a > 0f ? core / a : 0f;
                texture.SetPixel(x, y, Color.Lerp(Rim, Color.white, k).WithAlpha(a));
            }
        }
        texture.Apply();
        s = Sprite.Create(texture);
        s.name = name;
        sprites[name] = s;
        return s;
    }

    /// <summary>Pixels per canvas unit of the aim sprites, so they stay crisp in a large window.</summary>
    public const int AimDetail = 2;

    /// <summary>Canvas size of the aim's centre image (dot or ring) and of an arm.</summary>
    public static readonly Vector2 AimCentreSize = new(32f, 32f);
    public static readonly Vector2 AimArmSize = new(20f, 60f);

    private static float Box(float x, float y, float halfX, float halfY, float round)
    {
        var qx = MathF.Abs(x) - halfX + round;
        var qy = MathF.Abs(y) - halfY + round;
        var outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return round - outside - MathF.Min(MathF.Max(qx, qy), 0f);
    }

    /// <summary>The crosshair's arm: a rounded bar with a dark rim.</summary>
    public static Sprite AimBar => Rimmed("AimBar", (int)AimArmSize.x * AimDetail, (int)AimArmSize.y * AimDetail, 3.5f * AimDetail,
        static (x, y) => Box(x, y, 8f * AimDetail, 28f * AimDetail, 3f * AimDetail));

    /// <summary>The crosshair's centre dot with a dark rim.</summary>
    public static Sprite AimDot => Rimmed("AimDot", (int)AimCentreSize.x * AimDetail, (int)AimCentreSize.y * AimDetail, 3.5f * AimDetail,
        static (x, y) => 10f * AimDetail - MathF.Sqrt(x * x + y * y));

    /// <summary>The crosshair's centre ring (cannon, scatter gun) with a dark rim.</summary>
    public static Sprite AimRing => Rimmed("AimRing", (int)AimCentreSize.x * AimDetail, (int)AimCentreSize.y * AimDetail, 3f * AimDetail,
        static (x, y) => 4.5f * AimDetail - MathF.Abs(MathF.Sqrt(x * x + y * y) - 10f * AimDetail));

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
