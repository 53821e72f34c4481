using System.Numerics;

namespace Hush.Engine.Rendering;

/// <summary>
/// A triangle mesh on the CPU in engine coordinates (x right, y up, z forward; left-handed), ready for a
/// backend to upload. Indices are 16-bit, so a mesh holds at most <see cref="MaxVertices"/> vertices.
/// </summary>
/// <remarks>
/// Front faces wind so that <c>Cross(b - a, c - a)</c> points into the surface (clockwise seen from the
/// front, as left-handed engines do); a backend that mirrors z to reach a right-handed frame then sees
/// counter-clockwise front faces without touching the indices.
/// </remarks>
internal sealed class MeshData
{
    /// <summary>The largest vertex count that 16-bit indices can address.</summary>
    public const int MaxVertices = 65535;

    public MeshData(Vector3[] positions, Vector3[] normals, Vector2[] texCoords, Rgba32[] colors, ushort[] indices)
    {
        if (positions.Length > MaxVertices)
            throw new ArgumentOutOfRangeException(nameof(positions), positions.Length, "split the mesh below 65,535 vertices");
        if (normals.Length != positions.Length || texCoords.Length != positions.Length || colors.Length != positions.Length)
            throw new ArgumentException("every vertex stream needs one entry per position", nameof(normals));
        if (indices.Length % 3 != 0)
            throw new ArgumentException("indices come in triangles", nameof(indices));
        Positions = positions;
        Normals = normals;
        TexCoords = texCoords;
        Colors = colors;
        Indices = indices;
        Bounds = Aabb.FromPoints(positions);
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] TexCoords { get; }
    public Rgba32[] Colors { get; }
    public ushort[] Indices { get; }
    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>The box around every position, for culling.</summary>
    public Aabb Bounds { get; }
}
