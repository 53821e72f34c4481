using System.Numerics;

namespace Hush.Engine.Core;

// Spatial placement: local pose with a lazily cached world matrix.
public sealed partial class SceneObject
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _worldDirty = true;
    private static long s_poseVersionCounter;
    private List<IPoseWatcher>? _poseWatchers;

    /// <summary>
    /// Changes whenever the world pose of this object changes, including through an ancestor.
    /// Compare with a value read earlier to learn whether the object moved.
    /// </summary>
    public long PoseVersion { get; private set; }

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkPoseChanged(); }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkPoseChanged(); }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkPoseChanged(); }
    }

    /// <summary>Position in the world.</summary>
    public Vector3 Position
    {
        get
        {
            RefreshWorld();
            return _localToWorld.Translation;
        }
        set
        {
            if (_parent is null) LocalPosition = value;
            else
            {
                Matrix4x4.Invert(_parent.LocalToWorld, out var inverse);
                LocalPosition = Vector3.Transform(value, inverse);
            }
        }
    }

    /// <summary>Rotation in the world.</summary>
    public Quaternion Rotation
    {
        get
        {
            RefreshWorld();
            return _worldRotation;
        }
        set
        {
            LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    /// <summary>World rotation as Euler angles in degrees, each in 0 ≤ a &lt; 360.</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>Local rotation as Euler angles in degrees, each in 0 ≤ a &lt; 360.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    /// <summary>The world scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>The object's forward direction (+z) in the world.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The object's right direction (+x) in the world.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The object's up direction (+y) in the world.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The matrix from local to world space (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            RefreshWorld();
            return _localToWorld;
        }
    }

    /// <summary>Sets world position and rotation at once.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns a direction from local space into world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    /// <summary>Turns a direction from world space into local space (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>Turns a point from local space into world space.</summary>
    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorld);

    /// <summary>Turns a point from world space into local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        Matrix4x4.Invert(LocalToWorld, out var inverse);
        return Vector3.Transform(worldPoint, inverse);
    }

    /// <summary>Moves by <paramref name="amount"/>, along the object's own axes or the world's.</summary>
    public void Translate(Vector3 amount, bool worldAxes = false) =>
        Position += worldAxes ? amount : TransformDirection(amount);

    /// <summary>Rotates by Euler angles in degrees about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldAxes = false)
    {
        var delta = Rotations.FromEuler(eulerDegrees);
        if (worldAxes) Rotation = delta * Rotation;
        else LocalRotation = _localRotation * delta;
    }

    /// <summary>Rotates by <paramref name="degrees"/> about <paramref name="axis"/>, in own or world axes.</summary>
    public void Rotate(Vector3 axis, float degrees, bool worldAxes = false)
    {
        var delta = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Rotations.Deg2Rad);
        if (worldAxes) Rotation = delta * Rotation;
        else LocalRotation = _localRotation * delta;
    }

    /// <summary>Tells <paramref name="watcher"/> of every change of this object's world pose, an ancestor's included.</summary>
    internal void AddPoseWatcher(IPoseWatcher watcher) => (_poseWatchers ??= []).Add(watcher);

    internal void RemovePoseWatcher(IPoseWatcher watcher) => _poseWatchers?.Remove(watcher);

    internal void MarkPoseChanged()
    {
        _worldDirty = true;
        PoseVersion = Interlocked.Increment(ref s_poseVersionCounter);
        if (_poseWatchers is { } watchers)
        {
            for (int i = 0; i < watchers.Count; i++)
                watchers[i].OnPoseChanged(this);
        }
        for (int i = 0; i < _children.Count; i++)
            _children[i].MarkPoseChanged();
    }

    private void RefreshWorld()
    {
        if (!_worldDirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _worldDirty = false;
    }
}
