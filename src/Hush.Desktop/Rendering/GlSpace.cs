using System.Numerics;

namespace Hush.Desktop.Rendering;

/// <summary>
/// Maps the engine's left-handed frame (z forward) to OpenGL's right-handed one by mirroring z. Every
/// position, direction and matrix crosses here and nowhere else.
/// </summary>
internal static class GlSpace
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Vector3 Direction(Vector3 d) => new(d.X, d.Y, -d.Z);

    /// <summary>
    /// An engine world matrix (row vectors) as the matrix raylib expects for meshes uploaded through
    /// <see cref="GpuMesh"/> (already mirrored), in raylib's column-vector layout.
    /// </summary>
    public static Matrix4x4 Transform(in Matrix4x4 engineWorld) => Matrix4x4.Transpose(Mirror * engineWorld * Mirror);
}
