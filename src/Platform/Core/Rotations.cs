using System.Numerics;

namespace Popforge.Platform.Core;

/// <summary>Quaternion helpers in the game's convention: degrees, z then x then y.</summary>
public static class Rotations
{
    private const float Deg = 180f / MathF.PI;

    /// <summary>A rotation from Euler degrees applied z first, then x, then y.</summary>
    public static Quaternion Euler(Vector3 degrees)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X / Deg);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y / Deg);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z / Deg);
        return Quaternion.Normalize(Quaternion.Multiply(Quaternion.Multiply(qy, qx), qz));
    }

    public static Quaternion Euler(float x, float y, float z) => Euler(new Vector3(x, y, z));

    /// <summary>Euler degrees of a rotation, each in 0..360.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float m12 = 2 * (y * z - w * x);
        float m02 = 2 * (x * z + w * y);
        float m22 = 1 - 2 * (x * x + y * y);
        float m10 = 2 * (x * y + w * z);
        float m11 = 1 - 2 * (x * x + z * z);
        float ax, ay, az;
        if (MathF.Abs(m12) < 0.99999f)
        {
            ax = MathF.Asin(-m12);
            ay = MathF.Atan2(m02, m22);
            az = MathF.Atan2(m10, m11);
        }
        else
        {
            // Gimbal lock: put all of the turn into y.
            float m00 = 1 - 2 * (y * y + z * z);
            float m20 = 2 * (x * z - w * y);
            ax = m12 < 0 ? MathF.PI / 2 : -MathF.PI / 2;
            ay = MathF.Atan2(-m20, m00);
            az = 0;
        }
        return new Vector3(Wrap(ax * Deg), Wrap(ay * Deg), Wrap(az * Deg));
    }

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1 + d));
    }

    /// <summary>Spherical interpolation, t clamped to 0..1.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float d = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(d) * Deg;
    }

    private static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg < 0) deg += 360f;
        if (deg >= 359.9999f) deg = 0;
        return deg;
    }
}
