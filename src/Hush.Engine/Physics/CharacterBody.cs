// The character body: an upright capsule moved by collide-and-slide against the colliders of the space.
// It is not simulated. A kinematic body carries its capsule so rays, trigger volumes and dynamic bodies see it.

using System.Numerics;

namespace Hush.Engine.Physics;

/// <summary>Which sides of the capsule touched something during the last move.</summary>
[Flags]
public enum CollisionFlags
{
    /// <summary>Nothing was touched.</summary>
    None = 0,

    /// <summary>Something beside the capsule blocked the move.</summary>
    Sides = 1,

    /// <summary>Something above the capsule blocked the move.</summary>
    Above = 2,

    /// <summary>The capsule stands on something.</summary>
    Below = 4,
}

/// <summary>A capsule that walks, climbs steps and falls, moved by its owner rather than simulated.</summary>
/// <remarks>
/// The capsule always stands upright; <see cref="Center"/> is an offset from <see cref="Position"/> along the world
/// axes. It keeps <see cref="SkinWidth"/> of air between itself and what it touches.
/// </remarks>
internal sealed partial class CharacterBody
{
    private float _height = 2;
    private float _radius = 0.5f;
    private Vector3 _center;
    private float _slopeLimit = 45;
    private float _fallSpeed;

    internal CharacterBody(PhysicsSpace space, Vector3 position, int layer, object? owner)
    {
        Space = space;
        Position = position;
        Body = space.CreateBody(BodyKind.Kinematic, position, Quaternion.Identity, owner);
        Capsule = Body.AddCapsule(_radius, _height, layer: layer, owner: owner);
        _walkableCos = MathF.Cos(_slopeLimit * (MathF.PI / 180));
        _candidates = new Jitter2.Collision.Shapes.RigidBodyShape[32];
        if (!_solverReady)
        {
            PrepareSolver();
        }
    }

    public PhysicsSpace Space { get; }

    /// <summary>The kinematic body that carries the capsule collider.</summary>
    public PhysicsBody Body { get; }

    /// <summary>The capsule collider (for layer and owner).</summary>
    public PhysicsCollider Capsule { get; }

    /// <summary>The position of the owning object; the capsule's centre is this plus <see cref="Center"/>.</summary>
    public Vector3 Position { get; private set; }

    /// <summary>The capsule's total height, caps included.</summary>
    public float Height
    {
        get => _height;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A height is finite and not negative.");
            }
            _height = value;
            Capsule.Geometry = ColliderGeometry.Capsule(_radius, Math.Max(value, 2 * _radius));
            SyncBody();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A radius is positive and finite.");
            }
            _radius = value;
            Capsule.Geometry = ColliderGeometry.Capsule(value, Math.Max(_height, 2 * value));
            SyncBody();
        }
    }

    /// <summary>The capsule centre's offset from <see cref="Position"/>.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            SyncBody();
        }
    }

    /// <summary>The gap kept between the capsule and what it touches.</summary>
    public float SkinWidth { get; set; } = 0.02f;

    /// <summary>The tallest step the capsule climbs while it walks on the ground.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>The steepest slope, in degrees from level, that counts as ground the capsule may walk up.</summary>
    public float SlopeLimit
    {
        get => _slopeLimit;
        set
        {
            _slopeLimit = Math.Clamp(value, 0, 90);
            _walkableCos = MathF.Cos(_slopeLimit * (MathF.PI / 180));
        }
    }

    /// <summary>Whether the capsule stood on something at the end of the last move.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>The last move's displacement divided by its frame time.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>What the capsule touched in the last move.</summary>
    public CollisionFlags Flags { get; private set; }

    /// <summary>Places the capsule without moving it through anything (a teleport).</summary>
    public void Teleport(Vector3 position)
    {
        Position = position;
        SyncBody();
    }

    /// <summary>
    /// Moves at a horizontal velocity for one frame, ignoring the vertical part and adding the body's own fall under
    /// the space's gravity. Returns whether the capsule is grounded afterwards.
    /// </summary>
    public bool SimpleMove(Vector3 velocity, float deltaTime)
    {
        if (IsGrounded)
        {
            _fallSpeed = 0;
        }
        _fallSpeed += Space.Gravity.Y * deltaTime;
        Move(new Vector3(velocity.X * deltaTime, _fallSpeed * deltaTime, velocity.Z * deltaTime), deltaTime);
        if (IsGrounded)
        {
            _fallSpeed = 0;
        }
        return IsGrounded;
    }

    /// <summary>Moves by a displacement, sliding along what it meets and climbing steps, without gravity.</summary>
    /// <param name="displacement">The wanted displacement in world units.</param>
    /// <param name="deltaTime">The frame time, used only to work out <see cref="Velocity"/>.</param>
    public CollisionFlags Move(Vector3 displacement, float deltaTime)
    {
        if (!float.IsFinite(displacement.X + displacement.Y + displacement.Z))
        {
            throw new ArgumentOutOfRangeException(nameof(displacement), displacement, "A move needs finite numbers.");
        }
        var start = Position;
        Flags = CollisionFlags.None;
        Slide(displacement);
        IsGrounded = (Flags & CollisionFlags.Below) != 0;
        Velocity = deltaTime > 0 ? (Position - start) / deltaTime : Vector3.Zero;
        SyncBody();
        return Flags;
    }

    private void SyncBody() => Body.Position = Position + _center;
}
