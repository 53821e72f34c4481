// The collider components. A collider with a rigid body on its object or above it belongs to that body;
// without one it is static level geometry that follows its object when the object is moved.

using System.Numerics;
using Hush.Engine.Core;

namespace Hush.Engine.Physics;

/// <summary>A shape on an object that other colliders, queries and trigger volumes meet.</summary>
/// <remarks>
/// The collider takes its layer from its object. Its size follows the object's scale. Changing the shape, the
/// centre or the trigger flag at run time is allowed and takes effect at once.
/// </remarks>
public abstract class Collider : Component, IPoseWatcher
{
    [LevelField("isTrigger")] private bool _isTrigger;
    [LevelField("center"), LevelRange(-10000, 10000)] private Vector3 _center;
    private readonly Action<SceneObject> _onLayerChanged;

    internal PhysicsWorld? World;
    internal PhysicsCollider? Handle;
    internal PhysicsBody? OwnBody;
    internal Rigidbody? Body;
    // What the collider had in the world while off (or between bodies), for the next Attach.
    internal PhysicsBody? ParkedOwnBody;
    internal PhysicsCollider? Spare;
    internal long SeenPoseVersion = -1;
    internal bool PoseQueued;
    internal Vector3 SeenScale;

    /// <summary>Creates the component.</summary>
    protected Collider() => _onLayerChanged = OnLayerChanged;

    /// <summary>A trigger volume reports colliders that enter and stay in it and stops nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            if (Handle is not null)
            {
                Handle.IsTrigger = value;
            }
        }
    }

    /// <summary>The shape's centre in the object's own frame.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body the collider belongs to, or none for static geometry.</summary>
    public Rigidbody? AttachedRigidbody => Body;

    /// <summary>The shape's dimensions in world units for an object scale.</summary>
    internal abstract ColliderGeometry GetGeometry(Vector3 scale);

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        World = Scene.GetOrAddSystem<PhysicsWorld>();
        World.AddCollider(this);
        Object.LayerChanged += _onLayerChanged;
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        Object.LayerChanged -= _onLayerChanged;
        World?.RemoveCollider(this);
        World = null;
    }

    /// <inheritdoc />
    protected internal override void OnDestroyed() => Scene.GetSystem<PhysicsWorld>()?.ReleaseParked(this);

    void IPoseWatcher.OnPoseChanged(SceneObject obj) => World?.ColliderMoved(this);

    /// <summary>Rebuilds the physics shape after a change of dimensions.</summary>
    protected void ShapeChanged() => World?.RefreshCollider(this);

    private protected virtual void OnLayerChanged(SceneObject obj)
    {
        if (Handle is not null)
        {
            Handle.Layer = obj.Layer;
        }
    }

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

/// <summary>A box collider.</summary>
public sealed class BoxCollider : Collider
{
    [LevelField("size"), LevelRange(0.0001, 20000)] private Vector3 _size = Vector3.One;

    /// <summary>The box's full size along the object's axes, before scaling.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    internal override ColliderGeometry GetGeometry(Vector3 scale) => ColliderGeometry.Box(Vector3.Abs(_size * scale));
}

/// <summary>A sphere collider.</summary>
public sealed class SphereCollider : Collider
{
    [LevelField("radius"), LevelRange(0.0001, 20000)] private float _radius = 0.5f;

    /// <summary>The radius before scaling (the largest axis of the object's scale applies).</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    internal override ColliderGeometry GetGeometry(Vector3 scale) =>
        ColliderGeometry.Sphere(_radius * MaxAbs(MaxAbs(scale.X, scale.Y), scale.Z));
}

/// <summary>An upright capsule collider (along the object's y axis).</summary>
public sealed class CapsuleCollider : Collider
{
    [LevelField("radius"), LevelRange(0.0001, 20000)] private float _radius = 0.5f;
    [LevelField("height"), LevelRange(0.0001, 20000)] private float _height = 2;

    /// <summary>The radius before scaling.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>The total height, caps included, before scaling.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    internal override ColliderGeometry GetGeometry(Vector3 scale)
    {
        var radius = _radius * MaxAbs(scale.X, scale.Z);
        return ColliderGeometry.Capsule(radius, MathF.Max(_height * MathF.Abs(scale.Y), 2 * radius));
    }
}

/// <summary>
/// A static triangle mesh, for merged level geometry. It never belongs to a rigid body and cannot be a trigger.
/// Rays from behind a triangle pass through it.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];

    /// <summary>The vertices in the object's own frame (scaled by the object's scale).</summary>
    public ReadOnlySpan<Vector3> Vertices => _vertices;

    /// <summary>Index triples, one per triangle, wound so the front faces outward.</summary>
    public ReadOnlySpan<int> Indices => _indices;

    /// <summary>Replaces the triangles.</summary>
    public void SetMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        _vertices = vertices.ToArray();
        _indices = indices.ToArray();
        ShapeChanged();
    }

    internal override ColliderGeometry GetGeometry(Vector3 scale) => ColliderGeometry.Mesh;
}
