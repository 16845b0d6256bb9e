namespace IronRails.Content.Enemies;

using IronRails.Content.Levels;
using static IronRails.Content.Levels.LevelKit;

/// <summary>
/// Puts the enemies into "Play_TankGreen": authored enemies shown and woken by the points'
/// actions, barricades the zombies break first, a rifle soldier in cover, an enemy tank, a
/// paratrooper drop, an allied soldier, and spawners on the random road that draw from the
/// classic spawn preset, so the enemy count grows with the level.
/// </summary>
public static class LevelEnemies
{
    public const string ClassicPreset = "Classic";

    /// <summary>Where zombies make for when play starts; a path with one of its own uses that.</summary>
    public const string RallyPoint = "Zombie Rally Point";

    /// <summary>A path's own rally point, for a path that lies away from the valley's.</summary>
    public static EnemyTarget Rally(Transform path, Vector3 at)
    {
        var rally = Group(RallyPoint, path);
        rally.transform.position = at;
        var target = rally.AddComponent<EnemyTarget>();
        target.box = Area(rally, new Vector3(8f, 0.2f, 3f));
        return target;
    }

    /// <summary>From this level on the farm road holds its full set of enemies.</summary>
    public const int FarmVeteranLevel = 2;

    /// <summary>Share of the preset's budget each road stop spawns (a route passes four).</summary>
    public const float RoadSpawnShare = 0.55f;

    /// <summary>How far up the road from its stop a road spawner drops its enemies: walkers come on under fire.</summary>
    public const float RoadSpawnDistance = 26f;

    /// <summary>Half the width of a road spawner's drop zone: a wave comes on spread across the view.</summary>
    public const float RoadSpawnHalfWidth = 12f;

    /// <summary>Share of the budget at the stops of the fixed rides that have a spawner of their own.</summary>
    public const float StopSpawnShare = 0.6f;

    /// <summary>
    /// A spawner at a stop of a fixed ride, drawing from the preset once the player is past the
    /// first level: the authored fight stays, and the waves grow with the level around it.
    /// </summary>
    internal static EnemySpawner StopSpawner(WayPoint point, Vector3 world, Vector3 halfSize, float delay)
    {
        var go = Group("Spawn Area", point.transform);
        go.transform.position = world;
        var toPoint = point.transform.position - world;
        toPoint.y = 0f;
        go.transform.rotation = Quaternion.LookRotation(toPoint.sqrMagnitude > 1e-4f ? toPoint : Vector3.back);
        var spawner = go.AddComponent<EnemySpawner>();
        spawner.areaSize = halfSize;
        spawner.difficultyScale = StopSpawnShare;
        spawner.minGameLevel = FarmVeteranLevel;
        point.spawners = [.. point.spawners, spawner];
        Append(point, Event(0f, spawner.Init), new WayPointAction { type = WAYPOINTEVENTTYPE.START_SPAWN, delay = delay });
        return spawner;
    }

    public static void Populate(GameObject level, Player player, PlayPath?[] paths)
    {
        EnemyPrefabs.BeginScene();
        PlayerTarget(player);
        var preset = LoadPreset();
        foreach (var path in paths)
        {
            if (path == null)
            {
                continue;
            }
            path!.enemySpawnPreset = preset;
            path.enemies = preset?.enemies ?? [];
            switch (path.pathName)
            {
                case TankGreenLevel.FarmPath:
                    Farm(path);
                    break;
                case TankGreenLevel.BridgePath:
                    Bridge(path);
                    break;
                case TankGreenLevel.RidgePath:
                    Ridge(path);
                    break;
                case RoadLevel.PathName:
                    RoadLevel.Populate(path);
                    break;
                case VillageLevel.PathName:
                    VillageLevel.Populate(path);
                    break;
                case ValleyLevel.PathName:
                    ValleyLevel.Populate(path);
                    break;
                case HospitalLevel.PathName:
                    HospitalLevel.Populate(path);
                    break;
                case SchoolLevel.PathName:
                    SchoolLevel.Populate(path);
                    break;
            }
        }
        var zombieTarget = Group(RallyPoint, level.transform, new Vector3(3f, 0f, 12f)).AddComponent<EnemyTarget>();
        zombieTarget.box = Area(zombieTarget.gameObject, new Vector3(8f, 0.2f, 3f));
        zombieTarget.gameObject.AddComponent<LevelZombieTarget>().target = zombieTarget;
    }

    /// <summary>The classic chain's preset, its kinds resolved to templates; a bad file is logged.</summary>
    public static EnemySpawnPreset? LoadPreset()
    {
        try
        {
            var all = EnemySpawnPreset.Load(Path.Combine(LevelPresets.dataFolder, EnemySpawnPreset.FileName));
            var preset = all.FirstOrDefault(p => p.name == ClassicPreset) ?? all.FirstOrDefault();
            if (preset is null)
            {
                return null;
            }
            foreach (var kind in preset.enemyNames)
            {
                if (!EnemyPrefabs.IsKind(kind))
                {
                    throw new PresetException(EnemySpawnPreset.FileName, $"{preset.name}.enemies", $"'{kind}' is not an enemy kind");
                }
            }
            preset.enemies = preset.enemyNames.Select(k => (Enemy?)EnemyPrefabs.Get(k)).ToArray();
            return preset;
        }
        catch (PresetException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>Where enemies go to hit the tank: a strip in front of it, far enough out for the gun to reach down to them.</summary>
    private static void PlayerTarget(Player player)
    {
        var target = Group("Enemy Target", player.transform, new Vector3(0f, 0f, 5.5f)).AddComponent<EnemyTarget>();
        target.isAttack = true;
        target.box = Area(target.gameObject, new Vector3(4f, 0.2f, 1.5f));
        player.enemyTarget = target;
    }

    private static BoxCollider Area(GameObject go, Vector3 size)
    {
        go.layer = LayerMask.NameToLayer("Ignore Raycast");
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.center = new Vector3(0f, size.y * 0.5f, 0f);
        box.isTrigger = true;
        return box;
    }

    private static WayPoint? Find(PlayPath path, string name) =>
        path.GetComponentsInChildren<WayPoint>(true).FirstOrDefault(p => p.name == name);

    private static void Append(WayPoint point, params WayPointAction[] actions) =>
        point.wayPointActions = [.. point.wayPointActions, .. actions];

    private static WayPointAction ShowAndWake(float delay, params Enemy[] enemies) =>
        new() { type = WAYPOINTEVENTTYPE.SHOW_ACTIVATE_ENEMY, delay = delay, enemies = enemies };

    private static WayPointAction Show(float delay, params Enemy[] enemies) =>
        new() { type = WAYPOINTEVENTTYPE.SHOW_ENEMY, delay = delay, enemies = enemies };

    private static WayPointAction Wake(float delay, params Enemy[] enemies) =>
        new() { type = WAYPOINTEVENTTYPE.ACTIVATE_ENEMY, delay = delay, enemies = enemies };

    private static Enemy Zombie(Transform parent, Vector3 at, float yaw = 180f, string kind = EnemyPrefabs.Zombie) =>
        EnemyPrefabs.Place<Enemy>(kind, parent, at, yaw);

    /// <summary>A plank barricade across the way that zombies stop to break.</summary>
    public static EnemyTarget Barricade(Transform parent, Vector3 at, float yaw, float health = 60f)
    {
        var root = Group("Barricade", parent);
        root.transform.SetPositionAndRotation(at, Quaternion.Euler(0f, yaw, 0f));
        var target = root.AddComponent<EnemyTarget>();
        target.isAttack = true;
        var planks = Group("Planks", root.transform, Vector3.zero);
        for (var i = 0; i < 3; i++)
        {
            Part(planks.transform, PrimitiveType.Cube, "Plank", i % 2 == 0 ? Wood : DarkWood, new Vector3(0f, 0.35f + i * 0.38f, 0f), new Vector3(3.2f, 0.3f, 0.12f), new Vector3(0f, 0f, (i - 1) * 6f));
        }
        foreach (var side in new[] { -1f, 1f })
        {
            Part(planks.transform, PrimitiveType.Cube, "Post", DarkWood, new Vector3(1.4f * side, 0.65f, -0.1f), new Vector3(0.18f, 1.3f, 0.18f));
        }
        var box = planks.AddComponent<BoxCollider>();
        box.size = new Vector3(3.2f, 1.3f, 0.4f);
        box.center = new Vector3(0f, 0.65f, 0f);
        // Walkers go round it until it is broken.
        planks.AddComponent<NavObstacle>().size = new Vector3(3.2f, 1f, 0.4f);
        var destructible = planks.AddComponent<Destructible>();
        destructible.health = health;
        destructible.destuctionFX = EnemyEffects.Splat;
        target.destructible = destructible;
        target.box = Area(Group("Strike Line", root.transform, new Vector3(0f, 0f, 0.9f)), new Vector3(2.6f, 0.2f, 0.6f));
        // Enemies crossing in front of it turn on it, whoever they were after.
        var trigger = Group("Barricade Trigger", root.transform, new Vector3(0f, 1f, 3f));
        var volume = Area(trigger, new Vector3(6f, 2f, 3f));
        volume.center = Vector3.zero;
        var retargeter = trigger.AddComponent<EnemyRetargeter>();
        retargeter.target = target;
        retargeter.box = volume;
        return target;
    }

    private static void Farm(PlayPath path)
    {
        // The gate keeps its practice targets only: the first stop teaches the aim.
        var barnyard = Find(path, "Barnyard");
        if (barnyard != null)
        {
            var t = barnyard!.transform;
            var barricade = Barricade(t, new Vector3(-4f, 0f, 45f), -20f);
            var z1 = Zombie(t, new Vector3(2f, 0f, 62f));
            var z2 = Zombie(t, new Vector3(-6f, 0f, 60f), 160f);
            z2.enemyTarget = barricade;
            var z3 = Zombie(t, new Vector3(6f, 0f, 66f), 180f, EnemyPrefabs.ZombieRunner);
            Sandbags(t, new Vector3(13f, 0f, 56f) - t.position, 200f, 4);
            var soldier = EnemyPrefabs.Place<SoldierEnemy>(EnemyPrefabs.RifleSoldier, t, new Vector3(16f, 0f, 66f), 200f);
            soldier.coverPoint = Group("Cover", t, new Vector3(13.5f, 0f, 58f) - t.position).transform;
            // Ahead and to the right of the tank, where the view passes it on the way to the zombies.
            var ally = Ally(t, new Vector3(7f, 0f, 43f), -15f);
            // It takes up its rifle once the zombies are out (with nothing to shoot it stands easy).
            Append(barnyard, ShowAndWake(0.8f, z1, z2), ShowAndWake(1.2f, z3), Show(0.3f, soldier), Wake(1f, soldier), Event(0f, ally.StartAttack));
            StopSpawner(barnyard, new Vector3(1f, 0f, 64f), new Vector3(4f, 0f, 2f), 3f);
        }
        var square = Find(path, "Mill Square");
        if (square != null)
        {
            // The square's spawner now draws its waves from the preset.
            foreach (var spawner in square!.spawners)
            {
                if (spawner != null)
                {
                    spawner!.enemyTypes = [];
                    spawner.amount = 0;
                    // Its square already holds a burster, a thrower and a medic: a light share of the budget.
                    spawner.difficultyScale = 0.6f;
                }
            }
            Barricade(square.transform, new Vector3(2f, 0f, 114f), 0f, 80f);
            // The first ride is a lesson: the burster, the thrower and the medic wait for the farm's second round.
            if (GamePlay.level >= FarmVeteranLevel)
            {
                var burster = Zombie(square.transform, new Vector3(12f, 0f, 124f), 200f, EnemyPrefabs.Burster);
                Append(square, ShowAndWake(1f, burster));
                var thrower = EnemyPrefabs.Place<EnemyRange>(EnemyPrefabs.Thrower, square.transform, new Vector3(14f, 0f, 128f), 200f);
                var medic = Zombie(square.transform, new Vector3(1f, 0f, 129f), 180f, EnemyPrefabs.Medic);
                Append(square, Show(0.2f, thrower, medic), Wake(1f, thrower, medic));
            }
        }
        var end = Find(path, "Farm End");
        if (end != null)
        {
            var t = end!.transform;
            var tank = EnemyPrefabs.Place<EnemyTank>(EnemyPrefabs.Tank, t, new Vector3(-14f, 0f, 178f), 150f);
            tank.isPatrol = true;
            tank.patrolPoints = [Group("Tank Stop A", t, new Vector3(-14f, 0f, 178f) - t.position).transform, Group("Tank Stop B", t, new Vector3(-6f, 0f, 172f) - t.position).transform];
            Append(end, Show(0.2f, tank), Wake(1.2f, tank));
            StopSpawner(end, new Vector3(2f, 0f, 168f), new Vector3(4f, 0f, 2f), 2f);
            if (GamePlay.level >= FarmVeteranLevel)
            {
                var troopers = Drop(t, new Vector3(-30f, 26f, 168f), new Vector3(40f, 26f, 168f), [new Vector3(-3f, 0f, 163f), new Vector3(8f, 0f, 165f)]);
                Append(end, ShowAndWake(0.5f, troopers.troopers), troopers.start);
            }
        }
    }

    private static void Bridge(PlayPath path)
    {
        // One spawner on each leg of the road: the depots are alternatives, as are the streets.
        var stops = new[] { "Depot West", "Depot East", "Far Bank", "Church Square", "East End" };
        var i = 0;
        foreach (var name in stops)
        {
            var point = Find(path, name);
            if (point == null)
            {
                continue;
            }
            var t = point!.transform;
            // On the road ahead, short of the walls and houses along it.
            var spawner = Group("Spawn Area", t, new Vector3(0f, 0f, RoadSpawnDistance)).AddComponent<EnemySpawner>();
            spawner.areaSize = new Vector3(RoadSpawnHalfWidth, 0f, 3f);
            // The preset's own waves, a share of its budget per stop: any route passes four of these stops,
            // so later levels bring more waves, more and stronger kinds at once.
            spawner.difficultyScale = RoadSpawnShare;
            spawner.transform.rotation = Quaternion.Euler(0f, 180f, 0f);
            // The last streets need a few levels behind the player before they fill.
            spawner.minGameLevel = i >= 4 ? 3 : 0;
            point.spawners = [.. point.spawners, spawner];
            Append(point, new WayPointAction { type = WAYPOINTEVENTTYPE.START_SPAWN, delay = 0.6f });
            i++;
        }
        var farBank = Find(path, "Far Bank");
        if (farBank != null)
        {
            Barricade(farBank!.transform, farBank.transform.position + new Vector3(-3f, 0f, 11f), 0f);
        }
    }

    private static void Ridge(PlayPath path)
    {
        var nest = Find(path, "Ridge Nest");
        if (nest != null)
        {
            var t = nest!.transform;
            // Half the horde breaks through the planks on the left before it comes on at the tank.
            var barricade = Barricade(t, new Vector3(-50f, 0f, 24f), 15f);
            var horde = new List<Enemy>();
            for (var k = 0; k < 6; k++)
            {
                var zombie = Zombie(t, new Vector3(-52f + k * 2.6f, 0f, 40f + (k % 3) * 2.5f), 180f, k == 5 ? EnemyPrefabs.ZombieRunner : EnemyPrefabs.Zombie);
                if (k < 3)
                {
                    zombie.enemyTarget = barricade;
                }
                horde.Add(zombie);
            }
            horde.Add(Zombie(t, new Vector3(-38f, 0f, 44f), 200f, EnemyPrefabs.Thrower));
            Append(nest, ShowAndWake(0.6f, [.. horde]));
            StopSpawner(nest, new Vector3(-44f, 0f, 40f), new Vector3(5f, 0f, 2f), 4f);
        }
        var crest = Find(path, "Ridge Crest");
        if (crest != null)
        {
            var t = crest!.transform;
            // On this bank: the river behind them is not ground.
            var tank = EnemyPrefabs.Place<EnemyTank>(EnemyPrefabs.Tank, t, new Vector3(-38f, 0f, 60f), 190f);
            // On the move from the start of play, so the crest finds it already driving its loop.
            var jeep = Jeep(t, new Vector3(-50f, 0f, 45f), 60f, [new Vector3(-40f, 0f, 54f), new Vector3(-30f, 0f, 48f), new Vector3(-38f, 0f, 42f), new Vector3(-48f, 0f, 47f)]);
            var driver = jeep.enemiesOnTop[0]!;
            Append(crest, Show(0.2f, tank), Wake(1f, tank, driver));
            StopSpawner(crest, new Vector3(-42f, 0f, 54f), new Vector3(4f, 0f, 2f), 3f);
        }
    }

    /// <summary>
    /// An open jeep with a machine gun on a pivot at the back, driven round a loop by a seated
    /// driver: shot to pieces, it kills the driver; shot, the driver may jump out and run.
    /// </summary>
    public static DestructibleCar Jeep(Transform parent, Vector3 at, float yaw, Vector3[] loop)
    {
        var root = Group("Jeep", parent);
        root.transform.SetPositionAndRotation(at, Quaternion.Euler(0f, yaw, 0f));
        var body = root.AddComponent<BoxCollider>();
        // Up to the door tops: the driver's chest and head stand clear of it.
        body.size = new Vector3(1.8f, 0.7f, 3.2f);
        body.center = new Vector3(0f, 0.5f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.mass = 900f;
        var agent = root.AddComponent<NavAgent>();
        agent.speed = 4.5f;
        agent.radius = 1.3f;
        agent.angularSpeed = 70f;
        agent.acceleration = 3f;
        agent.stoppingDistance = 0.3f;
        var car = root.AddComponent<DestructibleCar>();
        car.rb = rb;
        car.health = 160f;
        car.wheelSpeed = 6f;
        var pieces = new List<Rigidbody>();
        var frame = Group("Frame", root.transform);
        car.basePart = frame.transform;
        Part(frame.transform, PrimitiveType.Cube, "Body", EnemyPrefabs.Khaki, new Vector3(0f, 0.55f, 0f), new Vector3(1.8f, 0.6f, 3.2f));
        pieces.Add(Piece(frame.transform, PrimitiveType.Cube, "Hood", EnemyPrefabs.Khaki, new Vector3(0f, 0.92f, 1.15f), new Vector3(1.7f, 0.12f, 0.9f)));
        pieces.Add(Piece(frame.transform, PrimitiveType.Cube, "Screen", new Color(0.6f, 0.75f, 0.85f), new Vector3(0f, 1.2f, 0.6f), new Vector3(1.6f, 0.5f, 0.05f), new Vector3(-15f, 0f, 0f)));
        Part(frame.transform, PrimitiveType.Cube, "Bumper", new Color(0.2f, 0.2f, 0.2f), new Vector3(0f, 0.4f, 1.65f), new Vector3(1.9f, 0.18f, 0.12f));
        Part(frame.transform, PrimitiveType.Cube, "Spare", new Color(0.15f, 0.15f, 0.15f), new Vector3(0f, 0.75f, -1.66f), new Vector3(0.6f, 0.6f, 0.15f));
        var wheels = new List<Transform>();
        foreach (var (x, z) in new[] { (-0.95f, 1.1f), (0.95f, 1.1f), (-0.95f, -1.1f), (0.95f, -1.1f) })
        {
            // Spun about the hub's x and steered about its y; the tyre lies across the hub.
            var hub = Group("Wheel", root.transform, new Vector3(x, 0.35f, z));
            Part(hub.transform, PrimitiveType.Cylinder, "Tyre", new Color(0.12f, 0.12f, 0.12f), Vector3.zero, new Vector3(0.7f, 0.15f, 0.7f), new Vector3(0f, 0f, 90f));
            Part(hub.transform, PrimitiveType.Cube, "Rim", Stone, Vector3.zero, new Vector3(0.32f, 0.5f, 0.12f));
            wheels.Add(hub.transform);
        }
        car.wheels = [.. wheels];
        // The gun faces back over the tailgate: it swings round on whoever the jeep drives away from.
        var tower = Group("Gun Pivot", frame.transform, new Vector3(0.45f, 1.05f, -1.1f));
        tower.transform.localRotation = Quaternion.Euler(0f, 180f, 0f);
        Part(tower.transform, PrimitiveType.Cylinder, "Post", new Color(0.22f, 0.22f, 0.24f), new Vector3(0f, 0.15f, 0f), new Vector3(0.12f, 0.15f, 0.12f));
        var mg = Part(tower.transform, PrimitiveType.Cube, "Machine Gun", new Color(0.16f, 0.16f, 0.17f), new Vector3(0f, 0.35f, 0.35f), new Vector3(0.12f, 0.14f, 0.9f));
        pieces.Add(AsPiece(mg));
        car.tower = tower.transform;
        var muzzle = Group("Muzzle", tower.transform, new Vector3(0f, 0.35f, 0.85f));
        var gun = tower.AddComponent<NPCGun>();
        gun.shootSlot = muzzle.transform;
        gun.bullet = EnemyEffects.EnemyBullet;
        gun.bulletSpeed = 60f;
        gun.bulletLife = 2f;
        gun.damage = 2;
        gun.fireRate = 2f;
        gun.spread = 0.9f;
        gun.shotSound = [ProceduralSounds.MachineGunShot];
        gun.muzzleFlash = EnemyEffects.Flash(muzzle.transform);
        car.gun = gun;
        car.rbParts = [.. pieces];

        var driver = EnemyPrefabs.Place<EnemyDriver>(EnemyPrefabs.Driver, root.transform, root.transform.TransformPoint(new Vector3(-0.4f, 0.1f, 0.1f)), yaw);
        car.enemiesOnTop = [driver];

        var route = Group("Jeep Route", parent);
        car.patrolPoints = loop.Select((p, i) =>
        {
            var point = Group("Jeep Point " + i, route.transform).transform;
            point.position = p;
            return point;
        }).ToArray();
        return car;
    }

    /// <summary>A piece that flies off when the vehicle bursts; bullets pass it by until then.</summary>
    private static Rigidbody Piece(Transform parent, PrimitiveType type, string name, Color color, Vector3 position, Vector3 scale, Vector3 euler = default) =>
        AsPiece(Part(parent, type, name, color, position, scale, euler));

    private static Rigidbody AsPiece(GameObject go)
    {
        go.layer = LayerMask.NameToLayer("Ignore Raycast");
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.mass = 20f;
        return rb;
    }

    /// <summary>Paratroopers hanging in a plane that drops them over their landing points.</summary>
    private static (Enemy[] troopers, WayPointAction start) Drop(Transform parent, Vector3 from, Vector3 to, Vector3[] landings)
    {
        var plane = Group("Drop Plane", parent);
        plane.transform.position = from;
        plane.transform.rotation = Quaternion.LookRotation(to - from);
        var grey = new Color(0.45f, 0.5f, 0.45f);
        Part(plane.transform, PrimitiveType.Cube, "Fuselage", grey, Vector3.zero, new Vector3(1.8f, 1.8f, 9f));
        Part(plane.transform, PrimitiveType.Cube, "Wing", grey, new Vector3(0f, 0.4f, 0.5f), new Vector3(14f, 0.25f, 2f));
        Part(plane.transform, PrimitiveType.Cube, "Tail", grey, new Vector3(0f, 1.2f, -4f), new Vector3(0.25f, 2f, 1.4f));
        var flight = plane.AddComponent<DropPlane>();
        flight.to = to;
        var troopers = new List<Enemy>();
        foreach (var landing in landings)
        {
            var trooper = EnemyPrefabs.Place<Paratrooper>(EnemyPrefabs.Paratrooper, plane.transform, from, 0f);
            trooper.transform.localPosition = new Vector3(0f, -2.5f, 0f);
            trooper.fallPoint = Group("Landing", parent, landing - parent.position).transform;
            troopers.Add(trooper);
        }
        flight.troopers = [.. troopers.Cast<Paratrooper>()];
        plane.SetActive(false);
        return ([.. troopers], new WayPointAction { type = WAYPOINTEVENTTYPE.SHOW_OBJECTS, delay = 0f, gameObjects = [plane] });
    }

    /// <summary>A friendly rifleman by the road who picks off the path's enemies.</summary>
    public static Soldier Ally(Transform parent, Vector3 at, float yaw)
    {
        // Friendly blue, never an enemy's colour, with a blue outline, a ring at his feet and a
        // mark over his head: in olive he read as one more soldier to shoot.
        var look = new EnemyPrefabs.Look(new Color(0.93f, 0.76f, 0.6f), AllyBlue, new Color(0.16f, 0.2f, 0.34f), AllyBlue);
        var go = new GameObject("Allied Soldier");
        go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(at, Quaternion.Euler(0f, yaw, 0f));
        var rig = HumanoidRig.Build(go, part =>
        {
            var color = part.name switch
            {
                HumanoidRig.Head or HumanoidRig.LowerArmL or HumanoidRig.LowerArmR => look.skin,
                HumanoidRig.Torso or HumanoidRig.UpperArmL or HumanoidRig.UpperArmR => look.shirt,
                _ => look.trousers,
            };
            Part(part.transform!, PrimitiveType.Cube, part.name + " Box", color, part.boxCenter, part.boxSize);
            var outline = Part(part.transform!, PrimitiveType.Cube, part.name + " Outline", Color.white, part.boxCenter, part.boxSize + Vector3.one * 0.08f);
            outline.GetComponent<MeshRenderer>()!.sharedMaterial = AllyOutline;
        });
        Part(rig.Bone(HumanoidRig.Head)!, PrimitiveType.Sphere, "Helmet", look.hat!.Value, new Vector3(0f, 0.2f, 0f), new Vector3(0.32f, 0.18f, 0.32f));
        FriendMarks(go.transform, rig.Bone(HumanoidRig.Head)!);
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = HumanoidClips.SoldierController("Ally");
        var soldier = go.AddComponent<Soldier>();
        EnemyPrefabs.Arm(soldier, out var gun, out var aim);
        gun.bullet = null;
        gun.damage = 25;
        gun.fireRate = 1.2f;
        gun.spread = 0.05f;
        gun.isRiseSpreadToAimPlayer = false;
        soldier.gun = gun;
        soldier.isGunExists = true;
        soldier.targetBodyIK = aim;
        soldier.bodyIK = EnemyPrefabs.BodyAim(go, aim);
        soldier.aimSpeed = 12f;
        soldier.startState = SOLDIERSTATE.EQUIP;
        return soldier;
    }

    public static readonly Color AllyBlue = new(0.2f, 0.48f, 0.95f);
    private static readonly Material AllyOutline = new(new Color(0.04f, 0.12f, 0.32f), "Ally Outline") { isAdditive = true, isUnlit = true };

    /// <summary>What tells a friend at a glance: a glowing ring at his feet and a chevron over his head.</summary>
    private static void FriendMarks(Transform soldier, Transform head)
    {
        var ring = Part(soldier, PrimitiveType.Cylinder, "Friend Ring", AllyBlue, new Vector3(0f, 0.03f, 0f), new Vector3(1.1f, 0.02f, 1.1f));
        ring.GetComponent<MeshRenderer>()!.sharedMaterial = Combat.CombatLook.Glow(new Color(0.3f, 0.6f, 1f, 0.55f));
        var mark = Part(head, PrimitiveType.Cube, "Friend Mark", AllyBlue, new Vector3(0f, 0.6f, 0f), Vector3.one * 0.22f, new Vector3(0f, 45f, 45f));
        mark.GetComponent<MeshRenderer>()!.sharedMaterial = Combat.CombatLook.Glow(new Color(0.35f, 0.7f, 1f));
    }

    /// <summary>Registers the level-wide point zombies make for when play starts.</summary>
    public sealed class LevelZombieTarget : Component
    {
        public EnemyTarget? target;

        protected override void Start()
        {
            var path = GamePlay.path;
            var own = path != null ? path!.GetComponentsInChildren<EnemyTarget>(true).FirstOrDefault(t => t.name == RallyPoint) : null;
            GamePlay.zombieTarget = own ?? target;
        }
    }

    /// <summary>Flies across once and lets its paratroopers go one after another as it passes.</summary>
    public sealed class DropPlane : Component
    {
        public Vector3 to;
        public float speed = 14f;
        public float dropInterval = 0.9f;
        public Paratrooper[] troopers = [];
        private float nextDrop;
        private int dropped;

        protected override void OnEnable() => nextDrop = Time.time + 1.2f;

        protected override void FixedUpdate()
        {
            transform.position = Vector3.MoveTowards(transform.position, to, speed * Time.fixedDeltaTime);
            if (dropped < troopers.Length && Time.time >= nextDrop)
            {
                var trooper = troopers[dropped++];
                if (trooper != null && !trooper.IsDead() && trooper.gameObject.activeInHierarchy)
                {
                    trooper.StartDrop();
                }
                nextDrop = Time.time + dropInterval;
            }
            if (Vector3.Distance(transform.position, to) < 0.1f)
            {
                gameObject.SetActive(false);
            }
        }
    }
}
