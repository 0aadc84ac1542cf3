/*
 * Holds a colour and the arithmetic for fading, blending and compositing it. Mix, Over and the
 * fractional WithAlpha compute in doubles and finish in ToByte, which clamps and rounds so that
 * nothing wraps. MixRgb goes through Mix.
 */
namespace ShortFuse.ArtGen.Imaging;

/// <summary>A straight-alpha 8-bit colour.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A)
{
    public static readonly Rgba Transparent = new(0, 0, 0, 0);

    public static Rgba Hex(uint rgb, byte alpha = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    public Rgba WithAlpha(byte alpha) => new(R, G, B, alpha);

    /// <summary>
    /// The argument's type picks the overload: WithAlpha(1) is alpha 1 of 255, WithAlpha(1.0) is
    /// opaque, and 0.5 gives 127.5, rounded to 128.
    /// </summary>
    public Rgba WithAlpha(double alpha) => new(R, G, B, ToByte(alpha * 255));

    /// <summary>Linear mix towards <paramref name="other"/>, alpha included.</summary>
    public Rgba Mix(Rgba other, double t) => new(
        ToByte(R + (other.R - R) * t),
        ToByte(G + (other.G - G) * t),
        ToByte(B + (other.B - B) * t),
        ToByte(A + (other.A - A) * t));

    /// <summary>Mix of the colour channels only; alpha is kept.</summary>
    public Rgba MixRgb(Rgba other, double t) => Mix(other.WithAlpha(A), t);

    /// <summary>Straight-alpha "source over destination".</summary>
    public static Rgba Over(Rgba src, Rgba dst)
    {
        if (src.A == 255 || dst.A == 0)
        {
            return src;
        }

        if (src.A == 0)
        {
            return dst;
        }

        // Both alphas are above zero here, so oa is too and the division is defined. White at
        // alpha 128 over opaque black gives 128 per colour channel.
        double sa = src.A / 255.0;
        double da = dst.A / 255.0;
        double oa = sa + da * (1 - sa);
        double Channel(byte s, byte d) => (s * sa + d * da * (1 - sa)) / oa;
        return new Rgba(ToByte(Channel(src.R, dst.R)), ToByte(Channel(src.G, dst.G)), ToByte(Channel(src.B, dst.B)), ToByte(oa * 255));
    }

    public static byte ToByte(double v) => v <= 0 ? (byte)0 : v >= 255 ? (byte)255 : (byte)Math.Round(v, MidpointRounding.AwayFromZero);
}
