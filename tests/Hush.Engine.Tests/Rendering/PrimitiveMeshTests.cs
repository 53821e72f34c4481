/*
 * Checks the meshes that PrimitiveMeshes.Get returns for nominal size and unit normals, for
 * winding, and for enclosed volume. The two theories run once per row of Sizes, while the volume
 * test keeps its own list because its sum has meaning only for a closed mesh. Triangles are read
 * as consecutive triples of Indices, each index pointing into both Positions and Normals.
 */
using System.Numerics;
using Hush.Engine.Rendering;

namespace Hush.Tests.Rendering;

public class PrimitiveMeshTests
{
    /// <summary>
    /// Sizes are full extents along x, y and z, so a zero marks the axis on which a flat shape has
    /// no thickness.
    /// </summary>
    public static TheoryData<PrimitiveKind, Vector3> Sizes => new()
    {
        { PrimitiveKind.Box, new Vector3(1f, 1f, 1f) },
        { PrimitiveKind.Sphere, new Vector3(1f, 1f, 1f) },
        { PrimitiveKind.Capsule, new Vector3(1f, 2f, 1f) },
        { PrimitiveKind.Cylinder, new Vector3(1f, 2f, 1f) },
        { PrimitiveKind.Plane, new Vector3(10f, 0f, 10f) },
        { PrimitiveKind.Quad, new Vector3(1f, 1f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Primitive_HasItsNominalSizeAndUnitNormals(PrimitiveKind kind, Vector3 size)
    {
        var mesh = PrimitiveMeshes.Get(kind);
        var extent = mesh.Bounds.Max - mesh.Bounds.Min;
        Assert.True(Vector3.Distance(extent, size) < 0.02f, $"{kind}: size {extent}, expected {size}");
        Assert.True(Vector3.Distance(mesh.Bounds.Center, Vector3.Zero) < 0.01f);
        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.99f, 1.01f));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EveryTriangle_WindsClockwiseSeenFromOutside(PrimitiveKind kind, Vector3 size)
    {
        // The shared rows carry two values, so the method must accept a size that winding does not
        // depend on.
        _ = size;
        var mesh = PrimitiveMeshes.Get(kind);
        Assert.True(mesh.TriangleCount > 0);
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Positions[mesh.Indices[i]];
            var b = mesh.Positions[mesh.Indices[i + 1]];
            var c = mesh.Positions[mesh.Indices[i + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            // Corners that coincide or lie in one line give a zero cross product, and the facing
            // test below could not judge such a triangle.
            Assert.True(cross.LengthSquared() > 1e-12f, $"{kind}: degenerate triangle at {i / 3}");
            // Corner normals differ on curved surfaces, so their sum stands for the facing of the
            // triangle. Only the sign of the dot product counts, so the sum is not normalised.
            var normal = mesh.Normals[mesh.Indices[i]] + mesh.Normals[mesh.Indices[i + 1]] + mesh.Normals[mesh.Indices[i + 2]];
            // Left-handed frame: a front face's cross product points into the surface.
            Assert.True(Vector3.Dot(cross, normal) < 0, $"{kind}: triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void ClosedShapes_EncloseTheirVolume()
    {
        // The signed volume of a closed, consistently wound mesh is its volume (negated by the winding).
        foreach (var (kind, expected) in new[] { (PrimitiveKind.Box, 1f), (PrimitiveKind.Sphere, MathF.PI / 6f), (PrimitiveKind.Cylinder, MathF.PI * 0.25f * 2f) })
        {
            var mesh = PrimitiveMeshes.Get(kind);
            float volume = 0;
            for (int i = 0; i < mesh.Indices.Length; i += 3)
            {
                var a = mesh.Positions[mesh.Indices[i]];
                var b = mesh.Positions[mesh.Indices[i + 1]];
                var c = mesh.Positions[mesh.Indices[i + 2]];
                volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
            }
            // Flat facets cut inside a curved surface, so the mesh may fall a little short of the
            // ideal. For the sphere, π/6 ≈ 0.5236 admits about 0.508 to 0.524.
            Assert.InRange(-volume, expected * 0.97f, expected * 1.001f);
        }
    }
}
