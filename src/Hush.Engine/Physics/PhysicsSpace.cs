// The physics space: a Jitter2 world and our bodies, colliders, trigger volumes and character bodies.
// Configuration: deterministic solving (same inputs, same run in the window and the runner), gravity 9.81 down,
// a fixed step of 1/50 s driven by the scene. Dependencies: Jitter2 only; nothing outside this folder sees it.
//
// Order inside Step: Jitter2 steps (contacts begin, forces apply), then trigger volumes are tested.
// Events collected in a step stay readable until the next Step; the caller dispatches them on the main loop.

using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hush.Engine.Physics;

/// <summary>One simulated world of bodies, colliders, trigger volumes and character bodies.</summary>
internal sealed partial class PhysicsSpace : IDisposable
{
    /// <summary>The length of one physics step, in seconds (50 steps a second).</summary>
    public const float FixedStep = 0.02f;

    private readonly World _world;
    private readonly Dictionary<ulong, PhysicsCollider> _byShapeId = [];
    private readonly List<PhysicsBody> _bodies = [];
    private readonly List<CharacterBody> _characters = [];
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly List<RigidBodyShape> _reinsert = [];
    // Sized up front: the first destroyed collider would otherwise grow it in play.
    private readonly Stack<PhysicsBody> _released = new(16);
    private bool _stepRequested;

    public PhysicsSpace(LayerTable? layers = null)
    {
        Layers = layers ?? new LayerTable();
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0, -9.81f, 0),
            BroadPhaseFilter = new LayerFilter(this),
        };
        // The potential-pair set is walked every step: level geometry must not fill it with pairs that never act.
        _world.DynamicTree.Filter = MayTouch;
        _onBeginCollide = OnBeginCollide;
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
        _sweepPre = SweepPreFilter;
        _sweepPost = SweepPostFilter;
    }

    /// <summary>Layer names and which layers collide.</summary>
    public LayerTable Layers { get; }

    /// <summary>Steps on Jitter2's worker threads; results are the same either way.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>
    /// Whether queries that do not say otherwise also hit trigger volumes. Off: volumes are placement aids for
    /// scripted events and pickups, and sight, interaction and shot rays must not be stopped by them.
    /// </summary>
    public bool QueriesHitTriggers { get; set; }

    public Vector3 Gravity
    {
        get => _world.Gravity.ToN();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>How many steps have run.</summary>
    public long StepCount { get; private set; }

    public IReadOnlyList<PhysicsBody> Bodies => _bodies;

    /// <summary>
    /// Creates a body with no colliders yet. A parked body of this space given as <paramref name="reuse"/> (or one
    /// handed back with <see cref="ReleaseBody"/>) is made again instead of a new one, as if new.
    /// </summary>
    public PhysicsBody CreateBody(BodyKind kind, Vector3 position, Quaternion rotation, object? owner = null,
        PhysicsBody? reuse = null)
    {
        ObjectDisposedException.ThrowIf(_world.IsDisposed, this);
        if (reuse is not { IsParked: true } || reuse.Space != this || _released.Contains(reuse))
        {
            reuse = null;
            _released.TryPop(out reuse);
        }
        if (reuse is not null)
        {
            Revive(reuse, kind, position, rotation, owner);
            return reuse;
        }
        var rigidBody = _world.CreateRigidBody();
        rigidBody.Position = position.ToJ();
        rigidBody.Orientation = Quaternion.Normalize(rotation).ToJ();
        rigidBody.Damping = (0, 0.05f);
        rigidBody.BeginCollide += _onBeginCollide;
        var body = new PhysicsBody(this, rigidBody, kind, owner);
        _bodies.Add(body);
        RequestWorldStep();
        return body;
    }

    /// <summary>Creates an upright character capsule standing with its object's origin at <paramref name="position"/>.</summary>
    public CharacterBody CreateCharacter(Vector3 position, int layer = Physics.Layers.Default, object? owner = null)
    {
        var character = new CharacterBody(this, position, layer, owner);
        _characters.Add(character);
        return character;
    }

    public void RemoveBody(PhysicsBody body)
    {
        TakeOutOfPlay(body);
        _world.Remove(body.Jitter);
    }

    // What removing and parking share: the colliders come off and the body leaves the space's list and its events.
    private void TakeOutOfPlay(PhysicsBody body)
    {
        if (body.IsRemoved || body.Space != this)
        {
            throw new ArgumentException("The body is not in this space.", nameof(body));
        }
        var colliders = body.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            Detach(colliders[i]);
            colliders[i].IsRemoved = true;
        }
        body.IsRemoved = true;
        body.Jitter.BeginCollide -= _onBeginCollide;
        _bodies.Remove(body);
        RequestWorldStep();
    }

    /// <summary>
    /// Takes a body out of play but keeps it for <see cref="CreateBody"/>: its colliders are removed, and its Jitter2
    /// body stays in the world as a static body with no shapes, which nothing meets. Switching a component off and on
    /// then makes nothing new.
    /// </summary>
    public void ParkBody(PhysicsBody body)
    {
        TakeOutOfPlay(body);
        body.ClearColliders();
        body.IsParked = true;
        body.Owner = null;
        if (body.Kind != BodyKind.Static)
        {
            body.Jitter.Velocity = JVector.Zero;
            body.Jitter.AngularVelocity = JVector.Zero;
            body.Kind = BodyKind.Static;
        }
    }

    /// <summary>Hands a parked body whose keeper is gone to the next <see cref="CreateBody"/> of any owner.</summary>
    public void ReleaseBody(PhysicsBody body)
    {
        if (body.IsParked && body.Space == this && !_world.IsDisposed && !_released.Contains(body))
        {
            _released.Push(body);
        }
    }

    // A parked body made again starts as CreateBody would start a new one.
    private void Revive(PhysicsBody body, BodyKind kind, Vector3 position, Quaternion rotation, object? owner)
    {
        var rigidBody = body.Jitter;
        rigidBody.Position = position.ToJ();
        rigidBody.Orientation = Quaternion.Normalize(rotation).ToJ();
        rigidBody.Damping = (0, 0.05f);
        rigidBody.BeginCollide += _onBeginCollide;
        body.IsRemoved = false;
        body.IsParked = false;
        body.Owner = owner;
        body.Revive(kind);
        _bodies.Add(body);
        RequestWorldStep();
    }

    public void RemoveCharacter(CharacterBody character)
    {
        if (_characters.Remove(character))
        {
            RemoveBody(character.Body);
        }
    }

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds and collects contact and trigger events.</summary>
    /// <remarks>Do not call from inside an event handler; handlers run after this returns.</remarks>
    public void Step(float dt = FixedStep)
    {
        if (!(dt > 0) || !float.IsFinite(dt))
        {
            throw new ArgumentOutOfRangeException(nameof(dt), dt, "A step lasts a positive, finite time.");
        }
        ClearContacts();
        switch (NeededWorldStep())
        {
            case WorldStep.KinematicOnly:
                MoveKinematicBodies(dt);
                break;
            case WorldStep.Whole:
                _world.Step(dt, MultiThreaded);
                break;
        }
        _stepRequested = false;
        UpdateTriggers();
        StepCount++;
    }

    public void Dispose() => _world.Dispose();

    public bool IsDisposed => _world.IsDisposed;

    /// <summary>Puts a collider into the world: its shapes onto its Jitter2 body, or into the trigger list.</summary>
    internal void Attach(PhysicsCollider collider)
    {
        if (!collider.Enabled)
        {
            return;
        }
        if (collider.IsTrigger)
        {
            AddTrigger(collider);
            return;
        }
        collider.CreateShapes();
        var rigidBody = collider.Body.Jitter;
        foreach (var shape in collider.Shapes)
        {
            _byShapeId[shape.ShapeId] = collider;
        }
        // One at a time: the overloads taking a sequence allocate its enumerator.
        foreach (var shape in AsSpan(collider.Shapes))
        {
            rigidBody.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
        collider.Body.UpdateMass();
        RequestWorldStep();
        QueryShapesChanged();
    }

    internal void Detach(PhysicsCollider collider)
    {
        if (collider.TriggerIndex >= 0)
        {
            RemoveTrigger(collider);
        }
        if (collider.Shapes.Count == 0)
        {
            return;
        }
        var rigidBody = collider.Body.Jitter;
        foreach (var shape in AsSpan(collider.Shapes))
        {
            rigidBody.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            _byShapeId.Remove(shape.ShapeId);
        }
        collider.Shapes.Clear();
        collider.Body.UpdateMass();
        RequestWorldStep();
        QueryShapesChanged();
    }

    internal DynamicTree Tree => _world.DynamicTree;

    /// <summary>How many Jitter2 steps have run (fewer than <see cref="StepCount"/> when quiet steps were left out).</summary>
    internal long WorldStepCount { get; private set; }

    /// <summary>
    /// Makes the next step run the Jitter2 world even if nothing seems to move: a change Jitter2 applies only at
    /// the start of a step (a body woken, its kind or velocity changed, a body or shape added or removed).
    /// </summary>
    internal void RequestWorldStep() => _stepRequested = true;

    /// <summary>
    /// Whether a Jitter2 step could change anything. Even an empty step walks the whole pair table, which Jitter2
    /// keeps at 16,384 slots at least; with no pair in it, nothing awake that is dynamic or moving by velocity,
    /// and no change waiting for a step, the step would leave everything as it is. Moving a body by setting its
    /// position puts its new pairs into the table at once, so a capsule walking up to a sleeping body is seen.
    /// </summary>
    private enum WorldStep
    {
        None,
        KinematicOnly,
        Whole,
    }

    // Hunters walking an empty corridor keep the world stepping, and a whole step walks every slot of Jitter2's pair
    // set (sixteen thousand, however few pairs there are): most of the frame. With no pair to touch, nothing dynamic
    // awake and no step requested (a force, a teleport, a body added or woken), a step would only carry the kinematic
    // bodies along their velocities and refresh the tree.
    private WorldStep NeededWorldStep()
    {
        if (_stepRequested || _world.DynamicTree.HashSetInfo.Count > 0)
        {
            WorldStepCount++;
            return WorldStep.Whole;
        }
        bool moving = false, onlyKinematic = true;
        foreach (var body in _world.RigidBodies.Active)
        {
            if (body.MotionType == MotionType.Dynamic)
            {
                WorldStepCount++;
                return WorldStep.Whole;
            }
            onlyKinematic &= body.MotionType == MotionType.Kinematic;
            moving |= !IsZero(body.Velocity) || !IsZero(body.AngularVelocity);
        }
        if (!moving) return WorldStep.None;
        WorldStepCount++;
        return onlyKinematic ? WorldStep.KinematicOnly : WorldStep.Whole;
    }

    private static bool IsZero(in JVector v) => v.X == 0 && v.Y == 0 && v.Z == 0;

    // What a world step does for kinematic bodies alone: moves them by their velocities and updates the tree, which
    // finds the pairs they now make (a hunter reaching a sleeping vase), so the next step is a whole one.
    private void MoveKinematicBodies(float dt)
    {
        foreach (var body in _world.RigidBodies.Active)
        {
            if (!IsZero(body.Velocity)) body.Position += body.Velocity * dt;
            var spin = body.AngularVelocity;
            if (!IsZero(spin))
            {
                float speed = spin.Length();
                var turn = JQuaternion.CreateFromAxisAngle(spin * (1f / speed), speed * dt);
                body.Orientation = JQuaternion.Normalize(turn * body.Orientation);
            }
        }
        _world.DynamicTree.Update(MultiThreaded, dt);
    }

    /// <summary>How many pairs of proxies the tree keeps as possibly touching (walked every step).</summary>
    internal int PotentialPairCount => _world.DynamicTree.HashSetInfo.Count;

    /// <summary>
    /// Whether a pair of proxies may ever need a contact: one of them is on a dynamic body, and they are not on the
    /// same body. Static and kinematic bodies never push each other, so pairs of them (level geometry touching
    /// itself, a character capsule on the floor) never enter the tree's pair set. A body that becomes dynamic
    /// has its pairs found again (<see cref="PhysicsBody.Kind"/>).
    /// </summary>
    private static bool MayTouch(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is RigidBodyShape a && proxyB is RigidBodyShape b
            && a.RigidBody.MotionType != MotionType.Dynamic && b.RigidBody.MotionType != MotionType.Dynamic)
        {
            return false;
        }
        return World.DefaultDynamicTreeFilter(proxyA, proxyB);
    }

    /// <summary>Puts a body's shapes into the tree again, so its pairs are looked for under its present kind.</summary>
    internal void ReinsertShapes(RigidBody body)
    {
        if (body.Shapes.Count == 0)
        {
            return;
        }
        _reinsert.Clear();
        _reinsert.AddRange(body.Shapes);
        body.RemoveShapes(_reinsert, MassInertiaUpdateMode.Preserve);
        body.AddShapes(_reinsert, MassInertiaUpdateMode.Preserve);
        _reinsert.Clear();
    }

    /// <summary>Keeps colliders on layers that do not collide from making contacts; runs on worker threads.</summary>
    private sealed class LayerFilter(PhysicsSpace space) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not IColliderShape a || proxyB is not IColliderShape b
            || space.Layers.Collide(a.Collider.Layer, b.Collider.Layer);
    }

    private static Span<T> AsSpan<T>(List<T> list) => CollectionsMarshal.AsSpan(list);
}
