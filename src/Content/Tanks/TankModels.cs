/*
 * Turns a tank level number into a finished model in two stages. Look works out a description from
 * the level by arithmetic, and Build reads that description to place primitives under a tree of
 * pivots: root, then body, then turret, then gun. Materials are made on first request and kept in
 * static arrays, so tanks of one level start out sharing them. The TankParts that Build returns
 * holds the pivots and renderers which later code turns or repaints. BuildDressed runs Build and
 * then hands those renderers to a TankSkinSwitcher.
 */
namespace IronRails.Content;

/// <summary>What sets one tank level apart: size, hull, turret, guns, colour and fittings.</summary>
public sealed class TankLook
{
    /// <summary>
    /// Zero-based level after clamping: asking Look for 20 stores 15 here, so later code should use
    /// this value and not the number it passed in.
    /// </summary>
    public int id;
    public string name = "";
    public float scale = 1f;
    public float hullLength = 1f;
    public float hullWidth = 0.7f;
    public float hullHeight = 0.24f;
    public bool isRoundTurret;
    public float turretSize = 0.4f;
    public int barrelCount = 1;
    public float barrelLength = 0.5f;
    public float barrelRadius = 0.05f;
    public bool hasSkirts;
    public bool hasCupola;
    public bool hasAntenna;
    public bool hasMuzzleBrake;
    public bool hasExhaust;
    public bool hasWedge;
    public bool hasEngineDeck;
    public Color color;
}

/// <summary>The pieces of a built tank that others drive: the turret, the guns, the painted parts.</summary>
public sealed class TankParts
{
    public GameObject root = null!;
    /// <summary>
    /// Carries the level's scale, which leaves the root's own scale at its default; the turret and
    /// gun hang below it and inherit that size.
    /// </summary>
    public Transform body = null!;
    public Transform turret = null!;
    public Transform gun = null!;
    /// <summary>
    /// One point per barrel, ordered from -x to +x, each a child of the gun so that it follows
    /// turret and gun rotation.
    /// </summary>
    public Transform[] muzzles = [];
    /// <summary>
    /// Holds just the renderers that wear the level's main paint: hull and turret shell, plus
    /// skirts and glacis where fitted. Tracks, bare metal and the darker parts are left out, so a
    /// repaint through this array does not touch them.
    /// </summary>
    public MeshRenderer[] painted = [];
    /// <summary>
    /// Index 0 is the turret emblem and index 1 the one on the hull deck. Build assigns no sprite
    /// to either.
    /// </summary>
    public SpriteRenderer[] decals = [];
    public TankLook look = null!;
}

/// <summary>
/// The sixteen tank levels as low-poly models from primitives. Higher levels are bigger,
/// heavier and carry more and longer guns, each in a colour of its own, so every level
/// reads at a glance. The model faces +z, stands on y = 0 and is about one unit long at level 1.
/// </summary>
public static class TankModels
{
    public const int Count = 16;

    /// <summary>The same names as the weapons table gives the tank levels.</summary>
    public static readonly string[] Names =
    [
        "Scout", "Howler", "Hornet", "Breaker", "Scatter", "Rattler", "Lancer", "Longshot",
        "Browning", "Thunder", "Storm", "Warden", "Piercer", "Hailfire", "Eagle Eye", "Titan",
    ];

    /// <summary>
    /// Indexed by level like Names. Look clamps to Count - 1 and then indexes both directly, so
    /// each needs Count entries or the highest levels throw.
    /// </summary>
    private static readonly Color[] palette =
    [
        new(0.55f, 0.68f, 0.38f), new(0.35f, 0.62f, 0.72f), new(0.82f, 0.66f, 0.35f), new(0.6f, 0.45f, 0.75f),
        new(0.9f, 0.78f, 0.2f), new(0.78f, 0.4f, 0.3f), new(0.4f, 0.5f, 0.36f), new(0.25f, 0.62f, 0.5f),
        new(0.62f, 0.62f, 0.66f), new(0.86f, 0.52f, 0.18f), new(0.5f, 0.36f, 0.26f), new(0.3f, 0.4f, 0.7f),
        new(0.72f, 0.25f, 0.35f), new(0.3f, 0.3f, 0.34f), new(0.2f, 0.5f, 0.78f), new(0.85f, 0.82f, 0.75f),
    ];

    private static readonly Material trackMaterial = new(new Color(0.16f, 0.16f, 0.18f), "Track");
    private static readonly Material metalMaterial = new(new Color(0.28f, 0.29f, 0.31f), "Gun metal");
    private static readonly Material[] paints = new Material[Count];

    public static TankLook Look(int id)
    {
        id = Math.Clamp(id, 0, Count - 1);
        // Levels run in four tiers of four: level 11 gives tier 2 and step 3. Tier mostly drives
        // bulk and heavy fittings, while step varies the tanks inside a tier.
        var tier = id / 4;
        var step = id % 4;
        // Level 11, for example, gets scale 0.74 + 0.038 * 11 = 1.158, hull width 0.6 + 0.16 =
        // 0.76 and barrel length 0.42 + 0.352 = 0.772. Barrel count changes at 5 and 11: levels 0
        // to 4 have one, 5 to 10 two, 11 to 15 three.
        return new TankLook
        {
            id = id,
            name = Names[id],
            scale = 0.74f + 0.038f * id,
            hullLength = 0.95f + 0.05f * step,
            hullWidth = 0.6f + 0.08f * tier,
            hullHeight = 0.2f + 0.035f * tier,
            isRoundTurret = id % 2 == 0,
            turretSize = 0.36f + 0.035f * tier + 0.02f * step,
            barrelCount = id < 5 ? 1 : id < 11 ? 2 : 3,
            barrelLength = 0.42f + 0.032f * id,
            barrelRadius = 0.045f + 0.007f * tier,
            hasSkirts = tier >= 2,
            hasCupola = id >= 3,
            hasAntenna = id % 3 == 1,
            hasMuzzleBrake = id >= 8,
            hasExhaust = tier >= 1,
            hasWedge = step >= 2,
            hasEngineDeck = tier >= 3,
            color = palette[id],
        };
    }

    /// <summary>The factory paint of a tank level (shared by every model of that level).</summary>
    public static Material Paint(int id)
    {
        id = Math.Clamp(id, 0, Count - 1);
        // The same object comes back on later calls, so editing its properties would change each
        // tank still wearing it; give a renderer another material to recolour a single tank.
        return paints[id] ??= new Material(palette[id], $"Paint {Names[id]}");
    }

    private static readonly Material[] shades = new Material[Count];

    /// <summary>
    /// Takes the level unclamped and would throw outside 0 to Count - 1; Build passes look.id,
    /// which Look has already clamped.
    /// </summary>
    private static Material Shade(int id)
    {
        var c = palette[id];
        return shades[id] ??= new Material(new Color(c.r * 0.68f, c.g * 0.68f, c.b * 0.68f), $"Shade {Names[id]}");
    }

    /// <summary>
    /// Position, rotation and scale are local to the parent, and a null rotation means none. The
    /// renderer is returned so that the caller can decide whether the part belongs in the painted
    /// list.
    /// </summary>
    private static MeshRenderer Part(PrimitiveType type, string name, Material material, Transform parent, Vector3 position, Vector3 scale, Quaternion? rotation = null)
    {
        var go = PrimitiveFactory.Create(type, name, material);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localRotation = rotation ?? Quaternion.identity;
        go.transform.localScale = scale;
        return go.GetComponent<MeshRenderer>()!;
    }

    /// <summary>
    /// Makes an empty pivot without a mesh, so parts below it can turn around this point without
    /// inheriting a stretched scale.
    /// </summary>
    private static Transform Node(string name, Transform parent, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        return go.transform;
    }

    /// <summary>
    /// Builds tank level <paramref name="id"/> under <paramref name="parent"/> (a template's
    /// root keeps it a template), or at the scene root.
    /// </summary>
    public static TankParts Build(int id, Transform? parent = null, string? name = null)
    {
        var look = Look(id);
        var root = new GameObject(name ?? $"Tank {look.id + 1} {look.name}");
        if (parent is not null)
        {
            root.transform.SetParent(parent, false);
        }
        var body = Node("Body", root.transform, Vector3.zero);
        // All measures below are in unscaled body units; this one factor sizes the whole tank.
        body.localScale = Vector3.one * look.scale;

        var paint = Paint(look.id);
        var dark = Shade(look.id);
        var painted = new List<MeshRenderer>();
        var decals = new List<SpriteRenderer>();

        var w = look.hullWidth;
        var l = look.hullLength;
        var h = look.hullHeight;
        const float trackHeight = 0.24f;
        const float trackWidth = 0.16f;
        // Puts the hull's underside at 0.132 whatever its height, so taller hulls grow upwards
        // only. At level 0, h is 0.2, the centre 0.232 and the top 0.332.
        var hullY = trackHeight * 0.55f + h / 2f;
        painted.Add(Part(PrimitiveType.Cube, "Hull", paint, body, new Vector3(0f, hullY, 0f), new Vector3(w, h, l)));
        for (var side = -1; side <= 1; side += 2)
        {
            // The 0.02 sinks the track into the hull side so no gap shows: with w = 0.6 the hull
            // ends at 0.30 and the track spans 0.28 to 0.44.
            var x = side * (w / 2f + trackWidth / 2f - 0.02f);
            Part(PrimitiveType.Cube, side < 0 ? "Track L" : "Track R", trackMaterial, body, new Vector3(x, trackHeight / 2f, 0f), new Vector3(trackWidth, trackHeight, l * 1.04f));
            for (var wheel = 0; wheel < 4; wheel++)
            {
                // Spaces the four wheels evenly about the middle, at -0.39, -0.13, 0.13 and 0.39
                // of the hull length.
                var z = (wheel - 1.5f) * l * 0.26f;
                Part(PrimitiveType.Cylinder, "Wheel", metalMaterial, body, new Vector3(x + side * 0.085f, trackHeight * 0.45f, z),
                    new Vector3(0.17f, 0.012f, 0.17f), Quaternion.Euler(0f, 0f, 90f));
            }
            if (look.hasSkirts)
            {
                // Reaches 0.125 out from the track's centre, past the wheels, and its top at 0.242
                // clears the track's 0.24 so the two faces do not coincide.
                painted.Add(Part(PrimitiveType.Cube, "Skirt", paint, body, new Vector3(x + side * 0.02f, trackHeight * 0.8f, 0f), new Vector3(trackWidth + 0.05f, 0.1f, l * 0.95f)));
            }
        }
        if (look.hasWedge)
        {
            // A cube turned 45 degrees about x and half buried in the front face, so that only its
            // sloping edge shows as a nose.
            painted.Add(Part(PrimitiveType.Cube, "Glacis", paint, body, new Vector3(0f, hullY + h * 0.1f, l / 2f), new Vector3(w * 0.96f, h * 0.75f, h * 0.75f), Quaternion.Euler(45f, 0f, 0f)));
        }
        if (look.hasEngineDeck)
        {
            Part(PrimitiveType.Cube, "Engine deck", dark, body, new Vector3(0f, hullY + h / 2f + 0.04f, -l * 0.33f), new Vector3(w * 0.8f, 0.08f, l * 0.28f));
        }
        if (look.hasExhaust)
        {
            for (var side = -1; side <= 1; side += 2)
            {
                Part(PrimitiveType.Cylinder, "Exhaust", metalMaterial, body, new Vector3(side * w * 0.3f, hullY + 0.02f, -l / 2f - 0.03f), new Vector3(0.07f, 0.05f, 0.07f), Quaternion.Euler(90f, 0f, 0f));
            }
        }

        var t = look.turretSize;
        var turretY = hullY + h / 2f;
        // The pivot sits on the hull's top face, slightly behind the middle. Shell, cupola,
        // antenna, emblem and gun are its children and turn with it.
        var turret = Node("Turret", body, new Vector3(0f, turretY, -l * 0.06f));
        if (look.isRoundTurret)
        {
            painted.Add(Part(PrimitiveType.Cylinder, "Turret shell", paint, turret, new Vector3(0f, t * 0.28f, 0f), new Vector3(t * 1.5f, t * 0.28f, t * 1.5f)));
        }
        else
        {
            // The box is as tall as the round shell, 0.56 t, so the heights used for the fittings
            // and emblem below suit both shapes.
            painted.Add(Part(PrimitiveType.Cube, "Turret shell", paint, turret, new Vector3(0f, t * 0.28f, -t * 0.08f), new Vector3(t * 1.3f, t * 0.56f, t * 1.55f)));
        }
        if (look.hasCupola)
        {
            Part(PrimitiveType.Cylinder, "Cupola", dark, turret, new Vector3(t * 0.32f, t * 0.6f, -t * 0.25f), new Vector3(t * 0.42f, t * 0.08f, t * 0.42f));
        }
        if (look.hasAntenna)
        {
            // Starts at 0.5 t, inside the shell, and ends at 1.9 t. Its foot is about 0.743 t from
            // the centre, just within the round shell's radius of 0.75 t.
            Part(PrimitiveType.Cylinder, "Antenna", metalMaterial, turret, new Vector3(-t * 0.5f, t * 1.2f, -t * 0.55f), new Vector3(0.015f, t * 0.7f, 0.015f));
        }
        var decalTop = new GameObject("Decal");
        decalTop.transform.SetParent(turret, false);
        // The roof lies at 0.56 t, so 0.585 t leaves a thin gap that keeps the emblem from
        // flickering against it. The z offset follows the box shell's own shift.
        decalTop.transform.localPosition = new Vector3(0f, t * 0.585f, look.isRoundTurret ? 0f : -t * 0.08f);
        decalTop.transform.localRotation = Quaternion.Euler(-90f, 0f, 0f);
        decalTop.transform.localScale = Vector3.one * t * 1.05f;
        decals.Add(decalTop.AddComponent<SpriteRenderer>());
        // A second emblem on the hull's front deck, where the view from above sees it too.
        var decalDeck = new GameObject("Deck decal");
        decalDeck.transform.SetParent(body, false);
        decalDeck.transform.localPosition = new Vector3(0f, hullY + h / 2f + 0.01f, l * 0.36f);
        decalDeck.transform.localRotation = Quaternion.Euler(-90f, 0f, 0f);
        // The smaller limit keeps the emblem on the deck. With the present looks the length
        // decides: 0.209 to 0.242, against at least 0.27 from the width.
        decalDeck.transform.localScale = Vector3.one * Math.Min(w * 0.45f, l * 0.22f);
        decals.Add(decalDeck.AddComponent<SpriteRenderer>());

        // Lies just inside the shell's front, at 0.7 t of 0.75 t when round and 0.68 t of 0.695 t
        // when boxed, so the barrels emerge without a gap.
        var gun = Node("Gun", turret, new Vector3(0f, t * 0.3f, look.isRoundTurret ? t * 0.7f : t * 0.68f));
        Part(PrimitiveType.Cube, "Mantlet", dark, gun, new Vector3(0f, 0f, 0.02f), new Vector3(t * 0.35f + 0.09f * (look.barrelCount - 1), t * 0.3f, 0.08f));
        var muzzles = new Transform[look.barrelCount];
        var spacing = look.barrelRadius * 2.6f;
        for (var b = 0; b < look.barrelCount; b++)
        {
            // Centres the row on the gun: two barrels sit at -0.5 and +0.5 spacings, three at -1,
            // 0 and +1. Dividing by 2f matters, as integer division would shift a pair to one
            // side.
            var x = (b - (look.barrelCount - 1) / 2f) * spacing;
            // In a group of three the outer barrels are shortened to 85 percent, so the middle one
            // stands out.
            var len = look.barrelLength * (look.barrelCount == 3 && b != 1 ? 0.85f : 1f);
            Part(PrimitiveType.Cylinder, "Barrel", metalMaterial, gun, new Vector3(x, 0f, len / 2f), new Vector3(look.barrelRadius * 2f, len / 2f, look.barrelRadius * 2f), Quaternion.Euler(90f, 0f, 0f));
            if (look.hasMuzzleBrake)
            {
                Part(PrimitiveType.Cube, "Muzzle brake", dark, gun, new Vector3(x, 0f, len - 0.03f), new Vector3(look.barrelRadius * 3.2f, look.barrelRadius * 2.6f, 0.08f));
            }
            // Placed 0.02 beyond the barrel tip, which also clears the muzzle brake, whose front
            // ends at len + 0.01.
            muzzles[b] = Node("Muzzle", gun, new Vector3(x, 0f, len + 0.02f));
        }

        return new TankParts
        {
            root = root,
            body = body,
            turret = turret,
            gun = gun,
            muzzles = muzzles,
            painted = painted.ToArray(),
            decals = decals.ToArray(),
            look = look,
        };
    }

    /// <summary>
    /// A tank of level <paramref name="id"/> wearing the player's chosen pattern and decal
    /// (for the player's vehicle in a level).
    /// </summary>
    public static TankParts BuildDressed(int id, Transform? parent = null)
    {
        Customizer.sharedLibrary = GarageCosmetics.Library;
        var parts = Build(id, parent);
        var switcher = parts.root.AddComponent<TankSkinSwitcher>();
        // Uses the clamped level from the look, so the switcher and the built model agree even
        // when the id passed in was out of range.
        switcher.tankID = parts.look.id;
        switcher.meshRenderers = parts.painted;
        switcher.decalsSprites = parts.decals;
        return parts;
    }
}
