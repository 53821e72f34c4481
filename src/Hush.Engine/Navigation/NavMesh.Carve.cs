using System.Numerics;
using Hush.Engine.Navigation.Build;

namespace Hush.Engine.Navigation;

public sealed partial class NavMesh
{
    // The cells each obstacle blocks; the lists of removed obstacles are kept for the next, so a door that
    // closes and opens all level long allocates nothing.
    private readonly Dictionary<int, List<int>> _obstacles = [];
    private readonly Stack<List<int>> _freeCellLists = [];
    private readonly List<int> _blockScratch = [];
    private readonly List<int> _regionPolygons = [];
    // Made at the first carve: a bake would otherwise compile the set's constructor (the framework's code over int).
    private HashSet<int>? _freedSet;
    private readonly List<int> _borderPolygons = [];
    private int _nextObstacle = 1;

    /// <summary>Number of carving obstacles in place.</summary>
    public int ObstacleCount => _obstacles.Count;

    /// <summary>
    /// Carves a box out of the mesh (a locked door): the cells it covers, grown by the agent's radius, leave the
    /// mesh until <see cref="RemoveObstacle"/>. Only the polygons around the box are rebuilt.
    /// </summary>
    /// <returns>A handle for <see cref="RemoveObstacle"/>.</returns>
    public int AddObstacle(NavBox box)
    {
        if (!(box.HalfExtents.X > 0f && box.HalfExtents.Y > 0f && box.HalfExtents.Z > 0f))
            throw new ArgumentException("Every half extent must be positive.", nameof(box));
        var cells = _cells;
        GetObstacleFootprint(box, out var center, out var axisU, out float halfU, out var axisV, out float halfV,
            out float bottom, out float top);
        float reachX = MathF.Abs(axisU.X) * halfU + MathF.Abs(axisV.X) * halfV;
        float reachZ = MathF.Abs(axisU.Y) * halfU + MathF.Abs(axisV.Y) * halfV;
        int x0 = Math.Max(0, (int)MathF.Floor((center.X - reachX - cells.OriginX) / cells.CellSize));
        int x1 = Math.Min(cells.Width - 1, (int)MathF.Floor((center.X + reachX - cells.OriginX) / cells.CellSize));
        int z0 = Math.Max(0, (int)MathF.Floor((center.Y - reachZ - cells.OriginZ) / cells.CellSize));
        int z1 = Math.Min(cells.Depth - 1, (int)MathF.Floor((center.Y + reachZ - cells.OriginZ) / cells.CellSize));

        _blockScratch.Clear();
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var offset = new Vector2(cells.OriginX + (x + 0.5f) * cells.CellSize, cells.OriginZ + (z + 0.5f) * cells.CellSize) - center;
                if (MathF.Abs(Vector2.Dot(offset, axisU)) > halfU || MathF.Abs(Vector2.Dot(offset, axisV)) > halfV)
                    continue;
                int column = x + z * cells.Width;
                for (int c = cells.ColumnStart[column]; c < cells.ColumnStart[column + 1]; c++)
                {
                    bool overlaps = bottom <= cells.Y[c] + Settings.AgentHeight && top >= cells.Y[c] - Settings.StepHeight;
                    if (!overlaps || cells.Poly[c] == CellField.Eroded)
                        continue;
                    cells.Blocked[c]++;
                    _blockScratch.Add(c);
                }
            }
        }

        int handle = _nextObstacle++;
        var blocked = _freeCellLists.Count > 0 ? _freeCellLists.Pop() : [];
        blocked.AddRange(_blockScratch);
        _obstacles.Add(handle, blocked);
        if (_blockScratch.Count > 0)
            Rebuild(x0, z0, x1, z1);
        return handle;
    }

    /// <summary>Removes a carving obstacle; the cells it covered join the mesh again.</summary>
    /// <returns>False when the handle is unknown (already removed).</returns>
    public bool RemoveObstacle(int handle)
    {
        if (!_obstacles.Remove(handle, out var blocked))
            return false;
        if (blocked.Count == 0)
        {
            _freeCellLists.Push(blocked);
            return true;
        }
        int x0 = int.MaxValue, z0 = int.MaxValue, x1 = int.MinValue, z1 = int.MinValue;
        foreach (int cell in blocked)
        {
            _cells.Blocked[cell]--;
            int x = _cells.X(cell), z = _cells.Z(cell);
            x0 = Math.Min(x0, x);
            z0 = Math.Min(z0, z);
            x1 = Math.Max(x1, x);
            z1 = Math.Max(z1, z);
        }
        blocked.Clear();
        _freeCellLists.Push(blocked);

        Rebuild(x0, z0, x1, z1);
        return true;
    }

    // Plan rectangle and height range of an obstacle, grown by the agent's radius.
    private void GetObstacleFootprint(in NavBox box, out Vector2 center, out Vector2 axisU, out float halfU,
        out Vector2 axisV, out float halfV, out float bottom, out float top)
    {
        center = new Vector2(box.Center.X, box.Center.Z);
        var x = Vector3.Transform(Vector3.UnitX, box.Rotation);
        var y = Vector3.Transform(Vector3.UnitY, box.Rotation);
        var z = Vector3.Transform(Vector3.UnitZ, box.Rotation);
        float radius = Settings.AgentRadius;
        if (MathF.Abs(y.Y) >= 0.9999f)
        {
            axisU = Vector2.Normalize(new Vector2(x.X, x.Z));
            axisV = Vector2.Normalize(new Vector2(z.X, z.Z));
            halfU = box.HalfExtents.X + radius;
            halfV = box.HalfExtents.Z + radius;
            bottom = box.Center.Y - box.HalfExtents.Y;
            top = box.Center.Y + box.HalfExtents.Y;
            return;
        }

        // Anything else is carved by its axis-aligned bounds.
        var reach = Vector3.Abs(x * box.HalfExtents.X) + Vector3.Abs(y * box.HalfExtents.Y) + Vector3.Abs(z * box.HalfExtents.Z);
        axisU = Vector2.UnitX;
        axisV = Vector2.UnitY;
        halfU = reach.X + radius;
        halfV = reach.Z + radius;
        bottom = box.Center.Y - reach.Y;
        top = box.Center.Y + reach.Y;
    }

    // Re-cuts every polygon that touches a grid region, and re-links the polygons around them.
    private void Rebuild(int x0, int z0, int x1, int z1)
    {
        // One cell of margin, so that polygons bordering the region merge with the freed cells again.
        x0 = Math.Max(0, x0 - 1);
        z0 = Math.Max(0, z0 - 1);
        x1 = Math.Min(_cells.Width - 1, x1 + 1);
        z1 = Math.Min(_cells.Depth - 1, z1 + 1);
        float size = _cells.CellSize;
        TileRange(_cells.OriginX + x0 * size, _cells.OriginZ + z0 * size, _cells.OriginX + (x1 + 1) * size,
            _cells.OriginZ + (z1 + 1) * size, out int tx0, out int tz0, out int tx1, out int tz1);

        _freedSet ??= [];
        _freedSet.Clear();
        _regionPolygons.Clear();
        for (int tz = tz0; tz <= tz1; tz++)
        {
            for (int tx = tx0; tx <= tx1; tx++)
            {
                foreach (int polygon in _tiles[tx + tz * _tilesX])
                {
                    ref readonly var p = ref _polygons[polygon];
                    bool overlaps = p.GridX <= x1 && p.GridX + p.GridWidth - 1 >= x0 && p.GridZ <= z1 && p.GridZ + p.GridDepth - 1 >= z0;
                    if (overlaps && _freedSet.Add(polygon))
                        _regionPolygons.Add(polygon);
                }
            }
        }

        _borderPolygons.Clear();
        int rx0 = x0, rz0 = z0, rx1 = x1, rz1 = z1;
        foreach (int polygon in _regionPolygons)
        {
            ref readonly var p = ref _polygons[polygon];
            rx0 = Math.Min(rx0, p.GridX);
            rz0 = Math.Min(rz0, p.GridZ);
            rx1 = Math.Max(rx1, p.GridX + p.GridWidth - 1);
            rz1 = Math.Max(rz1, p.GridZ + p.GridDepth - 1);
            foreach (ref readonly var edge in EdgesOf(polygon))
            {
                if (!_freedSet.Contains(edge.Neighbor) && !_borderPolygons.Contains(edge.Neighbor))
                    _borderPolygons.Add(edge.Neighbor);
            }
        }

        foreach (int polygon in _regionPolygons)
            FreePolygon(polygon);
        Partition(rx0, rz0, rx1, rz1);
        foreach (int polygon in _borderPolygons)
            ComputeEdges(polygon);
        Version++;
    }
}
