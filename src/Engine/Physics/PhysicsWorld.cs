namespace IronRails.Engine;

/// <summary>
/// The registry behind the queries: every enabled collider on an active object, its
/// broadphase leaf, and the watch list of colliders that moved lately (refreshed before each
/// query); the rest are polled once per fixed step through their transforms' change stamps.
/// </summary>
internal static class PhysicsWorld
{
    /// <summary>Fat-box margin for colliders that move, so small motions need no tree update.</summary>
    internal const float MovingMargin = 0.1f;

    /// <summary>Steps of motion a moving collider's box reaches ahead, so steady movers rarely touch the tree.</summary>
    internal const float PredictSteps = 4f;

    /// <summary>Full polls a watched collider may stay still before it leaves the watch list.</summary>
    internal const int QuietPollsToRest = 25;

    internal static readonly AabbTree tree = new();
    internal static readonly List<Collider> all = new();
    internal static readonly List<Collider> watch = new();

    // Beside the watch list, each entry's transform and the stamp last seen, so the check
    // before a query reads one object per entry, not two.
    private static Transform[] watchTr = new Transform[64];
    private static int[] watchStamp = new int[64];
    internal static readonly List<Collider> triggers = new();
    internal static readonly List<Rigidbody> bodies = new();

    /// <summary>Bumped whenever a rigid body appears or goes, so colliders re-find theirs.</summary>
    internal static int bodyGeneration;

    internal static int sleepingCount;
    /// <summary>Leaves that had to be reinserted (a diagnostic for the benchmark).</summary>
    internal static int reinsertCount;
    private static int nextId;
    private static int pollIndex;
    private static bool isSystemAdded;
    private static bool isSyncing;

    private static readonly Action pollAll = PollAll;

    internal static void EnsureSystem()
    {
        if (!isSystemAdded)
        {
            isSystemAdded = true;
            EngineLoop.AddSystem(PhysicsSystem.instance);
            EngineLoop.OnFrameBegin.AddListener(pollAll);
        }
    }

    /// <summary>
    /// At the start of each frame: whatever the game moved between frames (tests, tools,
    /// the host) is found where it is before any script asks.
    /// </summary>
    private static void PollAll()
    {
        if (isSyncing)
        {
            return;
        }
        isSyncing = true;
        try
        {
            for (var i = 0; i < all.Count; i++)
            {
                all[i].Refresh();
            }
        }
        finally
        {
            isSyncing = false;
        }
    }

    public static void Register(Collider c)
    {
        if (c.isRegistered)
        {
            return;
        }
        EnsureSystem();
        c.tr = c.transform;
        c.id = ++nextId;
        c.isShapeDirty = true;
        c.Refresh();
        c.lastCenter = c.WorldCenter;
        c.proxy = tree.Insert(c.aabbMin, c.aabbMax, c);
        c.allIndex = all.Count;
        all.Add(c);
        if (c.isTrigger)
        {
            c.triggerIndex = triggers.Count;
            triggers.Add(c);
        }
        c.isRegistered = true;
        c.hasMovedEver = false;
        Watch(c);
        var body = c.attachedRigidbody;
        if (body is not null)
        {
            body.MarkCollidersDirty();
            if (body.isSleepingFlag)
            {
                isSleepSetDirty = true;
            }
        }
    }

    public static void Unregister(Collider c)
    {
        if (!c.isRegistered)
        {
            return;
        }
        c.isRegistered = false;
        if (sleepingCount > 0 && c.attachedRigidbody is { isSleepingFlag: true })
        {
            isSleepSetDirty = true;
        }
        tree.Remove(c.proxy);
        c.proxy = -1;
        RemoveAt(all, c.allIndex, static (x, i) => x.allIndex = i);
        c.allIndex = -1;
        if (c.watchIndex >= 0)
        {
            RemoveWatchAt(c.watchIndex);
        }
        if (c.triggerIndex >= 0)
        {
            RemoveAt(triggers, c.triggerIndex, static (x, i) => x.triggerIndex = i);
            c.triggerIndex = -1;
        }
        c.attachedRigidbody?.MarkCollidersDirty();
        if (!c.isTrigger)
        {
            WakeBodiesIn(c.aabbMin, c.aabbMax, null);
        }
    }

    private static void RemoveAt(List<Collider> list, int index, Action<Collider, int> setIndex)
    {
        var last = list.Count - 1;
        if (index != last)
        {
            var moved = list[last];
            list[index] = moved;
            setIndex(moved, index);
        }
        list.RemoveAt(last);
    }

    public static void OnTriggerFlagChanged(Collider c)
    {
        if (c.isTrigger && c.triggerIndex < 0)
        {
            c.triggerIndex = triggers.Count;
            triggers.Add(c);
        }
        else if (!c.isTrigger && c.triggerIndex >= 0)
        {
            RemoveAt(triggers, c.triggerIndex, static (x, i) => x.triggerIndex = i);
            c.triggerIndex = -1;
        }
        c.attachedRigidbody?.MarkCollidersDirty();
    }

    public static void Watch(Collider c)
    {
        c.quietPolls = 0;
        if (c.watchIndex < 0)
        {
            c.watchIndex = watch.Count;
            watch.Add(c);
            if (watchTr.Length < watch.Count)
            {
                Array.Resize(ref watchTr, watchTr.Length * 2);
                Array.Resize(ref watchStamp, watchStamp.Length * 2);
            }
            watchTr[c.watchIndex] = c.tr!;
        }
        // Looked at again before the next query, whatever its stamp.
        watchStamp[c.watchIndex] = int.MinValue;
    }

    private static void RemoveWatchAt(int index)
    {
        var last = watch.Count - 1;
        watch[index].watchIndex = -1;
        if (index != last)
        {
            var moved = watch[last];
            watch[index] = moved;
            moved.watchIndex = index;
            watchTr[index] = watchTr[last];
            watchStamp[index] = watchStamp[last];
        }
        watch.RemoveAt(last);
        watchTr[last] = null!;
    }

    /// <summary>The collider's world shape changed: keep its leaf around it.</summary>
    public static void OnShapeMoved(Collider c)
    {
        var center = c.WorldCenter;
        var disp = center - c.lastCenter;
        c.lastCenter = center;
        Watch(c);
        if (!tree.Contains(c.proxy, c.aabbMin, c.aabbMax))
        {
            var m = new Vector3(MovingMargin, MovingMargin, MovingMargin);
            var min = c.aabbMin - m;
            var max = c.aabbMax + m;
            // Stretch the box the way it is going, unless it jumped.
            if (disp.sqrMagnitude < 4f)
            {
                disp *= PredictSteps;
                if (disp.x < 0f)
                {
                    min.x += disp.x;
                }
                else
                {
                    max.x += disp.x;
                }
                if (disp.y < 0f)
                {
                    min.y += disp.y;
                }
                else
                {
                    max.y += disp.y;
                }
                if (disp.z < 0f)
                {
                    min.z += disp.z;
                }
                else
                {
                    max.z += disp.z;
                }
            }
            if (tree.Move(c.proxy, min, max))
            {
                reinsertCount++;
            }
            if (sleepingCount > 0 && c.attachedRigidbody is { isSleepingFlag: true })
            {
                isSleepSetDirty = true;
            }
        }
        c.hasMovedEver = true;
        if (sleepingCount > 0 && !c.isTrigger)
        {
            var body = c.attachedRigidbody;
            if (body is null || body.isKinematic)
            {
                WakeBodiesIn(c.aabbMin, c.aabbMax, body);
            }
        }
    }

    /// <summary>Refreshes the watched colliders (before each query).</summary>
    public static void SyncWatched()
    {
        if (isSyncing)
        {
            return;
        }
        isSyncing = true;
        try
        {
            // Refresh may append to the list; walking by index sees the new entries too.
            for (var i = 0; i < watch.Count; i++)
            {
                var stamp = watchTr[i].changeStamp;
                if (stamp != watchStamp[i])
                {
                    watch[i].Refresh();
                    watchStamp[i] = stamp;
                }
            }
        }
        finally
        {
            isSyncing = false;
        }
    }

    /// <summary>Polls every collider, then lets watched ones that stood still long enough rest.</summary>
    public static void FullSync()
    {
        if (isSyncing)
        {
            return;
        }
        isSyncing = true;
        try
        {
            pollIndex++;
            for (var i = 0; i < all.Count; i++)
            {
                all[i].Refresh();
            }
            // A level just loaded, or much has come and gone: lay the tree out afresh.
            if (tree.churn > 32 + tree.leafCount / 4)
            {
                tree.Rebuild();
            }
            for (var i = watch.Count - 1; i >= 0; i--)
            {
                var c = watch[i];
                if (c.quietPolls++ >= QuietPollsToRest)
                {
                    RemoveWatchAt(i);
                }
            }
        }
        finally
        {
            isSyncing = false;
        }
    }

    private static readonly List<Collider> wakeScratch = new(32);

    // The colliders of sleeping bodies under their broadphase boxes, apart from the main tree:
    // every collider an animated crowd moves asks who it wakes, and most of the world never sleeps.
    private static readonly AabbTree sleepTree = new();
    private static bool isSleepSetDirty;

    /// <summary>A body fell asleep, or the colliders or boxes of sleeping bodies changed.</summary>
    internal static void MarkSleepSetDirty() => isSleepSetDirty = true;

    /// <summary>Wakes sleeping bodies whose colliders touch a box (their support moved or vanished).</summary>
    public static void WakeBodiesIn(Vector3 min, Vector3 max, Rigidbody? except)
    {
        if (sleepingCount == 0)
        {
            return;
        }
        if (isSleepSetDirty)
        {
            RebuildSleepSet();
        }
        var pad = new Vector3(0.05f, 0.05f, 0.05f);
        Physics.QueryAabb(sleepTree, min - pad, max + pad, wakeScratch);
        foreach (var other in wakeScratch)
        {
            var rb = other.attachedRigidbody;
            if (rb is not null && !ReferenceEquals(rb, except) && rb.isSleepingFlag)
            {
                rb.WakeUp();
            }
        }
        wakeScratch.Clear();
    }

    /// <summary>
    /// Every registered collider whose body sleeps, under the same box its broadphase leaf has,
    /// so a wake query finds exactly what a query of the whole tree would. Woken bodies stay
    /// listed until the next rebuild; the query skips them.
    /// </summary>
    private static void RebuildSleepSet()
    {
        isSleepSetDirty = false;
        sleepTree.Clear();
        var nodes = tree.nodes;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.attachedRigidbody is { isSleepingFlag: true })
            {
                ref var leaf = ref nodes[c.proxy];
                sleepTree.Insert(leaf.min, leaf.max, c);
            }
        }
    }

    public static void Reset()
    {
        foreach (var c in all)
        {
            c.isRegistered = false;
            c.proxy = -1;
            c.allIndex = -1;
            c.watchIndex = -1;
            c.triggerIndex = -1;
        }
        all.Clear();
        watch.Clear();
        Array.Clear(watchTr);
        triggers.Clear();
        bodies.Clear();
        tree.Clear();
        sleepTree.Clear();
        isSleepSetDirty = false;
        sleepingCount = 0;
        bodyGeneration++;
        pollIndex = 0;
        isSyncing = false;
        Physics.ResetStatics();
        // The loop's reset dropped every frame listener; ours comes back.
        EngineLoop.OnFrameBegin.RemoveListener(pollAll);
        EngineLoop.OnFrameBegin.AddListener(pollAll);
    }
}
