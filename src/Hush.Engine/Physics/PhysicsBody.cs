// A body in the physics space: a Jitter2 rigid body and the colliders attached to it.

using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hush.Engine.Physics;

/// <summary>How a body moves.</summary>
public enum BodyKind
{
    /// <summary>Never moves by itself; level geometry.</summary>
    Static,

    /// <summary>Moved by its owner; pushes dynamic bodies and is not pushed.</summary>
    Kinematic,

    /// <summary>Simulated: gravity, forces and contacts move it.</summary>
    Dynamic,
}

/// <summary>Axes a dynamic body may not move along or turn about (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    /// <summary>Free on every axis.</summary>
    None = 0,

    /// <summary>No motion along x.</summary>
    FreezePositionX = 1 << 1,

    /// <summary>No motion along y.</summary>
    FreezePositionY = 1 << 2,

    /// <summary>No motion along z.</summary>
    FreezePositionZ = 1 << 3,

    /// <summary>No turning about x.</summary>
    FreezeRotationX = 1 << 4,

    /// <summary>No turning about y.</summary>
    FreezeRotationY = 1 << 5,

    /// <summary>No turning about z.</summary>
    FreezeRotationZ = 1 << 6,

    /// <summary>No motion along any axis.</summary>
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,

    /// <summary>No turning about any axis.</summary>
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,

    /// <summary>Neither motion nor turning.</summary>
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>A static, kinematic or dynamic body with its colliders.</summary>
internal sealed class PhysicsBody
{
    // A kinematic body that would have to move farther than this in one step to reach its target jumps there
    // instead, so a teleported object does not fling what it passes.
    private const float TeleportDistance = 2f;

    private readonly List<PhysicsCollider> _colliders = [];
    private float _mass = 1;
    private RigidbodyConstraints _constraints;

    internal PhysicsBody(PhysicsSpace space, RigidBody rigidBody, BodyKind kind, object? owner)
    {
        Space = space;
        Jitter = rigidBody;
        Owner = owner;
        Jitter.Tag = this;
        ApplyKind(kind);
    }

    public PhysicsSpace Space { get; }

    /// <summary>Whether the space's ray tree has this body queued for a refit.</summary>
    internal bool RayRefitQueued { get; set; }

    internal RigidBody Jitter { get; }

    /// <summary>The object that answers for this body in hits and events (a rigid body component), or none.</summary>
    public object? Owner { get; set; }

    public bool IsRemoved { get; internal set; }

    /// <summary>Out of play but kept, to be made again by <see cref="PhysicsSpace.CreateBody"/>.</summary>
    public bool IsParked { get; internal set; }

    public IReadOnlyList<PhysicsCollider> Colliders => _colliders;

    public BodyKind Kind
    {
        get => Jitter.MotionType switch
        {
            MotionType.Static => BodyKind.Static,
            MotionType.Kinematic => BodyKind.Kinematic,
            _ => BodyKind.Dynamic,
        };
        set
        {
            if (value != Kind)
            {
                ApplyKind(value);
            }
        }
    }

    // Placing a static or kinematic body updates its pairs at once; a dynamic one wakes and is simulated from there.
    public Vector3 Position
    {
        get => Jitter.Position.ToN();
        set
        {
            Jitter.Position = value.ToJ();
            WakeIfDynamic();
            StaticShapesMoved();
        }
    }

    public Quaternion Rotation
    {
        get => Jitter.Orientation.ToN();
        set
        {
            Jitter.Orientation = Quaternion.Normalize(value).ToJ();
            WakeIfDynamic();
            StaticShapesMoved();
        }
    }

    public Vector3 Velocity
    {
        get => Jitter.Velocity.ToN();
        set
        {
            if (Jitter.MotionType != MotionType.Static)
            {
                Jitter.Velocity = value.ToJ();
                WakeIfDynamic();
            }
        }
    }

    public Vector3 AngularVelocity
    {
        get => Jitter.AngularVelocity.ToN();
        set
        {
            if (Jitter.MotionType != MotionType.Static)
            {
                Jitter.AngularVelocity = value.ToJ();
                WakeIfDynamic();
            }
        }
    }

    /// <summary>The body's mass; inertia follows the colliders' shapes scaled to it.</summary>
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
            UpdateMass();
            Space.RequestWorldStep();
        }
    }

    public bool UseGravity
    {
        get => Jitter.AffectedByGravity;
        set
        {
            Jitter.AffectedByGravity = value;
            Space.RequestWorldStep();
        }
    }

    /// <summary>Continuous collision detection: stops fast small bodies passing through thin walls.</summary>
    public bool ContinuousCollision
    {
        get => Jitter.EnableCcd;
        set => Jitter.EnableCcd = value;
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            var axes = MotionAxes.All;
            if ((value & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
            if ((value & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
            if ((value & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
            if ((value & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
            if ((value & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
            if ((value & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
            Jitter.AllowedMotion = axes;
            Space.RequestWorldStep();
        }
    }

    /// <summary>True while the body sleeps (is not simulated until something wakes it).</summary>
    public bool IsSleeping => !Jitter.IsActive;

    /// <summary>Adds a force through the centre of mass for the next physics step.</summary>
    public void AddForce(Vector3 force)
    {
        var f = force.ToJ();
        Jitter.AddForce(in f);
        Space.RequestWorldStep();
    }

    /// <summary>Adds a force at a world point for the next physics step; off-centre forces also turn the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 point)
    {
        var f = force.ToJ();
        var p = point.ToJ();
        Jitter.AddForce(in f, in p);
        Space.RequestWorldStep();
    }

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp()
    {
        Jitter.SetActivationState(true);
        Space.RequestWorldStep();
    }

    /// <summary>
    /// Steers a kinematic body so that it reaches a pose at the end of the next step of <paramref name="dt"/>.
    /// Driving it by velocity lets it push dynamic bodies; a far jump is a teleport.
    /// </summary>
    public void MoveKinematic(Vector3 position, Quaternion rotation, float dt)
    {
        var delta = position - Position;
        if (delta.LengthSquared() > TeleportDistance * TeleportDistance)
        {
            Position = position;
            Rotation = rotation;
            Jitter.Velocity = JVector.Zero;
            Jitter.AngularVelocity = JVector.Zero;
            return;
        }
        var current = Rotation;
        var turn = Quaternion.Normalize(rotation * Quaternion.Conjugate(current));
        if (turn.W < 0)
        {
            turn = -turn;
        }
        var angle = 2 * MathF.Acos(Math.Clamp(turn.W, -1, 1));
        var sin = MathF.Sqrt(MathF.Max(0, 1 - turn.W * turn.W));
        var angular = sin > 1e-6f ? new Vector3(turn.X, turn.Y, turn.Z) / sin * (angle / dt) : Vector3.Zero;
        Jitter.Velocity = (delta / dt).ToJ();
        Jitter.AngularVelocity = angular.ToJ();
        // An awake kinematic body on its way is seen moving by the next step; one asleep needs a whole step to wake.
        if ((delta != Vector3.Zero || angular != Vector3.Zero) && !Jitter.IsActive)
        {
            Space.RequestWorldStep();
        }
    }

    public PhysicsCollider AddBox(Vector3 size, Vector3 localPosition = default, Quaternion? localRotation = null,
        int layer = Layers.Default, bool isTrigger = false, object? owner = null) =>
        Add(ColliderGeometry.Box(size), localPosition, localRotation, layer, isTrigger, owner);

    public PhysicsCollider AddSphere(float radius, Vector3 localPosition = default, Quaternion? localRotation = null,
        int layer = Layers.Default, bool isTrigger = false, object? owner = null) =>
        Add(ColliderGeometry.Sphere(radius), localPosition, localRotation, layer, isTrigger, owner);

    /// <summary>Adds an upright capsule; <paramref name="height"/> includes both caps.</summary>
    public PhysicsCollider AddCapsule(float radius, float height, Vector3 localPosition = default, Quaternion? localRotation = null,
        int layer = Layers.Default, bool isTrigger = false, object? owner = null) =>
        Add(ColliderGeometry.Capsule(radius, height), localPosition, localRotation, layer, isTrigger, owner);

    /// <summary>Adds a triangle mesh (only to a static body) from vertices in the body's frame and index triples.</summary>
    public PhysicsCollider AddMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices, int layer = Layers.Default,
        object? owner = null)
    {
        if (Kind != BodyKind.Static)
        {
            throw new InvalidOperationException("A triangle mesh can only be added to a static body.");
        }
        if (indices.Length == 0 || indices.Length % 3 != 0)
        {
            throw new ArgumentException("Indices come in triples, at least one.", nameof(indices));
        }
        foreach (var index in indices)
        {
            if ((uint)index >= (uint)vertices.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(indices), index, $"A triangle names a vertex outside 0..{vertices.Length - 1}.");
            }
        }
        var collider = new PhysicsCollider(this, ColliderGeometry.Mesh, Vector3.Zero, Quaternion.Identity, layer, false, owner);
        collider.SetMesh(Jitter2.Collision.Shapes.TriangleMesh.Create(vertices, indices, ignoreDegenerated: true));
        return Attach(collider);
    }

    public void RemoveCollider(PhysicsCollider collider)
    {
        if (collider.Body != this || collider.IsRemoved)
        {
            throw new ArgumentException("The collider is not attached to this body.", nameof(collider));
        }
        Space.Detach(collider);
        collider.IsRemoved = true;
        _colliders.Remove(collider);
        UpdateMass();
    }

    /// <summary>
    /// Adds a collider. A removed collider of this space given as <paramref name="reuse"/> is set up again, with its
    /// Jitter2 shape where it fits, instead of a new one.
    /// </summary>
    internal PhysicsCollider Add(in ColliderGeometry geometry, Vector3 localPosition, Quaternion? localRotation, int layer,
        bool isTrigger, object? owner, PhysicsCollider? reuse = null)
    {
        if (IsRemoved)
        {
            throw new InvalidOperationException("The body has been removed from its space.");
        }
        if (reuse is { IsRemoved: true, TriggerIndex: < 0, Shapes.Count: 0 } && reuse.Body.Space == Space
            && reuse.Geometry.Kind != ColliderKind.Mesh && geometry.Kind != ColliderKind.Mesh)
        {
            reuse.Reset(this, geometry, localPosition, localRotation ?? Quaternion.Identity, layer, isTrigger, owner);
            Space.ForgetTriggerPairs(reuse);
            return Attach(reuse);
        }
        return Attach(new PhysicsCollider(this, geometry, localPosition, localRotation ?? Quaternion.Identity, layer, isTrigger, owner));
    }

    internal void ClearColliders() => _colliders.Clear();

    /// <summary>A parked body starts again as a new one would: mass 1, gravity on, no constraints, at rest.</summary>
    internal void Revive(BodyKind kind)
    {
        _mass = 1;
        _constraints = RigidbodyConstraints.None;
        Jitter.AllowedMotion = MotionAxes.All;
        Jitter.AffectedByGravity = true;
        Jitter.EnableCcd = false;
        ApplyKind(kind);
    }

    private PhysicsCollider Attach(PhysicsCollider collider)
    {
        _colliders.Add(collider);
        Space.Attach(collider);
        return collider;
    }

    // A dynamic body given a place or a speed moves from there, asleep or not (Jitter2 leaves a sleeper where it is).
    private void WakeIfDynamic()
    {
        if (Jitter.MotionType == MotionType.Dynamic)
        {
            Jitter.SetActivationState(true);
            Space.RequestWorldStep();
        }
    }

    // Rays keep their own tree of static shapes as they were when it was built: places, sizes, layers.
    internal void StaticShapesMoved()
    {
        if (Jitter.MotionType == MotionType.Static)
        {
            Space.StaticShapesMoved(this);
        }
    }

    internal void UpdateMass()
    {
        if (Jitter.MotionType == MotionType.Dynamic || Jitter.Shapes.Count == 0)
        {
            Jitter.SetMassInertia(_mass);
        }
    }

    private void ApplyKind(BodyKind kind)
    {
        bool wasDynamic = Jitter.MotionType == MotionType.Dynamic;
        Jitter.MotionType = kind switch
        {
            BodyKind.Static => MotionType.Static,
            BodyKind.Kinematic => MotionType.Kinematic,
            _ => MotionType.Dynamic,
        };
        // Whatever it did before, a body starts its new kind at rest.
        if (kind != BodyKind.Static)
        {
            Jitter.Velocity = JVector.Zero;
            Jitter.AngularVelocity = JVector.Zero;
            Jitter.SetActivationState(true);
        }
        Space.RequestWorldStep();
        Space.QueryShapesChanged();
        // Pairs with static and kinematic bodies were left out of the tree while this one was not dynamic.
        if (kind == BodyKind.Dynamic && !wasDynamic)
        {
            Space.ReinsertShapes(Jitter);
        }
        UpdateMass();
    }
}
