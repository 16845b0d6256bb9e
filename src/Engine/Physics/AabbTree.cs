namespace IronRails.Engine;

/// <summary>
/// A dynamic AABB tree: leaves hold collider boxes (fattened for moving ones), inner nodes
/// their union, kept balanced by rotations on insert and remove. Nodes live in one array and
/// are recycled through a free list, so steady-state updates and queries allocate nothing.
/// </summary>
internal sealed class AabbTree
{
    internal struct Node
    {
        public Vector3 min;
        public Vector3 max;
        public int parent;
        public int left;
        public int right;
        public int height;
        public Collider? item;
    }

    internal Node[] nodes = new Node[64];
    internal int root = -1;
    private int freeList = -1;
    private int nodeCount;
    internal int[] stack = new int[128];
    internal float[] stackT = new float[128];

    public int leafCount { get; private set; }

    public AabbTree()
    {
        ResetNodes();
    }

    public void Clear()
    {
        root = -1;
        leafCount = 0;
        nodeCount = 0;
        ResetNodes();
    }

    private void ResetNodes()
    {
        for (var i = 0; i < nodes.Length - 1; i++)
        {
            nodes[i].left = i + 1;
            nodes[i].height = -1;
            nodes[i].item = null;
        }
        nodes[^1].left = -1;
        nodes[^1].height = -1;
        nodes[^1].item = null;
        freeList = 0;
    }

    private int Allocate()
    {
        if (freeList < 0)
        {
            var old = nodes.Length;
            Array.Resize(ref nodes, old * 2);
            for (var i = old; i < nodes.Length - 1; i++)
            {
                nodes[i].left = i + 1;
                nodes[i].height = -1;
            }
            nodes[^1].left = -1;
            nodes[^1].height = -1;
            freeList = old;
        }
        var id = freeList;
        freeList = nodes[id].left;
        ref var n = ref nodes[id];
        n.parent = -1;
        n.left = -1;
        n.right = -1;
        n.height = 0;
        n.item = null;
        nodeCount++;
        return id;
    }

    private void Free(int id)
    {
        ref var n = ref nodes[id];
        n.left = freeList;
        n.height = -1;
        n.item = null;
        freeList = id;
        nodeCount--;
    }

    /// <summary>Makes sure a traversal stack can hold the tree's depth (called before each query).</summary>
    public void EnsureStack()
    {
        var need = root < 0 ? 8 : nodes[root].height * 2 + 8;
        if (stack.Length < need)
        {
            stack = new int[need * 2];
            stackT = new float[need * 2];
        }
    }

    public int Insert(Vector3 min, Vector3 max, Collider item)
    {
        var id = Allocate();
        ref var n = ref nodes[id];
        n.min = min;
        n.max = max;
        n.item = item;
        n.height = 0;
        InsertLeaf(id);
        leafCount++;
        return id;
    }

    public void Remove(int id)
    {
        RemoveLeaf(id);
        Free(id);
        leafCount--;
    }

    /// <summary>True when the stored (fat) box still holds the tight one.</summary>
    public bool Contains(int id, Vector3 min, Vector3 max)
    {
        ref var n = ref nodes[id];
        return n.min.x <= min.x && n.min.y <= min.y && n.min.z <= min.z &&
               n.max.x >= max.x && n.max.y >= max.y && n.max.z >= max.z;
    }

    /// <summary>Moves a leaf to a new box (already fattened by the caller).</summary>
    public void Move(int id, Vector3 min, Vector3 max)
    {
        RemoveLeaf(id);
        ref var n = ref nodes[id];
        n.min = min;
        n.max = max;
        InsertLeaf(id);
    }

    private static float Area(Vector3 min, Vector3 max)
    {
        var d = max - min;
        return 2f * (d.x * d.y + d.y * d.z + d.z * d.x);
    }

    private void InsertLeaf(int leaf)
    {
        if (root < 0)
        {
            root = leaf;
            nodes[leaf].parent = -1;
            return;
        }
        var leafMin = nodes[leaf].min;
        var leafMax = nodes[leaf].max;
        // Descend towards the cheapest sibling (surface area heuristic).
        var index = root;
        while (nodes[index].height > 0)
        {
            ref var cur = ref nodes[index];
            var left = cur.left;
            var right = cur.right;
            var area = Area(cur.min, cur.max);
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
        var oldParent = nodes[sibling].parent;
        var newParent = Allocate();
        ref var np = ref nodes[newParent];
        np.parent = oldParent;
        np.item = null;
        np.min = Vector3.Min(leafMin, nodes[sibling].min);
        np.max = Vector3.Max(leafMax, nodes[sibling].max);
        np.height = nodes[sibling].height + 1;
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
        nodes[sibling].parent = newParent;
        nodes[leaf].parent = newParent;
        FixUpwards(nodes[leaf].parent);
    }

    private float ChildCost(int child, Vector3 leafMin, Vector3 leafMax, float inheritance)
    {
        ref var c = ref nodes[child];
        var combined = Area(Vector3.Min(c.min, leafMin), Vector3.Max(c.max, leafMax));
        if (c.height == 0)
        {
            return combined + inheritance;
        }
        return combined - Area(c.min, c.max) + inheritance;
    }

    private void RemoveLeaf(int leaf)
    {
        if (leaf == root)
        {
            root = -1;
            return;
        }
        var parent = nodes[leaf].parent;
        var grand = nodes[parent].parent;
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
            nodes[sibling].parent = grand;
            Free(parent);
            FixUpwards(grand);
        }
        else
        {
            root = sibling;
            nodes[sibling].parent = -1;
            Free(parent);
        }
    }

    private void FixUpwards(int index)
    {
        while (index >= 0)
        {
            index = Balance(index);
            ref var n = ref nodes[index];
            ref var l = ref nodes[n.left];
            ref var r = ref nodes[n.right];
            n.height = 1 + Math.Max(l.height, r.height);
            n.min = Vector3.Min(l.min, r.min);
            n.max = Vector3.Max(l.max, r.max);
            index = n.parent;
        }
    }

    /// <summary>Rotates a node whose subtrees differ in height by more than one; returns the subtree's new root.</summary>
    private int Balance(int a)
    {
        ref var na = ref nodes[a];
        if (na.height < 2)
        {
            return a;
        }
        var b = na.left;
        var c = na.right;
        var balance = nodes[c].height - nodes[b].height;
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

    // Promotes the taller child "up" over a; "other" is a's shorter child.
    private int Rotate(int a, int up, int other, bool upIsRight)
    {
        var f = nodes[up].left;
        var g = nodes[up].right;
        // up takes a's place.
        nodes[up].left = a;
        nodes[up].parent = nodes[a].parent;
        nodes[a].parent = up;
        var ap = nodes[up].parent;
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
        if (nodes[f].height > nodes[g].height)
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
        nodes[give].parent = a;
        ref var na = ref nodes[a];
        na.min = Vector3.Min(nodes[other].min, nodes[give].min);
        na.max = Vector3.Max(nodes[other].max, nodes[give].max);
        na.height = 1 + Math.Max(nodes[other].height, nodes[give].height);
        ref var nu = ref nodes[up];
        nu.min = Vector3.Min(na.min, nodes[keep].min);
        nu.max = Vector3.Max(na.max, nodes[keep].max);
        nu.height = 1 + Math.Max(na.height, nodes[keep].height);
        return up;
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

    private int ValidateNode(int id, int parent)
    {
        ref var n = ref nodes[id];
        if (n.parent != parent)
        {
            throw new InvalidOperationException($"node {id} parent {n.parent} != {parent}");
        }
        if (n.height == 0)
        {
            return 1;
        }
        var l = nodes[n.left];
        var r = nodes[n.right];
        if (n.height != 1 + Math.Max(l.height, r.height))
        {
            throw new InvalidOperationException($"node {id} height wrong");
        }
        if (n.min != Vector3.Min(l.min, r.min) || n.max != Vector3.Max(l.max, r.max))
        {
            throw new InvalidOperationException($"node {id} box wrong");
        }
        return ValidateNode(n.left, id) + ValidateNode(n.right, id);
    }
}
