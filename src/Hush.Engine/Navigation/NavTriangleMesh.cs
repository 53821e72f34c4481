using System.Numerics;

namespace Hush.Engine.Navigation;

/// <summary>A static triangle mesh of level geometry, already in world space.</summary>
/// <remarks>
/// Each triangle blocks the cells it passes through; a triangle of a walkable mesh whose slope is within the
/// bake's maximum also offers its top as ground. Winding does not matter.
/// </remarks>
public sealed class NavTriangleMesh
{
    /// <summary>Creates a mesh from world-space vertices and a list of triangle corner indices.</summary>
    /// <param name="vertices">World-space vertex positions.</param>
    /// <param name="indices">Three indices into <paramref name="vertices"/> per triangle.</param>
    /// <param name="walkable">Whether agents may stand on the mesh's gentle slopes.</param>
    public NavTriangleMesh(Vector3[] vertices, int[] indices, bool walkable)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0)
            throw new ArgumentException("The index count must be a multiple of three.", nameof(indices));
        foreach (int index in indices)
        {
            if ((uint)index >= (uint)vertices.Length)
                throw new ArgumentOutOfRangeException(nameof(indices), index, "An index points past the vertex list.");
        }

        _vertices = vertices;
        _indices = indices;
        Walkable = walkable;
    }

    // Read-only views: the bake and the bounds read the mesh many times and nothing may change it under them.
    private readonly Vector3[] _vertices;
    private readonly int[] _indices;

    /// <summary>World-space vertex positions.</summary>
    public ReadOnlySpan<Vector3> Vertices => _vertices;

    /// <summary>Three vertex indices per triangle.</summary>
    public ReadOnlySpan<int> Indices => _indices;

    /// <summary>Whether agents may stand on the mesh.</summary>
    public bool Walkable { get; }
}
