using System.Numerics;
using Hush.Engine.Core;

namespace Hush.Engine.Navigation;

/// <summary>
/// Marks a box of its object as level geometry for the navigation bake: a floor or a stair step when
/// <see cref="Walkable"/>, a solid obstacle otherwise. Lets level data drive the bake without physics colliders.
/// </summary>
/// <remarks>Read when the scene's <see cref="NavigationSystem"/> bakes (sources on active objects only); later changes need a new bake.</remarks>
public sealed class NavMeshSource : Component
{
    [LevelField("Center")] private Vector3 _center;
    [LevelField("Size")] private Vector3 _size = Vector3.One;
    [LevelField("Walkable")] private bool _walkable = true;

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

    /// <summary>Whether agents may stand on the box's top.</summary>
    public bool Walkable
    {
        get => _walkable;
        set => _walkable = value;
    }

    /// <summary>The box in world space.</summary>
    public NavBox WorldBox => NavSceneBox.FromObject(Object, _center, _size, _walkable);
}
