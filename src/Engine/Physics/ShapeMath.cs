using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace IronRails.Engine;

/// <summary>
/// Exact primitive tests shared by the queries, the contact generator and the trigger pass.
/// Ray tests assume a unit direction and report only entries at t >= 0 from an origin outside
/// the shape; callers decide what starting inside means.
/// </summary>
internal static class ShapeMath
{
    /// <summary>Entry of a ray into a sphere. Uses the perpendicular distance so tiny far spheres stay exact.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        var m = o - c;
        var b = Vector3.Dot(m, d);
        var q = m - d * b;
        var disc = r * r - Vector3.Dot(q, q);
        if (disc < 0f)
        {
            t = 0f;
            return false;
        }
        t = -b - MathF.Sqrt(disc);
        return t >= 0f;
    }

    /// <summary>Entry of a ray into a capsule (segment a-b, radius r), origin outside it.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t)
    {
        t = float.PositiveInfinity;
        var hit = false;
        var ba = b - a;
        var len2 = Vector3.Dot(ba, ba);
        if (len2 > 1e-12f)
        {
            var len = MathF.Sqrt(len2);
            var u = ba / len;
            var m = o - a;
            var dPerp = d - u * Vector3.Dot(d, u);
            var mPerp = m - u * Vector3.Dot(m, u);
            var aa = Vector3.Dot(dPerp, dPerp);
            if (aa > 1e-12f)
            {
                var tStar = -Vector3.Dot(mPerp, dPerp) / aa;
                var q = mPerp + dPerp * tStar;
                var disc = r * r - Vector3.Dot(q, q);
                if (disc >= 0f)
                {
                    var tc = tStar - MathF.Sqrt(disc / aa);
                    if (tc >= 0f)
                    {
                        var y = Vector3.Dot(m + d * tc, u);
                        if (y >= 0f && y <= len)
                        {
                            t = tc;
                            hit = true;
                        }
                    }
                }
            }
        }
        if (RaySphere(o, d, a, r, out var ts) && ts < t)
        {
            t = ts;
            hit = true;
        }
        if (RaySphere(o, d, b, r, out ts) && ts < t)
        {
            t = ts;
            hit = true;
        }
        return hit;
    }

    /// <summary>Slab test of a ray against a centred box of half extents e; reports the entry and its axis.</summary>
    public static bool RayBoxLocal(Vector3 o, Vector3 d, Vector3 e, out float tEnter, out int axis)
    {
        tEnter = float.NegativeInfinity;
        var tExit = float.PositiveInfinity;
        axis = -1;
        return Slab(o.x, d.x, e.x, 0, ref tEnter, ref tExit, ref axis) &&
               Slab(o.y, d.y, e.y, 1, ref tEnter, ref tExit, ref axis) &&
               Slab(o.z, d.z, e.z, 2, ref tEnter, ref tExit, ref axis) &&
               axis >= 0 && tEnter >= 0f;
    }

    private static bool Slab(float oi, float di, float ei, int i, ref float tEnter, ref float tExit, ref int axis)
    {
        if (MathF.Abs(di) < 1e-12f)
        {
            return oi >= -ei && oi <= ei;
        }
        var inv = 1f / di;
        var t1 = (-ei - oi) * inv;
        var t2 = (ei - oi) * inv;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }
        if (t1 > tEnter)
        {
            tEnter = t1;
            axis = i;
        }
        if (t2 < tExit)
        {
            tExit = t2;
        }
        return tEnter <= tExit;
    }

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len2 = Vector3.Dot(ab, ab);
        if (len2 < 1e-12f)
        {
            return a;
        }
        var s = Mathf.Clamp01(Vector3.Dot(p - a, ab) / len2);
        return a + ab * s;
    }

    /// <summary>Closest points between segments p1-q1 and p2-q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= 1e-12f)
        {
            s = 0f;
            t = Mathf.Clamp01(f / e);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Mathf.Clamp01(-c / a);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                s = denom > 1e-12f ? Mathf.Clamp01((b * f - c * e) / denom) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Mathf.Clamp01(-c / a);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Mathf.Clamp01((b - c) / a);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    public static Vector3 Clamp(Vector3 p, Vector3 e) =>
        new(Mathf.Clamp(p.x, -e.x, e.x), Mathf.Clamp(p.y, -e.y, e.y), Mathf.Clamp(p.z, -e.z, e.z));

    /// <summary>Slab test against a world AABB, clipped to [0, tMax]; inverse direction precomputed.</summary>
    public static bool RayAabb(Vector3 o, Vector3 inv, Vector3 min, Vector3 max, float tMax, out float tEnter)
    {
        // Plain comparisons: the inverse never holds NaN, and MathF.Min pays for NaN rules.
        var tx1 = (min.x - o.x) * inv.x;
        var tx2 = (max.x - o.x) * inv.x;
        var t0 = tx1 < tx2 ? tx1 : tx2;
        var t1 = tx1 < tx2 ? tx2 : tx1;
        var ty1 = (min.y - o.y) * inv.y;
        var ty2 = (max.y - o.y) * inv.y;
        var lo = ty1 < ty2 ? ty1 : ty2;
        var hi = ty1 < ty2 ? ty2 : ty1;
        t0 = lo > t0 ? lo : t0;
        t1 = hi < t1 ? hi : t1;
        var tz1 = (min.z - o.z) * inv.z;
        var tz2 = (max.z - o.z) * inv.z;
        lo = tz1 < tz2 ? tz1 : tz2;
        hi = tz1 < tz2 ? tz2 : tz1;
        t0 = lo > t0 ? lo : t0;
        t1 = hi < t1 ? hi : t1;
        tEnter = t0 > 0f ? t0 : 0f;
        return t1 >= tEnter && tEnter <= tMax;
    }

    /// <summary>The slab test read straight from a tree node, its box grown by pad on every side.</summary>
    public static bool RayNode(in Vector3 o, in Vector3 inv, ref AabbTree.Node n, float pad, float tMax, out float tEnter)
    {
        var tx1 = (n.min.x - pad - o.x) * inv.x;
        var tx2 = (n.max.x + pad - o.x) * inv.x;
        var t0 = tx1 < tx2 ? tx1 : tx2;
        var t1 = tx1 < tx2 ? tx2 : tx1;
        var ty1 = (n.min.y - pad - o.y) * inv.y;
        var ty2 = (n.max.y + pad - o.y) * inv.y;
        var lo = ty1 < ty2 ? ty1 : ty2;
        var hi = ty1 < ty2 ? ty2 : ty1;
        t0 = lo > t0 ? lo : t0;
        t1 = hi < t1 ? hi : t1;
        var tz1 = (n.min.z - pad - o.z) * inv.z;
        var tz2 = (n.max.z + pad - o.z) * inv.z;
        lo = tz1 < tz2 ? tz1 : tz2;
        hi = tz1 < tz2 ? tz2 : tz1;
        t0 = lo > t0 ? lo : t0;
        t1 = hi < t1 ? hi : t1;
        tEnter = t0 > 0f ? t0 : 0f;
        return t1 >= tEnter && tEnter <= tMax;
    }

    /// <summary>Whether <see cref="RayNodeWide"/> can run: it needs the x86 packed min and max.</summary>
    public static bool isWide => Sse.IsSupported;

    /// <summary>
    /// <see cref="RayNode"/> on all three axes at once: origin, inverse and pad packed as
    /// (x, y, z, -) by the caller once per cast. The packed min and max pick exactly as the
    /// plain comparisons do, so both forms agree to the bit.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool RayNodeWide(Vector128<float> o, Vector128<float> inv, Vector128<float> pad, ref AabbTree.Node n, float tMax, out float tEnter)
    {
        // The box's min and max as they lie in the node: (min.x, min.y, min.z, max.x) and (max.x, max.y, max.z, left).
        var mn = Vector128.LoadUnsafe(ref n.min.x);
        var mx = Vector128.LoadUnsafe(ref n.max.x);
        var a = Sse.Multiply(Sse.Subtract(Sse.Subtract(mn, pad), o), inv);
        var b = Sse.Multiply(Sse.Subtract(Sse.Add(mx, pad), o), inv);
        var lo = Sse.Min(a, b);
        var hi = Sse.Max(b, a);
        var t0 = Sse.Max(Sse.Shuffle(lo, lo, 0x55), lo);
        t0 = Sse.Max(Sse.Shuffle(lo, lo, 0xAA), t0);
        var t1 = Sse.Min(Sse.Shuffle(hi, hi, 0x55), hi);
        t1 = Sse.Min(Sse.Shuffle(hi, hi, 0xAA), t1);
        tEnter = Sse.MaxScalar(t0, Vector128<float>.Zero).ToScalar();
        return (t1.ToScalar() >= tEnter) & (tEnter <= tMax);
    }

    /// <summary>1/d per component with zeros nudged so slab tests never see NaN.</summary>
    public static Vector3 SafeInverse(Vector3 d) => new(SafeInv(d.x), SafeInv(d.y), SafeInv(d.z));

    private static float SafeInv(float v) => 1f / (MathF.Abs(v) < 1e-20f ? (v < 0f ? -1e-20f : 1e-20f) : v);

    public static float SqrDistancePointAabb(Vector3 p, Vector3 min, Vector3 max)
    {
        var dx = MathF.Max(MathF.Max(min.x - p.x, 0f), p.x - max.x);
        var dy = MathF.Max(MathF.Max(min.y - p.y, 0f), p.y - max.y);
        var dz = MathF.Max(MathF.Max(min.z - p.z, 0f), p.z - max.z);
        return dx * dx + dy * dy + dz * dz;
    }
}
