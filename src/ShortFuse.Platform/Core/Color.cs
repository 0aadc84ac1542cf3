/*
 * Keeps a colour as an immutable value compared channel by channel; the constructor clamps
 * nothing, so numbers outside 0 to 1 are stored as given.
 */
using System.Globalization;

namespace ShortFuse.Platform.Core;

/// <summary>A straight-alpha colour with channels from 0 to 1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);
    public static readonly Color Blue = new(0, 0, 1, 1);

    /// <summary>Linear blend per channel; <paramref name="t"/> is clamped to [0, 1].</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps the blend between its ends. Alpha is blended like the others, without weighting:
        // Red to Clear at 0.5 gives (0.5, 0, 0, 0.5).
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            a.r + (b.r - a.r) * t,
            a.g + (b.g - a.g) * t,
            a.b + (b.b - a.b) * t,
            a.a + (b.a - a.a) * t);
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "RGBA({0:F3}, {1:F3}, {2:F3}, {3:F3})", r, g, b, a);
}
