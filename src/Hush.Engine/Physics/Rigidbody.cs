// The rigid body component: makes the colliders on its object and below it one simulated or kinematic body.

using System.Numerics;
using Hush.Engine.Core;

namespace Hush.Engine.Physics;

/// <summary>A rigid body: dynamic (gravity, forces and contacts move it, and it moves its object) or kinematic.</summary>
/// <remarks>
/// A kinematic body follows its object's world pose at every physics step, also when the object is re-parented
/// under another that moves, and pushes dynamic bodies on its way. A dynamic body's object follows the body after
/// each step; moving the object by hand teleports the body there at the next step.
/// </remarks>
public sealed class Rigidbody : Hush.Engine.Core.Component
{
    [LevelField("mass"), LevelRange(0.0001, 1000000)] private float _mass = 1;
    [LevelField("isKinematic")] private bool _isKinematic;
    [LevelField("useGravity")] private bool _useGravity = true;
    [LevelField("continuousCollision")] private bool _continuous;
    [LevelField("constraints")] private RigidbodyConstraints _constraints;

    internal PhysicsWorld? World;
    internal PhysicsBody? Handle;
    // The body while the component is switched off, for the next switch-on.
    internal PhysicsBody? Parked;
    internal long WrittenPoseVersion = -1;

    /// <summary>The mass (1 by default).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A mass must be positive and finite.");
            }
            _mass = value;
            if (Handle is not null)
            {
                Handle.Mass = value;
            }
        }
    }

    /// <summary>Kinematic bodies are moved by their object, not simulated. Switchable at any time; a body made
    /// dynamic starts from where its object is, at rest.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }
            _isKinematic = value;
            if (Handle is not null)
            {
                Handle.Position = Object.Position;
                Handle.Rotation = Object.Rotation;
                Handle.Kind = value ? BodyKind.Kinematic : BodyKind.Dynamic;
                WrittenPoseVersion = Object.PoseVersion;
            }
        }
    }

    /// <summary>Whether gravity (9.81 down) pulls the body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Handle is not null)
            {
                Handle.UseGravity = value;
            }
        }
    }

    /// <summary>Continuous collision detection, for small fast bodies such as projectiles.</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Handle is not null)
            {
                Handle.ContinuousCollision = value;
            }
        }
    }

    /// <summary>Axes the body may not move along or turn about.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Handle is not null)
            {
                Handle.Constraints = value;
            }
        }
    }

    /// <summary>The body's velocity in world units per second.</summary>
    public Vector3 Velocity
    {
        get => Handle?.Velocity ?? Vector3.Zero;
        set
        {
            if (Handle is not null)
            {
                Handle.Velocity = value;
                Handle.WakeUp();
            }
        }
    }

    /// <summary>The body's angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Handle?.AngularVelocity ?? Vector3.Zero;
        set
        {
            if (Handle is not null)
            {
                Handle.AngularVelocity = value;
                Handle.WakeUp();
            }
        }
    }

    /// <summary>True while the body sleeps.</summary>
    public bool IsSleeping => Handle?.IsSleeping ?? true;

    /// <summary>Adds a force through the centre of mass, acting for the next physics step.</summary>
    public void AddForce(Vector3 force) => Handle?.AddForce(force);

    /// <summary>Adds a force at a world point, acting for the next physics step; it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position) => Handle?.AddForceAtPosition(force, position);

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => Handle?.WakeUp();

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        World = Scene.GetOrAddSystem<PhysicsWorld>();
        World.AddRigidbody(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        World?.RemoveRigidbody(this);
        World = null;
    }

    /// <inheritdoc />
    protected internal override void OnDestroyed() => Scene.GetSystem<PhysicsWorld>()?.ReleaseParked(this);

    internal void ApplySettings(PhysicsBody body)
    {
        body.Mass = _mass;
        body.UseGravity = _useGravity;
        body.ContinuousCollision = _continuous;
        body.Constraints = _constraints;
    }
}
