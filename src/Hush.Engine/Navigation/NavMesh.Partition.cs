/*
 * Cuts free grid cells into rectangular floor polygons and links those polygons through portals
 * along their sides. Partition scans a region, lets GrowRectangle claim cells for polygon slots,
 * then has ComputeEdges derive portals from the finished cell ownership. On a re-cut, Rebuild
 * first calls FreePolygon so that the old cells become unassigned, then Partition, then
 * ComputeEdges for the polygons that bordered the freed ones. Cell ownership in _cells.Poly, the
 * polygon slots, the pooled edge array and the tile lists must stay in step, and the scratch
 * buffers are shared, so cuts cannot overlap.
 */
using System.Runtime.CompilerServices;
using Hush.Engine.Navigation.Build;

namespace Hush.Engine.Navigation;

public sealed partial class NavMesh
{
    // Height error a polygon's floor plane may have against its cells.
    private const float PlaneTolerance = 0.02f;

    private readonly int[] _rowScratch;
    /// <summary>
    /// During a cut this holds the new polygons first, then the older neighbours that were appended
    /// to be re-linked.
    /// </summary>
    private readonly List<int> _newPolygons = [];
    // Plain arrays rather than the framework's collections over the mesh's structs, whose code a cold bake would
    // compile: the edges of one polygon (a side of n cells has at most n runs) and a mark per polygon slot.
    private readonly NavEdge[] _edgeScratch;
    /// <summary>
    /// A slot counts as touched when its mark equals the current generation, so a new pass needs no
    /// clearing; zero is never a current generation.
    /// </summary>
    private int[] _touchedMark = [];
    private int _touchedGeneration;
    /// <summary>
    /// Its contents are stale between compactions, which overwrite the part they use before the
    /// swap.
    /// </summary>
    private NavEdge[]? _spareEdges;

    // Cuts the free cells of a grid region into greedy rectangles, then links them with their neighbours.
    private void Partition(int x0, int z0, int x1, int z1)
    {
        _newPolygons.Clear();
        var cells = _cells;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int column = x + z * cells.Width;
                // A column can hold several cells, one per floor level, so stacked floors are cut
                // separately. GrowRectangle writes its polygon into the cells it takes, which
                // makes IsFree reject them later in this same scan.
                for (int c = cells.ColumnStart[column]; c < cells.ColumnStart[column + 1]; c++)
                {
                    if (IsFree(c))
                        _newPolygons.Add(GrowRectangle(c, x1, z1));
                }
            }
        }

        // New polygons and everything that borders them need fresh portals.
        int created = _newPolygons.Count;
        // The polygon array may have grown during the cut, so the marks catch up here. Old marks
        // can be dropped because they matter for one pass only.
        if (_touchedMark.Length < _polygons.Length)
            _touchedMark = new int[_polygons.Length];
        if (++_touchedGeneration == int.MaxValue)
        {
            Array.Clear(_touchedMark);
            _touchedGeneration = 1;
        }

        int touched = _touchedGeneration;
        // Portals read the owner of the cell across the border, so linking has to wait until the
        // whole region is cut.
        for (int i = 0; i < created; i++)
        {
            ComputeEdges(_newPolygons[i]);
            _touchedMark[_newPolygons[i]] = touched;
        }

        // Neighbours are collected before their own edges are recomputed, because ComputeEdges may
        // move runs within the edge store or swap it while this loop would still be reading it.
        for (int i = 0; i < created; i++)
        {
            ref readonly var p = ref _polygons[_newPolygons[i]];
            for (int e = p.EdgeStart; e < p.EdgeStart + p.EdgeCount; e++)
            {
                int neighbor = _edges[e].Neighbor;
                if (_touchedMark[neighbor] == touched)
                    continue;
                _touchedMark[neighbor] = touched;
                _newPolygons.Add(neighbor);
            }
        }

        for (int i = created; i < _newPolygons.Count; i++)
            ComputeEdges(_newPolygons[i]);
    }

    // Called per cell of the cut: inlined in the precompiled bake, which leaves small methods as calls by itself.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool IsFree(int cell) => _cells.Poly[cell] == CellField.Unassigned && _cells.Blocked[cell] == 0;

    /// <summary>
    /// Grows from the start cell toward +X first, then adds full rows toward +Z, as long as the
    /// cells stay on one plane. The start must be free; the limits are inclusive grid coordinates.
    /// Returns the slot of the new polygon, which is in the tile lists but has no edges yet.
    /// </summary>
    private int GrowRectangle(int start, int limitX, int limitZ)
    {
        var cells = _cells;
        int maxSide = Settings.MaxPolygonCells;
        // The largest height step between adjacent cells: with cells of 0.25 and a slope limit of
        // 45 degrees, 0.25 * 1 + 0.02 = 0.27.
        float maxRise = cells.CellSize * MathF.Tan(Settings.MaxSlope * (MathF.PI / 180f)) + PlaneTolerance;
        int startX = cells.X(start), startZ = cells.Z(start);
        float y0 = cells.Y[start];
        float slopeX = 0f, slopeZ = 0f;
        var grid = _rowScratch;

        // Cells are stored row by row, so cell (i, d) sits at i + d * width. This works because
        // the width is final before the second row starts.
        grid[0] = start;
        int width = 1;
        while (width < maxSide && startX + width <= limitX)
        {
            int previous = grid[width - 1];
            int next = cells.Neighbor(previous, 2);
            if (next == CellField.NoCell || !IsFree(next))
                break;
            // The first step sets the slope along X and later cells must follow it. With y0 = 0
            // and a first rise of 0.1, the third cell is expected at 0.2: 0.21 is accepted, 0.23
            // ends the row.
            if (width == 1)
            {
                float rise = cells.Y[next] - y0;
                if (MathF.Abs(rise) > maxRise)
                    break;
                slopeX = rise;
            }
            else if (MathF.Abs(cells.Y[next] - (y0 + slopeX * width)) > PlaneTolerance)
            {
                break;
            }

            grid[width++] = next;
        }

        int depth = 1;
        while (depth < maxSide && startZ + depth <= limitZ)
        {
            int row = depth * width;
            int below = row - width;
            float rowSlope = slopeZ;
            bool fits = true;
            for (int i = 0; i < width && fits; i++)
            {
                int next = cells.Neighbor(grid[below + i], 1);
                // The cell must be reachable both from the row before it and from its left
                // neighbour in this row. Otherwise a row could mix cells of different floors that
                // share columns.
                if (next == CellField.NoCell || !IsFree(next) || (i > 0 && cells.Neighbor(grid[row + i - 1], 2) != next))
                {
                    fits = false;
                    break;
                }

                // The first cell of the second row sets the slope along Z, just as the second cell
                // did along X.
                if (depth == 1 && i == 0)
                {
                    rowSlope = cells.Y[next] - y0;
                    fits = MathF.Abs(rowSlope) <= maxRise;
                }

                fits &= MathF.Abs(cells.Y[next] - (y0 + slopeX * i + rowSlope * depth)) <= PlaneTolerance;
                grid[row + i] = next;
            }

            if (!fits)
                break;
            // The slope is kept only once the whole row fits. A rejected row leaves slopeZ alone,
            // and the cells it wrote to the scratch lie beyond width * depth, where nothing reads
            // them.
            slopeZ = rowSlope;
            depth++;
        }

        int polygon = AllocatePolygon();
        for (int i = 0; i < width * depth; i++)
            cells.Poly[grid[i]] = polygon;

        float size = cells.CellSize;
        float baseX = cells.OriginX + (startX + 0.5f) * size;
        float baseZ = cells.OriginZ + (startZ + 0.5f) * size;
        // The reference is taken after AllocatePolygon, which may replace the array. Resetting the
        // slot also drops the edge run of its former polygon, so ComputeEdges will claim a new
        // one.
        ref var p = ref _polygons[polygon];
        p = default;
        p.IsAlive = true;
        p.GridX = startX;
        p.GridZ = startZ;
        p.GridWidth = width;
        p.GridDepth = depth;
        p.MinX = cells.OriginX + startX * size;
        p.MinZ = cells.OriginZ + startZ * size;
        p.MaxX = p.MinX + width * size;
        p.MaxZ = p.MinZ + depth * size;
        // Rises per cell become rises per world unit, and the plane is then shifted to world x = z
        // = 0. With y0 = 1 at baseX = 4, SlopeX = 0.5 and SlopeZ = 0, HeightAtOrigin is -1, and -1
        // + 0.5 * 4 gives 1 again.
        p.SlopeX = slopeX / size;
        p.SlopeZ = slopeZ / size;
        p.HeightAtOrigin = y0 - p.SlopeX * baseX - p.SlopeZ * baseZ;
        AddToTiles(polygon);
        return polygon;
    }

    /// <summary>
    /// Reuses a freed slot before taking a new one, so a polygon index can mean a different
    /// rectangle after a rebuild. Growth replaces the array, so references into it must not be held
    /// across this call.
    /// </summary>
    private int AllocatePolygon()
    {
        if (_freePolygons.Count > 0)
            return _freePolygons.Pop();
        if (_polygonCount == _polygons.Length)
        {
            var grown = new NavPolygon[_polygons.Length * 2];
            Array.Copy(_polygons, grown, _polygonCount);
            _polygons = grown;
            _pathfinder.Reserve();
        }
        return _polygonCount++;
    }

    // Frees a polygon's slot and returns its cells to the unassigned pool.
    private void FreePolygon(int polygon)
    {
        ref var p = ref _polygons[polygon];
        for (int z = p.GridZ; z < p.GridZ + p.GridDepth; z++)
        {
            for (int x = p.GridX; x < p.GridX + p.GridWidth; x++)
            {
                // The search is by owner, since other floors in the column belong to other
                // polygons.
                int cell = _cells.FindInColumn(x, z, polygon);
                if (cell != CellField.NoCell)
                    _cells.Poly[cell] = CellField.Unassigned;
            }
        }

        // The tile lookup uses the bounds still stored in the slot, so it must run before the slot
        // is reused.
        RemoveFromTiles(polygon);
        p.IsAlive = false;
        p.EdgeCount = 0;
        _freePolygons.Push(polygon);
    }

    // Walks the polygon's border cells; each run of cells stepping into the same neighbour makes one portal.
    private void ComputeEdges(int polygon)
    {
        var cells = _cells;
        ref var p = ref _polygons[polygon];
        int count = 0;
        float size = cells.CellSize;
        for (int side = 0; side < 4; side++)
        {
            bool alongZ = side is 0 or 2;
            int length = alongZ ? p.GridDepth : p.GridWidth;
            int runNeighbor = -1, runStart = 0;
            // The extra pass at i == length has no neighbour and so closes the last run. A side
            // with neighbours 7, 7, none, 9, 9 gives a portal to 7 over cells 0 to 2 and one to 9
            // over cells 3 to 5, the end being exclusive.
            for (int i = 0; i <= length; i++)
            {
                int neighbor = -1;
                if (i < length)
                {
                    int x = alongZ ? (side == 0 ? p.GridX : p.GridX + p.GridWidth - 1) : p.GridX + i;
                    int z = alongZ ? p.GridZ + i : (side == 3 ? p.GridZ : p.GridZ + p.GridDepth - 1);
                    int cell = cells.FindInColumn(x, z, polygon);
                    int next = cell == CellField.NoCell ? CellField.NoCell : cells.Neighbor(cell, side);
                    if (next != CellField.NoCell && cells.Poly[next] >= 0)
                        neighbor = cells.Poly[next];
                }

                if (neighbor == runNeighbor)
                    continue;
                if (runNeighbor >= 0)
                {
                    var edge = new NavEdge { Neighbor = runNeighbor, Side = side };
                    // A gets the lower coordinate and B the higher; SegmentDistanceSquared relies
                    // on that order when it clamps between them.
                    if (alongZ)
                    {
                        edge.AX = edge.BX = side == 0 ? p.MinX : p.MaxX;
                        edge.AZ = p.MinZ + runStart * size;
                        edge.BZ = p.MinZ + i * size;
                    }
                    else
                    {
                        edge.AZ = edge.BZ = side == 3 ? p.MinZ : p.MaxZ;
                        edge.AX = p.MinX + runStart * size;
                        edge.BX = p.MinX + i * size;
                    }

                    _edgeScratch[count++] = edge;
                }

                runNeighbor = neighbor;
                runStart = i;
            }
        }

        // A run that still fits is rewritten in place. A larger one moves to the end of the store,
        // and its old room stays unused until the next compaction.
        if (count > p.EdgeCapacity)
        {
            if (_edgeCount + count > _edges.Length)
                CompactOrGrowEdges(count);
            p.EdgeStart = _edgeCount;
            p.EdgeCapacity = count;
            _edgeCount += count;
        }

        Array.Copy(_edgeScratch, 0, _edges, p.EdgeStart, count);
        p.EdgeCount = count;
    }

    // Re-cut polygons leave their old edge runs behind; pack the live ones into the spare store and swap, so
    // that steady door toggles reuse the same two arrays.
    private void CompactOrGrowEdges(int needed)
    {
        int live = 0;
        // Capacities are summed rather than counts, because the copy below reserves the full
        // capacity per slot; both loops must agree for _edgeCount to be right.
        for (int i = 0; i < _polygonCount; i++)
            live += _polygons[i].EdgeCapacity;
        // The size is kept when at most half would be in use, which leaves room before the next
        // compaction. With 1000 entries, 300 reserved and 10 needed stay at 1000, while 600
        // reserved and 10 needed go to 2000.
        int size = live + needed <= _edges.Length / 2 ? _edges.Length : Math.Max(_edges.Length * 2, live + needed);
        if (_spareEdges is null || _spareEdges.Length != size)
            _spareEdges = new NavEdge[size];
        int at = 0;
        for (int i = 0; i < _polygonCount; i++)
        {
            ref var p = ref _polygons[i];
            Array.Copy(_edges, p.EdgeStart, _spareEdges, at, p.EdgeCount);
            p.EdgeStart = at;
            at += p.EdgeCapacity;
        }

        (_edges, _spareEdges) = (_spareEdges, _edges);
        _edgeCount = live;
    }

    /// <summary>
    /// Converts world bounds to an inclusive tile range. Clamping sends positions outside the grid
    /// to the border tiles, so the range has at least one tile. A maximum exactly on a tile
    /// boundary includes the next tile too.
    /// </summary>
    private void TileRange(float minX, float minZ, float maxX, float maxZ, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Clamp((int)MathF.Floor((minX - _cells.OriginX) / TileSize), 0, _tilesX - 1);
        z0 = Math.Clamp((int)MathF.Floor((minZ - _cells.OriginZ) / TileSize), 0, _tilesZ - 1);
        x1 = Math.Clamp((int)MathF.Floor((maxX - _cells.OriginX) / TileSize), 0, _tilesX - 1);
        z1 = Math.Clamp((int)MathF.Floor((maxZ - _cells.OriginZ) / TileSize), 0, _tilesZ - 1);
    }

    private void AddToTiles(int polygon)
    {
        ref readonly var p = ref _polygons[polygon];
        TileRange(p.MinX, p.MinZ, p.MaxX, p.MaxZ, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
                _tiles[x + z * _tilesX].Add(polygon);
        }
    }

    /// <summary>
    /// Recomputes the range from the same bounds AddToTiles used, so the polygon is found in each
    /// list; the bounds must not change while it is registered. Moving the last entry into the gap
    /// avoids shifting but changes the list's order.
    /// </summary>
    private void RemoveFromTiles(int polygon)
    {
        ref readonly var p = ref _polygons[polygon];
        TileRange(p.MinX, p.MinZ, p.MaxX, p.MaxZ, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var tile = _tiles[x + z * _tilesX];
                int at = tile.IndexOf(polygon);
                tile[at] = tile[^1];
                tile.RemoveAt(tile.Count - 1);
            }
        }
    }
}
