/*
 * Decides whether two colliders touch by choosing a test for their pair of shapes, with shapes
 * that just meet counted as touching. A pair with a sphere goes to the other collider's own sphere
 * query; capsules and boxes are handled by the routines here. Those read the world-space fields as
 * they stand and refresh nothing, so both colliders must be up to date before the call.
 */
namespace IronRails.Engine;

/// <summary>Whether two collider shapes touch (for triggers).</summary>
internal static class ShapeOverlap
{
    public static bool Test(Collider a, Collider b)
    {
        if (a is SphereCollider sa)
        {
            return b.OverlapSphereWorld(sa.wCenter, sa.wRadius);
        }
        if (b is SphereCollider sb)
        {
            return a.OverlapSphereWorld(sb.wCenter, sb.wRadius);
        }
        if (a is CapsuleCollider ca)
        {
            // Spheres have returned by now, so anything that is not a capsule is cast to a box;
            // another collider type would throw here.
            return b is CapsuleCollider cb2 ? CapsuleCapsule(ca, cb2) : CapsuleBox(ca, (BoxCollider)b);
        }
        var ba = (BoxCollider)a;
        return b is CapsuleCollider cb ? CapsuleBox(cb, ba) : BoxBox(ba, (BoxCollider)b);
    }

    private static bool CapsuleCapsule(CapsuleCollider a, CapsuleCollider b)
    {
        ShapeMath.ClosestSegmentSegment(a.p0, a.p1, b.p0, b.p1, out var c1, out var c2);
        var r = a.wRadius + b.wRadius;
        return (c1 - c2).sqrMagnitude <= r * r;
    }

    private static bool CapsuleBox(CapsuleCollider c, BoxCollider box)
    {
        // Distance to a convex box is convex along the segment: a golden-section search finds its minimum.
        var a = box.ToLocal(c.p0);
        var b = box.ToLocal(c.p1);
        var r2 = c.wRadius * c.wRadius;
        float lo = 0f, hi = 1f;
        const float Phi = 0.618034f;
        var x1 = hi - Phi * (hi - lo);
        var x2 = lo + Phi * (hi - lo);
        var f1 = SqrDistance(a, b, x1, box.half);
        var f2 = SqrDistance(a, b, x2, box.half);
        // Each round keeps 0.618 of the interval, so 40 rounds narrow it to about 4e-9 of the
        // segment.
        for (var i = 0; i < 40; i++)
        {
            if (MathF.Min(f1, f2) <= r2)
            {
                return true;
            }
            if (f1 < f2)
            {
                // The minimum lies below x2, and the old x1 already sits where the new x2 belongs,
                // so one fresh sample is enough: at first hi becomes 0.618, x2 0.382 and x1 0.236.
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - Phi * (hi - lo);
                f1 = SqrDistance(a, b, x1, box.half);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + Phi * (hi - lo);
                f2 = SqrDistance(a, b, x2, box.half);
            }
        }
        // The samples stay strictly between 0 and 1, so the segment's ends are measured
        // separately.
        return MathF.Min(MathF.Min(f1, f2), MathF.Min(SqrDistance(a, b, 0f, box.half), SqrDistance(a, b, 1f, box.half))) <= r2;
    }

    /// <summary>
    /// Clamping to the half extents gives the nearest box point, and a point inside stays put,
    /// giving 0.
    /// </summary>
    private static float SqrDistance(Vector3 a, Vector3 b, float s, Vector3 e)
    {
        var p = a + (b - a) * s;
        return (p - ShapeMath.Clamp(p, e)).sqrMagnitude;
    }

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    private static bool BoxBox(BoxCollider a, BoxCollider b)
    {
        Span<Vector3> axesA = [a.ax, a.ay, a.az];
        Span<Vector3> axesB = [b.ax, b.ay, b.az];
        var t = b.wCenter - a.wCenter;
        for (var i = 0; i < 3; i++)
        {
            if (Separated(axesA[i], t, a, b))
            {
                return false;
            }
            if (Separated(axesB[i], t, a, b))
            {
                return false;
            }
        }
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var l = Vector3.Cross(axesA[i], axesB[j]);
                // Nearly parallel edges give a cross product too short to trust as a direction;
                // the face axes cover that case.
                if (l.sqrMagnitude > 1e-8f && Separated(l, t, a, b))
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>
    /// The axis need not be unit length, since both sides scale with it. Aligned boxes of half size
    /// 1 with centres 2 apart give 2 &gt; 2, so they touch.
    /// </summary>
    private static bool Separated(Vector3 l, Vector3 t, BoxCollider a, BoxCollider b)
    {
        var ra = a.half.x * MathF.Abs(Vector3.Dot(a.ax, l)) + a.half.y * MathF.Abs(Vector3.Dot(a.ay, l)) + a.half.z * MathF.Abs(Vector3.Dot(a.az, l));
        var rb = b.half.x * MathF.Abs(Vector3.Dot(b.ax, l)) + b.half.y * MathF.Abs(Vector3.Dot(b.ay, l)) + b.half.z * MathF.Abs(Vector3.Dot(b.az, l));
        return MathF.Abs(Vector3.Dot(t, l)) > ra + rb;
    }
}
