// The shape of a collider as plain numbers, and its support function for overlap tests of trigger volumes.

using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Hush.Engine.Physics;

/// <summary>What kind of primitive a collider is.</summary>
internal enum ColliderKind
{
    Box,
    Sphere,
    Capsule,
    Mesh,
}

/// <summary>Dimensions of a primitive in world units; a capsule stands along its local y axis.</summary>
internal readonly record struct ColliderGeometry(ColliderKind Kind, Vector3 Size, float Radius, float Height)
{
    public static ColliderGeometry Box(Vector3 size) => new(ColliderKind.Box, size, 0, 0);

    public static ColliderGeometry Sphere(float radius) => new(ColliderKind.Sphere, Vector3.Zero, radius, 0);

    /// <summary>A capsule whose total height includes both caps; a height below twice the radius is a sphere.</summary>
    public static ColliderGeometry Capsule(float radius, float height) => new(ColliderKind.Capsule, Vector3.Zero, radius, height);

    public static readonly ColliderGeometry Mesh = new(ColliderKind.Mesh, Vector3.Zero, 0, 0);

    /// <summary>Half the length of a capsule's straight part.</summary>
    public float CapsuleHalfLength => MathF.Max(0, Height * 0.5f - Radius);

    public void Validate()
    {
        switch (Kind)
        {
            case ColliderKind.Box when !(Size.X > 0 && Size.Y > 0 && Size.Z > 0) || !float.IsFinite(Size.X + Size.Y + Size.Z):
                throw new ArgumentOutOfRangeException(nameof(Size), Size, "A box needs a positive, finite size on every axis.");
            case ColliderKind.Sphere or ColliderKind.Capsule when !(Radius > 0) || !float.IsFinite(Radius):
                throw new ArgumentOutOfRangeException(nameof(Radius), Radius, "A sphere or capsule needs a positive, finite radius.");
            case ColliderKind.Capsule when !(Height >= 0) || !float.IsFinite(Height):
                throw new ArgumentOutOfRangeException(nameof(Height), Height, "A capsule needs a finite height of 0 or more.");
        }
    }

    /// <summary>The axis-aligned box around the primitive placed at a pose.</summary>
    public JBoundingBox Bounds(in Vector3 position, in Quaternion rotation)
    {
        Vector3 half;
        switch (Kind)
        {
            case ColliderKind.Sphere:
                half = new Vector3(Radius);
                break;
            case ColliderKind.Capsule:
                var axis = Vector3.Transform(new Vector3(0, CapsuleHalfLength, 0), rotation);
                half = Vector3.Abs(axis) + new Vector3(Radius);
                break;
            default:
                var h = Size * 0.5f;
                var m = Matrix4x4.CreateFromQuaternion(rotation);
                half = new Vector3(
                    MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                    MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                    MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
                break;
        }
        return new JBoundingBox((position - half).ToJ(), (position + half).ToJ());
    }
}

/// <summary>The support function of a box, sphere or capsule, for Jitter2's narrow phase.</summary>
internal readonly struct PrimitiveSupport(in ColliderGeometry geometry) : ISupportMappable
{
    private readonly ColliderKind _kind = geometry.Kind;
    private readonly JVector _half = (geometry.Size * 0.5f).ToJ();
    private readonly float _radius = geometry.Radius;
    private readonly float _halfLength = geometry.CapsuleHalfLength;

    public void SupportMap(in JVector direction, out JVector result)
    {
        switch (_kind)
        {
            case ColliderKind.Sphere:
                result = JVector.NormalizeSafe(direction) * _radius;
                break;
            case ColliderKind.Capsule:
                result = JVector.NormalizeSafe(direction) * _radius;
                result.Y += MathF.CopySign(_halfLength, direction.Y);
                break;
            default:
                result = new JVector(
                    MathF.CopySign(_half.X, direction.X),
                    MathF.CopySign(_half.Y, direction.Y),
                    MathF.CopySign(_half.Z, direction.Z));
                break;
        }
    }

    public void GetCenter(out JVector point) => point = JVector.Zero;
}
