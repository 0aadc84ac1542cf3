namespace ShortFuse.ArtGen.Imaging;

/// <summary>A material's shades, darkest to brightest, for cel shading.</summary>
public readonly record struct Ramp(Rgba Dark, Rgba Mid, Rgba Light, Rgba Shine)
{
    public Ramp(Rgba dark, Rgba mid, Rgba light)
        : this(dark, mid, light, light)
    {
    }

    /// <summary>Picks a shade from a lighting value in [-1, 1] (1 faces the light).</summary>
    public Rgba Pick(double lit) => lit > 0.78 ? Shine : lit > 0.3 ? Light : lit > -0.35 ? Mid : Dark;
}
