using System.Numerics;

namespace Hush.Desktop.Rendering;

/// <summary>Where a camera stands and how it sees, in engine coordinates.</summary>
internal struct CameraView
{
    public Vector3 Position;
    public Quaternion Rotation;
    public float FieldOfView;
    public float Near;
    public float Far;

    public CameraView(Vector3 position, Quaternion rotation, float fieldOfView = 65f, float near = 0.05f, float far = 80f)
    {
        Position = position;
        Rotation = rotation;
        FieldOfView = fieldOfView;
        Near = near;
        Far = far;
    }

    public readonly Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public readonly Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public readonly Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The rotation of a view turned by <paramref name="yaw"/> (positive right) and <paramref name="pitch"/> (positive down), degrees.</summary>
    public static Quaternion Look(float yaw, float pitch) =>
        // Row vectors: pitch about the view's own x first, then yaw about the world's y.
        Quaternion.CreateFromRotationMatrix(
            Matrix4x4.CreateRotationX(pitch * MathF.PI / 180f) * Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f));
}
