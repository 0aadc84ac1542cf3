using System.Numerics;
using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Common;

/// <summary>
/// Characters face right unturned and left with a half turn about the vertical axis, which
/// mirrors the sprite and every child.
/// </summary>
public static class Facing
{
    public static readonly Vector3 RightAngles = new(0f, 0f, 0f);

    public static readonly Vector3 LeftAngles = new(0f, 180f, 0f);

    public static void FaceRight(Transform t) => Turn(t, RightAngles);

    public static void FaceLeft(Transform t) => Turn(t, LeftAngles);

    /// <summary>Reading the facing back: a vertical-axis angle above 90 degrees is left.</summary>
    public static bool IsFacingLeft(Transform t) => t.EulerAngles.Y > 90f;

    // Only a real turn is written: every transform write tells the body it was moved by code.
    private static void Turn(Transform t, Vector3 angles)
    {
        if (t.EulerAngles != angles)
        {
            t.EulerAngles = angles;
        }
    }
}
