namespace IronRails.Content.Levels;

/// <summary>Low-poly pieces the level is made of: buildings, walls, trees, props, practice targets and path points.</summary>
public static class LevelKit
{
    public static readonly Color Grass = new(0.45f, 0.66f, 0.33f);
    public static readonly Color Road = new(0.6f, 0.54f, 0.45f);
    public static readonly Color Asphalt = new(0.36f, 0.37f, 0.4f);
    public static readonly Color Water = new(0.25f, 0.5f, 0.72f);
    public static readonly Color Wood = new(0.62f, 0.43f, 0.24f);
    public static readonly Color DarkWood = new(0.42f, 0.28f, 0.16f);
    public static readonly Color Stone = new(0.66f, 0.64f, 0.6f);
    public static readonly Color Brick = new(0.72f, 0.38f, 0.3f);
    public static readonly Color Roof = new(0.55f, 0.22f, 0.2f);
    public static readonly Color Leaf = new(0.22f, 0.52f, 0.26f);
    public static readonly Color Straw = new(0.9f, 0.78f, 0.42f);
    public static readonly Color TargetRed = new(0.88f, 0.2f, 0.18f);
    public static readonly Color Sand = new(0.82f, 0.74f, 0.55f);

    [KeptAcrossRuns]
    private static int? visualObstacleLayer;
    [KeptAcrossRuns]
    private static int? enemyLayer;

    /// <summary>The ground being built: pieces made while it is set block it where they stand.</summary>
    private static NavSurface? walkable;

    public static int VisualObstacleLayer => visualObstacleLayer ??= LayerMask.NameToLayer("VisualObstacle");

    public static int EnemyLayer => enemyLayer ??= LayerMask.NameToLayer("Enemy");

    /// <summary>
    /// The ground the enemies walk on, over the area from <paramref name="min"/> to <paramref name="max"/>.
    /// Solid pieces (houses, barns, walls) block it through their colliders; the pieces built
    /// until <see cref="FinishWalkable"/> that have none (fences, trees, sandbags...) add their footprint.
    /// </summary>
    public static NavSurface Walkable(Transform parent, Vector3 min, Vector3 max)
    {
        var go = Group("Walkable Ground", parent, new Vector3((min.x + max.x) * 0.5f, 0f, (min.z + max.z) * 0.5f));
        var surface = go.AddComponent<NavSurface>();
        surface.size = new Vector3(max.x - min.x, 0f, max.z - min.z);
        surface.cellSize = 0.5f;
        surface.agentRadius = 0.4f;
        // Only the level's own geometry: props, targets and the tank come and go.
        surface.colliderLayers = 1 << VisualObstacleLayer;
        walkable = surface;
        return surface;
    }

    /// <summary>A level left half built (a failed load) leaves no ground behind for the next.</summary>
    internal static void ResetStatics() => walkable = null;

    /// <summary>Builds the grid now, while the scene loads, instead of on the first path asked for.</summary>
    public static void FinishWalkable()
    {
        if (walkable != null)
        {
            walkable!.Build();
        }
        walkable = null;
    }

    /// <summary>Blocks a box footprint (world centre, size on x and z, turned by a yaw).</summary>
    public static void Block(Vector3 center, Vector3 size, float yaw = 0f)
    {
        if (walkable != null)
        {
            walkable!.AddBlocker(center, size, yaw);
        }
    }

    /// <summary>Blocks where an upright unit cube piece stands (its scale is its size).</summary>
    public static void Block(GameObject piece)
    {
        var t = piece.transform;
        Block(t.position, t.lossyScale, t.eulerAngles.y);
    }

    public static void BlockRound(Vector3 center, float radius)
    {
        if (walkable != null)
        {
            walkable!.AddBlockerCircle(center, radius);
        }
    }

    public static GameObject Group(string name, Transform? parent = null, Vector3 position = default)
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            go.transform.SetParent(parent, false);
        }
        go.transform.localPosition = position;
        return go;
    }

    public static GameObject Part(Transform parent, PrimitiveType type, string name, Color color, Vector3 position, Vector3 scale, Vector3 euler = default)
    {
        var go = PrimitiveFactory.Create(type, name, color);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localRotation = Quaternion.Euler(euler);
        go.transform.localScale = scale;
        return go;
    }

    /// <summary>A solid piece that blocks the view of enemies behind it.</summary>
    public static GameObject Solid(Transform parent, PrimitiveType type, string name, Color color, Vector3 position, Vector3 scale, Vector3 euler = default)
    {
        var go = Part(parent, type, name, color, position, scale, euler);
        go.layer = VisualObstacleLayer;
        go.AddComponent<BoxCollider>();
        return go;
    }

    public static void House(Transform parent, Vector3 at, float yaw, Color wall, float width = 6f, float depth = 5f, float height = 3.5f)
    {
        var house = Group("House", parent, at);
        house.transform.localRotation = Quaternion.Euler(0f, yaw, 0f);
        Solid(house.transform, PrimitiveType.Cube, "Walls", wall, new Vector3(0f, height * 0.5f, 0f), new Vector3(width, height, depth));
        // A gable roof from two tilted slabs.
        var slope = new Vector3(width * 0.56f, 0.25f, depth + 0.6f);
        Part(house.transform, PrimitiveType.Cube, "Roof L", Roof, new Vector3(-width * 0.24f, height + width * 0.16f, 0f), slope, new Vector3(0f, 0f, 32f));
        Part(house.transform, PrimitiveType.Cube, "Roof R", Roof, new Vector3(width * 0.24f, height + width * 0.16f, 0f), slope, new Vector3(0f, 0f, -32f));
        Part(house.transform, PrimitiveType.Cube, "Door", DarkWood, new Vector3(0f, 1f, -depth * 0.5f - 0.02f), new Vector3(1.1f, 2f, 0.05f));
        var glass = new Color(0.55f, 0.75f, 0.9f);
        Part(house.transform, PrimitiveType.Cube, "Window L", glass, new Vector3(-width * 0.3f, height * 0.6f, -depth * 0.5f - 0.02f), new Vector3(0.9f, 0.8f, 0.05f));
        Part(house.transform, PrimitiveType.Cube, "Window R", glass, new Vector3(width * 0.3f, height * 0.6f, -depth * 0.5f - 0.02f), new Vector3(0.9f, 0.8f, 0.05f));
        Part(house.transform, PrimitiveType.Cube, "Chimney", Brick, new Vector3(width * 0.3f, height + width * 0.32f, depth * 0.2f), new Vector3(0.5f, 1.4f, 0.5f));
    }

    public static void Barn(Transform parent, Vector3 at, float yaw)
    {
        var barn = Group("Barn", parent, at);
        barn.transform.localRotation = Quaternion.Euler(0f, yaw, 0f);
        Solid(barn.transform, PrimitiveType.Cube, "Walls", new Color(0.74f, 0.24f, 0.2f), new Vector3(0f, 2.5f, 0f), new Vector3(8f, 5f, 10f));
        Part(barn.transform, PrimitiveType.Cube, "Roof", new Color(0.35f, 0.35f, 0.38f), new Vector3(0f, 5.3f, 0f), new Vector3(8.6f, 0.6f, 10.6f));
        Part(barn.transform, PrimitiveType.Cube, "Gate", Straw, new Vector3(0f, 1.6f, -5.02f), new Vector3(3.2f, 3.2f, 0.05f));
        Part(barn.transform, PrimitiveType.Cube, "Beam", Straw, new Vector3(0f, 1.6f, -5.05f), new Vector3(3.4f, 0.3f, 0.05f), new Vector3(0f, 0f, 45f));
    }

    public static void Wall(Transform parent, Vector3 from, Vector3 to, float height = 1.4f, Color? color = null)
    {
        var middle = (from + to) * 0.5f;
        var length = Vector3.Distance(from, to);
        var yaw = Mathf.Atan2(to.x - from.x, to.z - from.z) * Mathf.Rad2Deg;
        Solid(parent, PrimitiveType.Cube, "Wall", color ?? Stone, middle + new Vector3(0f, height * 0.5f, 0f), new Vector3(0.5f, height, length), new Vector3(0f, yaw, 0f));
    }

    public static void Fence(Transform parent, Vector3 from, Vector3 to)
    {
        var length = Vector3.Distance(from, to);
        var posts = Mathf.Max(2, Mathf.CeilToInt(length / 2f) + 1);
        for (var i = 0; i < posts; i++)
        {
            var at = Vector3.Lerp(from, to, i / (float)(posts - 1));
            Part(parent, PrimitiveType.Cube, "Post", Wood, at + new Vector3(0f, 0.5f, 0f), new Vector3(0.15f, 1f, 0.15f));
        }
        var yaw = Mathf.Atan2(to.x - from.x, to.z - from.z) * Mathf.Rad2Deg;
        var middle = (from + to) * 0.5f;
        Block(Part(parent, PrimitiveType.Cube, "Rail", Wood, middle + new Vector3(0f, 0.75f, 0f), new Vector3(0.08f, 0.12f, length), new Vector3(0f, yaw, 0f)));
        Part(parent, PrimitiveType.Cube, "Rail", Wood, middle + new Vector3(0f, 0.4f, 0f), new Vector3(0.08f, 0.12f, length), new Vector3(0f, yaw, 0f));
    }

    public static void Tree(Transform parent, Vector3 at, float size)
    {
        var tree = Group("Tree", parent, at);
        Part(tree.transform, PrimitiveType.Cylinder, "Trunk", new Color(0.45f, 0.3f, 0.18f), new Vector3(0f, 0.7f * size, 0f), new Vector3(0.3f, 0.7f, 0.3f) * size);
        BlockRound(tree.transform.position, 0.15f * size);
        Part(tree.transform, PrimitiveType.Cone, "Crown", Leaf, new Vector3(0f, 2.2f * size, 0f), new Vector3(1.8f, 1.9f, 1.8f) * size);
        Part(tree.transform, PrimitiveType.Cone, "Top", new Color(0.26f, 0.58f, 0.3f), new Vector3(0f, 3.3f * size, 0f), new Vector3(1.2f, 1.3f, 1.2f) * size);
    }

    public static void RoundTree(Transform parent, Vector3 at, float size)
    {
        var tree = Group("Tree", parent, at);
        Part(tree.transform, PrimitiveType.Cylinder, "Trunk", new Color(0.45f, 0.3f, 0.18f), new Vector3(0f, 0.8f * size, 0f), new Vector3(0.3f, 0.8f, 0.3f) * size);
        BlockRound(tree.transform.position, 0.15f * size);
        Part(tree.transform, PrimitiveType.Sphere, "Crown", new Color(0.3f, 0.6f, 0.28f), new Vector3(0f, 2.4f * size, 0f), new Vector3(2.4f, 2.2f, 2.4f) * size);
    }

    public static void Barrel(Transform parent, Vector3 at, Color color)
    {
        var barrel = Part(parent, PrimitiveType.Cylinder, "Barrel", color, at + new Vector3(0f, 0.5f, 0f), new Vector3(0.6f, 0.5f, 0.6f));
        BlockRound(barrel.transform.position, 0.3f);
    }

    public static void HayBale(Transform parent, Vector3 at, float yaw)
    {
        var hay = Part(parent, PrimitiveType.Cylinder, "Hay", Straw, at + new Vector3(0f, 0.6f, 0f), new Vector3(1.2f, 0.7f, 1.2f), new Vector3(0f, yaw, 90f));
        // Lying on its side: the round's length runs along its own x.
        Block(hay.transform.position, new Vector3(1.4f, 0f, 1.2f), parent.eulerAngles.y + yaw);
    }

    public static void Sandbags(Transform parent, Vector3 at, float yaw, int count = 5)
    {
        var group = Group("Sandbags", parent, at);
        group.transform.localRotation = Quaternion.Euler(0f, yaw, 0f);
        for (var row = 0; row < 2; row++)
        {
            for (var i = 0; i < count - row; i++)
            {
                var x = (i - (count - row - 1) * 0.5f) * 0.9f;
                Part(group.transform, PrimitiveType.Capsule, "Bag", Sand, new Vector3(x, 0.25f + row * 0.42f, 0f), new Vector3(0.45f, 0.45f, 0.5f), new Vector3(0f, 0f, 90f));
            }
        }
        Block(group.transform.position, new Vector3(count * 0.9f, 0f, 0.5f), group.transform.eulerAngles.y);
    }

    /// <summary>A practice target: breaks when held under the cross-hair, hits back now and then.</summary>
    private static Enemy Target(Transform parent, string name, Vector3 at, Vector3 colliderSize, Vector3 colliderCenter, float attackInterval)
    {
        var root = Group(name, parent);
        // Targets are placed in world space whatever point they hang under.
        root.transform.position = at;
        root.layer = EnemyLayer;
        var box = root.AddComponent<BoxCollider>();
        box.size = colliderSize;
        box.center = colliderCenter;
        root.AddComponent<EnemyPart>();
        // Walkers go round it while it stands (an obstacle on the enemy's own object would be the enemy's).
        var footprint = Group("Footprint", root.transform);
        var obstacle = footprint.AddComponent<NavObstacle>();
        obstacle.size = new Vector3(colliderSize.x, 1f, colliderSize.z);
        var enemy = root.AddComponent<Enemy>();
        enemy.maxHealth = 50f;
        var target = root.AddComponent<PracticeTarget>();
        target.attackInterval = attackInterval;
        target.attackDamage = 5;
        return enemy;
    }

    public static Enemy Crate(Transform parent, Vector3 at, float yaw = 0f, float attackInterval = 4.5f)
    {
        var enemy = Target(parent, "Target Crate", at, new Vector3(1.4f, 1.4f, 1.4f), new Vector3(0f, 0.7f, 0f), attackInterval);
        enemy.transform.localRotation = Quaternion.Euler(0f, yaw, 0f);
        var t = enemy.transform;
        Part(t, PrimitiveType.Cube, "Box", Wood, new Vector3(0f, 0.7f, 0f), new Vector3(1.4f, 1.4f, 1.4f));
        Part(t, PrimitiveType.Cube, "Band", DarkWood, new Vector3(0f, 0.7f, 0f), new Vector3(1.44f, 0.22f, 1.44f));
        Part(t, PrimitiveType.Cube, "Cross", DarkWood, new Vector3(0f, 0.7f, -0.72f), new Vector3(0.2f, 1.8f, 0.04f), new Vector3(0f, 0f, 45f));
        Part(t, PrimitiveType.Cylinder, "Mark", TargetRed, new Vector3(0f, 0.7f, -0.74f), new Vector3(0.6f, 0.02f, 0.6f), new Vector3(90f, 0f, 0f));
        return enemy;
    }

    public static Enemy Dummy(Transform parent, Vector3 at, float yaw = 180f, float attackInterval = 4.5f)
    {
        // The body box stops under the head, which is a hit-box of its own.
        var enemy = Target(parent, "Target Dummy", at, new Vector3(1.2f, 1.85f, 0.8f), new Vector3(0f, 0.925f, 0f), attackInterval);
        enemy.transform.localRotation = Quaternion.Euler(0f, yaw, 0f);
        var t = enemy.transform;
        Part(t, PrimitiveType.Cylinder, "Pole", DarkWood, new Vector3(0f, 0.6f, 0f), new Vector3(0.12f, 0.6f, 0.12f));
        Part(t, PrimitiveType.Capsule, "Body", Straw, new Vector3(0f, 1.35f, 0f), new Vector3(0.7f, 0.6f, 0.5f));
        Part(t, PrimitiveType.Cube, "Arms", Straw, new Vector3(0f, 1.55f, 0f), new Vector3(1.3f, 0.18f, 0.18f));
        var head = Part(t, PrimitiveType.Sphere, "Head", Straw, new Vector3(0f, 2.1f, 0f), new Vector3(0.45f, 0.45f, 0.45f));
        // A head to aim for, as on the real thing.
        head.layer = EnemyLayer;
        head.AddComponent<SphereCollider>();
        head.AddComponent<EnemyPart>().partType = ENEMYPARTTYPE.HEAD;
        Part(t, PrimitiveType.Cylinder, "Target", TargetRed, new Vector3(0f, 1.4f, 0.27f), new Vector3(0.45f, 0.02f, 0.45f), new Vector3(90f, 0f, 0f));
        Part(t, PrimitiveType.Cylinder, "Bull", Color.white, new Vector3(0f, 1.4f, 0.29f), new Vector3(0.2f, 0.02f, 0.2f), new Vector3(90f, 0f, 0f));
        return enemy;
    }

    public static WayPointAction ShowTargets(float delay, params Enemy[] targets) =>
        new() { type = WAYPOINTEVENTTYPE.SHOW_ACTIVATE_ENEMY, delay = delay, enemies = targets };

    public static WayPointAction Delay(float seconds) => new() { type = WAYPOINTEVENTTYPE.DELAY, delay = seconds };

    public static WayPointAction Event(float delay, params Action[] listeners)
    {
        var action = new WayPointAction { type = WAYPOINTEVENTTYPE.CUSTOM_EVENT, delay = delay };
        foreach (var listener in listeners)
        {
            action.OnActiveCustomEvent.AddListener(listener);
        }
        return action;
    }

    public static WayPointAction ShowObjects(float delay, params GameObject[] objects) =>
        new() { type = WAYPOINTEVENTTYPE.SHOW_OBJECTS, delay = delay, gameObjects = objects };

    /// <summary>A point of a path facing a yaw; the point's object is a child of the path.</summary>
    public static WayPoint Point(Transform parent, string name, Vector3 at, float yaw, params WayPointAction[] actions)
    {
        var go = Group(name, parent, at);
        go.transform.localRotation = Quaternion.Euler(0f, yaw, 0f);
        var point = go.AddComponent<WayPoint>();
        point.wayPointActions = actions;
        return point;
    }

    /// <summary>A turn that starts slowly and settles softly into the point's facing.</summary>
    public static AnimationCurve SoftTurn() => AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    public static WayPointAction Wake(float delay, params Enemy[] enemies) =>
        new() { type = WAYPOINTEVENTTYPE.ACTIVATE_ENEMY, delay = delay, enemies = enemies };

    /// <summary>More actions at a point, after those it has.</summary>
    public static void Append(WayPoint point, params WayPointAction[] actions) =>
        point.wayPointActions = [.. point.wayPointActions, .. actions];

    /// <summary>A point of a built path by its name, for the enemies placed on it later.</summary>
    public static WayPoint? FindPoint(PlayPath path, string name) =>
        path.GetComponentsInChildren<WayPoint>(true).FirstOrDefault(p => p.name == name);

    /// <summary>The fog and light of a region's ride.</summary>
    public readonly record struct RegionLook(Color fog, float fogStart, float fogEnd, Color ambient);

    /// <summary>
    /// The start of a ride in a region of its own: the path's group with the path at its speed
    /// and in its look, and the group its world is built in (dressed by the seed with its own
    /// salt, when it has one).
    /// </summary>
    public static (GameObject go, PlayPath path, GameObject world) Region(Transform parent, string pathName, float moveSpeed, RegionLook look, string worldName, int? dressingSalt = null)
    {
        var go = Group(pathName, parent);
        var path = go.AddComponent<PlayPath>();
        path.isInitOnAwake = false;
        path.pathName = pathName;
        path.moveSpeed = moveSpeed;
        path.delayToNextPoint = 0.8f;
        var pathLook = go.AddComponent<PathLook>();
        pathLook.fogColor = look.fog;
        pathLook.fogStart = look.fogStart;
        pathLook.fogEnd = look.fogEnd;
        pathLook.ambient = look.ambient;
        var world = Group(worldName, go.transform);
        if (dressingSalt is int salt)
        {
            world.AddComponent<SeededDressing>().salt = salt;
        }
        return (go, path, world);
    }

    /// <summary>
    /// Until disposed, pieces built block <paramref name="ground"/> (or the ground the region then
    /// makes); the ground being built before is put back after, for the other paths of the level.
    /// </summary>
    public static GroundSwap OwnGround(NavSurface? ground = null)
    {
        var swap = new GroundSwap(walkable);
        if (ground != null)
        {
            walkable = ground;
        }
        return swap;
    }

    public readonly struct GroundSwap(NavSurface? previous) : IDisposable
    {
        public void Dispose() => walkable = previous;
    }
}
