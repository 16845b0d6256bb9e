/*
 * Answers point and line questions by turning world positions into cells and reading the open
 * flags that carving keeps up to date. The public queries call EnsureBuilt first; the small cell
 * helpers do not, so their callers must have built the grid. BeginPath snaps its start and goal
 * with SamplePosition and tries LineWalkable for a direct route, and EndPath uses LineWalkable
 * again to drop needless corners.
 */
using System.Runtime.CompilerServices;

namespace IronRails.Engine;

/// <summary>Questions about single points and straight lines on the grid.</summary>
public sealed partial class NavSurface
{
    public Vector3 CellCenter(int x, int z) => new(originX + (x + 0.5f) * builtCell, height, originZ + (z + 0.5f) * builtCell);

    /// <summary>
    /// Floor, unlike a plain cast, keeps points just below the origin out of cell 0: with 0.5
    /// cells, an offset of -0.2 gives -1. The indices are set even when the answer is false, and
    /// SamplePosition and BeginPath use them then.
    /// </summary>
    private bool CellOf(Vector3 p, out int x, out int z)
    {
        x = (int)MathF.Floor((p.x - originX) / builtCell);
        z = (int)MathF.Floor((p.z - originZ) / builtCell);
        return x >= 0 && z >= 0 && x < width && z < depth;
    }

    /// <summary>
    /// A negative index becomes a huge uint, so one comparison checks both ends before the array is
    /// read.
    /// </summary>
    private bool Free(int x, int z) => (uint)x < (uint)width && (uint)z < (uint)depth && open[z * width + x];

    private bool Free(int i) => open[i];

    /// <summary>True when the point lies over a free cell.</summary>
    public bool IsWalkable(Vector3 p)
    {
        EnsureBuilt();
        return CellOf(p, out var x, out var z) && Free(x, z);
    }

    /// <summary>The point itself when walkable, else the centre of the nearest free cell within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 p, out Vector3 result, float maxDistance = 10f)
    {
        EnsureBuilt();
        var inside = CellOf(p, out var cx, out var cz);
        if (inside && Free(cx, cz))
        {
            result = new Vector3(p.x, height, p.z);
            return true;
        }
        // A point off the grid searches outwards from the nearest edge cell, though distances are
        // still measured from the point itself.
        cx = Math.Clamp(cx, 0, width - 1);
        cz = Math.Clamp(cz, 0, depth - 1);
        var rings = (int)MathF.Ceiling(maxDistance / builtCell) + 1;
        var best = -1;
        var bestD = float.MaxValue;
        for (var r = 0; r <= rings; r++)
        {
            for (var z = cz - r; z <= cz + r; z++)
            {
                for (var x = cx - r; x <= cx + r; x++)
                {
                    // Only the ring's border is examined; its inside was covered by smaller rings.
                    if (Math.Max(Math.Abs(x - cx), Math.Abs(z - cz)) != r || !Free(x, z))
                    {
                        continue;
                    }
                    var c = CellCenter(x, z);
                    var d = (c.x - p.x) * (c.x - p.x) + (c.z - p.z) * (c.z - p.z);
                    if (d < bestD)
                    {
                        bestD = d;
                        best = z * width + x;
                    }
                }
            }
            // Everything in the next ring is at least r cells away.
            if (best >= 0 && MathF.Sqrt(bestD) <= r * builtCell)
            {
                break;
            }
        }
        // Allows one cell of slack: with a limit of 4 and 0.5 cells, a centre 4.5 away still
        // counts.
        if (best < 0 || MathF.Sqrt(bestD) > maxDistance + builtCell)
        {
            result = p;
            return false;
        }
        result = CellCenter(best % width, best / width);
        return true;
    }

    /// <summary>True when the straight segment crosses only free cells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool LineWalkable(Vector3 from, Vector3 to)
    {
        EnsureBuilt();
        var fx = (from.x - originX) / builtCell;
        var fz = (from.z - originZ) / builtCell;
        var tx = (to.x - originX) / builtCell;
        var tz = (to.z - originZ) / builtCell;
        var x = (int)MathF.Floor(fx);
        var z = (int)MathF.Floor(fz);
        var endX = (int)MathF.Floor(tx);
        var endZ = (int)MathF.Floor(tz);
        var dx = tx - fx;
        var dz = tz - fz;
        var stepX = dx > 0 ? 1 : -1;
        var stepZ = dz > 0 ? 1 : -1;
        // Fractions of the segment: tDelta crosses one cell, tMax reaches the next boundary. From
        // 0.5 to 2.5, tDeltaX is 0.5 and tMaxX 0.25, so borders fall at 0.25 and 0.75. An axis
        // without movement gets infinity and is never stepped.
        var tDeltaX = dx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        var tDeltaZ = dz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        var tMaxX = dx != 0 ? (dx > 0 ? (x + 1 - fx) : (fx - x)) * tDeltaX : float.PositiveInfinity;
        var tMaxZ = dz != 0 ? (dz > 0 ? (z + 1 - fz) : (fz - z)) * tDeltaZ : float.PositiveInfinity;
        // Bounds the walk should rounding make it miss the end cell: 3 cells across and 2 along
        // allow 7 passes, one more than needed.
        var guard = Math.Abs(endX - x) + Math.Abs(endZ - z) + 2;
        while (guard-- > 0)
        {
            if (!Free(x, z))
            {
                return false;
            }
            if (x == endX && z == endZ)
            {
                return true;
            }
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Through a corner exactly: both side cells must be free, or the line squeezes past a block.
                if (!Free(x + stepX, z) || !Free(x, z + stepZ))
                {
                    return false;
                }
                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
        }
        return true;
    }
}
