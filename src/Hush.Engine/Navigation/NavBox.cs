using System.Numerics;

namespace Hush.Engine.Navigation;

/// <summary>An oriented box of level geometry given to the navigation bake.</summary>
/// <remarks>
/// Every box is solid: it blocks the space it fills. Only a walkable box (a floor, a stair step) also offers its
/// top face as ground to stand on, and only where that face is no steeper than the bake's maximum slope.
/// </remarks>
/// <param name="Center">World position of the box's centre.</param>
/// <param name="HalfExtents">Half the box's size along its own axes; every component must be positive.</param>
/// <param name="Rotation">World rotation of the box.</param>
/// <param name="Walkable">Whether agents may stand on the box's top.</param>
public readonly record struct NavBox(Vector3 Center, Vector3 HalfExtents, Quaternion Rotation, bool Walkable)
{
    /// <summary>An axis-aligned box spanning <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static NavBox FromMinMax(Vector3 min, Vector3 max, bool walkable) =>
        new((min + max) * 0.5f, (max - min) * 0.5f, Quaternion.Identity, walkable);
}
