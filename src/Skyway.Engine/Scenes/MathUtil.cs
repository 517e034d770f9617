/*
 * Converts between Euler angles in degrees and quaternions, and wraps, blends and steps plain
 * numbers and angles. Every method is a pure function, so there is no state to keep in order. The
 * angle helpers build on one another: ToEuler finishes through Wrap360, Wrap180 starts from it,
 * and LerpAngle gets its direction from Wrap180.
 */
using System.Numerics;

namespace Skyway.Engine.Scenes;

public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Roll (Z), then pitch (X), then yaw (Y), in degrees.</summary>
    public static Quaternion FromEuler(Vector3 deg) =>
        Quaternion.CreateFromYawPitchRoll(deg.Y * Deg2Rad, deg.X * Deg2Rad, deg.Z * Deg2Rad);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>The inverse of <see cref="FromEuler(Vector3)"/>, each angle in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix elements of R = Ry * Rx * Rz, read off the quaternion.
        float m12 = 2f * (q.Y * q.Z - q.W * q.X);   // -sin(pitch)
        // Rounding can push the value just past 1, where Asin would return NaN.
        float sinPitch = Math.Clamp(-m12, -1f, 1f);
        float pitch = MathF.Asin(sinPitch);
        float yaw, roll;
        // Beyond about 89.74 degrees of pitch, yaw and roll turn about almost the same axis. At
        // pitch 90, yaw 50 with roll 20 comes back as yaw 30, roll 0.
        if (MathF.Abs(sinPitch) < 0.99999f)
        {
            yaw = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            roll = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        else
        {
            // Gimbal lock: fold roll into yaw.
            yaw = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            roll = 0;
        }
        return new Vector3(Wrap360(pitch * Rad2Deg), Wrap360(yaw * Rad2Deg), Wrap360(roll * Rad2Deg));
    }

    public static float Wrap360(float deg)
    {
        deg %= 360f;
        if (deg < 0) deg += 360f;
        // Snaps near-full turns to 0, so noise such as -0.0001 does not read as 359.9999.
        if (deg >= 359.9995f) deg = 0;
        return deg;
    }

    /// <summary>Signed angle in (-180, 180].</summary>
    public static float Wrap180(float deg)
    {
        deg = Wrap360(deg);
        return deg > 180f ? deg - 360f : deg;
    }

    /// <summary>Rotation whose +Z points along forward and whose +Y leans toward up.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        // When up is zero or parallel to f the cross product vanishes, so world X stands in for
        // up.
        if (r.LengthSquared() < 1e-10f) r = Vector3.Cross(Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    /// <summary>
    /// Goes the short way round and leaves the sum unwrapped: 350 to 10 at t = 0.5 adds half of 20
    /// and gives 360.
    /// </summary>
    public static float LerpAngle(float a, float b, float t) => a + Wrap180(b - a) * Math.Clamp(t, 0f, 1f);

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>
    /// Equal ends return 0 instead of dividing by zero; reversed ends work, so a = 10, b = 0, v = 4
    /// gives 0.6.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0 : Math.Clamp((v - a) / (b - a), 0f, 1f);
}
