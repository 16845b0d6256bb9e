using System.Runtime.CompilerServices;

namespace IronRails.Engine;

/// <summary>Path search: A* over the cells within a budget of cells per step, resumed across steps, with pockets of sealed goals found early.</summary>
public sealed partial class NavSurface
{
    /// <summary>
    /// Fills <paramref name="corners"/> with a path from <paramref name="from"/> to the free point
    /// nearest <paramref name="to"/> (start first). When the goal cannot be reached the path ends at
    /// the reachable cell nearest it and the result is false.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        BeginPath(from, to);
        var budget = int.MaxValue;
        StepPath(ref budget);
        return EndPath(corners);
    }

    /// <summary>
    /// Starts the search <see cref="FindPath"/> makes, to be run by <see cref="StepPath"/> a slice at
    /// a time and read by <see cref="EndPath"/>; answers its ticket for <see cref="IsPathLive"/>.
    /// One search at a time: beginning another ends the one before.
    /// </summary>
    internal int BeginPath(Vector3 from, Vector3 to)
    {
        EnsureBuilt();
        ref var q = ref query;
        q.ticket++;
        q.isPocketChecked = false;
        q.isPocketDirty = false;
        var hasStart = SamplePosition(from, out q.start, 4f);
        if (!hasStart)
        {
            q.start = new Vector3(from.x, height, from.z);
        }
        q.hasGoal = SamplePosition(to, out q.goal, 50f);
        if (!q.hasGoal)
        {
            q.goal = new Vector3(to.x, height, to.z);
        }
        CellOf(from, out var fx, out var fz);
        CellOf(to, out var tx, out var tz);
        CellOf(q.start, out var sx, out var sz);
        CellOf(q.goal, out var gx, out var gz);
        sx = Math.Clamp(sx, 0, width - 1);
        sz = Math.Clamp(sz, 0, depth - 1);
        gx = Math.Clamp(gx, 0, width - 1);
        gz = Math.Clamp(gz, 0, depth - 1);
        q.startCell = sz * width + sx;
        q.goalCell = gz * width + gx;
        q.fromX = fx;
        q.fromZ = fz;
        q.toX = tx;
        q.toZ = tz;
        q.fromReach = SnapReach(hasStart, sx, sz, fx, fz);
        q.toReach = SnapReach(q.hasGoal, gx, gz, tx, tz);
        q.isDirect = q.startCell == q.goalCell || (q.hasGoal && LineWalkable(q.start, q.goal));
        q.target = q.goalCell;
        q.reached = q.goalCell;
        q.left = 0;
        if (!q.isDirect)
        {
            BeginSearch(q.startCell, gx, gz);
            q.firstSearch = searchId;
            q.left = Math.Max(64, Math.Min(PocketCheckAfter, maxSearchCells));
        }
        q.isStale = false;
        return q.ticket;
    }

    /// <summary>
    /// True while the search of <paramref name="ticket"/> can go on: no other began since and no
    /// cell changed that it has looked at (else it would not be the search made on today's grid).
    /// </summary>
    internal bool IsPathLive(int ticket)
    {
        EnsureBuilt();
        ref var q = ref query;
        if (ticket != q.ticket)
        {
            return false;
        }
        if (q.isPocketDirty && !q.isStale)
        {
            // A whole search made now would look for the same cell if the pocket check still answers it.
            q.isPocketDirty = false;
            q.isStale = OutOfPocket(q.startCell, q.goalCell) != q.target;
        }
        return !q.isStale;
    }

    /// <summary>Runs the search begun for up to <paramref name="budget"/> cells, taking off what it spent; true once it is done.</summary>
    internal bool StepPath(ref int budget)
    {
        ref var q = ref query;
        while (q.left > 0)
        {
            var slice = Math.Min(q.left, budget);
            var left = slice;
            var found = RunSearch(q.target, q.target % width, q.target / width, ref left);
            q.left -= slice - left;
            budget -= slice - left;
            q.reached = found ? q.target : searchBest;
            if (found || heapCount == 0)
            {
                q.left = 0;
            }
            else if (q.left > 0)
            {
                return false;
            }
            else if (!q.isPocketChecked && maxSearchCells > PocketCheckAfter)
            {
                // Long already: make sure the goal is not sealed off before combing the grid for it.
                q.isPocketChecked = true;
                q.target = q.hasGoal ? OutOfPocket(q.startCell, q.goalCell) : q.goalCell;
                if (q.target != q.goalCell)
                {
                    BeginSearch(q.startCell, q.target % width, q.target / width);
                    q.left = Math.Max(64, maxSearchCells);
                }
                else
                {
                    q.left = Math.Max(64, maxSearchCells - PocketCheckAfter);
                }
            }
        }
        return true;
    }

    /// <summary>Fills <paramref name="corners"/> with the path of the search done (see <see cref="FindPath"/>).</summary>
    internal bool EndPath(List<Vector3> corners)
    {
        ref var q = ref query;
        // Read out: a cell changing from now on has nothing left to spoil.
        q.ticket++;
        corners.Clear();
        corners.Add(q.start);
        if (q.isDirect)
        {
            corners.Add(q.goal);
            return q.hasGoal;
        }
        cellPath.Clear();
        for (var c = q.reached; c != q.startCell && c >= 0; c = nodes[c].parent)
        {
            cellPath.Add(c);
        }
        cellPath.Reverse();
        var complete = q.reached == q.goalCell && q.hasGoal;
        var end = complete ? q.goal : CellCenter(q.reached % width, q.reached / width);
        // Pull the cell chain tight: from each corner, go to the farthest cell still in sight.
        var anchor = q.start;
        var i = 0;
        while (i < cellPath.Count && !LineWalkable(anchor, end))
        {
            var farthest = i;
            for (var j = i + 1; j < cellPath.Count; j++)
            {
                if (!LineWalkable(anchor, CellCenter(cellPath[j] % width, cellPath[j] / width)))
                {
                    break;
                }
                farthest = j;
            }
            anchor = CellCenter(cellPath[farthest] % width, cellPath[farthest] / width);
            corners.Add(anchor);
            i = farthest + 1;
        }
        corners.Add(end);
        return complete;
    }

    /// <summary>Marks the search under way stale when a cell it depends on turned blocked or free.</summary>
    private void OnCellChanged(int cell)
    {
        ref var q = ref query;
        if (q.isStale)
        {
            return;
        }
        var x = cell % width;
        var z = cell / width;
        if (Distance2(x, z, q.fromX, q.fromZ) <= (double)q.fromReach * q.fromReach || Distance2(x, z, q.toX, q.toZ) <= (double)q.toReach * q.toReach)
        {
            q.isStale = true;
            return;
        }
        q.isPocketDirty = q.isPocketChecked;
        // The searches so far only read the cells round those they opened.
        var opened = q.firstSearch * 2;
        for (var dz = -1; dz <= 1; dz++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                if ((uint)(x + dx) < (uint)width && (uint)(z + dz) < (uint)depth && nodes[(z + dz) * width + x + dx].stamp >= opened)
                {
                    q.isStale = true;
                    return;
                }
            }
        }
    }

    private static long Distance2(int ax, int az, int bx, int bz) => (long)(ax - bx) * (ax - bx) + (long)(az - bz) * (az - bz);

    /// <summary>
    /// How near the point asked for (cell x, z) a changed cell could move the free point found for it
    /// (cell sx, sz): a walkable point stays itself, one moved off a blocked cell could move to any
    /// cell about as near, and one none was found for could find one anywhere.
    /// </summary>
    private static float SnapReach(bool isFound, int sx, int sz, int x, int z) =>
        !isFound ? float.PositiveInfinity : sx == x && sz == z ? 0f : MathF.Sqrt(Distance2(sx, sz, x, z)) + 2f;

    /// <summary>Cells the path searches have taken off the open list so far (the planner budgets its steps by it).</summary>
    internal long searchedCells;

    private void BeginSearch(int startCell, int gx, int gz)
    {
        searchId++;
        if (searchId >= int.MaxValue / 2 - 1)
        {
            // The stamps of a query's first search go too.
            Array.Clear(nodes);
            searchId = 1;
            query.isStale = true;
        }
        heapCount = 0;
        nodes[startCell].g = 0f;
        nodes[startCell].parent = -1;
        nodes[startCell].stamp = searchId * 2;
        Push(startCell, Heuristic(startCell, gx, gz));
        searchBest = startCell;
        searchBestH = Heuristic(startCell, gx, gz);
    }

    /// <summary>A* towards a cell for up to <paramref name="budget"/> cells, taking off those spent; true once the goal is reached (else the explored cell nearest it is <see cref="searchBest"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool RunSearch(int goalCell, int gx, int gz, ref int budget)
    {
        var cells = nodes;
        var opened = searchId * 2;
        var closed = opened + 1;
        var left = budget;
        while (heapCount > 0 && left > 0)
        {
            left--;
            var current = Pop();
            searchedCells++;
            ref var node = ref cells[current];
            if (node.stamp == closed)
            {
                continue;
            }
            node.stamp = closed;
            if (current == goalCell)
            {
                budget = left;
                return true;
            }
            var cx = current % width;
            var cz = current / width;
            var h = Octile(Math.Abs(cx - gx), Math.Abs(cz - gz));
            if (h < searchBestH)
            {
                searchBestH = h;
                searchBest = current;
            }
            // Free neighbours as bits, row by row from dz = -1: a diagonal needs both sides free (no cutting corners).
            var mask = 0;
            var b0 = 0;
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++, b0++)
                {
                    if (Free(cx + dx, cz + dz))
                    {
                        mask |= 1 << b0;
                    }
                }
            }
            var g0 = node.g;
            for (var bit = 0; bit < 9; bit++)
            {
                if (bit == 4 || (mask & (1 << bit)) == 0)
                {
                    continue;
                }
                var dx = bit % 3 - 1;
                var dz = bit / 3 - 1;
                var diagonal = dx != 0 && dz != 0;
                if (diagonal && ((mask & (1 << (3 + dx + 1))) == 0 || (mask & (1 << ((dz + 1) * 3 + 1))) == 0))
                {
                    continue;
                }
                var nx = cx + dx;
                var nz = cz + dz;
                var next = nz * width + nx;
                ref var n = ref cells[next];
                if (n.stamp == closed)
                {
                    continue;
                }
                var g = g0 + (diagonal ? 1.41421356f : 1f);
                if (n.stamp != opened || g < n.g)
                {
                    n.stamp = opened;
                    n.g = g;
                    n.parent = current;
                    Push(next, g + Octile(Math.Abs(nx - gx), Math.Abs(nz - gz)));
                }
            }
        }
        budget = left;
        return false;
    }

    /// <summary>
    /// A goal sealed off in a small pocket (a hole left between carvings, a yard fenced all
    /// round) would make the search comb the whole grid before giving up: answers the nearest
    /// free cell outside such pockets instead, else the goal itself. Agents asking for the same
    /// goal share the answer until a cell changes.
    /// </summary>
    private int OutOfPocket(int startCell, int goalCell)
    {
        if (pocketGoal == goalCell && pocketVersion == version && pocketStamp[startCell] != pocketId)
        {
            return pocketTarget;
        }
        pocketId++;
        if (pocketId == int.MaxValue)
        {
            Array.Clear(pocketStamp);
            pocketId = 1;
        }
        var target = goalCell;
        for (var round = 0; round < 4 && IsPocket(target, startCell); round++)
        {
            var next = NearestOutsidePockets(goalCell, startCell);
            if (next < 0)
            {
                break;
            }
            target = next;
        }
        pocketGoal = goalCell;
        pocketVersion = version;
        pocketTarget = target;
        return target;
    }

    /// <summary>Floods from a cell; true (the cells stay stamped) when the region closes within <see cref="PocketCells"/> cells without meeting the start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool IsPocket(int from, int startCell)
    {
        var queue = pocketQueue;
        var count = 0;
        var head = 0;
        pocketStamp[from] = pocketId;
        queue[count++] = from;
        var closed = true;
        while (head < count && closed)
        {
            var current = queue[head++];
            var cx = current % width;
            var cz = current / width;
            for (var dz = -1; dz <= 1 && closed; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    var nx = cx + dx;
                    var nz = cz + dz;
                    if ((dx == 0 && dz == 0) || !Free(nx, nz) || (dx != 0 && dz != 0 && (!Free(cx + dx, cz) || !Free(cx, cz + dz))))
                    {
                        continue;
                    }
                    var next = nz * width + nx;
                    if (pocketStamp[next] == pocketId)
                    {
                        continue;
                    }
                    if (next == startCell || count == queue.Length)
                    {
                        closed = false;
                        break;
                    }
                    pocketStamp[next] = pocketId;
                    queue[count++] = next;
                }
            }
        }
        if (!closed)
        {
            for (var i = 0; i < count; i++)
            {
                pocketStamp[queue[i]] = 0;
            }
        }
        return closed;
    }

    /// <summary>The free cell nearest the goal outside the pockets found; of equally near ones, the one on the start's side.</summary>
    private int NearestOutsidePockets(int goalCell, int startCell)
    {
        var gx = goalCell % width;
        var gz = goalCell / width;
        var sx = startCell % width;
        var sz = startCell / width;
        var best = -1;
        var bestD = int.MaxValue;
        var bestS = long.MaxValue;
        var rings = Math.Max(width, depth);
        for (var r = 1; r <= rings; r++)
        {
            for (var z = gz - r; z <= gz + r; z++)
            {
                var edge = z == gz - r || z == gz + r;
                for (var x = gx - r; x <= gx + r; x += edge ? 1 : 2 * r)
                {
                    if (!Free(x, z) || pocketStamp[z * width + x] == pocketId)
                    {
                        continue;
                    }
                    var d = (x - gx) * (x - gx) + (z - gz) * (z - gz);
                    var toStart = (long)(x - sx) * (x - sx) + (long)(z - sz) * (z - sz);
                    if (d < bestD || (d == bestD && toStart < bestS))
                    {
                        bestD = d;
                        bestS = toStart;
                        best = z * width + x;
                    }
                }
            }
            // Everything in the next ring is at least r cells away.
            if (best >= 0 && bestD <= r * r)
            {
                break;
            }
        }
        return best;
    }

    // A hair over the true distance: among equal routes the search presses on along one instead of opening them all.
    private static float Octile(int dx, int dz) => (dx + dz + (1.41421356f - 2f) * Math.Min(dx, dz)) * 1.001f;

    private float Heuristic(int cell, int gx, int gz) => Octile(Math.Abs(cell % width - gx), Math.Abs(cell / width - gz));

    private struct HeapEntry
    {
        public float key;
        public int cell;
    }

    private void Push(int cell, float key)
    {
        if (heapCount == heap.Length)
        {
            Array.Resize(ref heap, heap.Length * 2 + 16);
        }
        var h = heap;
        var i = heapCount++;
        while (i > 0)
        {
            var up = (i - 1) >> 1;
            if (h[up].key <= key)
            {
                break;
            }
            h[i] = h[up];
            i = up;
        }
        h[i] = new HeapEntry { key = key, cell = cell };
    }

    private int Pop()
    {
        var h = heap;
        var top = h[0].cell;
        var count = --heapCount;
        if (count > 0)
        {
            var last = h[count];
            var i = 0;
            while (true)
            {
                var child = 2 * i + 1;
                if (child >= count)
                {
                    break;
                }
                if (child + 1 < count && h[child + 1].key < h[child].key)
                {
                    child++;
                }
                if (h[child].key >= last.key)
                {
                    break;
                }
                h[i] = h[child];
                i = child;
            }
            h[i] = last;
        }
        return top;
    }
}
