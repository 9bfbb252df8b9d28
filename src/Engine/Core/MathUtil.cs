/*
 * Converts between Euler degrees and quaternions, builds facing rotations and measures angles;
 * Transform uses it for its Euler properties and LookAt. The functions keep no state. Degenerate
 * input, such as a zero direction, gets a fixed result instead of NaN.
 */
using System.Numerics;

namespace Dogfight.Engine;

/// <summary>Angle and rotation helpers. Rotations use degrees at the API and radians inside.</summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static float Rad(float degrees) => degrees * Deg2Rad;

    /// <summary>Rotation from Euler degrees, applied about Z, then X, then Y.</summary>
    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(Rad(degrees.Y), Rad(degrees.X), Rad(degrees.Z));

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>Euler degrees in [0, 360) for a rotation, inverse of <see cref="FromEuler(Vector3)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var sinPitch = 2f * ((q.W * q.X) - (q.Y * q.Z));
        float pitch, yaw, roll;
        // Near pitch ±90 degrees yaw and roll turn about the same axis, so only their combination
        // can be recovered: yaw takes it and roll becomes 0. At pitch 90, yaw 30 with roll 10
        // comes back as yaw 20. The test also keeps a sine rounded above 1 away from Asin, which
        // would return NaN.
        if (MathF.Abs(sinPitch) >= 0.99999f)
        {
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = 2f * MathF.Atan2(q.Y, q.W);
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * ((q.W * q.Y) + (q.X * q.Z)), 1f - (2f * ((q.X * q.X) + (q.Y * q.Y))));
            roll = MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.X * q.X) + (q.Z * q.Z))));
        }

        return new Vector3(Wrap360(pitch * Rad2Deg), Wrap360(yaw * Rad2Deg), Wrap360(roll * Rad2Deg));
    }

    public static float Wrap360(float degrees)
    {
        var d = degrees % 360f;
        // The remainder keeps the sign of its input: -90 stays -90 and becomes 270 here.
        if (d < 0)
        {
            d += 360f;
        }

        // A tiny negative such as -1e-8 plus 360 rounds to exactly 360, which lies outside the
        // range.
        return d >= 360f ? 0f : d;
    }

    /// <summary>Rotation that faces <paramref name="forward"/> (+Z) with +Y as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        // Forward runs along up, so their cross product has no direction. World Z stands in for
        // up, and if forward runs along Z too, X is already perpendicular to it.
        if (r.LengthSquared() < 1e-12f)
        {
            r = Vector3.Cross(Vector3.UnitZ, f);
            if (r.LengthSquared() < 1e-12f)
            {
                r = Vector3.UnitX;
            }
        }

        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // The rows are the images of the X, Y and Z axes, as System.Numerics multiplies row
        // vectors.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Angle in degrees between two directions.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        var denominator = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denominator < 1e-15f)
        {
            return 0f;
        }

        // Rounding can push the cosine of parallel vectors just past 1, where Acos gives NaN.
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / denominator, -1f, 1f)) * Rad2Deg;
    }

    public static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));
}
