/*
 * Converts colours and vectors to MonoGame's types, limiting each colour channel to 0..1 on the
 * way, after any tint has been multiplied in.
 */
using ShortFuse.Platform.Core;
using XColor = Microsoft.Xna.Framework.Color;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace ShortFuse.Desktop.Rendering;

/// <summary>Platform values in MonoGame's types.</summary>
internal static class Colors
{
    /// <summary>A straight-alpha colour times another, premultiplied for drawing over premultiplied textures.</summary>
    public static XColor Premultiplied(Color c, Color times)
    {
        float a = Clamp(c.a * times.a);
        return new XColor(Clamp(c.r * times.r) * a, Clamp(c.g * times.g) * a, Clamp(c.b * times.b) * a, a);
    }

    public static XColor Premultiplied(Color c) => Premultiplied(c, Color.White);

    public static XColor Opaque(Color c) => new(Clamp(c.r), Clamp(c.g), Clamp(c.b), 1f);

    public static XVector3 ToXna(this System.Numerics.Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// Math.Clamp returns NaN for NaN, so that case is caught first and becomes 0; 1.5 becomes 1.
    /// </summary>
    private static float Clamp(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
