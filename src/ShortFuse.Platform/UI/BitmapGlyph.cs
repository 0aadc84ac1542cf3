namespace ShortFuse.Platform.UI;

/// <summary>
/// One character of a bitmap font, in the font's pixels: where it sits on its page (origin top
/// left), how far it is drawn from the pen (y down from the line top) and how far the pen moves.
/// </summary>
public readonly record struct BitmapGlyph(
    int id,
    int x,
    int y,
    int width,
    int height,
    int xoffset,
    int yoffset,
    int xadvance,
    int page,
    int channel);

/// <summary>A glyph placed by <see cref="BitmapFont.Layout"/>: top-left corner and size in text units, y down.</summary>
public readonly record struct PlacedGlyph(BitmapGlyph Glyph, float X, float Y, float Width, float Height);
