using System.Numerics;

namespace Hush.Engine.Core;

/// <summary>
/// Rotation helpers in the engine's frame: x right, y up, z forward (left-handed).
/// Positive yaw turns forward toward right, positive pitch turns forward toward down.
/// Euler angles are applied about world z by rz, then world x by rx, then world y by ry.
/// </summary>
public static class Rotations
{
    /// <summary>Degrees per radian, as the game's logic writes it.</summary>
    public const float Rad2Deg = 57.29578f;

    /// <summary>Radians per degree.</summary>
    public const float Deg2Rad = MathF.PI / 180f;

    /// <summary>The rotation for Euler angles in degrees (x pitch, y yaw, z roll).</summary>
    public static Quaternion FromEuler(Vector3 degrees) => FromEuler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>The rotation for Euler angles in degrees: z first, then x, then y, all about world axes.</summary>
    public static Quaternion FromEuler(float rx, float ry, float rz)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, rx * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, ry * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rz * Deg2Rad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>Euler angles in degrees of a rotation, each in 0 ≤ a &lt; 360.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // Entries of the column-vector rotation matrix R = Ry * Rx * Rz.
        float r12 = 2f * (y * z - x * w);
        float sx = Math.Clamp(-r12, -1f, 1f);
        float rx = MathF.Asin(sx);
        float ry, rz;
        if (MathF.Abs(sx) < 0.9999995f)
        {
            float r02 = 2f * (x * z + y * w);
            float r22 = 1f - 2f * (x * x + y * y);
            float r10 = 2f * (x * y + z * w);
            float r11 = 1f - 2f * (x * x + z * z);
            ry = MathF.Atan2(r02, r22);
            rz = MathF.Atan2(r10, r11);
        }
        else
        {
            // Looking straight up or down: roll and yaw share an axis, put it all in yaw.
            float r00 = 1f - 2f * (y * y + z * z);
            float r20 = 2f * (x * z - y * w);
            ry = MathF.Atan2(-r20, r00);
            rz = 0f;
        }
        return new Vector3(WrapDegrees(rx * Rad2Deg), WrapDegrees(ry * Rad2Deg), WrapDegrees(rz * Rad2Deg));
    }

    /// <summary>Wraps an angle in degrees into 0 ≤ a &lt; 360.</summary>
    public static float WrapDegrees(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0f) a += 360f;
        return a >= 360f ? 0f : a; // a tiny negative plus 360 can round up to 360
    }

    /// <summary>
    /// The rotation whose forward axis points along <paramref name="direction"/> and whose up axis is as close to world up
    /// as possible; the identity for a zero direction.
    /// </summary>
    public static Quaternion LookRotation(Vector3 direction) => LookRotation(direction, Vector3.UnitY);

    /// <summary>The rotation whose forward axis points along <paramref name="direction"/> with up as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 direction, Vector3 up)
    {
        float len = direction.Length();
        if (len < 1e-12f || !float.IsFinite(len)) return Quaternion.Identity;
        var f = direction / len;
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Looking along up itself: any right axis will do; pick world x turned onto the plane.
            r = Vector3.Cross(Vector3.UnitZ, f);
            if (r.LengthSquared() < 1e-12f) r = Vector3.UnitX;
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Columns r, u, f as a rotation matrix (System.Numerics uses rows for basis vectors).
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>
    /// The shortest rotation that turns the direction <paramref name="from"/> onto <paramref name="to"/> (for example
    /// world up onto a surface normal); the identity when either is zero or not finite. Opposite directions turn
    /// 180 degrees about an axis at right angles to <paramref name="from"/>.
    /// </summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        float lf = from.Length(), lt = to.Length();
        if (lf < 1e-12f || lt < 1e-12f || !float.IsFinite(lf) || !float.IsFinite(lt)) return Quaternion.Identity;
        var a = from / lf;
        var b = to / lt;
        float d = Vector3.Dot(a, b);
        if (d >= 1f - 1e-6f) return Quaternion.Identity;
        if (d <= -1f + 1e-6f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }

    /// <summary>
    /// The angle between two rotations in degrees: with c = min(|a · b|, 1), 0 when c &gt; 0.999999,
    /// otherwise 2 × arccos(c) × 57.29578.
    /// </summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float c = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return c > 0.999999f ? 0f : 2f * MathF.Acos(c) * Rad2Deg;
    }

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float g = Angle(from, to);
        if (g == 0f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / g));
    }
}
