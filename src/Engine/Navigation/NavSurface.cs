using System.Runtime.CompilerServices;

namespace IronRails.Engine;

/// <summary>
/// The walkable ground of a scene: a square grid over an axis-aligned area at the surface's
/// height. A cell is blocked by level geometry (blockers added here, widened by the agent
/// radius so that agents are points on the grid) or by an enabled carving
/// <see cref="NavObstacle"/>. Paths are found by A* over the cells and then pulled tight
/// along lines of sight. The most recently enabled surface is the one agents use.
/// </summary>
public sealed class NavSurface : Component
{
    private static readonly List<NavSurface> surfaces = new();

    /// <summary>Centre of the area relative to the surface's position.</summary>
    public Vector3 center;

    /// <summary>Extent on x and z (y is unused).</summary>
    public Vector3 size = new(100f, 0f, 100f);

    public float cellSize = 0.5f;

    /// <summary>Blocked areas are widened by this much.</summary>
    public float agentRadius = 0.4f;

    /// <summary>A search gives up after this many cells and heads for the nearest one it saw, so an unreachable goal cannot stall a frame.</summary>
    public int maxSearchCells = 40000;

    /// <summary>Solid level colliders on these layers block cells (see <see cref="BakeColliders"/>).</summary>
    public int colliderLayers = LayerMask.AllLayers;

    /// <summary>Collect the level's colliders when the grid is first built.</summary>
    public bool isBakeOnBuild = true;

    /// <summary>Colliders lower than this above the surface are ground or kerbs, walked over.</summary>
    public float stepHeight = 0.3f;

    /// <summary>Colliders starting higher than this above the surface are overhead, walked under.</summary>
    public float agentHeight = 1.8f;

    private readonly List<(Vector3 center, Vector3 halfSize, float yaw, float radius, bool isCircle)> blockers = new();
    private readonly List<(Vector3 center, Vector3 halfSize, float yaw, float radius, bool isCircle)> baked = new();
    private bool isBaked;
    private bool isDirty = true;
    private bool[] staticBlocked = [];

    // Neither blocked nor carved: what the searches read, one load per cell.
    private bool[] open = [];
    private int[] carved = [];
    private int width;
    private int depth;
    private float originX;
    private float originZ;
    private float builtCell;

    // A* scratch, reused by every search.
    private SearchNode[] nodes = [];
    private int searchId;
    private int searchBest;
    private float searchBestH;
    private HeapEntry[] heap = [];
    private int heapCount;
    private readonly List<int> cellPath = new(256);
    private PathQuery query;

    /// <summary>The path search under way, kept between the slices it is run in.</summary>
    private struct PathQuery
    {
        public int ticket;
        public bool isStale;
        public bool isDirect;
        public bool isPocketChecked;
        /// <summary>A cell changed since the pocket check: its answer must be asked again.</summary>
        public bool isPocketDirty;
        /// <summary>The first search the query made: from it on, the stamps are the cells it went through.</summary>
        public int firstSearch;
        public bool hasGoal;
        public Vector3 start;
        public Vector3 goal;
        public int startCell;
        public int goalCell;
        /// <summary>The cell searched for (the goal, or the nearest one outside its pocket) and the best reached.</summary>
        public int target;
        public int reached;
        /// <summary>Cells left to this part of the search.</summary>
        public int left;
        public int fromX;
        public int fromZ;
        public int toX;
        public int toZ;
        /// <summary>Cells this near the asked points could change where they are snapped to.</summary>
        public float fromReach;
        public float toReach;
    }

    private struct SearchNode
    {
        public float g;
        public int parent;
        /// <summary>Twice the search id once opened in that search, one more once closed.</summary>
        public int stamp;
    }

    // Pockets the goal was found sealed in (see OutOfPocket).
    private const int PocketCells = 4096;
    private const int PocketCheckAfter = 2048;
    private readonly int[] pocketQueue = new int[PocketCells];
    private int[] pocketStamp = [];
    private int pocketId;
    private int pocketGoal = -1;
    private int pocketVersion;
    private int pocketTarget;

    /// <summary>Counts grid reallocations: carvings made on an older grid are gone.</summary>
    internal int gridBuilds { get; private set; }

    /// <summary>Changes whenever a cell becomes blocked or free, so agents can check their paths.</summary>
    public int version { get; private set; }

    public static NavSurface? active
    {
        get
        {
            for (var i = surfaces.Count - 1; i >= 0; i--)
            {
                if (surfaces[i] != null && surfaces[i].isActiveAndEnabled)
                {
                    return surfaces[i];
                }
            }
            return null;
        }
    }

    public int gridWidth
    {
        get
        {
            EnsureBuilt();
            return width;
        }
    }

    public int gridDepth
    {
        get
        {
            EnsureBuilt();
            return depth;
        }
    }

    public float height => transform.position.y;

    protected internal override void OnEnable()
    {
        surfaces.Remove(this);
        surfaces.Add(this);
        NavSystem.Ensure();
    }

    protected internal override void OnDisable() => surfaces.Remove(this);

    internal override void ResetAfterClone()
    {
        isDirty = true;
        staticBlocked = [];
        open = [];
        carved = [];
        nodes = [];
        pocketStamp = [];
        pocketGoal = -1;
        query = default;
    }

    internal static void ResetStatics() => surfaces.Clear();

    /// <summary>Blocks a box of level geometry (world centre and size, turned by <paramref name="yaw"/> degrees about y).</summary>
    public void AddBlocker(Vector3 worldCenter, Vector3 boxSize, float yaw = 0f)
    {
        blockers.Add((worldCenter, boxSize * 0.5f, yaw, 0f, false));
        isDirty = true;
    }

    /// <summary>Blocks a round pillar or tree trunk.</summary>
    public void AddBlockerCircle(Vector3 worldCenter, float radius)
    {
        blockers.Add((worldCenter, Vector3.zero, 0f, radius, true));
        isDirty = true;
    }

    public void ClearBlockers()
    {
        blockers.Clear();
        isDirty = true;
    }

    /// <summary>Rebuilds the grid now (it is also rebuilt on first use after a change).</summary>
    public void Build()
    {
        isDirty = true;
        EnsureBuilt();
    }

    private void EnsureBuilt()
    {
        if (!isDirty)
        {
            return;
        }
        isDirty = false;
        var cell = MathF.Max(0.05f, cellSize);
        var w = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(size.x) / cell));
        var d = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(size.z) / cell));
        var resized = w != width || d != depth || cell != builtCell;
        width = w;
        depth = d;
        builtCell = cell;
        var c = transform.position + center;
        originX = c.x - w * cell * 0.5f;
        originZ = c.z - d * cell * 0.5f;
        var n = w * d;
        if (resized || staticBlocked.Length != n)
        {
            staticBlocked = new bool[n];
            open = new bool[n];
            carved = new int[n];
            nodes = new SearchNode[n];
            pocketStamp = new int[n];
            pocketId = 0;
            pocketGoal = -1;
            heap = new HeapEntry[n];
            searchId = 0;
            gridBuilds++;
        }
        else
        {
            Array.Clear(staticBlocked);
        }
        if (isBakeOnBuild && !isBaked)
        {
            CollectColliders();
        }
        foreach (var b in baked)
        {
            StampBox(b.center, b.halfSize, b.yaw, agentRadius, staticBlocked);
        }
        foreach (var b in blockers)
        {
            if (b.isCircle)
            {
                StampCircle(b.center, b.radius + agentRadius, staticBlocked);
            }
            else
            {
                StampBox(b.center, b.halfSize, b.yaw, agentRadius, staticBlocked);
            }
        }
        for (var i = 0; i < n; i++)
        {
            open[i] = !staticBlocked[i] && carved[i] == 0;
        }
        query.isStale = true;
        version++;
    }

    /// <summary>
    /// Takes the solid colliders of the scene that stand on the surface (not triggers, not on
    /// moving bodies, not on agents or obstacles, which move) as blocked areas. Call again after
    /// the level's geometry changes.
    /// </summary>
    public void BakeColliders()
    {
        CollectColliders();
        isDirty = true;
    }

    private void CollectColliders()
    {
        isBaked = true;
        baked.Clear();
        var ground = height;
        foreach (var c in FindObjectsOfType<Collider>())
        {
            if (c.isTrigger || !c.isActiveAndEnabled || (colliderLayers & (1 << c.gameObject.layer)) == 0)
            {
                continue;
            }
            var body = c.attachedRigidbody;
            if ((body != null && !body!.isKinematic) || c.GetComponentInParent<NavAgent>() != null || c.GetComponentInParent<NavObstacle>() != null)
            {
                continue;
            }
            var b = c.bounds;
            if (b.max.y < ground + stepHeight || b.min.y > ground + agentHeight)
            {
                continue;
            }
            var t = c.transform;
            var up = t.up;
            if (c is BoxCollider box && MathF.Abs(Vector3.Dot(up, Vector3.up)) > 0.999f)
            {
                // Upright boxes keep their turn; anything else blocks its world box.
                var scale = t.lossyScale;
                var half = Vector3.Scale(box.size, new Vector3(MathF.Abs(scale.x), MathF.Abs(scale.y), MathF.Abs(scale.z))) * 0.5f;
                baked.Add((t.TransformPoint(box.center), half, t.eulerAngles.y, 0f, false));
            }
            else
            {
                baked.Add((b.center, b.extents, 0f, 0f, false));
            }
        }
    }

    private void StampCircle(Vector3 c, float r, bool[] into)
    {
        GetRange(c.x - r, c.z - r, c.x + r, c.z + r, out var x0, out var z0, out var x1, out var z1);
        var r2 = r * r;
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var p = CellCenter(x, z);
                var dx = p.x - c.x;
                var dz = p.z - c.z;
                if (dx * dx + dz * dz <= r2)
                {
                    into[z * width + x] = true;
                }
            }
        }
    }

    private void StampBox(Vector3 c, Vector3 half, float yaw, float inflate, bool[] into)
    {
        var (cos, sin) = (MathF.Cos(yaw * Mathf.Deg2Rad), MathF.Sin(yaw * Mathf.Deg2Rad));
        var hx = half.x + inflate;
        var hz = half.z + inflate;
        var ex = MathF.Abs(cos) * hx + MathF.Abs(sin) * hz;
        var ez = MathF.Abs(sin) * hx + MathF.Abs(cos) * hz;
        GetRange(c.x - ex, c.z - ez, c.x + ex, c.z + ez, out var x0, out var z0, out var x1, out var z1);
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var p = CellCenter(x, z);
                var dx = p.x - c.x;
                var dz = p.z - c.z;
                // Into the box's frame: a yaw turns +z towards +x.
                var lx = dx * cos - dz * sin;
                var lz = dx * sin + dz * cos;
                if (MathF.Abs(lx) <= hx && MathF.Abs(lz) <= hz)
                {
                    into[z * width + x] = true;
                }
            }
        }
    }

    private void GetRange(float minX, float minZ, float maxX, float maxZ, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Max(0, (int)MathF.Floor((minX - originX) / builtCell));
        z0 = Math.Max(0, (int)MathF.Floor((minZ - originZ) / builtCell));
        x1 = Math.Min(width - 1, (int)MathF.Floor((maxX - originX) / builtCell));
        z1 = Math.Min(depth - 1, (int)MathF.Floor((maxZ - originZ) / builtCell));
    }

    /// <summary>Cells an obstacle carves, appended to <paramref name="cells"/>.</summary>
    internal void CollectObstacleCells(NavObstacle o, List<int> cells)
    {
        EnsureBuilt();
        var t = o.transform;
        var c = t.TransformPoint(o.center);
        c.y = 0f;
        if (o.shape == NavObstacleShape.Capsule)
        {
            var r = o.radius * MaxHorizontalScale(t) + agentRadius;
            GetRange(c.x - r, c.z - r, c.x + r, c.z + r, out var x0, out var z0, out var x1, out var z1);
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    var p = CellCenter(x, z);
                    if ((p.x - c.x) * (p.x - c.x) + (p.z - c.z) * (p.z - c.z) <= r * r)
                    {
                        cells.Add(z * width + x);
                    }
                }
            }
            return;
        }
        var scale = t.lossyScale;
        var half = new Vector3(o.size.x * MathF.Abs(scale.x), 0f, o.size.z * MathF.Abs(scale.z)) * 0.5f;
        var yaw = t.eulerAngles.y;
        var (cos, sin) = (MathF.Cos(yaw * Mathf.Deg2Rad), MathF.Sin(yaw * Mathf.Deg2Rad));
        var hx = half.x + agentRadius;
        var hz = half.z + agentRadius;
        var ex = MathF.Abs(cos) * hx + MathF.Abs(sin) * hz;
        var ez = MathF.Abs(sin) * hx + MathF.Abs(cos) * hz;
        GetRange(c.x - ex, c.z - ez, c.x + ex, c.z + ez, out var bx0, out var bz0, out var bx1, out var bz1);
        for (var z = bz0; z <= bz1; z++)
        {
            for (var x = bx0; x <= bx1; x++)
            {
                var p = CellCenter(x, z);
                var dx = p.x - c.x;
                var dz = p.z - c.z;
                var lx = dx * cos - dz * sin;
                var lz = dx * sin + dz * cos;
                if (MathF.Abs(lx) <= hx && MathF.Abs(lz) <= hz)
                {
                    cells.Add(z * width + x);
                }
            }
        }
    }

    private static float MaxHorizontalScale(Transform t)
    {
        var s = t.lossyScale;
        return MathF.Max(MathF.Abs(s.x), MathF.Abs(s.z));
    }

    internal void Carve(List<int> cells, int delta)
    {
        if (cells.Count == 0)
        {
            return;
        }
        foreach (var c in cells)
        {
            if ((uint)c < (uint)carved.Length)
            {
                carved[c] = Math.Max(0, carved[c] + delta);
                var isOpen = !staticBlocked[c] && carved[c] == 0;
                if (isOpen != open[c])
                {
                    open[c] = isOpen;
                    OnCellChanged(c);
                }
            }
        }
        version++;
    }

    // ---- queries ----

    public Vector3 CellCenter(int x, int z) => new(originX + (x + 0.5f) * builtCell, height, originZ + (z + 0.5f) * builtCell);

    private bool CellOf(Vector3 p, out int x, out int z)
    {
        x = (int)MathF.Floor((p.x - originX) / builtCell);
        z = (int)MathF.Floor((p.z - originZ) / builtCell);
        return x >= 0 && z >= 0 && x < width && z < depth;
    }

    private bool Free(int x, int z) => (uint)x < (uint)width && (uint)z < (uint)depth && open[z * width + x];

    private bool Free(int i) => open[i];

    /// <summary>True when the point lies over a free cell.</summary>
    public bool IsWalkable(Vector3 p)
    {
        EnsureBuilt();
        return CellOf(p, out var x, out var z) && Free(x, z);
    }

    /// <summary>The point itself when walkable, else the centre of the nearest free cell within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 p, out Vector3 result, float maxDistance = 10f)
    {
        EnsureBuilt();
        var inside = CellOf(p, out var cx, out var cz);
        if (inside && Free(cx, cz))
        {
            result = new Vector3(p.x, height, p.z);
            return true;
        }
        cx = Math.Clamp(cx, 0, width - 1);
        cz = Math.Clamp(cz, 0, depth - 1);
        var rings = (int)MathF.Ceiling(maxDistance / builtCell) + 1;
        var best = -1;
        var bestD = float.MaxValue;
        for (var r = 0; r <= rings; r++)
        {
            for (var z = cz - r; z <= cz + r; z++)
            {
                for (var x = cx - r; x <= cx + r; x++)
                {
                    if (Math.Max(Math.Abs(x - cx), Math.Abs(z - cz)) != r || !Free(x, z))
                    {
                        continue;
                    }
                    var c = CellCenter(x, z);
                    var d = (c.x - p.x) * (c.x - p.x) + (c.z - p.z) * (c.z - p.z);
                    if (d < bestD)
                    {
                        bestD = d;
                        best = z * width + x;
                    }
                }
            }
            // Everything in the next ring is at least r cells away.
            if (best >= 0 && MathF.Sqrt(bestD) <= r * builtCell)
            {
                break;
            }
        }
        if (best < 0 || MathF.Sqrt(bestD) > maxDistance + builtCell)
        {
            result = p;
            return false;
        }
        result = CellCenter(best % width, best / width);
        return true;
    }

    /// <summary>True when the straight segment crosses only free cells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool LineWalkable(Vector3 from, Vector3 to)
    {
        EnsureBuilt();
        var fx = (from.x - originX) / builtCell;
        var fz = (from.z - originZ) / builtCell;
        var tx = (to.x - originX) / builtCell;
        var tz = (to.z - originZ) / builtCell;
        var x = (int)MathF.Floor(fx);
        var z = (int)MathF.Floor(fz);
        var endX = (int)MathF.Floor(tx);
        var endZ = (int)MathF.Floor(tz);
        var dx = tx - fx;
        var dz = tz - fz;
        var stepX = dx > 0 ? 1 : -1;
        var stepZ = dz > 0 ? 1 : -1;
        var tDeltaX = dx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        var tDeltaZ = dz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        var tMaxX = dx != 0 ? (dx > 0 ? (x + 1 - fx) : (fx - x)) * tDeltaX : float.PositiveInfinity;
        var tMaxZ = dz != 0 ? (dz > 0 ? (z + 1 - fz) : (fz - z)) * tDeltaZ : float.PositiveInfinity;
        var guard = Math.Abs(endX - x) + Math.Abs(endZ - z) + 2;
        while (guard-- > 0)
        {
            if (!Free(x, z))
            {
                return false;
            }
            if (x == endX && z == endZ)
            {
                return true;
            }
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Through a corner exactly: both side cells must be free, or the line squeezes past a block.
                if (!Free(x + stepX, z) || !Free(x, z + stepZ))
                {
                    return false;
                }
                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
        }
        return true;
    }

    /// <summary>
    /// Fills <paramref name="corners"/> with a path from <paramref name="from"/> to the free point
    /// nearest <paramref name="to"/> (start first). When the goal cannot be reached the path ends at
    /// the reachable cell nearest it and the result is false.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        BeginPath(from, to);
        var budget = int.MaxValue;
        StepPath(ref budget);
        return EndPath(corners);
    }

    /// <summary>
    /// Starts the search <see cref="FindPath"/> makes, to be run by <see cref="StepPath"/> a slice at
    /// a time and read by <see cref="EndPath"/>; answers its ticket for <see cref="IsPathLive"/>.
    /// One search at a time: beginning another ends the one before.
    /// </summary>
    internal int BeginPath(Vector3 from, Vector3 to)
    {
        EnsureBuilt();
        ref var q = ref query;
        q.ticket++;
        q.isPocketChecked = false;
        q.isPocketDirty = false;
        var hasStart = SamplePosition(from, out q.start, 4f);
        if (!hasStart)
        {
            q.start = new Vector3(from.x, height, from.z);
        }
        q.hasGoal = SamplePosition(to, out q.goal, 50f);
        if (!q.hasGoal)
        {
            q.goal = new Vector3(to.x, height, to.z);
        }
        CellOf(from, out var fx, out var fz);
        CellOf(to, out var tx, out var tz);
        CellOf(q.start, out var sx, out var sz);
        CellOf(q.goal, out var gx, out var gz);
        sx = Math.Clamp(sx, 0, width - 1);
        sz = Math.Clamp(sz, 0, depth - 1);
        gx = Math.Clamp(gx, 0, width - 1);
        gz = Math.Clamp(gz, 0, depth - 1);
        q.startCell = sz * width + sx;
        q.goalCell = gz * width + gx;
        q.fromX = fx;
        q.fromZ = fz;
        q.toX = tx;
        q.toZ = tz;
        q.fromReach = SnapReach(hasStart, sx, sz, fx, fz);
        q.toReach = SnapReach(q.hasGoal, gx, gz, tx, tz);
        q.isDirect = q.startCell == q.goalCell || (q.hasGoal && LineWalkable(q.start, q.goal));
        q.target = q.goalCell;
        q.reached = q.goalCell;
        q.left = 0;
        if (!q.isDirect)
        {
            BeginSearch(q.startCell, gx, gz);
            q.firstSearch = searchId;
            q.left = Math.Max(64, Math.Min(PocketCheckAfter, maxSearchCells));
        }
        q.isStale = false;
        return q.ticket;
    }

    /// <summary>
    /// True while the search of <paramref name="ticket"/> can go on: no other began since and no
    /// cell changed that it has looked at (else it would not be the search made on today's grid).
    /// </summary>
    internal bool IsPathLive(int ticket)
    {
        EnsureBuilt();
        ref var q = ref query;
        if (ticket != q.ticket)
        {
            return false;
        }
        if (q.isPocketDirty && !q.isStale)
        {
            // A whole search made now would look for the same cell if the pocket check still answers it.
            q.isPocketDirty = false;
            q.isStale = OutOfPocket(q.startCell, q.goalCell) != q.target;
        }
        return !q.isStale;
    }

    /// <summary>Runs the search begun for up to <paramref name="budget"/> cells, taking off what it spent; true once it is done.</summary>
    internal bool StepPath(ref int budget)
    {
        ref var q = ref query;
        while (q.left > 0)
        {
            var slice = Math.Min(q.left, budget);
            var left = slice;
            var found = RunSearch(q.target, q.target % width, q.target / width, ref left);
            q.left -= slice - left;
            budget -= slice - left;
            q.reached = found ? q.target : searchBest;
            if (found || heapCount == 0)
            {
                q.left = 0;
            }
            else if (q.left > 0)
            {
                return false;
            }
            else if (!q.isPocketChecked && maxSearchCells > PocketCheckAfter)
            {
                // Long already: make sure the goal is not sealed off before combing the grid for it.
                q.isPocketChecked = true;
                q.target = q.hasGoal ? OutOfPocket(q.startCell, q.goalCell) : q.goalCell;
                if (q.target != q.goalCell)
                {
                    BeginSearch(q.startCell, q.target % width, q.target / width);
                    q.left = Math.Max(64, maxSearchCells);
                }
                else
                {
                    q.left = Math.Max(64, maxSearchCells - PocketCheckAfter);
                }
            }
        }
        return true;
    }

    /// <summary>Fills <paramref name="corners"/> with the path of the search done (see <see cref="FindPath"/>).</summary>
    internal bool EndPath(List<Vector3> corners)
    {
        ref var q = ref query;
        // Read out: a cell changing from now on has nothing left to spoil.
        q.ticket++;
        corners.Clear();
        corners.Add(q.start);
        if (q.isDirect)
        {
            corners.Add(q.goal);
            return q.hasGoal;
        }
        cellPath.Clear();
        for (var c = q.reached; c != q.startCell && c >= 0; c = nodes[c].parent)
        {
            cellPath.Add(c);
        }
        cellPath.Reverse();
        var complete = q.reached == q.goalCell && q.hasGoal;
        var end = complete ? q.goal : CellCenter(q.reached % width, q.reached / width);
        // Pull the cell chain tight: from each corner, go to the farthest cell still in sight.
        var anchor = q.start;
        var i = 0;
        while (i < cellPath.Count && !LineWalkable(anchor, end))
        {
            var farthest = i;
            for (var j = i + 1; j < cellPath.Count; j++)
            {
                if (!LineWalkable(anchor, CellCenter(cellPath[j] % width, cellPath[j] / width)))
                {
                    break;
                }
                farthest = j;
            }
            anchor = CellCenter(cellPath[farthest] % width, cellPath[farthest] / width);
            corners.Add(anchor);
            i = farthest + 1;
        }
        corners.Add(end);
        return complete;
    }

    /// <summary>Marks the search under way stale when a cell it depends on turned blocked or free.</summary>
    private void OnCellChanged(int cell)
    {
        ref var q = ref query;
        if (q.isStale)
        {
            return;
        }
        var x = cell % width;
        var z = cell / width;
        if (Distance2(x, z, q.fromX, q.fromZ) <= (double)q.fromReach * q.fromReach || Distance2(x, z, q.toX, q.toZ) <= (double)q.toReach * q.toReach)
        {
            q.isStale = true;
            return;
        }
        q.isPocketDirty = q.isPocketChecked;
        // The searches so far only read the cells round those they opened.
        var opened = q.firstSearch * 2;
        for (var dz = -1; dz <= 1; dz++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                if ((uint)(x + dx) < (uint)width && (uint)(z + dz) < (uint)depth && nodes[(z + dz) * width + x + dx].stamp >= opened)
                {
                    q.isStale = true;
                    return;
                }
            }
        }
    }

    private static long Distance2(int ax, int az, int bx, int bz) => (long)(ax - bx) * (ax - bx) + (long)(az - bz) * (az - bz);

    /// <summary>
    /// How near the point asked for (cell x, z) a changed cell could move the free point found for it
    /// (cell sx, sz): a walkable point stays itself, one moved off a blocked cell could move to any
    /// cell about as near, and one none was found for could find one anywhere.
    /// </summary>
    private static float SnapReach(bool isFound, int sx, int sz, int x, int z) =>
        !isFound ? float.PositiveInfinity : sx == x && sz == z ? 0f : MathF.Sqrt(Distance2(sx, sz, x, z)) + 2f;

    /// <summary>Cells the path searches have taken off the open list so far (the planner budgets its steps by it).</summary>
    internal long searchedCells;

    private void BeginSearch(int startCell, int gx, int gz)
    {
        searchId++;
        if (searchId >= int.MaxValue / 2 - 1)
        {
            // The stamps of a query's first search go too.
            Array.Clear(nodes);
            searchId = 1;
            query.isStale = true;
        }
        heapCount = 0;
        nodes[startCell].g = 0f;
        nodes[startCell].parent = -1;
        nodes[startCell].stamp = searchId * 2;
        Push(startCell, Heuristic(startCell, gx, gz));
        searchBest = startCell;
        searchBestH = Heuristic(startCell, gx, gz);
    }

    /// <summary>A* towards a cell for up to <paramref name="budget"/> cells, taking off those spent; true once the goal is reached (else the explored cell nearest it is <see cref="searchBest"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool RunSearch(int goalCell, int gx, int gz, ref int budget)
    {
        var cells = nodes;
        var opened = searchId * 2;
        var closed = opened + 1;
        var left = budget;
        while (heapCount > 0 && left > 0)
        {
            left--;
            var current = Pop();
            searchedCells++;
            ref var node = ref cells[current];
            if (node.stamp == closed)
            {
                continue;
            }
            node.stamp = closed;
            if (current == goalCell)
            {
                budget = left;
                return true;
            }
            var cx = current % width;
            var cz = current / width;
            var h = Octile(Math.Abs(cx - gx), Math.Abs(cz - gz));
            if (h < searchBestH)
            {
                searchBestH = h;
                searchBest = current;
            }
            // Free neighbours as bits, row by row from dz = -1: a diagonal needs both sides free (no cutting corners).
            var mask = 0;
            var b0 = 0;
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++, b0++)
                {
                    if (Free(cx + dx, cz + dz))
                    {
                        mask |= 1 << b0;
                    }
                }
            }
            var g0 = node.g;
            for (var bit = 0; bit < 9; bit++)
            {
                if (bit == 4 || (mask & (1 << bit)) == 0)
                {
                    continue;
                }
                var dx = bit % 3 - 1;
                var dz = bit / 3 - 1;
                var diagonal = dx != 0 && dz != 0;
                if (diagonal && ((mask & (1 << (3 + dx + 1))) == 0 || (mask & (1 << ((dz + 1) * 3 + 1))) == 0))
                {
                    continue;
                }
                var nx = cx + dx;
                var nz = cz + dz;
                var next = nz * width + nx;
                ref var n = ref cells[next];
                if (n.stamp == closed)
                {
                    continue;
                }
                var g = g0 + (diagonal ? 1.41421356f : 1f);
                if (n.stamp != opened || g < n.g)
                {
                    n.stamp = opened;
                    n.g = g;
                    n.parent = current;
                    Push(next, g + Octile(Math.Abs(nx - gx), Math.Abs(nz - gz)));
                }
            }
        }
        budget = left;
        return false;
    }

    /// <summary>
    /// A goal sealed off in a small pocket (a hole left between carvings, a yard fenced all
    /// round) would make the search comb the whole grid before giving up: answers the nearest
    /// free cell outside such pockets instead, else the goal itself. Agents asking for the same
    /// goal share the answer until a cell changes.
    /// </summary>
    private int OutOfPocket(int startCell, int goalCell)
    {
        if (pocketGoal == goalCell && pocketVersion == version && pocketStamp[startCell] != pocketId)
        {
            return pocketTarget;
        }
        pocketId++;
        if (pocketId == int.MaxValue)
        {
            Array.Clear(pocketStamp);
            pocketId = 1;
        }
        var target = goalCell;
        for (var round = 0; round < 4 && IsPocket(target, startCell); round++)
        {
            var next = NearestOutsidePockets(goalCell, startCell);
            if (next < 0)
            {
                break;
            }
            target = next;
        }
        pocketGoal = goalCell;
        pocketVersion = version;
        pocketTarget = target;
        return target;
    }

    /// <summary>Floods from a cell; true (the cells stay stamped) when the region closes within <see cref="PocketCells"/> cells without meeting the start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool IsPocket(int from, int startCell)
    {
        var queue = pocketQueue;
        var count = 0;
        var head = 0;
        pocketStamp[from] = pocketId;
        queue[count++] = from;
        var closed = true;
        while (head < count && closed)
        {
            var current = queue[head++];
            var cx = current % width;
            var cz = current / width;
            for (var dz = -1; dz <= 1 && closed; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    var nx = cx + dx;
                    var nz = cz + dz;
                    if ((dx == 0 && dz == 0) || !Free(nx, nz) || (dx != 0 && dz != 0 && (!Free(cx + dx, cz) || !Free(cx, cz + dz))))
                    {
                        continue;
                    }
                    var next = nz * width + nx;
                    if (pocketStamp[next] == pocketId)
                    {
                        continue;
                    }
                    if (next == startCell || count == queue.Length)
                    {
                        closed = false;
                        break;
                    }
                    pocketStamp[next] = pocketId;
                    queue[count++] = next;
                }
            }
        }
        if (!closed)
        {
            for (var i = 0; i < count; i++)
            {
                pocketStamp[queue[i]] = 0;
            }
        }
        return closed;
    }

    /// <summary>The free cell nearest the goal outside the pockets found; of equally near ones, the one on the start's side.</summary>
    private int NearestOutsidePockets(int goalCell, int startCell)
    {
        var gx = goalCell % width;
        var gz = goalCell / width;
        var sx = startCell % width;
        var sz = startCell / width;
        var best = -1;
        var bestD = int.MaxValue;
        var bestS = long.MaxValue;
        var rings = Math.Max(width, depth);
        for (var r = 1; r <= rings; r++)
        {
            for (var z = gz - r; z <= gz + r; z++)
            {
                var edge = z == gz - r || z == gz + r;
                for (var x = gx - r; x <= gx + r; x += edge ? 1 : 2 * r)
                {
                    if (!Free(x, z) || pocketStamp[z * width + x] == pocketId)
                    {
                        continue;
                    }
                    var d = (x - gx) * (x - gx) + (z - gz) * (z - gz);
                    var toStart = (long)(x - sx) * (x - sx) + (long)(z - sz) * (z - sz);
                    if (d < bestD || (d == bestD && toStart < bestS))
                    {
                        bestD = d;
                        bestS = toStart;
                        best = z * width + x;
                    }
                }
            }
            // Everything in the next ring is at least r cells away.
            if (best >= 0 && bestD <= r * r)
            {
                break;
            }
        }
        return best;
    }

    // A hair over the true distance: among equal routes the search presses on along one instead of opening them all.
    private static float Octile(int dx, int dz) => (dx + dz + (1.41421356f - 2f) * Math.Min(dx, dz)) * 1.001f;

    private float Heuristic(int cell, int gx, int gz) => Octile(Math.Abs(cell % width - gx), Math.Abs(cell / width - gz));

    private struct HeapEntry
    {
        public float key;
        public int cell;
    }

    private void Push(int cell, float key)
    {
        if (heapCount == heap.Length)
        {
            Array.Resize(ref heap, heap.Length * 2 + 16);
        }
        var h = heap;
        var i = heapCount++;
        while (i > 0)
        {
            var up = (i - 1) >> 1;
            if (h[up].key <= key)
            {
                break;
            }
            h[i] = h[up];
            i = up;
        }
        h[i] = new HeapEntry { key = key, cell = cell };
    }

    private int Pop()
    {
        var h = heap;
        var top = h[0].cell;
        var count = --heapCount;
        if (count > 0)
        {
            var last = h[count];
            var i = 0;
            while (true)
            {
                var child = 2 * i + 1;
                if (child >= count)
                {
                    break;
                }
                if (child + 1 < count && h[child + 1].key < h[child].key)
                {
                    child++;
                }
                if (h[child].key >= last.key)
                {
                    break;
                }
                h[i] = h[child];
                i = child;
            }
            h[i] = last;
        }
        return top;
    }
}
