// A bounding-volume tree over boxes that do not move (static renderers), built once from the whole set and
// queried with a camera's view volume: a subtree wholly inside is taken without testing its boxes, one wholly
// outside is skipped. Building allocates (arrays sized to the set, reused when it shrinks); queries do not.

using System.Numerics;

namespace Hush.Engine.Rendering;

/// <summary>Boxes that stay put, grouped so a view volume finds the ones it meets without testing them all.</summary>
internal sealed class BoundsTree
{
    private const int LeafSize = 4;

    private Node[] _nodes = [];
    private int[] _order = [];
    private Aabb[] _boxes = [];
    private Vector3[] _centers = [];
    private int[] _stack = new int[64];
    private int _nodeCount;
    private int _count;

    private struct Node
    {
        public Aabb Bounds;
        public int First; // a leaf's first slot in _order, or an inner node's left child (the right one follows the left's subtree)
        public int Count; // boxes in a leaf; 0 for an inner node
        public int Right;
        public int Start, End; // the slots of _order below this node
    }

    /// <summary>How many boxes the tree holds.</summary>
    public int Count => _count;

    /// <summary>Builds the tree over <paramref name="boxes"/>; queries report indices into it.</summary>
    public void Build(ReadOnlySpan<Aabb> boxes)
    {
        _count = boxes.Length;
        if (_boxes.Length < _count)
        {
            _boxes = new Aabb[_count];
            _centers = new Vector3[_count];
            _order = new int[_count];
            _nodes = new Node[Math.Max(1, 2 * _count)];
        }
        for (int i = 0; i < _count; i++)
        {
            _boxes[i] = boxes[i];
            _centers[i] = boxes[i].Center;
            _order[i] = i;
        }
        _nodeCount = 0;
        if (_count > 0)
            BuildNode(0, _count);
    }

    /// <summary>
    /// Adds to <paramref name="hits"/> the index of every box that may meet <paramref name="frustum"/> (boxes
    /// near its corners can pass while outside, as with <see cref="Frustum.Intersects"/>).
    /// </summary>
    public void Query(in Frustum frustum, List<int> hits)
    {
        if (_nodeCount == 0)
            return;
        int top = 0;
        _stack[top++] = 0;
        while (top > 0)
        {
            ref var node = ref _nodes[_stack[--top]];
            var overlap = frustum.Classify(node.Bounds);
            if (overlap == FrustumOverlap.Outside)
                continue;
            if (overlap == FrustumOverlap.Inside)
            {
                for (int i = node.Start; i < node.End; i++)
                    hits.Add(_order[i]);
                continue;
            }
            if (node.Count > 0)
            {
                for (int i = node.First; i < node.First + node.Count; i++)
                {
                    if (frustum.Intersects(_boxes[_order[i]]))
                        hits.Add(_order[i]);
                }
                continue;
            }
            if (top + 2 > _stack.Length)
                Array.Resize(ref _stack, _stack.Length * 2);
            _stack[top++] = node.Right;
            _stack[top++] = node.First;
        }
    }

    // Splits at the middle of the longest axis of the centres; a split that leaves one side empty halves by count.
    private int BuildNode(int start, int end)
    {
        int index = _nodeCount++;
        var bounds = _boxes[_order[start]];
        var low = _centers[_order[start]];
        var high = low;
        for (int i = start + 1; i < end; i++)
        {
            var box = _boxes[_order[i]];
            bounds = new Aabb(Vector3.Min(bounds.Min, box.Min), Vector3.Max(bounds.Max, box.Max));
            low = Vector3.Min(low, _centers[_order[i]]);
            high = Vector3.Max(high, _centers[_order[i]]);
        }
        _nodes[index] = new Node { Bounds = bounds, Start = start, End = end };
        if (end - start <= LeafSize)
        {
            _nodes[index].First = start;
            _nodes[index].Count = end - start;
            return index;
        }
        var size = high - low;
        int axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
        float middle = (Axis(low, axis) + Axis(high, axis)) * 0.5f;
        int split = start;
        for (int i = start; i < end; i++)
        {
            if (Axis(_centers[_order[i]], axis) < middle)
            {
                (_order[i], _order[split]) = (_order[split], _order[i]);
                split++;
            }
        }
        if (split == start || split == end)
            split = (start + end) / 2;
        _nodes[index].First = BuildNode(start, split);
        _nodes[index].Right = BuildNode(split, end);
        return index;
    }

    private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
