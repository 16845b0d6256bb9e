/*
 * Builds random colliders and answers ray, sweep and overlap queries by trying each collider in a
 * list. The searches share one eligibility filter and use no spatial structure, so their results
 * can be compared with those of faster queries. The ray and sweep searches keep the nearest hit
 * and break ties by the lower id, which makes their answer independent of list order.
 */
namespace IronRails.Engine.Tests;

/// <summary>Random scenes of mixed colliders and the brute-force answers to check queries against.</summary>
internal static class PhysicsScene
{
    /// <summary>
    /// The scene follows from the generator's state, so the order of the draws matters: adding or
    /// moving one changes each collider made after it.
    /// </summary>
    public static Collider AddRandomCollider(SeededRandom rng, float spread, Transform? parent = null)
    {
        var go = new GameObject("c");
        go.layer = rng.Range(0, 4);
        // Height varies by only a fifth of the spread, which packs the colliders into a flat
        // layer: a spread of 20 gives heights within 4 of zero.
        go.transform.position = new Vector3(rng.Range(-spread, spread), rng.Range(-spread * 0.2f, spread * 0.2f), rng.Range(-spread, spread));
        go.transform.rotation = rng.rotation;
        // The three scales are drawn separately, so spheres and capsules also get uneven scaling.
        go.transform.localScale = new Vector3(rng.Range(0.3f, 2.5f), rng.Range(0.3f, 2.5f), rng.Range(0.3f, 2.5f));
        if (parent is not null)
        {
            go.transform.SetParent(parent, true);
        }
        Collider c;
        switch (rng.Range(0, 3))
        {
            case 0:
                var box = go.AddComponent<BoxCollider>();
                box.size = new Vector3(rng.Range(0.2f, 2f), rng.Range(0.2f, 2f), rng.Range(0.2f, 2f));
                // The shape's centre is moved off the object's origin, so a query that used the
                // transform's position instead would give different answers.
                box.center = rng.insideUnitSphere * 0.3f;
                c = box;
                break;
            case 1:
                var sphere = go.AddComponent<SphereCollider>();
                sphere.radius = rng.Range(0.1f, 1f);
                sphere.center = rng.insideUnitSphere * 0.3f;
                c = sphere;
                break;
            default:
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.radius = rng.Range(0.1f, 0.6f);
                // The height can come out below twice the radius, for example 0.2 with a radius of
                // 0.6, which leaves no straight part between the caps.
                capsule.height = rng.Range(0.2f, 3f);
                capsule.direction = rng.Range(0, 3);
                capsule.center = rng.insideUnitSphere * 0.3f;
                c = capsule;
                break;
        }
        c.isTrigger = rng.Range(0, 10) == 0;
        return c;
    }

    /// <summary>
    /// The layer number picks one bit of the mask: layer 3 needs the bit of value 8.
    /// </summary>
    public static bool Eligible(Collider c, int mask, bool triggers) =>
        c.isActiveAndEnabled && (mask & (1 << c.gameObject.layer)) != 0 && (triggers || !c.isTrigger);

    /// <summary>
    /// Returns the nearest hit, or null together with max when nothing is hit.
    /// </summary>
    public static (Collider? c, float t) BruteRay(List<Collider> all, Vector3 o, Vector3 d, float max, int mask, bool triggers)
    {
        Collider? best = null;
        var bestT = max;
        foreach (var c in all)
        {
            if (!Eligible(c, mask, triggers))
            {
                continue;
            }
            // The best distance starts at max, so a hit at exactly max gets in through the null
            // check. At equal distances the lower id wins, whichever came first in the list.
            if (c.Raycast(new Ray(o, d), out var hit, max) && (hit.distance < bestT || (hit.distance == bestT && (best is null || c.id < best.id))))
            {
                best = c;
                bestT = hit.distance;
            }
        }
        return (best, bestT);
    }

    public static (Collider? c, float t) BruteSweep(List<Collider> all, Vector3 o, float r, Vector3 d, float max, int mask, bool triggers)
    {
        Collider? best = null;
        var bestT = max;
        foreach (var c in all)
        {
            if (!Eligible(c, mask, triggers))
            {
                continue;
            }
            c.Refresh();
            // The cast is given no range, so the limit comes from the best distance starting at
            // max. The direction is normalised to make t a distance in world units.
            if (c.SphereCastWorld(o, d.normalized, r, out var t, out _, out _) && (t < bestT || (t == bestT && (best is null || c.id < best.id))))
            {
                best = c;
                bestT = t;
            }
        }
        return (best, bestT);
    }

    public static HashSet<Collider> BruteOverlap(List<Collider> all, Vector3 p, float r, int mask, bool triggers)
    {
        var set = new HashSet<Collider>();
        foreach (var c in all)
        {
            if (!Eligible(c, mask, triggers))
            {
                continue;
            }
            var cp = c.ClosestPoint(p);
            // Squared lengths are compared, and a collider exactly r away counts as overlapping.
            if ((cp - p).sqrMagnitude <= r * r)
            {
                set.Add(c);
            }
        }
        return set;
    }
}
