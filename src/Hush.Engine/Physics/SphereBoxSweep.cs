// A moving sphere against a box, in closed form: a ray against the box grown by the sphere's radius, whose
// edges are capsules and whose corners are spheres. Sphere casts use it for every box (most of a level) in
// place of the iterative narrow phase.

using System.Numerics;

namespace Hush.Engine.Physics;

internal static class SphereBoxSweep
{
    /// <summary>
    /// The first time in [0, 1] at which a sphere starting at <paramref name="start"/> and moving by
    /// <paramref name="move"/> touches the box of half extents <paramref name="half"/> at the origin (box frame).
    /// A sphere that already overlaps the box does not hit it.
    /// </summary>
    public static bool Sweep(Vector3 start, Vector3 move, float radius, Vector3 half, out float time, out Vector3 normal)
    {
        time = 0;
        normal = default;
        var outside = Vector3.Max(Vector3.Abs(start) - half, Vector3.Zero);
        if (outside.LengthSquared() < radius * radius)
        {
            return false;
        }
        var grown = half + new Vector3(radius);
        var enter = 0f;
        var exit = 1f;
        var axis = -1;
        for (var i = 0; i < 3; i++)
        {
            var s = start[i];
            var m = move[i];
            if (MathF.Abs(m) < 1e-12f)
            {
                if (MathF.Abs(s) > grown[i])
                {
                    return false;
                }
                continue;
            }
            var t0 = (-grown[i] - s) / m;
            var t1 = (grown[i] - s) / m;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }
            if (t0 > enter)
            {
                enter = t0;
                axis = i;
            }
            exit = MathF.Min(exit, t1);
            if (enter > exit)
            {
                return false;
            }
        }
        // No slab entered (axis < 0): the sphere starts inside the grown box, beside a rounded edge or corner; the
        // edges below decide. Starting inside a face slab would mean it already overlaps, which was ruled out.
        var q = start + move * enter;
        var beyond = 0;
        var count = 0;
        for (var i = 0; i < 3; i++)
        {
            if (MathF.Abs(q[i]) > half[i])
            {
                beyond |= 1 << i;
                count++;
            }
        }
        if (count <= 1)
        {
            if (axis < 0)
            {
                return false;
            }
            time = enter;
            normal = Vector3.Zero;
            normal[axis] = MathF.Sign(q[axis]);
            return true;
        }
        // A rounded edge or corner: the capsules along the box edges that meet this region.
        var corner = new Vector3(MathF.CopySign(half.X, q.X), MathF.CopySign(half.Y, q.Y), MathF.CopySign(half.Z, q.Z));
        var best = float.MaxValue;
        for (var k = 0; k < 3; k++)
        {
            // Beyond two faces only the edge along the third axis borders the region; at a corner all three do.
            if (count == 2 && (beyond & (1 << k)) != 0)
            {
                continue;
            }
            var a = corner;
            var b = corner;
            a[k] = -half[k];
            b[k] = half[k];
            if (RayCapsule(start, move, a, b, radius, out var t, out var n) && t < best)
            {
                best = t;
                normal = n;
            }
        }
        if (best > 1)
        {
            return false;
        }
        time = best;
        return true;
    }

    private static bool RayCapsule(Vector3 start, Vector3 move, Vector3 a, Vector3 b, float radius, out float time, out Vector3 normal)
    {
        time = float.MaxValue;
        normal = default;
        var axis = b - a;
        var length2 = Vector3.Dot(axis, axis);
        var fromA = start - a;
        var d = move - axis * (Vector3.Dot(move, axis) / length2);
        var o = fromA - axis * (Vector3.Dot(fromA, axis) / length2);
        var qa = Vector3.Dot(d, d);
        var qb = 2 * Vector3.Dot(o, d);
        var qc = Vector3.Dot(o, o) - radius * radius;
        if (qa > 1e-12f)
        {
            var disc = qb * qb - 4 * qa * qc;
            if (disc >= 0)
            {
                var t = (-qb - MathF.Sqrt(disc)) / (2 * qa);
                var along = Vector3.Dot(fromA + move * t, axis) / length2;
                if (t >= 0 && t <= 1 && along >= 0 && along <= 1)
                {
                    time = t;
                    normal = Vector3.Normalize(o + d * t);
                    return true;
                }
            }
        }
        var found = false;
        if (RaySphere(start - a, move, radius, out var ta) && ta < time)
        {
            time = ta;
            normal = Vector3.Normalize(start + move * ta - a);
            found = true;
        }
        if (RaySphere(start - b, move, radius, out var tb) && tb < time)
        {
            time = tb;
            normal = Vector3.Normalize(start + move * tb - b);
            found = true;
        }
        return found;
    }

    private static bool RaySphere(Vector3 start, Vector3 move, float radius, out float time)
    {
        time = 0;
        var a = Vector3.Dot(move, move);
        var b = Vector3.Dot(start, move);
        var c = Vector3.Dot(start, start) - radius * radius;
        var disc = b * b - a * c;
        if (a < 1e-12f || disc < 0)
        {
            return false;
        }
        time = (-b - MathF.Sqrt(disc)) / a;
        return time >= 0 && time <= 1;
    }
}
