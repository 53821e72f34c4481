using System.Numerics;

namespace Hush.Engine.Rendering;

/// <summary>A half-line from <paramref name="Origin"/> along the unit vector <paramref name="Direction"/>.</summary>
/// <param name="Origin">Where the ray starts, in world coordinates.</param>
/// <param name="Direction">Its direction, of length 1.</param>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    /// <summary>The point <paramref name="distance"/> along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
