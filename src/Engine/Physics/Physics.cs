using System.Runtime.Intrinsics;

namespace IronRails.Engine;

/// <summary>
/// Scene queries and global physics settings. Every query walks the broadphase tree, honours
/// the layer mask, and never sees disabled colliders or colliders of inactive objects.
/// Triggers are left out unless the query asks for them (<see cref="QueryTriggerInteraction.Collide"/>)
/// or <see cref="queriesHitTriggers"/> is switched on: most callers (bullets, probes, ground
/// checks) want solid things only, and trigger volumes would swallow their shots.
/// A ray that starts inside a collider does not hit that collider; a sphere cast that starts
/// overlapping one reports it at distance 0, with the collider's point nearest the origin and
/// the reverse of the cast direction as normal.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << LayerMask.IgnoreRaycast;
    public const int DefaultRaycastLayers = LayerMask.DefaultRaycastLayers;
    public const int AllLayers = LayerMask.AllLayers;

    private static readonly Vector3 defaultGravity = new(0f, -9.81f, 0f);
    private static readonly List<RaycastHit> hitScratch = new(64);
    private static readonly List<Collider> colliderScratch = new(64);

    // Any use of the physics settings joins the fixed step, so resets reach them too.
    static Physics()
    {
        PhysicsWorld.EnsureSystem();
    }

    public static Vector3 gravity { get; set; } = defaultGravity;

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers (default false).</summary>
    public static bool queriesHitTriggers { get; set; }

    /// <summary>
    /// When on (the default), each query first refreshes the colliders that moved lately, so a
    /// collider that keeps moving is found where it is now. Every collider is also refreshed at
    /// the start of each frame and after each fixed step's scripts; only one that had rested
    /// for half a second and is moved by a script mid-frame is seen late, until then or until
    /// <see cref="SyncTransforms"/>.
    /// </summary>
    public static bool autoSyncTransforms { get; set; } = true;

    /// <summary>Solver passes per fixed step.</summary>
    public static int defaultSolverIterations { get; set; } = 10;

    /// <summary>Bodies slower than this (linear m/s, angular rad/s) for half a second fall asleep.</summary>
    public static float sleepThreshold { get; set; } = 0.08f;

    /// <summary>Brings every collider's broadphase entry up to date with its transform.</summary>
    public static void SyncTransforms() => PhysicsWorld.FullSync();

    internal static void ForgetScratch()
    {
        hitScratch.Clear();
        colliderScratch.Clear();
    }

    internal static void ResetStatics()
    {
        gravity = defaultGravity;
        queriesHitTriggers = false;
        autoSyncTransforms = true;
        defaultSolverIterations = 10;
        sleepThreshold = 0.08f;
        hitScratch.Clear();
        colliderScratch.Clear();
    }

    internal static bool HitsTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);

    private static AabbTree BeginQuery()
    {
        if (autoSyncTransforms)
        {
            PhysicsWorld.SyncWatched();
        }
        var tree = PhysicsWorld.tree;
        tree.EnsureStack();
        return tree;
    }

    // ---- Ray casts ----

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest collider along the ray within maxDistance.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        var d = direction.normalized;
        if (d.sqrMagnitude < 0.5f || !(maxDistance >= 0f))
        {
            return false;
        }
        return NearestCast(origin, d, 0f, false, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction), out hitInfo);
    }

    /// <summary>
    /// The one tree walk of the nearest-hit casts: a ray (<paramref name="isSphere"/> false) or a
    /// sphere of <paramref name="radius"/> swept along the unit direction <paramref name="d"/>.
    /// Nearer children are visited first and anything past the best hit so far is skipped; a tie
    /// goes to the older collider, so the answer never depends on the tree's shape.
    /// </summary>
    private static bool NearestCast(Vector3 origin, Vector3 d, float radius, bool isSphere, float maxDistance, int layerMask, bool triggers, out RaycastHit hitInfo)
    {
        hitInfo = default;
        var tree = BeginQuery();
        if (tree.root < 0)
        {
            return false;
        }
        var nodes = tree.nodes;
        var items = tree.items;
        var stack = tree.stack;
        var stackT = tree.stackT;
        var inv = ShapeMath.SafeInverse(d);
        var isWide = ShapeMath.isWide;
        var o4 = Vector128.Create(origin.x, origin.y, origin.z, 0f);
        var inv4 = Vector128.Create(inv.x, inv.y, inv.z, 0f);
        var pad4 = Vector128.Create(radius, radius, radius, 0f);
        var best = maxDistance;
        Collider? bestC = null;
        var bestN = default(Vector3);
        var bestP = default(Vector3);
        if (!ShapeMath.RayNode(origin, inv, ref nodes[tree.root], radius, best, out var t0))
        {
            return false;
        }
        stack[0] = tree.root;
        stackT[0] = t0;
        var sp = 1;
        while (sp > 0)
        {
            sp--;
            if (stackT[sp] > best)
            {
                continue;
            }
            var id = stack[sp];
            ref var n = ref nodes[id];
            if (n.left < 0)
            {
                var c = items[id]!;
                // The shape test first: it reads only the collider, and most leaves miss.
                if (c.isTrigger && !triggers)
                {
                    continue;
                }
                float t;
                Vector3 nn;
                var pp = default(Vector3);
                var isHit = isSphere ? c.SphereCastWorld(origin, d, radius, out t, out nn, out pp) : c.RaycastWorld(origin, d, out t, out nn);
                if (!isHit || !c.HitsLayer(layerMask))
                {
                    continue;
                }
                if (t < best || (t == best && (bestC is null || c.id < bestC.id)))
                {
                    best = t;
                    bestC = c;
                    bestN = nn;
                    bestP = pp;
                }
                continue;
            }
            var l = n.left;
            var r = n.right;
            bool hl, hr;
            float tl, tr;
            if (isWide)
            {
                hl = ShapeMath.RayNodeWide(o4, inv4, pad4, ref nodes[l], best, out tl);
                hr = ShapeMath.RayNodeWide(o4, inv4, pad4, ref nodes[r], best, out tr);
            }
            else
            {
                hl = ShapeMath.RayNode(origin, inv, ref nodes[l], radius, best, out tl);
                hr = ShapeMath.RayNode(origin, inv, ref nodes[r], radius, best, out tr);
            }
            // Both go on the stack, the nearer on top; a miss is written and then covered.
            var isLeftNear = tl <= tr;
            var far = isLeftNear ? r : l;
            stack[sp] = far;
            stackT[sp] = isLeftNear ? tr : tl;
            sp += (isLeftNear ? hr : hl) ? 1 : 0;
            stack[sp] = isLeftNear ? l : r;
            stackT[sp] = isLeftNear ? tl : tr;
            sp += (isLeftNear ? hl : hr) ? 1 : 0;
        }
        if (bestC is null)
        {
            return false;
        }
        hitInfo = new RaycastHit { point = isSphere ? bestP : origin + d * best, normal = bestN, distance = best, collider = bestC };
        return true;
    }

    /// <summary>Points where the segment enters colliders; true when anything lies between start and end.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var v = end - start;
        return Raycast(start, v, out hitInfo, v.magnitude, layerMask, queryTriggerInteraction);
    }

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    /// <summary>Every collider the ray enters, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CollectCasts(origin, direction, 0f, false, maxDistance, layerMask, queryTriggerInteraction);
        return hitScratch.ToArray();
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Fills results with the nearest hits (nearest first) and returns how many; nothing is allocated.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CollectCasts(origin, direction, 0f, false, maxDistance, layerMask, queryTriggerInteraction);
        return CopyHits(results);
    }

    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastNonAlloc(ray.origin, ray.direction, results, maxDistance, layerMask, queryTriggerInteraction);

    // ---- Sphere casts ----

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(ray.origin, radius, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool SphereCast(Ray ray, float radius, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(ray.origin, radius, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The first collider a sphere of that radius touches when moved along the direction.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        var d = direction.normalized;
        if (d.sqrMagnitude < 0.5f || !(maxDistance >= 0f) || !(radius >= 0f))
        {
            return false;
        }
        return NearestCast(origin, d, radius, true, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction), out hitInfo);
    }

    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CollectCasts(origin, direction, radius, true, maxDistance, layerMask, queryTriggerInteraction);
        return hitScratch.ToArray();
    }

    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        CollectCasts(origin, direction, radius, true, maxDistance, layerMask, queryTriggerInteraction);
        return CopyHits(results);
    }

    private static void CollectCasts(Vector3 origin, Vector3 direction, float radius, bool isSphere, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hitScratch.Clear();
        var d = direction.normalized;
        if (d.sqrMagnitude < 0.5f || !(maxDistance >= 0f) || !(radius >= 0f))
        {
            return;
        }
        var tree = BeginQuery();
        if (tree.root < 0)
        {
            return;
        }
        var triggers = HitsTriggers(q);
        var nodes = tree.nodes;
        var items = tree.items;
        var stack = tree.stack;
        var inv = ShapeMath.SafeInverse(d);
        stack[0] = tree.root;
        var sp = 1;
        while (sp > 0)
        {
            var id = stack[--sp];
            ref var n = ref nodes[id];
            if (!ShapeMath.RayNode(origin, inv, ref n, radius, maxDistance, out _))
            {
                continue;
            }
            if (n.left >= 0)
            {
                stack[sp++] = n.left;
                stack[sp++] = n.right;
                continue;
            }
            var c = items[id]!;
            if ((c.isTrigger && !triggers) || !c.HitsLayer(layerMask))
            {
                continue;
            }
            if (isSphere)
            {
                if (c.SphereCastWorld(origin, d, radius, out var t, out var nn, out var pp) && t <= maxDistance)
                {
                    hitScratch.Add(new RaycastHit { point = pp, normal = nn, distance = t, collider = c });
                }
            }
            else if (c.RaycastWorld(origin, d, out var t, out var nn) && t <= maxDistance)
            {
                hitScratch.Add(new RaycastHit { point = origin + d * t, normal = nn, distance = t, collider = c });
            }
        }
        // Insertion sort: hit lists are short and this allocates nothing.
        for (var i = 1; i < hitScratch.Count; i++)
        {
            var h = hitScratch[i];
            var j = i - 1;
            while (j >= 0 && hitScratch[j].distance > h.distance)
            {
                hitScratch[j + 1] = hitScratch[j];
                j--;
            }
            hitScratch[j + 1] = h;
        }
    }

    private static int CopyHits(RaycastHit[] results)
    {
        var n = Math.Min(results.Length, hitScratch.Count);
        for (var i = 0; i < n; i++)
        {
            results[i] = hitScratch[i];
        }
        hitScratch.Clear();
        return n;
    }

    // ---- Overlaps ----

    /// <summary>Every collider touching the sphere (order unspecified).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        colliderScratch.Clear();
        OverlapSphereCore(position, radius, layerMask, queryTriggerInteraction, null, colliderScratch, false);
        var result = colliderScratch.ToArray();
        colliderScratch.Clear();
        return result;
    }

    /// <summary>Fills results with colliders touching the sphere and returns how many (at most the buffer's length).</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        OverlapSphereCore(position, radius, layerMask, queryTriggerInteraction, results, null, false);

    /// <summary>True when any collider touches the sphere.</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        OverlapSphereCore(position, radius, layerMask, queryTriggerInteraction, null, null, true) > 0;

    private static int OverlapSphereCore(Vector3 p, float radius, int layerMask, QueryTriggerInteraction q, Collider[]? buffer, List<Collider>? list, bool firstOnly)
    {
        if (!(radius >= 0f))
        {
            return 0;
        }
        var tree = BeginQuery();
        if (tree.root < 0)
        {
            return 0;
        }
        var triggers = HitsTriggers(q);
        var nodes = tree.nodes;
        var items = tree.items;
        var stack = tree.stack;
        var r2 = radius * radius;
        var count = 0;
        stack[0] = tree.root;
        var sp = 1;
        while (sp > 0)
        {
            var id = stack[--sp];
            ref var n = ref nodes[id];
            if (ShapeMath.SqrDistancePointAabb(p, n.min, n.max) > r2)
            {
                continue;
            }
            if (n.left >= 0)
            {
                stack[sp++] = n.left;
                stack[sp++] = n.right;
                continue;
            }
            var c = items[id]!;
            if ((c.isTrigger && !triggers) || !c.OverlapSphereWorld(p, radius) || !c.HitsLayer(layerMask))
            {
                continue;
            }
            if (firstOnly)
            {
                return 1;
            }
            if (list is not null)
            {
                list.Add(c);
                count++;
            }
            else if (buffer is not null)
            {
                if (count >= buffer.Length)
                {
                    return count;
                }
                buffer[count++] = c;
            }
        }
        return count;
    }

    /// <summary>Candidates whose broadphase boxes touch a world box, for the engine's own passes.</summary>
    internal static void QueryAabb(Vector3 min, Vector3 max, List<Collider> results) => QueryAabb(PhysicsWorld.tree, min, max, results);

    internal static void QueryAabb(AabbTree tree, Vector3 min, Vector3 max, List<Collider> results)
    {
        results.Clear();
        if (tree.root < 0)
        {
            return;
        }
        tree.EnsureStack();
        var nodes = tree.nodes;
        var items = tree.items;
        var stack = tree.stack;
        stack[0] = tree.root;
        var sp = 1;
        while (sp > 0)
        {
            var id = stack[--sp];
            ref var n = ref nodes[id];
            if (n.min.x > max.x || n.max.x < min.x || n.min.y > max.y || n.max.y < min.y || n.min.z > max.z || n.max.z < min.z)
            {
                continue;
            }
            if (n.left >= 0)
            {
                stack[sp++] = n.left;
                stack[sp++] = n.right;
                continue;
            }
            results.Add(tree.items[id]!);
        }
    }

    /// <summary>Stops (or restarts) contacts between bodies on two layers; queries are unaffected.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => PhysicsSystem.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => PhysicsSystem.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Stops (or restarts) contacts between two colliders, e.g. the limbs of one ragdoll.</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true) => PhysicsSystem.IgnoreCollision(collider1, collider2, ignore);

    /// <summary>The point of the collider nearest to a point.</summary>
    public static Vector3 ClosestPoint(Vector3 point, Collider collider) => collider.ClosestPoint(point);

    /// <summary>The nearest point as if the collider's object stood at the given pose (its scale kept).</summary>
    public static Vector3 ClosestPoint(Vector3 point, Collider collider, Vector3 position, Quaternion rotation)
    {
        var t = collider.transform;
        var tp = t.position;
        var tq = t.rotation;
        var local = Quaternion.Inverse(rotation) * (point - position);
        var cp = collider.ClosestPoint(tp + tq * local);
        return position + rotation * (Quaternion.Inverse(tq) * (cp - tp));
    }
}
