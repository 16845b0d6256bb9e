/*
 * Builds the seven boss scenes in code. Register ties each scene name to a lambda that calls Build
 * with a look, a scenery method and one or more rides. Build sets light and fog, lays ground and
 * scenery, then makes one path per ride, whose stop point owns the boss and its marks. The level
 * object stays inactive until paths, enemies, HUD and combat are wired together. Scenery methods
 * work in coordinates local to a group at the ride's origin, while the Place methods add the
 * origin themselves and set world positions. The tables ruinPlatforms and gantries feed both,
 * which keeps bosses lined up with the props.
 */
namespace IronRails.Content.Bosses;

using IronRails.Content.Levels;
using static IronRails.Content.Levels.LevelKit;

/// <summary>
/// The boss levels: one scene per arena, each with its own ground, sky, fog and props, a short
/// ride in to a stop where the waiting boss wakes and fights, and a way out once it falls. The
/// fortress holds two rides: the gate, where the chasing brute comes at the tank, and the yard
/// of the walker.
/// </summary>
public static class BossArenas
{
    /// <summary>
    /// These strings are the keys under which Register hands the scenes to SceneManager, so code
    /// that loads an arena must use the same constant.
    /// </summary>
    public const string FortressScene = "Play_Fortress";
    public const string JungleScene = "Play_Jungle";
    public const string SnowScene = "Play_Snow";
    public const string ForestScene = "Play_Forest";
    public const string RuinsScene = "Play_Ruins";
    public const string SlimePitScene = "Play_SlimePit";
    public const string SwampScene = "Play_Swamp";

    /// <summary>
    /// A path name ends up in PlayPath.pathName and names the ride's groups. The first ride's name
    /// also becomes the picker's loadPathName, so the two have to match exactly.
    /// </summary>
    public const string FortressPath = "Path_Fortress";
    public const string FortressYardPath = "Path_FortressYard";
    public const string JunglePath = "Path_Jungle";
    public const string SnowPath = "Path_Snow";
    public const string ForestPath = "Path_Forest";
    public const string RuinsPath = "Path_Ruins";
    public const string SlimePitPath = "Path_SlimePit";
    public const string SwampPath = "Path_Swamp";

    /// <summary>Where the yard ride sits beside the gate ride in the fortress.</summary>
    public static readonly Vector3 YardOrigin = new(140f, 0f, 0f);

    /// <summary>The centre of each arena, ahead of the stop.</summary>
    public const float ArenaDepth = 38f;

    /// <summary>A look: the sky and fog colour, the light, and the ground.</summary>
    internal readonly record struct Look(Color sky, Color ambient, Color sun, float fogStart, float fogEnd, Color ground, Color pattern);

    /// <summary>One ride of a scene: its name, where it starts, and the boss it meets (with the boss's points).</summary>
    internal readonly record struct Ride(string name, Vector3 origin, Func<Transform, Vector3, Transform, Boss> boss);

    /// <summary>
    /// Only stores the builders: no object is made until a registered lambda runs. The third
    /// argument of a ride's boss function is the templates parent, which the lambdas written with
    /// an underscore drop.
    /// </summary>
    public static void Register()
    {
        // The only scene with two rides. The gate ride comes first, and Build takes the first ride
        // as the one to load by default, so swapping them would change where the fortress starts.
        SceneManager.Register(FortressScene, static () => Build(FortressLook, Fortress,
            new Ride(FortressPath, Vector3.zero, static (p, o, _) => PlaceChasing(p, o)),
            new Ride(FortressYardPath, YardOrigin, static (p, o, _) => PlaceWalker(p, o))));
        SceneManager.Register(JungleScene, static () => Build(JungleLook, Jungle, new Ride(JunglePath, Vector3.zero, static (p, o, _) => PlaceKong(p, o))));
        SceneManager.Register(SnowScene, static () => Build(SnowLook, Snow, new Ride(SnowPath, Vector3.zero, static (p, o, _) => PlaceYeti(p, o))));
        // PlaceGroot is passed directly because it is the one placement that needs the templates
        // parent as well as the stop and the origin.
        SceneManager.Register(ForestScene, static () => Build(ForestLook, Forest, new Ride(ForestPath, Vector3.zero, PlaceGroot)));
        SceneManager.Register(RuinsScene, static () => Build(RuinsLook, Ruins, new Ride(RuinsPath, Vector3.zero, static (p, o, _) => PlaceTitan(p, o))));
        SceneManager.Register(SlimePitScene, static () => Build(SlimeLook, SlimePit, new Ride(SlimePitPath, Vector3.zero, static (p, o, _) => PlaceSlime(p, o))));
        SceneManager.Register(SwampScene, static () => Build(SwampLook, Swamp, new Ride(SwampPath, Vector3.zero, static (p, o, _) => PlaceSwamp(p, o))));
    }

    /// <summary>
    /// Holds the same seven names that Register registers. A new arena has to be added in both
    /// places, as neither is derived from the other.
    /// </summary>
    public static readonly string[] Scenes = [FortressScene, JungleScene, SnowScene, ForestScene, RuinsScene, SlimePitScene, SwampScene];

    /// <summary>
    /// Needs at least one ride, since rides[0] supplies the default path and an empty list would
    /// throw there. The props method runs once per ride, so a scene with two rides gets its scenery
    /// twice, each set at its own origin.
    /// </summary>
    internal static void Build(Look look, Action<Transform, Vector3> props, params Ride[] rides)
    {
        Enemies.EnemyPrefabs.BeginScene();
        Sky(look);
        var world = Group("World");
        // One area spans both fortress rides: x runs from -60 to 200, and the yard at x = 140 has
        // its towers near 118 and 162. A ride placed further out would need these bounds and the
        // ground below widened.
        Walkable(world.transform, new Vector3(-60f, 0f, -20f), new Vector3(200f, 0f, 90f));
        var ground = Part(world.transform, PrimitiveType.Plane, "Ground", look.ground, new Vector3(70f, 0f, 40f), new Vector3(40f, 1f, 24f));
        var material = ground.GetComponent<MeshRenderer>()!.sharedMaterial;
        material.pattern = MaterialPattern.Checker;
        material.patternColor = look.pattern;
        material.patternScale = 0.5f;
        foreach (var ride in rides)
        {
            // The group already sits at the ride's origin, so props place parts in local
            // coordinates and must not add the origin again. It is still passed because Fortress
            // reads it to tell the yard from the gate.
            props(Group(ride.name + " Scenery", world.transform, ride.origin).transform, ride.origin);
        }

        var level = Group("Level");
        // Kept inactive so that components added below do not start while their references are
        // still missing. It also holds back the bosses, which Place marks active before their
        // patrol and attack points are assigned.
        level.SetActive(false);
        var player = PlayerTank.Build(level.transform);
        var pathsGroup = Group("Paths", level.transform);
        var picker = pathsGroup.AddComponent<PathPicker>();
        picker.loadPathName = rides[0].name;
        var templates = GameObject.CreateTemplate("Boss Templates");
        var paths = new List<PlayPath?>();
        foreach (var ride in rides)
        {
            paths.Add(BuildPath(pathsGroup.transform, ride, templates.transform));
        }
        // Filled only after every path and its boss exist, and before Populate and Install, which
        // are both handed this same list.
        picker.playPaths = [.. paths];
        level.AddComponent<LevelDevKeys>();
        Enemies.LevelEnemies.Populate(level, player, picker.playPaths);
        LevelHud.Build();
        Combat.CombatLevel.Install(level, player, picker.playPaths);
        // Comes after the last scenery has registered its blocks and before the level goes live.
        // Scenery added below this call would be too late to count.
        FinishWalkable();
        level.SetActive(true);
        LevelScene.AddGameAndScreens();
    }

    /// <summary>
    /// Writes the global render settings, so each arena replaces the values of the scene before it.
    /// The sky colour is used here as the fog colour, so distant props fade towards it. The sun's
    /// angle and strength are the same in all arenas; only its colour comes from the look.
    /// </summary>
    private static void Sky(Look look)
    {
        RenderSettings.ambientLight = look.ambient;
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = look.sky;
        RenderSettings.fogStartDistance = look.fogStart;
        RenderSettings.fogEndDistance = look.fogEnd;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.color = look.sun;
        sun.intensity = 1.1f;
        sun.transform.rotation = Quaternion.Euler(48f, -30f, 0f);
    }

    /// <summary>In, a stop facing the arena where the boss shows itself, and out once it is down.</summary>
    private static PlayPath BuildPath(Transform parent, Ride ride, Transform templates)
    {
        var go = Group(ride.name, parent);
        var path = go.AddComponent<PlayPath>();
        // The path does not start itself; the PathPicker holds the list of paths and the name of
        // the one to load.
        path.isInitOnAwake = false;
        path.pathName = ride.name;
        path.moveSpeed = 8f;
        path.delayToNextPoint = 1f;
        var t = go.transform;
        var o = ride.origin;
        var approach = Point(t, "Approach", o, 0f);
        // The tank halts 10 units in, which leaves 28 units to the arena centre at ArenaDepth.
        // Flanks and the boss start positions are measured from the ride's origin, not from this
        // point, so moving the stop alone changes all the fighting distances.
        var stop = Point(t, "Arena", o + new Vector3(0f, 0f, 10f), 0f);
        stop.isStopPoint = true;
        stop.angleLimit = 80f;
        // Built before the action list because the activation step holds a reference to this very
        // boss. The boss and its marks become children of the stop.
        var boss = ride.boss(stop.transform, o, templates);
        // The boss stands in its arena from the start (so the level is a boss level from its first
        // moment, for the bar and the level-start report) and wakes when the tank stops before it.
        stop.wayPointActions = [Delay(1f), new WayPointAction { type = WAYPOINTEVENTTYPE.ACTIVATE_ENEMY, enemies = [boss] }];
        // Lies 12 units past the stop, still short of the arena centre, so the tank's way out does
        // not cross the boss's patrol ground.
        var exit = Point(t, "Way Out", o + new Vector3(0f, 0f, 22f), 0f);
        path.wayPoints = [approach, stop, exit];
        return path;
    }

    /// <summary>A point of the boss's, at a world position whatever it hangs under.</summary>
    internal static Transform Mark(Transform parent, string name, Vector3 at)
    {
        var mark = Group(name, parent).transform;
        mark.position = at;
        return mark;
    }

    /// <summary>
    /// Sets a world position, so the caller must already have added the ride's origin. Returning
    /// the concrete type lets the caller go on to assign that boss's own points. A yaw of 180 turns
    /// the boss back towards the tank, which rides in along positive z.
    /// </summary>
    internal static T Place<T>(T boss, Vector3 at, float yaw) where T : Boss
    {
        boss.transform.position = at;
        boss.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        boss.gameObject.SetActive(true);
        return boss;
    }

    // ---- the bosses in their arenas ----

    private static Boss PlaceChasing(Transform stop, Vector3 o)
    {
        // Starts 36 units beyond the stop and 12 in front of the gate wall at z = 58. It gets no
        // patrol or attack points, unlike the other bosses.
        var boss = Place(BossModels.Juggernaut(stop), o + new Vector3(0f, 0f, 46f), 180f);
        return boss;
    }

    /// <summary>
    /// The order matters if the points are visited in turn: NE to SW and NW to SE cross the arena,
    /// while the steps between run along a side. For Kong, with centre z 38 and halves 9 and 5, the
    /// points are (9, 43), (-9, 33), (-9, 43) and (9, 33) in x and z. They hang under the stop
    /// rather than the boss, so they stay put while it moves.
    /// </summary>
    internal static Transform[] Square(Transform parent, Vector3 centre, float halfX, float halfZ, float y = 0f) =>
    [
        Mark(parent, "Patrol NE", centre + new Vector3(halfX, y, halfZ)),
        Mark(parent, "Patrol SW", centre + new Vector3(-halfX, y, -halfZ)),
        Mark(parent, "Patrol NW", centre + new Vector3(-halfX, y, halfZ)),
        Mark(parent, "Patrol SE", centre + new Vector3(halfX, y, -halfZ)),
    ];

    /// <summary>Points on the ground either side of the tank: thrown things that are not for the tank land there.</summary>
    internal static Transform[] Flanks(Transform parent, Vector3 o) =>
    [
        Mark(parent, "Flank Left", o + new Vector3(-9f, 0f, 16f)),
        Mark(parent, "Flank Right", o + new Vector3(9f, 0f, 18f)),
        Mark(parent, "Flank Far", o + new Vector3(-3f, 0f, 24f)),
    ];

    /// <summary>
    /// Starts at z = 44, one unit behind the far edge of its patrol square (43), in line with the
    /// stop.
    /// </summary>
    private static Boss PlaceKong(Transform stop, Vector3 o)
    {
        var kong = Place(BossModels.Kong(stop), o + new Vector3(0f, 0f, ArenaDepth + 6f), 180f);
        kong.patrolPoints = Square(stop, o + new Vector3(0f, 0f, ArenaDepth), 9f, 5f);
        kong.attackPoints = Flanks(stop, o);
        return kong;
    }

    private static Boss PlaceYeti(Transform stop, Vector3 o)
    {
        var yeti = Place(BossModels.Yeti(stop), o + new Vector3(0f, 0f, ArenaDepth + 4f), 180f);
        // The square is centred 4 units nearer the tank than the arena centre, covering z 30 to
        // 38, so the yeti starts at z = 42 behind it and comes forward to patrol.
        yeti.patrolPoints = Square(stop, o + new Vector3(0f, 0f, ArenaDepth - 4f), 8f, 4f);
        yeti.attackPoints = Flanks(stop, o);
        return yeti;
    }

    private static Boss PlaceGroot(Transform stop, Vector3 o, Transform templates)
    {
        // The templates parent goes to the model builder, which is why this method has a third
        // parameter.
        var groot = Place(BossModels.Groot(stop, templates), o + new Vector3(0f, 0f, ArenaDepth + 6f), 180f);
        groot.patrolPoints = Square(stop, o + new Vector3(0f, 0f, ArenaDepth), 8f, 5f);
        groot.attackPoints = Flanks(stop, o);
        return groot;
    }

    /// <summary>The ruins' platforms, their tops the titan's landing points.</summary>
    private static readonly (Vector3 at, float height)[] ruinPlatforms =
    [
        (new Vector3(-10f, 0f, 36f), 3f),
        (new Vector3(10f, 0f, 40f), 5f),
        (new Vector3(0f, 0f, 48f), 0f),
        (new Vector3(-4f, 0f, 30f), 1.5f),
    ];

    private static Boss PlaceTitan(Transform stop, Vector3 o)
    {
        // Index 2 is the entry with height 0, so the titan begins at ground level on the dais at z
        // = 48. Reordering the table would start it inside a raised platform's footprint.
        var titan = Place(BossModels.Titan(stop), o + ruinPlatforms[2].at, 180f);
        // Each landing point is the platform's place raised by its height: entry 0 gives (-10, 3,
        // 36) from the ride's origin. Ruins builds its blocks from the same table, so a height
        // changed there moves both.
        titan.patrolPoints = ruinPlatforms.Select((p, i) => Mark(stop, "Landing " + i, o + p.at + new Vector3(0f, p.height, 0f))).ToArray();
        return titan;
    }

    /// <summary>
    /// Ground positions of the gantries. SlimePit builds legs, deck and spawner over each one, and
    /// PlaceSlime turns the same positions into patrol points, so the slime's stops fall under the
    /// decks.
    /// </summary>
    private static readonly Vector3[] gantries = [new(-9f, 0f, 34f), new(9f, 0f, 40f), new(0f, 0f, 48f)];

    private static Boss PlaceSlime(Transform stop, Vector3 o)
    {
        // Faces sideways along x, not towards the tank, and starts at z = 38, between the gantry
        // rows at 34 and 40.
        var slime = Place(BossModels.Slime(stop), o + new Vector3(0f, 0f, ArenaDepth), 90f);
        slime.patrolPoints = gantries.Select((g, i) => Mark(stop, "Under Gantry " + i, o + g)).ToArray();
        return slime;
    }

    private static Boss PlaceSwamp(Transform stop, Vector3 o)
    {
        // Gets patrol points but no attack points, so nothing here tells it where to aim besides
        // the tank.
        var swamp = Place(BossModels.SwampMonster(stop), o + new Vector3(0f, 0f, ArenaDepth + 4f), 180f);
        swamp.patrolPoints = Square(stop, o + new Vector3(0f, 0f, ArenaDepth), 7f, 4f);
        return swamp;
    }

    private static Boss PlaceWalker(Transform stop, Vector3 o)
    {
        // The origin here is YardOrigin, so the patrol square runs from x = 130 to 150 in the
        // world.
        var walker = Place(BossModels.Walker(stop), o + new Vector3(0f, 0f, ArenaDepth + 6f), 180f);
        walker.patrolPoints = Square(stop, o + new Vector3(0f, 0f, ArenaDepth), 10f, 5f);
        walker.attackPoints = Flanks(stop, o);
        return walker;
    }

    // ---- looks ----

    private static readonly Look FortressLook = new(new Color(0.72f, 0.74f, 0.8f), new Color(0.5f, 0.5f, 0.55f), new Color(1f, 0.92f, 0.82f), 45f, 200f, new Color(0.5f, 0.46f, 0.4f), new Color(0.46f, 0.42f, 0.37f));
    private static readonly Look JungleLook = new(new Color(0.5f, 0.66f, 0.5f), new Color(0.42f, 0.52f, 0.42f), new Color(1f, 0.95f, 0.75f), 25f, 140f, new Color(0.28f, 0.45f, 0.22f), new Color(0.25f, 0.4f, 0.2f));
    private static readonly Look SnowLook = new(new Color(0.86f, 0.91f, 0.98f), new Color(0.62f, 0.66f, 0.75f), new Color(0.95f, 0.97f, 1f), 35f, 170f, new Color(0.92f, 0.94f, 0.98f), new Color(0.84f, 0.88f, 0.96f));
    private static readonly Look ForestLook = new(new Color(0.66f, 0.72f, 0.55f), new Color(0.45f, 0.5f, 0.4f), new Color(1f, 0.88f, 0.62f), 28f, 150f, new Color(0.33f, 0.42f, 0.22f), new Color(0.38f, 0.46f, 0.25f));
    private static readonly Look RuinsLook = new(new Color(0.9f, 0.8f, 0.64f), new Color(0.58f, 0.52f, 0.45f), new Color(1f, 0.9f, 0.7f), 50f, 220f, new Color(0.82f, 0.72f, 0.52f), new Color(0.78f, 0.68f, 0.48f));
    private static readonly Look SlimeLook = new(new Color(0.42f, 0.4f, 0.5f), new Color(0.4f, 0.42f, 0.45f), new Color(0.8f, 1f, 0.75f), 30f, 150f, new Color(0.3f, 0.3f, 0.33f), new Color(0.26f, 0.27f, 0.3f));
    /// <summary>
    /// The thickest air of the arenas: its fog both starts and ends nearest. With linear fog the
    /// arena centre, 28 units from the stop, is already (28 - 18) / (115 - 18), about 10 percent,
    /// fogged; the ruins, whose fog starts at 50, show none at that distance.
    /// </summary>
    private static readonly Look SwampLook = new(new Color(0.46f, 0.55f, 0.5f), new Color(0.38f, 0.45f, 0.4f), new Color(0.9f, 0.95f, 0.8f), 18f, 115f, new Color(0.27f, 0.32f, 0.2f), new Color(0.24f, 0.3f, 0.22f));

    // ---- props ----

    private static void Fortress(Transform t, Vector3 o)
    {
        var stone = new Color(0.6f, 0.58f, 0.55f);
        // Tells the rides apart by position alone: the gate ride is at x = 0 and the yard at 140.
        // A yard moved to x of 1 or less would be built as a second gate.
        var isYard = o.x > 1f;
        // The walls round the arena, with a gate (the gate ride) or a keep (the yard).
        for (var i = -5; i <= 5; i++)
        {
            // Leaves out the three middle segments. Each is 4 wide, so the gap runs from x = -6 to
            // 6, and the gate and its arch go there.
            if (!isYard && Mathf.Abs(i) <= 1)
            {
                continue;
            }
            Solid(t, PrimitiveType.Cube, "Wall", stone, new Vector3(i * 4f, 3f, 58f), new Vector3(4f, 6f, 2f));
            Part(t, PrimitiveType.Cube, "Merlon", stone, new Vector3(i * 4f - 1f, 6.6f, 58f), new Vector3(1.2f, 1.2f, 2f));
            Part(t, PrimitiveType.Cube, "Merlon", stone, new Vector3(i * 4f + 1f, 6.6f, 58f), new Vector3(1.2f, 1.2f, 2f));
        }
        foreach (var x in new[] { -22f, 22f })
        {
            Solid(t, PrimitiveType.Cylinder, "Tower", new Color(0.55f, 0.53f, 0.5f), new Vector3(x, 5f, 58f), new Vector3(5f, 5f, 5f));
            Part(t, PrimitiveType.Cone, "Tower Roof", Roof, new Vector3(x, 11.5f, 58f), new Vector3(6f, 3f, 6f));
            Part(t, PrimitiveType.Cube, "Banner", new Color(0.75f, 0.12f, 0.12f), new Vector3(x, 6f, 55.4f), new Vector3(1.6f, 3.2f, 0.05f));
            // Eleven segments, centred at z 14 to 54 and each 4 deep, join into one wall from z =
            // 12 to 56.
            for (var z = 14f; z < 56f; z += 4f)
            {
                Solid(t, PrimitiveType.Cube, "Side Wall", stone, new Vector3(x, 2.5f, z), new Vector3(2f, 5f, 4f));
            }
        }
        if (isYard)
        {
            // The front face is at z = 66 - 4 = 62, so the door at 61.9 stands just proud of it
            // instead of being buried in the wall.
            Solid(t, PrimitiveType.Cube, "Keep", new Color(0.52f, 0.5f, 0.48f), new Vector3(0f, 8f, 66f), new Vector3(14f, 16f, 8f));
            Part(t, PrimitiveType.Cube, "Keep Door", DarkWood, new Vector3(0f, 2f, 61.9f), new Vector3(3f, 4f, 0.1f));
        }
        else
        {
            Part(t, PrimitiveType.Cube, "Gate", DarkWood, new Vector3(0f, 3f, 59f), new Vector3(8f, 6f, 0.4f));
            Part(t, PrimitiveType.Cube, "Gate Arch", stone, new Vector3(0f, 6.8f, 58f), new Vector3(9f, 1.6f, 2.2f));
        }
        for (var i = 0; i < 4; i++)
        {
            Barrel(t, new Vector3(-16f + i * 1.1f, 0f, 24f + (i % 2)), new Color(0.45f, 0.3f, 0.18f));
            // Integer division puts crates 0 and 1 on the ground and 2 and 3 on top of them, since
            // 0.6 + 1.2 is exactly one crate higher. The remainder picks the column, and the
            // growing yaw makes the stack look uneven.
            Part(t, PrimitiveType.Cube, "Crate", Wood, new Vector3(15f + (i % 2) * 1.5f, 0.6f + (i / 2) * 1.2f, 30f), new Vector3(1.2f, 1.2f, 1.2f), new Vector3(0f, 10f * i, 0f));
        }
    }

    private static void Jungle(Transform t, Vector3 o)
    {
        for (var i = 0; i < 18; i++)
        {
            // Even numbers go left and odd ones right. The remainders vary distance, size and turn
            // without random numbers, so the jungle is the same on each load, and no palm stands
            // nearer the middle than x = 16.
            var side = i % 2 == 0 ? -1f : 1f;
            var at = new Vector3(side * (16f + (i % 5) * 3f), 0f, 4f + i * 3.4f);
            Palm(t, at, 1f + (i % 3) * 0.25f, (i * 37f) % 360f);
        }
        for (var i = 0; i < 10; i++)
        {
            var at = new Vector3(-24f + i * 5.3f, 0f, 60f + (i % 3) * 4f);
            Part(t, PrimitiveType.Sphere, "Bush", new Color(0.2f, 0.45f + (i % 3) * 0.05f, 0.18f), at + new Vector3(0f, 1.5f, 0f), new Vector3(5f, 3.5f, 4f));
        }
        foreach (var (x, z, s) in new[] { (-12f, 22f, 1.6f), (13f, 50f, 2.2f), (-6f, 55f, 1.4f), (11f, 26f, 1.2f) })
        {
            Part(t, PrimitiveType.Sphere, "Boulder", new Color(0.45f, 0.44f, 0.4f), new Vector3(x, s * 0.4f, z), new Vector3(s * 1.6f, s, s * 1.3f));
            // The radius is half the boulder's width: for s = 2.2 it is 3.52 wide and blocked to
            // 1.76. The coordinates are used without the origin, which holds because the jungle's
            // only ride starts at zero.
            BlockRound(new Vector3(x, 0f, z), s * 0.8f);
        }
        var totem = Group("Totem", t, new Vector3(-10f, 0f, 46f)).transform;
        for (var i = 0; i < 3; i++)
        {
            // Faces are 1.6 tall and 1.7 apart, so a thin gap separates them, and each is turned
            // 12 degrees further than the one below.
            Part(totem, PrimitiveType.Cube, "Face", new Color(0.55f - i * 0.05f, 0.38f, 0.22f), new Vector3(0f, 0.9f + i * 1.7f, 0f), new Vector3(1.4f, 1.6f, 1.4f), new Vector3(0f, i * 12f, 0f));
        }
        BlockRound(totem.position, 1f);
    }

    private static void Palm(Transform parent, Vector3 at, float size, float yaw)
    {
        var palm = Group("Palm", parent, at);
        palm.transform.localRotation = Quaternion.Euler(0f, yaw, 0f);
        // The lean and the 0.3 offset belong together: at size 1 the tilted trunk has its foot
        // near x = 0 and its top near x = 0.6, y = 6, which is where the fronds are centred.
        Part(palm.transform, PrimitiveType.Cylinder, "Trunk", new Color(0.5f, 0.38f, 0.24f), new Vector3(0.3f, 3f * size, 0f), new Vector3(0.4f, 3f, 0.4f) * size, new Vector3(0f, 0f, -6f));
        for (var k = 0; k < 5; k++)
        {
            // Five fronds at steps of 72 degrees close a full circle around the crown.
            Part(palm.transform, PrimitiveType.Cube, "Frond", new Color(0.22f, 0.55f, 0.2f), new Vector3(0.6f, 6f * size, 0f), new Vector3(0.6f, 0.08f, 3.2f) * size, new Vector3(18f, k * 72f, 0f));
        }
        // Uses the world position, so a palm under a moved scenery group is still blocked in the
        // right place. Only the trunk is covered; the fronds hang well overhead.
        BlockRound(palm.transform.position, 0.3f * size);
    }

    private static void Snow(Transform t, Vector3 o)
    {
        // Raised 0.02 above the ground plane so the two flat surfaces do not flicker through each
        // other. The bog water in Swamp does the same.
        Part(t, PrimitiveType.Plane, "Frozen Lake", new Color(0.7f, 0.85f, 0.95f), new Vector3(14f, 0.02f, 52f), new Vector3(1.4f, 1f, 1f));
        for (var i = 0; i < 20; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            SnowPine(t, new Vector3(side * (15f + (i % 4) * 3.5f), 0f, 2f + i * 3.2f), 1.1f + (i % 3) * 0.3f);
        }
        for (var i = 0; i < 8; i++)
        {
            var at = new Vector3(-20f + i * 6f, 0f, 64f + (i % 2) * 4f);
            SnowPine(t, at, 1.6f);
        }
        foreach (var (x, z, s) in new[] { (-11f, 28f, 1.4f), (12f, 46f, 1.8f), (-4f, 56f, 1.2f) })
        {
            var crystal = Part(t, PrimitiveType.Cube, "Ice", new Color(0.65f, 0.85f, 1f), new Vector3(x, s, z), new Vector3(s, s * 2.2f, s), new Vector3(15f, 30f, 20f));
            crystal.GetComponent<MeshRenderer>()!.sharedMaterial.emission = new Color(0.1f, 0.2f, 0.3f);
            BlockRound(new Vector3(x, 0f, z), s * 0.7f);
            Part(t, PrimitiveType.Sphere, "Drift", new Color(0.95f, 0.97f, 1f), new Vector3(x + 2f, 0.2f, z - 1f), new Vector3(4f, 1.2f, 3f));
        }
    }

    /// <summary>
    /// Size multiplies heights and scales alike, so the pieces keep overlapping at any size: at
    /// size 1 the trunk ends at 1.4, the boughs begin at 1.3, and the cap begins below their tip.
    /// The block covers little more than the trunk, leaving room under the boughs.
    /// </summary>
    private static void SnowPine(Transform parent, Vector3 at, float size)
    {
        var tree = Group("Snowy Pine", parent, at);
        Part(tree.transform, PrimitiveType.Cylinder, "Trunk", new Color(0.4f, 0.28f, 0.18f), new Vector3(0f, 0.7f * size, 0f), new Vector3(0.35f, 0.7f, 0.35f) * size);
        Part(tree.transform, PrimitiveType.Cone, "Boughs", new Color(0.2f, 0.4f, 0.3f), new Vector3(0f, 2.4f * size, 0f), new Vector3(2.4f, 2.2f, 2.4f) * size);
        Part(tree.transform, PrimitiveType.Cone, "Snow Cap", new Color(0.95f, 0.97f, 1f), new Vector3(0f, 3.7f * size, 0f), new Vector3(1.5f, 1.3f, 1.5f) * size);
        BlockRound(tree.transform.position, 0.2f * size);
    }

    private static void Forest(Transform t, Vector3 o)
    {
        for (var i = 0; i < 22; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var at = new Vector3(side * (14f + (i % 5) * 3f), 0f, 2f + i * 3f);
            // Every third tree is a round one, 8 of the 22, and the rest are plain trees.
            if (i % 3 == 0)
            {
                RoundTree(t, at, 1.6f + (i % 2) * 0.4f);
            }
            else
            {
                Tree(t, at, 1.8f + (i % 4) * 0.3f);
            }
        }
        for (var i = 0; i < 8; i++)
        {
            RoundTree(t, new Vector3(-21f + i * 6f, 0f, 62f + (i % 2) * 5f), 2.2f);
        }
        foreach (var (x, z) in new[] { (-8f, 24f), (9f, 30f), (-12f, 44f), (6f, 52f), (12f, 20f) })
        {
            Part(t, PrimitiveType.Cylinder, "Stem", new Color(0.92f, 0.88f, 0.78f), new Vector3(x, 0.5f, z), new Vector3(0.35f, 0.5f, 0.35f));
            Part(t, PrimitiveType.Sphere, "Cap", new Color(0.85f, 0.2f, 0.15f), new Vector3(x, 1.05f, z), new Vector3(1.3f, 0.6f, 1.3f));
        }
        // Turned 90 degrees about z to lie down, with its centre at half its 0.9 thickness so that
        // it rests on the ground.
        Part(t, PrimitiveType.Cylinder, "Log", DarkWood, new Vector3(-6f, 0.45f, 50f), new Vector3(0.9f, 3f, 0.9f), new Vector3(0f, 30f, 90f));
        Part(t, PrimitiveType.Cylinder, "Stump", new Color(0.45f, 0.32f, 0.2f), new Vector3(10f, 0.5f, 44f), new Vector3(1.5f, 0.5f, 1.5f));
    }

    private static void Ruins(Transform t, Vector3 o)
    {
        var sandstone = new Color(0.85f, 0.74f, 0.55f);
        foreach (var (at, height) in ruinPlatforms)
        {
            // Height 0 marks the titan's starting spot: it gets a flat disc and no solid block, so
            // nothing stands where the boss is placed.
            if (height <= 0f)
            {
                Part(t, PrimitiveType.Cylinder, "Dais", new Color(0.78f, 0.66f, 0.48f), at + new Vector3(0f, 0.05f, 0f), new Vector3(6f, 0.05f, 6f));
                continue;
            }
            Solid(t, PrimitiveType.Cube, "Platform", sandstone, at + new Vector3(0f, height * 0.5f, 0f), new Vector3(6f, height, 6f));
            Part(t, PrimitiveType.Cube, "Platform Rim", new Color(0.7f, 0.58f, 0.4f), at + new Vector3(0f, height + 0.1f, 0f), new Vector3(6.4f, 0.2f, 6.4f));
        }
        for (var i = 0; i < 12; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            // The products 0, 7, 14, 21, 28 leave remainders 0, 2, 4, 1, 3, so heights run 3, 5,
            // 7, 4, 6 and then repeat, which looks broken rather than stepped.
            var height = 3f + (i * 7 % 5);
            var at = new Vector3(side * 17f, 0f, 8f + i * 4.5f);
            // A cylinder of scale 1 is two units tall, so half the height serves as both the scale
            // and the centre, and the column stands on the ground.
            Solid(t, PrimitiveType.Cylinder, "Column", sandstone, at + new Vector3(0f, height * 0.5f, 0f), new Vector3(1.4f, height * 0.5f, 1.4f));
            if (i % 3 == 0)
            {
                Part(t, PrimitiveType.Cube, "Capital", new Color(0.78f, 0.66f, 0.48f), at + new Vector3(0f, height + 0.3f, 0f), new Vector3(2f, 0.6f, 2f));
            }
        }
        Solid(t, PrimitiveType.Cube, "Arch Left", sandstone, new Vector3(-5f, 4f, 60f), new Vector3(2f, 8f, 2f));
        Solid(t, PrimitiveType.Cube, "Arch Right", sandstone, new Vector3(5f, 4f, 60f), new Vector3(2f, 8f, 2f));
        // The posts end at y = 8, and this beam, 1.6 tall and centred at 8.8, rests on them; its
        // 12 units reach their outer faces.
        Part(t, PrimitiveType.Cube, "Arch Top", sandstone, new Vector3(0f, 8.8f, 60f), new Vector3(12f, 1.6f, 2.2f));
        for (var i = 0; i < 6; i++)
        {
            Part(t, PrimitiveType.Cube, "Rubble", new Color(0.8f, 0.7f, 0.5f), new Vector3(-12f + i * 4.5f, 0.4f, 24f + (i % 3) * 9f), new Vector3(1.2f, 0.8f, 1f), new Vector3(10f * i, 25f * i, 5f));
        }
    }

    private static void SlimePit(Transform t, Vector3 o)
    {
        var metal = new Color(0.42f, 0.44f, 0.48f);
        // Made once and shared by the three spawners, which each get a reference to this template.
        var template = SlimedTemplate();
        foreach (var g in gantries)
        {
            // A gantry across the slime's way, with something lying on it to be sucked up.
            foreach (var x in new[] { -3f, 3f })
            {
                Part(t, PrimitiveType.Cube, "Gantry Leg", metal, g + new Vector3(x, 4f, 0f), new Vector3(0.4f, 8f, 0.4f));
                // The size has no height, as only the footprint counts here. With legs at -3 and
                // 3, a lane 5.6 wide stays open beneath the deck for the slime.
                Block(g + new Vector3(x, 0f, 0f), new Vector3(0.4f, 0f, 0.4f));
            }
            Solid(t, PrimitiveType.Cube, "Gantry Deck", metal, g + new Vector3(0f, 8f, 0f), new Vector3(7f, 0.3f, 2.4f));
            Part(t, PrimitiveType.Cube, "Gantry Rail", new Color(0.95f, 0.75f, 0.15f), g + new Vector3(0f, 8.8f, -1.1f), new Vector3(7f, 0.1f, 0.1f));
            var spawner = Group("Slimed Spawner", t, g + new Vector3(0f, 8.6f, 0f)).AddComponent<SlimedObjectSpawner>();
            spawner.objRef = template;
        }
        foreach (var (x, z, s) in new[] { (-12f, 24f, 5f), (13f, 30f, 4f), (-14f, 50f, 6f), (12f, 54f, 5f) })
        {
            var pool = Part(t, PrimitiveType.Cylinder, "Ooze", new Color(0.45f, 0.95f, 0.3f), new Vector3(x, 0.03f, z), new Vector3(s, 0.03f, s * 0.8f));
            pool.GetComponent<MeshRenderer>()!.sharedMaterial.emission = new Color(0.15f, 0.4f, 0.1f);
        }
        for (var i = 0; i < 10; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            // Laid along z and 6 long. Alternating sides leaves 12 between pipes on the same side,
            // so gaps of 6 show between them.
            Part(t, PrimitiveType.Cylinder, "Pipe", metal, new Vector3(side * 19f, 1.2f, 6f + i * 6f), new Vector3(1.2f, 3f, 1.2f), new Vector3(90f, 0f, 0f));
            Barrel(t, new Vector3(side * 15f, 0f, 9f + i * 6f), new Color(0.3f, 0.6f, 0.25f));
        }
        Solid(t, PrimitiveType.Cube, "Tank Wall", new Color(0.35f, 0.36f, 0.4f), new Vector3(0f, 4f, 62f), new Vector3(40f, 8f, 2f));
    }

    /// <summary>A crate the slime can suck up: on the gameplay layer its upward search looks for.</summary>
    private static SlimedObject SlimedTemplate()
    {
        var go = GameObject.CreateTemplate("Slimed Crate");
        // Set on the root because the collider is added there too; a search by layer finds the
        // object that carries the collider.
        go.layer = LayerMask.NameToLayer("Gameplay");
        Part(go.transform, PrimitiveType.Cube, "Crate", new Color(0.58f, 0.44f, 0.26f), Vector3.zero, Vector3.one * 1.3f);
        // Slightly wider than the 1.3 crate, so the band shows 0.02 outside each side instead of
        // sharing its surface.
        Part(go.transform, PrimitiveType.Cube, "Band", new Color(0.4f, 0.3f, 0.18f), Vector3.zero, new Vector3(1.34f, 0.25f, 1.34f));
        var box = go.AddComponent<BoxCollider>();
        box.size = Vector3.one * 1.3f;
        return go.AddComponent<SlimedObject>();
    }

    private static void Swamp(Transform t, Vector3 o)
    {
        var water = new Color(0.22f, 0.32f, 0.28f);
        foreach (var (x, z, s) in new[] { (-10f, 20f, 1.2f), (11f, 34f, 1.6f), (-6f, 52f, 1.4f), (8f, 58f, 1f), (0f, 30f, 0.8f) })
        {
            Part(t, PrimitiveType.Plane, "Bog Water", water, new Vector3(x, 0.02f, z), new Vector3(s, 1f, s * 0.8f));
            for (var k = 0; k < 3; k++)
            {
                // Pads sit at 0.04, above the water at 0.02. Their offsets of -1.3, 0 and 1.3 keep
                // them inside even the smallest pool.
                Part(t, PrimitiveType.Cylinder, "Lily Pad", new Color(0.3f, 0.55f, 0.25f), new Vector3(x + k * 1.3f - 1.3f, 0.04f, z + (k % 2) * 1.5f), new Vector3(0.8f, 0.01f, 0.8f));
            }
        }
        for (var i = 0; i < 16; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            DeadTree(t, new Vector3(side * (14f + (i % 4) * 3f), 0f, 3f + i * 4f), 1.2f + (i % 3) * 0.3f, i * 47f);
        }
        for (var i = 0; i < 30; i++)
        {
            // The remainder folds evenly growing steps back into a field 36 wide and 44 deep,
            // which scatters the reeds but repeats on each load. Reed 5 gives 36.5, folded to 0.5,
            // so x = -17.5, and z = 14 + 25.5 = 39.5.
            var at = new Vector3(-18f + (i * 7.3f) % 36f, 0f, 14f + (i * 5.1f) % 44f);
            Part(t, PrimitiveType.Cylinder, "Reed", new Color(0.45f, 0.5f, 0.25f), at + new Vector3(0f, 0.8f, 0f), new Vector3(0.08f, 0.8f, 0.08f), new Vector3(6f, 0f, (i % 5) * 3f));
        }
    }

    /// <summary>
    /// The yaw may pass 360, as Swamp hands in up to 15 * 47 = 705; it only serves to point the
    /// branches different ways. The block covers the trunk alone, since the branches start well
    /// above the ground.
    /// </summary>
    private static void DeadTree(Transform parent, Vector3 at, float size, float yaw)
    {
        var tree = Group("Dead Tree", parent, at);
        tree.transform.localRotation = Quaternion.Euler(0f, yaw, 0f);
        var bark = new Color(0.3f, 0.26f, 0.2f);
        Part(tree.transform, PrimitiveType.Cylinder, "Trunk", bark, new Vector3(0f, 2.5f * size, 0f), new Vector3(0.5f, 2.5f, 0.5f) * size, new Vector3(0f, 0f, 4f));
        Part(tree.transform, PrimitiveType.Cylinder, "Branch", bark, new Vector3(0.8f * size, 4f * size, 0f), new Vector3(0.2f, 1.2f, 0.2f) * size, new Vector3(0f, 0f, -50f));
        Part(tree.transform, PrimitiveType.Cylinder, "Branch", bark, new Vector3(-0.7f * size, 3.3f * size, 0.2f), new Vector3(0.18f, 1f, 0.18f) * size, new Vector3(10f, 0f, 45f));
        Part(tree.transform, PrimitiveType.Cube, "Moss", new Color(0.4f, 0.5f, 0.3f), new Vector3(0.8f * size, 3.8f * size, 0f), new Vector3(0.1f, 1.2f, 0.6f) * size);
        BlockRound(tree.transform.position, 0.3f * size);
    }
}
