// Exact, closed-form tests of the upright character capsule against boxes that stand upright (turned only about
// the vertical axis): the walls, floors and most furniture of a level. They replace the iterative narrow phase
// for those boxes, which is what keeps a character move within a few microseconds.

using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Hush.Engine.Physics;

/// <summary>A box whose local y axis is the world's; its x and z axes lie in the horizontal plane.</summary>
internal readonly struct UprightBox
{
    private readonly Vector3 _center;
    private readonly Vector2 _axisX; // the box's local x axis, as (world x, world z)
    private readonly Vector3 _half;

    private UprightBox(Vector3 center, Vector2 axisX, Vector3 half)
    {
        _center = center;
        _axisX = axisX;
        _half = half;
    }

    public static bool TryGet(RigidBodyShape shape, out UprightBox box)
    {
        box = default;
        if (shape is not BoxColliderShape boxShape)
        {
            return false;
        }
        var body = boxShape.RigidBody;
        var rotation = body.Orientation.ToN();
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        if (up.Y < 0.99999f)
        {
            return false;
        }
        var x = Vector3.Transform(Vector3.UnitX, rotation);
        box = new UprightBox(body.Position.ToN(), Vector2.Normalize(new Vector2(x.X, x.Z)), boxShape.Size.ToN() * 0.5f);
        return true;
    }

    private float Bottom => _center.Y - _half.Y;

    private float Top => _center.Y + _half.Y;

    /// <summary>World (x, z) into the box's horizontal frame.</summary>
    private Vector2 ToLocal(Vector2 world) => new(
        world.X * _axisX.X + world.Y * _axisX.Y,
        -world.X * _axisX.Y + world.Y * _axisX.X);

    private Vector3 ToWorldDirection(Vector2 local) => new(
        local.X * _axisX.X - local.Y * _axisX.Y, 0,
        local.X * _axisX.Y + local.Y * _axisX.X);

    /// <summary>
    /// Distance between a vertical segment (the capsule's axis) and the box, with the unit direction from the box
    /// toward the segment. False when the axis passes through the box (no direction can be told).
    /// </summary>
    public bool SegmentDistance(Vector3 center, float halfLength, out float distance, out Vector3 away)
    {
        var p = ToLocal(new Vector2(center.X - _center.X, center.Z - _center.Z));
        var outside = new Vector2(
            MathF.Max(MathF.Abs(p.X) - _half.X, 0) * MathF.Sign(p.X),
            MathF.Max(MathF.Abs(p.Y) - _half.Z, 0) * MathF.Sign(p.Y));
        var low = center.Y - halfLength;
        var high = center.Y + halfLength;
        var vertical = low > Top ? low - Top : high < Bottom ? high - Bottom : 0;
        var offset = ToWorldDirection(outside) + new Vector3(0, vertical, 0);
        distance = offset.Length();
        away = distance > 1e-6f ? offset / distance : Vector3.Zero;
        return distance > 1e-6f;
    }

    /// <summary>
    /// Sweeps the capsule straight down (or up) by <paramref name="length"/>. Returns null when the closed form
    /// does not apply (the capsule's lowest point is not over the box's top face, or it is already below it).
    /// </summary>
    public bool? SweepVertical(Vector3 center, float reach, float radius, bool down, float length, out float distance,
        out Vector3 point)
    {
        distance = 0;
        point = default;
        var axis = ToLocal(new Vector2(center.X - _center.X, center.Z - _center.Z));
        var dx = MathF.Max(MathF.Abs(axis.X) - _half.X, 0);
        var dz = MathF.Max(MathF.Abs(axis.Y) - _half.Z, 0);
        if (dx * dx + dz * dz >= radius * radius)
        {
            return false; // beside the box: moving up or down never meets it
        }
        var tip = center + new Vector3(0, down ? -reach : reach, 0);
        if (dx > 0 || dz > 0)
        {
            return null; // over an edge of the box: a cap meets it first
        }
        distance = down ? tip.Y - Top : Bottom - tip.Y;
        if (distance < 0)
        {
            return null;
        }
        point = new Vector3(tip.X, down ? Top : Bottom, tip.Z);
        return distance <= length;
    }

    /// <summary>
    /// Sweeps the capsule horizontally by <paramref name="move"/>. In the plane the capsule's straight part is a
    /// circle, so this is a ray against the box's rectangle rounded by the radius. Returns null when the box does
    /// not reach the straight part's heights (a low step or a lintel meets a cap first) or already overlaps it.
    /// </summary>
    public bool? SweepHorizontal(Vector3 center, float halfLength, float radius, Vector3 move, out float fraction,
        out Vector3 normal, out Vector3 point)
    {
        fraction = 0;
        normal = default;
        point = default;
        var low = center.Y - halfLength;
        var high = center.Y + halfLength;
        if (Top <= low || Bottom >= high)
        {
            return null;
        }
        var p = ToLocal(new Vector2(center.X - _center.X, center.Z - _center.Z));
        var v = ToLocal(new Vector2(move.X, move.Z));
        var ex = _half.X + radius;
        var ez = _half.Z + radius;
        // Inside the rectangle grown by the radius but beyond a rounded corner is not yet touching.
        var dx = MathF.Max(MathF.Abs(p.X) - _half.X, 0);
        var dz = MathF.Max(MathF.Abs(p.Y) - _half.Z, 0);
        if (dx * dx + dz * dz < radius * radius)
        {
            return null;
        }
        // Slabs of the rectangle grown by the radius on every side.
        var enter = 0f;
        var exit = 1f;
        var axis = 0;
        if (!Slab(p.X, v.X, ex, ref enter, ref exit, 0, ref axis) || !Slab(p.Y, v.Y, ez, ref enter, ref exit, 1, ref axis))
        {
            return false;
        }
        var q = p + v * enter;
        Vector2 n;
        if (MathF.Abs(q.X) > _half.X && MathF.Abs(q.Y) > _half.Z)
        {
            // In a corner of the grown rectangle: the circle meets the box's vertical edge.
            var corner = new Vector2(MathF.CopySign(_half.X, q.X), MathF.CopySign(_half.Z, q.Y));
            if (!RayCircle(p - corner, v, radius, out enter) || enter > 1)
            {
                return false;
            }
            n = (p + v * enter - corner) / radius;
        }
        else
        {
            n = axis == 0 ? new Vector2(MathF.Sign(p.X), 0) : new Vector2(0, MathF.Sign(p.Y));
        }
        fraction = enter;
        normal = ToWorldDirection(n);
        var touch = p + v * enter - n * radius;
        var onBox = ToWorldDirection(touch);
        point = new Vector3(_center.X + onBox.X, MathF.Max(low, Bottom), _center.Z + onBox.Z);
        return true;
    }

    private static bool Slab(float start, float speed, float extent, ref float enter, ref float exit, int index, ref int axis)
    {
        if (MathF.Abs(speed) < 1e-9f)
        {
            return MathF.Abs(start) <= extent;
        }
        var t0 = (-extent - start) / speed;
        var t1 = (extent - start) / speed;
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
        }
        if (t0 > enter)
        {
            enter = t0;
            axis = index;
        }
        exit = MathF.Min(exit, t1);
        return enter <= exit;
    }

    private static bool RayCircle(Vector2 start, Vector2 v, float radius, out float t)
    {
        t = 0;
        var a = Vector2.Dot(v, v);
        var b = Vector2.Dot(start, v);
        var c = Vector2.Dot(start, start) - radius * radius;
        var disc = b * b - a * c;
        if (a < 1e-12f || disc < 0)
        {
            return false;
        }
        t = (-b - MathF.Sqrt(disc)) / a;
        return t >= 0;
    }
}
