/*
 * Registers the outer boss arenas as scenes and supplies what each is made of: a Look with colours
 * and distances, a method that dresses the ground, and a method that places the boss. Register
 * stores only callbacks, and Build combines the three when a scene is run. Dressing methods
 * position things relative to the transform they receive and leave the origin unused, while
 * placing methods add the origin to every position. Marks for patrols, attacks and rockets are
 * made under the stop, so they stay put while the boss moves.
 */
namespace IronRails.Content.Bosses;

using static BossArenas;
using static IronRails.Content.Levels.LevelKit;

/// <summary>
/// The arenas past the fortress country: the dunes where the worm burrows and the overgrown
/// glasshouse where the plant has taken root.
/// </summary>
public static class OuterArenas
{
    /// <summary>
    /// The scene names are the keys given to SceneManager, and Scenes lists the same constants in
    /// playing order. A new arena needs a constant, a place in Scenes and a line in Register.
    /// </summary>
    public const string DunesScene = "Play_Dunes";
    public const string GlasshouseScene = "Play_Glasshouse";

    /// <summary>
    /// Path names are handed to Ride and are separate from the scene names, so the two can be
    /// changed independently.
    /// </summary>
    public const string DunesPath = "Path_Dunes";
    public const string GlasshousePath = "Path_Glasshouse";

    public const string HarbourScene = "Play_Harbour";
    public const string FoundryScene = "Play_Foundry";
    public const string ScrapyardScene = "Play_Scrapyard";
    public const string SkyportScene = "Play_Skyport";
    public const string DeepScene = "Play_Deep";

    public const string HarbourPath = "Path_Harbour";
    public const string FoundryPath = "Path_Foundry";
    public const string ScrapyardPath = "Path_Scrapyard";
    public const string SkyportPath = "Path_Skyport";
    public const string DeepPath = "Path_Deep";

    /// <summary>In the order the chain meets them.</summary>
    public static readonly string[] Scenes = [DunesScene, GlasshouseScene, HarbourScene, FoundryScene, ScrapyardScene, SkyportScene, DeepScene];

    /// <summary>
    /// Has to run before any of these scenes is loaded by name. The order of the calls does not
    /// matter, since lookup is by name; Skyport comes last here but before Deep in Scenes. The
    /// small lambdas drop the templates argument for bosses that need none, whereas PlacePlant and
    /// PlaceSubmarine take all three and are passed directly.
    /// </summary>
    public static void Register()
    {
        SceneManager.Register(DunesScene, static () => Build(DunesLook, Dunes, new Ride(DunesPath, Vector3.zero, static (p, o, _) => PlaceWorm(p, o))));
        SceneManager.Register(GlasshouseScene, static () => Build(GlasshouseLook, Glasshouse, new Ride(GlasshousePath, Vector3.zero, PlacePlant)));
        SceneManager.Register(HarbourScene, static () => Build(HarbourLook, Harbour, new Ride(HarbourPath, Vector3.zero, static (p, o, _) => PlaceShip(p, o))));
        SceneManager.Register(FoundryScene, static () => Build(FoundryLook, Foundry, new Ride(FoundryPath, Vector3.zero, static (p, o, _) => PlaceRobot(p, o))));
        SceneManager.Register(ScrapyardScene, static () => Build(ScrapyardLook, Scrapyard, new Ride(ScrapyardPath, Vector3.zero, static (p, o, _) => PlaceRobo(p, o))));
        SceneManager.Register(DeepScene, static () => Build(DeepLook, Deep, new Ride(DeepPath, Vector3.zero, PlaceSubmarine)));
        SceneManager.Register(SkyportScene, static () => Build(SkyportLook, Skyport, new Ride(SkyportPath, Vector3.zero, static (p, o, _) => PlaceDrone(p, o))));
    }

    /// <summary>
    /// Arguments go by position: three colours, two distances, two colours. In each Look the first
    /// distance is the smaller one, and swapping neighbours of the same type would still compile.
    /// </summary>
    private static readonly Look HarbourLook = new(new Color(0.7f, 0.82f, 0.92f), new Color(0.52f, 0.58f, 0.65f), new Color(1f, 0.96f, 0.88f), 60f, 240f, new Color(0.55f, 0.55f, 0.52f), new Color(0.5f, 0.5f, 0.48f));
    private static readonly Look FoundryLook = new(new Color(0.5f, 0.4f, 0.36f), new Color(0.45f, 0.38f, 0.34f), new Color(1f, 0.75f, 0.5f), 30f, 150f, new Color(0.3f, 0.28f, 0.27f), new Color(0.26f, 0.25f, 0.24f));
    private static readonly Look ScrapyardLook = new(new Color(0.78f, 0.7f, 0.6f), new Color(0.52f, 0.48f, 0.44f), new Color(1f, 0.9f, 0.75f), 40f, 180f, new Color(0.45f, 0.38f, 0.3f), new Color(0.4f, 0.34f, 0.27f));
    private static readonly Look DeepLook = new(new Color(0.6f, 0.7f, 0.82f), new Color(0.48f, 0.54f, 0.62f), new Color(0.95f, 0.95f, 1f), 55f, 230f, new Color(0.5f, 0.5f, 0.48f), new Color(0.46f, 0.46f, 0.44f));
    private static readonly Look SkyportLook = new(new Color(0.6f, 0.78f, 0.98f), new Color(0.55f, 0.6f, 0.7f), new Color(1f, 0.97f, 0.9f), 70f, 260f, new Color(0.5f, 0.52f, 0.56f), new Color(0.44f, 0.46f, 0.5f));

    /// <summary>Where the tank halts in every arena: the ship's rocket comes down here.</summary>
    private static Vector3 Stop(Vector3 o) => o + new Vector3(0f, 0f, 10f);

    /// <summary>
    /// Builds the ship under the stop, moves it to its berth and then fills in the route, attack
    /// and rocket points that the model cannot know by itself.
    /// </summary>
    private static Boss PlaceShip(Transform stop, Vector3 o)
    {
        // Broadside on: it sails across the harbour mouth.
        var ship = Place(MachineBossModels.Ship(stop), o + new Vector3(0f, 0f, 52f), 90f);
        // The three points differ in depth as well as side (z = 52, 56 and 60), so the ship's
        // distance from the tank changes as it sails.
        ship.patrolPoints =
        [
            Mark(stop, "Sea East", o + new Vector3(16f, 0f, 52f)),
            Mark(stop, "Sea West", o + new Vector3(-16f, 0f, 56f)),
            Mark(stop, "Sea Middle", o + new Vector3(2f, 0f, 60f)),
        ];
        ship.attackPoints = Flanks(stop, o);
        // The apex lies roughly midway between the ship at z = 52 and the halt at z = 10, and 26
        // up, which gives the rocket a high arc. The target is 0.5 above the halt, at (0, 0.5, 10)
        // for a zero origin.
        ship.middleRocket = Mark(stop, "Rocket Apex", o + new Vector3(0f, 26f, 32f));
        ship.toRocket = Mark(stop, "Rocket Target", Stop(o) + new Vector3(0f, 0.5f, 0f));
        return ship;
    }

    private static Boss PlaceRobot(Transform stop, Vector3 o)
    {
        // Starts on the left, 6 behind the arena's depth, facing back towards the tank.
        var robot = Place(MachineBossModels.Robot(stop), o + new Vector3(-12f, 0f, ArenaDepth + 6f), 180f);
        var far = Mark(stop, "Flight End", o + new Vector3(12f, 0f, ArenaDepth + 6f));
        // The landing mark gets the same 180 degree heading as the robot's start, so a flight that
        // takes on the mark's rotation ends facing the tank.
        far.rotation = Quaternion.Euler(0f, 180f, 0f);
        // The points are ordered start, apex, end. The first copies the robot's position, so it
        // must be read after Place has moved the robot. The apex is 16 up and 6 nearer than the
        // two ends.
        robot.patrolPoints = [Mark(stop, "Flight Start", robot.transform.position), Mark(stop, "Flight Apex", o + new Vector3(0f, 16f, ArenaDepth)), far];
        robot.attackPoints = Flanks(stop, o);
        return robot;
    }

    /// <summary>
    /// The robo gets no patrol or attack points, because it fights from the spot where it is
    /// placed.
    /// </summary>
    private static Boss PlaceRobo(Transform stop, Vector3 o) =>
        Place(MachineBossModels.Robo(stop), o + new Vector3(0f, 0f, ArenaDepth), 180f);

    private static Boss PlaceDrone(Transform stop, Vector3 o)
    {
        // Placed 4 behind and 1 above its start point, so it has a short way to come forward at
        // the beginning.
        var drone = Place(MachineBossModels.Drone(stop), o + new Vector3(0f, 9f, ArenaDepth + 4f), 180f);
        drone.startPoint = Mark(stop, "Drone Start", o + new Vector3(0f, 8f, ArenaDepth));
        // The points alternate between left and right and range from 5 to 13 in height, so each
        // leg crosses in front of the tank and changes the aim needed.
        drone.flyPoints =
        [
            Mark(stop, "Fly West", o + new Vector3(-11f, 7f, 34f)),
            Mark(stop, "Fly East", o + new Vector3(11f, 9f, 36f)),
            Mark(stop, "Fly High", o + new Vector3(-5f, 13f, 44f)),
            Mark(stop, "Fly Low", o + new Vector3(7f, 5f, 42f)),
        ];
        return drone;
    }

    private static Boss PlaceSubmarine(Transform stop, Vector3 o, Transform templates)
    {
        // The boat positions already include the origin, because the boats are built under
        // templates and do not follow the submarine. With the offsets used in Submarine, the left
        // one runs from (-14, 66) to (-6, 60) in x and z, the right one from (14, 70) to (6, 64).
        var sub = Place(MachineBossModels.Submarine(stop, templates, [o + new Vector3(-14f, 0f, 66f), o + new Vector3(14f, 0f, 70f)]), o + new Vector3(0f, 0f, 54f), 100f);
        sub.patrolPoints =
        [
            Mark(stop, "Surface East", o + new Vector3(14f, 0f, 50f)),
            Mark(stop, "Surface West", o + new Vector3(-12f, 0f, 56f)),
            Mark(stop, "Surface Middle", o + new Vector3(0f, 0f, 54f)),
        ];
        // Higher than the ship's apex, 30 against 26, for a steeper climb and fall.
        sub.middleRocket = Mark(stop, "Rocket Apex", o + new Vector3(0f, 30f, 34f));
        sub.toRocket = Mark(stop, "Rocket Target", Stop(o) + new Vector3(0f, 0.5f, 0f));
        return sub;
    }

    /// <summary>Open sea beyond a breakwater, a buoy line and a far rig.</summary>
    private static void Deep(Transform t, Vector3 o)
    {
        Sea(t);
        Solid(t, PrimitiveType.Cube, "Breakwater", new Color(0.55f, 0.53f, 0.5f), new Vector3(0f, 0.5f, 26f), new Vector3(60f, 1f, 5f));
        // Six buoys from x = -25 to 25, in two colours by turns. The odd ones are set 3 further
        // out, so the line zigzags.
        for (var i = 0; i < 6; i++)
        {
            Part(t, PrimitiveType.Cylinder, "Buoy", i % 2 == 0 ? new Color(0.9f, 0.3f, 0.15f) : new Color(0.95f, 0.85f, 0.2f), new Vector3(-25f + i * 10f, 0.5f, 40f + (i % 2) * 3f), new Vector3(0.8f, 0.6f, 0.8f));
        }
        Part(t, PrimitiveType.Cube, "Rig Deck", new Color(0.6f, 0.55f, 0.45f), new Vector3(40f, 12f, 110f), new Vector3(20f, 2f, 16f));
        foreach (var x in new[] { 32f, 48f })
        {
            // A cylinder is two units tall before scaling, so 7 makes a leg of 14 that runs from
            // -2 up to 12, into the deck.
            Part(t, PrimitiveType.Cylinder, "Rig Leg", new Color(0.45f, 0.42f, 0.38f), new Vector3(x, 5f, 110f), new Vector3(1.6f, 7f, 1.6f));
        }
    }

    /// <summary>
    /// Shared by Harbour and Deep. Things inside the water group are placed relative to its centre
    /// at z = 85, not to the arena.
    /// </summary>
    private static void Sea(Transform t)
    {
        // The sea from the quay out; the arena's ground lies under it.
        var water = Group("Sea", t, new Vector3(0f, 0.06f, 85f));
        // A plane is 10 by 10 before scaling, so this one covers 300 by 110 and reaches from z =
        // 30 to 140. The quay ends at 29 and the breakwater at 28.5, just short of the water.
        var sea = Part(water.transform, PrimitiveType.Plane, "Sea Surface", new Color(0.16f, 0.4f, 0.6f), Vector3.zero, new Vector3(30f, 1f, 11f));
        var ripples = new List<Transform>();
        for (var i = 0; i < 24; i++)
        {
            // Multiplying by 23 and taking the remainder of 120 scatters the ripples sideways
            // without random numbers, so the sea looks the same on each visit. Ripple 6, for
            // example, gives 138 % 120 = 18 and lies at x = -42. Depth rises evenly by 4.4.
            ripples.Add(Part(water.transform, PrimitiveType.Cube, "Ripple", new Color(0.7f, 0.85f, 0.95f), new Vector3(-60f + (i * 23 % 120), 0.03f, -52f + i * 4.4f), new Vector3(4f + (i % 3), 0.02f, 0.2f)).transform);
        }
        var surface = water.AddComponent<WaterSurface>();
        surface.surface = sea.GetComponent<Renderer>();
        surface.shallow = new Color(0.2f, 0.46f, 0.66f);
        surface.deep = new Color(0.12f, 0.32f, 0.52f);
        surface.ripples = [.. ripples];
        // Slightly more than the 23 * 4.4 = 101.2 between the first and last ripple. Adjust it
        // along with the count or the spacing.
        surface.rippleSpan = 108f;
    }

    private static void Harbour(Transform t, Vector3 o)
    {
        Sea(t);
        Solid(t, PrimitiveType.Cube, "Quay", new Color(0.6f, 0.58f, 0.55f), new Vector3(0f, 0.4f, 26f), new Vector3(60f, 0.8f, 6f));
        for (var i = 0; i < 8; i++)
        {
            // The quay's top is at 0.8 and the bollards start at 0.75, so they are sunk slightly
            // into it, close to the edge on the water side.
            Part(t, PrimitiveType.Cylinder, "Bollard", new Color(0.25f, 0.25f, 0.27f), new Vector3(-21f + i * 6f, 1.1f, 28.3f), new Vector3(0.4f, 0.35f, 0.4f));
        }
        foreach (var x in new[] { -24f, 24f })
        {
            Part(t, PrimitiveType.Cube, "Crane Leg", new Color(0.85f, 0.55f, 0.15f), new Vector3(x, 7f, 22f), new Vector3(1f, 14f, 1f));
            // Multiplying x by 0.85 brings the jib in from 24 to 20.4, towards the middle. It runs
            // from z = 18 to 34, across the quay and out over the water.
            Part(t, PrimitiveType.Cube, "Crane Jib", new Color(0.85f, 0.55f, 0.15f), new Vector3(x * 0.85f, 14f, 26f), new Vector3(1f, 1f, 16f));
        }
        for (var i = 0; i < 6; i++)
        {
            // The remainder gives the column and the integer division gives the row: container 4
            // is column 1, row 1, at (-15, 3.9, 18). With three columns, alternating by index also
            // makes the colours a checkerboard.
            Part(t, PrimitiveType.Cube, "Container", i % 2 == 0 ? new Color(0.7f, 0.2f, 0.2f) : new Color(0.2f, 0.4f, 0.65f), new Vector3(-18f + (i % 3) * 3f, 1.3f + (i / 3) * 2.6f, 18f), new Vector3(2.6f, 2.6f, 6f));
        }
        Part(t, PrimitiveType.Cylinder, "Lighthouse", Color.white, new Vector3(34f, 8f, 70f), new Vector3(3f, 8f, 3f));
        Part(t, PrimitiveType.Cube, "Lighthouse Band", new Color(0.85f, 0.2f, 0.15f), new Vector3(34f, 10f, 70f), new Vector3(3.1f, 2f, 3.1f));
    }

    private static void Foundry(Transform t, Vector3 o)
    {
        // Furnaces alternate left and right while moving 9 deeper each time, from z = 24 to 51.
        for (var i = 0; i < 4; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var at = new Vector3(side * 22f, 0f, 24f + i * 9f);
            Solid(t, PrimitiveType.Cylinder, "Furnace", new Color(0.35f, 0.3f, 0.28f), at + new Vector3(0f, 4f, 0f), new Vector3(5f, 4f, 5f));
            // Offset by the furnace's radius of 2.5 against its side, so the glow is on the face
            // turned to the middle of the arena.
            var mouth = Part(t, PrimitiveType.Cube, "Furnace Glow", new Color(1f, 0.5f, 0.1f), at + new Vector3(-side * 2.5f, 1.6f, 0f), new Vector3(0.1f, 1.6f, 2f));
            mouth.GetComponent<MeshRenderer>()!.sharedMaterial = Enemies.EnemyEffects.Glow(new Color(1f, 0.5f, 0.1f));
            // The furnace is 8 tall and the chimney spans 8 to 16, so it stands exactly on top.
            Part(t, PrimitiveType.Cylinder, "Chimney", new Color(0.3f, 0.27f, 0.25f), at + new Vector3(0f, 12f, 0f), new Vector3(1.5f, 4f, 1.5f));
        }
        for (var i = 0; i < 5; i++)
        {
            // Turned 90 degrees about Z to lie across the arena. Each pipe is 48 long and hangs
            // higher the further back it is, from 11 to 14.6.
            Part(t, PrimitiveType.Cylinder, "Pipe", new Color(0.5f, 0.45f, 0.35f), new Vector3(0f, 11f + i * 0.9f, 30f + i * 6f), new Vector3(0.6f, 24f, 0.6f), new Vector3(0f, 0f, 90f));
        }
        Part(t, PrimitiveType.Cube, "Back Wall", new Color(0.4f, 0.34f, 0.3f), new Vector3(0f, 8f, 64f), new Vector3(60f, 16f, 1f));
    }

    private static void Scrapyard(Transform t, Vector3 o)
    {
        var rust = new[] { new Color(0.55f, 0.3f, 0.2f), new Color(0.4f, 0.42f, 0.45f), new Color(0.6f, 0.5f, 0.3f) };
        for (var i = 0; i < 12; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            // Piles alternate sides, with centres 14, 18 or 22 from the middle, which leaves the
            // lane between them open.
            var at = new Vector3(side * (14f + (i % 3) * 4f), 0f, 18f + i * 3.5f);
            for (var k = 0; k < 3; k++)
            {
                // Three wrecks to a pile, 1.3 apart for a height of 1.2, leaving room for the
                // growing tilt of 0, 4 and 8 degrees. Adding k to the colour index gives each
                // wreck in a pile a different colour. The yaw stays within -30 to 29: i = 2, k = 1
                // gives 74 % 60 - 30 = -16.
                Part(t, PrimitiveType.Cube, "Wreck", rust[(i + k) % 3], at + new Vector3(0f, 0.7f + k * 1.3f, 0f), new Vector3(3.6f, 1.2f, 1.8f), new Vector3(0f, (i * 17 + k * 40) % 60 - 30f, k * 4f));
            }
        }
        Part(t, PrimitiveType.Cube, "Crusher", new Color(0.85f, 0.65f, 0.15f), new Vector3(20f, 3f, 56f), new Vector3(6f, 6f, 6f));
        Part(t, PrimitiveType.Cylinder, "Magnet Crane", new Color(0.3f, 0.3f, 0.32f), new Vector3(-20f, 8f, 56f), new Vector3(1f, 8f, 1f));
        Part(t, PrimitiveType.Cylinder, "Magnet", new Color(0.2f, 0.2f, 0.22f), new Vector3(-14f, 12f, 52f), new Vector3(3f, 0.4f, 3f));
    }

    private static void Skyport(Transform t, Vector3 o)
    {
        for (var i = 0; i < 3; i++)
        {
            var at = new Vector3(-16f + i * 16f, 0f, 52f);
            Part(t, PrimitiveType.Cylinder, "Landing Pad", new Color(0.35f, 0.37f, 0.4f), at + new Vector3(0f, 0.1f, 0f), new Vector3(8f, 0.1f, 8f));
            // The pad's top is at 0.2 and the mark's underside at 0.21, so the mark shows without
            // flickering against the pad.
            Part(t, PrimitiveType.Cube, "Pad Mark", Color.white, at + new Vector3(0f, 0.22f, 0f), new Vector3(0.6f, 0.02f, 4f));
        }
        foreach (var x in new[] { -26f, 26f })
        {
            Part(t, PrimitiveType.Cube, "Antenna Tower", new Color(0.8f, 0.25f, 0.2f), new Vector3(x, 10f, 40f), new Vector3(1f, 20f, 1f));
            // The tower is 20 tall and the beacon's radius is 0.4, so a centre at 20.4 rests it on
            // the tip.
            var light = Part(t, PrimitiveType.Sphere, "Beacon", new Color(1f, 0.2f, 0.15f), new Vector3(x, 20.4f, 40f), Vector3.one * 0.8f);
            light.GetComponent<MeshRenderer>()!.sharedMaterial = Enemies.EnemyEffects.Glow(new Color(1f, 0.2f, 0.15f));
        }
        for (var i = 0; i < 8; i++)
        {
            // A fixed scatter like the ripples': cloud 4 gives 116 % 100 = 16 and so x = -34. Each
            // is 12 further away, at one of three heights from 30 to 38.
            var at = new Vector3(-50f + (i * 29 % 100), 30f + (i % 3) * 4f, 60f + i * 12f);
            Part(t, PrimitiveType.Sphere, "Cloud", new Color(0.97f, 0.98f, 1f), at, new Vector3(18f, 4f, 9f));
        }
    }

    private static readonly Look DunesLook = new(new Color(0.95f, 0.84f, 0.66f), new Color(0.62f, 0.55f, 0.45f), new Color(1f, 0.92f, 0.75f), 45f, 210f, new Color(0.88f, 0.76f, 0.52f), new Color(0.84f, 0.72f, 0.48f));
    private static readonly Look GlasshouseLook = new(new Color(0.72f, 0.85f, 0.78f), new Color(0.5f, 0.58f, 0.5f), new Color(1f, 0.97f, 0.85f), 30f, 150f, new Color(0.36f, 0.3f, 0.22f), new Color(0.32f, 0.27f, 0.2f));

    private static Boss PlaceWorm(Transform stop, Vector3 o)
    {
        // Starts 2 behind the centre of the patrol square set up next.
        var worm = Place(BurrowBossModels.Worm(stop), o + new Vector3(0f, 0f, ArenaDepth + 2f), 180f);
        worm.patrolPoints = Square(stop, o + new Vector3(0f, 0f, ArenaDepth), 10f, 6f);
        worm.attackPoints = Flanks(stop, o);
        return worm;
    }

    private static Boss PlacePlant(Transform stop, Vector3 o, Transform templates)
    {
        var plant = Place(BurrowBossModels.Plant(stop, templates), o + new Vector3(0f, 0f, ArenaDepth + 4f), 180f);
        // Wall spots between the plant and the tank; the first attack point is never aimed at.
        plant.patrolPoints =
        [
            Mark(stop, "Wall Left", o + new Vector3(-6f, 0f, 28f)),
            Mark(stop, "Wall Middle", o + new Vector3(0f, 0f, 30f)),
            Mark(stop, "Wall Right", o + new Vector3(6f, 0f, 27f)),
        ];
        // Flanks begins at index 1 because the plant's own transform fills index 0. Taking that
        // entry out would make the first flank the one that is skipped.
        plant.attackPoints = [plant.transform, .. Flanks(stop, o)];
        return plant;
    }

    private static void Dunes(Transform t, Vector3 o)
    {
        var sand = new Color(0.86f, 0.74f, 0.5f);
        for (var i = 0; i < 14; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            // Centres lie 2 below ground, so only the crests show: heights of 7, 9 and 11 rise
            // 1.5, 2.5 and 3.5 above it. The darker colour falls on the lowest ones, since both
            // depend on i % 3.
            Part(t, PrimitiveType.Sphere, "Dune", i % 3 == 0 ? new Color(0.82f, 0.7f, 0.46f) : sand, new Vector3(side * (22f + (i % 4) * 6f), -2f, 6f + i * 5f), new Vector3(18f, 7f + (i % 3) * 2f, 12f));
        }
        for (var i = 0; i < 8; i++)
        {
            // Fixed scatter across the lane: rock 4 gives 36 % 28 = 8 and so x = -6. Sizes cycle
            // through 0.8, 1.1 and 1.4 times the base.
            var at = new Vector3(-14f + (i * 9 % 28), 0f, 20f + i * 4f);
            Solid(t, PrimitiveType.Sphere, "Rock", new Color(0.62f, 0.5f, 0.4f), at + new Vector3(0f, 0.5f, 0f), new Vector3(1.6f, 1.1f, 1.3f) * (0.8f + (i % 3) * 0.3f));
        }
        // Ribs of some earlier victim bleaching in the sun.
        for (var i = 0; i < 5; i++)
        {
            Part(t, PrimitiveType.Cylinder, "Rib", new Color(0.95f, 0.92f, 0.84f), new Vector3(14f, 1.6f, 40f + i * 1.4f), new Vector3(0.25f, 2f, 0.25f), new Vector3(0f, 0f, 35f));
        }
        // Mostly buried: 40 tall and centred at -10, it rises only 10 above the ground, a low
        // broad hill on the horizon.
        Part(t, PrimitiveType.Sphere, "Mesa", new Color(0.78f, 0.55f, 0.38f), new Vector3(0f, -10f, 110f), new Vector3(120f, 40f, 30f));
    }

    private static void Glasshouse(Transform t, Vector3 o)
    {
        var frame = new Color(0.85f, 0.88f, 0.86f);
        var glass = new Color(0.7f, 0.9f, 0.85f, 0.35f);
        // Makes seven frames, at z = 14 to 62. Steps of 8 are exact in floating point, so the last
        // frame is not lost to rounding.
        for (var z = 14f; z <= 62f; z += 8f)
        {
            foreach (var x in new[] { -18f, 18f })
            {
                Part(t, PrimitiveType.Cube, "Post", frame, new Vector3(x, 4f, z), new Vector3(0.3f, 8f, 0.3f));
            }
            Part(t, PrimitiveType.Cube, "Rafter", frame, new Vector3(0f, 8.2f, z), new Vector3(36.5f, 0.3f, 0.3f));
        }
        foreach (var x in new[] { -18f, 18f })
        {
            // One long pane per side: 48 centred on 38 spans 14 to 62, the same range as the
            // frames. Changing the loop's limits means changing this too.
            Part(t, PrimitiveType.Cube, "Pane", glass, new Vector3(x, 4f, 38f), new Vector3(0.1f, 8f, 48f));
        }
        Part(t, PrimitiveType.Cube, "Back Pane", glass, new Vector3(0f, 4f, 62f), new Vector3(36f, 8f, 0.1f));
        for (var i = 0; i < 10; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            // Beds alternate sides with centres 13 out. At 5 wide they fill 10.5 to 15.5, inside
            // the glass at 18 and clear of the middle.
            var at = new Vector3(side * 13f, 0f, 16f + i * 4.5f);
            Part(t, PrimitiveType.Cube, "Bed", new Color(0.42f, 0.3f, 0.2f), at + new Vector3(0f, 0.4f, 0f), new Vector3(5f, 0.8f, 3f));
            Part(t, PrimitiveType.Sphere, "Shrub", new Color(0.25f, 0.5f + (i % 3) * 0.08f, 0.25f), at + new Vector3(0f, 1.4f, 0f), new Vector3(3.6f, 1.8f, 2.4f));
            Part(t, PrimitiveType.Sphere, "Bloom", i % 2 == 0 ? new Color(0.95f, 0.4f, 0.55f) : new Color(0.98f, 0.85f, 0.3f), at + new Vector3(0.8f, 2.2f, 0.3f), Vector3.one * 0.6f);
        }
        for (var i = 0; i < 6; i++)
        {
            // The vines hang just inside the back pane and lean 12 degrees to either side by
            // turns, so neighbours cross or spread instead of standing parallel.
            Part(t, PrimitiveType.Cylinder, "Vine", new Color(0.3f, 0.5f, 0.22f), new Vector3(-10f + i * 4f, 4f, 60f), new Vector3(0.4f, 4f, 0.4f), new Vector3(0f, 0f, (i % 2 == 0 ? 1 : -1) * 12f));
        }
    }
}
