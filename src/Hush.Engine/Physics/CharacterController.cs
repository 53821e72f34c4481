// The character body component: an upright capsule that walks, climbs steps and falls by collide-and-slide.

using System.Numerics;
using Hush.Engine.Core;

namespace Hush.Engine.Physics;

/// <summary>A capsule moved by <see cref="Move"/> and <see cref="SimpleMove"/> rather than simulated.</summary>
/// <remarks>
/// Rays, trigger volumes and dynamic bodies meet the capsule like any collider. Moving the object by hand
/// (a teleport) is picked up at the next move.
/// </remarks>
public sealed class CharacterController : Collider
{
    [LevelField("height"), LevelRange(0.0001, 20000)] private float _height = 2;
    [LevelField("radius"), LevelRange(0.0001, 20000)] private float _radius = 0.5f;
    [LevelField("center"), LevelRange(-10000, 10000)] private Vector3 _center;
    [LevelField("skinWidth"), LevelRange(0, 100)] private float _skinWidth = 0.02f;
    [LevelField("stepOffset"), LevelRange(0, 20000)] private float _stepOffset = 0.3f;
    [LevelField("slopeLimit"), LevelRange(0, 90)] private float _slopeLimit = 45;
    private long _writtenPoseVersion = -1;

    internal CharacterBody? Character;

    /// <summary>The capsule's total height, caps included; changeable at run time (crouching).</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            if (Character is not null)
            {
                Character.Height = value;
            }
        }
    }

    /// <summary>The capsule's radius.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            if (Character is not null)
            {
                Character.Radius = value;
            }
        }
    }

    /// <summary>The capsule centre's offset from the object's position (world axes; the capsule stays upright).</summary>
    public new Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            if (Character is not null)
            {
                Character.Center = value;
            }
        }
    }

    /// <summary>The gap kept between the capsule and what it touches.</summary>
    public float SkinWidth
    {
        get => _skinWidth;
        set
        {
            _skinWidth = value;
            if (Character is not null)
            {
                Character.SkinWidth = value;
            }
        }
    }

    /// <summary>The tallest step climbed while walking on the ground.</summary>
    public float StepOffset
    {
        get => _stepOffset;
        set
        {
            _stepOffset = value;
            if (Character is not null)
            {
                Character.StepOffset = value;
            }
        }
    }

    /// <summary>The steepest slope, in degrees, that can be walked up.</summary>
    public float SlopeLimit
    {
        get => _slopeLimit;
        set
        {
            _slopeLimit = value;
            if (Character is not null)
            {
                Character.SlopeLimit = value;
            }
        }
    }

    /// <summary>Whether the capsule stood on something at the end of the last move.</summary>
    public bool IsGrounded => Character?.IsGrounded ?? false;

    /// <summary>The last move's displacement divided by its frame time.</summary>
    public Vector3 Velocity => Character?.Velocity ?? Vector3.Zero;

    /// <summary>What the last move touched.</summary>
    public CollisionFlags CollisionFlags => Character?.Flags ?? CollisionFlags.None;

    /// <summary>Moves by a displacement, sliding along colliders, without gravity of its own.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (Character is null)
        {
            return CollisionFlags.None;
        }
        PickUpTeleport();
        var flags = Character.Move(motion, Time.DeltaTime);
        WriteBack();
        return flags;
    }

    /// <summary>
    /// Moves at a velocity for this frame: the vertical part is ignored and the body's own fall under gravity is
    /// added. Returns whether the capsule is grounded afterwards.
    /// </summary>
    public bool SimpleMove(Vector3 speed)
    {
        if (Character is null)
        {
            return false;
        }
        PickUpTeleport();
        var grounded = Character.SimpleMove(speed, Time.DeltaTime);
        WriteBack();
        return grounded;
    }

    internal override ColliderGeometry GetGeometry(Vector3 scale) => ColliderGeometry.Capsule(_radius, _height);

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        World = Scene.GetOrAddSystem<PhysicsWorld>();
        World.AddCharacter(this);
        Object.LayerChanged += OnLayerChangedHandler;
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        Object.LayerChanged -= OnLayerChangedHandler;
        World?.RemoveCharacter(this);
        World = null;
    }

    internal void Configure(CharacterBody character)
    {
        Character = character;
        character.Radius = _radius;
        character.Height = _height;
        character.Center = _center;
        character.SkinWidth = _skinWidth;
        character.StepOffset = _stepOffset;
        character.SlopeLimit = _slopeLimit;
        _writtenPoseVersion = Object.PoseVersion;
    }

    internal void PickUpTeleport()
    {
        if (Character is not null && Object.PoseVersion != _writtenPoseVersion)
        {
            Character.Teleport(Object.Position);
            _writtenPoseVersion = Object.PoseVersion;
        }
    }

    private void WriteBack()
    {
        Object.Position = Character!.Position;
        _writtenPoseVersion = Object.PoseVersion;
    }

    private void OnLayerChangedHandler(SceneObject obj)
    {
        if (Character is not null)
        {
            Character.Capsule.Layer = obj.Layer;
        }
    }
}
