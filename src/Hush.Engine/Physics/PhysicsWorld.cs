// The per-scene physics system. It keeps the physics space in step with the scene's objects:
// before each fixed step it reads the poses of kinematic bodies, moved static colliders (only those whose objects
// told it they moved) and teleported dynamic bodies; after the step it writes the dynamic bodies' poses to their
// objects and dispatches trigger and contact events to the components of the objects involved (see
// PhysicsWorld.Events.cs).

using System.Numerics;
using Hush.Engine.Core;

namespace Hush.Engine.Physics;

/// <summary>The physics of one scene: colliders, rigid bodies, character bodies, queries and events.</summary>
/// <remarks>
/// Steps at the scene's fixed rate (50 Hz), deterministically: the same inputs give the same run in the window and
/// in the headless runner. Find it with <c>scene.GetOrAddSystem&lt;PhysicsWorld&gt;()</c>.
/// </remarks>
public sealed partial class PhysicsWorld : SceneSystem
{
    private readonly List<Collider> _colliders = [];
    // Colliders whose objects moved since the last step; the others are not looked at, however many there are.
    // Room made with the world: an animated door or lid moving more colliders than before would grow it in play.
    private readonly List<Collider> _movedColliders = new(64);
    private readonly List<Rigidbody> _rigidbodies = [];
    private readonly List<CharacterController> _characters = [];

    /// <summary>
    /// The layer table of worlds whose application has no <see cref="LayerTable"/> service
    /// (<c>app.SetService(LayerTable.Load("content/layers.json"))</c> gives it one).
    /// </summary>
    public static LayerTable DefaultLayers { get; set; } = new();

    internal PhysicsSpace Space { get; private set; } = null!;

    /// <inheritdoc />
    protected internal override void OnAdded() =>
        Space = new PhysicsSpace(Scene.App.GetService<LayerTable>() ?? DefaultLayers);

    /// <summary>Physics steps before the other systems, so they see this step's poses.</summary>
    public override int Order => -100;

    /// <summary>The layer names and which layers collide.</summary>
    public LayerTable Layers => Space.Layers;

    /// <summary>Whether queries hit trigger volumes unless they say otherwise (off by default).</summary>
    public bool QueriesHitTriggers
    {
        get => Space.QueriesHitTriggers;
        set => Space.QueriesHitTriggers = value;
    }

    /// <summary>Steps on worker threads; results are the same either way.</summary>
    public bool MultiThreaded
    {
        get => Space.MultiThreaded;
        set => Space.MultiThreaded = value;
    }

    /// <summary>How many physics steps have run.</summary>
    public long StepCount => Space.StepCount;

    /// <inheritdoc />
    protected internal override void FixedStep(float dt)
    {
        ReadPoses(dt);
        Space.Step(dt);
        WritePoses();
        DispatchEvents();
    }

    /// <inheritdoc />
    protected internal override void OnSceneUnloaded()
    {
        _colliders.Clear();
        _movedColliders.Clear();
        _rigidbodies.Clear();
        _characters.Clear();
        Space.Dispose();
    }

    private bool IsDisposed => Space is null || Space.IsDisposed;

    // ─── Registration ──────────────────────────────────────────────────────────

    internal void AddCollider(Collider collider)
    {
        _colliders.Add(collider);
        collider.Object.AddPoseWatcher(collider);
        Attach(collider, FindRigidbody(collider.Object));
    }

    internal void RemoveCollider(Collider collider)
    {
        if (IsDisposed)
        {
            return;
        }
        Detach(collider);
        _colliders.Remove(collider);
        collider.Object.RemovePoseWatcher(collider);
    }

    internal void ColliderMoved(Collider collider)
    {
        if (collider.PoseQueued)
        {
            return;
        }
        collider.PoseQueued = true;
        _movedColliders.Add(collider);
    }

    internal void RefreshCollider(Collider collider)
    {
        if (collider.Handle is null && collider.OwnBody is null)
        {
            return;
        }
        var body = collider.Body;
        Detach(collider);
        Attach(collider, body);
    }

    internal void AddRigidbody(Rigidbody rigidbody)
    {
        var obj = rigidbody.Object;
        var body = Space.CreateBody(rigidbody.IsKinematic ? BodyKind.Kinematic : BodyKind.Dynamic, obj.Position, obj.Rotation, rigidbody,
            rigidbody.Parked);
        rigidbody.Parked = null;
        rigidbody.ApplySettings(body);
        rigidbody.Handle = body;
        rigidbody.WrittenPoseVersion = obj.PoseVersion;
        _rigidbodies.Add(rigidbody);
        Rehome();
    }

    internal void RemoveRigidbody(Rigidbody rigidbody)
    {
        if (IsDisposed)
        {
            return;
        }
        if (rigidbody.Handle is not { } body)
        {
            return;
        }
        foreach (var collider in _colliders)
        {
            if (collider.Body == rigidbody)
            {
                Detach(collider);
            }
        }
        rigidbody.Handle = null;
        Space.ParkBody(body);
        rigidbody.Parked = body;
        _rigidbodies.Remove(rigidbody);
        Rehome();
    }

    internal void AddCharacter(CharacterController controller)
    {
        var character = Space.CreateCharacter(controller.Object.Position, controller.Object.Layer, controller);
        controller.Configure(character);
        controller.Handle = character.Capsule;
        _characters.Add(controller);
    }

    internal void RemoveCharacter(CharacterController controller)
    {
        if (IsDisposed)
        {
            return;
        }
        if (controller.Character is { } character)
        {
            Space.RemoveCharacter(character);
        }
        controller.Character = null;
        controller.Handle = null;
        _characters.Remove(controller);
    }

    /// <summary>Moves every collider whose nearest rigid body changed onto that body (or back to static).</summary>
    private void Rehome()
    {
        foreach (var collider in _colliders)
        {
            var wanted = collider is MeshCollider ? null : FindRigidbody(collider.Object);
            if (wanted != collider.Body || (collider.Handle is null && collider.OwnBody is null))
            {
                Detach(collider);
                Attach(collider, wanted);
            }
        }
    }

    private static Rigidbody? FindRigidbody(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody { Handle: not null } rigidbody)
                {
                    return rigidbody;
                }
            }
        }
        return null;
    }

    private void Attach(Collider collider, Rigidbody? rigidbody)
    {
        var obj = collider.Object;
        var scale = obj.LossyScale;
        var geometry = collider.GetGeometry(scale);
        var offset = collider.Center * scale;
        collider.SeenPoseVersion = obj.PoseVersion;
        collider.SeenScale = scale;
        if (collider is MeshCollider mesh)
        {
            if (mesh.Indices.Length == 0)
            {
                return;
            }
            var body = Space.CreateBody(BodyKind.Static, obj.Position, obj.Rotation);
            var vertices = new Vector3[mesh.Vertices.Length];
            for (var i = 0; i < vertices.Length; i++)
            {
                vertices[i] = mesh.Vertices[i] * scale;
            }
            collider.OwnBody = body;
            collider.Handle = body.AddMesh(vertices, mesh.Indices, obj.Layer, collider);
            return;
        }
        try
        {
            if (rigidbody?.Handle is { } rigidBody)
            {
                LocalPose(collider, rigidbody, out var localPosition, out var localRotation);
                collider.Body = rigidbody;
                collider.Handle = rigidBody.Add(geometry, localPosition, localRotation, obj.Layer, collider.IsTrigger, collider,
                    collider.Spare);
                collider.Spare = null;
            }
            else
            {
                var body = Space.CreateBody(BodyKind.Static, obj.Position, obj.Rotation, reuse: collider.ParkedOwnBody);
                collider.ParkedOwnBody = null;
                collider.OwnBody = body;
                collider.Handle = body.Add(geometry, offset, Quaternion.Identity, obj.Layer, collider.IsTrigger, collider,
                    collider.Spare);
                collider.Spare = null;
            }
        }
        catch (ArgumentOutOfRangeException e)
        {
            Scene.App.Log.Error($"{collider.GetType().Name} on '{obj.Path}' has no usable shape ({e.Message}); fix its size.");
        }
    }

    // A collider taken off keeps its own body parked and its handle for the next Attach (switched on again, or
    // moved onto another body), so that makes nothing new. A mesh's body holds its triangles and goes.
    private void Detach(Collider collider)
    {
        if (collider.OwnBody is { } own)
        {
            if (collider is MeshCollider)
            {
                Space.RemoveBody(own);
            }
            else
            {
                Space.ParkBody(own);
                ReleaseParked(collider);
                collider.ParkedOwnBody = own;
                collider.Spare = collider.Handle;
            }
        }
        else if (collider.Handle is { IsRemoved: false } handle)
        {
            handle.Body.RemoveCollider(handle);
            collider.Spare = handle;
        }
        collider.OwnBody = null;
        collider.Handle = null;
        collider.Body = null;
    }

    /// <summary>A destroyed collider's parked body goes to whichever body is made next.</summary>
    internal void ReleaseParked(Collider collider)
    {
        if (collider.ParkedOwnBody is { } parked && !IsDisposed)
        {
            Space.ReleaseBody(parked);
        }
        collider.ParkedOwnBody = null;
        collider.Spare = null;
    }

    /// <summary>A destroyed rigid body's parked body goes to whichever body is made next.</summary>
    internal void ReleaseParked(Rigidbody rigidbody)
    {
        if (rigidbody.Parked is { } parked && !IsDisposed)
        {
            Space.ReleaseBody(parked);
        }
        rigidbody.Parked = null;
    }

    /// <summary>The collider's centre and rotation in its rigid body's frame (the body object's unscaled frame).</summary>
    private static void LocalPose(Collider collider, Rigidbody rigidbody, out Vector3 position, out Quaternion rotation)
    {
        var obj = collider.Object;
        var body = rigidbody.Object;
        var center = obj.TransformPoint(collider.Center);
        var inverse = Quaternion.Inverse(body.Rotation);
        position = Vector3.Transform(center - body.Position, inverse);
        rotation = Quaternion.Normalize(inverse * obj.Rotation);
    }

    // ─── Pose sync ─────────────────────────────────────────────────────────────

    private void ReadPoses(float dt)
    {
        foreach (var rigidbody in _rigidbodies)
        {
            var body = rigidbody.Handle!;
            var obj = rigidbody.Object;
            if (rigidbody.IsKinematic)
            {
                body.MoveKinematic(obj.Position, obj.Rotation, dt);
            }
            else if (obj.PoseVersion != rigidbody.WrittenPoseVersion)
            {
                body.Position = obj.Position;
                body.Rotation = obj.Rotation;
                rigidbody.WrittenPoseVersion = obj.PoseVersion;
            }
        }
        foreach (var collider in _movedColliders)
        {
            collider.PoseQueued = false;
            if (collider.World != this)
            {
                continue; // disabled since it moved
            }
            var obj = collider.Object;
            if (obj.PoseVersion == collider.SeenPoseVersion)
            {
                continue;
            }
            collider.SeenPoseVersion = obj.PoseVersion;
            if (obj.LossyScale != collider.SeenScale)
            {
                RefreshCollider(collider);
            }
            else if (collider.OwnBody is { } own)
            {
                own.Position = obj.Position;
                own.Rotation = obj.Rotation;
            }
            else if (collider.Handle is { } handle && collider.Body is { } rigidbody && rigidbody.Object != obj)
            {
                // A child collider that moved against its body (an animated part).
                LocalPose(collider, rigidbody, out var position, out var rotation);
                if (Vector3.DistanceSquared(position, handle.LocalPosition) > 1e-10f
                    || MathF.Abs(Quaternion.Dot(rotation, handle.LocalRotation)) < 1 - 1e-7f)
                {
                    handle.LocalPosition = position;
                    handle.LocalRotation = rotation;
                }
            }
        }
        _movedColliders.Clear();
        foreach (var controller in _characters)
        {
            controller.PickUpTeleport();
        }
    }

    private void WritePoses()
    {
        foreach (var rigidbody in _rigidbodies)
        {
            var body = rigidbody.Handle!;
            if (rigidbody.IsKinematic || body.IsSleeping)
            {
                continue;
            }
            var obj = rigidbody.Object;
            obj.SetPositionAndRotation(body.Position, body.Rotation);
            rigidbody.WrittenPoseVersion = obj.PoseVersion;
        }
    }
}
