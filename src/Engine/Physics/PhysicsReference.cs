namespace IronRails.Engine;

/// <summary>
/// The plain answer to each query: a loop over every registered collider, no broadphase.
/// Kept beside the real queries so the benchmark can show the gain; call
/// <see cref="Physics.SyncTransforms"/> first, these read the cached shapes as they are.
/// </summary>
internal static class PhysicsReference
{
    public static bool Raycast(Vector3 o, Vector3 dir, float maxDistance, int mask, bool triggers, out RaycastHit hit)
    {
        hit = default;
        var d = dir.normalized;
        var best = maxDistance;
        Collider? bestC = null;
        var bestN = default(Vector3);
        var all = PhysicsWorld.all;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if ((c.isTrigger && !triggers) || !c.HitsLayer(mask))
            {
                continue;
            }
            if (c.RaycastWorld(o, d, out var t, out var n) && (t < best || (t == best && (bestC is null || c.id < bestC.id))))
            {
                best = t;
                bestC = c;
                bestN = n;
            }
        }
        if (bestC is null)
        {
            return false;
        }
        hit = new RaycastHit { point = o + d * best, normal = bestN, distance = best, collider = bestC };
        return true;
    }

    public static bool SphereCast(Vector3 o, float r, Vector3 dir, float maxDistance, int mask, bool triggers, out RaycastHit hit)
    {
        hit = default;
        var d = dir.normalized;
        var best = maxDistance;
        Collider? bestC = null;
        var bestN = default(Vector3);
        var bestP = default(Vector3);
        var all = PhysicsWorld.all;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if ((c.isTrigger && !triggers) || !c.HitsLayer(mask))
            {
                continue;
            }
            if (c.SphereCastWorld(o, d, r, out var t, out var n, out var p) && (t < best || (t == best && (bestC is null || c.id < bestC.id))))
            {
                best = t;
                bestC = c;
                bestN = n;
                bestP = p;
            }
        }
        if (bestC is null)
        {
            return false;
        }
        hit = new RaycastHit { point = bestP, normal = bestN, distance = best, collider = bestC };
        return true;
    }
}
