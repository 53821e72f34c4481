using Hush.Engine.Core;

namespace Hush.Engine.Navigation;

/// <summary>
/// Marks a box of its object as level geometry for the navigation bake: a floor or a stair step when
/// <see cref="Walkable"/>, a solid obstacle otherwise. Lets level data drive the bake without physics colliders.
/// </summary>
/// <remarks>Read when the scene's <see cref="NavigationSystem"/> bakes (sources on active objects only); later changes need a new bake.</remarks>
public sealed class NavMeshSource : NavBoxComponent
{
    [LevelField("Walkable")] private bool _walkable = true;

    /// <summary>Whether agents may stand on the box's top.</summary>
    public bool Walkable
    {
        get => _walkable;
        set => _walkable = value;
    }

    private protected override bool IsWalkable => _walkable;
}
