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

    /// <summary>
    /// A slab test in closed form: the base class's iterative cast was most of a ray query. As there, a ray that
    /// starts inside the box hits it at once with a zero normal.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda) =>
        CastLocal(in origin, in direction, Size * 0.5f, out normal, out lambda);

    /// <summary>The slab test against a box of half size <paramref name="half"/> centred on the origin.</summary>
    internal static bool CastLocal(in JVector origin, in JVector direction, in JVector half, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0;
        var enter = 0f;
        var exit = float.MaxValue;
        var axis = -1;
        var facing = 0f;
        if (!Slab(origin.X, direction.X, half.X, 0, ref enter, ref exit, ref axis, ref facing)
            || !Slab(origin.Y, direction.Y, half.Y, 1, ref enter, ref exit, ref axis, ref facing)
            || !Slab(origin.Z, direction.Z, half.Z, 2, ref enter, ref exit, ref axis, ref facing))
        {
            return false;
        }
        if (axis < 0)
        {
            return true;
        }
        lambda = enter;
        normal = axis == 0 ? new JVector(facing, 0, 0) : axis == 1 ? new JVector(0, facing, 0) : new JVector(0, 0, facing);
        return true;
    }

    private static bool Slab(float start, float speed, float half, int index, ref float enter, ref float exit, ref int axis, ref float facing)
    {
        if (MathF.Abs(speed) < 1e-12f)
        {
            return MathF.Abs(start) <= half;
        }
        var t0 = (-half - start) / speed;
        var t1 = (half - start) / speed;
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
        }
        if (t0 > enter)
        {
            enter = t0;
            axis = index;
            facing = speed > 0 ? -1 : 1;
        }
        exit = MathF.Min(exit, t1);
        return enter <= exit;
    }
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
