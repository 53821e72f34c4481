using System.Numerics;

namespace Hush.Engine.Rendering;

/// <summary>
/// The six planes bounding what a perspective camera sees, for culling and visibility. Planes face
/// inward: a point is inside when it is on the positive side of all six.
/// </summary>
public readonly struct Frustum
{
    private readonly Vector4 near, far, left, right, top, bottom;

    private Frustum(Vector4 near, Vector4 far, Vector4 left, Vector4 right, Vector4 top, Vector4 bottom)
    {
        this.near = near;
        this.far = far;
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    /// <summary>The frustum of a camera at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    /// <param name="position">The camera's world position.</param>
    /// <param name="rotation">The camera's world rotation; it looks along its local +z.</param>
    /// <param name="fieldOfView">Vertical field of view in degrees, between 0 and 180.</param>
    /// <param name="aspect">Width over height of the picture.</param>
    /// <param name="nearClip">Distance of the near clip plane.</param>
    /// <param name="farClip">Distance of the far clip plane, beyond <paramref name="nearClip"/>.</param>
    public static Frustum FromCamera(Vector3 position, Quaternion rotation, float fieldOfView, float aspect, float nearClip, float farClip)
    {
        if (fieldOfView is <= 0 or >= 180)
            throw new ArgumentOutOfRangeException(nameof(fieldOfView), fieldOfView, "must be between 0 and 180 degrees");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(aspect);
        if (farClip <= nearClip)
            throw new ArgumentOutOfRangeException(nameof(farClip), farClip, "must lie beyond the near clip plane");
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var side = Vector3.Transform(Vector3.UnitX, rotation);
        float halfY = fieldOfView * MathF.PI / 360f;
        float halfX = MathF.Atan(MathF.Tan(halfY) * aspect);
        return new Frustum(
            Plane(forward, position + forward * nearClip),
            Plane(-forward, position + forward * farClip),
            Plane(forward * MathF.Sin(halfX) + side * MathF.Cos(halfX), position),
            Plane(forward * MathF.Sin(halfX) - side * MathF.Cos(halfX), position),
            Plane(forward * MathF.Sin(halfY) - up * MathF.Cos(halfY), position),
            Plane(forward * MathF.Sin(halfY) + up * MathF.Cos(halfY), position));
    }

    /// <summary>Whether any part of <paramref name="box"/> may be inside (boxes near a corner can pass while outside).</summary>
    public bool Intersects(in Aabb box)
    {
        var center = box.Center;
        var extents = box.Extents;
        return Inside(near, center, extents) && Inside(far, center, extents) && Inside(left, center, extents)
            && Inside(right, center, extents) && Inside(top, center, extents) && Inside(bottom, center, extents);
    }

    /// <summary>
    /// Where <paramref name="box"/> lies: wholly outside one plane, wholly inside all six, or across some. Like
    /// <see cref="Intersects"/>, a box near a corner may be called crossing while it is outside.
    /// </summary>
    public FrustumOverlap Classify(in Aabb box)
    {
        var center = box.Center;
        var extents = box.Extents;
        var overlap = FrustumOverlap.Inside;
        if (!Side(near, center, extents, ref overlap) || !Side(far, center, extents, ref overlap) || !Side(left, center, extents, ref overlap)
            || !Side(right, center, extents, ref overlap) || !Side(top, center, extents, ref overlap) || !Side(bottom, center, extents, ref overlap))
            return FrustumOverlap.Outside;
        return overlap;
    }

    /// <summary>Whether <paramref name="point"/> is inside.</summary>
    public bool Contains(Vector3 point) => Intersects(new Aabb(point, point));

    private static bool Inside(Vector4 plane, Vector3 center, Vector3 extents)
    {
        var normal = new Vector3(plane.X, plane.Y, plane.Z);
        float reach = Vector3.Dot(Vector3.Abs(normal), extents);
        return Vector3.Dot(normal, center) + plane.W + reach >= 0;
    }

    // False when the box is wholly behind the plane; marks it crossing when the plane cuts it.
    private static bool Side(Vector4 plane, Vector3 center, Vector3 extents, ref FrustumOverlap overlap)
    {
        var normal = new Vector3(plane.X, plane.Y, plane.Z);
        float reach = Vector3.Dot(Vector3.Abs(normal), extents);
        float distance = Vector3.Dot(normal, center) + plane.W;
        if (distance + reach < 0)
            return false;
        if (distance - reach < 0)
            overlap = FrustumOverlap.Crossing;
        return true;
    }

    private static Vector4 Plane(Vector3 normal, Vector3 through)
    {
        normal = Vector3.Normalize(normal);
        return new Vector4(normal, -Vector3.Dot(normal, through));
    }
}

/// <summary>How a box lies against a <see cref="Frustum"/>.</summary>
public enum FrustumOverlap
{
    /// <summary>Wholly outside.</summary>
    Outside,

    /// <summary>Cut by some plane: partly inside, or outside near a corner.</summary>
    Crossing,

    /// <summary>Wholly inside.</summary>
    Inside,
}
