namespace Platform.FixedPhysics;

/// <summary>
/// The broad phase: a dynamic bounding-volume tree over every body's swept bounds. Each step refits
/// the tree bottom-up. With <see cref="noReconstructNodeTree"/> off, an inner node whose volume has
/// grown past its allowance is rebuilt from its leaves instead of refitted; with it on, every inner
/// node always refits and the tree is never rebuilt. The tree's shape never changes which pairs a
/// step finds, nor their order: the space sorts what the tree reports.
/// A refit descends only into subtrees with a changed leaf: an unchanged subtree would refit to
/// the very boxes and volumes it has, and pass or fail the rebuild test as it did before.
/// </summary>
public sealed class BroadPhase
{
    const int None = -1;

    // An inner node may grow to this many times the volume it had when it was last built.
    const int VolumeAllowance = 2;

    struct TreeNode
    {
        public BoundingBox Box;
        public Fixed64 Volume;
        public Fixed64 MaxVolume;
        public int Parent;
        public int Left;
        public int Right;
        public FixedBody? Body;
        public bool Changed;
    }

    TreeNode[] _nodes = new TreeNode[64];
    int _nodeCount;
    int _freeList = None;
    int _root = None;
    int[] _stack = new int[64];
    int[] _leafScratch = new int[32];
    long[] _keyScratch = new long[32];

    /// <summary>When on, refits merge children and recompute volumes but never rebuild a subtree.</summary>
    public bool noReconstructNodeTree;

    /// <summary>How many subtrees refits have rebuilt so far.</summary>
    public int RebuildCount { get; private set; }

    internal int LeafCount { get; private set; }

    /// <summary>Takes the body's new swept bounds into its leaf at the next refit.</summary>
    internal void MarkChanged(FixedBody body) => MarkPath(body.Leaf);

    // Marks a node and its ancestors, stopping at one already marked (its ancestors are too).
    void MarkPath(int index)
    {
        while (index != None && !_nodes[index].Changed)
        {
            _nodes[index].Changed = true;
            index = _nodes[index].Parent;
        }
    }

    internal void Add(FixedBody body)
    {
        int leaf = Allocate();
        ref var node = ref _nodes[leaf];
        node.Box = body.SweptBounds;
        node.Volume = node.Box.Volume();
        node.MaxVolume = node.Volume;
        node.Body = body;
        node.Left = None;
        node.Right = None;
        body.Leaf = leaf;
        LeafCount++;
        EnsureScratch(LeafCount);
        if (_root == None)
        {
            _root = leaf;
            node.Parent = None;
            return;
        }
        int sibling = ChooseSibling(node.Box);
        int oldParent = _nodes[sibling].Parent;
        int parent = Allocate();
        ref var inner = ref _nodes[parent];
        inner.Parent = oldParent;
        inner.Left = sibling;
        inner.Right = leaf;
        inner.Body = null;
        inner.Box = BoundingBox.Merge(_nodes[sibling].Box, _nodes[leaf].Box);
        inner.Volume = inner.Box.Volume();
        inner.MaxVolume = Fixed64.SaturatingMultiply(inner.Volume, VolumeAllowance);
        _nodes[sibling].Parent = parent;
        _nodes[leaf].Parent = parent;
        if (oldParent == None)
        {
            _root = parent;
        }
        else if (_nodes[oldParent].Left == sibling)
        {
            _nodes[oldParent].Left = parent;
        }
        else
        {
            _nodes[oldParent].Right = parent;
        }
        Enclose(oldParent);
    }

    internal void Remove(FixedBody body)
    {
        int leaf = body.Leaf;
        if (leaf == None)
        {
            return;
        }
        body.Leaf = None;
        LeafCount--;
        int parent = _nodes[leaf].Parent;
        Free(leaf);
        if (parent == None)
        {
            _root = None;
            return;
        }
        int sibling = _nodes[parent].Left == leaf ? _nodes[parent].Right : _nodes[parent].Left;
        int grand = _nodes[parent].Parent;
        _nodes[sibling].Parent = grand;
        Free(parent);
        if (grand == None)
        {
            _root = sibling;
            return;
        }
        if (_nodes[grand].Left == parent)
        {
            _nodes[grand].Left = sibling;
        }
        else
        {
            _nodes[grand].Right = sibling;
        }
        Enclose(grand);
    }

    /// <summary>Brings every node's box up to date with its leaves' current swept bounds.</summary>
    internal void Refit()
    {
        if (_root != None)
        {
            Refit(_root, noReconstructNodeTree);
        }
    }

    void Refit(int index, bool noReconstruct)
    {
        ref var node = ref _nodes[index];
        if (!node.Changed)
        {
            return;
        }
        node.Changed = false;
        if (node.Body is not null)
        {
            node.Box = node.Body.SweptBounds;
            return;
        }
        if (!noReconstruct && node.Volume > node.MaxVolume)
        {
            Rebuild(index);
            return;
        }
        Refit(node.Left, noReconstruct);
        Refit(node.Right, noReconstruct);
        node = ref _nodes[index];
        node.Box = BoundingBox.Merge(_nodes[node.Left].Box, _nodes[node.Right].Box);
        node.Volume = node.Box.Volume();
        if (!noReconstruct && node.Volume > node.MaxVolume)
        {
            // Rebuilt at the next refit, as a full refit would, even if no leaf below moves again.
            MarkPath(index);
        }
    }

    /// <summary>
    /// Appends to <paramref name="results"/> the leaf of every body whose bounds overlap
    /// <paramref name="box"/>, growing the array when it is full; answers the new count.
    /// </summary>
    internal int Query(in BoundingBox box, ref int[] results, int count)
    {
        if (_root == None)
        {
            return count;
        }
        int top = 0;
        _stack[top++] = _root;
        while (top > 0)
        {
            int index = _stack[--top];
            ref var node = ref _nodes[index];
            if (!node.Box.Overlaps(box))
            {
                continue;
            }
            if (node.Body is not null)
            {
                if (count == results.Length)
                {
                    Array.Resize(ref results, results.Length * 2);
                }
                results[count++] = index;
                continue;
            }
            if (top + 2 > _stack.Length)
            {
                Array.Resize(ref _stack, _stack.Length * 2);
            }
            _stack[top++] = node.Right;
            _stack[top++] = node.Left;
        }
        return count;
    }

    /// <summary>The body of a leaf that <see cref="Query"/> reported.</summary>
    internal FixedBody BodyOf(int leaf) => _nodes[leaf].Body!;

    // Descends toward the child whose volume grows least by taking the new box (the left one on a tie).
    int ChooseSibling(in BoundingBox box)
    {
        int index = _root;
        while (_nodes[index].Body is null)
        {
            ref var node = ref _nodes[index];
            var left = _nodes[node.Left].Box;
            var right = _nodes[node.Right].Box;
            var leftGrowth = BoundingBox.Merge(left, box).Volume() - left.Volume();
            var rightGrowth = BoundingBox.Merge(right, box).Volume() - right.Volume();
            index = rightGrowth < leftGrowth ? node.Right : node.Left;
        }
        return index;
    }

    // Re-encloses the ancestors from index up after an insertion or removal below them.
    void Enclose(int index)
    {
        while (index != None)
        {
            ref var node = ref _nodes[index];
            node.Box = BoundingBox.Merge(_nodes[node.Left].Box, _nodes[node.Right].Box);
            node.Volume = node.Box.Volume();
            var allowance = Fixed64.SaturatingMultiply(node.Volume, VolumeAllowance);
            if (allowance > node.MaxVolume)
            {
                node.MaxVolume = allowance;
            }
            index = node.Parent;
        }
    }

    void Rebuild(int index)
    {
        RebuildCount++;
        int parent = _nodes[index].Parent;
        int leafCount = 0;
        int top = 0;
        _stack[top++] = index;
        while (top > 0)
        {
            int current = _stack[--top];
            if (_nodes[current].Body is not null)
            {
                _nodes[current].Body!.Leaf = current;
                _nodes[current].Box = _nodes[current].Body!.SweptBounds;
                _nodes[current].Changed = false;
                _leafScratch[leafCount++] = current;
                continue;
            }
            if (top + 2 > _stack.Length)
            {
                Array.Resize(ref _stack, _stack.Length * 2);
            }
            _stack[top++] = _nodes[current].Right;
            _stack[top++] = _nodes[current].Left;
            Free(current);
        }
        int built = Build(0, leafCount);
        _nodes[built].Parent = parent;
        if (parent == None)
        {
            _root = built;
        }
        else if (_nodes[parent].Left == index)
        {
            _nodes[parent].Left = built;
        }
        else
        {
            _nodes[parent].Right = built;
        }
    }

    // Top-down build over _leafScratch[start..start+count): halves at the median along the axis
    // on which the leaves' centres spread most.
    int Build(int start, int count)
    {
        if (count == 1)
        {
            return _leafScratch[start];
        }
        var spreadMin = Centre(_nodes[_leafScratch[start]].Box);
        var spreadMax = spreadMin;
        for (int i = 1; i < count; i++)
        {
            var c = Centre(_nodes[_leafScratch[start + i]].Box);
            spreadMin = FixedVector3.Min(spreadMin, c);
            spreadMax = FixedVector3.Max(spreadMax, c);
        }
        var spread = spreadMax - spreadMin;
        int axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        for (int i = 0; i < count; i++)
        {
            var c = Centre(_nodes[_leafScratch[start + i]].Box);
            _keyScratch[start + i] = (axis == 0 ? c.X : axis == 1 ? c.Y : c.Z).RawValue;
        }
        _keyScratch.AsSpan(start, count).Sort(_leafScratch.AsSpan(start, count));
        int half = count / 2;
        int left = Build(start, half);
        int right = Build(start + half, count - half);
        int inner = Allocate();
        ref var node = ref _nodes[inner];
        node.Body = null;
        node.Left = left;
        node.Right = right;
        node.Box = BoundingBox.Merge(_nodes[left].Box, _nodes[right].Box);
        node.Volume = node.Box.Volume();
        node.MaxVolume = Fixed64.SaturatingMultiply(node.Volume, VolumeAllowance);
        _nodes[left].Parent = inner;
        _nodes[right].Parent = inner;
        return inner;
    }

    static FixedVector3 Centre(in BoundingBox box) => new((box.Min.X + box.Max.X) >> 1, (box.Min.Y + box.Max.Y) >> 1, (box.Min.Z + box.Max.Z) >> 1);

    int Allocate()
    {
        if (_freeList != None)
        {
            int index = _freeList;
            _freeList = _nodes[index].Parent;
            _nodes[index] = default;
            return index;
        }
        if (_nodeCount == _nodes.Length)
        {
            Array.Resize(ref _nodes, _nodes.Length * 2);
        }
        _nodes[_nodeCount] = default;
        return _nodeCount++;
    }

    void Free(int index)
    {
        _nodes[index] = default;
        _nodes[index].Parent = _freeList;
        _freeList = index;
    }

    void EnsureScratch(int leaves)
    {
        if (_leafScratch.Length < leaves)
        {
            Array.Resize(ref _leafScratch, leaves * 2);
            Array.Resize(ref _keyScratch, leaves * 2);
        }
        if (_stack.Length < leaves * 2 + 2)
        {
            Array.Resize(ref _stack, leaves * 2 + 2);
        }
    }
}
