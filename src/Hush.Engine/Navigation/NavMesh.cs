using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Hush.Engine.Navigation.Build;

namespace Hush.Engine.Navigation;

/// <summary>
/// A navigation mesh: convex polygons joined by portals, baked from level geometry, with path and nearest-point
/// queries and carving obstacles.
/// </summary>
/// <remarks>
/// The bake rasterizes the geometry into a grid of columns, keeps the cells where the agent stands with enough
/// headroom, links cells an agent can step between, erodes the agent's radius from every border and merges
/// the cells into rectangles. Queries run on the main thread and allocate nothing; the mesh is not thread-safe.
/// </remarks>
public sealed partial class NavMesh
{
    // Plan size of a tile of the polygon lookup grid, in metres.
    private const float TileSize = 2f;

    private readonly CellField _cells;
    private readonly NavPathfinder _pathfinder;
    private NavPolygon[] _polygons = new NavPolygon[256];
    private int _polygonCount;
    private readonly Stack<int> _freePolygons = new();
    private NavEdge[] _edges = new NavEdge[1024];
    private int _edgeCount;
    private readonly List<int>[] _tiles;
    private readonly int _tilesX;
    private readonly int _tilesZ;

    private NavMesh(CellField cells, NavBuildSettings settings)
    {
        _cells = cells;
        Settings = settings;
        float extentX = cells.Width * cells.CellSize, extentZ = cells.Depth * cells.CellSize;
        _tilesX = Math.Max(1, (int)MathF.Ceiling(extentX / TileSize));
        _tilesZ = Math.Max(1, (int)MathF.Ceiling(extentZ / TileSize));
        _tiles = new List<int>[_tilesX * _tilesZ];
        for (int i = 0; i < _tiles.Length; i++)
            _tiles[i] = [];
        int maxSide = settings.MaxPolygonCells;
        _rowScratch = new int[maxSide * maxSide];
        _edgeScratch = new NavEdge[4 * maxSide];
        _pathfinder = new NavPathfinder(this);
    }

    /// <summary>The settings the mesh was baked with.</summary>
    public NavBuildSettings Settings { get; }

    /// <summary>
    /// Every polygon slot, indexed by the polygon numbers that queries return. Slots freed by carving stay in the
    /// list with <see cref="NavPolygon.IsAlive"/> false.
    /// </summary>
    public ReadOnlySpan<NavPolygon> Polygons => _polygons.AsSpan(0, _polygonCount);

    /// <summary>Number of live polygons.</summary>
    public int LivePolygonCount => _polygonCount - _freePolygons.Count;

    /// <summary>Changes whenever carving changes the polygons; paths planned before then may be stale.</summary>
    public int Version { get; private set; }

    /// <summary>Wall-clock time the bake took.</summary>
    public TimeSpan BakeTime { get; private set; }

    /// <summary>Bakes a navigation mesh from level geometry.</summary>
    /// <param name="geometry">The boxes and meshes of the level.</param>
    /// <param name="settings">The agent's size and abilities; the defaults when null.</param>
    public static NavMesh Bake(NavGeometry geometry, NavBuildSettings? settings = null) => Bake(geometry, settings, null);

    /// <summary>Bakes as <see cref="Bake(NavGeometry, NavBuildSettings?)"/>, telling <paramref name="progress"/> the share done (0 to 1) as it goes; pure, so it may run on a worker thread.</summary>
    internal static NavMesh Bake(NavGeometry geometry, NavBuildSettings? settings, Action<float>? progress)
    {
        ArgumentNullException.ThrowIfNull(geometry);
        settings ??= new NavBuildSettings();
        settings.Validate();
        long started = Stopwatch.GetTimestamp();

        GetBounds(geometry, out var min, out var max);
        float cell = settings.CellSize;
        float originX = (MathF.Floor(min.X / cell) - 1) * cell;
        float originZ = (MathF.Floor(min.Z / cell) - 1) * cell;
        int width = (int)MathF.Ceiling((max.X - originX) / cell) + 1;
        int depth = (int)MathF.Ceiling((max.Z - originZ) / cell) + 1;
        if ((long)width * depth > 64_000_000)
            throw new ArgumentException("The geometry spans too many cells; use a larger cell size.", nameof(geometry));

        using var field = new Heightfield(originX, originZ, cell, width, depth, MathF.Cos(settings.MaxSlope * (MathF.PI / 180f)));
        foreach (ref readonly var box in CollectionsMarshal.AsSpan(geometry.Boxes))
        {
            if (!(box.HalfExtents.X > 0f && box.HalfExtents.Y > 0f && box.HalfExtents.Z > 0f))
                throw new ArgumentException($"A box at {box.Center} has a half extent that is not positive.", nameof(geometry));
            field.AddBox(box);
        }
        progress?.Invoke(0.1f);

        foreach (var mesh in geometry.Meshes)
            field.AddMesh(mesh);

        // Sorting the columns into linked, eroded cells is most of the bake.
        var cells = new CellField(field, settings, progress is null ? null : f => progress(0.1f + 0.8f * f));
        var navMesh = new NavMesh(cells, settings);
        navMesh.Partition(0, 0, width - 1, depth - 1);
        navMesh._pathfinder.Reserve();
        navMesh._queryCorridor = new int[Math.Max(navMesh._queryCorridor.Length, navMesh.PolygonCapacity)];
        progress?.Invoke(1f);
        navMesh.BakeTime = Stopwatch.GetElapsedTime(started);
        return navMesh;
    }

    /// <summary>
    /// Bakes, searches and carves a small room once, so that the first scene load finds the code of a bake bound
    /// and compiled and its memory in use. Meant for a worker thread at start-up, while the menu shows.
    /// </summary>
    public static void WarmUp()
    {
        var geometry = new NavGeometry()
            .Add(NavBox.FromMinMax(new Vector3(0, -0.2f, 0), new Vector3(8, 0, 8), walkable: true))
            .Add(NavBox.FromMinMax(new Vector3(3.8f, 0, 0), new Vector3(4.2f, 2.5f, 6), walkable: false))
            .Add(new NavBox(new Vector3(6, 0.3f, 6), new Vector3(0.5f, 0.3f, 0.5f), Quaternion.CreateFromYawPitchRoll(0.5f, 0.2f, 0), false))
            .Add(new NavTriangleMesh([new(0, 0.1f, 7), new(2, 0.1f, 7), new(0, 0.1f, 8)], [0, 1, 2], walkable: true));
        var mesh = Bake(geometry);
        Span<Vector3> corners = stackalloc Vector3[16];
        mesh.FindPath(new Vector3(1, 0, 1), new Vector3(7, 0, 1), corners, out _);
        mesh.RemoveObstacle(mesh.AddObstacle(NavBox.FromMinMax(new Vector3(1, 0, 3), new Vector3(2, 2, 4), walkable: false)));
    }

    private static void GetBounds(NavGeometry geometry, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        foreach (ref readonly var box in CollectionsMarshal.AsSpan(geometry.Boxes))
        {
            var reach = Vector3.Abs(Vector3.Transform(new Vector3(box.HalfExtents.X, 0, 0), box.Rotation))
                + Vector3.Abs(Vector3.Transform(new Vector3(0, box.HalfExtents.Y, 0), box.Rotation))
                + Vector3.Abs(Vector3.Transform(new Vector3(0, 0, box.HalfExtents.Z), box.Rotation));
            min = Vector3.Min(min, box.Center - reach);
            max = Vector3.Max(max, box.Center + reach);
        }

        foreach (var mesh in geometry.Meshes)
        {
            foreach (var vertex in mesh.Vertices)
            {
                min = Vector3.Min(min, vertex);
                max = Vector3.Max(max, vertex);
            }
        }

        if (min.X > max.X)
        {
            min = Vector3.Zero;
            max = Vector3.Zero;
        }
    }

    internal ref readonly NavPolygon Polygon(int index) => ref _polygons[index];

    internal ReadOnlySpan<NavEdge> EdgesOf(int polygon)
    {
        ref readonly var p = ref _polygons[polygon];
        return _edges.AsSpan(p.EdgeStart, p.EdgeCount);
    }

    internal int PolygonCapacity => _polygons.Length;

    /// <summary>The polygon slots and the edge store themselves, for the search's inner loop; read only.</summary>
    internal NavPolygon[] PolygonStore => _polygons;

    internal NavEdge[] EdgeStore => _edges;

    /// <summary>Length of the edge store, live runs and garbage left by re-cuts together.</summary>
    internal int EdgeStoreLength => _edges.Length;
}
