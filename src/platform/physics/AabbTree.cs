using System.Numerics;

namespace Studio.Platform.Physics;

/// <summary>Visits the items whose boxes overlap a query box; returns false to stop the query.</summary>
internal interface IBoxVisitor<T>
{
    bool Visit(T item);
}

/// <summary>Visits the items whose boxes a ray enters before <c>maxT</c>; returns the new limit (smaller to prune).</summary>
internal interface IRayVisitor<T>
{
    float Visit(T item, float maxT);
}

/// <summary>
/// A dynamic bounding-volume tree: leaves are item boxes, inner nodes the union of their children, kept
/// balanced by rotations as leaves come and go. Moving items get a slack margin, so small moves cost nothing
/// and only leaving the slack box re-inserts the leaf. Queries walk the tree near-child first.
/// </summary>
internal sealed class AabbTree<T> where T : class
{
    private const int Null = -1;
    private const int StackSize = 128;

    private struct Node
    {
        public Aabb Box;
        public int Parent; // next free node while on the free list
        public int Child1, Child2;
        public int Height; // 0 for a leaf, -1 when free
        public T? Item;
        public readonly bool IsLeaf => Child1 == Null;
    }

    private Node[] _nodes = new Node[16];
    private int _root = Null, _free = Null, _nodeCount;

    public int Count { get; private set; }

    public AabbTree() => LinkFree(0);

    public int Insert(in Aabb box, T item)
    {
        int leaf = Allocate();
        ref var n = ref _nodes[leaf];
        n.Box = box;
        n.Item = item;
        n.Height = 0;
        InsertLeaf(leaf);
        Count++;
        return leaf;
    }

    /// <summary>
    /// Adds many leaves at once (<paramref name="boxes"/>[i] holding <paramref name="items"/>[i]); their proxies
    /// go to <paramref name="proxies"/>. The leaves are ordered along a space-filling curve through their
    /// centres and grouped by the cells of space it passes through into a subtree, which joins the tree like
    /// one leaf: one sort and a linear build, where inserting them one by one costs a descent and a refit each.
    /// </summary>
    public void InsertMany(ReadOnlySpan<Aabb> boxes, ReadOnlySpan<T> items, Span<int> proxies)
    {
        int n = boxes.Length;
        if (n == 0) return;
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        foreach (ref readonly var b in boxes)
        {
            lo = Vector3.Min(lo, b.Center);
            hi = Vector3.Max(hi, b.Center);
        }
        // One scale for all axes, so the curve's cells are cubes.
        var extent = hi - lo;
        float scale = 1023f / MathF.Max(1e-12f, MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z)));
        // Curve position in the high half, the index in the low half: ties keep their given order.
        var keys = new ulong[n];
        for (int i = 0; i < n; i++)
        {
            var q = (boxes[i].Center - lo) * scale;
            keys[i] = ((ulong)Morton((uint)q.X, (uint)q.Y, (uint)q.Z) << 32) | (uint)i;
        }
        Array.Sort(keys);
        var leaves = new int[n];
        for (int k = 0; k < n; k++)
        {
            int i = (int)(uint)keys[k];
            int leaf = Allocate();
            ref var node = ref _nodes[leaf];
            node.Box = boxes[i];
            node.Item = items[i];
            node.Height = 0;
            proxies[i] = leaf;
            leaves[k] = leaf;
        }
        Count += n;
        int top = Build(keys, leaves, 0, n);
        if (_root == Null)
        {
            _root = top;
            _nodes[top].Parent = Null;
        }
        else InsertLeaf(top);
    }

    /// <summary>
    /// A subtree over <paramref name="count"/> leaves in curve order; its root. Each range splits where the
    /// highest curve bit that differs within it changes, so siblings are the halves of one cell of space
    /// rather than of the count (a range of equal positions splits in half).
    /// </summary>
    private int Build(ulong[] keys, int[] leaves, int from, int count)
    {
        if (count == 1) return leaves[from];
        int split = Split(keys, from, count);
        int a = Build(keys, leaves, from, split);
        int b = Build(keys, leaves, from + split, count - split);
        int parent = Allocate();
        ref var p = ref _nodes[parent];
        p.Child1 = a;
        p.Child2 = b;
        p.Box = Aabb.Union(_nodes[a].Box, _nodes[b].Box);
        p.Height = 1 + Math.Max(_nodes[a].Height, _nodes[b].Height);
        _nodes[a].Parent = parent;
        _nodes[b].Parent = parent;
        return parent;
    }

    /// <summary>How many of the range's leaves go to the first child.</summary>
    private static int Split(ulong[] keys, int from, int count)
    {
        uint first = (uint)(keys[from] >> 32), last = (uint)(keys[from + count - 1] >> 32);
        if (first == last) return count / 2;
        uint bit = 1u << (31 - System.Numerics.BitOperations.LeadingZeroCount(first ^ last));
        // The first leaf with that bit set (the range is sorted, and all share the bits above it).
        int lo = from + 1, hi = from + count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (((uint)(keys[mid] >> 32) & bit) != 0) hi = mid; else lo = mid + 1;
        }
        return lo - from;
    }

    // Interleaves the low 10 bits of x, y and z.
    private static uint Morton(uint x, uint y, uint z) => Spread(Math.Min(x, 1023u)) | (Spread(Math.Min(y, 1023u)) << 1) | (Spread(Math.Min(z, 1023u)) << 2);

    private static uint Spread(uint v)
    {
        v = (v | (v << 16)) & 0x030000FF;
        v = (v | (v << 8)) & 0x0300F00F;
        v = (v | (v << 4)) & 0x030C30C3;
        v = (v | (v << 2)) & 0x09249249;
        return v;
    }

    public void Remove(int proxy)
    {
        RemoveLeaf(proxy);
        Free(proxy);
        Count--;
    }

    /// <summary>Updates a leaf; re-inserts it (with <paramref name="margin"/> of slack) only when the box left its slack box.</summary>
    public bool Move(int proxy, in Aabb box, Vector3 margin)
    {
        if (_nodes[proxy].Box.Contains(box))
        {
            // A leaf that shrank a lot (a mesh cleared) would keep answering for space it no longer covers.
            var slack = _nodes[proxy].Box.Extents - box.Extents;
            if (slack.X <= 2 * margin.X + 1e-4f && slack.Y <= 2 * margin.Y + 1e-4f && slack.Z <= 2 * margin.Z + 1e-4f) return false;
        }
        RemoveLeaf(proxy);
        _nodes[proxy].Box = box.Expanded(margin);
        InsertLeaf(proxy);
        return true;
    }

    public int Height => _root == Null ? 0 : _nodes[_root].Height;

    public void Clear()
    {
        Array.Clear(_nodes);
        _root = Null;
        _nodeCount = 0;
        Count = 0;
        _free = Null;
        LinkFree(0);
    }

    // ---- queries ----

    public void Query<TVisitor>(in Aabb box, ref TVisitor visitor) where TVisitor : struct, IBoxVisitor<T>
    {
        if (_root == Null) return;
        var stack = new NodeStack(stackalloc int[StackSize]);
        stack.Push(_root);
        while (stack.Count > 0)
        {
            int id = stack.Pop();
            ref var n = ref _nodes[id];
            if (!n.Box.Overlaps(box)) continue;
            if (n.IsLeaf)
            {
                if (!visitor.Visit(n.Item!)) return;
            }
            else
            {
                stack.Push(n.Child1);
                stack.Push(n.Child2);
            }
        }
    }

    /// <summary>Walks the leaves a ray enters, nearer subtrees first, pruning by the visitor's shrinking limit.</summary>
    public void RayQuery<TVisitor>(Vector3 origin, Vector3 direction, float maxT, ref TVisitor visitor) where TVisitor : struct, IRayVisitor<T>
    {
        if (_root == Null) return;
        var invDir = new Vector3(Inverse(direction.X), Inverse(direction.Y), Inverse(direction.Z));
        if (float.IsInfinity(_nodes[_root].Box.RayEntry(origin, invDir, maxT))) return;
        var stack = new NodeStack(stackalloc int[StackSize]);
        var entries = new NodeStack(stackalloc int[StackSize]); // entry distances as bits, alongside the ids
        stack.Push(_root);
        entries.Push(0);
        while (stack.Count > 0)
        {
            int id = stack.Pop();
            float entry = BitConverter.Int32BitsToSingle(entries.Pop());
            if (entry > maxT) continue;
            ref var n = ref _nodes[id];
            if (n.IsLeaf)
            {
                maxT = visitor.Visit(n.Item!, maxT);
                continue;
            }
            float t1 = _nodes[n.Child1].Box.RayEntry(origin, invDir, maxT);
            float t2 = _nodes[n.Child2].Box.RayEntry(origin, invDir, maxT);
            int near = n.Child1, far = n.Child2;
            if (t2 < t1) { (near, far) = (far, near); (t1, t2) = (t2, t1); }
            if (!float.IsInfinity(t2)) { stack.Push(far); entries.Push(BitConverter.SingleToInt32Bits(t2)); }
            if (!float.IsInfinity(t1)) { stack.Push(near); entries.Push(BitConverter.SingleToInt32Bits(t1)); }
        }
    }

    private static float Inverse(float d) => 1f / (MathF.Abs(d) < 1e-20f ? (d < 0 ? -1e-20f : 1e-20f) : d);

    // ---- structure ----

    private int Allocate()
    {
        if (_free == Null)
        {
            int old = _nodes.Length;
            Array.Resize(ref _nodes, old * 2);
            LinkFree(old);
        }
        int id = _free;
        ref var n = ref _nodes[id];
        _free = n.Parent;
        n.Parent = n.Child1 = n.Child2 = Null;
        n.Height = 0;
        n.Item = null;
        _nodeCount++;
        return id;
    }

    private void Free(int id)
    {
        ref var n = ref _nodes[id];
        n.Item = null;
        n.Height = -1;
        n.Parent = _free;
        _free = id;
        _nodeCount--;
    }

    private void LinkFree(int from)
    {
        for (int i = from; i < _nodes.Length; i++)
        {
            _nodes[i].Parent = i + 1 < _nodes.Length ? i + 1 : _free;
            _nodes[i].Height = -1;
            _nodes[i].Child1 = _nodes[i].Child2 = Null;
        }
        _free = from;
    }

    private void InsertLeaf(int leaf)
    {
        if (_root == Null)
        {
            _root = leaf;
            _nodes[leaf].Parent = Null;
            return;
        }

        // Find the cheapest sibling by the surface-area heuristic.
        var box = _nodes[leaf].Box;
        int index = _root;
        while (!_nodes[index].IsLeaf)
        {
            ref var n = ref _nodes[index];
            float area = n.Box.Perimeter;
            float combined = Aabb.Union(n.Box, box).Perimeter;
            float cost = 2f * combined;
            float inherit = 2f * (combined - area);
            float cost1 = DescendCost(n.Child1, box) + inherit;
            float cost2 = DescendCost(n.Child2, box) + inherit;
            if (cost < cost1 && cost < cost2) break;
            index = cost1 < cost2 ? n.Child1 : n.Child2;
        }

        int sibling = index;
        int oldParent = _nodes[sibling].Parent;
        int newParent = Allocate();
        ref var p = ref _nodes[newParent];
        p.Parent = oldParent;
        p.Box = Aabb.Union(box, _nodes[sibling].Box);
        p.Height = Math.Max(_nodes[sibling].Height, _nodes[leaf].Height) + 1; // the new one may be a whole subtree
        p.Child1 = sibling;
        p.Child2 = leaf;
        _nodes[sibling].Parent = newParent;
        _nodes[leaf].Parent = newParent;
        if (oldParent == Null) _root = newParent;
        else if (_nodes[oldParent].Child1 == sibling) _nodes[oldParent].Child1 = newParent;
        else _nodes[oldParent].Child2 = newParent;

        Refit(_nodes[leaf].Parent);
    }

    private float DescendCost(int child, in Aabb box)
    {
        ref var c = ref _nodes[child];
        float grown = Aabb.Union(box, c.Box).Perimeter;
        return c.IsLeaf ? grown : grown - c.Box.Perimeter;
    }

    private void RemoveLeaf(int leaf)
    {
        if (leaf == _root)
        {
            _root = Null;
            return;
        }
        int parent = _nodes[leaf].Parent;
        int grand = _nodes[parent].Parent;
        int sibling = _nodes[parent].Child1 == leaf ? _nodes[parent].Child2 : _nodes[parent].Child1;
        if (grand == Null)
        {
            _root = sibling;
            _nodes[sibling].Parent = Null;
            Free(parent);
            return;
        }
        if (_nodes[grand].Child1 == parent) _nodes[grand].Child1 = sibling;
        else _nodes[grand].Child2 = sibling;
        _nodes[sibling].Parent = grand;
        Free(parent);
        Refit(grand);
    }

    /// <summary>Walks up from a node, rebalancing and refitting boxes and heights.</summary>
    private void Refit(int index)
    {
        while (index != Null)
        {
            index = Balance(index);
            ref var n = ref _nodes[index];
            n.Height = 1 + Math.Max(_nodes[n.Child1].Height, _nodes[n.Child2].Height);
            n.Box = Aabb.Union(_nodes[n.Child1].Box, _nodes[n.Child2].Box);
            index = n.Parent;
        }
    }

    /// <summary>Rotates the taller grandchild up when the subtree at <paramref name="a"/> leans; returns the subtree's new root.</summary>
    private int Balance(int a)
    {
        ref var A = ref _nodes[a];
        if (A.IsLeaf || A.Height < 2) return a;
        int b = A.Child1, c = A.Child2;
        int balance = _nodes[c].Height - _nodes[b].Height;
        if (balance > 1) return RotateUp(a, c, b, upIsChild2: true);
        if (balance < -1) return RotateUp(a, b, c, upIsChild2: false);
        return a;
    }

    /// <summary>Makes <paramref name="up"/> (a child of <paramref name="a"/>) the parent of <paramref name="a"/>.</summary>
    private int RotateUp(int a, int up, int other, bool upIsChild2)
    {
        ref var A = ref _nodes[a];
        ref var U = ref _nodes[up];
        int f = U.Child1, g = U.Child2;
        U.Child1 = a;
        U.Parent = A.Parent;
        A.Parent = up;
        if (U.Parent == Null) _root = up;
        else if (_nodes[U.Parent].Child1 == a) _nodes[U.Parent].Child1 = up;
        else _nodes[U.Parent].Child2 = up;

        // The taller grandchild stays under `up`; the shorter one takes `up`'s old place under `a`.
        int keep = _nodes[f].Height > _nodes[g].Height ? f : g;
        int move = keep == f ? g : f;
        U.Child2 = keep;
        if (upIsChild2) A.Child2 = move; else A.Child1 = move;
        _nodes[move].Parent = a;
        A.Box = Aabb.Union(_nodes[other].Box, _nodes[move].Box);
        A.Height = 1 + Math.Max(_nodes[other].Height, _nodes[move].Height);
        U.Box = Aabb.Union(A.Box, _nodes[keep].Box);
        U.Height = 1 + Math.Max(A.Height, _nodes[keep].Height);
        return up;
    }

    /// <summary>A depth-first stack on the caller's stack memory that moves to the heap if a tree is unusually deep.</summary>
    private ref struct NodeStack
    {
        private Span<int> _items;
        public int Count;

        public NodeStack(Span<int> initial) { _items = initial; Count = 0; }

        public void Push(int v)
        {
            if (Count == _items.Length)
            {
                var bigger = new int[_items.Length * 2];
                _items.CopyTo(bigger);
                _items = bigger;
            }
            _items[Count++] = v;
        }

        public int Pop() => _items[--Count];
    }
}
