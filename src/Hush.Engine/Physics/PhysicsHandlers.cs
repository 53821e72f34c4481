// What components implement to hear of trigger volumes and contacts. Calls come on the main loop right after
// the physics step in which the event happened, before the components' per-frame steps.

using System.Numerics;
using Hush.Engine.Core;

namespace Hush.Engine.Physics;

/// <summary>Receives trigger events of the colliders on the component's object.</summary>
/// <remarks>
/// Both sides hear of it: the volume's object with the entering collider as <c>other</c>, and the entering
/// collider's object with the volume. Staying is reported in every physics step of the stay, the first included.
/// A handler may destroy objects and change colliders; the changes take effect in the next step.
/// </remarks>
public interface ITriggerHandler
{
    /// <summary>A collider came into a volume (once per stay).</summary>
    void OnTriggerEnter(Collider other) { }

    /// <summary>A collider is in a volume during this physics step.</summary>
    void OnTriggerStay(Collider other) { }

    /// <summary>A collider left a volume.</summary>
    void OnTriggerExit(Collider other) { }
}

/// <summary>Receives the beginning of contacts of the colliders on the component's object.</summary>
/// <remarks>Contacts are reported when at least one side is a simulated (dynamic) rigid body.</remarks>
public interface ICollisionHandler
{
    /// <summary>A contact began in the last physics step.</summary>
    void OnCollisionEnter(Collision collision);
}

/// <summary>A contact as one side sees it: the other collider, the points and the relative velocity.</summary>
public readonly struct Collision
{
    private readonly PhysicsSpace _space;
    private readonly int _first;
    private readonly bool _flip;

    internal Collision(PhysicsSpace space, in ContactEvent contact, Collider other, bool flip)
    {
        _space = space;
        _first = contact.FirstPoint;
        ContactCount = contact.PointCount;
        _flip = flip;
        Collider = other;
        RelativeVelocity = flip ? -contact.RelativeVelocity : contact.RelativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other collider's object.</summary>
    public SceneObject Object => Collider.Object;

    /// <summary>The rigid body the other collider belongs to, if any.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>This side's velocity relative to the other's at the first contact point.</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>How many contact points there are (up to four).</summary>
    public int ContactCount { get; }

    /// <summary>Contact point <paramref name="index"/>; its normal points from the other collider toward this one.</summary>
    /// <remarks>Valid only during the call that delivered the collision.</remarks>
    public ContactPoint GetContact(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, ContactCount);
        var point = _space.ContactPoints[_first + index];
        return _flip ? point.Flipped : point;
    }
}

/// <summary>The nearest hit of a ray or sphere cast.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(in PhysicsHit hit)
    {
        Collider = (Collider)hit.Collider.Owner!;
        Point = hit.Point;
        Normal = hit.Normal;
        Distance = hit.Distance;
    }

    /// <summary>The collider hit.</summary>
    public Collider Collider { get; }

    /// <summary>The object of the collider hit.</summary>
    public SceneObject Object => Collider.Object;

    /// <summary>The rigid body the collider belongs to, or none.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The object that owns the rigid body of the collider hit, or the collider's own object without one.</summary>
    public SceneObject BodyObject => Collider.AttachedRigidbody?.Object ?? Collider.Object;

    /// <summary>Where the hit is, in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>The surface normal at the hit.</summary>
    public Vector3 Normal { get; }

    /// <summary>How far the ray (or the sphere's centre) travelled to the hit.</summary>
    public float Distance { get; }
}
