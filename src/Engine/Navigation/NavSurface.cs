using System.Runtime.CompilerServices;

namespace IronRails.Engine;

/// <summary>
/// The walkable ground of a scene: a square grid over an axis-aligned area at the surface's
/// height. A cell is blocked by level geometry (blockers added here, widened by the agent
/// radius so that agents are points on the grid) or by an enabled carving
/// <see cref="NavObstacle"/>. Paths are found by A* over the cells and then pulled tight
/// along lines of sight. The most recently enabled surface is the one agents use.
/// </summary>
public sealed partial class NavSurface : Component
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
}
