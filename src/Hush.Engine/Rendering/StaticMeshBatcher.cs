using System.Numerics;

namespace Hush.Engine.Rendering;

/// <summary>One merged mesh of level geometry that shares a material.</summary>
/// <param name="MaterialKey">The caller's key of the material every triangle uses.</param>
/// <param name="Mesh">The merged triangles, in world coordinates.</param>
internal readonly record struct StaticBatch(int MaterialKey, MeshData Mesh);

/// <summary>
/// Merges static level geometry into a few large meshes per material so the level is uploaded once and
/// drawn in a handful of calls. A batch is split whenever it would pass the 16-bit index limit and, when
/// a cell size is given, per cell of a horizontal grid, so a renderer can cull the level by cell and draw
/// near cells first (under software GL, shading hidden pixels is the main cost).
/// </summary>
internal sealed class StaticMeshBatcher
{
    private readonly Dictionary<(int Material, int CellX, int CellZ), List<MeshBuilder>> groups = [];
    private readonly List<(int Material, int CellX, int CellZ)> order = [];
    private readonly float cellSize;

    /// <param name="cellSize">Width of the grid cells in world units; 0 merges regardless of place.</param>
    public StaticMeshBatcher(float cellSize = 0f)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(cellSize);
        this.cellSize = cellSize;
    }

    public int BoxCount { get; private set; }

    /// <summary>
    /// Adds a box. Texture coordinates run one repeat per <paramref name="textureWorldSize"/> units of the
    /// box's own faces, so walls of any length show the texture at the same scale.
    /// </summary>
    public void AddBox(Vector3 center, Vector3 size, Quaternion rotation, Rgba32 color, int materialKey, float textureWorldSize = 1f)
    {
        if (textureWorldSize <= 0)
            throw new ArgumentOutOfRangeException(nameof(textureWorldSize), textureWorldSize, "must be positive");
        var transform = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center);
        var builder = BuilderFor(materialKey, center, 24);
        float perUnit = 1f / textureWorldSize;
        // Offsetting by the box's corner keeps neighbouring boxes from repeating the same texture patch.
        var corner = center - size * 0.5f;
        PrimitiveMeshes.AddBox(builder, transform, color, new Vector2(perUnit), corner * perUnit, size);
        BoxCount++;
    }

    /// <summary>Adds a copy of <paramref name="mesh"/> placed by <paramref name="transform"/>.</summary>
    public void AddMesh(MeshData mesh, in Matrix4x4 transform, Rgba32 color, int materialKey) =>
        BuilderFor(materialKey, mesh.Bounds.Transformed(transform).Center, mesh.VertexCount).Append(mesh, transform, color);

    /// <summary>The merged meshes, grouped by material (and cell) in the order they were first used.</summary>
    public List<StaticBatch> Build()
    {
        var batches = new List<StaticBatch>();
        foreach (var key in order)
        {
            foreach (var builder in groups[key])
            {
                if (!builder.IsEmpty)
                    batches.Add(new StaticBatch(key.Material, builder.Build()));
            }
        }
        return batches;
    }

    private MeshBuilder BuilderFor(int materialKey, Vector3 center, int vertices)
    {
        if (vertices > MeshData.MaxVertices)
            throw new ArgumentOutOfRangeException(nameof(vertices), vertices, "a single mesh must stay under 65,535 vertices");
        var key = cellSize > 0
            ? (materialKey, (int)MathF.Floor(center.X / cellSize), (int)MathF.Floor(center.Z / cellSize))
            : (materialKey, 0, 0);
        if (!groups.TryGetValue(key, out var list))
        {
            list = [new MeshBuilder()];
            groups.Add(key, list);
            order.Add(key);
        }
        var last = list[^1];
        if (!last.CanTake(vertices))
        {
            last = new MeshBuilder();
            list.Add(last);
        }
        return last;
    }
}
