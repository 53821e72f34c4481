// A flat bounding-volume tree over the shapes of static bodies, for ray queries. Level geometry is hundreds of
// boxes that never move; walking Jitter2's general tree through its filter delegates was most of a ray's time.
// Nodes and leaves sit in two arrays of structs, children of a node side by side, built with binned surface-area
// splits. The space rebuilds it when the set of static shapes changes and refits it when one moves (see
// PhysicsSpace.Queries); arrays are kept and reused.
// Each candidate is still tested by the shape's own ray cast, so hits are exactly those of Jitter2's tree.

using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hush.Engine.Physics;

internal sealed class StaticShapeTree
{
    private const int MaxLeafSize = 2;
    private const int Bins = 12;

    // World boxes are widened by this much so that rounding in a shape's own cast never meets a box the tree missed.
    internal const float Margin = 1e-3f;

    private struct Node
    {
        public Vector3 Min;
        public int First; // a leaf's first entry, or the left child (the right one follows it)
        public Vector3 Max;
        public int Count; // entries of a leaf; 0 for an inner node
    }

    private struct Entry
    {
        public Vector3 Min;
        public uint LayerBit;
        public Vector3 Max;
        public RigidBodyShape Shape;
        public PhysicsCollider Collider;
        public PhysicsBody Body;
        public JVector Center; // an unturned box: its centre and half size, cast here without Jitter2's transforms
        public JVector Half;
        public bool Unturned;
    }

    private struct Bin
    {
        public Vector3 Min, Max;
        public int Count;
    }

    private Node[] _nodes = new Node[16];
    private int[] _parents = new int[16]; // each node's parent, for refitting upward from one leaf
    private int[] _leaves = new int[8];   // each entry's leaf node
    private Entry[] _entries = new Entry[8];
    private int[] _stack = new int[16];
    private readonly Bin[] _bins = new Bin[Bins];
    private readonly float[] _rightArea = new float[Bins];
    private readonly int[] _rightCount = new int[Bins];
    private int _count;
    private int _nodeCount;

    /// <summary>How many shapes the tree holds.</summary>
    public int Count => _count;

    public void Clear()
    {
        Array.Clear(_entries, 0, _count);
        _count = 0;
        _nodeCount = 0;
    }

    /// <summary>Adds a shape at its present world bounds; call <see cref="Build"/> once all are in.</summary>
    public void Add(RigidBodyShape shape, PhysicsCollider collider)
    {
        if (_count == _entries.Length)
        {
            Array.Resize(ref _entries, _count * 2);
        }
        ref var entry = ref _entries[_count++];
        entry.Shape = shape;
        entry.Collider = collider;
        entry.Body = collider.Body;
        Read(ref entry);
    }

    /// <summary>
    /// Takes the shapes' present places, sizes and layers and widens or narrows the nodes around them, keeping
    /// the tree's shape: cheap enough for a static door swung every frame, where a rebuild would not be.
    /// </summary>
    public void Refit()
    {
        for (var i = 0; i < _count; i++)
        {
            Read(ref _entries[i]);
        }
        // Children always come after their parent, so one pass from the end sees them first.
        for (var i = _nodeCount - 1; i >= 0; i--)
        {
            Fit(i);
        }
    }

    /// <summary>Refits for one body's shapes only: its entries, and the nodes from their leaves up to the root.</summary>
    public void Refit(PhysicsBody body)
    {
        for (var i = 0; i < _count; i++)
        {
            if (_entries[i].Body != body)
            {
                continue;
            }
            Read(ref _entries[i]);
            for (var node = _leaves[i]; ; node = _parents[node])
            {
                Fit(node);
                if (node == 0)
                {
                    break;
                }
            }
        }
    }

    private void Fit(int index)
    {
        ref var node = ref _nodes[index];
        if (node.Count > 0)
        {
            node.Min = new Vector3(float.MaxValue);
            node.Max = new Vector3(float.MinValue);
            for (var j = node.First; j < node.First + node.Count; j++)
            {
                node.Min = Vector3.Min(node.Min, _entries[j].Min);
                node.Max = Vector3.Max(node.Max, _entries[j].Max);
            }
        }
        else
        {
            node.Min = Vector3.Min(_nodes[node.First].Min, _nodes[node.First + 1].Min);
            node.Max = Vector3.Max(_nodes[node.First].Max, _nodes[node.First + 1].Max);
        }
    }

    private static void Read(ref Entry entry)
    {
        var bounds = entry.Shape.WorldBoundingBox;
        var body = entry.Body.Jitter;
        var rotation = body.Orientation;
        var unturned = entry.Shape is BoxColliderShape && rotation.X == 0 && rotation.Y == 0 && rotation.Z == 0 && rotation.W == 1;
        entry.Min = bounds.Min.ToN() - new Vector3(Margin);
        entry.Max = bounds.Max.ToN() + new Vector3(Margin);
        entry.LayerBit = 1u << entry.Collider.Layer;
        entry.Center = body.Position;
        entry.Half = unturned ? ((BoxColliderShape)entry.Shape).Size * 0.5f : JVector.Zero;
        entry.Unturned = unturned;
    }

    public void Build()
    {
        _nodeCount = 0;
        if (_count == 0)
        {
            return;
        }
        if (_nodes.Length < 2 * _count)
        {
            _nodes = new Node[2 * _count];
            _parents = new int[2 * _count];
        }
        if (_leaves.Length < _count)
        {
            _leaves = new int[_entries.Length];
        }
        _nodeCount = 1;
        var depth = BuildNode(0, 0, _count);
        if (_stack.Length < depth + 1)
        {
            _stack = new int[depth + 1];
        }
    }

    /// <summary>
    /// The nearest shape on <paramref name="mask"/> hit nearer than <paramref name="best"/>, which it lowers. Shapes
    /// on <paramref name="ignore"/> and shapes that contain the origin (hit with a zero normal) are passed over.
    /// </summary>
    public bool RayCast(in JVector origin, in JVector direction, uint mask, PhysicsBody? ignore, ref float best,
        ref RigidBodyShape? hitShape, ref JVector hitNormal)
    {
        if (_nodeCount == 0)
        {
            return false;
        }
        var o = origin.ToN();
        var d = direction.ToN();
        var inverse = InverseDirection(d);
        var nodes = _nodes;
        var entries = _entries;
        var stack = _stack;
        var found = false;
        if (Enter(nodes[0].Min, nodes[0].Max, o, inverse) >= best)
        {
            return false;
        }
        var top = 0;
        var index = 0;
        while (true)
        {
            ref var node = ref nodes[index];
            if (node.Count == 0)
            {
                var left = node.First;
                var enterLeft = Enter(nodes[left].Min, nodes[left].Max, o, inverse);
                var enterRight = Enter(nodes[left + 1].Min, nodes[left + 1].Max, o, inverse);
                var hitLeft = enterLeft < best;
                var hitRight = enterRight < best;
                if (hitLeft && hitRight)
                {
                    // Nearer child first: its hit often rules out the other.
                    var near = enterLeft <= enterRight ? left : left + 1;
                    stack[top++] = near == left ? left + 1 : left;
                    index = near;
                    continue;
                }
                if (hitLeft || hitRight)
                {
                    index = hitLeft ? left : left + 1;
                    continue;
                }
            }
            else
            {
                var end = node.First + node.Count;
                for (var i = node.First; i < end; i++)
                {
                    ref var entry = ref entries[i];
                    if ((entry.LayerBit & mask) == 0 || entry.Body == ignore || Enter(entry.Min, entry.Max, o, inverse) >= best)
                    {
                        continue;
                    }
                    JVector normal;
                    float lambda;
                    bool cast;
                    if (entry.Unturned)
                    {
                        // What the shape's own cast does for an unturned box, whose turn leaves every number as it is.
                        var local = origin - entry.Center;
                        cast = BoxColliderShape.CastLocal(in local, in direction, in entry.Half, out normal, out lambda);
                    }
                    else
                    {
                        cast = entry.Shape.RayCast(in origin, in direction, out normal, out lambda);
                    }
                    if (cast && normal.LengthSquared() > 0 && lambda < best)
                    {
                        best = lambda;
                        hitShape = entry.Shape;
                        hitNormal = normal;
                        found = true;
                    }
                }
            }
            // Next from the stack, leaving nodes that a hit found since they were pushed now puts out of reach.
            while (true)
            {
                if (top == 0)
                {
                    return found;
                }
                index = stack[--top];
                if (Enter(nodes[index].Min, nodes[index].Max, o, inverse) < best)
                {
                    break;
                }
            }
        }
    }

    /// <summary>One over each component, zero components taken as tiny ones so that slab distances are never NaN.</summary>
    internal static Vector3 InverseDirection(Vector3 d) => new(Inverse(d.X), Inverse(d.Y), Inverse(d.Z));

    private static float Inverse(float component) =>
        1 / (MathF.Abs(component) < 1e-20f ? (component < 0 ? -1e-20f : 1e-20f) : component);

    /// <summary>Where the ray enters a box (0 when it starts inside), or infinity when it misses it.</summary>
    internal static float Enter(Vector3 min, Vector3 max, Vector3 origin, Vector3 inverse)
    {
        var t0 = (min - origin) * inverse;
        var t1 = (max - origin) * inverse;
        var near = Vector3.Min(t0, t1);
        var far = Vector3.Max(t0, t1);
        var enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0));
        var exit = MathF.Min(MathF.Min(far.X, far.Y), far.Z);
        return enter <= exit ? enter : float.PositiveInfinity;
    }

    /// <summary>Fills node <paramref name="index"/> with entries [first, first + count); returns the subtree's depth.</summary>
    private int BuildNode(int index, int first, int count)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var centreMin = new Vector3(float.MaxValue);
        var centreMax = new Vector3(float.MinValue);
        for (var i = first; i < first + count; i++)
        {
            ref var entry = ref _entries[i];
            min = Vector3.Min(min, entry.Min);
            max = Vector3.Max(max, entry.Max);
            var centre = (entry.Min + entry.Max) * 0.5f;
            centreMin = Vector3.Min(centreMin, centre);
            centreMax = Vector3.Max(centreMax, centre);
        }
        ref var node = ref _nodes[index];
        node.Min = min;
        node.Max = max;
        if (count <= MaxLeafSize)
        {
            node.First = first;
            node.Count = count;
            for (var i = first; i < first + count; i++)
            {
                _leaves[i] = index;
            }
            return 1;
        }
        var split = ChooseSplit(first, count, centreMin, centreMax, out var axis, out var threshold);
        var middle = split ? Partition(first, count, axis, threshold) : first;
        if (middle == first || middle == first + count)
        {
            // All centres in one place (or no split pays): halve in the order given.
            middle = first + count / 2;
        }
        var left = _nodeCount;
        _nodeCount += 2;
        node.First = left;
        node.Count = 0;
        _parents[left] = index;
        _parents[left + 1] = index;
        var leftDepth = BuildNode(left, first, middle - first);
        var rightDepth = BuildNode(left + 1, middle, first + count - middle);
        return 1 + Math.Max(leftDepth, rightDepth);
    }

    /// <summary>The axis and centre coordinate of the cheapest split by surface area over binned centres.</summary>
    private bool ChooseSplit(int first, int count, Vector3 centreMin, Vector3 centreMax, out int axis, out float threshold)
    {
        axis = 0;
        threshold = 0;
        var bestCost = float.PositiveInfinity;
        for (var a = 0; a < 3; a++)
        {
            var low = Component(centreMin, a);
            var extent = Component(centreMax, a) - low;
            if (!(extent > 1e-6f))
            {
                continue;
            }
            var scale = Bins / extent;
            Array.Clear(_bins);
            for (var i = 0; i < Bins; i++)
            {
                _bins[i].Min = new Vector3(float.MaxValue);
                _bins[i].Max = new Vector3(float.MinValue);
            }
            for (var i = first; i < first + count; i++)
            {
                ref var entry = ref _entries[i];
                var b = BinOf(Component((entry.Min + entry.Max) * 0.5f, a), low, scale);
                ref var bin = ref _bins[b];
                bin.Min = Vector3.Min(bin.Min, entry.Min);
                bin.Max = Vector3.Max(bin.Max, entry.Max);
                bin.Count++;
            }
            // Right-hand areas and counts from the top bin down, then a sweep from the bottom.
            var rightMin = new Vector3(float.MaxValue);
            var rightMax = new Vector3(float.MinValue);
            var rightCount = 0;
            for (var i = Bins - 1; i > 0; i--)
            {
                rightCount += _bins[i].Count;
                if (_bins[i].Count > 0)
                {
                    rightMin = Vector3.Min(rightMin, _bins[i].Min);
                    rightMax = Vector3.Max(rightMax, _bins[i].Max);
                }
                _rightCount[i] = rightCount;
                _rightArea[i] = rightCount > 0 ? Area(rightMin, rightMax) : 0;
            }
            var leftMin = new Vector3(float.MaxValue);
            var leftMax = new Vector3(float.MinValue);
            var leftCount = 0;
            for (var i = 0; i < Bins - 1; i++)
            {
                leftCount += _bins[i].Count;
                if (_bins[i].Count > 0)
                {
                    leftMin = Vector3.Min(leftMin, _bins[i].Min);
                    leftMax = Vector3.Max(leftMax, _bins[i].Max);
                }
                if (leftCount == 0 || _rightCount[i + 1] == 0)
                {
                    continue;
                }
                var cost = leftCount * Area(leftMin, leftMax) + _rightCount[i + 1] * _rightArea[i + 1];
                if (cost < bestCost)
                {
                    bestCost = cost;
                    axis = a;
                    threshold = low + (i + 1) / scale;
                }
            }
        }
        return bestCost < float.PositiveInfinity;
    }

    private static int BinOf(float value, float low, float scale) => Math.Clamp((int)((value - low) * scale), 0, Bins - 1);

    /// <summary>Moves entries whose centre lies below <paramref name="threshold"/> on the axis to the front.</summary>
    private int Partition(int first, int count, int axis, float threshold)
    {
        var i = first;
        var j = first + count - 1;
        while (i <= j)
        {
            if (Component((_entries[i].Min + _entries[i].Max) * 0.5f, axis) < threshold)
            {
                i++;
            }
            else
            {
                (_entries[i], _entries[j]) = (_entries[j], _entries[i]);
                j--;
            }
        }
        return i;
    }

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static float Area(Vector3 min, Vector3 max)
    {
        var e = max - min;
        return e.X * e.Y + e.Y * e.Z + e.Z * e.X;
    }
}
