// Ray and sphere casts of the scene. They allocate nothing.

using System.Numerics;

namespace Hush.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The nearest collider along a ray on the default query set (every layer but "Ignore Raycast"), up to
    /// <paramref name="maxDistance"/> (infinity allowed). Colliders that contain the origin are not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(origin, direction, out hit, maxDistance, LayerMask.DefaultQuery);

    /// <summary>The nearest collider on <paramref name="mask"/> along a ray, up to <paramref name="maxDistance"/>.</summary>
    /// <param name="origin">Where the ray starts.</param>
    /// <param name="direction">Its direction; need not be of unit length. A zero direction hits nothing.</param>
    /// <param name="hit">The nearest hit.</param>
    /// <param name="maxDistance">How far the ray reaches; infinity for no limit.</param>
    /// <param name="mask">The layers the ray can hit.</param>
    /// <param name="triggers">Whether trigger volumes are hit; by default they are not.</param>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask mask,
        QueryTriggers triggers = QueryTriggers.UseDefault)
    {
        if (Space.Raycast(origin, direction, maxDistance, mask, out var found, triggers) && found.Collider.Owner is Collider)
        {
            hit = new RaycastHit(found);
            return true;
        }
        hit = default;
        return false;
    }

    /// <summary>
    /// The first collider on <paramref name="mask"/> met by a sphere moved from <paramref name="origin"/> along
    /// <paramref name="direction"/>, up to <paramref name="maxDistance"/>. Colliders the sphere overlaps at its start
    /// are not hit; the distance is how far the centre travelled.
    /// </summary>
    /// <param name="origin">The sphere's centre at the start.</param>
    /// <param name="radius">The sphere's radius; positive.</param>
    /// <param name="direction">The direction of travel; need not be of unit length.</param>
    /// <param name="hit">The first hit.</param>
    /// <param name="maxDistance">How far the sphere travels; infinity for no limit.</param>
    /// <param name="mask">The layers the sphere can hit.</param>
    /// <param name="triggers">Whether trigger volumes are hit; by default they are not.</param>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance,
        LayerMask mask, QueryTriggers triggers = QueryTriggers.UseDefault)
    {
        if (Space.SphereCast(origin, radius, direction, maxDistance, mask, out var found, triggers) && found.Collider.Owner is Collider)
        {
            hit = new RaycastHit(found);
            return true;
        }
        hit = default;
        return false;
    }

    /// <summary>A sphere cast on the default query set.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        SphereCast(origin, radius, direction, out hit, maxDistance, LayerMask.DefaultQuery);
}
