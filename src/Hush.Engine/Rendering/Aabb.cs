using System.Numerics;

namespace Hush.Engine.Rendering;

/// <summary>An axis-aligned box given by its two corners.</summary>
/// <param name="Min">The corner with the smallest coordinates.</param>
/// <param name="Max">The corner with the largest coordinates.</param>
public readonly record struct Aabb(Vector3 Min, Vector3 Max)
{
    /// <summary>The box's centre.</summary>
    public Vector3 Center => (Min + Max) * 0.5f;

    /// <summary>Half the box's size along each axis.</summary>
    public Vector3 Extents => (Max - Min) * 0.5f;

    /// <summary>The smallest box holding every point; an empty span gives a box at the origin.</summary>
    public static Aabb FromPoints(ReadOnlySpan<Vector3> points)
    {
        if (points.IsEmpty)
            return default;
        Vector3 min = points[0], max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Aabb(min, max);
    }

    /// <summary>The world box around this local box after <paramref name="transform"/> (row-vector convention).</summary>
    public Aabb Transformed(in Matrix4x4 transform)
    {
        var center = Vector3.Transform(Center, transform);
        var e = Extents;
        // Absolute rotation-scale rows give the extents of the rotated box along each world axis.
        var extents = new Vector3(
            MathF.Abs(transform.M11) * e.X + MathF.Abs(transform.M21) * e.Y + MathF.Abs(transform.M31) * e.Z,
            MathF.Abs(transform.M12) * e.X + MathF.Abs(transform.M22) * e.Y + MathF.Abs(transform.M32) * e.Z,
            MathF.Abs(transform.M13) * e.X + MathF.Abs(transform.M23) * e.Y + MathF.Abs(transform.M33) * e.Z);
        return new Aabb(center - extents, center + extents);
    }
}
