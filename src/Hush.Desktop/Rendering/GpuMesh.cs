using Hush.Engine.Rendering;
using Raylib_cs;

namespace Hush.Desktop.Rendering;

/// <summary>Uploads engine meshes to the GPU, mirrored into OpenGL's frame (see <see cref="GlSpace"/>).</summary>
internal static unsafe class GpuMesh
{
    /// <summary>Copies <paramref name="data"/> into a raylib mesh and uploads it; free it with <see cref="Raylib.UnloadMesh"/>.</summary>
    public static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        float* v = mesh.Vertices, n = mesh.Normals, t = mesh.TexCoords;
        byte* c = mesh.Colors;
        for (int i = 0; i < data.VertexCount; i++)
        {
            var p = data.Positions[i];
            var nn = data.Normals[i];
            var uv = data.TexCoords[i];
            var col = data.Colors[i];
            v[i * 3] = p.X;
            v[i * 3 + 1] = p.Y;
            v[i * 3 + 2] = -p.Z;
            n[i * 3] = nn.X;
            n[i * 3 + 1] = nn.Y;
            n[i * 3 + 2] = -nn.Z;
            t[i * 2] = uv.X;
            t[i * 2 + 1] = uv.Y;
            c[i * 4] = col.R;
            c[i * 4 + 1] = col.G;
            c[i * 4 + 2] = col.B;
            c[i * 4 + 3] = col.A;
        }
        // Mirroring z turns the engine's clockwise fronts into OpenGL's counter-clockwise ones: indices stay.
        for (int i = 0; i < data.Indices.Length; i++)
            mesh.Indices[i] = data.Indices[i];
        Raylib.UploadMesh(&mesh, false);
        return mesh;
    }
}
