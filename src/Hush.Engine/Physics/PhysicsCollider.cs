// One collider: a primitive or a static triangle mesh on a body, with a layer and a trigger flag.
// Solid colliders live in Jitter2's world as shapes; trigger volumes live in our own list (see PhysicsSpace.Triggers).

using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hush.Engine.Physics;

/// <summary>A collider attached to a <see cref="PhysicsBody"/>.</summary>
/// <remarks>Changing the geometry, the local pose or the trigger flag rebuilds the Jitter2 shape; do it rarely.</remarks>
internal sealed class PhysicsCollider
{
    private static int s_nextId;

    private ColliderGeometry _geometry;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private bool _isTrigger;
    private bool _enabled = true;
    private int _layer;
    private TriangleMesh? _mesh;
    // The last primitive shape made, kept for the next CreateShapes of the same form.
    private RigidBodyShape? _lastShape;

    internal readonly List<RigidBodyShape> Shapes = [];
    internal int TriggerIndex = -1;

    internal PhysicsCollider(PhysicsBody body, in ColliderGeometry geometry, Vector3 localPosition, Quaternion localRotation,
        int layer, bool isTrigger, object? owner) =>
        Reset(body, geometry, localPosition, localRotation, layer, isTrigger, owner);

    /// <summary>A number unique among all colliders of the process.</summary>
    public int Id { get; private set; }

    /// <summary>The body the collider is attached to.</summary>
    public PhysicsBody Body { get; private set; }

    /// <summary>The object that answers for this collider in hits and events (a collider component).</summary>
    public object? Owner { get; set; }

    /// <summary>True once removed from its body.</summary>
    public bool IsRemoved { get; internal set; }

    public ColliderGeometry Geometry
    {
        get => _geometry;
        set
        {
            if (_geometry.Kind == ColliderKind.Mesh || value.Kind == ColliderKind.Mesh)
            {
                throw new InvalidOperationException("A mesh collider's triangles are fixed; remove it and add a new one.");
            }
            value.Validate();
            var kindChanged = value.Kind != _geometry.Kind;
            _geometry = value;
            if (kindChanged || !TryResizeInPlace())
            {
                Rebuild();
            }
        }
    }

    /// <summary>The collider's offset from its body's origin, in the body's frame.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Rebuild();
        }
    }

    /// <summary>The collider's rotation relative to its body.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            Rebuild();
        }
    }

    /// <summary>Trigger volumes report bodies that enter and stay and stop nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (value && _geometry.Kind == ColliderKind.Mesh)
            {
                throw new InvalidOperationException("A triangle mesh cannot be a trigger volume; use a box, sphere or capsule.");
            }
            if (_isTrigger != value)
            {
                _isTrigger = value;
                Rebuild();
            }
        }
    }

    /// <summary>A disabled collider takes no part in collisions, queries or triggers.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled != value)
            {
                _enabled = value;
                Rebuild();
            }
        }
    }

    public int Layer
    {
        get => _layer;
        set
        {
            Layers.Validate(value, nameof(value));
            if (_layer != value)
            {
                _layer = value;
                Body.StaticShapesMoved();
            }
        }
    }

    /// <summary>The collider's world position (its centre) and rotation, from its body's pose.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var bodyRotation = Body.Rotation;
        position = Body.Position + Vector3.Transform(_localPosition, bodyRotation);
        rotation = bodyRotation * _localRotation;
    }

    internal void SetMesh(TriangleMesh mesh) => _mesh = mesh;

    /// <summary>
    /// Sets up a removed collider again, on <paramref name="body"/>, as the constructor sets up a new one (a new
    /// <see cref="Id"/> too, so trigger volumes meet it afresh).
    /// </summary>
    [MemberNotNull(nameof(Body))]
    internal void Reset(PhysicsBody body, in ColliderGeometry geometry, Vector3 localPosition, Quaternion localRotation,
        int layer, bool isTrigger, object? owner)
    {
        geometry.Validate();
        Layers.Validate(layer, nameof(layer));
        Body = body;
        _geometry = geometry;
        _localPosition = localPosition;
        _localRotation = Quaternion.Normalize(localRotation);
        _layer = layer;
        _isTrigger = isTrigger;
        _enabled = true;
        Owner = owner;
        IsRemoved = false;
        Id = Interlocked.Increment(ref s_nextId);
    }

    /// <summary>
    /// Resizes the existing shape instead of making a new one, so a capsule eased every frame (crouching)
    /// allocates nothing. Trigger volumes are plain numbers and need nothing at all.
    /// </summary>
    private bool TryResizeInPlace()
    {
        if (IsRemoved || !_enabled || _isTrigger)
        {
            return true;
        }
        if (Shapes.Count != 1)
        {
            return false;
        }
        switch (Shapes[0])
        {
            case BoxColliderShape box:
                box.Size = _geometry.Size.ToJ();
                break;
            case SphereColliderShape sphere:
                sphere.Radius = _geometry.Radius;
                break;
            case CapsuleColliderShape capsule:
                capsule.Radius = _geometry.Radius;
                capsule.Length = 2 * _geometry.CapsuleHalfLength;
                break;
            default:
                return false;
        }
        Shapes[0].UpdateWorldBoundingBox();
        Body.Space.Tree.Update(Shapes[0]);
        Body.UpdateMass();
        Body.StaticShapesMoved();
        return true;
    }

    internal void Rebuild()
    {
        if (IsRemoved)
        {
            return;
        }
        Body.Space.Detach(this);
        Body.Space.Attach(this);
    }

    /// <summary>Creates the Jitter2 shapes of a solid collider.</summary>
    internal void CreateShapes()
    {
        if (_geometry.Kind == ColliderKind.Mesh)
        {
            var mesh = _mesh!;
            for (var i = 0; i < mesh.Indices.Length; i++)
            {
                Shapes.Add(new TriangleColliderShape(this, mesh, i));
            }
            return;
        }
        var offset = _localPosition != Vector3.Zero || !_localRotation.IsIdentity;
        if (!ReuseLastShape(offset))
        {
            RigidBodyShape primitive = _geometry.Kind switch
            {
                ColliderKind.Sphere => offset ? new SphereShape(_geometry.Radius) : new SphereColliderShape(this, _geometry.Radius),
                ColliderKind.Capsule => offset
                    ? new CapsuleShape(_geometry.Radius, 2 * _geometry.CapsuleHalfLength)
                    : new CapsuleColliderShape(this, _geometry.Radius, 2 * _geometry.CapsuleHalfLength),
                _ => offset ? new BoxShape(_geometry.Size.ToJ()) : new BoxColliderShape(this, _geometry.Size.ToJ()),
            };
            _lastShape = offset ? new OffsetColliderShape(this, primitive, _localPosition.ToJ(), _localRotation.ToJMatrix()) : primitive;
        }
        Shapes.Add(_lastShape!);
    }

    // A collider switched off and on, moved against its body or put on another body makes the same form of shape
    // again: the kept one is given the new dimensions and offset instead. A detached shape belongs to no body.
    private bool ReuseLastShape(bool offset)
    {
        if (_lastShape is not { RigidBody: null } last)
        {
            return false;
        }
        RigidBodyShape primitive = last;
        if (last is OffsetColliderShape placed)
        {
            if (!offset)
            {
                return false;
            }
            primitive = placed.OriginalShape;
        }
        else if (offset)
        {
            return false;
        }
        switch (_geometry.Kind, primitive)
        {
            case (ColliderKind.Box, BoxShape box):
                box.Size = _geometry.Size.ToJ();
                break;
            case (ColliderKind.Sphere, SphereShape sphere):
                sphere.Radius = _geometry.Radius;
                break;
            case (ColliderKind.Capsule, CapsuleShape capsule):
                capsule.Radius = _geometry.Radius;
                capsule.Length = 2 * _geometry.CapsuleHalfLength;
                break;
            default:
                return false;
        }
        if (last is OffsetColliderShape moved)
        {
            moved.Translation = _localPosition.ToJ();
            moved.Transformation = _localRotation.ToJMatrix();
        }
        return true;
    }

    internal JBoundingBox WorldBounds()
    {
        GetWorldPose(out var position, out var rotation);
        return _geometry.Bounds(position, rotation);
    }
}
