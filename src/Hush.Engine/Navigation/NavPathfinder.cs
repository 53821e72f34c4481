using System.Numerics;

namespace Hush.Engine.Navigation;

/// <summary>
/// A* over the polygons of a mesh and funnel smoothing over the portals of the found corridor. Buffers are kept
/// between queries and grow only when the mesh grows, so a query allocates nothing.
/// </summary>
internal sealed partial class NavPathfinder
{
    private readonly NavMesh _mesh;

    // One record per polygon slot: the search reads and writes a node's marks, cost and way in together.
    private struct Node
    {
        public int Seen;
        public int Closed;
        public float Cost;
        public int Parent;
        public Vector3 Entry;
    }

    private Node[] _nodes = [];
    private int[] _order = [];
    private int _generation;
    private (float Priority, int Polygon)[] _heap = new (float, int)[256];
    private Vector3[] _left = new Vector3[64];
    private Vector3[] _right = new Vector3[64];

    public NavPathfinder(NavMesh mesh) => _mesh = mesh;

    /// <summary>
    /// Finds the polygon corridor from <paramref name="start"/> toward <paramref name="goal"/>. Without a goal
    /// polygon (-1) or when the goal cannot be reached, the corridor leads to the polygon nearest the goal point.
    /// </summary>
    /// <remarks>The corridor buffer is grown when too small; the end is the goal or the reachable point nearest to it.</remarks>
    public NavPathStatus FindCorridor(NavPoint start, Vector3 goal, int goalPolygon, ref int[] corridor, out int count, out Vector3 end)
    {
        EnsureCapacity();
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_nodes);
            _generation = 1;
        }

        int generation = _generation;
        // Locals, not fields: the loop below runs a few hundred times a query and each field read is a load. The
        // open list is a binary heap in locals too, sifted inline; its sifts decide which of equal priorities leaves
        // first, and so which of equally short ways is taken: change them and paths change.
        var polygons = _mesh.PolygonStore;
        var edges = _mesh.EdgeStore;
        var nodes = _nodes;
        var heap = _heap;
        int first = start.Polygon;
        ref var firstNode = ref nodes[first];
        firstNode.Seen = generation;
        firstNode.Cost = 0f;
        firstNode.Parent = -1;
        firstNode.Entry = start.Position;
        heap[0] = (Vector3.Distance(start.Position, goal), first);
        int heapCount = 1;

        int best = first;
        var order = _order;
        int expanded = 0;
        bool found = false;
        while (heapCount > 0)
        {
            int current = heap[0].Polygon;
            int last = --heapCount;
            if (last > 0)
            {
                var moved = heap[last];
                int i = 0;
                while (true)
                {
                    int child = i * 2 + 1;
                    if (child >= last)
                        break;
                    // Which child is the smaller is a coin toss to the processor: a select, not a branch.
                    if (child + 1 < last)
                        child += heap[child + 1].Priority < heap[child].Priority ? 1 : 0;
                    if (heap[child].Priority >= moved.Priority)
                        break;
                    heap[i] = heap[child];
                    i = child;
                }

                heap[i] = moved;
            }

            ref var node = ref nodes[current];
            if (node.Closed == generation)
                continue;
            node.Closed = generation;
            if (current == goalPolygon)
            {
                best = current;
                found = true;
                break;
            }

            // Which polygon comes nearest the goal matters only if the goal is not reached: noted in order, judged after.
            order[expanded++] = current;
            ref readonly var polygon = ref polygons[current];

            float baseCost = node.Cost;
            var from = node.Entry;
            foreach (ref readonly var edge in edges.AsSpan(polygon.EdgeStart, polygon.EdgeCount))
            {
                int next = edge.Neighbor;
                ref var other = ref nodes[next];
                if (other.Closed == generation)
                    continue;
                // The node sits where the portal comes nearest to the way here: a tighter cost than the midpoint.
                float x = Math.Clamp(from.X, edge.AX, edge.BX), z = Math.Clamp(from.Z, edge.AZ, edge.BZ);
                var mid = new Vector3(x, (polygon.HeightAt(x, z) + polygons[next].HeightAt(x, z)) * 0.5f, z);
                float cost = baseCost + Vector3.Distance(from, mid);
                float heuristic;
                if (next == goalPolygon)
                {
                    cost += Vector3.Distance(mid, goal);
                    heuristic = 0f;
                    if (other.Seen == generation && cost >= other.Cost)
                        continue;
                }
                else
                {
                    // A way no better than the known one is dropped before its estimate is worked out.
                    if (other.Seen == generation && cost >= other.Cost)
                        continue;
                    heuristic = Vector3.Distance(mid, goal);
                }

                other.Seen = generation;
                other.Cost = cost;
                other.Parent = current;
                other.Entry = mid;

                if (heapCount == heap.Length)
                {
                    Array.Resize(ref _heap, heap.Length * 2);
                    heap = _heap;
                }

                float priority = cost + heuristic;
                int slot = heapCount++;
                while (slot > 0)
                {
                    int parent = (slot - 1) >> 1;
                    if (heap[parent].Priority <= priority)
                        break;
                    heap[slot] = heap[parent];
                    slot = parent;
                }

                heap[slot] = (priority, next);
            }
        }

        if (!found)
        {
            float bestDistance = float.MaxValue;
            for (int i = 0; i < expanded; i++)
            {
                float distance = Vector3.DistanceSquared(polygons[order[i]].ClosestPoint(goal), goal);
                if (distance < bestDistance)
                {
                    bestDistance = distance;
                    best = order[i];
                }
            }
        }

        count = 0;
        for (int p = best; p != -1; p = nodes[p].Parent)
            count++;
        if (corridor.Length < count)
            corridor = new int[Math.Max(count, corridor.Length * 2)];
        int at = count;
        for (int p = best; p != -1; p = nodes[p].Parent)
            corridor[--at] = p;

        end = found ? goal : _mesh.Polygon(best).ClosestPoint(goal);
        return found ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    /// <summary>
    /// Pulls the string through the corridor's portals: writes the corner points from start to end and returns
    /// how many were written (at most the span's length; a full span cuts the path short).
    /// </summary>
    public int StringPull(Vector3 start, Vector3 end, ReadOnlySpan<int> corridor, Span<Vector3> corners)
    {
        if (corners.Length == 0)
            return 0;
        int portals = corridor.Length + 1;
        if (_left.Length < portals)
        {
            _left = new Vector3[portals * 2];
            _right = new Vector3[portals * 2];
        }

        _left[0] = _right[0] = start;
        for (int i = 0; i + 1 < corridor.Length; i++)
            GetPortal(corridor[i], corridor[i + 1], out _left[i + 1], out _right[i + 1]);
        _left[portals - 1] = _right[portals - 1] = end;

        int count = 0;
        corners[count++] = start;
        var apex = start;
        var left = _left[0];
        var right = _right[0];
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < portals && count < corners.Length; i++)
        {
            var newLeft = _left[i];
            var newRight = _right[i];

            // An apex lying on the portal (an agent on a polygon border) would read as crossing the funnel.
            if (i < portals - 1 && SamePlan(apex, left) && SamePlan(apex, right) && NearSegment(apex, newLeft, newRight))
                continue;

            if (Cross(apex, right, newRight) >= 0f)
            {
                if (SamePlan(apex, right) || Cross(apex, left, newRight) < 0f)
                {
                    right = newRight;
                    rightIndex = i;
                }
                else
                {
                    apex = left;
                    apexIndex = leftIndex;
                    if (!SamePlan(corners[count - 1], apex))
                        corners[count++] = apex;
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }

            if (Cross(apex, left, newLeft) <= 0f)
            {
                if (SamePlan(apex, left) || Cross(apex, right, newLeft) > 0f)
                {
                    left = newLeft;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    if (!SamePlan(corners[count - 1], apex))
                        corners[count++] = apex;
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }

        if (!SamePlan(corners[count - 1], end))
        {
            if (count < corners.Length)
                corners[count++] = end;
        }
        else if (count > 1)
        {
            corners[count - 1] = end;
        }

        return count;
    }

    /// <summary>The portal from one polygon to the next as left and right end points, seen walking through it.</summary>
    public void GetPortal(int from, int to, out Vector3 left, out Vector3 right)
    {
        float bestLength = -1f;
        NavEdge portal = default;
        foreach (ref readonly var edge in _mesh.EdgesOf(from))
        {
            if (edge.Neighbor != to)
                continue;
            float length = MathF.Abs(edge.BX - edge.AX) + MathF.Abs(edge.BZ - edge.AZ);
            if (length > bestLength)
            {
                bestLength = length;
                portal = edge;
            }
        }

        var a = PortalPoint(from, to, portal.AX, portal.AZ);
        var b = PortalPoint(from, to, portal.BX, portal.BZ);

        // Side normals: west, north, east, south. A is the smaller coordinate, so it is on the left going
        // west or north and on the right going east or south.
        bool aIsLeft = portal.Side is 0 or 1;
        left = aIsLeft ? a : b;
        right = aIsLeft ? b : a;
    }

    private Vector3 PortalPoint(int from, int to, float x, float z)
    {
        float y = (_mesh.Polygon(from).HeightAt(x, z) + _mesh.Polygon(to).HeightAt(x, z)) * 0.5f;
        return new Vector3(x, y, z);
    }

    // Twice the signed plan area of (a, b, c): positive when c lies left of the line a to b.
    private static float Cross(Vector3 a, Vector3 b, Vector3 c) =>
        (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);

    private static bool NearSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        float abx = b.X - a.X, abz = b.Z - a.Z;
        float lengthSquared = abx * abx + abz * abz;
        float t = lengthSquared > 0f ? Math.Clamp(((p.X - a.X) * abx + (p.Z - a.Z) * abz) / lengthSquared, 0f, 1f) : 0f;
        float dx = a.X + abx * t - p.X, dz = a.Z + abz * t - p.Z;
        return dx * dx + dz * dz < 1e-6f;
    }

    private static bool SamePlan(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz < 1e-8f;
    }

    /// <summary>
    /// Sizes the search and funnel buffers for every polygon slot the mesh has, so that a level's first query does
    /// not make them mid-play. The mesh calls this once built and whenever its polygon store grows.
    /// </summary>
    public void Reserve()
    {
        EnsureCapacity();
        int capacity = _mesh.PolygonCapacity;
        if (_heap.Length < capacity)
            _heap = new (float, int)[capacity];
        if (_straightCorridor.Length < capacity)
            _straightCorridor = new int[capacity];
        if (_rayPolygons.Length < capacity)
            _rayPolygons = new int[capacity];
        if (_left.Length <= capacity)
        {
            _left = new Vector3[capacity + 1];
            _right = new Vector3[capacity + 1];
        }
    }

    // Between queries the buffers hold nothing to keep (the marks of a new array never match the generation), so
    // they are made anew, not resized: a resize is generic framework code a cold bake would compile.
    private void EnsureCapacity()
    {
        int capacity = _mesh.PolygonCapacity;
        if (_nodes.Length >= capacity)
            return;
        _nodes = new Node[capacity];
        _order = new int[capacity];
    }
}
