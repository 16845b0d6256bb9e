/*
 * Stores collider boxes in a binary tree held in parallel arrays indexed by node id, and keeps it
 * in shape as colliders come, move and go. Insert, Remove and Move relink leaves through
 * InsertLeaf and RemoveLeaf, which use FixUpwards to climb to the root, rotating nodes and
 * refitting boxes and heights. Rebuild instead gathers the leaves and has Build and SplitBySah
 * write a new tree from id 0. Allocate and Rebuild can replace the arrays, so no array or ref into
 * one may be held across them. EnsureStack must run before a traversal uses the shared stacks.
 */
namespace IronRails.Engine;

/// <summary>
/// A dynamic AABB tree: leaves hold collider boxes (fattened for moving ones), inner nodes
/// their union, kept balanced by rotations on insert and remove. Queries read only the hot
/// node array (box and children, half a cache line per node); parents, heights and items
/// live apart. Nodes are recycled through a free list, so steady-state updates and queries
/// allocate nothing.
/// </summary>
internal sealed class AabbTree
{
    /// <summary>What queries read. A leaf has left = -1.</summary>
    internal struct Node
    {
        public Vector3 min;
        public Vector3 max;
        /// <summary>
        /// The code tests left alone to tell a leaf from an inner node, so left and right are set
        /// and cleared together.
        /// </summary>
        public int left;
        public int right;
    }

    /// <summary>
    /// Parallel with items, parents and heights: one id indexes all four, so they must be resized
    /// together.
    /// </summary>
    internal Node[] nodes = new Node[64];
    /// <summary>
    /// Null for inner nodes and free slots; Rebuild relies on this to pick out the leaves.
    /// </summary>
    internal Collider?[] items = new Collider?[64];
    /// <summary>
    /// The parent id for a node in use (-1 at the root), but the next free slot for a node on the
    /// free list.
    /// </summary>
    private int[] parents = new int[64];
    /// <summary>
    /// 0 for a leaf, 1 or more for an inner node, -1 for a free slot.
    /// </summary>
    private int[] heights = new int[64];
    internal int root = -1;
    private int freeList = -1;
    internal int[] stack = new int[128];
    internal float[] stackT = new float[128];

    public int leafCount { get; private set; }

    public AabbTree()
    {
        ResetFree(0);
    }

    /// <summary>
    /// The arrays keep their grown size. Ids handed out earlier become free slots that later
    /// inserts reuse, so callers must drop them.
    /// </summary>
    public void Clear()
    {
        root = -1;
        leafCount = 0;
        churn = 0;
        Array.Clear(items);
        ResetFree(0);
    }

    public int Height(int id) => heights[id];

    /// <summary>
    /// Chains the slots from "from" to the end in rising order and makes "from" the list head, so
    /// it must be a valid index. With 64 slots and from = 0, slot 0 links to 1 and slot 63 ends the
    /// chain with -1.
    /// </summary>
    private void ResetFree(int from)
    {
        for (var i = from; i < nodes.Length; i++)
        {
            parents[i] = i + 1 < nodes.Length ? i + 1 : -1;
            heights[i] = -1;
        }
        freeList = from;
    }

    /// <summary>
    /// Pops the head of the free list. When the list is empty the arrays double and only the new
    /// half is chained: 64 slots become 128, with 64 to 127 free. Ids in use stay valid across the
    /// growth. The slot's old box is left in place, so the caller must write a new one.
    /// </summary>
    private int Allocate()
    {
        if (freeList < 0)
        {
            var old = nodes.Length;
            Array.Resize(ref nodes, old * 2);
            Array.Resize(ref items, old * 2);
            Array.Resize(ref parents, old * 2);
            Array.Resize(ref heights, old * 2);
            ResetFree(old);
        }
        var id = freeList;
        freeList = parents[id];
        parents[id] = -1;
        heights[id] = 0;
        items[id] = null;
        nodes[id].left = -1;
        nodes[id].right = -1;
        return id;
    }

    /// <summary>
    /// Pushes the slot on the head of the list, so the next Allocate hands it out again. This
    /// overwrites the parent link, so a caller has to read that link first.
    /// </summary>
    private void Free(int id)
    {
        parents[id] = freeList;
        heights[id] = -1;
        items[id] = null;
        freeList = id;
    }

    /// <summary>Makes sure a traversal stack can hold the tree's depth (called before each query).</summary>
    public void EnsureStack()
    {
        // Twice the height plus a margin. Height 60 needs 128 entries, which the first arrays
        // hold; height 61 needs 130, so 260 are allocated. Old contents are not copied, which is
        // why this must not run during a traversal.
        var need = root < 0 ? 8 : heights[root] * 2 + 8;
        if (stack.Length < need)
        {
            stack = new int[need * 2];
            stackT = new float[need * 2];
        }
    }

    public int Insert(Vector3 min, Vector3 max, Collider item)
    {
        var id = Allocate();
        nodes[id].min = min;
        nodes[id].max = max;
        items[id] = item;
        InsertLeaf(id);
        leafCount++;
        // Move calls RemoveLeaf and InsertLeaf directly, so a reinsertion there changes neither
        // churn nor leafCount.
        churn++;
        return id;
    }

    public void Remove(int id)
    {
        // Unlinking comes first because it reads parents[id], which Free turns into a free-list
        // link.
        RemoveLeaf(id);
        Free(id);
        leafCount--;
        churn++;
    }

    /// <summary>True when the stored (fat) box still holds the tight one.</summary>
    public bool Contains(int id, Vector3 min, Vector3 max)
    {
        ref var n = ref nodes[id];
        // Equal bounds count as held, so a box that exactly fills the stored one passes.
        return n.min.x <= min.x && n.min.y <= min.y && n.min.z <= min.z &&
               n.max.x >= max.x && n.max.y >= max.y && n.max.z >= max.z;
    }

    /// <summary>Moves a leaf to a new box (already fattened by the caller); true when it had to be reinserted.</summary>
    public bool Move(int id, Vector3 min, Vector3 max)
    {
        // Still inside a near ancestor's box: the tree's shape still fits, so the boxes
        // below that ancestor only grow to take it in (they may stay a little loose until
        // the next insert through them or rebuild). Otherwise the leaf is inserted afresh.
        var ancestor = parents[id];
        // At most four ancestors are tried, starting with the parent. A lone leaf at the root has
        // no ancestor and goes straight to reinsertion.
        for (var k = 0; k < 4 && ancestor >= 0; k++)
        {
            if (Contains(ancestor, min, max))
            {
                nodes[id].min = min;
                nodes[id].max = max;
                // The chosen ancestor already holds the box, so growing stops below it and nothing
                // higher has to change. Heights are untouched because no link moves.
                for (var p = parents[id]; p != ancestor; p = parents[p])
                {
                    ref var n = ref nodes[p];
                    n.min = Vector3.Min(n.min, min);
                    n.max = Vector3.Max(n.max, max);
                }
                return false;
            }
            ancestor = parents[ancestor];
        }
        // The leaf keeps its id and item, as only its parent node is freed; InsertLeaf then takes
        // that slot back for the new parent. The new box is written in between because InsertLeaf
        // reads it from the node.
        RemoveLeaf(id);
        nodes[id].min = min;
        nodes[id].max = max;
        InsertLeaf(id);
        return true;
    }

    /// <summary>
    /// Surface area of the box, the cost measure for both insertion and rebuild. A unit cube gives
    /// 6 and a 2 x 1 x 1 box gives 10.
    /// </summary>
    private static float Area(Vector3 min, Vector3 max)
    {
        var d = max - min;
        return 2f * (d.x * d.y + d.y * d.z + d.z * d.x);
    }

    /// <summary>
    /// Links a leaf whose box is already stored, by putting a new inner node in the sibling's place
    /// with the sibling and the leaf as its children.
    /// </summary>
    private void InsertLeaf(int leaf)
    {
        if (root < 0)
        {
            root = leaf;
            parents[leaf] = -1;
            return;
        }
        var leafMin = nodes[leaf].min;
        var leafMax = nodes[leaf].max;
        // Descend towards the cheapest sibling (surface area heuristic).
        var index = root;
        while (nodes[index].left >= 0)
        {
            ref var cur = ref nodes[index];
            var left = cur.left;
            var right = cur.right;
            var area = Area(cur.min, cur.max);
            // Stopping here costs a new parent around this whole subtree. Going lower makes this
            // node grow, and that growth is charged to both children as inheritance. Take unit
            // cubes at x 0..1 and 1..2 under one root, and a new one at 2..3: stopping costs 2 *
            // 14 = 28, left 14 + 8 = 22, right 10 + 8 = 18, so the descent goes right.
            var combinedArea = Area(Vector3.Min(cur.min, leafMin), Vector3.Max(cur.max, leafMax));
            var cost = 2f * combinedArea;
            var inheritance = 2f * (combinedArea - area);
            var costLeft = ChildCost(left, leafMin, leafMax, inheritance);
            var costRight = ChildCost(right, leafMin, leafMax, inheritance);
            if (cost < costLeft && cost < costRight)
            {
                break;
            }
            index = costLeft < costRight ? left : right;
        }
        var sibling = index;
        var oldParent = parents[sibling];
        // Allocate may swap in larger arrays, so the np ref is taken after it; a ref taken before
        // would write to the old array.
        var newParent = Allocate();
        parents[newParent] = oldParent;
        ref var np = ref nodes[newParent];
        np.min = Vector3.Min(leafMin, nodes[sibling].min);
        np.max = Vector3.Max(leafMax, nodes[sibling].max);
        // This provisional height lets Balance see a tall sibling next to a height 0 leaf;
        // FixUpwards then sets the final value.
        heights[newParent] = heights[sibling] + 1;
        if (oldParent >= 0)
        {
            if (nodes[oldParent].left == sibling)
            {
                nodes[oldParent].left = newParent;
            }
            else
            {
                nodes[oldParent].right = newParent;
            }
        }
        else
        {
            root = newParent;
        }
        np.left = sibling;
        np.right = leaf;
        parents[sibling] = newParent;
        parents[leaf] = newParent;
        FixUpwards(parents[leaf]);
    }

    /// <summary>
    /// Lower estimate for placing the leaf under this child. A leaf child would need a new parent,
    /// so the full combined area counts; an inner child already has its box, so only its growth
    /// counts.
    /// </summary>
    private float ChildCost(int child, Vector3 leafMin, Vector3 leafMax, float inheritance)
    {
        ref var c = ref nodes[child];
        var combined = Area(Vector3.Min(c.min, leafMin), Vector3.Max(c.max, leafMax));
        if (c.left < 0)
        {
            return combined + inheritance;
        }
        return combined - Area(c.min, c.max) + inheritance;
    }

    /// <summary>
    /// Removes the leaf's parent as well, since an inner node must have two children, and lifts the
    /// sibling into the parent's place. The leaf's own slot stays allocated for Remove to free or
    /// Move to reuse.
    /// </summary>
    private void RemoveLeaf(int leaf)
    {
        if (leaf == root)
        {
            root = -1;
            return;
        }
        var parent = parents[leaf];
        var grand = parents[parent];
        var sibling = nodes[parent].left == leaf ? nodes[parent].right : nodes[parent].left;
        if (grand >= 0)
        {
            if (nodes[grand].left == parent)
            {
                nodes[grand].left = sibling;
            }
            else
            {
                nodes[grand].right = sibling;
            }
            parents[sibling] = grand;
            Free(parent);
            FixUpwards(grand);
        }
        else
        {
            // The sibling becomes the root with its own box and height unchanged, so there is
            // nothing above to refit.
            root = sibling;
            parents[sibling] = -1;
            Free(parent);
        }
    }

    /// <summary>
    /// Walks from an inner node to the root without stopping early, so loose boxes left by Move on
    /// this path are made tight again.
    /// </summary>
    private void FixUpwards(int index)
    {
        while (index >= 0)
        {
            // A rotation puts another node on top of this subtree, and the walk must go on from
            // that one. Balance looks at the children's heights, which are already correct when
            // the climb reaches their parent.
            index = Balance(index);
            ref var n = ref nodes[index];
            ref var l = ref nodes[n.left];
            ref var r = ref nodes[n.right];
            heights[index] = 1 + Math.Max(heights[n.left], heights[n.right]);
            n.min = Vector3.Min(l.min, r.min);
            n.max = Vector3.Max(l.max, r.max);
            index = parents[index];
        }
    }

    /// <summary>Rotates a node whose subtrees differ in height by more than one; returns the subtree's new root.</summary>
    private int Balance(int a)
    {
        // A node of height 1 has two leaves and cannot be out of balance.
        if (nodes[a].left < 0 || heights[a] < 2)
        {
            return a;
        }
        var b = nodes[a].left;
        var c = nodes[a].right;
        var balance = heights[c] - heights[b];
        if (balance > 1)
        {
            return Rotate(a, c, b, true);
        }
        if (balance < -1)
        {
            return Rotate(a, b, c, false);
        }
        return a;
    }

    // Promotes a's taller child "up" over a; "other" is a's shorter child.
    private int Rotate(int a, int up, int other, bool upIsRight)
    {
        var f = nodes[up].left;
        var g = nodes[up].right;
        nodes[up].left = a;
        parents[up] = parents[a];
        parents[a] = up;
        var ap = parents[up];
        if (ap >= 0)
        {
            if (nodes[ap].left == a)
            {
                nodes[ap].left = up;
            }
            else
            {
                nodes[ap].right = up;
            }
        }
        else
        {
            root = up;
        }
        int keep, give;
        // The taller grandchild stays directly under "up" and the shorter one goes down to a. With
        // other = 0, f = 2 and g = 1, a becomes 2 and "up" becomes 3, where a stood at 4 before.
        if (heights[f] > heights[g])
        {
            keep = f;
            give = g;
        }
        else
        {
            keep = g;
            give = f;
        }
        nodes[up].right = keep;
        if (upIsRight)
        {
            nodes[a].right = give;
        }
        else
        {
            nodes[a].left = give;
        }
        parents[give] = a;
        // a is now below "up", so its box and height must be computed first; those of "up" are
        // built from them.
        ref var na = ref nodes[a];
        na.min = Vector3.Min(nodes[other].min, nodes[give].min);
        na.max = Vector3.Max(nodes[other].max, nodes[give].max);
        heights[a] = 1 + Math.Max(heights[other], heights[give]);
        ref var nu = ref nodes[up];
        nu.min = Vector3.Min(na.min, nodes[keep].min);
        nu.max = Vector3.Max(na.max, nodes[keep].max);
        heights[up] = 1 + Math.Max(heights[a], heights[keep]);
        return up;
    }

    /// <summary>Leaves added or removed since the last rebuild.</summary>
    public int churn { get; private set; }

    /// <summary>
    /// Scratch for Rebuild, kept between runs. The leaf arrays are indexed by gathering number;
    /// order holds those numbers and is the only one permuted, while keys runs parallel to order.
    /// </summary>
    private int[] order = new int[64];
    private float[] keys = new float[64];
    private Vector3[] leafMin = new Vector3[64];
    private Vector3[] leafMax = new Vector3[64];
    private Collider?[] leafItem = new Collider?[64];
    private int buildNext;

    /// <summary>
    /// Rebuilds the tree top-down (median splits on the widest axis) with nodes laid out depth
    /// first, so a query walks memory mostly forwards. Run after a level loads or after much
    /// churn; the colliders' leaf ids change.
    /// </summary>
    public void Rebuild()
    {
        churn = 0;
        var n = leafCount;
        // Up to two leaves allow only one tree shape, so the nodes and ids are left as they are.
        if (n < 3)
        {
            return;
        }
        if (order.Length < n)
        {
            var size = Math.Max(n, order.Length * 2);
            order = new int[size];
            keys = new float[size];
            leafMin = new Vector3[size];
            leafMax = new Vector3[size];
            leafItem = new Collider?[size];
        }
        var k = 0;
        for (var i = 0; i < nodes.Length; i++)
        {
            // A free slot has height -1 and an inner node at least 1, so this keeps leaves only.
            // They are copied out because Build writes over the same node slots.
            if (heights[i] == 0 && items[i] is not null)
            {
                leafMin[k] = nodes[i].min;
                leafMax[k] = nodes[i].max;
                leafItem[k] = items[i];
                order[k] = k;
                k++;
            }
        }
        var capacity = nodes.Length;
        // n leaves need 2n - 1 nodes. Asking for 2n leaves at least one slot over, so
        // ResetFree(buildNext) gets a valid index.
        while (capacity < 2 * n)
        {
            capacity *= 2;
        }
        if (capacity != nodes.Length)
        {
            nodes = new Node[capacity];
            items = new Collider?[capacity];
            parents = new int[capacity];
            heights = new int[capacity];
        }
        else
        {
            Array.Clear(items);
        }
        // The root takes id 0 outside the counter; children then come in pairs, so the root's are
        // 1 and 2 and the left child's next pair is 3 and 4.
        buildNext = 1;
        root = 0;
        Build(0, 0, k, -1);
        ResetFree(buildNext);
        // Drops the scratch references so they do not keep colliders alive after removal.
        Array.Clear(leafItem, 0, k);
    }

    // Siblings are numbered side by side, so a query reads both children from one place.
    private void Build(int id, int lo, int hi, int parent)
    {
        parents[id] = parent;
        if (hi - lo == 1)
        {
            var leaf = order[lo];
            nodes[id].min = leafMin[leaf];
            nodes[id].max = leafMax[leaf];
            nodes[id].left = -1;
            nodes[id].right = -1;
            heights[id] = 0;
            var item = leafItem[leaf]!;
            items[id] = item;
            // The leaf has a new id, so the collider's handle is updated here rather than returned
            // as Insert does.
            item.proxy = id;
            return;
        }
        var cmin = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
        var cmax = new Vector3(float.MinValue, float.MinValue, float.MinValue);
        for (var i = lo; i < hi; i++)
        {
            // The axis is chosen by the spread of box centres, not of the boxes, because centres
            // decide which side a leaf goes to.
            var c = (leafMin[order[i]] + leafMax[order[i]]) * 0.5f;
            cmin = Vector3.Min(cmin, c);
            cmax = Vector3.Max(cmax, c);
        }
        var ext = cmax - cmin;
        var axis = ext.x >= ext.y && ext.x >= ext.z ? 0 : ext.y >= ext.z ? 1 : 2;
        var mid = SplitBySah(lo, hi, axis, cmin[axis], ext[axis]);
        var left = buildNext++;
        var right = buildNext++;
        Build(left, lo, mid, id);
        Build(right, mid, hi, id);
        ref var node = ref nodes[id];
        node.left = left;
        node.right = right;
        node.min = Vector3.Min(nodes[left].min, nodes[right].min);
        node.max = Vector3.Max(nodes[left].max, nodes[right].max);
        heights[id] = 1 + Math.Max(heights[left], heights[right]);
    }

    private const int Bins = 12;
    private readonly Vector3[] binMin = new Vector3[Bins];
    private readonly Vector3[] binMax = new Vector3[Bins];
    private readonly int[] binCount = new int[Bins];
    private readonly float[] rightCost = new float[Bins];

    /// <summary>
    /// Clamping keeps rounding at either end from giving an index outside the bins.
    /// </summary>
    private int BinOf(int leaf, int axis, float start, float scale)
    {
        var c = (leafMin[leaf][axis] + leafMax[leaf][axis]) * 0.5f;
        return Math.Clamp((int)((c - start) * scale), 0, Bins - 1);
    }

    /// <summary>Partitions order[lo..hi) where the surface area heuristic says; falls back to the median.</summary>
    private int SplitBySah(int lo, int hi, int axis, float start, float extent)
    {
        if (hi - lo > 4 && extent > 1e-6f)
        {
            // The factor just under 1 keeps the largest centre in the last bin. With start 0 and
            // extent 24, a centre at 24 maps to about 11.999, bin 11, and one at 5 to about 2.5,
            // bin 2.
            var scale = Bins / extent * 0.9999f;
            for (var b = 0; b < Bins; b++)
            {
                binMin[b] = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
                binMax[b] = new Vector3(float.MinValue, float.MinValue, float.MinValue);
                binCount[b] = 0;
            }
            for (var i = lo; i < hi; i++)
            {
                var leaf = order[i];
                var b = BinOf(leaf, axis, start, scale);
                binMin[b] = Vector3.Min(binMin[b], leafMin[leaf]);
                binMax[b] = Vector3.Max(binMax[b], leafMax[leaf]);
                binCount[b]++;
            }
            var accMin = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
            var accMax = new Vector3(float.MinValue, float.MinValue, float.MinValue);
            var accCount = 0;
            // Sweeps from the right, so rightCost[b] is area times leaf count for bins b to the
            // last. The second sweep adds the left side and compares each cut in one pass.
            for (var b = Bins - 1; b > 0; b--)
            {
                if (binCount[b] > 0)
                {
                    accMin = Vector3.Min(accMin, binMin[b]);
                    accMax = Vector3.Max(accMax, binMax[b]);
                    accCount += binCount[b];
                }
                // With no leaf yet the box is still inverted and its area infinite; infinity times
                // 0 would be NaN, hence the explicit 0.
                rightCost[b] = accCount == 0 ? 0f : Area(accMin, accMax) * accCount;
            }
            accMin = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
            accMax = new Vector3(float.MinValue, float.MinValue, float.MinValue);
            accCount = 0;
            var best = float.MaxValue;
            var split = -1;
            for (var b = 0; b < Bins - 1; b++)
            {
                if (binCount[b] > 0)
                {
                    accMin = Vector3.Min(accMin, binMin[b]);
                    accMax = Vector3.Max(accMax, binMax[b]);
                    accCount += binCount[b];
                }
                // A cut with one side empty is not a split.
                if (accCount == 0 || accCount == hi - lo)
                {
                    continue;
                }
                var cost = Area(accMin, accMax) * accCount + rightCost[b + 1];
                if (cost < best)
                {
                    best = cost;
                    split = b;
                }
            }
            if (split >= 0)
            {
                var i = lo;
                var j = hi - 1;
                // Partitions in place: bins up to split stay in front. After a swap i does not
                // advance, because the element brought in has not been tested. At the end i is the
                // first index of the right half.
                while (i <= j)
                {
                    if (BinOf(order[i], axis, start, scale) <= split)
                    {
                        i++;
                    }
                    else
                    {
                        (order[i], order[j]) = (order[j], order[i]);
                        j--;
                    }
                }
                // Both halves must hold a leaf, or Build would recurse on an empty range without
                // end.
                if (i > lo && i < hi)
                {
                    return i;
                }
            }
        }
        // Used for four leaves or fewer, for nearly equal centres, or when no cut was found. The
        // keys are doubled centres, which sort the same way as centres.
        for (var i = lo; i < hi; i++)
        {
            var leaf = order[i];
            keys[i] = leafMin[leaf][axis] + leafMax[leaf][axis];
        }
        Array.Sort(keys, order, lo, hi - lo);
        // With at least two leaves this lies strictly between lo and hi: 3 and 5 give 4.
        return (lo + hi) / 2;
    }

    /// <summary>Checks parent links, heights and boxes; for tests.</summary>
    internal void Validate()
    {
        if (root < 0)
        {
            return;
        }
        var leaves = ValidateNode(root, -1);
        if (leaves != leafCount)
        {
            throw new InvalidOperationException($"tree has {leaves} leaves, expected {leafCount}");
        }
    }

    /// <summary>
    /// Returns the number of leaves below the node, which Validate compares with leafCount. Heights
    /// must match exactly, whereas boxes need only contain their children.
    /// </summary>
    private int ValidateNode(int id, int parent)
    {
        var n = nodes[id];
        if (parents[id] != parent)
        {
            throw new InvalidOperationException($"node {id} parent {parents[id]} != {parent}");
        }
        if (n.left < 0)
        {
            if (items[id] is null || heights[id] != 0)
            {
                throw new InvalidOperationException($"leaf {id} broken");
            }
            return 1;
        }
        var l = nodes[n.left];
        var r = nodes[n.right];
        if (heights[id] != 1 + Math.Max(heights[n.left], heights[n.right]))
        {
            throw new InvalidOperationException($"node {id} height wrong");
        }
        // Boxes must hold their children; after a refit-only move they may be a little loose.
        if (n.min.x > MathF.Min(l.min.x, r.min.x) || n.min.y > MathF.Min(l.min.y, r.min.y) || n.min.z > MathF.Min(l.min.z, r.min.z) ||
            n.max.x < MathF.Max(l.max.x, r.max.x) || n.max.y < MathF.Max(l.max.y, r.max.y) || n.max.z < MathF.Max(l.max.z, r.max.z))
        {
            throw new InvalidOperationException($"node {id} box does not hold its children");
        }
        return ValidateNode(n.left, id) + ValidateNode(n.right, id);
    }
}
