using System.Runtime.CompilerServices;

namespace IronRails.Engine;

/// <summary>The grid: colliders and blockers stamped into blocked cells, and obstacles carving cells while they stand.</summary>
public sealed partial class NavSurface
{
    /// <summary>
    /// Takes the solid colliders of the scene that stand on the surface (not triggers, not on
    /// moving bodies, not on agents or obstacles, which move) as blocked areas. Call again after
    /// the level's geometry changes.
    /// </summary>
    public void BakeColliders()
    {
        CollectColliders();
        isDirty = true;
    }

    private void CollectColliders()
    {
        isBaked = true;
        baked.Clear();
        var ground = height;
        foreach (var c in FindObjectsOfType<Collider>())
        {
            if (c.isTrigger || !c.isActiveAndEnabled || (colliderLayers & (1 << c.gameObject.layer)) == 0)
            {
                continue;
            }
            var body = c.attachedRigidbody;
            if ((body != null && !body!.isKinematic) || c.GetComponentInParent<NavAgent>() != null || c.GetComponentInParent<NavObstacle>() != null)
            {
                continue;
            }
            var b = c.bounds;
            if (b.max.y < ground + stepHeight || b.min.y > ground + agentHeight)
            {
                continue;
            }
            var t = c.transform;
            var up = t.up;
            if (c is BoxCollider box && MathF.Abs(Vector3.Dot(up, Vector3.up)) > 0.999f)
            {
                // Upright boxes keep their turn; anything else blocks its world box.
                var scale = t.lossyScale;
                var half = Vector3.Scale(box.size, new Vector3(MathF.Abs(scale.x), MathF.Abs(scale.y), MathF.Abs(scale.z))) * 0.5f;
                baked.Add((t.TransformPoint(box.center), half, t.eulerAngles.y, 0f, false));
            }
            else
            {
                baked.Add((b.center, b.extents, 0f, 0f, false));
            }
        }
    }

    private readonly List<int> stampCells = new();

    private void StampCircle(Vector3 c, float r, bool[] into)
    {
        stampCells.Clear();
        CellsInCircle(c, r, stampCells);
        foreach (var cell in stampCells)
        {
            into[cell] = true;
        }
    }

    private void StampBox(Vector3 c, Vector3 half, float yaw, float inflate, bool[] into)
    {
        stampCells.Clear();
        CellsInBox(c, half, yaw, inflate, stampCells);
        foreach (var cell in stampCells)
        {
            into[cell] = true;
        }
    }

    /// <summary>The cells whose centres lie within <paramref name="r"/> of <paramref name="c"/> on the ground plane.</summary>
    private void CellsInCircle(Vector3 c, float r, List<int> cells)
    {
        GetRange(c.x - r, c.z - r, c.x + r, c.z + r, out var x0, out var z0, out var x1, out var z1);
        var r2 = r * r;
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var p = CellCenter(x, z);
                var dx = p.x - c.x;
                var dz = p.z - c.z;
                if (dx * dx + dz * dz <= r2)
                {
                    cells.Add(z * width + x);
                }
            }
        }
    }

    /// <summary>The cells whose centres lie in the box (turned by <paramref name="yaw"/>, grown by <paramref name="inflate"/>) on the ground plane.</summary>
    private void CellsInBox(Vector3 c, Vector3 half, float yaw, float inflate, List<int> cells)
    {
        var (cos, sin) = (MathF.Cos(yaw * Mathf.Deg2Rad), MathF.Sin(yaw * Mathf.Deg2Rad));
        var hx = half.x + inflate;
        var hz = half.z + inflate;
        var ex = MathF.Abs(cos) * hx + MathF.Abs(sin) * hz;
        var ez = MathF.Abs(sin) * hx + MathF.Abs(cos) * hz;
        GetRange(c.x - ex, c.z - ez, c.x + ex, c.z + ez, out var x0, out var z0, out var x1, out var z1);
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var p = CellCenter(x, z);
                var dx = p.x - c.x;
                var dz = p.z - c.z;
                // Into the box's frame: a yaw turns +z towards +x.
                var lx = dx * cos - dz * sin;
                var lz = dx * sin + dz * cos;
                if (MathF.Abs(lx) <= hx && MathF.Abs(lz) <= hz)
                {
                    cells.Add(z * width + x);
                }
            }
        }
    }

    private void GetRange(float minX, float minZ, float maxX, float maxZ, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Max(0, (int)MathF.Floor((minX - originX) / builtCell));
        z0 = Math.Max(0, (int)MathF.Floor((minZ - originZ) / builtCell));
        x1 = Math.Min(width - 1, (int)MathF.Floor((maxX - originX) / builtCell));
        z1 = Math.Min(depth - 1, (int)MathF.Floor((maxZ - originZ) / builtCell));
    }

    /// <summary>Cells an obstacle carves, appended to <paramref name="cells"/>.</summary>
    internal void CollectObstacleCells(NavObstacle o, List<int> cells)
    {
        EnsureBuilt();
        var t = o.transform;
        var c = t.TransformPoint(o.center);
        c.y = 0f;
        if (o.shape == NavObstacleShape.Capsule)
        {
            CellsInCircle(c, o.radius * MaxHorizontalScale(t) + agentRadius, cells);
            return;
        }
        var scale = t.lossyScale;
        var half = new Vector3(o.size.x * MathF.Abs(scale.x), 0f, o.size.z * MathF.Abs(scale.z)) * 0.5f;
        CellsInBox(c, half, t.eulerAngles.y, agentRadius, cells);
    }

    private static float MaxHorizontalScale(Transform t)
    {
        var s = t.lossyScale;
        return MathF.Max(MathF.Abs(s.x), MathF.Abs(s.z));
    }

    internal void Carve(List<int> cells, int delta)
    {
        if (cells.Count == 0)
        {
            return;
        }
        foreach (var c in cells)
        {
            if ((uint)c < (uint)carved.Length)
            {
                carved[c] = Math.Max(0, carved[c] + delta);
                var isOpen = !staticBlocked[c] && carved[c] == 0;
                if (isOpen != open[c])
                {
                    open[c] = isOpen;
                    OnCellChanged(c);
                }
            }
        }
        version++;
    }
}
