/*
 * Keeps a sphere's local centre and radius and answers physics queries from the world-space copy
 * that UpdateWorldShape derives from them. The setters change only the local values and mark the
 * shape dirty, so queries see the old sphere until that update runs. It also sets the world
 * bounds, which must stay in step with the centre and radius.
 */
namespace IronRails.Engine;

/// <summary>A sphere; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 localCenter = Vector3.zero;
    private float localRadius = 0.5f;

    internal Vector3 wCenter;
    internal float wRadius = 0.5f;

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

    internal override void UpdateWorldShape(Transform t)
    {
        wCenter = localCenter.Equals(Vector3.zero) ? t.position : t.TransformPoint(localCenter);
        // Abs keeps the radius from going negative: -0.5 under scale (1, 3, 2) gives 1.5.
        wRadius = MathF.Abs(localRadius) * MaxAbs(t.lossyScale);
        var e = new Vector3(wRadius, wRadius, wRadius);
        aabbMin = wCenter - e;
        aabbMax = wCenter + e;
    }

    internal override Vector3 WorldCenter => wCenter;

    internal override float Volume => 4f / 3f * MathF.PI * wRadius * wRadius * wRadius;

    internal override bool RaycastWorld(Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        normal = default;
        t = 0f;
        // A ray starting inside or on the surface reports no hit, unlike the sphere cast below.
        if ((o - wCenter).sqrMagnitude <= wRadius * wRadius || !ShapeMath.RaySphere(o, d, wCenter, wRadius, out t))
        {
            return false;
        }
        normal = (o + d * t - wCenter).normalized;
        return true;
    }

    internal override bool SphereCastWorld(Vector3 o, Vector3 d, float r, out float t, out Vector3 normal, out Vector3 point)
    {
        // Sweeping a sphere equals casting a ray at one grown by r: radii 1 and 0.5 with the
        // centre 5 ahead hit at t = 3.5.
        var sum = wRadius + r;
        if ((o - wCenter).sqrMagnitude <= sum * sum)
        {
            t = 0f;
            // Already overlapping counts as a hit at distance 0, with the normal facing back along
            // the sweep.
            normal = -d;
            point = ClosestPointWorld(o);
            return true;
        }
        if (!ShapeMath.RaySphere(o, d, wCenter, sum, out t))
        {
            normal = default;
            point = default;
            return false;
        }
        normal = (o + d * t - wCenter).normalized;
        point = wCenter + normal * wRadius;
        return true;
    }

    internal override Vector3 ClosestPointWorld(Vector3 p)
    {
        var v = p - wCenter;
        var d2 = v.sqrMagnitude;
        // A point inside is its own closest point, which also avoids dividing by zero at the
        // centre.
        return d2 <= wRadius * wRadius ? p : wCenter + v * (wRadius / MathF.Sqrt(d2));
    }

    internal override bool OverlapSphereWorld(Vector3 c, float r)
    {
        var sum = wRadius + r;
        return (c - wCenter).sqrMagnitude <= sum * sum;
    }

    internal override float SignedDistance(Vector3 p, out Vector3 normal)
    {
        var v = p - wCenter;
        var d = v.magnitude;
        // At the centre no direction stands out, so up is used; the distance is then -wRadius.
        normal = d > 1e-9f ? v / d : Vector3.up;
        return d - wRadius;
    }

    /// <summary>
    /// The centre alone, inflated by the radius, describes the whole sphere; points needs room for
    /// one entry.
    /// </summary>
    internal override int ContactProbes(Span<Vector3> points, out float radius)
    {
        radius = wRadius;
        points[0] = wCenter;
        return 1;
    }

    internal override Vector3 UnitInertiaLocal(out Quaternion axes)
    {
        axes = Quaternion.identity;
        // A solid sphere's inertia per unit mass is 2/5 of the radius squared about any axis
        // through its centre, so identity axes will do.
        var i = 0.4f * wRadius * wRadius;
        return new Vector3(i, i, i);
    }
}
