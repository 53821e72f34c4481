// Events a physics step produces. They are read after the step, on the main loop.

using System.Numerics;

namespace Hush.Engine.Physics;

/// <summary>Which moment of a stay in a trigger volume an event reports.</summary>
public enum TriggerPhase
{
    /// <summary>The collider came into the volume in this step (once per stay).</summary>
    Enter,

    /// <summary>The collider is in the volume in this step; reported in every step of the stay, the first included.</summary>
    Stay,

    /// <summary>The collider left the volume in this step.</summary>
    Exit,
}

/// <summary>A collider entering, staying in or leaving a trigger volume.</summary>
internal readonly record struct TriggerEvent(PhysicsCollider Trigger, PhysicsCollider Other, TriggerPhase Phase);

/// <summary>One point of a contact: where it is and the normal pointing from the other collider toward this one.</summary>
/// <param name="Point">The contact point in world space.</param>
/// <param name="Normal">The unit normal, pointing from the other collider toward the receiving one.</param>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal)
{
    /// <summary>The same point as the other collider sees it (normal reversed).</summary>
    public ContactPoint Flipped => new(Point, -Normal);
}

/// <summary>
/// A contact that began in the last step between colliders <see cref="A"/> and <see cref="B"/>. The points' normals
/// point from B toward A; <see cref="RelativeVelocity"/> is A's velocity relative to B at the first point.
/// </summary>
internal readonly record struct ContactEvent(PhysicsCollider A, PhysicsCollider B, Vector3 RelativeVelocity, int FirstPoint, int PointCount);
