using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Common;

/// <summary>The few colours the bars and labels use by name.</summary>
public static class NamedColors
{
    public static readonly Color Red = new(1f, 0f, 0f, 1f);

    /// <summary>A warm yellow, deliberately not (1, 1, 0).</summary>
    public static readonly Color Yellow = new(1f, 235f / 255f, 4f / 255f, 1f);

    public static readonly Color Green = new(0f, 1f, 0f, 1f);

    public static readonly Color White = new(1f, 1f, 1f, 1f);

    /// <summary>Linear per channel; <paramref name="t"/> is clamped to [0, 1].</summary>
    public static Color Blend(Color from, Color to, float t) => Color.Lerp(from, to, t);
}
