namespace IronRails.Engine;

public enum NavObstacleShape
{
    Box,
    Capsule,
}

/// <summary>
/// Something agents go around. A carving obstacle blocks the cells under it while enabled
/// (re-carved when it moves farther than <see cref="carvingMoveThreshold"/>), so paths avoid
/// it; a non-carving one only pushes agents that touch it.
/// </summary>
public sealed class NavObstacle : Component
{
    public NavObstacleShape shape = NavObstacleShape.Box;

    /// <summary>Local centre of the shape.</summary>
    public Vector3 center;

    /// <summary>Box extent in local units (x and z are used).</summary>
    public Vector3 size = Vector3.one;

    /// <summary>Capsule radius in local units.</summary>
    public float radius = 0.5f;

    public bool carving = true;

    public float carvingMoveThreshold = 0.1f;

    internal int systemIndex = -1;
    internal readonly List<int> carvedCells = new();
    internal NavSurface? carvedOn;
    internal int carvedSurfaceVersion;
    internal Vector3 carvedPosition;
    internal Quaternion carvedRotation;
    internal bool isCarved;
    private (NavObstacleShape shape, Vector3 center, Vector3 size, float radius) carvedShape;

    protected internal override void OnEnable() => NavSystem.Register(this);

    protected internal override void OnDisable()
    {
        NavSystem.Unregister(this);
        Uncarve();
    }

    internal override void ResetAfterClone()
    {
        systemIndex = -1;
        isCarved = false;
        carvedOn = null;
    }

    internal void Uncarve()
    {
        if (isCarved && carvedOn != null && carvedOn!.gridBuilds == carvedSurfaceVersion)
        {
            carvedOn!.Carve(carvedCells, -1);
        }
        carvedCells.Clear();
        isCarved = false;
        carvedOn = null;
    }

    /// <summary>Brings the carved cells up to date with the obstacle's place and flags.</summary>
    internal void Refresh(NavSurface? surface)
    {
        if (!carving || surface == null)
        {
            Uncarve();
            return;
        }
        var t = transform;
        var pos = t.position;
        if (isCarved && ReferenceEquals(carvedOn, surface) && carvedSurfaceVersion == surface!.gridBuilds
            && (pos - carvedPosition).sqrMagnitude <= carvingMoveThreshold * carvingMoveThreshold
            && Quaternion.Angle(t.rotation, carvedRotation) < 1f
            && carvedShape == (shape, center, size, radius))
        {
            return;
        }
        Uncarve();
        surface!.CollectObstacleCells(this, carvedCells);
        surface.Carve(carvedCells, 1);
        carvedOn = surface;
        carvedSurfaceVersion = surface.gridBuilds;
        carvedPosition = pos;
        carvedRotation = t.rotation;
        carvedShape = (shape, center, size, radius);
        isCarved = true;
    }

    /// <summary>Pushes a point out of the shape widened by <paramref name="margin"/> (for non-carving obstacles).</summary>
    internal Vector3 PushOut(Vector3 p, float margin)
    {
        var t = transform;
        var c = t.TransformPoint(center);
        if (shape == NavObstacleShape.Capsule)
        {
            var s = t.lossyScale;
            var r = radius * MathF.Max(MathF.Abs(s.x), MathF.Abs(s.z)) + margin;
            var d = new Vector3(p.x - c.x, 0f, p.z - c.z);
            var m = d.magnitude;
            if (m >= r)
            {
                return p;
            }
            d = m > 1e-5f ? d / m : Vector3.right;
            return new Vector3(c.x + d.x * r, p.y, c.z + d.z * r);
        }
        var local = t.InverseTransformPoint(p) - center;
        var scale = t.lossyScale;
        var hx = size.x * 0.5f + margin / MathF.Max(1e-4f, MathF.Abs(scale.x));
        var hz = size.z * 0.5f + margin / MathF.Max(1e-4f, MathF.Abs(scale.z));
        if (MathF.Abs(local.x) >= hx || MathF.Abs(local.z) >= hz)
        {
            return p;
        }
        // Out through the nearest side.
        if (hx - MathF.Abs(local.x) < hz - MathF.Abs(local.z))
        {
            local.x = local.x >= 0f ? hx : -hx;
        }
        else
        {
            local.z = local.z >= 0f ? hz : -hz;
        }
        var world = t.TransformPoint(local + center);
        return new Vector3(world.x, p.y, world.z);
    }
}
