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
    /// <summary>Centre of the box in the object's own space.</summary>
    public Vector3 Center;

    /// <summary>Full size of the box in the object's own space (scaled by the object).</summary>
    public Vector3 Size = Vector3.One;

    /// <summary>Whether agents may stand on the box's top.</summary>
    public bool Walkable = true;

    /// <summary>The box in world space.</summary>
    public NavBox WorldBox => NavSceneBox.FromObject(Object, Center, Size, Walkable);
}
