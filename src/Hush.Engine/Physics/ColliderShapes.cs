// Jitter2 shapes that know which collider they belong to, so a hit or a contact leads back to our objects.

using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hush.Engine.Physics;

/// <summary>A Jitter2 shape that belongs to one of our colliders.</summary>
internal interface IColliderShape
{
    PhysicsCollider Collider { get; }
}

internal sealed class BoxColliderShape(PhysicsCollider collider, JVector size) : BoxShape(size), IColliderShape
{
    public PhysicsCollider Collider { get; } = collider;
}

internal sealed class SphereColliderShape(PhysicsCollider collider, float radius) : SphereShape(radius), IColliderShape
{
    public PhysicsCollider Collider { get; } = collider;
}

internal sealed class CapsuleColliderShape(PhysicsCollider collider, float radius, float length)
    : CapsuleShape(radius, length), IColliderShape
{
    public PhysicsCollider Collider { get; } = collider;
}

/// <summary>A primitive placed off its body's origin (a child collider of a rigid body).</summary>
internal sealed class OffsetColliderShape(PhysicsCollider collider, RigidBodyShape shape, JVector translation, JMatrix rotation)
    : TransformedShape(shape, in translation, in rotation), IColliderShape
{
    public PhysicsCollider Collider { get; } = collider;
}

internal sealed class TriangleColliderShape(PhysicsCollider collider, TriangleMesh mesh, int index)
    : TriangleShape(mesh, index), IColliderShape
{
    public PhysicsCollider Collider { get; } = collider;
}
