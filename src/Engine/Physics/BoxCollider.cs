/*
 * Answers ray, sphere, distance and contact queries for an oriented box. UpdateWorldShape derives
 * the world centre, unit axes, half extents and enclosing axis-aligned box from the local settings
 * and the transform, and must have run before the queries, which read only those results. Most
 * queries turn their input into the box's frame with ToLocal, where the box is axis-aligned and
 * clamping to the half extents gives the closest point, then turn the answer back with ToWorld or
 * ToWorldDir.
 */
namespace IronRails.Engine;

/// <summary>An oriented box: centre and size in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 localCenter = Vector3.zero;
    private Vector3 localSize = Vector3.one;

    internal Vector3 wCenter;
    /// <summary>
    /// Unit world directions of the box's local axes; the scale is carried by half alone.
    /// </summary>
    internal Vector3 ax = Vector3.right;
    internal Vector3 ay = Vector3.up;
    internal Vector3 az = Vector3.forward;
    internal Vector3 half = new(0.5f, 0.5f, 0.5f);
    internal Quaternion wRot = Quaternion.identity;

    public Vector3 center
    {
        get => localCenter;
        set
        {
            localCenter = value;
            MarkShapeDirty();
        }
    }

    public Vector3 size
    {
        get => localSize;
        set
        {
            localSize = value;
            MarkShapeDirty();
        }
    }

    internal override void UpdateWorldShape(Transform t)
    {
        // A zero centre lands on the object's position, so the full point transform can be
        // skipped.
        wCenter = localCenter.Equals(Vector3.zero) ? t.position : t.TransformPoint(localCenter);
        wRot = t.rotation;
        var s = t.lossyScale;
        // Absolute values keep the half extents non-negative under mirrored scale: size 2 with
        // scale -3 gives 3.
        half = new Vector3(MathF.Abs(localSize.x * s.x), MathF.Abs(localSize.y * s.y), MathF.Abs(localSize.z * s.z)) * 0.5f;
        // One rotation matrix gives all three axes (its columns), cheaper than turning each.
        var r = Mat3.FromRotation(wRot);
        ax = new Vector3(r.m00, r.m10, r.m20);
        ay = new Vector3(r.m01, r.m11, r.m21);
        az = new Vector3(r.m02, r.m12, r.m22);
        // Each world extent sums what the three scaled axes reach along that direction. A box with
        // half extents of 1 turned 45 degrees about y reaches about 1.414 on x and z and 1 on y.
        var ext = new Vector3(
            MathF.Abs(ax.x) * half.x + MathF.Abs(ay.x) * half.y + MathF.Abs(az.x) * half.z,
            MathF.Abs(ax.y) * half.x + MathF.Abs(ay.y) * half.y + MathF.Abs(az.y) * half.z,
            MathF.Abs(ax.z) * half.x + MathF.Abs(ay.z) * half.y + MathF.Abs(az.z) * half.z);
        aabbMin = wCenter - ext;
        aabbMax = wCenter + ext;
    }

    /// <summary>
    /// Dot products with the perpendicular unit axes undo the rotation. Scale is not undone, so the
    /// result is in world units and compares directly with half.
    /// </summary>
    internal Vector3 ToLocal(Vector3 p)
    {
        var v = p - wCenter;
        return new Vector3(Vector3.Dot(v, ax), Vector3.Dot(v, ay), Vector3.Dot(v, az));
    }

    /// <summary>
    /// Has no centre offset and keeps length, so a ray distance found in the box's frame is also
    /// valid in world space.
    /// </summary>
    internal Vector3 ToLocalDir(Vector3 v) => new(Vector3.Dot(v, ax), Vector3.Dot(v, ay), Vector3.Dot(v, az));

    internal Vector3 ToWorld(Vector3 l) => wCenter + ax * l.x + ay * l.y + az * l.z;

    internal Vector3 ToWorldDir(Vector3 l) => ax * l.x + ay * l.y + az * l.z;

    internal override Vector3 WorldCenter => wCenter;

    internal override float Volume => 8f * half.x * half.y * half.z;

    internal override bool RaycastWorld(Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        var lo = ToLocal(o);
        normal = default;
        t = 0f;
        // A ray that starts inside or on the surface reports no hit.
        if (MathF.Abs(lo.x) <= half.x && MathF.Abs(lo.y) <= half.y && MathF.Abs(lo.z) <= half.z)
        {
            return false;
        }
        var ld = ToLocalDir(d);
        if (!ShapeMath.RayBoxLocal(lo, ld, half, out t, out var axis))
        {
            return false;
        }
        var along = axis == 0 ? ax : axis == 1 ? ay : az;
        var dAxis = axis == 0 ? ld.x : axis == 1 ? ld.y : ld.z;
        // The ray enters through the face that looks against it, so the normal takes the sign
        // opposite to the ray's movement on that axis.
        normal = dAxis > 0f ? -along : along;
        return true;
    }

    internal override bool SphereCastWorld(Vector3 o, Vector3 d, float r, out float t, out Vector3 normal, out Vector3 point)
    {
        var lo = ToLocal(o);
        var cp = ShapeMath.Clamp(lo, half);
        // Already touching at the start: distance 0, with the reversed cast direction as the
        // normal.
        if ((lo - cp).sqrMagnitude <= r * r)
        {
            t = 0f;
            normal = -d;
            point = ToWorld(cp);
            return true;
        }
        var ld = ToLocalDir(d);
        normal = default;
        point = default;
        // The sphere's centre is cast as a ray against the box grown by r. That box encloses the
        // true rounded shape, so missing it means missing the shape.
        var fat = half + new Vector3(r, r, r);
        var inFace = false;
        if (MathF.Abs(lo.x) <= fat.x && MathF.Abs(lo.y) <= fat.y && MathF.Abs(lo.z) <= fat.z)
        {
            // Near an edge or corner, outside the rounded shape but inside its box.
            t = 0f;
        }
        else
        {
            if (!ShapeMath.RayBoxLocal(lo, ld, fat, out t, out var axis))
            {
                return false;
            }
            var p = lo + ld * t;
            inFace = true;
            // Flat faces of the grown box match the rounded shape; only its rims differ. With half
            // extents 1 and r = 0.5, entry at (1.5, 0.3, 0.2) is exact, while (1.5, 1.2, 0) lies
            // past the face and needs RoundedEntry.
            for (var i = 0; i < 3; i++)
            {
                if (i != axis && MathF.Abs(p[i]) > half[i])
                {
                    inFace = false;
                }
            }
        }
        if (!inFace && !RoundedEntry(lo, ld, r, out t))
        {
            return false;
        }
        var h = lo + ld * t;
        var q = ShapeMath.Clamp(h, half);
        var n = h - q;
        var len = n.magnitude;
        // With r = 0 the centre ends on the box itself and there is no offset to normalise, so the
        // reversed ray direction is used.
        n = len > 1e-9f ? n / len : -ld;
        normal = ToWorldDir(n);
        point = ToWorld(q);
        return true;
    }

    /// <summary>First entry into the box swept by a sphere: three face slabs and twelve edge capsules.</summary>
    private bool RoundedEntry(Vector3 lo, Vector3 ld, float r, out float best)
    {
        best = float.PositiveInfinity;
        for (var i = 0; i < 3; i++)
        {
            // Growing one axis at a time covers the flat faces without filling in the square
            // corners.
            var e = half;
            e[i] += r;
            if (ShapeMath.RayBoxLocal(lo, ld, e, out var ti, out _) && ti < best)
            {
                best = ti;
            }
        }
        for (var i = 0; i < 3; i++)
        {
            // The two other axes: i = 1 gives j = 2 and k = 0. Their four sign pairs give the four
            // edges parallel to i, and the capsules' round ends cover the box corners.
            var j = (i + 1) % 3;
            var k = (i + 2) % 3;
            for (var sj = -1; sj <= 1; sj += 2)
            {
                for (var sk = -1; sk <= 1; sk += 2)
                {
                    var a = Vector3.zero;
                    a[i] = -half[i];
                    a[j] = sj * half[j];
                    a[k] = sk * half[k];
                    var b = a;
                    b[i] = half[i];
                    if (ShapeMath.RayCapsule(lo, ld, a, b, r, out var tc) && tc < best)
                    {
                        best = tc;
                    }
                }
            }
        }
        return best < float.PositiveInfinity;
    }

    internal override Vector3 ClosestPointWorld(Vector3 p) => ToWorld(ShapeMath.Clamp(ToLocal(p), half));

    /// <summary>
    /// Touching counts as overlap.
    /// </summary>
    internal override bool OverlapSphereWorld(Vector3 c, float r)
    {
        var l = ToLocal(c);
        return (l - ShapeMath.Clamp(l, half)).sqrMagnitude <= r * r;
    }

    internal override float SignedDistance(Vector3 p, out Vector3 normal)
    {
        var l = ToLocal(p);
        var q = ShapeMath.Clamp(l, half);
        var diff = l - q;
        var d2 = diff.sqrMagnitude;
        // Beyond about 1e-6 the point counts as outside; nearer than that, dividing by the
        // distance would give an unreliable normal.
        if (d2 > 1e-12f)
        {
            var d = MathF.Sqrt(d2);
            normal = ToWorldDir(diff / d);
            return d;
        }
        // Inside: the nearest face decides.
        var best = float.PositiveInfinity;
        var axis = 0;
        for (var i = 0; i < 3; i++)
        {
            // With half extents 1 and a point at (0.9, 0.2, 0), the gaps are 0.1, 0.8 and 1, so
            // the result is -0.1 with the normal along +x.
            var gap = half[i] - MathF.Abs(l[i]);
            if (gap < best)
            {
                best = gap;
                axis = i;
            }
        }
        var n = Vector3.zero;
        n[axis] = l[axis] >= 0f ? 1f : -1f;
        normal = ToWorldDir(n);
        return -best;
    }

    /// <summary>
    /// Writes eight points, so the span must have room for eight. Half extents of 0.5 give a radius
    /// of 0.01; a thinnest half extent of 0.05 gives 0.005.
    /// </summary>
    internal override int ContactProbes(Span<Vector3> points, out float radius)
    {
        // Corners rounded a little: a sharp corner lying exactly on the other box's side (two
        // equal crates stacked square) got a sideways normal, and the upper fell through.
        radius = MathF.Min(0.01f, 0.1f * MathF.Min(half.x, MathF.Min(half.y, half.z)));
        // Pulled in by the radius, so the probe spheres touch the faces without sticking out.
        var inner = half - new Vector3(radius, radius, radius);
        var i = 0;
        for (var sx = -1; sx <= 1; sx += 2)
        {
            for (var sy = -1; sy <= 1; sy += 2)
            {
                for (var sz = -1; sz <= 1; sz += 2)
                {
                    points[i++] = ToWorld(new Vector3(sx * inner.x, sy * inner.y, sz * inner.z));
                }
            }
        }
        return i;
    }

    internal override Vector3 UnitInertiaLocal(out Quaternion axes)
    {
        axes = wRot;
        float x2 = half.x * half.x, y2 = half.y * half.y, z2 = half.z * half.z;
        // Inertia of a solid box for a mass of 1, written with half extents. A unit cube gives
        // (0.25 + 0.25) / 3, or 1/6, about each axis.
        return new Vector3(y2 + z2, x2 + z2, x2 + y2) / 3f;
    }
}
