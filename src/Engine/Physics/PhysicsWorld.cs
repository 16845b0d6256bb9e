namespace IronRails.Engine;

/// <summary>
/// The registry behind the queries: every enabled collider on an active object and its
/// broadphase leaf. A transform carrying registered colliders queues itself when it (or one
/// above it) changes; the queue is worked off before each query, at each fixed step and at
/// the start of each frame, so the cost follows what moved, not what exists.
/// </summary>
internal static class PhysicsWorld
{
    /// <summary>Fat-box margin for colliders that move, so small motions need no tree update.</summary>
    internal const float MovingMargin = 0.1f;

    /// <summary>Steps of motion a moving collider's box reaches ahead, so steady movers rarely touch the tree.</summary>
    internal const float PredictSteps = 4f;

    internal static readonly AabbTree tree = new();
    internal static readonly List<Collider> all = new();

    /// <summary>Transforms with colliders that changed since their colliders were last refreshed.</summary>
    private static readonly List<Transform> moved = new(256);
    internal static readonly List<Collider> triggers = new();
    internal static readonly List<Rigidbody> bodies = new();

    /// <summary>Bumped whenever a rigid body appears or goes, so colliders re-find theirs.</summary>
    internal static int bodyGeneration;

    internal static int sleepingCount;
    /// <summary>Leaves that had to be reinserted (a diagnostic for the benchmark).</summary>
    internal static int reinsertCount;
    private static int nextId;
    private static bool isSystemAdded;
    private static bool isSyncing;

    private static readonly Action pollAll = DrainMoved;

    internal static void EnsureSystem()
    {
        if (!isSystemAdded)
        {
            isSystemAdded = true;
            EngineLoop.AddSystem(PhysicsSystem.instance);
            EngineLoop.OnFrameBegin.AddListener(pollAll);
        }
    }

    private static Collider? FindRegistered(Transform t, Collider except)
    {
        if (t.gameObjectRef is null)
        {
            return null;
        }
        foreach (var component in t.gameObjectRef.components)
        {
            if (component is Collider { isRegistered: true } c && !ReferenceEquals(c, except))
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Called by a transform with colliders when it first changes after their last refresh.</summary>
    internal static void QueueMoved(Transform t)
    {
        t.isPhysicsQueued = true;
        moved.Add(t);
    }

    /// <summary>Pending changes, for the benchmark's figures.</summary>
    internal static int movedCount => moved.Count;

    /// <summary>
    /// Refreshes the colliders of every queued transform. Run at the start of each frame (so
    /// whatever moved between frames is found where it is before any script asks), at each
    /// fixed step and before each query.
    /// </summary>
    private static void DrainMoved()
    {
        if (isSyncing || moved.Count == 0)
        {
            return;
        }
        isSyncing = true;
        try
        {
            // By index: a refresh may queue more (it never moves a transform, but stay safe).
            for (var i = 0; i < moved.Count; i++)
            {
                var t = moved[i];
                t.isPhysicsQueued = false;
                if (t.colliderCount == 0 || t.gameObjectRef is null)
                {
                    continue;
                }
                if (t.soleCollider is { } sole)
                {
                    sole.Refresh();
                    continue;
                }
                var components = t.gameObjectRef.components;
                for (var k = 0; k < components.Count; k++)
                {
                    if (components[k] is Collider { isRegistered: true } c)
                    {
                        c.Refresh();
                    }
                }
            }
        }
        finally
        {
            moved.Clear();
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
        c.tr.colliderCount++;
        c.tr.soleCollider = c.tr.colliderCount == 1 ? c : null;
        c.id = ++nextId;
        c.isShapeDirty = true;
        c.Refresh();
        c.lastCenter = c.WorldCenter;
        c.proxy = tree.Insert(c.aabbMin, c.aabbMax, c);
        c.sleepClearVersion = -1;
        c.allIndex = all.Count;
        all.Add(c);
        if (c.isTrigger)
        {
            c.triggerIndex = triggers.Count;
            triggers.Add(c);
        }
        c.isRegistered = true;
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
        if (c.tr is not null)
        {
            c.tr.colliderCount--;
            c.tr.soleCollider = c.tr.colliderCount == 1 ? FindRegistered(c.tr, c) : null;
        }
        if (sleepingCount > 0 && c.attachedRigidbody is { isSleepingFlag: true })
        {
            isSleepSetDirty = true;
        }
        tree.Remove(c.proxy);
        c.proxy = -1;
        RemoveAt(all, c.allIndex, static (x, i) => x.allIndex = i);
        c.allIndex = -1;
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

    /// <summary>The collider's parameters changed: refresh it with the next queued changes.</summary>
    public static void QueueShapeChange(Collider c)
    {
        if (c.tr is not null && !c.tr.isPhysicsQueued)
        {
            QueueMoved(c.tr);
        }
    }

    /// <summary>The collider's world shape changed: keep its leaf around it.</summary>
    public static void OnShapeMoved(Collider c)
    {
        var center = c.WorldCenter;
        var disp = center - c.lastCenter;
        c.lastCenter = center;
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
            c.sleepClearVersion = -1;
        }
        if (sleepingCount > 0)
        {
            var body = c.attachedRigidbody;
            if (body is { isSleepingFlag: true })
            {
                isSleepSetDirty = true;
            }
            if (!c.isTrigger && (body is null || body.isKinematic))
            {
                WakeBodiesNear(c, body);
            }
        }
    }

    /// <summary>Refreshes what moved (before each query).</summary>
    public static void SyncWatched() => DrainMoved();

    /// <summary>Refreshes what moved, and lays the tree out afresh after much churn.</summary>
    public static void FullSync()
    {
        DrainMoved();
        // A level just loaded, or much has come and gone.
        if (!isSyncing && tree.churn > 32 + tree.leafCount / 4)
        {
            tree.Rebuild();
        }
    }

    private static readonly List<Collider> wakeScratch = new(32);

    // The colliders of sleeping bodies under their broadphase boxes, apart from the main tree:
    // every collider an animated crowd moves asks who it wakes, and most of the world never sleeps.
    private static readonly AabbTree sleepTree = new();
    private static bool isSleepSetDirty;

    /// <summary>Bumped whenever the sleepers' tree is laid out afresh, so colliders' notes of having met no sleeper lapse.</summary>
    private static int sleepTreeVersion;

    /// <summary>A body fell asleep, or the colliders or boxes of sleeping bodies changed.</summary>
    internal static void MarkSleepSetDirty() => isSleepSetDirty = true;

    /// <summary>The sleepers of a finished level: let go, and found again from the colliders left when next asked.</summary>
    internal static void ForgetSleepers()
    {
        sleepTree.Clear();
        sleepTreeVersion++;
        isSleepSetDirty = true;
    }

    /// <summary>
    /// Wakes the sleepers a moved collider touches. Its broadphase box holds the shape, so once
    /// that box has met no sleeper, nor can the shape until the box or the sleepers change: an
    /// animated crowd's hit-boxes asked the sleepers' tree every frame and almost never found one.
    /// </summary>
    private static void WakeBodiesNear(Collider c, Rigidbody? except)
    {
        if (isSleepSetDirty)
        {
            RebuildSleepSet();
        }
        if (c.sleepClearVersion == sleepTreeVersion)
        {
            return;
        }
        ref var leaf = ref tree.nodes[c.proxy];
        var pad = new Vector3(0.05f, 0.05f, 0.05f);
        Physics.QueryAabb(sleepTree, leaf.min - pad, leaf.max + pad, wakeScratch);
        var isClear = wakeScratch.Count == 0;
        wakeScratch.Clear();
        if (isClear)
        {
            c.sleepClearVersion = sleepTreeVersion;
            return;
        }
        WakeBodiesIn(c.aabbMin, c.aabbMax, except);
    }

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
    /// Every registered collider whose body sleeps, under its own box: a sleeper does not move,
    /// so the broadphase's fattened leaf would only wake corpses that a passer-by came near
    /// without touching. Woken bodies stay listed until the next rebuild; the query skips them.
    /// </summary>
    private static void RebuildSleepSet()
    {
        isSleepSetDirty = false;
        sleepTree.Clear();
        sleepTreeVersion++;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.attachedRigidbody is { isSleepingFlag: true })
            {
                sleepTree.Insert(c.aabbMin, c.aabbMax, c);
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
            c.triggerIndex = -1;
            if (c.tr is not null)
            {
                c.tr.colliderCount = 0;
                c.tr.soleCollider = null;
            }
        }
        foreach (var t in moved)
        {
            t.isPhysicsQueued = false;
        }
        moved.Clear();
        all.Clear();
        triggers.Clear();
        bodies.Clear();
        tree.Clear();
        sleepTree.Clear();
        sleepTreeVersion++;
        isSleepSetDirty = false;
        sleepingCount = 0;
        bodyGeneration++;
        isSyncing = false;
        Physics.ResetStatics();
        // The loop's reset dropped every frame listener; ours comes back.
        EngineLoop.OnFrameBegin.RemoveListener(pollAll);
        EngineLoop.OnFrameBegin.AddListener(pollAll);
    }
}
