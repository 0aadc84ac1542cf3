using System.Numerics;

namespace ShortFuse.Platform.Core;

/// <summary>Euler angles in degrees, applied Z first, then X, then Y.</summary>
public static class Rotations
{
    private const float Deg = 180f / MathF.PI;
    private const float Rad = MathF.PI / 180f;

    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Rad, degrees.X * Rad, degrees.Z * Rad);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    public static Vector3 ToEuler(Quaternion q)
    {
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            // Looking straight up or down: the Y and Z turns are the same axis, put it all in Y.
            x = MathF.CopySign(90f, sinX);
            y = 2f * MathF.Atan2(q.Y, q.W) * Deg;
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX) * Deg;
            y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y)) * Deg;
            z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z)) * Deg;
        }
        return NormalizeAngles(new Vector3(x, y, z));
    }

    /// <summary>Each angle into [0, 360).</summary>
    public static Vector3 NormalizeAngles(Vector3 a) => new(Wrap(a.X), Wrap(a.Y), Wrap(a.Z));

    private static float Wrap(float a)
    {
        a %= 360f;
        if (a < 0f)
        {
            a += 360f;
        }
        // Rounding noise such as 359.99997 reads as 0.
        return a >= 359.9995f ? 0f : (MathF.Abs(a) < 0.0005f ? 0f : a);
    }

    /// <summary>The turn about Z in degrees, for 2D bodies.</summary>
    public static float ZAngle(Quaternion q) => ToEuler(q).Z;
}
