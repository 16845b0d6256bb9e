/*
 * Builds a stretch of road in two steps that share nothing but the returned path. Build makes the
 * region, calls Ground and Scenery for the looks and the blocked places, then sets seven named
 * points and lists them in driving order. Populate runs afterwards on that path, finds four of
 * those points by name and hangs enemies and further actions on them. The names given to Point in
 * Build and to FindPoint in Populate must therefore stay the same. Positions on the road go
 * through At, which shifts them to where the region lies.
 */
namespace IronRails.Content.Levels;

using IronRails.Content.Enemies;
using static LevelKit;

/// <summary>
/// The highway: a dry, hazy four-lane road through scrubland east of the valley. A toll plaza
/// barricaded with crates, armed jeeps patrolling under the overpass, a drone lying on the
/// road, a convoy of trucks, and a roadblock of crates and a brick wall at the end.
/// </summary>
public static class RoadLevel
{
    public const string PathName = "Path_Road";

    /// <summary>Where the highway region lies: far enough from the valley that neither sees the other.</summary>
    public static readonly Vector3 Origin = new(320f, 0f, 0f);

    /// <summary>
    /// Base colour of the ground plane; Ground lays a slightly darker checker over it, so the two
    /// should be changed together.
    /// </summary>
    private static readonly Color Scrub = new(0.72f, 0.64f, 0.42f);
    private static readonly Color Haze = new(0.93f, 0.8f, 0.62f);

    /// <summary>
    /// Turns road coordinates into world ones: x runs across the road with 0 at its middle, z along
    /// the drive. At(3, 26) gives (323, 0, 26). The height is that of Origin, so callers add their
    /// own y.
    /// </summary>
    private static Vector3 At(float x, float z) => Origin + new Vector3(x, 0f, z);

    /// <summary>
    /// Builds the ground and scenery first, then the points with their crates and dummies, and
    /// returns the path with its wayPoints filled. The enemies placed by Populate are not part of
    /// it.
    /// </summary>
    public static PlayPath Build(Transform parent)
    {
        var (go, path, world) = Region(parent, PathName, 11f, new RegionLook(Haze, 30f, 150f, new Color(0.62f, 0.56f, 0.5f)), "Road World", 3);
        // The using scope lasts until Build returns, so the scenery, crates and blocks made below
        // all fall inside it. Keep it ahead of the first of them.
        using var ground = OwnGround();
        // The two corners span x -40 to 40 and z -20 to 200, which takes in the last stop at z 118
        // and the truck route up to z 154.
        Walkable(world.transform, At(-40f, -20f), At(40f, 200f));
        Ground(world.transform);
        Scenery(world.transform);

        var t = go.transform;
        var plaza = Point(t, "Toll Plaza", At(3f, 0f), 0f);
        plaza.isStopPoint = true;
        plaza.angleLimit = 40f;
        var stack = PropKit.CrateStack(plaza.transform, At(-1f, 20f), 0f, 4, 2);
        // The 4 matches the width given to CrateStack above. Entries 0 and 3 are used below as the
        // two ends, so the row must hold at least four crates.
        var lookouts = PropKit.TopRow(stack, 4);
        var lookoutA = Dummy(plaza.transform, lookouts[0].transform.position + new Vector3(0f, 0.6f, 0f));
        var lookoutB = Dummy(plaza.transform, lookouts[3].transform.position + new Vector3(0f, 0.6f, 0f));
        // Each end crate records the dummy that stands on it. The two middle crates stay empty.
        lookouts[0].enemiesOnTop = [lookoutA];
        lookouts[3].enemiesOnTop = [lookoutB];
        var paints = PropKit.Paints("Car Paint", new Color(0.75f, 0.2f, 0.18f), new Color(0.2f, 0.4f, 0.7f), new Color(0.9f, 0.85f, 0.7f), new Color(0.3f, 0.5f, 0.32f), new Color(0.95f, 0.7f, 0.2f));
        PropKit.ParkedCar(world.transform, At(8f, 14f), 20f, paints);
        PropKit.ParkedCar(world.transform, At(-8f, 24f), -160f, paints);
        // The array is assigned whole, so it has to be set before Populate hands its own actions
        // for this point to Append.
        plaza.wayPointActions = [Delay(0.5f), ShowTargets(0f, lookoutA, lookoutB)];

        // A point without isStopPoint, like Drone Drop and Breakdown Lane further on. It only
        // shapes the drive, here with a multiplier of 1.3 on the speed.
        var lane = Point(t, "Outer Lane", At(3f, 26f), 0f);
        lane.moveSpeedMultiplier = 1.3f;

        // Stands at z 44, 11 units short of the near edge of the deck, which covers z 55 to 61. It
        // gets no actions here; Populate adds the one that wakes the jeep crews.
        var overpass = Point(t, "Overpass", At(3f, 44f), 0f);
        overpass.isStopPoint = true;
        overpass.angleLimit = 60f;
        overpass.rotateCurve = SoftTurn();

        // The drone lies on the outer lane: the tank takes it driving on.
        var dronePoint = Point(t, "Drone Drop", At(3f, 64f), 0f);
        // Lies 2 units beyond the Drone Drop point and on the same x of 3 as the next point, so
        // the straight run to Convoy leads over it.
        PropKit.GunOnTheRoad(world.transform, At(3f, 66f), WEAPONTYPE.LAST, new Color(0.45f, 1f, 0.55f));

        // The trucks circle to the left of this stop, between x -3.5 and -18, and it has the
        // widest angleLimit of the four stops, 70. The trucks and their riders come from Populate.
        var convoy = Point(t, "Convoy", At(3f, 80f), -10f);
        convoy.isStopPoint = true;
        convoy.angleLimit = 70f;
        convoy.rotateCurve = SoftTurn();

        // Swings the drive 2 units to the right, from x 3 to x 5, and back again at the roadblock,
        // at 0.8 of the speed.
        var bend = Point(t, "Breakdown Lane", At(5f, 104f), 0f);
        bend.moveSpeedMultiplier = 0.8f;

        var roadblock = Point(t, "Roadblock", At(3f, 118f), 0f);
        roadblock.isStopPoint = true;
        roadblock.angleLimit = 50f;
        var wall = PropKit.BrickWall(roadblock.transform, At(-4f, 138f), 0f, 7f, 2.7f);
        // The dummies stand 1.2 and 1.4 units beyond the wall at z 138, so the wall lies between
        // them and the stop at z 118.
        var behind = new[] { Dummy(roadblock.transform, At(-5.5f, 139.2f)), Dummy(roadblock.transform, At(-2.5f, 139.4f)) };
        // These two stand on the ground behind the wall, yet are recorded in the same field as
        // those on top of crates. The field ties targets to a prop, wherever they stand.
        wall.enemiesOnTop = behind;
        var endStack = PropKit.CrateStack(roadblock.transform, At(6f, 136f), 0f, 3, 3, 1.1f, 50f);
        // Entry 1 is the middle of a row of three. The row is looked up again on the next line,
        // and both lookups must give the same crate, or the sentry would be recorded on a crate it
        // does not stand on.
        var sentry = Dummy(roadblock.transform, PropKit.TopRow(endStack, 3)[1].transform.position + new Vector3(0f, 0.55f, 0f));
        PropKit.TopRow(endStack, 3)[1].enemiesOnTop = [sentry];
        Combat.CombatProps.Barrel(roadblock.transform, At(-1.5f, 137f));
        roadblock.wayPointActions = [Delay(0.5f), ShowTargets(0f, behind[0], behind[1], sentry)];

        // The order here is the order of the drive, with z rising through 0, 26, 44, 64, 80, 104
        // and 118. A new point has to be added here too, at its place along z.
        path.wayPoints = [plaza, lane, overpass, dronePoint, convoy, bend, roadblock];
        return path;
    }

    /// <summary>
    /// Lays the surfaces in thin layers: the plane at height 0, the asphalt up to 0.02 and the
    /// painted lines up to 0.035. The small steps keep faces from lying in the same plane and
    /// flickering.
    /// </summary>
    private static void Ground(Transform parent)
    {
        var ground = Part(parent, PrimitiveType.Plane, "Scrubland", Scrub, At(0f, 90f), new Vector3(14f, 1f, 28f));
        // The pattern is written to the shared material itself, so anything else drawn with that
        // same material would show the checker as well.
        var material = ground.GetComponent<MeshRenderer>()!.sharedMaterial;
        material.pattern = MaterialPattern.Checker;
        material.patternColor = new Color(0.68f, 0.6f, 0.4f);
        material.patternScale = 0.25f;
        // An unseen box to stand on. It is 1 thick and its middle lies at -0.5, so its top is at
        // height 0, level with the plane. Its 140 by 280 equals the plane's scale of 14 by 28
        // times the 10 units of a plane.
        var stop = new GameObject("Road Ground");
        stop.transform.SetParent(parent, false);
        stop.transform.position = At(0f, 90f) + new Vector3(0f, -0.5f, 0f);
        stop.AddComponent<BoxCollider>().size = new Vector3(140f, 1f, 280f);
        Part(parent, PrimitiveType.Cube, "Highway", Asphalt, At(0f, 90f) + new Vector3(0f, 0.01f, 0f), new Vector3(13f, 0.02f, 240f));
        // The lines sit just inside the asphalt, which ends at 6.5. The rails take the same x
        // times 1.12, about 7.06, and so stand just outside it.
        foreach (var x in new[] { -6.3f, 6.3f })
        {
            Part(parent, PrimitiveType.Cube, "Edge Line", new Color(0.95f, 0.95f, 0.9f), At(x, 90f) + new Vector3(0f, 0.025f, 0f), new Vector3(0.15f, 0.02f, 240f));
            Part(parent, PrimitiveType.Cube, "Guard Rail", Stone, At(x * 1.12f, 90f) + new Vector3(0f, 0.55f, 0f), new Vector3(0.12f, 0.25f, 240f));
        }
        // Dashes are centred from z -20 to 210, one each 10 units. Each is 4 long, which leaves
        // gaps of 6.
        for (var i = 0; i < 24; i++)
        {
            Part(parent, PrimitiveType.Cube, "Dash", new Color(0.97f, 0.85f, 0.3f), At(0f, -20f + i * 10f) + new Vector3(0f, 0.025f, 0f), new Vector3(0.18f, 0.02f, 4f));
        }
    }

    /// <summary>
    /// Puts up the roadside under one group and gathers in loose the pieces that Dress may vary.
    /// Things left out of that list, such as booths, overpass and mesas, are not handed to it.
    /// </summary>
    private static void Scenery(Transform parent)
    {
        var t = Group("Roadside", parent).transform;
        var loose = new List<GameObject>();
        // Toll booths: one of three canopies.
        var canopies = new[]
        {
            Part(t, PrimitiveType.Cube, "Canopy Red", new Color(0.75f, 0.22f, 0.2f), At(0f, 6f) + new Vector3(0f, 4.6f, 0f), new Vector3(16f, 0.4f, 4f)),
            Part(t, PrimitiveType.Cube, "Canopy Blue", new Color(0.2f, 0.38f, 0.7f), At(0f, 6f) + new Vector3(0f, 4.6f, 0f), new Vector3(16f, 0.4f, 4f)),
            Part(t, PrimitiveType.Cube, "Canopy Grey", new Color(0.55f, 0.56f, 0.6f), At(0f, 6f) + new Vector3(0f, 4.6f, 0f), new Vector3(16f, 0.4f, 4f)),
        };
        // The booths are 1.4 wide, so the gap between the middle and the right one runs from x 0.4
        // to 6.8, and the drive at x 3 passes through it. Moving a booth means checking that gap.
        foreach (var x in new[] { -7.5f, -0.3f, 7.5f })
        {
            Solid(t, PrimitiveType.Cube, "Toll Booth", Concrete(), At(x, 6f) + new Vector3(0f, 1.3f, 0f), new Vector3(1.4f, 2.6f, 2.4f));
            Part(t, PrimitiveType.Cylinder, "Pillar", Stone, At(x, 6f) + new Vector3(0f, 3.5f, 0f), new Vector3(0.3f, 1.1f, 0.3f));
        }
        // Lamp posts down both sides, some out.
        for (var i = 0; i < 12; i++)
        {
            // Sides alternate, so the lamps are 15 apart in z but 30 apart on either side, from z
            // 14 to 179.
            var side = i % 2 == 0 ? -8.2f : 8.2f;
            var z = 14f + i * 15f;
            var lamp = Group("Lamp", t, At(side, z));
            Part(lamp.transform, PrimitiveType.Cylinder, "Post", new Color(0.4f, 0.42f, 0.45f), new Vector3(0f, 3f, 0f), new Vector3(0.16f, 3f, 0.16f));
            // The minus sign turns the arm towards the road on both sides: a post at x -8.2 has
            // its arm centred at -7.4 and its light at -6.7.
            Part(lamp.transform, PrimitiveType.Cube, "Arm", new Color(0.4f, 0.42f, 0.45f), new Vector3(-Mathf.Sign(side) * 0.8f, 5.9f, 0f), new Vector3(1.6f, 0.1f, 0.1f));
            var bulb = Part(lamp.transform, PrimitiveType.Cube, "Light", new Color(1f, 0.92f, 0.6f), new Vector3(-Mathf.Sign(side) * 1.5f, 5.8f, 0f), new Vector3(0.5f, 0.12f, 0.3f));
            bulb.GetComponent<MeshRenderer>()!.sharedMaterial = Enemies.EnemyEffects.Glow(new Color(1f, 0.92f, 0.6f));
            BlockRound(lamp.transform.position, 0.2f);
            loose.Add(lamp);
        }
        // The overpass the road runs under.
        Solid(t, PrimitiveType.Cube, "Overpass Deck", Concrete(), At(0f, 58f) + new Vector3(0f, 6.2f, 0f), new Vector3(40f, 0.9f, 6f));
        // The inner faces of the piers are at x 8.4 on either side, outside the guard rails. Their
        // tops at 6 reach into the deck, whose underside is at 5.75, so no gap shows.
        foreach (var x in new[] { -9f, 9f })
        {
            Solid(t, PrimitiveType.Cube, "Overpass Pier", Concrete(), At(x, 58f) + new Vector3(0f, 3f, 0f), new Vector3(1.2f, 6f, 4f));
        }
        Part(t, PrimitiveType.Cube, "Overpass Rail", new Color(0.85f, 0.25f, 0.2f), At(0f, 55.2f) + new Vector3(0f, 6.9f, 0f), new Vector3(40f, 0.4f, 0.2f));
        // Billboards: each shows one of its posters.
        for (var b = 0; b < 3; b++)
        {
            var board = Group("Billboard", t, At(b % 2 == 0 ? -16f : 16f, 30f + b * 45f));
            board.transform.localRotation = Quaternion.Euler(0f, b % 2 == 0 ? 20f : -20f, 0f);
            Part(board.transform, PrimitiveType.Cylinder, "Leg", Stone, new Vector3(-2f, 2.5f, 0f), new Vector3(0.3f, 2.5f, 0.3f));
            Part(board.transform, PrimitiveType.Cylinder, "Leg", Stone, new Vector3(2f, 2.5f, 0f), new Vector3(0.3f, 2.5f, 0.3f));
            // The three posters fill the same space, so they are alternatives and just one should
            // be seen at a time. The canopies work the same way.
            var posters = new[]
            {
                Part(board.transform, PrimitiveType.Cube, "Poster Cola", new Color(0.85f, 0.15f, 0.15f), new Vector3(0f, 6.2f, 0f), new Vector3(7f, 3f, 0.2f)),
                Part(board.transform, PrimitiveType.Cube, "Poster Motel", new Color(0.2f, 0.65f, 0.75f), new Vector3(0f, 6.2f, 0f), new Vector3(7f, 3f, 0.2f)),
                Part(board.transform, PrimitiveType.Cube, "Poster Fuel", new Color(0.95f, 0.75f, 0.15f), new Vector3(0f, 6.2f, 0f), new Vector3(7f, 3f, 0.2f)),
            };
            // Called for each board by itself, with no loose parts, so the choice of poster
            // belongs to one board and not to the whole roadside.
            PropKit.Dress(board, 0, [], posters);
            BlockRound(board.transform.position, 2.5f);
        }
        // Scrub, cacti and rocks, a different scatter for each seed.
        for (var i = 0; i < 30; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            // The place follows from i alone: 7 and 13 share no factor, so the offsets spread over
            // 0 to 12 before they repeat. For i = 4 the side is left, 28 % 13 is 2, and the bush
            // stands at x -13, z 18. The 11 keeps everything outside the rails and piers.
            var x = side * (11f + (i * 7 % 13));
            var z = -10f + i * 7f;
            var bush = i % 3 == 0
                ? Cactus(t, At(x, z), 0.9f + (i % 4) * 0.2f)
                : Part(t, PrimitiveType.Sphere, i % 3 == 1 ? "Rock" : "Bush", i % 3 == 1 ? new Color(0.6f, 0.52f, 0.44f) : new Color(0.55f, 0.58f, 0.32f), At(x, z) + new Vector3(0f, 0.3f, 0f), new Vector3(1.6f, 0.9f, 1.4f) * (0.8f + (i % 5) * 0.15f));
            loose.Add(bush);
        }
        // Must come after the loops above, since the spread copies the list as it stands at this
        // moment. What is added to loose later would not be seen.
        PropKit.Dress(t.gameObject, 35, [.. loose], canopies);
        // The spheres sit at x -52 and 52 with their middles 6 below ground. Of a half height of
        // 13, only the upper 7 units show as a low hill.
        foreach (var x in new[] { -26f, 26f })
        {
            Part(t, PrimitiveType.Sphere, "Mesa", new Color(0.78f, 0.55f, 0.38f), At(x * 2f, 120f) + new Vector3(0f, -6f, 0f), new Vector3(40f, 26f, 120f));
        }
        Diner(t);
        PropKit.Pennant(t, At(-7f, 2f), new Color(0.95f, 0.55f, 0.15f));
        PropKit.Pennant(t, At(7.5f, 2f), new Color(0.95f, 0.55f, 0.15f));
    }

    /// <summary>The roadside diner the night missions are named for: chrome and red, big windows, its sign on a pole. Looks only, off the road.</summary>
    private static void Diner(Transform parent)
    {
        var diner = Group("Diner", parent, At(-22f, 46f));
        // The quarter turn lays the 14 unit length along the road. The body then covers about x
        // -25 to -19 and z 39 to 53.
        diner.transform.localRotation = Quaternion.Euler(0f, 90f, 0f);
        var t = diner.transform;
        var chrome = new Color(0.82f, 0.84f, 0.88f);
        var red = new Color(0.8f, 0.16f, 0.16f);
        Part(t, PrimitiveType.Cube, "Diner Body", chrome, new Vector3(0f, 1.9f, 0f), new Vector3(14f, 3.8f, 6f));
        // The front of the body is at -3, and the stripe and windows lie a few hundredths before
        // it. Flush with it they would flicker.
        Part(t, PrimitiveType.Cube, "Diner Stripe", red, new Vector3(0f, 1.2f, -3.02f), new Vector3(14.04f, 0.5f, 0.04f));
        Part(t, PrimitiveType.Cube, "Diner Roof", red, new Vector3(0f, 3.95f, 0f), new Vector3(14.6f, 0.3f, 6.6f));
        for (var i = 0; i < 6; i++)
        {
            var glass = Part(t, PrimitiveType.Cube, "Diner Window", new Color(1f, 0.88f, 0.55f), new Vector3(-5.5f + i * 2.2f, 2.4f, -3.03f), new Vector3(1.7f, 1.1f, 0.04f));
            glass.GetComponent<MeshRenderer>()!.sharedMaterial = Enemies.EnemyEffects.Glow(new Color(1f, 0.88f, 0.55f));
        }
        Part(t, PrimitiveType.Cube, "Diner Door", new Color(0.25f, 0.3f, 0.38f), new Vector3(6.2f, 1.2f, -3.03f), new Vector3(1.2f, 2.2f, 0.04f));
        // The sign faces the oncoming road.
        var sign = Group("Diner Sign", parent, At(-9.5f, 44f));
        // The sign hangs on the roadside group and not on the diner, so it keeps its own small
        // turn and is untouched by the diner's 90 degrees.
        sign.transform.localRotation = Quaternion.Euler(0f, -12f, 0f);
        Part(sign.transform, PrimitiveType.Cylinder, "Sign Pole", Stone, new Vector3(0f, 3f, 0f), new Vector3(0.25f, 3f, 0.25f));
        Part(sign.transform, PrimitiveType.Cube, "Sign Board", red, new Vector3(0f, 6.6f, 0.12f), new Vector3(4.6f, 1.6f, 0.2f));
        // The front of the board is at z 0.02 and the text at -0.02, so the letters float just
        // before the board and are not buried in it.
        var text = Group("Sign Text", sign.transform, new Vector3(0f, 6.6f, -0.02f)).AddComponent<TextMesh>();
        text.text = "DINER";
        text.characterSize = 1.1f;
        text.color = new Color(1f, 0.95f, 0.7f);
        var open = Group("Open Text", sign.transform, new Vector3(0f, 5.35f, -0.02f)).AddComponent<TextMesh>();
        open.text = "OPEN 24H";
        open.characterSize = 0.45f;
        open.color = new Color(0.5f, 1f, 0.6f);
    }

    private static Color Concrete() => PropKit.Concrete;

    /// <summary>
    /// Offsets and sizes are both multiplied by size, so the foot of the stem stays on the ground
    /// at any size. At 1.5 the stem is centred at 1.8 and stands 3.6 tall. The group is returned so
    /// that Scenery can put it among the loose pieces.
    /// </summary>
    private static GameObject Cactus(Transform parent, Vector3 at, float size)
    {
        var cactus = Group("Cactus", parent, at);
        var green = new Color(0.35f, 0.55f, 0.3f);
        Part(cactus.transform, PrimitiveType.Capsule, "Stem", green, new Vector3(0f, 1.2f * size, 0f), new Vector3(0.45f, 1.2f, 0.45f) * size);
        Part(cactus.transform, PrimitiveType.Capsule, "Arm", green, new Vector3(0.45f * size, 1.5f * size, 0f), new Vector3(0.3f, 0.5f, 0.3f) * size);
        BlockRound(cactus.transform.position, 0.3f * size);
        return cactus;
    }

    /// <summary>The real enemies: zombies round the crates, jeeps under the overpass, the convoy and the men at the roadblock.</summary>
    public static void Populate(PlayPath path)
    {
        // The true makes the search include inactive objects, so the surface is found even while
        // the region is switched off.
        using var ground = OwnGround(path.GetComponentInChildren<NavSurface>(true));
        LevelEnemies.Rally(path.transform, At(3f, 10f));
        // A point that is not found skips its own enemies, and the other groups are still placed.
        // The same holds for the three lookups below.
        var plaza = FindPoint(path, "Toll Plaza");
        if (plaza != null)
        {
            var t = plaza!.transform;
            var z1 = EnemyPrefabs.Place<Enemy>(EnemyPrefabs.Zombie, t, At(-3f, 30f), 180f);
            var z2 = EnemyPrefabs.Place<Enemy>(EnemyPrefabs.ZombieRunner, t, At(4f, 33f), 190f);
            Append(plaza, ShowTargets(1f, z1, z2));
        }
        var overpass = FindPoint(path, "Overpass");
        if (overpass != null)
        {
            var t = overpass!.transform;
            // Both patrols keep between z 64 and 86, beyond the deck, which ends at z 61.
            var jeepA = LevelEnemies.Jeep(t, At(-4f, 70f), 200f, [At(-4f, 64f), At(4f, 74f), At(-4f, 84f), At(-8f, 72f)]);
            var jeepB = LevelEnemies.Jeep(t, At(5f, 80f), 20f, [At(5f, 86f), At(-2f, 76f), At(6f, 66f)]);
            // The first rider of each jeep is what gets woken. The ! marks check nothing at run
            // time, so Jeep has to hand back a vehicle with at least one rider.
            Append(overpass, Wake(0.8f, jeepA.enemiesOnTop[0]!, jeepB.enemiesOnTop[0]!));
        }
        var convoy = FindPoint(path, "Convoy");
        if (convoy != null)
        {
            var t = convoy!.transform;
            var paints = PropKit.Paints("Truck Paint", new Color(0.35f, 0.42f, 0.3f), new Color(0.55f, 0.5f, 0.35f), new Color(0.4f, 0.4f, 0.45f));
            var riders = new List<Enemy>();
            for (var i = 0; i < 3; i++)
            {
                // Up the far lanes and back down the near ones, a long loop past the stop.
                var z = 96f + i * 11f;
                // The three trucks start at z 96, 107 and 118 and share the same four corners,
                // which keeps them in a column. The last argument is true for the first truck
                // alone.
                var truck = PropKit.Truck(t, At(-3.5f, z), 180f, [At(-3.5f, 150f), At(-3.5f, 92f), At(-18f, 88f), At(-18f, 154f)], paints, i == 0);
                var rider = Dummy(truck.transform, truck.transform.TransformPoint(new Vector3(0f, 1f, -1.2f)));
                // Keeps the rider's place in the world while tying it to the truck, so that it
                // travels along. The place was worked out through TransformPoint because Dummy is
                // given world positions.
                rider.transform.SetParent(truck.transform, true);
                truck.enemiesOnTop = [rider];
                riders.Add(rider);
            }
            Append(convoy, Delay(0.4f), ShowTargets(0f, [.. riders]));
        }
        var roadblock = FindPoint(path, "Roadblock");
        if (roadblock != null)
        {
            var t = roadblock!.transform;
            var thrower = EnemyPrefabs.Place<EnemyRange>(EnemyPrefabs.Thrower, t, At(9f, 146f), 200f);
            var brute = EnemyPrefabs.Place<Enemy>(EnemyPrefabs.Zombie, t, At(-1f, 150f), 180f);
            // The same two enemies go into both calls, shown first and woken after, and both come
            // on top of the three dummies that Build set for this stop.
            Append(roadblock, ShowTargets(0.3f, thrower, brute), Wake(1f, thrower, brute));
        }
    }
}
