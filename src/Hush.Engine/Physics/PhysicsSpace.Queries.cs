// Ray and sphere casts against the colliders of the space. Nothing here allocates: the Jitter2 filters are
// delegates created once that read the current query's mask from a field.
//
// Rays walk our own flat tree of the static shapes and test the few others (kinematic and dynamic bodies) one by
// one; the nearest of both wins. A change to which shapes are static (attached, detached, a body's kind) marks
// the split stale and the next ray sorts the shapes again; a static shape moved, resized or put on another layer
// only has the tree refitted. With many moving shapes the ray goes through Jitter2's tree instead.

using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hush.Engine.Physics;

internal sealed partial class PhysicsSpace
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    /// <summary>
    /// The pre-filters read these two fields while the tree is being walked, so every cast sets
    /// them first, and two casts on one space must not run at the same time. A null ignored body
    /// excludes nothing.
    /// </summary>
    private uint _queryMask;
    private PhysicsBody? _queryIgnoredBody;

    // Sphere casts meet boxes in closed form inside the tree's pre-filter; the nearest such hit is kept here.
    private const float ClosedFormReach = 1000;
    private bool _sphereClosedForm;
    private Vector3 _sphereOrigin, _sphereMove;
    /// <summary>
    /// `_sphereReach` is the cast's length and `_sphereBest` the distance of the nearest box hit so
    /// far, with `float.MaxValue` meaning none.
    /// </summary>
    private float _sphereRadius, _sphereReach, _sphereBest;
    /// <summary>
    /// Holds a hit of the current cast only once `_sphereBest` has dropped below `float.MaxValue`;
    /// until then it may still be an earlier cast's.
    /// </summary>
    private PhysicsHit _sphereHit;

    // Beyond this many shapes on moving bodies, testing them one by one would cost more than Jitter2's tree.
    private const int MaxLooseShapes = 48;
    private readonly StaticShapeTree _staticShapes = new();
    private readonly List<LooseShape> _looseShapes = [];
    private bool _queryShapesStale = true;
    // Static bodies moved since the last ray; past a handful the whole tree is refitted in one pass.
    private const int MaxMovedStatics = 8;
    // Room made with the space: the first static body moved in play (a door swinging) would grow it then.
    private readonly List<PhysicsBody> _movedStatics = new(2 * MaxMovedStatics);

    private readonly record struct LooseShape(RigidBodyShape Shape, PhysicsCollider Collider);

    /// <summary>
    /// The nearest collider on <paramref name="mask"/> along a ray, up to <paramref name="maxDistance"/>
    /// (infinity allowed). Colliders that contain the ray's origin are not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out PhysicsHit hit,
        QueryTriggers triggers = QueryTriggers.UseDefault, PhysicsBody? ignore = null)
    {
        hit = default;
        if (!PrepareCast(ref direction, maxDistance))
        {
            return false;
        }
        if (_queryShapesStale)
        {
            SortQueryShapes();
        }
        else if (_movedStatics.Count > 0)
        {
            RefitMovedStatics();
        }
        var found = _looseShapes.Count > MaxLooseShapes
            ? RaycastJitterTree(origin, direction, maxDistance, mask, ignore, out var proxy, out var normal, out var lambda)
            : RaycastShapes(origin, direction, maxDistance, mask, ignore, out proxy, out normal, out lambda);
        if (found)
        {
            hit = new PhysicsHit(((IColliderShape)proxy!).Collider, origin + direction * lambda, normal.ToN(), lambda);
        }
        if (HitsTriggers(triggers) && RaycastTriggers(origin, direction, found ? lambda : maxDistance, mask, ref hit))
        {
            found = true;
        }
        return found;
    }

    /// <summary>The nearest solid shape along a unit direction through Jitter2's tree of every shape.</summary>
    internal bool RaycastJitterTree(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, PhysicsBody? ignore,
        out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        _queryMask = mask.Bits;
        _queryIgnoredBody = ignore;
        var found = float.IsPositiveInfinity(maxDistance)
            ? Tree.RayCast(origin.ToJ(), direction.ToJ(), _rayPre, _rayPost, out proxy, out normal, out lambda)
            : Tree.RayCast(origin.ToJ(), direction.ToJ(), maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        _queryIgnoredBody = null;
        return found;
    }

    /// <summary>The nearest solid shape along a unit direction: the static tree, then the loose shapes one by one.</summary>
    private bool RaycastShapes(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, PhysicsBody? ignore,
        out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        var o = origin.ToJ();
        var d = direction.ToJ();
        var best = maxDistance;
        RigidBodyShape? nearest = null;
        normal = JVector.Zero;
        var found = _staticShapes.RayCast(in o, in d, mask.Bits, ignore, ref best, ref nearest, ref normal);
        var inverse = StaticShapeTree.InverseDirection(direction);
        foreach (ref readonly var loose in AsSpan(_looseShapes))
        {
            var collider = loose.Collider;
            if (!mask.Contains(collider.Layer) || collider.Body == ignore)
            {
                continue;
            }
            var bounds = loose.Shape.WorldBoundingBox;
            if (StaticShapeTree.Enter(bounds.Min.ToN() - new Vector3(StaticShapeTree.Margin),
                    bounds.Max.ToN() + new Vector3(StaticShapeTree.Margin), origin, inverse) >= best)
            {
                continue;
            }
            if (loose.Shape.RayCast(in o, in d, out var n, out var l) && n.LengthSquared() > 0 && l < best)
            {
                best = l;
                nearest = loose.Shape;
                normal = n;
                found = true;
            }
        }
        proxy = nearest;
        lambda = found ? best : 0;
        return found;
    }

    /// <summary>Marks the split of shapes into static and loose as stale; the next ray sorts them again.</summary>
    internal void QueryShapesChanged() => _queryShapesStale = true;

    /// <summary>Marks a static body's shapes as moved, resized or re-layered; the next ray refits the tree for them.</summary>
    internal void StaticShapesMoved(PhysicsBody body)
    {
        if (!body.RayRefitQueued)
        {
            body.RayRefitQueued = true;
            _movedStatics.Add(body);
        }
    }

    private void RefitMovedStatics()
    {
        if (_movedStatics.Count > MaxMovedStatics)
        {
            _staticShapes.Refit();
        }
        foreach (var body in AsSpan(_movedStatics))
        {
            if (_movedStatics.Count <= MaxMovedStatics)
            {
                _staticShapes.Refit(body);
            }
            body.RayRefitQueued = false;
        }
        _movedStatics.Clear();
    }

    // Indexed loops: the colliders are read through an interface, whose enumerator would be an allocation.
    private void SortQueryShapes()
    {
        _staticShapes.Clear();
        _looseShapes.Clear();
        foreach (var body in AsSpan(_bodies))
        {
            var isStatic = body.Jitter.MotionType == MotionType.Static;
            var colliders = body.Colliders;
            for (var i = 0; i < colliders.Count; i++)
            {
                var collider = colliders[i];
                foreach (var shape in collider.Shapes)
                {
                    if (isStatic)
                    {
                        _staticShapes.Add(shape, collider);
                    }
                    else
                    {
                        _looseShapes.Add(new LooseShape(shape, collider));
                    }
                }
            }
        }
        _staticShapes.Build();
        _queryShapesStale = false;
        foreach (var body in AsSpan(_movedStatics))
        {
            body.RayRefitQueued = false;
        }
        _movedStatics.Clear();
    }

    /// <summary>
    /// The first collider on <paramref name="mask"/> that a sphere meets when moved from <paramref name="origin"/>
    /// along <paramref name="direction"/>, up to <paramref name="maxDistance"/>. Colliders the sphere overlaps at
    /// its start (the floor under the feet) are not hit. The distance is how far the centre travelled.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, LayerMask mask,
        out PhysicsHit hit, QueryTriggers triggers = QueryTriggers.UseDefault, PhysicsBody? ignore = null)
    {
        hit = default;
        // Written as a negated comparison so that a NaN radius is rejected along with zero and
        // negative ones.
        if (!(radius > 0) || !float.IsFinite(radius))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "A sphere cast needs a positive, finite radius.");
        }
        if (!PrepareCast(ref direction, maxDistance))
        {
            return false;
        }
        _queryMask = mask.Bits;
        _queryIgnoredBody = ignore;
        // Infinity fails this test too, so the pre-filter never reads the non-finite `_sphereMove`
        // an unlimited cast produces.
        _sphereClosedForm = maxDistance <= ClosedFormReach;
        _sphereOrigin = origin;
        _sphereRadius = radius;
        _sphereReach = maxDistance;
        _sphereMove = direction * maxDistance;
        // Must be reset before the sweep, or a box hit left from an earlier cast would win the
        // comparison below.
        _sphereBest = float.MaxValue;
        var position = origin.ToJ();
        var sweep = direction.ToJ();
        JVector pointB, normal;
        float lambda;
        IDynamicTreeProxy? proxy;
        var found = float.IsPositiveInfinity(maxDistance)
            ? Tree.SweepCastSphere(radius, in position, in sweep, _sweepPre, _sweepPost, out proxy, out _, out pointB, out normal, out lambda)
            : Tree.SweepCastSphere(radius, in position, in sweep, maxDistance, _sweepPre, _sweepPost, out proxy, out _, out pointB, out normal, out lambda);
        _queryIgnoredBody = null;
        // Switched off as soon as the sweep is over, so the box path in the pre-filter is only
        // taken for a cast that has set up the sphere fields.
        _sphereClosedForm = false;
        if (found)
        {
            // Sweep normals point from the moving sphere into the target; the surface normal faces back.
            hit = new PhysicsHit(((IColliderShape)proxy!).Collider, pointB.ToN(), -normal.ToN(), lambda);
        }
        // The sweep result never includes boxes that the pre-filter handled, so the two candidates
        // are compared here. A sweep hit at 4 loses to a box at 2.5; on a tie the sweep hit stays.
        if (_sphereBest < (found ? lambda : float.MaxValue))
        {
            hit = _sphereHit;
            found = true;
        }
        if (HitsTriggers(triggers) && SphereCastTriggers(origin, radius, direction, found ? hit.Distance : maxDistance, mask, ref hit))
        {
            found = true;
        }
        return found;
    }

    /// <summary>
    /// Checks the input for both casts and scales `direction` to unit length: (0, 3, 4) has length
    /// 5 and becomes (0, 0.6, 0.8). A NaN distance throws, while an unusable direction or a
    /// distance of zero or less returns false, which the casts report as no hit.
    /// </summary>
    private static bool PrepareCast(ref Vector3 direction, float maxDistance)
    {
        if (float.IsNaN(maxDistance))
        {
            throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "A cast needs a distance; use infinity for no limit.");
        }
        var length = direction.Length();
        // The negated comparison also catches a NaN length; dividing by a near-zero or infinite
        // length would spoil the direction.
        if (!(length > 1e-12f) || !float.IsFinite(length))
        {
            return false;
        }
        direction /= length;
        return maxDistance > 0;
    }

    private bool HitsTriggers(QueryTriggers triggers) =>
        triggers == QueryTriggers.Collide || (triggers == QueryTriggers.UseDefault && QueriesHitTriggers);

    /// <summary>
    /// The layer number selects one bit of the mask, so layer 3 is tested against the value 8.
    /// </summary>
    private bool RayPreFilter(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape shape && (_queryMask & (1u << shape.Collider.Layer)) != 0
        && shape.Collider.Body != _queryIgnoredBody;

    // A ray that starts inside a shape reports it with a zero normal; such shapes are not hit.
    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Normal.LengthSquared() > 0;

    /// <summary>
    /// Decides which shapes the tree sweeps, and has a side effect: for a `BoxColliderShape` in a
    /// short enough cast it computes the hit itself, keeps the nearest in `_sphereHit` and returns
    /// false, so the tree does not sweep that box as well.
    /// </summary>
    private bool SweepPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape shape || (_queryMask & (1u << shape.Collider.Layer)) == 0
            || shape.Collider.Body == _queryIgnoredBody)
        {
            return false;
        }
        if (!_sphereClosedForm || proxy is not BoxColliderShape box)
        {
            return true;
        }
        // The body's pose is enough here, because a box with a local offset or rotation is built
        // as an `OffsetColliderShape` and has already gone to the ordinary sweep.
        var body = box.RigidBody;
        var rotation = body.Orientation.ToN();
        var inverse = Quaternion.Conjugate(rotation);
        // Origin and movement are turned into the box's frame, where the box is centred on zero
        // and aligned with the axes. The conjugate undoes the rotation because a unit quaternion's
        // conjugate is its inverse.
        var start = Vector3.Transform(_sphereOrigin - body.Position.ToN(), inverse);
        var move = Vector3.Transform(_sphereMove, inverse);
        if (SphereBoxSweep.Sweep(start, move, _sphereRadius, box.Size.ToN() * 0.5f, out var time, out var normal)
            && time * _sphereReach < _sphereBest)
        {
            // `time` is a fraction of the whole move, so it is scaled to a distance: 0.25 of a
            // cast of 8 is 2.
            _sphereBest = time * _sphereReach;
            var worldNormal = Vector3.Transform(normal, rotation);
            var centre = _sphereOrigin + _sphereMove * time;
            // The contact point lies one radius back from the sphere's centre, against the surface
            // normal.
            _sphereHit = new PhysicsHit(shape.Collider, centre - worldNormal * _sphereRadius, worldNormal, _sphereBest);
        }
        return false;
    }

    // A sweep that starts overlapping a shape reports it at zero; such shapes are not hit.
    private static bool SweepPostFilter(DynamicTree.SweepCastResult result) => result.Lambda > 0;

    /// <summary>
    /// Tests the volumes one by one and overwrites `hit` only for something nearer than
    /// `maxDistance`, so a solid hit found earlier survives when this returns false.
    /// </summary>
    private bool RaycastTriggers(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, ref PhysicsHit hit)
    {
        var found = false;
        var o = origin.ToJ();
        var d = direction.ToJ();
        foreach (var trigger in AsSpan(_triggers))
        {
            if (!mask.Contains(trigger.Layer))
            {
                continue;
            }
            var box = trigger.WorldBounds();
            // The bounding box is a cheap rejection; only volumes whose box the ray enters within
            // the remaining distance reach the exact test.
            if (!box.RayIntersect(in o, in d, out var enter) || enter > maxDistance)
            {
                continue;
            }
            trigger.GetWorldPose(out var position, out var rotation);
            var support = new PrimitiveSupport(trigger.Geometry);
            var q = rotation.ToJ();
            var p = position.ToJ();
            if (NarrowPhase.RayCast(in support, in q, in p, in o, in d, out var lambda, out var normal)
                && lambda > 0 && lambda < maxDistance)
            {
                // Shrinking the limit leaves the nearest volume at the end whatever the list
                // order: with hits at 6, 8 and 3, the first is taken, the second fails and the
                // third replaces it.
                maxDistance = lambda;
                hit = new PhysicsHit(trigger, origin + direction * lambda, normal.ToN(), lambda);
                found = true;
            }
        }
        return found;
    }

    /// <summary>
    /// The counterpart of `RaycastTriggers` for a moving sphere: each volume on the mask is swept
    /// against directly, with no bounding box test before it.
    /// </summary>
    private bool SphereCastTriggers(Vector3 origin, float radius, Vector3 direction, float maxDistance, LayerMask mask,
        ref PhysicsHit hit)
    {
        var found = false;
        var sphere = new PrimitiveSupport(ColliderGeometry.Sphere(radius));
        var identity = JQuaternion.Identity;
        var start = origin.ToJ();
        var sweep = direction.ToJ();
        // The volume is given no movement, so lambda measures the sphere's travel alone.
        var still = JVector.Zero;
        foreach (var trigger in AsSpan(_triggers))
        {
            if (!mask.Contains(trigger.Layer))
            {
                continue;
            }
            trigger.GetWorldPose(out var position, out var rotation);
            var support = new PrimitiveSupport(trigger.Geometry);
            var q = rotation.ToJ();
            var p = position.ToJ();
            if (NarrowPhase.Sweep(in sphere, in support, in identity, in q, in start, in p, in sweep, in still,
                    out _, out var pointB, out var normal, out var lambda)
                && lambda > 0 && lambda < maxDistance)
            {
                maxDistance = lambda;
                // The sweep normal points from the sphere into the volume, so it is negated to
                // face back toward the sphere, as in `SphereCast`.
                hit = new PhysicsHit(trigger, pointB.ToN(), -normal.ToN(), lambda);
                found = true;
            }
        }
        return found;
    }
}
