using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Common;

/// <summary>Ratio-to-colour ramps of the world-space bars: red when empty, green when full.</summary>
public static class ColorRamps
{
    /// <summary>
    /// Red to yellow below 0.33, yellow to green below 0.66, green above. The bounds are strict:
    /// 0.33 is pure yellow and 0.66 pure green.
    /// </summary>
    public static Color Fill(float r)
    {
        if (r < 0.33f)
        {
            return NamedColors.Blend(NamedColors.Red, NamedColors.Yellow, r * 3f);
        }
        if (r < 0.66f)
        {
            return NamedColors.Blend(NamedColors.Yellow, NamedColors.Green, (r - 0.33f) * 3f);
        }
        return NamedColors.Green;
    }

    /// <summary>Red to yellow below 0.5, yellow to green from 0.5 on; 0.5 is yellow.</summary>
    public static Color HalfSplit(float r)
    {
        if (r < 0.5f)
        {
            return NamedColors.Blend(NamedColors.Red, NamedColors.Yellow, r * 2f);
        }
        return NamedColors.Blend(NamedColors.Yellow, NamedColors.Green, (r - 0.5f) * 2f);
    }
}
