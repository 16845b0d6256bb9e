/*
 * Three queries share one scheme: walk PhysicsWorld.all, skip triggers unless asked for and layers
 * outside the mask, keep the nearest hit in locals, and build the RaycastHit once at the end.
 * Equal distances go to the lower collider id, so the winner of a tie does not hang on the order
 * of the list. SphereCastBoxFirst adds SlabHit as a cheap test before the exact one. Nothing here
 * writes shared state.
 */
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
        // A unit direction makes t, best and maxDistance lengths in world units that compare
        // directly.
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
            // While bestC is null a hit exactly at maxDistance still counts: with a limit of 10, a
            // hit at 10 is taken, and a later one at 10 replaces it only if its id is lower.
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
            // The point comes from the shape test, because o + d * t is where the sphere's centre
            // stops, not where its surface touches.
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
    /// <summary>
    /// The loop anyone would write: each collider's cached world box first (grown by the radius),
    /// the exact shape test only where the box is reached before the best hit so far.
    /// </summary>
    public static bool SphereCastBoxFirst(Vector3 o, float r, Vector3 dir, float maxDistance, int mask, bool triggers, out RaycastHit hit)
    {
        hit = default;
        var d = dir.normalized;
        var best = maxDistance;
        Collider? bestC = null;
        var bestN = default(Vector3);
        var bestP = default(Vector3);
        var pad = new Vector3(r, r, r);
        var all = PhysicsWorld.all;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            // Growing the box by r lets a ray from the centre stand in for the sphere. The grown
            // corners are square, so a near miss can pass here and is left to the exact test.
            // Since best shrinks with each nearer hit, farther boxes drop out sooner.
            if ((c.isTrigger && !triggers) || !c.HitsLayer(mask) || !SlabHit(o, d, c.aabbMin - pad, c.aabbMax + pad, best))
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

    /// <summary>Whether the ray meets the box within <paramref name="maxDistance"/> (inclusive, so ties still reach the exact test).</summary>
    internal static bool SlabHit(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float maxDistance)
    {
        // [near, far] is the stretch of the ray inside the slabs so far. Starting near at 0
        // rejects boxes behind the origin and accepts an origin inside.
        var near = 0f;
        var far = maxDistance;
        for (var axis = 0; axis < 3; axis++)
        {
            var origin = axis == 0 ? o.x : axis == 1 ? o.y : o.z;
            var step = axis == 0 ? d.x : axis == 1 ? d.y : d.z;
            var lo = axis == 0 ? min.x : axis == 1 ? min.y : min.z;
            var hi = axis == 0 ? max.x : axis == 1 ? max.y : max.z;
            // Along an axis the ray barely moves on, dividing could give infinity or NaN, so only
            // the origin's place between the two faces decides.
            if (MathF.Abs(step) < 1e-12f)
            {
                if (origin < lo || origin > hi)
                {
                    return false;
                }
                continue;
            }
            var inv = 1f / step;
            var t0 = (lo - origin) * inv;
            var t1 = (hi - origin) * inv;
            // A negative step meets the high face first, so the two are swapped to keep t0 as the
            // entry.
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }
            near = MathF.Max(near, t0);
            far = MathF.Min(far, t1);
            // A box at 2 to 4 along x with maxDistance 1 gives near 2 and far 1, a miss; near
            // equal to far still passes.
            if (near > far)
            {
                return false;
            }
        }
        return true;
    }
}
