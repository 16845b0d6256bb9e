/*
 * Lays out the village and stages its four fights. Build makes the street, the scripted props and
 * four named way points, and gives each point the first steps of its action list. Street has to
 * run before the supply crates are placed, since it returns the stall positions they rest on.
 * Populate later finds the points by name, places enemies under them and appends the steps that
 * reveal them, so those follow the prop events from Build. The brick wall made in Build reaches
 * Populate through a WallMarker on the Church Square point.
 */
namespace IronRails.Content.Levels;

using IronRails.Content.Enemies;
using static LevelKit;

/// <summary>
/// The village west of the valley: a cobbled high street in the cool of the evening, with
/// townsfolk still about who must not be shot. A gate where a man crosses the street, a market
/// whose shed door opens on the enemies inside, a church square where a brick wall can be
/// brought down on those behind it, and the far end of the street.
/// </summary>
public static class VillageLevel
{
    public const string PathName = "Path_Village";

    public static readonly Vector3 Origin = new(-320f, 0f, 0f);

    private static readonly Color Cobble = new(0.55f, 0.55f, 0.58f);
    private static readonly Color Lawn = new(0.36f, 0.56f, 0.36f);
    private static readonly Color Dusk = new(0.62f, 0.66f, 0.82f);

    /// <summary>
    /// Shifts village coordinates by Origin at ground level, so At(0, 28) is (-320, 0, 28). Heights
    /// are added to the result as a separate vector.
    /// </summary>
    private static Vector3 At(float x, float z) => Origin + new Vector3(x, 0f, z);

    public static PlayPath Build(Transform parent)
    {
        var (go, path, world) = Region(parent, PathName, 8f, new RegionLook(Dusk, 25f, 130f, new Color(0.46f, 0.48f, 0.62f)), "Village World", 4);
        using var ground = OwnGround();
        Walkable(world.transform, At(-30f, -20f), At(30f, 150f));
        Ground(world.transform);
        var stalls = Street(world.transform);

        var t = go.transform;
        var gate = Point(t, "Village Gate", At(0f, 0f), 0f);
        gate.isStopPoint = true;
        gate.angleLimit = 45f;
        var walker = PropKit.Citizen(world.transform, At(-7f, 17f), 90f, new Color(0.3f, 0.45f, 0.75f), new Color(0.3f, 0.28f, 0.25f), new Color(0.45f, 0.3f, 0.2f));
        var cross = PropKit.Crossing(walker, At(9f, 17f), 1.8f);
        // Populate appends the zombies behind this event and delay, so the list must be assigned
        // before Populate runs.
        gate.wayPointActions = [Event(0f, cross), Delay(3f)];

        var market = Point(t, "Market", At(0f, 28f), 0f);
        market.isStopPoint = true;
        market.angleLimit = 55f;
        market.rotateCurve = SoftTurn();
        // Stands in the gap Street leaves on this side at z 44. Shed and gap must move together,
        // along with the enemies Populate puts inside at z 43 and 45.
        var shed = PropKit.Shed(world.transform, At(-9f, 44f), -90f, new Color(0.72f, 0.6f, 0.45f));
        // The stall's table is centred at 0.45 and 0.9 high, so its top is at 0.9 and the crates
        // rest on it.
        PropKit.SupplyCrate(world.transform, stalls[0] + new Vector3(0f, 0.9f, 0f), 10f);
        PropKit.SupplyCrate(world.transform, stalls[1] + new Vector3(0f, 0.9f, 0f), -20f);
        PropKit.GunOnTheRoad(world.transform, At(0f, 36f), WEAPONTYPE.AK, new Color(1f, 0.82f, 0.3f));
        // The shopkeeper stays in his doorway across the street.
        PropKit.Citizen(world.transform, At(8.6f, 40f), -90f, new Color(0.85f, 0.8f, 0.7f), new Color(0.35f, 0.3f, 0.3f));
        market.wayPointActions = [Delay(0.6f), Event(0f, shed.Action)];

        // Passing the fountain lights the square's lanterns and puts the market's awnings away.
        var zone = Group("Square Zone", world.transform, At(0f, 48f));
        // The box is lifted by half its height to stand on the ground, and covers x -1.5 to 1.5
        // and z 46.5 to 49.5. That lies on the line from Market at z 28 to Church Square at z 58,
        // so the ride passes through it.
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(3f, 3f, 3f);
        box.center = new Vector3(0f, 1.5f, 0f);
        // Rays cast with the default layer mask skip this layer, so the trigger box does not catch
        // aim or shots that use it.
        zone.layer = LayerMask.NameToLayer("Ignore Raycast");
        var switcher = zone.AddComponent<ObjectSwitcherZone>();
        switcher.isHideAllOnAwake = true;
        switcher.isActionOnEnter = true;
        switcher.enterShowDelay = 0.4f;
        switcher.showOnEnter = Lanterns(world.transform);
        switcher.hideOnEnter = [];

        var square = Point(t, "Church Square", At(0f, 58f), 0f);
        square.isStopPoint = true;
        square.angleLimit = 50f;
        // Parented to the point itself and standing 18 beyond it. Populate places the enemies
        // behind it at z 77.5, so moving the wall means moving them too.
        var wall = PropKit.BrickWall(square.transform, At(0f, 76f), 0f, 9f, 3.2f, 120f);
        Combat.CombatProps.Barrel(square.transform, At(3.5f, 75f));
        var cart = Cart(world.transform, At(-8f, 66f));
        square.wayPointActions = [Delay(0.3f), Event(0f, cart.Activate)];
        // Laid out now; the enemies behind the wall come with the rest.
        square.gameObject.AddComponent<WallMarker>().wall = wall;

        var end = Point(t, "Street End", At(0f, 88f), 0f);
        end.isStopPoint = true;
        end.angleLimit = 50f;
        end.rotateCurve = SoftTurn();
        var lights = Group("Window Lights", world.transform);
        var onOff = lights.AddComponent<GameObjectOnOff>();
        onOff.objOn = WindowLights(lights.transform);
        // The lights are built active, so they are put out here and stay dark until the Street End
        // event calls Show.
        foreach (var light in onOff.objOn)
        {
            light!.SetActive(false);
        }
        end.wayPointActions = [Event(0f, onOff.Show)];

        path.wayPoints = [gate, market, square, end];
        return path;
    }

    private static void Ground(Transform parent)
    {
        var lawn = Part(parent, PrimitiveType.Plane, "Village Green", Lawn, At(0f, 65f), new Vector3(10f, 1f, 20f));
        var m = lawn.GetComponent<MeshRenderer>()!.sharedMaterial;
        m.pattern = MaterialPattern.Checker;
        m.patternColor = new Color(0.33f, 0.52f, 0.33f);
        m.patternScale = 0.5f;
        var street = Part(parent, PrimitiveType.Cube, "High Street", Cobble, At(0f, 65f) + new Vector3(0f, 0.01f, 0f), new Vector3(11f, 0.02f, 180f));
        var s = street.GetComponent<MeshRenderer>()!.sharedMaterial;
        s.pattern = MaterialPattern.Checker;
        s.patternColor = new Color(0.5f, 0.5f, 0.53f);
        s.patternScale = 3f;
        foreach (var x in new[] { -6f, 6f })
        {
            Part(parent, PrimitiveType.Cube, "Kerb", Stone, At(x, 65f) + new Vector3(0f, 0.08f, 0f), new Vector3(1f, 0.16f, 180f));
        }
        var stop = new GameObject("Village Ground");
        stop.transform.SetParent(parent, false);
        // The centre at -0.5 with a height of 1 puts the top at y 0, level with the lawn. At 220
        // long it reaches 10 past each end of the 200-unit lawn.
        stop.transform.position = At(0f, 65f) + new Vector3(0f, -0.5f, 0f);
        stop.AddComponent<BoxCollider>().size = new Vector3(100f, 1f, 220f);
    }

    /// <summary>Houses down both sides, each painted and dressed its own way; returns the market stalls.</summary>
    private static Vector3[] Street(Transform parent)
    {
        var t = Group("Street", parent).transform;
        var wallPaints = PropKit.Paints("House Paint", new Color(0.95f, 0.9f, 0.78f), new Color(0.86f, 0.7f, 0.55f), new Color(0.78f, 0.84f, 0.9f), new Color(0.92f, 0.82f, 0.6f), new Color(0.8f, 0.62f, 0.62f));
        var loose = new List<GameObject>();
        for (var i = 0; i < 9; i++)
        {
            // The left row runs from z -4 to 92 and the right one, shifted by 4, from 0 to 96, so
            // opposite houses are staggered.
            var z = -4f + i * 12f;
            foreach (var side in new[] { -1f, 1f })
            {
                // This catches just i = 4 on the left, where z is 44; i = 3 gives 32 and i = 5
                // gives 56. The right side keeps its house.
                if (side < 0f && z is > 38f and < 50f)
                {
                    // The market shed stands here.
                    continue;
                }
                var at = At(side * 12.5f, z + (side > 0f ? 4f : 0f));
                House(t, at, side < 0f ? 90f : -90f, wallPaints[0].color, 7f, 6f, 4f + (i % 3) * 0.8f);
                // The new house is picked up as the last child of the street group, so nothing
                // else may be added to the group between the two lines. The lookups of Walls and
                // Chimney below rely on the names House gives its children, and a changed name
                // would end in a null reference.
                var house = t.GetChild(t.childCount - 1);
                var walls = house.Find("Walls")!.gameObject;
                PropKit.Repaint(walls, wallPaints);
                // Flower boxes, awnings and chimneys come and go.
                var front = -3.05f;
                var box = Part(house, PrimitiveType.Cube, "Flower Box", new Color(0.85f, 0.3f, 0.45f), new Vector3(-2.1f, 2f, front), new Vector3(1.1f, 0.3f, 0.3f));
                var awning = Part(house, PrimitiveType.Cube, "Awning", i % 2 == 0 ? new Color(0.2f, 0.55f, 0.45f) : new Color(0.75f, 0.3f, 0.25f), new Vector3(0f, 2.5f, front - 0.4f), new Vector3(2f, 0.1f, 0.9f), new Vector3(-20f, 0f, 0f));
                var chimney = house.Find("Chimney")!.gameObject;
                loose.AddRange([box, awning, chimney]);
            }
        }
        // The church closes the square, a pond and trees on the green.
        var church = Group("Church", t, At(-3f, 100f));
        Solid(church.transform, PrimitiveType.Cube, "Nave", new Color(0.86f, 0.84f, 0.78f), new Vector3(0f, 3.5f, 4f), new Vector3(9f, 7f, 12f));
        Solid(church.transform, PrimitiveType.Cube, "Tower", new Color(0.82f, 0.8f, 0.74f), new Vector3(0f, 6f, -3f), new Vector3(3.5f, 12f, 3.5f));
        Part(church.transform, PrimitiveType.Cone, "Spire", Roof, new Vector3(0f, 14f, -3f), new Vector3(3.2f, 4f, 3.2f));
        // The bell, like the pegs further down, is an empty pivot with the visible part hung below
        // it, so Sway swings it from the top instead of about its middle.
        var bell = Group("Bell", church.transform, new Vector3(0f, 10.5f, -4.8f));
        Part(bell.transform, PrimitiveType.Cone, "Bell Body", new Color(0.8f, 0.65f, 0.25f), new Vector3(0f, -0.4f, 0f), new Vector3(0.8f, 0.7f, 0.8f));
        PropKit.Sway(bell, new Vector3(0f, 0f, 4f), 2f);
        var pond = Part(t, PrimitiveType.Cylinder, "Pond", Water, At(-17f, 70f) + new Vector3(0f, 0.02f, 0f), new Vector3(8f, 0.02f, 6f));
        // The pond is drawn 8 by 6 but blocked as a circle of 4, half its longer side, so the
        // block reaches 1 unit past the water on the short sides.
        BlockRound(pond.transform.position, 4f);
        var duck = Group("Boat", t, At(-17f, 70f) + new Vector3(0f, 0.1f, 0f));
        Part(duck.transform, PrimitiveType.Cube, "Hull", Wood, Vector3.zero, new Vector3(0.8f, 0.2f, 1.6f));
        var bob = duck.AddComponent<WaveMover>();
        bob.tr = duck.transform;
        bob.posAmplitude = new Vector3(0.05f, 0.04f, 0.05f);
        bob.angleAmplitude = new Vector3(2f, 1.5f, 2.2f);
        for (var i = 0; i < 10; i++)
        {
            // Even trees stand on the right and odd ones on the left, behind the houses: i = 1
            // gives -22 + 1 = -21, i = 2 gives 22 + 2 = 24.
            var tree = i % 2 == 0 ? 22f : -22f;
            RoundTree(t, At(tree + (i % 3), -6f + i * 13f), 1f + (i % 3) * 0.2f);
            loose.Add(t.GetChild(t.childCount - 1).gameObject);
        }
        // Washing lines across the street above head height, swaying.
        foreach (var z in new[] { 10f, 54f, 82f })
        {
            var line = Group("Washing Line", t, At(0f, z) + new Vector3(0f, 5.2f, 0f));
            Part(line.transform, PrimitiveType.Cube, "Line", new Color(0.3f, 0.3f, 0.3f), Vector3.zero, new Vector3(18f, 0.03f, 0.03f));
            for (var k = 0; k < 6; k++)
            {
                var pivot = Group("Peg", line.transform, new Vector3(-7f + k * 2.8f, 0f, 0f));
                Part(pivot.transform, PrimitiveType.Cube, "Shirt", k % 2 == 0 ? new Color(0.9f, 0.9f, 0.95f) : new Color(0.85f, 0.45f, 0.35f), new Vector3(0f, -0.5f, 0f), new Vector3(0.9f, 1f, 0.04f));
                PropKit.Sway(pivot, new Vector3(3f, 1f, 1.2f), 1.3f);
                loose.Add(pivot);
            }
        }
        // Needs the complete list: 51 trimmings from 17 houses, 10 trees and 18 pegs, 79 in all.
        // Anything that may come and go has to be in loose before this call; the stalls and
        // pennants are made after it.
        PropKit.Dress(t.gameObject, 30, [.. loose]);
        // Two market stalls by the shed.
        var stalls = new[] { At(-6.5f, 32f), At(6.8f, 31f) };
        foreach (var at in stalls)
        {
            var stall = Group("Stall", t, at);
            Part(stall.transform, PrimitiveType.Cube, "Table", Wood, new Vector3(0f, 0.45f, 0f), new Vector3(2f, 0.9f, 1f));
            Part(stall.transform, PrimitiveType.Cube, "Canopy", new Color(0.9f, 0.85f, 0.3f), new Vector3(0f, 2.2f, 0f), new Vector3(2.4f, 0.08f, 1.4f));
            // The same footprint as the table, so the blocked area follows the table and not the
            // wider canopy overhead.
            LevelKit.Block(at, new Vector3(2f, 0f, 1f));
        }
        PropKit.Pennant(t, At(-5.5f, 50f), new Color(0.2f, 0.45f, 0.85f), 6f);
        PropKit.Pennant(t, At(5.5f, 50f), new Color(0.85f, 0.2f, 0.25f), 6f);
        return stalls;
    }

    private static GameObject?[] Lanterns(Transform parent)
    {
        var list = new List<GameObject?>();
        for (var i = 0; i < 4; i++)
        {
            var side = i % 2 == 0 ? -5.8f : 5.8f;
            // Integer division pairs the lanterns: i 0 and 1 give z 56, i 2 and 3 give z 66, one
            // on each kerb at x -5.8 and 5.8.
            var lantern = Group("Lantern", parent, At(side, 56f + (i / 2) * 10f));
            Part(lantern.transform, PrimitiveType.Cylinder, "Post", new Color(0.2f, 0.2f, 0.22f), new Vector3(0f, 1.6f, 0f), new Vector3(0.12f, 1.6f, 0.12f));
            var glass = Part(lantern.transform, PrimitiveType.Cube, "Glass", new Color(1f, 0.85f, 0.45f), new Vector3(0f, 3.4f, 0f), new Vector3(0.4f, 0.5f, 0.4f));
            glass.GetComponent<MeshRenderer>()!.sharedMaterial = EnemyEffects.Glow(new Color(1f, 0.85f, 0.45f));
            list.Add(lantern);
        }
        return [.. list];
    }

    private static GameObject[] WindowLights(Transform parent)
    {
        var list = new List<GameObject>();
        for (var i = 0; i < 6; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var glow = Part(parent, PrimitiveType.Cube, "Window Light", new Color(1f, 0.85f, 0.5f), At(side * 9.4f, 78f + i * 4f) + new Vector3(0f, 2.4f, 0f), new Vector3(0.06f, 0.8f, 0.9f));
            glow.GetComponent<MeshRenderer>()!.sharedMaterial = EnemyEffects.Glow(new Color(1f, 0.85f, 0.5f));
            list.Add(glow);
        }
        return [.. list];
    }

    /// <summary>A cart loaded with barrels that roll off when its tailboard gives, one after another.</summary>
    private static PhysicsActivator Cart(Transform parent, Vector3 at)
    {
        var cart = Group("Cart", parent, at);
        Part(cart.transform, PrimitiveType.Cube, "Bed", Wood, new Vector3(0f, 1f, 0f), new Vector3(2f, 0.2f, 3f));
        foreach (var z in new[] { -1f, 1f })
        {
            Part(cart.transform, PrimitiveType.Cylinder, "Wheel", DarkWood, new Vector3(-1.1f, 0.6f, z), new Vector3(1.2f, 0.08f, 1.2f), new Vector3(0f, 0f, 90f));
            Part(cart.transform, PrimitiveType.Cylinder, "Wheel", DarkWood, new Vector3(1.1f, 0.6f, z), new Vector3(1.2f, 0.08f, 1.2f), new Vector3(0f, 0f, 90f));
        }
        LevelKit.Block(at, new Vector3(2.4f, 0f, 3f));
        var bodies = new List<Rigidbody?>();
        for (var i = 0; i < 3; i++)
        {
            var barrel = Part(cart.transform, PrimitiveType.Cylinder, "Barrel", i == 1 ? new Color(0.3f, 0.45f, 0.7f) : DarkWood, new Vector3(0.3f, 1.6f, -0.9f + i * 0.9f), new Vector3(0.7f, 0.45f, 0.7f));
            barrel.AddComponent<BoxCollider>();
            var rb = barrel.AddComponent<Rigidbody>();
            // Kinematic bodies ignore gravity, so the barrels stay on the bed until the activator,
            // started by the Church Square event, deals with them.
            rb.isKinematic = true;
            rb.mass = 30f;
            bodies.Add(rb);
        }
        var activator = cart.AddComponent<PhysicsActivator>();
        activator.rb = [.. bodies];
        activator.startDelay = 0.6f;
        activator.delay = 0.5f;
        activator.randomDelay = 0.4f;
        return activator;
    }

    public static void Populate(PlayPath path)
    {
        using var ground = OwnGround(path.GetComponentInChildren<NavSurface>(true));
        LevelEnemies.Rally(path.transform, At(0f, 8f));
        var gate = FindPoint(path, "Village Gate");
        if (gate != null)
        {
            // They come up the street once the man is across.
            var t = gate!.transform;
            var z1 = EnemyPrefabs.Place<Enemy>(EnemyPrefabs.Zombie, t, At(-2f, 34f), 180f);
            var z2 = EnemyPrefabs.Place<Enemy>(EnemyPrefabs.Zombie, t, At(2.5f, 36f), 185f);
            Append(gate, ShowTargets(0f, z1, z2));
        }
        var market = FindPoint(path, "Market");
        if (market != null)
        {
            var t = market!.transform;
            // Inside the shed until its door opens.
            var inside = new[]
            {
                EnemyPrefabs.Place<Enemy>(EnemyPrefabs.ZombieRunner, t, At(-10.5f, 43f), 90f),
                EnemyPrefabs.Place<Enemy>(EnemyPrefabs.Zombie, t, At(-11f, 45f), 90f),
            };
            var thrower = EnemyPrefabs.Place<EnemyRange>(EnemyPrefabs.Thrower, t, At(-3f, 52f), 180f);
            // Appended after the shed door event from Build, so the pair inside is shown once the
            // door has been told to open. The thrower, out in the street at z 52, follows.
            Append(market, ShowTargets(1.2f, inside), ShowTargets(0.5f, thrower));
        }
        var square = FindPoint(path, "Church Square");
        if (square != null)
        {
            var t = square!.transform;
            // Null when the marker or its wall is missing; the enemies are then still placed and
            // shown, just not tied to a wall.
            var wall = square.GetComponent<WallMarker>()?.wall;
            var behind = new[]
            {
                EnemyPrefabs.Place<Enemy>(EnemyPrefabs.Brute, t, At(-2f, 77.5f), 180f),
                EnemyPrefabs.Place<Enemy>(EnemyPrefabs.Zombie, t, At(2f, 77.5f), 180f),
            };
            foreach (var e in behind)
            {
                // Held behind the wall until it comes down on them or they are shot.
                e.isDisableNavAgent = true;
            }
            if (wall != null)
            {
                // Gives the wall the enemies it holds back. They stand 1.5 behind it; the medic,
                // off to the side at x -9, is not among them.
                wall!.enemiesOnTop = behind;
            }
            var medic = EnemyPrefabs.Place<Enemy>(EnemyPrefabs.Medic, t, At(-9f, 82f), 160f);
            Append(square, ShowTargets(0.4f, behind), ShowTargets(1f, medic));
        }
        var end = FindPoint(path, "Street End");
        if (end != null)
        {
            var t = end!.transform;
            var soldier = EnemyPrefabs.Place<SoldierEnemy>(EnemyPrefabs.RifleSoldier, t, At(3f, 112f), 190f);
            // Group takes an offset from its parent, so the point's own position is subtracted:
            // with the point at z 88, the cover sits at (4, 0, 16) from it. Without that, Origin
            // would count twice.
            soldier.coverPoint = Group("Cover", t, At(4f, 104f) - t.position).transform;
            var runner = EnemyPrefabs.Place<Enemy>(EnemyPrefabs.ZombieRunner, t, At(-3f, 110f), 175f);
            Append(end, ShowTargets(0.3f, runner), ShowTargets(0.6f, soldier));
        }
    }
}

/// <summary>Remembers which wall stands at a point, for the enemies placed behind it later.</summary>
public sealed class WallMarker : Component
{
    /// <summary>
    /// Set in Build and read in Populate; it stays null until assigned, which Populate checks for.
    /// </summary>
    public DestructibleWall? wall;
}
