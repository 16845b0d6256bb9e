/*
 * Answers the same kinds of query for a capsule, treated as the points within wRadius of the
 * segment p0 to p1. UpdateWorldShape derives segment, radius and bounds from the local settings
 * and the transform, and must have run before the queries. These reduce to the closest point on
 * the segment or to a ray against a capsule; a sphere's radius is simply added to the capsule's
 * own.
 */
namespace IronRails.Engine;

/// <summary>A capsule along a local axis (0 = x, 1 = y, 2 = z); height includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 localCenter = Vector3.zero;
    private float localRadius = 0.5f;
    private float localHeight = 2f;
    private int axis = 1;

    internal Vector3 wCenter;
    internal Vector3 p0;
    internal Vector3 p1;
    internal float wRadius = 0.5f;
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

    public float radius
    {
        get => localRadius;
        set
        {
            localRadius = value;
            MarkShapeDirty();
        }
    }

    public float height
    {
        get => localHeight;
        set
        {
            localHeight = value;
            MarkShapeDirty();
        }
    }

    /// <summary>The local axis the capsule runs along: 0 = x, 1 = y, 2 = z.</summary>
    public int direction
    {
        get => axis;
        set
        {
            // Out-of-range values are pulled to the nearest axis, 5 to 2 and -1 to 0, so the value
            // can index a vector in UnitInertiaLocal.
            axis = Math.Clamp(value, 0, 2);
            MarkShapeDirty();
        }
    }

    internal override void UpdateWorldShape(Transform t)
    {
        wCenter = localCenter.Equals(Vector3.zero) ? t.position : t.TransformPoint(localCenter);
        wRot = t.rotation;
        var s = t.lossyScale;
        float along, across;
        Vector3 unit;
        // Length follows the scale of the chosen axis. The cross-section must stay round, so the
        // larger of the other two scales sets the radius.
        switch (axis)
        {
            case 0:
                along = MathF.Abs(s.x);
                across = MathF.Max(MathF.Abs(s.y), MathF.Abs(s.z));
                unit = Vector3.right;
                break;
            case 2:
                along = MathF.Abs(s.z);
                across = MathF.Max(MathF.Abs(s.x), MathF.Abs(s.y));
                unit = Vector3.forward;
                break;
            default:
                along = MathF.Abs(s.y);
                across = MathF.Max(MathF.Abs(s.x), MathF.Abs(s.z));
                unit = Vector3.up;
                break;
        }
        wRadius = MathF.Abs(localRadius) * across;
        // The height includes the caps, so the radius comes off each half. Height 2 and radius 0.5
        // leave 0.5; height 0.5 would leave -0.25, which is clamped to 0 and makes the capsule a
        // sphere.
        var halfSegment = MathF.Max(0f, MathF.Abs(localHeight) * along * 0.5f - wRadius);
        var dir = wRot * unit * halfSegment;
        p0 = wCenter - dir;
        p1 = wCenter + dir;
        // The bounds of a sphere at each end of the segment, which also hold everything between
        // them.
        var e = new Vector3(
            MathF.Abs(dir.x) + wRadius,
            MathF.Abs(dir.y) + wRadius,
            MathF.Abs(dir.z) + wRadius);
        aabbMin = wCenter - e;
        aabbMax = wCenter + e;
    }

    internal override Vector3 WorldCenter => wCenter;

    internal override float Volume
    {
        get
        {
            var len = Vector3.Distance(p0, p1);
            // A cylinder plus the two caps as one sphere, with the common factor taken out. Radius
            // 0.5 and segment length 1 give about 1.309.
            return MathF.PI * wRadius * wRadius * (len + 4f / 3f * wRadius);
        }
    }

    internal override bool RaycastWorld(Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        normal = default;
        t = 0f;
        // A start inside or on the surface is no hit; the ray test is then skipped and t stays 0.
        if ((o - ShapeMath.ClosestOnSegment(o, p0, p1)).sqrMagnitude <= wRadius * wRadius ||
            !ShapeMath.RayCapsule(o, d, p0, p1, wRadius, out t))
        {
            return false;
        }
        var h = o + d * t;
        // The surface normal points from the nearest axis point to the hit, which serves the side
        // and the round ends alike.
        normal = (h - ShapeMath.ClosestOnSegment(h, p0, p1)).normalized;
        return true;
    }

    internal override bool SphereCastWorld(Vector3 o, Vector3 d, float r, out float t, out Vector3 normal, out Vector3 point)
    {
        // Casting a sphere equals casting its centre as a ray against a capsule fattened by r.
        var sum = wRadius + r;
        if ((o - ShapeMath.ClosestOnSegment(o, p0, p1)).sqrMagnitude <= sum * sum)
        {
            t = 0f;
            normal = -d;
            point = ClosestPointWorld(o);
            return true;
        }
        if (!ShapeMath.RayCapsule(o, d, p0, p1, sum, out t))
        {
            normal = default;
            point = default;
            return false;
        }
        var h = o + d * t;
        var q = ShapeMath.ClosestOnSegment(h, p0, p1);
        normal = (h - q).normalized;
        // h is the sphere's centre at contact, so the contact point is measured from the segment
        // by the capsule's own radius.
        point = q + normal * wRadius;
        return true;
    }

    internal override Vector3 ClosestPointWorld(Vector3 p)
    {
        var q = ShapeMath.ClosestOnSegment(p, p0, p1);
        var v = p - q;
        var d2 = v.sqrMagnitude;
        // A point inside is its own closest point. The division is reached only when d2 exceeds
        // the squared radius, so it cannot be by zero.
        return d2 <= wRadius * wRadius ? p : q + v * (wRadius / MathF.Sqrt(d2));
    }

    internal override bool OverlapSphereWorld(Vector3 c, float r)
    {
        var sum = wRadius + r;
        return (c - ShapeMath.ClosestOnSegment(c, p0, p1)).sqrMagnitude <= sum * sum;
    }

    internal override float SignedDistance(Vector3 p, out Vector3 normal)
    {
        var v = p - ShapeMath.ClosestOnSegment(p, p0, p1);
        var d = v.magnitude;
        // On the segment itself there is no outward direction, so the rotated up axis stands in
        // and a division by zero is avoided.
        normal = d > 1e-9f ? v / d : wRot * Vector3.up;
        return d - wRadius;
    }

    /// <summary>
    /// Returns how many points are valid. The span needs room for three, and two are written even
    /// when the count is 1.
    /// </summary>
    internal override int ContactProbes(Span<Vector3> points, out float radius)
    {
        radius = wRadius;
        points[0] = p0;
        points[1] = p1;
        // Segments shorter than 1e-5 count as a sphere, where a single probe covers the shape.
        if ((p1 - p0).sqrMagnitude < 1e-10f)
        {
            return 1;
        }
        points[2] = (p0 + p1) * 0.5f;
        return 3;
    }

    internal override Vector3 UnitInertiaLocal(out Quaternion axes)
    {
        // A solid cylinder of the full length is close enough for tumbling limbs.
        axes = wRot;
        var len = Vector3.Distance(p0, p1) + 2f * wRadius;
        var r2 = wRadius * wRadius;
        var across = (3f * r2 + len * len) / 12f;
        var i = new Vector3(across, across, across);
        // The value around the capsule's own axis replaces one of the three equal ones. Radius 0.5
        // and full length 2 give 0.125 along the axis and about 0.396 across it.
        i[axis] = 0.5f * r2;
        return i;
    }
}
