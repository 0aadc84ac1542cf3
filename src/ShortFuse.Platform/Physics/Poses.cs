using System.Numerics;
using ShortFuse.Platform.Core;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace ShortFuse.Platform.Physics;

/// <summary>
/// Between 3D transforms and 2D bodies. A body's angle is the object's visible turn in the
/// plane: for an object mirrored by the half turn about the vertical axis, a Z angle of +a shows
/// as a turn of -a, so the angle is read from where the object's up axis points.
/// </summary>
internal static class Poses
{
    public const float RadToDeg = 180f / MathF.PI;
    public const float DegToRad = MathF.PI / 180f;

    public static AVector2 ToAether(Vector2 v) => new(v.X, v.Y);

    public static Vector2 ToNumerics(AVector2 v) => new(v.X, v.Y);

    public static void Read(Transform t, out Vector2 position, out float angle)
    {
        var p = t.Position;
        position = new Vector2(p.X, p.Y);
        angle = AngleOf(t.Rotation);
    }

    public static float AngleOf(Quaternion rotation)
    {
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        if (up.X * up.X + up.Y * up.Y < 1e-8f)
        {
            return 0f;
        }
        return MathF.Atan2(-up.X, up.Y);
    }

    /// <summary>-1 while the rotation mirrors the plane (a half turn about the vertical axis), else +1.</summary>
    public static float MirrorSign(Quaternion rotation)
    {
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return right.X * up.Y - right.Y * up.X < 0f ? -1f : 1f;
    }

    /// <summary>The difference of two angles in radians, wrapped into (-pi, pi].</summary>
    public static float AngleDelta(float a, float b)
    {
        float d = MathF.IEEERemainder(a - b, 2f * MathF.PI);
        return d <= -MathF.PI ? d + 2f * MathF.PI : d;
    }
}
