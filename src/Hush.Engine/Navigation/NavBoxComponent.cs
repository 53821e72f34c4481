using System.Numerics;
using Hush.Engine.Core;

namespace Hush.Engine.Navigation;

/// <summary>A box set on a scene object for the navigation mesh: its centre and size in the object's own space.</summary>
public abstract class NavBoxComponent : Component
{
    [LevelField("Center"), LevelRange(-10000, 10000)] private Vector3 _center;
    [LevelField("Size"), LevelRange(0.0001, 20000)] private Vector3 _size = Vector3.One;

    /// <summary>Centre of the box in the object's own space.</summary>
    public Vector3 Center
    {
        get => _center;
        set => _center = value;
    }

    /// <summary>Full size of the box in the object's own space (scaled by the object).</summary>
    public Vector3 Size
    {
        get => _size;
        set => _size = value;
    }

    /// <summary>The box in world space.</summary>
    public NavBox WorldBox => NavSceneBox.FromObject(Object, _center, _size, IsWalkable);

    /// <summary>Whether agents may stand on the box's top.</summary>
    private protected abstract bool IsWalkable { get; }
}
