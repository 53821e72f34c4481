// The result of a ray or sphere cast, and the query options shared by the casts.

using System.Numerics;

namespace Hush.Engine.Physics;

/// <summary>Whether a query hits trigger volumes.</summary>
public enum QueryTriggers
{
    /// <summary>Follow the world's setting (by default trigger volumes are not hit).</summary>
    UseDefault,

    /// <summary>Trigger volumes are not hit.</summary>
    Ignore,

    /// <summary>Trigger volumes are hit like solid colliders.</summary>
    Collide,
}

/// <summary>The nearest hit of a cast.</summary>
internal readonly record struct PhysicsHit(PhysicsCollider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>The body the hit collider belongs to.</summary>
    public PhysicsBody Body => Collider.Body;
}
