/*
 * Assembles the level in code: scenery goes under a World group, then the tank, the paths, the
 * enemies and the combat set-up are built around a Level group that stays inactive until the
 * wiring is done. BuildFarm and BuildRidge produce fixed lists of way points and BuildBridge a
 * branching graph; the points carry action lists that wait, show targets, or call the ferry and
 * the spawner. No state is kept between calls beyond the scene itself. Scenery and path methods
 * agree on positions by hand-written coordinates, so a road, dock or bridge that moves needs its
 * way points moved with it.
 */
namespace IronRails.Content.Levels;

using static LevelKit;

/// <summary>
/// The green valley: a farm road on the west bank of a river crossed by ferry, a bridge road
/// to the east whose route is drawn from the level seed, and a sandbagged ridge. The scene's
/// path picker chooses one of the three rides; the tank, its camera and the display are shared.
/// </summary>
public static class TankGreenLevel
{
    /// <summary>
    /// NewPath writes these names both to the game object and to pathName, and Build hands FarmPath
    /// to the picker. Going through the constants keeps the picker's name and the path's name
    /// equal.
    /// </summary>
    public const string FarmPath = "Path_Farm";
    public const string BridgePath = "Path_Bridge";
    public const string RidgePath = "Path_Ridge";

    /// <summary>The river runs across the valley between these depths.</summary>
    public const float RiverNear = 64f;
    /// <summary>
    /// Both depths must remain compile-time constants because the tree loops use them in relational
    /// patterns. The ground, water, docks, bridge deck and blocked areas are derived from them, but
    /// the road slabs, the 5.5 pier spacing and the ferry's midstream point at 74 are plain numbers
    /// that would not follow a change.
    /// </summary>
    public const float RiverFar = 86f;

    /// <summary>Seconds between the farm's practice targets' shots: the first ride is a lesson, not a duel.</summary>
    public const float FarmTargetInterval = 12f;

    /// <summary>
    /// The order matters. The tank comes before the paths because the ridge ride needs its weapon
    /// holder, and the path array comes before Populate and Install because both receive it.
    /// </summary>
    public static void Build()
    {
        Sky();
        var world = Group("World");
        // Both banks, the bridge and the ridge road; the hills past the edges are never walked.
        Walkable(world.transform, new Vector3(-66f, 0f, -16f), new Vector3(82f, 0f, 206f));
        Terrain(world.transform);
        FarmScenery(world.transform);
        EastScenery(world.transform);

        var level = Group("Level");
        // Switched off before anything is added, so components below it do not become active while
        // their fields are still being filled in. The matching SetActive(true) is the last step.
        level.SetActive(false);
        var player = PlayerTank.Build(level.transform);
        var paths = Group("Paths", level.transform);
        var picker = paths.AddComponent<PathPicker>();
        picker.loadPathName = FarmPath;
        // Eight paths are registered: the three built here and five from other level builders.
        // Only the ridge ride takes the player, since it hangs poses beside the tank's weapon
        // holder.
        picker.playPaths = [BuildFarm(paths.transform), BuildBridge(paths.transform), BuildRidge(paths.transform, player), RoadLevel.Build(paths.transform), VillageLevel.Build(paths.transform), ValleyLevel.Build(paths.transform), HospitalLevel.Build(paths.transform), SchoolLevel.Build(paths.transform)];
        level.AddComponent<LevelDevKeys>();
        Enemies.LevelEnemies.Populate(level, player, picker.playPaths);
        LevelHud.Build();
        Combat.CombatLevel.Install(level, player, picker.playPaths);
        // Comes after the terrain and all the path builders, so that areas blocked along the way
        // are in place first. A new Block call belongs between Walkable and this line.
        FinishWalkable();
        level.SetActive(true);
    }

    private static void Sky()
    {
        RenderSettings.ambientLight = new Color(0.5f, 0.54f, 0.62f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = new Color(0.74f, 0.85f, 0.94f);
        // Linear fog is absent up to 40 units, half strength at 115 and complete at 190. Seen from
        // the farm gate at z 0, the northern hill, which starts near z 220, is therefore pure fog
        // colour.
        RenderSettings.fogStartDistance = 40f;
        RenderSettings.fogEndDistance = 190f;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.color = new Color(1f, 0.95f, 0.86f);
        sun.intensity = 1.15f;
        sun.transform.rotation = Quaternion.Euler(50f, -35f, 0f);
    }

    /// <summary>
    /// Lays the ground in layers that differ slightly in height so that surfaces do not coincide,
    /// then blocks the river and the ridge for walking.
    /// </summary>
    private static void Terrain(Transform parent)
    {
        var ground = Group("Terrain", parent);
        var t = ground.transform;
        // A plane is 10 units wide at scale 1, so scale 20 gives 200 units of depth. Centred at
        // RiverNear - 100 it runs from -136 to 64 and stops exactly at the water.
        var near = Part(t, PrimitiveType.Plane, "Ground South", Grass, new Vector3(0f, 0f, RiverNear - 100f), new Vector3(40f, 1f, 20f));
        Checker(near, new Color(0.42f, 0.62f, 0.31f));
        // Same reasoning as the south side: 240 units deep, centred 120 past RiverFar, so it
        // covers 86 to 326 and begins at the north bank.
        var far = Part(t, PrimitiveType.Plane, "Ground North", Grass, new Vector3(0f, 0f, RiverFar + 120f), new Vector3(40f, 1f, 24f));
        Checker(far, new Color(0.42f, 0.62f, 0.31f));
        // The water lies 0.45 below the ground, and dividing by 10 turns the 22-unit river width
        // into plane scale 2.2.
        Part(t, PrimitiveType.Plane, "River", Water, new Vector3(0f, -0.45f, (RiverNear + RiverFar) * 0.5f), new Vector3(40f, 1f, (RiverFar - RiverNear) / 10f));
        // The bank cubes reach from y -0.5 to 0, hiding the open step between the ground planes
        // and the lower water.
        Part(t, PrimitiveType.Cube, "Bank South", new Color(0.55f, 0.47f, 0.35f), new Vector3(0f, -0.25f, RiverNear), new Vector3(400f, 0.5f, 0.6f));
        Part(t, PrimitiveType.Cube, "Bank North", new Color(0.55f, 0.47f, 0.35f), new Vector3(0f, -0.25f, RiverFar), new Vector3(400f, 0.5f, 0.6f));

        // The farm road and the east road, with the bridge where the east road meets the river.
        Part(t, PrimitiveType.Cube, "Farm Road South", Road, new Vector3(3f, 0.01f, 25f), new Vector3(5f, 0.02f, 80f));
        Part(t, PrimitiveType.Cube, "Farm Road North", Road, new Vector3(3f, 0.01f, 135f), new Vector3(5f, 0.02f, 98f));
        Part(t, PrimitiveType.Cube, "Ferry Dock South", DarkWood, new Vector3(6f, 0.05f, RiverNear - 2f), new Vector3(5f, 0.1f, 5f));
        Part(t, PrimitiveType.Cube, "Ferry Dock North", DarkWood, new Vector3(6f, 0.05f, RiverFar + 2f), new Vector3(5f, 0.1f, 5f));
        Part(t, PrimitiveType.Cube, "East Road", Asphalt, new Vector3(47f, 0.01f, 80f), new Vector3(6f, 0.02f, 190f));
        // Its top is at 0.035 while the asphalt's is at 0.02, which keeps the stripe visible
        // instead of flickering in the same plane.
        Part(t, PrimitiveType.Cube, "East Road Line", new Color(0.95f, 0.9f, 0.6f), new Vector3(47f, 0.025f, 80f), new Vector3(0.2f, 0.02f, 190f));
        // Two units longer than the river is wide, so the deck spans 63 to 87 and overlaps each
        // bank by one unit.
        Part(t, PrimitiveType.Cube, "Bridge Deck", Stone, new Vector3(47f, 0.05f, (RiverNear + RiverFar) * 0.5f), new Vector3(7.5f, 0.5f, RiverFar - RiverNear + 2f));
        foreach (var side in new[] { -1f, 1f })
        {
            // The rails sit just outside the deck's half width of 3.75 and are blocked as well as
            // drawn, which closes the sides of the crossing.
            Block(Part(t, PrimitiveType.Cube, "Bridge Rail", Stone, new Vector3(47f + 3.9f * side, 0.8f, (RiverNear + RiverFar) * 0.5f), new Vector3(0.35f, 1f, RiverFar - RiverNear + 2f)));
        }
        // The river is crossed on the bridge only (the ferry carries the tank, not the enemies).
        const float bridgeWest = 47f - 3.75f;
        const float bridgeEast = 47f + 3.75f;
        var riverMiddle = (RiverNear + RiverFar) * 0.5f;
        var riverWidth = RiverFar - RiverNear;
        // Centre and width are derived from the two ends: from -70 to the deck edge at 43.25 gives
        // centre -13.375 and width 113.25. Starting at -70 overshoots the walkable edge at -66,
        // leaving no gap to slip round.
        Block(new Vector3((bridgeWest - 70f) * 0.5f, 0f, riverMiddle), new Vector3(bridgeWest + 70f, 0f, riverWidth));
        // The mirror case runs from the deck edge at 50.75 to 90, past the walkable edge at 82.
        // The strip between the two blocks is exactly the 7.5-unit deck.
        Block(new Vector3((bridgeEast + 90f) * 0.5f, 0f, riverMiddle), new Vector3(90f - bridgeEast, 0f, riverWidth));
        for (var i = 0; i < 3; i++)
        {
            // The piers land at 69.5, 75 and 80.5, the quarter points of the 22-unit river. A
            // cylinder is 2 units tall at scale 1, so each one reaches from y -2.4 up to 0.
            Part(t, PrimitiveType.Cylinder, "Bridge Pier", Stone, new Vector3(47f, -1.2f, RiverNear + 5.5f * (i + 1)), new Vector3(2f, 1.2f, 2f));
        }
        Part(t, PrimitiveType.Cube, "Ridge Road", Road, new Vector3(-45f, 0.01f, 30f), new Vector3(5f, 0.02f, 60f));

        // Hills close the valley at its edges.
        Part(t, PrimitiveType.Sphere, "Hill", new Color(0.38f, 0.6f, 0.3f), new Vector3(-95f, -10f, 120f), new Vector3(70f, 40f, 90f));
        Part(t, PrimitiveType.Sphere, "Hill", new Color(0.36f, 0.57f, 0.29f), new Vector3(110f, -12f, 140f), new Vector3(80f, 44f, 100f));
        Part(t, PrimitiveType.Sphere, "Hill", new Color(0.4f, 0.62f, 0.32f), new Vector3(10f, -18f, 250f), new Vector3(160f, 50f, 60f));
        // The centre is sunk to -4 with a vertical radius of 6, so the crest shows 2 units above
        // ground and the slope meets the ground about 6.7 units either side of x -58. The block
        // that follows takes the inner 5, where the slope is already about 1 unit high.
        Part(t, PrimitiveType.Sphere, "Ridge", new Color(0.44f, 0.58f, 0.34f), new Vector3(-58f, -4f, 40f), new Vector3(18f, 12f, 70f));
        // Where the ridge rises above a step.
        Block(new Vector3(-58f, 0f, 40f), new Vector3(10f, 0f, 40f));
    }

    /// <summary>
    /// Writes to the renderer's shared material, so anything else drawn with that same material
    /// would show the pattern too. The plane must have a MeshRenderer; the null-forgiving mark does
    /// not check for it.
    /// </summary>
    private static void Checker(GameObject plane, Color pattern)
    {
        var material = plane.GetComponent<MeshRenderer>()!.sharedMaterial;
        material.pattern = MaterialPattern.Checker;
        material.patternColor = pattern;
        material.patternScale = 0.4f;
    }

    private static void FarmScenery(Transform parent)
    {
        var farm = Group("Farm", parent).transform;
        House(farm, new Vector3(-14f, 0f, 8f), 90f, new Color(0.92f, 0.88f, 0.78f));
        House(farm, new Vector3(17f, 0f, 14f), -90f, new Color(0.84f, 0.74f, 0.6f), 7f, 5f, 4f);
        Barn(farm, new Vector3(-16f, 0f, 40f), 80f);
        House(farm, new Vector3(20f, 0f, 44f), -100f, new Color(0.9f, 0.83f, 0.7f));
        Fence(farm, new Vector3(-8f, 0f, 2f), new Vector3(-8f, 0f, 30f));
        Fence(farm, new Vector3(12f, 0f, 28f), new Vector3(12f, 0f, 56f));
        Wall(farm, new Vector3(-22f, 0f, 50f), new Vector3(-6f, 0f, 58f));
        for (var i = 0; i < 5; i++)
        {
            // The remainder of i puts alternate bales 1.5 further back, giving a staggered double
            // row from x -11 to -4.6, with each bale turned 10 degrees more than the one before.
            HayBale(farm, new Vector3(-11f + i * 1.6f, 0f, 30f + (i % 2) * 1.5f), 10f * i);
        }
        Barrel(farm, new Vector3(9f, 0f, 8f), new Color(0.3f, 0.45f, 0.7f));
        Barrel(farm, new Vector3(9.8f, 0f, 8.6f), new Color(0.75f, 0.3f, 0.25f));
        Barrel(farm, new Vector3(14f, 0f, 50f), new Color(0.3f, 0.45f, 0.7f));

        // North bank: the village by the mill.
        House(farm, new Vector3(-13f, 0f, 104f), 90f, new Color(0.95f, 0.9f, 0.8f), 7f, 6f, 4f);
        House(farm, new Vector3(18f, 0f, 112f), -90f, new Color(0.86f, 0.66f, 0.5f));
        House(farm, new Vector3(-15f, 0f, 128f), 70f, new Color(0.8f, 0.84f, 0.9f));
        House(farm, new Vector3(16f, 0f, 150f), -80f, new Color(0.92f, 0.86f, 0.72f), 8f, 6f, 5f);
        // Closes off the end of the north farm road: the road stops at z 184 and this slanted wall
        // crosses x 3 at about z 184.4.
        Wall(farm, new Vector3(-8f, 0f, 182f), new Vector3(10f, 0f, 186f), 2f, Brick);
        Wall(farm, new Vector3(-10f, 0f, 118f), new Vector3(-4f, 0f, 120f));
        Sandbags(farm, new Vector3(8f, 0f, 121f), -20f);
        Sandbags(farm, new Vector3(-4f, 0f, 150f), 15f, 6);

        for (var i = 0; i < 14; i++)
        {
            var z = -6f + i * 12f;
            // Keeps trees out of the water with a 3-unit margin: of the rows 12 apart, 66 and 78
            // are skipped while 54 and 90 stay. The test looks at z alone, yet the round tree
            // stands at z + 5; with this spacing those fall at 59 and 95, still on land.
            if (z is > RiverNear - 3f and < RiverFar + 3f)
            {
                continue;
            }
            Tree(farm, new Vector3(-26f - (i % 3) * 3f, 0f, z), 1.1f + (i % 2) * 0.4f);
            RoundTree(farm, new Vector3(27f + (i % 2) * 4f, 0f, z + 5f), 1f + (i % 3) * 0.25f);
        }
        for (var i = 0; i < 6; i++)
        {
            Tree(farm, new Vector3(-4f + i * 3.5f, 0f, 196f + (i % 2) * 5f), 1.3f);
        }
    }

    private static void EastScenery(Transform parent)
    {
        var east = Group("East", parent).transform;
        House(east, new Vector3(34f, 0f, 10f), 90f, new Color(0.85f, 0.82f, 0.76f));
        House(east, new Vector3(61f, 0f, 30f), -90f, new Color(0.78f, 0.72f, 0.66f), 8f, 6f, 5f);
        House(east, new Vector3(33f, 0f, 112f), 90f, new Color(0.88f, 0.8f, 0.66f));
        House(east, new Vector3(62f, 0f, 126f), -90f, new Color(0.8f, 0.85f, 0.9f));
        Wall(east, new Vector3(38f, 0f, 40f), new Vector3(38f, 0f, 55f), 1.6f);
        Wall(east, new Vector3(57f, 0f, 98f), new Vector3(57f, 0f, 108f), 1.6f, Brick);
        Sandbags(east, new Vector3(52f, 0f, 140f), 0f, 6);
        for (var i = 0; i < 10; i++)
        {
            var z = i * 18f;
            // Same margin as the farm rows. With a spacing of 18 it drops just the tree at z 72,
            // and the one at 90 stands one unit beyond the limit.
            if (z is > RiverNear - 3f and < RiverFar + 3f)
            {
                continue;
            }
            RoundTree(east, new Vector3(70f + (i % 2) * 5f, 0f, z), 1.2f);
        }
        for (var i = 0; i < 6; i++)
        {
            Tree(east, new Vector3(-38f + (i % 2) * 4f, 0f, 70f + i * 6f), 1.2f);
        }
    }

    /// <summary>The farm road: a fixed list of points with the ferry across the river.</summary>
    private static PlayPath BuildFarm(Transform parent)
    {
        var path = NewPath(parent, FarmPath, false);
        var t = path.transform;

        var p0 = Point(t, "Farm Gate", new Vector3(3f, 0f, 0f), 0f);
        p0.isStopPoint = true;
        p0.angleLimit = 35f;
        // Both practice crates stand in the first view, so a newcomer finds them without turning.
        p0.wayPointActions = [Delay(0.6f), ShowTargets(0f, Crate(p0.transform, new Vector3(-2f, 0f, 15f), 10f, 0f), Crate(p0.transform, new Vector3(6f, 0f, 21f), -15f, 0f))];

        var p1 = Point(t, "Lane", new Vector3(3f, 0f, 18f), 0f);
        p1.moveSpeedMultiplier = 1.4f;

        var p2 = Point(t, "Barnyard", new Vector3(4f, 0f, 34f), -25f);
        p2.isStopPoint = true;
        p2.angleLimit = 60f;
        p2.rotateCurve = SoftTurn();
        var flag = Flag(p2.transform, new Vector3(-10f, 0f, 48f));
        p2.wayPointActions =
        [
            Delay(0.4f),
            ShowTargets(0f, Dummy(p2.transform, new Vector3(-9f, 0f, 46f), 180f, FarmTargetInterval), Dummy(p2.transform, new Vector3(-2f, 0f, 52f), 180f, FarmTargetInterval)),
            ShowTargets(1.5f, Dummy(p2.transform, new Vector3(9f, 0f, 47f), 180f, FarmTargetInterval)),
            ShowObjects(0f, flag),
        ];

        // Shifts the ride from x 4 to x 6, the line of the dock and ferry, so the final stretch to
        // the water is straight.
        var p3 = Point(t, "Orchard Bend", new Vector3(6f, 0f, 50f), 0f);
        p3.isSkipToPointRotation = true;

        // The ferry is needed before the dock because the dock's actions refer to its methods, and
        // the route comes after the dock because it is hung beside it.
        var ferry = Ferry(parent);
        var dock = Point(t, "Ferry Dock", new Vector3(6f, 0f, RiverNear - 2f), 0f);
        dock.isStopPoint = true;
        dock.isHardStop = true;
        dock.angleLimit = 70f;
        // Two ferry calls share one event here: the crossing starts and the player is handed over
        // together. The matching OutputPlayer call sits on the route's last point.
        dock.wayPointActions = [Delay(0.5f), Event(0f, ferry.ActivePathMove, ferry.InputPlayer)];
        FerryRoute(ferry, dock);

        var p5 = Point(t, "Mill Square", new Vector3(4f, 0f, 104f), -10f);
        p5.isStopPoint = true;
        p5.angleLimit = 60f;
        p5.rotateCurve = SoftTurn();
        var spawner = Spawner(p5.transform, new Vector3(-3f, 0f, 126f), 2);
        // The spawner is registered on the point, and its Init event is listed ahead of
        // START_SPAWN, which carries its own delay of 2 seconds. Keep Init first so that spawning
        // starts on a prepared spawner.
        p5.spawners = [spawner];
        p5.wayPointActions =
        [
            ShowTargets(0.3f, Dummy(p5.transform, new Vector3(-8f, 0f, 116f), 180f, FarmTargetInterval), Crate(p5.transform, new Vector3(10f, 0f, 118f), 20f, FarmTargetInterval)),
            Event(0f, spawner.Init),
            new WayPointAction { type = WAYPOINTEVENTTYPE.START_SPAWN, delay = 2f },
        ];

        var p6 = Point(t, "Rubble", new Vector3(3f, 0f, 126f), 0f);
        p6.moveSpeedMultiplier = 0.7f;

        var end = Point(t, "Farm End", new Vector3(3f, 0f, 140f), 0f);
        end.isStopPoint = true;
        end.angleLimit = 70f;
        end.wayPointActions =
        [
            Delay(0.5f),
            ShowTargets(0f, Crate(end.transform, new Vector3(-6f, 0f, 156f), 5f, FarmTargetInterval), Dummy(end.transform, new Vector3(5f, 0f, 159f), 180f, FarmTargetInterval)),
            ShowTargets(1f, Dummy(end.transform, new Vector3(1f, 0f, 172f), 180f, FarmTargetInterval)),
        ];

        // The ride order is the array order. The ferry's points are absent because they belong to
        // the ferry's own ActorPath; the list goes from the dock at z 62 straight to Mill Square
        // at z 104, and the boat covers the water between.
        path.wayPoints = [p0, p1, p2, p3, dock, p5, p6, end];
        return path;
    }

    private static GameObject Flag(Transform parent, Vector3 at)
    {
        var flag = Group("Signal Flag", parent);
        // Sets the world position after parenting, so the argument is a level coordinate and not
        // an offset from the way point.
        flag.transform.position = at;
        Part(flag.transform, PrimitiveType.Cylinder, "Mast", Stone, new Vector3(0f, 3f, 0f), new Vector3(0.15f, 3f, 0.15f));
        // The cloth is 1.8 wide and centred 0.9 to the side, so one edge meets the mast, just
        // below its top at y 6.
        Part(flag.transform, PrimitiveType.Cube, "Cloth", TargetRed, new Vector3(0.9f, 5.3f, 0f), new Vector3(1.8f, 1.1f, 0.05f));
        return flag;
    }

    private static Transport Ferry(Transform parent)
    {
        // Must match the "Ferry South" point in FerryRoute, or the boat would have to jump or
        // drift to its start. At y -0.05 the top of the deck comes out at world height 0, level
        // with the way points on land.
        var ferry = Group("Ferry", parent, new Vector3(6f, -0.05f, RiverNear - 2f));
        var t = ferry.transform;
        Part(t, PrimitiveType.Cube, "Deck", Wood, new Vector3(0f, -0.1f, 0f), new Vector3(5.5f, 0.3f, 6f));
        Part(t, PrimitiveType.Cube, "Hull", DarkWood, new Vector3(0f, -0.45f, 0f), new Vector3(5.8f, 0.5f, 6.4f));
        foreach (var side in new[] { -1f, 1f })
        {
            Part(t, PrimitiveType.Cube, "Rail", Stone, new Vector3(2.75f * side, 0.35f, 0f), new Vector3(0.15f, 0.6f, 6f));
        }
        Part(t, PrimitiveType.Cylinder, "Gun Mount", new Color(0.25f, 0.25f, 0.28f), new Vector3(2.2f, 0.5f, 2.4f), new Vector3(0.4f, 0.4f, 0.4f));
        Part(t, PrimitiveType.Cylinder, "Mounted Gun", new Color(0.2f, 0.2f, 0.22f), new Vector3(2.2f, 0.95f, 3f), new Vector3(0.1f, 0.6f, 0.1f), new Vector3(90f, 0f, 0f));
        var transport = ferry.AddComponent<Transport>();
        var route = ferry.AddComponent<ActorPath>();
        route.moveSpeed = 4f;
        route.rotationSpeed = 0.5f;
        transport.actorPath = route;
        // The foam lies just ahead of the hull, whose bow is at 3.2, and starts hidden. The
        // transport receives it as crashObject.
        var crash = Group("Splash", t, new Vector3(0f, 0.2f, 3.3f));
        Part(crash.transform, PrimitiveType.Sphere, "Foam", new Color(0.9f, 0.95f, 1f), Vector3.zero, new Vector3(4f, 0.6f, 1.2f));
        crash.SetActive(false);
        transport.crashObject = crash;
        return transport;
    }

    /// <summary>The crossing: targets show up on the far bank midway, and the tank rolls off at the far dock.</summary>
    private static void FerryRoute(Transport ferry, WayPoint dock)
    {
        // The route hangs under the farm path and not under the ferry, since points parented to
        // the boat would travel along with it and never be reached.
        var route = Group("Ferry Route", dock.transform.parent);
        var start = Point(route.transform, "Ferry South", new Vector3(6f, -0.05f, RiverNear - 2f), 0f);
        var mid = Point(route.transform, "Ferry Midstream", new Vector3(6f, -0.05f, 74f), 0f);
        // The splash and the far-bank crates come first, then a 4-second wait separates
        // ActiveCrash from DisableCrash. Without that Delay the two calls would follow each other
        // directly.
        mid.wayPointActions =
        [
            Event(0f, ferry.ActiveCrash),
            ShowTargets(0f, Crate(route.transform, new Vector3(0f, 0f, 112f), 0f, 0f), Crate(route.transform, new Vector3(12f, 0f, 116f), 0f, 0f)),
            Delay(4f),
            Event(0f, ferry.DisableCrash),
        ];
        var far = Point(route.transform, "Ferry North", new Vector3(6f, -0.05f, RiverFar + 2f), 0f);
        far.wayPointActions = [Delay(0.6f), Event(0f, ferry.OutputPlayer)];
        ferry.actorPath!.wayPoints = [start, mid, far];
    }

    private static EnemySpawner Spawner(Transform parent, Vector3 at, int amount)
    {
        var go = Group("Spawn Area", parent);
        go.transform.position = at;
        var spawner = go.AddComponent<EnemySpawner>();
        spawner.amount = amount;
        spawner.areaSize = new Vector3(4f, 0f, 2f);
        // The dummy made here is a pattern for spawning, so it is kept under a template root,
        // apart from the way point's own targets. Its interval is 5, shorter than
        // FarmTargetInterval.
        var templates = GameObject.CreateTemplate("Spawn Templates");
        spawner.enemyTypes = [Dummy(templates.transform, Vector3.zero, 180f, 5f)];
        return spawner;
    }

    /// <summary>The east road: a graph of points walked from the level seed, with optional early ends.</summary>
    private static PlayPath BuildBridge(Transform parent)
    {
        var path = NewPath(parent, BridgePath, true);
        var t = path.transform;
        // Targets arrive as factory functions because they must be parented to a way point that
        // does not exist until Stop creates it. ToArray runs the factories at once, so the targets
        // are built with the level and not when the point is reached.
        WayPoint Stop(string name, Vector3 at, float yaw, float limit, params Func<Transform, Enemy>[] targets)
        {
            var point = Point(t, name, at, yaw);
            point.isStopPoint = true;
            point.angleLimit = limit;
            point.rotateCurve = SoftTurn();
            point.wayPointActions = [Delay(0.4f), ShowTargets(0f, targets.Select(make => make(point.transform)).ToArray())];
            return point;
        }

        var startWest = Stop("East Gate West", new Vector3(44f, 0f, 0f), 0f, 40f,
            p => Crate(p, new Vector3(40f, 0f, 17f)), p => Dummy(p, new Vector3(49f, 0f, 20f)));
        var startEast = Stop("East Gate East", new Vector3(50f, 0f, 0f), 0f, 40f,
            p => Dummy(p, new Vector3(45f, 0f, 18f)), p => Crate(p, new Vector3(55f, 0f, 22f)));
        var yardWest = Stop("Depot West", new Vector3(44f, 0f, 26f), -15f, 55f,
            p => Dummy(p, new Vector3(36f, 0f, 40f)), p => Crate(p, new Vector3(46f, 0f, 44f)));
        var yardEast = Stop("Depot East", new Vector3(50f, 0f, 28f), 15f, 55f,
            p => Crate(p, new Vector3(56f, 0f, 43f)), p => Dummy(p, new Vector3(47f, 0f, 46f)));
        // The one point here made without Stop: it has no targets and serves as the junction where
        // both depot branches line up with the bridge at x 47.
        var bridgeHead = Point(t, "Bridge Head", new Vector3(47f, 0f, RiverNear - 4f), 0f);
        bridgeHead.moveSpeedMultiplier = 1.3f;
        var farBank = Stop("Far Bank", new Vector3(47f, 0f, RiverFar + 5f), 0f, 45f,
            p => Dummy(p, new Vector3(42f, 0f, 106f)), p => Dummy(p, new Vector3(53f, 0f, 108f)));
        // The ride may finish here or at Church Square. Two gates and two depots give 4 ways to
        // this bank, and two streets make 8 to the square and 8 to East End, so 20 different rides
        // are possible.
        farBank.isPossiblePathEnd = true;
        var streetWest = Stop("Street West", new Vector3(43f, 0f, 112f), -20f, 60f,
            p => Crate(p, new Vector3(36f, 0f, 126f)), p => Dummy(p, new Vector3(45f, 0f, 131f)));
        var streetEast = Stop("Street East", new Vector3(52f, 0f, 114f), 20f, 60f,
            p => Dummy(p, new Vector3(58f, 0f, 128f)), p => Crate(p, new Vector3(49f, 0f, 132f)));
        var square = Stop("Church Square", new Vector3(47f, 0f, 136f), 0f, 50f,
            p => Crate(p, new Vector3(42f, 0f, 150f)), p => Dummy(p, new Vector3(52f, 0f, 153f)));
        square.isPossiblePathEnd = true;
        var last = Stop("East End", new Vector3(47f, 0f, 156f), 0f, 45f,
            p => Dummy(p, new Vector3(44f, 0f, 172f)), p => Dummy(p, new Vector3(50f, 0f, 174f)));

        // Links are set once all the points exist. A point's nextWayPoints are its alternatives;
        // East End gets none, which makes it the final stop on the longest rides.
        startWest.nextWayPoints = [yardWest, yardEast];
        startEast.nextWayPoints = [yardWest, yardEast];
        yardWest.nextWayPoints = [bridgeHead];
        yardEast.nextWayPoints = [bridgeHead];
        bridgeHead.nextWayPoints = [farBank];
        farBank.nextWayPoints = [streetWest, streetEast];
        streetWest.nextWayPoints = [square];
        streetEast.nextWayPoints = [square];
        square.nextWayPoints = [last];
        path.startWayPoints = [startWest, startEast];
        // Lists the whole graph, including branches a given ride leaves out. Neighbours in this
        // array are not necessarily consecutive stops; the links above decide that.
        path.wayPoints = [startWest, startEast, yardWest, yardEast, bridgeHead, farBank, streetWest, streetEast, square, last];
        return path;
    }

    /// <summary>The ridge: a short ride behind sandbags, where the gun stays in cover until it aims.</summary>
    private static PlayPath BuildRidge(Transform parent, Player player)
    {
        var path = NewPath(parent, RidgePath, false);
        var t = path.transform;
        var nest = Point(t, "Ridge Nest", new Vector3(-45f, 0f, 6f), 0f);
        nest.isStopPoint = true;
        nest.angleLimit = 30f;
        // Sandbags is given an offset from its parent, unlike the targets on the next line, which
        // use level coordinates. The subtraction yields (0, 0, 3), which is correct because the
        // nest has yaw 0; a turned nest would need the offset rotated too.
        Sandbags(nest.transform, new Vector3(-45f, 0f, 9f) - nest.transform.position, 0f, 6);
        nest.wayPointActions = [Delay(0.5f), ShowTargets(0f, Dummy(nest.transform, new Vector3(-49f, 0f, 34f)), Dummy(nest.transform, new Vector3(-40f, 0f, 38f)))];
        var crest = Point(t, "Ridge Crest", new Vector3(-45f, 0f, 30f), 10f);
        crest.isStopPoint = true;
        crest.angleLimit = 40f;
        crest.rotateCurve = SoftTurn();
        crest.wayPointActions = [Delay(0.5f), ShowTargets(0f, Crate(crest.transform, new Vector3(-40f, 0f, 52f)), Dummy(crest.transform, new Vector3(-50f, 0f, 56f)))];

        var shelterObject = Group("Shelter", t);
        var shelter = shelterObject.AddComponent<PlayerShelter>();
        // The tank must already have its weapon holder at this point; a null one would throw here.
        var holder = player.weaponHolder!.transform;
        Transform Pose(string name, Vector3 local)
        {
            // Poses are siblings of the holder, so they ride with the tank and share its local
            // space. As children of the holder they would move with the very object being moved
            // towards them.
            var pose = Group(name, holder.parent, local);
            return pose.transform;
        }
        // The three poses are offsets from the holder's position at build time. Cover is 0.45
        // lower and 0.3 back, the middle pose rises to 0.1 above rest while staying back, and the
        // last is the rest position itself, so the gun clears the sandbags before it comes
        // forward.
        shelter.startPoint = Pose("Shelter Low", holder.localPosition + new Vector3(-0.1f, -0.45f, -0.3f));
        shelter.middlePoint = Pose("Shelter Mid", holder.localPosition + new Vector3(0f, 0.1f, -0.35f));
        shelter.endPoint = Pose("Shelter High", holder.localPosition);
        shelter.moveObject = holder;
        shelter.moveSpeed = 2f;
        path.wayPoints = [nest, crest];
        return path;
    }

    private static PlayPath NewPath(Transform parent, string name, bool isRandom)
    {
        var go = Group(name, parent);
        var path = go.AddComponent<PlayPath>();
        // The paths become active together when Build enables the level, so none of these may
        // start on waking; the choice is left to the picker.
        path.isInitOnAwake = false;
        path.pathName = name;
        path.isRandomPath = isRandom;
        // Base speed for the three rides, which single points scale: 1.4 at Lane gives 12.6 and
        // 0.7 at Rubble gives 6.3.
        path.moveSpeed = 9f;
        path.delayToNextPoint = 0.8f;
        return path;
    }
}
