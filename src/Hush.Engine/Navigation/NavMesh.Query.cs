using System.Numerics;
using System.Runtime.InteropServices;

namespace Hush.Engine.Navigation;

public sealed partial class NavMesh
{
    /// <summary>How far from the mesh a path's start may be and still be placed on it.</summary>
    public const float StartSearchRadius = 2f;

    /// <summary>How far from the mesh a path's goal may be and still count as on it.</summary>
    public const float GoalSearchRadius = 2f;

    private int[] _queryCorridor = new int[256];

    /// <summary>Finds the point of the mesh nearest to a position, if one lies within a radius.</summary>
    /// <param name="position">The world position to start from.</param>
    /// <param name="radius">Largest straight-line distance of the point found.</param>
    /// <param name="point">The nearest point and its polygon; default when none is found.</param>
    /// <returns>True when a point lies within <paramref name="radius"/>.</returns>
    public bool FindNearestPoint(Vector3 position, float radius, out NavPoint point)
    {
        if (!(radius >= 0f))
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "Use a radius of 0 or more.");
        point = default;
        TileRange(position.X - radius, position.Z - radius, position.X + radius, position.Z + radius,
            out int x0, out int z0, out int x1, out int z1);
        // The point's own tile first: a point on the mesh (an agent's, a path's end) is at distance 0 from the
        // polygons under it and from no others, and those all sit in that tile, so the other tiles change nothing.
        TileRange(position.X, position.Z, position.X, position.Z, out int ownX, out int ownZ, out _, out _);
        int own = ownX + ownZ * _tilesX;
        var scan = new NearestScan(position, radius * radius, x1, z1);
        NearestInTile(own, ref scan);
        if (scan.Polygon >= 0 && scan.Squared == 0f)
        {
            point = scan.Point;
            return true;
        }

        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                if (x + z * _tilesX != own)
                    NearestInTile(x + z * _tilesX, ref scan);
            }
        }

        point = scan.Point;
        return scan.Polygon >= 0;
    }

    private struct NearestScan(Vector3 position, float squared, int lastX, int lastZ)
    {
        public readonly Vector3 Position = position;
        public readonly int LastX = lastX, LastZ = lastZ;
        public float Squared = squared;
        public int Polygon = -1;
        public NavPoint Point;
    }

    private void NearestInTile(int tile, ref NearestScan scan)
    {
        foreach (int polygon in CollectionsMarshal.AsSpan(_tiles[tile]))
        {
            var candidate = _polygons[polygon].ClosestPoint(scan.Position);
            float squared = Vector3.DistanceSquared(candidate, scan.Position);
            if (!(squared <= scan.Squared))
                continue;
            // Between polygons at one distance the answer is the one a scan of the tiles row by row, each tile's list
            // in order, would meet last: whichever order the tiles are read in here.
            if (squared == scan.Squared && scan.Polygon >= 0
                && (polygon == scan.Polygon || LastVisit(polygon, scan.LastX, scan.LastZ) < LastVisit(scan.Polygon, scan.LastX, scan.LastZ)))
                continue;
            scan.Squared = squared;
            scan.Polygon = polygon;
            scan.Point = new NavPoint(candidate, polygon);
        }
    }

    // Where a row-by-row scan of the tiles up to (lastX, lastZ) meets a polygon for the last time: its last tile in
    // that range, then its place in the tile's list.
    private long LastVisit(int polygon, int lastX, int lastZ)
    {
        ref readonly var p = ref _polygons[polygon];
        TileRange(p.MinX, p.MinZ, p.MaxX, p.MaxZ, out _, out _, out int x1, out int z1);
        int tile = Math.Min(x1, lastX) + Math.Min(z1, lastZ) * _tilesX;
        return ((long)tile << 32) | (uint)_tiles[tile].IndexOf(polygon);
    }

    /// <summary>
    /// Finds a smoothed path from <paramref name="start"/> to <paramref name="goal"/> and writes its corners,
    /// the start first, into <paramref name="corners"/>.
    /// </summary>
    /// <remarks>
    /// A goal off the mesh is moved to the nearest mesh point within <see cref="GoalSearchRadius"/>. A goal that
    /// cannot be reached gives a <see cref="NavPathStatus.Partial"/> path to the reachable point nearest to it.
    /// A corner buffer too small for the path receives its first corners.
    /// </remarks>
    /// <param name="start">Where the path starts; must lie within <see cref="StartSearchRadius"/> of the mesh.</param>
    /// <param name="goal">Where the path should end.</param>
    /// <param name="corners">Receives the path's corners.</param>
    /// <param name="cornerCount">How many corners were written.</param>
    public NavPathStatus FindPath(Vector3 start, Vector3 goal, Span<Vector3> corners, out int cornerCount)
    {
        cornerCount = 0;
        if (!FindNearestPoint(start, StartSearchRadius, out var from))
            return NavPathStatus.None;
        var status = PlanCorridor(from, goal, ref _queryCorridor, out int count, out var end);
        if (!_pathfinder.TryTakePulled(corners, out cornerCount))
            cornerCount = _pathfinder.StringPull(from.Position, end, _queryCorridor.AsSpan(0, count), corners);
        return status;
    }

    /// <summary>Plans the polygon corridor from a mesh point toward a goal.</summary>
    internal NavPathStatus PlanCorridor(NavPoint from, Vector3 goal, ref int[] corridor, out int count, out Vector3 end)
    {
        int goalPolygon = -1;
        var target = goal;
        if (FindNearestPoint(goal, GoalSearchRadius, out var onMesh))
        {
            goalPolygon = onMesh.Polygon;
            target = onMesh.Position;
        }

        var status = _pathfinder.FindCorridor(from, target, goalPolygon, ref corridor, out count, out end);
        _pathfinder.Straighten(from.Position, end, ref corridor, ref count);
        return goalPolygon == -1 ? NavPathStatus.Partial : status;
    }

    internal int StringPull(Vector3 start, Vector3 end, ReadOnlySpan<int> corridor, Span<Vector3> corners) =>
        _pathfinder.StringPull(start, end, corridor, corners);

    /// <summary>
    /// Whether a point lies on a cell corner with mesh cells on all four sides at its height, so that it is no
    /// corner of a wall or a drop.
    /// </summary>
    internal bool IsOpenGridPoint(Vector3 point)
    {
        var cells = _cells;
        float gx = (point.X - cells.OriginX) / cells.CellSize, gz = (point.Z - cells.OriginZ) / cells.CellSize;
        int x = (int)MathF.Round(gx), z = (int)MathF.Round(gz);
        if (MathF.Abs(gx - x) > 1e-3f || MathF.Abs(gz - z) > 1e-3f)
            return false;
        for (int i = 0; i < 4; i++)
        {
            int cx = x - 1 + (i & 1), cz = z - 1 + (i >> 1);
            if (cx < 0 || cz < 0 || cx >= cells.Width || cz >= cells.Depth)
                return false;
            int column = cx + cz * cells.Width;
            bool found = false;
            for (int c = cells.ColumnStart[column]; c < cells.ColumnStart[column + 1] && !found; c++)
                found = cells.Poly[c] >= 0 && MathF.Abs(cells.Y[c] - point.Y) <= Settings.StepHeight;
            if (!found)
                return false;
        }

        return true;
    }

    /// <summary>Whether two polygons share a portal.</summary>
    internal bool AreNeighbors(int a, int b)
    {
        foreach (ref readonly var edge in EdgesOf(a))
        {
            if (edge.Neighbor == b)
                return true;
        }

        return false;
    }

    /// <summary>
    /// Moves a point on the mesh toward a target, sliding along the mesh's border instead of leaving it.
    /// Meant for short steps: only polygons near the step are searched.
    /// </summary>
    internal NavPoint MoveAlongSurface(NavPoint start, Vector3 target)
    {
        const int MaxVisited = 16;
        Span<int> visited = stackalloc int[MaxVisited];
        int visitedCount = 0, head = 0;
        visited[visitedCount++] = start.Polygon;

        float centerX = (start.Position.X + target.X) * 0.5f, centerZ = (start.Position.Z + target.Z) * 0.5f;
        float dx = target.X - start.Position.X, dz = target.Z - start.Position.Z;
        float reach = MathF.Sqrt(dx * dx + dz * dz) * 0.5f + 0.01f;
        int best = start.Polygon;
        var bestPoint = _polygons[best].ClosestPoint(target);
        float bestDistance = float.MaxValue;
        while (head < visitedCount)
        {
            int current = visited[head++];
            ref readonly var polygon = ref _polygons[current];
            var closest = polygon.ClosestPoint(target);
            float ex = closest.X - target.X, ez = closest.Z - target.Z;
            float distance = ex * ex + ez * ez;
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = current;
                bestPoint = closest;
                if (distance == 0f)
                    break;
            }

            foreach (ref readonly var edge in EdgesOf(current))
            {
                if (visitedCount == MaxVisited)
                    break;
                if (visited[..visitedCount].Contains(edge.Neighbor))
                    continue;
                if (SegmentDistanceSquared(centerX, centerZ, edge) > reach * reach)
                    continue;
                visited[visitedCount++] = edge.Neighbor;
            }
        }

        return new NavPoint(bestPoint, best);
    }

    private static float SegmentDistanceSquared(float px, float pz, in NavEdge edge)
    {
        float x = Math.Clamp(px, edge.AX, edge.BX);
        float z = Math.Clamp(pz, edge.AZ, edge.BZ);
        return (x - px) * (x - px) + (z - pz) * (z - pz);
    }
}
