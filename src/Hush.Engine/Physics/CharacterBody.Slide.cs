// Collide-and-slide for the character capsule. One tree query per move gathers the colliders near the whole
// move; every sweep after that runs against that short list only, each culled by its bounding box first.
//
// A move with a horizontal part walks in three passes: up by the step offset (only from the ground), across
// (sliding along walls, whose normals are flattened so the round bottom cannot ride up an edge), and down again.
// A step up that lands on ground steeper than the slope limit is undone and the walk is redone flat.

using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hush.Engine.Physics;

internal sealed partial class CharacterBody
{
    private const int MaxSlides = 3;
    private const float MinMove = 1e-5f;
    private const float GatherMargin = 0.05f;

    private float _walkableCos;
    private float _groundGap;
    private float _groundHeight;
    private RigidBodyShape[] _candidates;
    private int _candidateCount;
    private PhysicsSpace.ProxySink _sink = new(32);

    // The narrow phase keeps one penetration solver per thread and makes its polytope buffers the first time a
    // shape is found deep inside another; that first deep overlap may come minutes into play. Each moving thread
    // makes them on its first move instead.
    [ThreadStatic]
    private static bool _solverReady;

    private static void PrepareSolver()
    {
        var capsule = new SupportPrimitives.Capsule(0.5f, 0.5f);
        var box = new SupportPrimitives.Box(new JVector(1, 1, 1));
        var identity = JQuaternion.Identity;
        var origin = JVector.Zero;
        NarrowPhase.Collision(in capsule, in box, in identity, in identity, in origin, in origin, out _, out _, out _, out _);
        _solverReady = true;
    }

    private void Slide(Vector3 displacement)
    {
        if (!_solverReady)
        {
            PrepareSolver();
        }
        GatherCandidates(displacement);
        Depenetrate();
        var horizontal = new Vector3(displacement.X, 0, displacement.Z);
        var rise = MathF.Max(displacement.Y, 0);
        var fall = MathF.Max(-displacement.Y, 0);
        if (horizontal.LengthSquared() > MinMove * MinMove)
        {
            // Walk flat first; only a blow low enough to be a step is worth the passes of a step up.
            var start = Position;
            var groundBefore = _groundHeight;
            var blockedLow = SlideAcross(horizontal, out var lowestBlock)
                && lowestBlock <= groundBefore + StepOffset + 1e-3f;
            // The feet hover a little above the ground; the raise is measured from the ground itself.
            var stepUp = IsGrounded ? MathF.Max(0, StepOffset - _groundGap) : 0;
            if (blockedLow && stepUp > 0)
            {
                Position = start;
                Flags = CollisionFlags.None;
                if (Walk(horizontal, rise, fall, stepUp))
                {
                    return;
                }
                Position = start;
                Flags = CollisionFlags.None;
                SlideAcross(horizontal, out _);
            }
        }
        if (rise > 0)
        {
            MoveAlong(Vector3.UnitY, rise, CollisionFlags.Above, out _);
        }
        else
        {
            MoveDown(fall);
        }
    }

    /// <summary>Up, across, down; false when a step up ended on ground too steep to stand on.</summary>
    private bool Walk(Vector3 horizontal, float rise, float fall, float stepUp)
    {
        var baseHeight = Position.Y;
        var groundBefore = _groundHeight;
        var up = rise + stepUp;
        var climbed = up > 0 ? MoveAlong(Vector3.UnitY, up, CollisionFlags.Above, out _) : 0;
        SlideAcross(horizontal, out _);
        var landed = MoveDown(MathF.Max(0, climbed - rise) + fall, out var hit);
        if (stepUp <= 0 || !landed || Position.Y <= baseHeight + 1e-3f)
        {
            return true;
        }
        // Landed higher: a real step is no taller than the offset and has ground to stand on.
        return hit.Point.Y <= groundBefore + StepOffset + 1e-3f && IsWalkable(hit);
    }

    /// <summary>Slides along walls; true when something blocked, with the height of the first blow.</summary>
    private bool SlideAcross(Vector3 move, out float firstBlockHeight)
    {
        firstBlockHeight = float.MaxValue;
        var previousWall = Vector3.Zero;
        for (var i = 0; i < MaxSlides; i++)
        {
            var length = move.Length();
            if (length < MinMove)
            {
                break;
            }
            var direction = move / length;
            if (!Sweep(direction, length + SkinWidth, out var hit))
            {
                Position += move;
                break;
            }
            if (i == 0)
            {
                firstBlockHeight = hit.Point.Y;
            }
            Flags |= CollisionFlags.Sides;
            var wall = new Vector3(hit.Normal.X, 0, hit.Normal.Z);
            var wallLength = wall.Length();
            if (wallLength < 1e-4f)
            {
                Position += direction * Math.Clamp(hit.Distance - SkinWidth, 0, length);
                break;
            }
            wall /= wallLength;
            var facing = MathF.Max(-Vector3.Dot(direction, wall), 0.05f);
            var allowed = Math.Clamp(hit.Distance - SkinWidth / facing, 0, length);
            Position += direction * allowed;
            move = direction * (length - allowed);
            move -= wall * Vector3.Dot(move, wall);
            if (i > 0 && Vector3.Dot(move, previousWall) < 0)
            {
                break; // a corner: sliding along one wall would go into the other
            }
            previousWall = wall;
        }
        return firstBlockHeight != float.MaxValue;
    }

    private bool MoveDown(float distance) => MoveDown(distance, out _);

    /// <summary>Moves down, stopping on what is below; reports ground within twice the skin as touched.</summary>
    private bool MoveDown(float distance, out SweepHit hit)
    {
        if (!Sweep(-Vector3.UnitY, distance + 2 * SkinWidth, out hit))
        {
            Position -= new Vector3(0, distance, 0);
            return false;
        }
        var facing = MathF.Max(hit.Normal.Y, 0.3f);
        var moved = Math.Clamp(hit.Distance - SkinWidth / facing, 0, distance);
        Position -= new Vector3(0, moved, 0);
        _groundGap = hit.Distance - moved;
        _groundHeight = hit.Point.Y;
        Flags |= CollisionFlags.Below;
        return true;
    }

    private float MoveAlong(Vector3 direction, float distance, CollisionFlags flag, out SweepHit hit)
    {
        if (!Sweep(direction, distance + SkinWidth, out hit))
        {
            Position += direction * distance;
            return distance;
        }
        var facing = MathF.Max(-Vector3.Dot(direction, hit.Normal), 0.3f);
        var allowed = Math.Clamp(hit.Distance - SkinWidth / facing, 0, distance);
        Position += direction * allowed;
        Flags |= flag;
        return allowed;
    }

    /// <summary>
    /// Whether the capsule may stand where it landed. On an edge the sweep reports the normal of the rounded
    /// contact, so the face beyond the edge is probed with a short ray.
    /// </summary>
    private bool IsWalkable(in SweepHit hit)
    {
        if (hit.Normal.Y >= _walkableCos)
        {
            return true;
        }
        var outward = hit.Point - (Position + _center);
        outward.Y = 0;
        var length = outward.Length();
        if (length < 1e-4f || hit.Shape is null)
        {
            return false;
        }
        var origin = (hit.Point + outward / length * 0.01f + new Vector3(0, 0.05f, 0)).ToJ();
        var down = new JVector(0, -1, 0);
        return hit.Shape.RayCast(in origin, in down, out var normal, out var lambda)
            && lambda <= 0.1f && normal.Y >= _walkableCos;
    }

    private void GatherCandidates(Vector3 displacement)
    {
        var center = Position + _center;
        var half = new Vector3(_radius, MathF.Max(_height * 0.5f, _radius), _radius);
        var min = Vector3.Min(center - half, center - half + displacement) - new Vector3(GatherMargin + 2 * SkinWidth);
        var max = Vector3.Max(center + half, center + half + displacement) + new Vector3(GatherMargin + 2 * SkinWidth);
        max.Y += StepOffset;
        var box = new JBoundingBox(min.ToJ(), max.ToJ());
        _sink.Count = 0;
        Space.Tree.Query(ref _sink, in box);
        _candidateCount = 0;
        var layer = Capsule.Layer;
        for (var i = 0; i < _sink.Count; i++)
        {
            if (_sink.Items[i] is not RigidBodyShape shape || shape is not IColliderShape owned
                || owned.Collider.Body == Body || !Space.Layers.Collide(layer, owned.Collider.Layer))
            {
                continue;
            }
            if (_candidateCount == _candidates.Length)
            {
                Array.Resize(ref _candidates, _candidates.Length * 2);
            }
            _candidates[_candidateCount++] = shape;
        }
    }

    /// <summary>Pushes the capsule out of anything it overlaps (something moved into it, or it grew).</summary>
    private void Depenetrate()
    {
        var capsule = new SupportPrimitives.Capsule(_radius, HalfLength);
        var identity = JQuaternion.Identity;
        for (var pass = 0; pass < 3; pass++)
        {
            var pushed = false;
            for (var i = 0; i < _candidateCount; i++)
            {
                var shape = _candidates[i];
                var center = (Position + _center).ToJ();
                var bounds = CapsuleBounds(center, JVector.Zero);
                var shapeBounds = shape.WorldBoundingBox;
                if (JBoundingBox.Disjoint(in bounds, in shapeBounds))
                {
                    continue;
                }
                if (UprightBox.TryGet(shape, out var box)
                    && box.SegmentDistance(center.ToN(), HalfLength, out var distance, out var away))
                {
                    if (distance < _radius - 1e-4f)
                    {
                        Position += away * (_radius - distance + SkinWidth);
                        pushed = true;
                    }
                    continue;
                }
                var body = shape.RigidBody;
                var orientation = body.Orientation;
                var position = body.Position;
                if (NarrowPhase.Collision(in capsule, in shape, in identity, in orientation, in center, in position,
                        out _, out _, out var normal, out var penetration) && penetration > 1e-4f)
                {
                    // The normal points from the capsule into the shape.
                    Position -= normal.ToN() * (penetration + SkinWidth);
                    pushed = true;
                }
            }
            if (!pushed)
            {
                return;
            }
        }
    }

    /// <summary>The nearest thing the capsule meets moving <paramref name="length"/> along a unit direction.</summary>
    private bool Sweep(Vector3 direction, float length, out SweepHit hit)
    {
        hit = default;
        var capsule = new SupportPrimitives.Capsule(_radius, HalfLength);
        var identity = JQuaternion.Identity;
        var center = (Position + _center).ToJ();
        var sweep = (direction * length).ToJ();
        var still = JVector.Zero;
        var bounds = CapsuleBounds(center, sweep);
        var best = float.MaxValue;
        var vertical = MathF.Abs(direction.Y) > 0.9999f;
        var horizontal = MathF.Abs(direction.Y) < 1e-4f;
        for (var i = 0; i < _candidateCount; i++)
        {
            var shape = _candidates[i];
            var shapeBounds = shape.WorldBoundingBox;
            if (JBoundingBox.Disjoint(in bounds, in shapeBounds))
            {
                continue;
            }
            if ((vertical || horizontal) && UprightBox.TryGet(shape, out var box))
            {
                bool? met;
                float fraction;
                Vector3 surface, contact;
                if (vertical)
                {
                    var down = direction.Y < 0;
                    met = box.SweepVertical(center.ToN(), HalfLength + _radius, _radius, down, length, out var distance, out contact);
                    fraction = distance / length;
                    surface = down ? Vector3.UnitY : -Vector3.UnitY;
                }
                else
                {
                    met = box.SweepHorizontal(center.ToN(), HalfLength, _radius, direction * length, out fraction, out surface, out contact);
                }
                if (met == false)
                {
                    continue;
                }
                if (met == true)
                {
                    if (fraction < best)
                    {
                        best = fraction;
                        hit = new SweepHit(surface, contact, fraction * length, shape);
                    }
                    continue;
                }
            }
            if (SweepCap(shape, center, direction, length, out var capFraction, out var capNormal, out var capPoint) is { } capMet)
            {
                if (capMet && capFraction < best)
                {
                    best = capFraction;
                    hit = new SweepHit(capNormal, capPoint, capFraction * length, shape);
                }
                continue;
            }
            var body = shape.RigidBody;
            var orientation = body.Orientation;
            var position = body.Position;
            if (!NarrowPhase.Sweep(in capsule, in shape, in identity, in orientation, in center, in position,
                    in sweep, in still, out _, out var pointB, out var normal, out var lambda)
                || lambda > 1 || lambda >= best)
            {
                continue;
            }
            if (lambda <= 0)
            {
                // Already touching: block only a move that goes deeper in.
                if (!NarrowPhase.Collision(in capsule, in shape, in identity, in orientation, in center, in position,
                        out _, out pointB, out normal, out _) || JVector.Dot(in normal, in sweep) <= 0)
                {
                    continue;
                }
                lambda = 0;
            }
            best = lambda;
            hit = new SweepHit(-normal.ToN(), pointB.ToN(), lambda * length, shape);
        }
        return best <= 1;
    }

    /// <summary>
    /// A box wholly below the capsule's straight part can meet only its bottom sphere on a level or a straight up or
    /// down move (a box wholly above, only its top sphere): skirting boards, rugs, bedding and lintels are then a
    /// sphere sweep in closed form. Null when that does not apply (the narrow phase decides those).
    /// </summary>
    private bool? SweepCap(RigidBodyShape shape, JVector center, Vector3 direction, float length, out float fraction,
        out Vector3 normal, out Vector3 point)
    {
        fraction = 0;
        normal = default;
        point = default;
        if (shape is not BoxColliderShape box)
        {
            return null;
        }
        var body = box.RigidBody;
        var rotation = body.Orientation.ToN();
        var position = body.Position.ToN();
        var extent = box.Size.ToN() * 0.5f;
        // The box's own vertical reach; the tree's bounds are padded and would send low boxes to the narrow phase.
        var turn = Matrix4x4.CreateFromQuaternion(rotation);
        var reach = MathF.Abs(turn.M12) * extent.X + MathF.Abs(turn.M22) * extent.Y + MathF.Abs(turn.M32) * extent.Z;
        var axis = center.ToN();
        var half = HalfLength;
        Vector3 sphere;
        // Level and straight moves only: sinking aslant, the straight part could reach a low box's edge first.
        var straight = MathF.Abs(direction.Y) > 0.9999f;
        if (position.Y + reach <= axis.Y - half && (direction.Y > -1e-4f || straight))
        {
            sphere = axis - new Vector3(0, half, 0);
        }
        else if (position.Y - reach >= axis.Y + half && (direction.Y < 1e-4f || straight))
        {
            sphere = axis + new Vector3(0, half, 0);
        }
        else
        {
            return null;
        }
        var inverse = Quaternion.Conjugate(rotation);
        var start = Vector3.Transform(sphere - position, inverse);
        var outside = Vector3.Max(Vector3.Abs(start) - extent, Vector3.Zero);
        var gap = outside.LengthSquared();
        if (gap <= _radius * _radius * 1.0001f)
        {
            // Already touching: only a move that goes deeper in is blocked, at once.
            if (gap < 1e-12f)
            {
                return null;
            }
            var offset = new Vector3(MathF.CopySign(outside.X, start.X), MathF.CopySign(outside.Y, start.Y), MathF.CopySign(outside.Z, start.Z));
            normal = Vector3.Transform(offset, rotation) / MathF.Sqrt(gap);
            if (Vector3.Dot(normal, direction) >= 0)
            {
                return false;
            }
            point = sphere - normal * MathF.Sqrt(gap);
            return true;
        }
        if (!SphereBoxSweep.Sweep(start, Vector3.Transform(direction * length, inverse), _radius, extent, out fraction, out var local))
        {
            return false;
        }
        normal = Vector3.Transform(local, rotation);
        point = sphere + direction * (length * fraction) - normal * _radius;
        return true;
    }

    private float HalfLength => MathF.Max(0, _height * 0.5f - _radius);

    private JBoundingBox CapsuleBounds(JVector center, JVector sweep)
    {
        var half = new JVector(_radius, HalfLength + _radius, _radius);
        var end = center + sweep;
        var min = JVector.Min(center, end) - half;
        var max = JVector.Max(center, end) + half;
        return new JBoundingBox(min, max);
    }

    private readonly record struct SweepHit(Vector3 Normal, Vector3 Point, float Distance, RigidBodyShape? Shape);
}
