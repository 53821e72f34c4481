using System.Numerics;

namespace Hush.Engine.Rendering;

/// <summary>Collects vertices and triangles and turns them into a <see cref="MeshData"/>.</summary>
/// <remarks>Generators give the outward normal and the builder fixes the winding, so no generator has to
/// reason about handedness.</remarks>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> texCoords = [];
    private readonly List<Rgba32> colors = [];
    private readonly List<ushort> indices = [];

    public int VertexCount => positions.Count;

    public int IndexCount => indices.Count;

    public bool IsEmpty => positions.Count == 0;

    public Vector3 NormalOf(int vertex) => normals[vertex];

    /// <summary>Whether <paramref name="vertices"/> more vertices still fit under the 16-bit index limit.</summary>
    public bool CanTake(int vertices) => positions.Count + vertices <= MeshData.MaxVertices;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 texCoord, Rgba32 color)
    {
        if (!CanTake(1))
            throw new InvalidOperationException("mesh is full: start a new one at 65,535 vertices");
        positions.Add(position);
        normals.Add(normal);
        texCoords.Add(texCoord);
        colors.Add(color);
        return positions.Count - 1;
    }

    /// <summary>Adds a triangle of existing vertices facing <paramref name="outward"/>, in engine winding.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 outward)
    {
        var cross = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        // Engine winding: the cross product points into the surface.
        if (Vector3.Dot(cross, outward) > 0)
            (b, c) = (c, b);
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }

    /// <summary>Adds the quad a-b-c-d (corners in order around it) facing <paramref name="outward"/>.</summary>
    public void AddQuad(int a, int b, int c, int d, Vector3 outward)
    {
        AddTriangle(a, b, c, outward);
        AddTriangle(a, c, d, outward);
    }

    /// <summary>Appends <paramref name="mesh"/> moved by <paramref name="transform"/> and tinted by <paramref name="tint"/>.</summary>
    public void Append(MeshData mesh, in Matrix4x4 transform, Rgba32 tint)
    {
        if (!CanTake(mesh.VertexCount))
            throw new InvalidOperationException("mesh is full: start a new one at 65,535 vertices");
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        bool mirrored = transform.GetDeterminant() < 0;
        int first = positions.Count;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            positions.Add(Vector3.Transform(mesh.Positions[i], transform));
            normals.Add(Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], normalMatrix)));
            texCoords.Add(mesh.TexCoords[i]);
            colors.Add(Multiply(mesh.Colors[i], tint));
        }
        var source = mesh.Indices;
        for (int i = 0; i < source.Length; i += 3)
        {
            // A mirroring transform flips the winding back.
            indices.Add((ushort)(first + source[i]));
            indices.Add((ushort)(first + source[mirrored ? i + 2 : i + 1]));
            indices.Add((ushort)(first + source[mirrored ? i + 1 : i + 2]));
        }
    }

    public MeshData Build() =>
        new([.. positions], [.. normals], [.. texCoords], [.. colors], [.. indices]);

    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        texCoords.Clear();
        colors.Clear();
        indices.Clear();
    }

    private static Rgba32 Multiply(Rgba32 a, Rgba32 b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}
