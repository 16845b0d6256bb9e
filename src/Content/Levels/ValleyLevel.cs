/*
 * Builds the air valley in two passes that share one PlayPath. Build lays out ground, lake and
 * scenery, then creates five named way points and returns the path that lists them. Populate takes
 * that path, finds three of the points again by name, hangs enemies under them and appends the
 * steps that show and wake them, so it has to run after Build. The names typed in both methods
 * must match, because a point that is not found simply leaves its enemies out.
 */
namespace IronRails.Content.Levels;

using IronRails.Content.Enemies;
using static LevelKit;

/// <summary>
/// The air valley: an open, high-skied valley south of the green one, with an airstrip and its
/// hangars, a lake the gunboats patrol, and a hill the planes come over. Gunships hover over
/// the strip, boats come in across the lake, kamikaze planes and flyers dive off the hill, and
/// a transport drops paratroopers along the road.
/// </summary>
public static class ValleyLevel
{
    public const string PathName = "Path_Valley";

    /// <summary>Far enough south of the green valley that neither sees the other.</summary>
    public static readonly Vector3 Origin = new(0f, 0f, -420f);

    /// <summary>The lake lies west of the road; its surface is a little under the bank.</summary>
    public const float WaterLevel = -0.35f;

    private static readonly Color Meadow = new(0.5f, 0.68f, 0.38f);
    private static readonly Color Sky = new(0.62f, 0.8f, 0.98f);

    /// <summary>
    /// Turns valley coordinates into world ones at ground level: At(4, 30) gives (4, 0, -390).
    /// Going through here lets the valley move with Origin.
    /// </summary>
    private static Vector3 At(float x, float z) => Origin + new Vector3(x, 0f, z);

    private static Vector3 At(float x, float y, float z) => Origin + new Vector3(x, y, z);

    public static PlayPath Build(Transform parent)
    {
        var (go, path, world) = Region(parent, PathName, 10f, new RegionLook(Sky, 70f, 260f, new Color(0.58f, 0.62f, 0.7f)), "Valley World");
        using var ground = OwnGround();
        Walkable(world.transform, At(-8f, -20f), At(40f, 190f));
        Ground(world.transform);
        Lake(world.transform);
        Scenery(world.transform);

        var t = go.transform;
        var gate = Point(t, "Airstrip Gate", At(4f, 0f), 0f);
        gate.isStopPoint = true;
        gate.angleLimit = 50f;
        // Assigned outright here, while Populate appends the gunship steps behind this delay, so
        // assigning it again after Populate would drop them.
        gate.wayPointActions = [Delay(0.5f)];
        var strip = Point(t, "Runway", At(4f, 30f), 0f);
        strip.moveSpeedMultiplier = 1.2f;
        var lakeside = Point(t, "Lakeside", At(4f, 62f), -50f);
        lakeside.isStopPoint = true;
        lakeside.angleLimit = 70f;
        lakeside.rotateCurve = SoftTurn();
        var causeway = Point(t, "Causeway", At(6f, 96f), 0f);
        causeway.rotateCurve = SoftTurn();
        var hill = Point(t, "Hill Road", At(6f, 124f), 0f);
        hill.isStopPoint = true;
        hill.angleLimit = 60f;
        hill.rotateCurve = SoftTurn();
        path.wayPoints = [gate, strip, lakeside, causeway, hill];
        return path;
    }

    private static void Ground(Transform parent)
    {
        // The meadow stops at the shore: west of it lies the lake, a little lower.
        var ground = Part(parent, PrimitiveType.Plane, "Meadow", Meadow, At(45f, 90f), new Vector3(11f, 1f, 30f));
        var material = ground.GetComponent<MeshRenderer>()!.sharedMaterial;
        material.pattern = MaterialPattern.Checker;
        material.patternColor = new Color(0.46f, 0.64f, 0.35f);
        material.patternScale = 0.2f;
        var stop = new GameObject("Valley Ground");
        stop.transform.SetParent(parent, false);
        // A plane is 10 units wide at scale 1, so the meadow spans x -10 to 100 and z -60 to 240.
        // This box has the same footprint, and its centre at -0.5 with a height of 1 puts its top
        // at y 0, level with the grass.
        stop.transform.position = At(45f, -0.5f, 90f);
        stop.AddComponent<BoxCollider>().size = new Vector3(110f, 1f, 300f);
        Part(parent, PrimitiveType.Cube, "Road", Road, At(5f, 0.01f, 80f), new Vector3(6f, 0.02f, 220f));
        // The strip's top is at 0.025 and the marks' at 0.04, so the marks do not flicker in the
        // same plane as the asphalt.
        Part(parent, PrimitiveType.Cube, "Airstrip", Asphalt, At(22f, 0.015f, 30f), new Vector3(14f, 0.02f, 90f));
        for (var i = 0; i < 9; i++)
        {
            Part(parent, PrimitiveType.Cube, "Strip Mark", new Color(0.95f, 0.95f, 0.9f), At(22f, 0.03f, -8f + i * 10f), new Vector3(0.5f, 0.02f, 5f));
        }
    }

    /// <summary>The lake: a deep centre inside a lighter rim, ripples drifting on it, a shore of sand.</summary>
    private static void Lake(Transform parent)
    {
        // The water covers x -82 to -8 and z 20 to 130. The banks are fitted to it: Far Bank ends
        // at z 20, North Bank starts at z 130 and West Bank reaches x -80. Moving the lake alone
        // would open gaps.
        var centre = At(-45f, WaterLevel, 75f);
        Part(parent, PrimitiveType.Cube, "Shore", Sand, At(-8.5f, -0.2f, 75f), new Vector3(5f, 0.4f, 110f));
        Part(parent, PrimitiveType.Plane, "Far Bank", Meadow, At(-45f, 0f, -20f), new Vector3(7.4f, 1f, 8f));
        Part(parent, PrimitiveType.Plane, "North Bank", Meadow, At(-45f, 0f, 170f), new Vector3(7.4f, 1f, 8f));
        Part(parent, PrimitiveType.Plane, "West Bank", Meadow, At(-120f, 0f, 75f), new Vector3(8f, 1f, 30f));
        Part(parent, PrimitiveType.Cube, "Lake Bed", new Color(0.2f, 0.3f, 0.35f), centre + new Vector3(0f, -1.2f, 0f), new Vector3(74f, 0.2f, 110f));
        var water = Group("Lake", parent, centre);
        var rim = Part(water.transform, PrimitiveType.Plane, "Shallows", new Color(0.32f, 0.6f, 0.74f), Vector3.zero, new Vector3(7.4f, 1f, 11f));
        var deep = Part(water.transform, PrimitiveType.Plane, "Deep Water", new Color(0.14f, 0.38f, 0.6f), new Vector3(-4f, 0.02f, 0f), new Vector3(5.6f, 1f, 9f));
        var ripples = new List<Transform>();
        for (var i = 0; i < 18; i++)
        {
            // The remainder scatters the ripples without a random source: i = 6 gives 66 % 60 = 6,
            // so x is -26 and z is -14. Over the 18 steps x stays within -32 to 24, the width of
            // the deep water.
            var x = -32f + (i * 11 % 60);
            var z = -50f + i * 6f;
            ripples.Add(Part(water.transform, PrimitiveType.Cube, "Ripple", new Color(0.75f, 0.88f, 0.95f), new Vector3(x, 0.04f, z), new Vector3(3f + (i % 3), 0.02f, 0.18f)).transform);
        }
        var surface = water.AddComponent<WaterSurface>();
        surface.surface = deep.GetComponent<Renderer>();
        surface.shallow = new Color(0.2f, 0.46f, 0.66f);
        surface.deep = new Color(0.12f, 0.34f, 0.56f);
        surface.ripples = [.. ripples];
        // Slightly more than the 102 units between the first and last ripple; change it together
        // with the loop.
        surface.rippleSpan = 104f;
        rim.name = "Shallows";
        for (var i = 0; i < 5; i++)
        {
            Part(parent, PrimitiveType.Cylinder, "Reed", new Color(0.5f, 0.6f, 0.3f), At(-11.5f, 0.4f, 30f + i * 19f), new Vector3(0.12f, 0.9f, 0.12f));
        }
    }

    private static void Scenery(Transform parent)
    {
        var t = Group("Airfield", parent).transform;
        for (var i = 0; i < 3; i++)
        {
            var at = At(36f, 10f + i * 22f);
            Solid(t, PrimitiveType.Cube, "Hangar", new Color(0.62f, 0.64f, 0.6f), at + new Vector3(0f, 3f, 0f), new Vector3(10f, 6f, 16f));
            // The cylinder is laid along z, 10 across and 16 long like the hangar. Its centre is
            // level with the box's top, so the upper half shows as a vaulted roof.
            Part(t, PrimitiveType.Cylinder, "Hangar Roof", new Color(0.5f, 0.52f, 0.5f), at + new Vector3(0f, 6f, 0f), new Vector3(10f, 8f, 10f), new Vector3(90f, 0f, 0f));
        }
        var tower = At(14f, -6f);
        Solid(t, PrimitiveType.Cube, "Control Tower", PropKit.Concrete, tower + new Vector3(0f, 4f, 0f), new Vector3(3f, 8f, 3f));
        Part(t, PrimitiveType.Cube, "Tower Cab", Glass(), tower + new Vector3(0f, 8.8f, 0f), new Vector3(4f, 1.6f, 4f));
        PropKit.Pennant(t, tower + new Vector3(0f, 9.6f, 0f), new Color(0.95f, 0.5f, 0.15f));
        // The hill the planes come over, and the ridges that close the valley.
        Part(t, PrimitiveType.Sphere, "Hill", new Color(0.42f, 0.58f, 0.34f), At(10f, -14f, 200f), new Vector3(120f, 40f, 60f));
        foreach (var x in new[] { -110f, 110f })
        {
            Part(t, PrimitiveType.Sphere, "Ridge", new Color(0.45f, 0.55f, 0.45f), At(x, -20f, 90f), new Vector3(80f, 60f, 260f));
        }
        for (var i = 0; i < 16; i++)
        {
            var side = i % 2 == 0 ? 12f : 28f;
            RoundTree(t, At(side + (i % 3) * 9f, 86f + i * 6f), 0.9f + (i % 4) * 0.15f);
        }
        // Clouds: flat white puffs high over the valley.
        for (var i = 0; i < 10; i++)
        {
            // For i = 4, 148 % 130 = 18 gives x -42. The puffs start at 34, above the highest
            // flight position in Populate, which is 30.
            var at = At(-60f + (i * 37 % 130), 34f + (i % 3) * 5f, -10f + i * 24f);
            Part(t, PrimitiveType.Sphere, "Cloud", new Color(0.97f, 0.98f, 1f), at, new Vector3(16f + (i % 4) * 4f, 3f, 9f));
            Part(t, PrimitiveType.Sphere, "Cloud", new Color(0.93f, 0.95f, 0.98f), at + new Vector3(6f, 1f, 2f), new Vector3(10f, 3.5f, 7f));
        }
    }

    private static Color Glass() => AirPrefabs.Glass;

    /// <summary>Gunships over the strip, boats across the lake, planes, flyers and a drop over the hill road.</summary>
    public static void Populate(PlayPath path)
    {
        // Passing true includes inactive children, so the surface is found even while the region
        // is switched off. The ground is held until Populate returns.
        using var ground = OwnGround(path.GetComponentInChildren<NavSurface>(true));
        LevelEnemies.Rally(path.transform, At(5f, 12f));
        var gate = FindPoint(path, "Airstrip Gate");
        if (gate != null)
        {
            var t = gate!.transform;
            // The route's first entry repeats the spawn position; change both together, or the
            // ship starts away from its route.
            var a = AirPrefabs.Gunship(t, At(-10f, 14f, 60f), 180f, [At(-10f, 14f, 60f), At(20f, 16f, 70f), At(30f, 14f, 50f)]);
            var b = AirPrefabs.Gunship(t, At(30f, 12f, 64f), 200f, [At(30f, 12f, 64f), At(0f, 15f, 74f)]);
            Append(gate, ShowTargets(0.2f, a, b), Wake(2f, a, b));
        }
        var lakeside = FindPoint(path, "Lakeside");
        if (lakeside != null)
        {
            var t = lakeside!.transform;
            // This gives -0.25, just above the surface. Both routes stay over the deep water, x
            // -77 to -21 and z 30 to 120.
            var y = WaterLevel + 0.1f;
            var a = AirPrefabs.Gunboat(t, At(-50f, y, 95f), 160f, [At(-50f, y, 95f), At(-60f, y, 70f), At(-40f, y, 50f), At(-30f, y, 85f)]);
            var b = AirPrefabs.Gunboat(t, At(-62f, y, 50f), 20f, [At(-62f, y, 50f), At(-45f, y, 40f), At(-55f, y, 100f)]);
            // OfType skips nulls and entries of other types. The crew is shown along with the
            // boats, but the wake step names just the boats.
            var crew = a.enemiesOnTop.Concat(b.enemiesOnTop).OfType<Enemy>().ToArray();
            Append(lakeside, ShowTargets(0f, [a, b, .. crew]), Wake(3f, a, b));
        }
        var hill = FindPoint(path, "Hill Road");
        if (hill != null)
        {
            var t = hill!.transform;
            var planes = new Enemy[]
            {
                AirPrefabs.Kamikaze(t, At(-10f, 22f, 230f), 180f),
                AirPrefabs.Kamikaze(t, At(18f, 26f, 250f), 185f),
                AirPrefabs.Kamikaze(t, At(4f, 30f, 280f), 178f),
            };
            var flyers = new Enemy[]
            {
                AirPrefabs.Flyer(t, At(-6f, 6f, 170f)),
                AirPrefabs.Flyer(t, At(14f, 8f, 175f)),
            };
            var (plane, troopers) = AirPrefabs.Transport(t, At(-70f, 24f, 150f), 90f, [At(-20f, 24f, 150f), At(40f, 24f, 148f), At(120f, 26f, 140f)], [At(0f, 140f), At(8f, 144f), At(14f, 139f)]);
            // Inactive until the ShowObjects step below reaches it; otherwise the transport would
            // be present as soon as the level is populated.
            plane.gameObject.SetActive(false);
            // The order sets the fight: three planes in separate steps, then the transport with
            // its troopers, then both flyers together.
            Append(hill,
                ShowTargets(0.3f, planes[0]), ShowTargets(4f, planes[1]), ShowTargets(4f, planes[2]),
                ShowObjects(0f, plane.gameObject), ShowTargets(0f, [.. troopers]),
                ShowTargets(2f, flyers));
        }
    }
}
