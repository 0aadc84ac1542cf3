/*
 * Names the colours the art is painted with, as single Rgba values and as Ramp values that hold
 * the shades of one material. The ramps are given dark to light, with no channel falling from one
 * step to the next, and shading such as Canvas.ShadeEllipse picks from them by light. The fields
 * are set once, from literals and not from each other, so their order is free, but a shade that
 * appears in two places must be changed in both.
 */
namespace ShortFuse.ArtGen.Imaging;

/// <summary>
/// The game's one palette: warm woods, sea blues and a red accent, all outlined in a
/// dark plum that reads on both the light sky and the dark hold.
/// </summary>
public static class Palette
{
    public static readonly Rgba Outline = Rgba.Hex(0x24162B);
    public static readonly Rgba Ink = Rgba.Hex(0x3B2540);
    /// <summary>
    /// BitmapFont paints glyph ink with this, so changing it recolours the font page too.
    /// </summary>
    public static readonly Rgba White = Rgba.Hex(0xFFFFFF);
    public static readonly Rgba Cream = Rgba.Hex(0xF6EEDC);

    public static readonly Rgba Blush = Rgba.Hex(0xF2877E);
    public static readonly Ramp Skin = new(Rgba.Hex(0xC9795A), Rgba.Hex(0xF0AE82), Rgba.Hex(0xFFD2A6), Rgba.Hex(0xFFE6C8));
    public static readonly Ramp Bandana = new(Rgba.Hex(0x9E2237), Rgba.Hex(0xD83A3F), Rgba.Hex(0xFF6B5A), Rgba.Hex(0xFF9E85));
    /// <summary>
    /// Built from three shades where most ramps give four; Boot does the same.
    /// </summary>
    public static readonly Ramp Shirt = new(Rgba.Hex(0xB9B2C4), Rgba.Hex(0xE9E4EE), Rgba.Hex(0xFFFFFF));
    public static readonly Ramp Navy = new(Rgba.Hex(0x1D2A52), Rgba.Hex(0x2F4B86), Rgba.Hex(0x4A72B8), Rgba.Hex(0x7CA3E0));
    public static readonly Ramp Boot = new(Rgba.Hex(0x3A2220), Rgba.Hex(0x5C3630), Rgba.Hex(0x7E4E40));

    /// <summary>
    /// The last step is a leap, not an even rise: red goes 30, 51, 81 and then 184, which gives a
    /// dark body a strong glint.
    /// </summary>
    public static readonly Ramp BombBody = new(Rgba.Hex(0x1E1E36), Rgba.Hex(0x33375A), Rgba.Hex(0x515A8A), Rgba.Hex(0xB8C4F0));
    public static readonly Ramp Metal = new(Rgba.Hex(0x4D5066), Rgba.Hex(0x858BA3), Rgba.Hex(0xC2C8DA), Rgba.Hex(0xF2F4FA));
    public static readonly Ramp Brass = new(Rgba.Hex(0x8A5A1E), Rgba.Hex(0xC98F2E), Rgba.Hex(0xF2C55A), Rgba.Hex(0xFFEAA0));
    public static readonly Rgba Fuse = Rgba.Hex(0xC9A36A);
    public static readonly Rgba FuseDark = Rgba.Hex(0x6E5A48);

    /// <summary>
    /// The five fire colours run from hottest to coolest. Green falls the fastest, 251, 225, 154,
    /// 72, 40, which turns white through yellow and orange to red.
    /// </summary>
    public static readonly Rgba FireWhite = Rgba.Hex(0xFFFBE6);
    public static readonly Rgba FireYellow = Rgba.Hex(0xFFE14D);
    public static readonly Rgba FireOrange = Rgba.Hex(0xFF9A2E);
    public static readonly Rgba FireRed = Rgba.Hex(0xE8482E);
    public static readonly Rgba Ember = Rgba.Hex(0xA8283A);

    /// <summary>
    /// Smoke is cool, with blue its highest channel in all four shades; Dust is warm, with red
    /// highest. That keeps the two kinds of puff apart.
    /// </summary>
    public static readonly Ramp Smoke = new(Rgba.Hex(0x6C6478), Rgba.Hex(0x948CA0), Rgba.Hex(0xC2BCCB), Rgba.Hex(0xE2DEE8));
    public static readonly Ramp Dust = new(Rgba.Hex(0xA88A6E), Rgba.Hex(0xCDB597), Rgba.Hex(0xEADBC2), Rgba.Hex(0xF8F0E2));

    public static readonly Ramp Wood = new(Rgba.Hex(0x6B3D24), Rgba.Hex(0x9A5F33), Rgba.Hex(0xC98A4E), Rgba.Hex(0xE6B277));
    /// <summary>
    /// Its darkest shade is the same literal as the darkest of Boot.
    /// </summary>
    public static readonly Ramp DarkWood = new(Rgba.Hex(0x3A2220), Rgba.Hex(0x52302A), Rgba.Hex(0x6E4434), Rgba.Hex(0x8A5A40));
    public static readonly Ramp Stone = new(Rgba.Hex(0x4A4660), Rgba.Hex(0x6A6684), Rgba.Hex(0x8C89A6), Rgba.Hex(0xAEACC4));
    /// <summary>
    /// Even its lightest shade is darker than the second shade of Stone, so the two stay distinct
    /// side by side.
    /// </summary>
    public static readonly Ramp Brick = new(Rgba.Hex(0x2E2236), Rgba.Hex(0x3E2E44), Rgba.Hex(0x4E3A52), Rgba.Hex(0x5E4862));
    /// <summary>
    /// Darker than Outline in all three channels (26, 16, 36 against 36, 22, 43), so outlines don't
    /// vanish against it.
    /// </summary>
    public static readonly Rgba Hold = Rgba.Hex(0x1A1024);
    public static readonly Ramp Rock = new(Rgba.Hex(0x3B2A30), Rgba.Hex(0x5A4246), Rgba.Hex(0x7E625C), Rgba.Hex(0xA08672));
    public static readonly Ramp Moss = new(Rgba.Hex(0x2C4A3A), Rgba.Hex(0x3F7448), Rgba.Hex(0x6AA552), Rgba.Hex(0xA8D46A));

    /// <summary>
    /// The plain Sky lies between SkyLight and SkyHigh in all three channels, so a gradient should
    /// run SkyHigh, Sky, SkyLight or the reverse.
    /// </summary>
    public static readonly Rgba Sky = Rgba.Hex(0x8ED4EC);
    public static readonly Rgba SkyLight = Rgba.Hex(0xC4EBF2);
    public static readonly Rgba SkyHigh = Rgba.Hex(0x5FB2DE);
    public static readonly Rgba Cloud = Rgba.Hex(0xF4FBFC);
    public static readonly Rgba CloudShade = Rgba.Hex(0xCFE6EE);
    public static readonly Ramp Sea = new(Rgba.Hex(0x1F4F8A), Rgba.Hex(0x2E6FAE), Rgba.Hex(0x4C93CC), Rgba.Hex(0xA8DCF0));

    // the crew: each kind owns a hue the player's red and navy never use
    public static readonly Ramp Leaf = new(Rgba.Hex(0x2F6B3A), Rgba.Hex(0x4E9A45), Rgba.Hex(0x86C75A), Rgba.Hex(0xC8EB8A));
    public static readonly Ramp Plum = new(Rgba.Hex(0x4A1F4F), Rgba.Hex(0x74336F), Rgba.Hex(0xA1508F), Rgba.Hex(0xCF7FB5));
    public static readonly Ramp Teal = new(Rgba.Hex(0x1B5E63), Rgba.Hex(0x2A8C86), Rgba.Hex(0x4FBFA8), Rgba.Hex(0x9BE8CF));
    public static readonly Ramp Umber = new(Rgba.Hex(0x6B3A2A), Rgba.Hex(0x8F5436), Rgba.Hex(0xB8754A), Rgba.Hex(0xD69A6A));
    public static readonly Ramp Rust = new(Rgba.Hex(0xA8442A), Rgba.Hex(0xD9683A), Rgba.Hex(0xF29A5A), Rgba.Hex(0xFFC48A));
    public static readonly Ramp Slate = new(Rgba.Hex(0x3B4A68), Rgba.Hex(0x5A7094), Rgba.Hex(0x7F98BA), Rgba.Hex(0xB4C8E0));
    public static readonly Rgba Tongue = Rgba.Hex(0xE0607A);

    /// <summary>
    /// Shares its darkest shade with Bandana, but the other three differ.
    /// </summary>
    public static readonly Ramp Heart = new(Rgba.Hex(0x9E2237), Rgba.Hex(0xE8453C), Rgba.Hex(0xFF7A5C), Rgba.Hex(0xFFD0C0));
}
