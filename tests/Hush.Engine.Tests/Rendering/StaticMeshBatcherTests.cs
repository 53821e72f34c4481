/*
 * Checks how StaticMeshBatcher merges boxes and meshes into batches. Each test adds geometry to a
 * new batcher, calls Build once and inspects the result. Batches are split by material key, by the
 * vertex limit of one mesh and, when a cell size is given, by place. Texture scale and the winding
 * of mirrored input are checked on the merged vertices.
 */
using System.Numerics;
using Hush.Engine.Rendering;

namespace Hush.Tests.Rendering;

public class StaticMeshBatcherTests
{
    [Fact]
    public void ManyBoxes_SplitBelowTheSixteenBitIndexLimit()
    {
        var batcher = new StaticMeshBatcher();
        // 3,000 boxes of 24 vertices = 72,000 vertices: more than one 16-bit mesh can address.
        for (int i = 0; i < 3000; i++)
            batcher.AddBox(new Vector3(i % 50, 0, i / 50), Vector3.One * 0.5f, Quaternion.Identity, Rgba32.White, materialKey: 0);

        var batches = batcher.Build();

        Assert.Equal(2, batches.Count);
        Assert.All(batches, b => Assert.True(b.Mesh.VertexCount <= MeshData.MaxVertices));
        Assert.Equal(72_000, batches.Sum(b => b.Mesh.VertexCount));
        // Indices count from the start of their own batch; one left relative to the whole input
        // would point past the vertices of the second mesh.
        Assert.All(batches, b => Assert.All(b.Mesh.Indices, index => Assert.True(index < b.Mesh.VertexCount)));
    }

    /// <summary>
    /// Keys arrive as 4, 1, 4, so the third box joins the first batch: 2 × 24 = 48 vertices. Its
    /// bounds run from -0.5 to 3 + 0.5 in x but only to 0.5 in y; the box of key 1, which reaches
    /// 1.5, would show if it were merged in.
    /// </summary>
    [Fact]
    public void Boxes_AreGroupedByMaterialInFirstUseOrder()
    {
        var batcher = new StaticMeshBatcher();
        batcher.AddBox(Vector3.Zero, Vector3.One, Quaternion.Identity, Rgba32.White, materialKey: 4);
        batcher.AddBox(Vector3.One, Vector3.One, Quaternion.Identity, Rgba32.White, materialKey: 1);
        batcher.AddBox(Vector3.UnitX * 3, Vector3.One, Quaternion.Identity, Rgba32.White, materialKey: 4);

        var batches = batcher.Build();

        Assert.Equal([4, 1], batches.Select(b => b.MaterialKey));
        Assert.Equal(48, batches[0].Mesh.VertexCount);
        Assert.Equal(new Vector3(-0.5f), batches[0].Mesh.Bounds.Min);
        Assert.Equal(new Vector3(3.5f, 0.5f, 0.5f), batches[0].Mesh.Bounds.Max);
    }

    /// <summary>
    /// With cells of 5, x = 1 and x = 4 share the cell from 0 to 5, while x = 7 falls in the next.
    /// The third box spans 6.5 to 7.5, so its batch starts beyond 5.
    /// </summary>
    [Fact]
    public void WithCells_BoxesOfOneMaterialSplitByPlace()
    {
        var batcher = new StaticMeshBatcher(cellSize: 5f);
        batcher.AddBox(new Vector3(1f, 0f, 1f), Vector3.One, Quaternion.Identity, Rgba32.White, 0);
        batcher.AddBox(new Vector3(4f, 3f, 2f), Vector3.One, Quaternion.Identity, Rgba32.White, 0);
        batcher.AddBox(new Vector3(7f, 0f, 1f), Vector3.One, Quaternion.Identity, Rgba32.White, 0);

        var batches = batcher.Build();

        Assert.Equal([48, 24], batches.Select(b => b.Mesh.VertexCount));
        Assert.True(batches[1].Mesh.Bounds.Min.X >= 5f);
    }

    [Fact]
    public void TextureDensity_FollowsTheWallNotTheBox()
    {
        // A 4 m wall and a 1 m wall with a 2 m texture repeat show 2 and 0.5 repeats along their length.
        foreach (var (length, repeats) in new[] { (4f, 2f), (1f, 0.5f) })
        {
            var batcher = new StaticMeshBatcher();
            batcher.AddBox(Vector3.Zero, new Vector3(length, 2.5f, 0.2f), Quaternion.Identity, Rgba32.White, 0, textureWorldSize: 2f);
            var mesh = batcher.Build()[0].Mesh;
            // The face looking down -z: its four vertices share that normal.
            var face = Enumerable.Range(0, mesh.VertexCount).Where(i => mesh.Normals[i].Z < -0.9f).ToArray();
            // The span of the first texture coordinate over the face is the number of repeats
            // along the wall: length / textureWorldSize, or 4 / 2 = 2.
            float span = face.Max(i => mesh.TexCoords[i].X) - face.Min(i => mesh.TexCoords[i].X);
            Assert.Equal(repeats, span, 3);
        }
    }

    /// <summary>
    /// A scale of -1 on one axis reverses the turning sense of each triangle, so the batcher has to
    /// reverse the index order to keep front faces outside.
    /// </summary>
    [Fact]
    public void MirroredMesh_KeepsOutwardWinding()
    {
        var batcher = new StaticMeshBatcher();
        batcher.AddMesh(PrimitiveMeshes.Get(PrimitiveKind.Box), Matrix4x4.CreateScale(-1f, 1f, 1f), Rgba32.White, 0);
        var mesh = batcher.Build()[0].Mesh;
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Positions[mesh.Indices[i]];
            var cross = Vector3.Cross(mesh.Positions[mesh.Indices[i + 1]] - a, mesh.Positions[mesh.Indices[i + 2]] - a);
            // The corners of a box face share one normal, so the first corner's is enough here.
            Assert.True(Vector3.Dot(cross, mesh.Normals[mesh.Indices[i]]) < 0);
        }
    }
}
