/*
 * Assembles the font from a blank space glyph, glyphs read from text strips, the wide glyphs and a
 * replacement box, then adds kerning. Build gets the strip glyphs from ParseStrips, which yields
 * one row array per character and throws a FormatException when a strip is malformed. Vertical
 * offsets are worked out from Base, so moving it moves the glyphs together.
 */
using ShortFuse.ArtGen.Fonts;

namespace ShortFuse.ArtGen.Assets;

/// <summary>The game's one bitmap font: "pixel", used for every label.</summary>
public static class FontArt
{
    public const int LineHeight = 15;
    public const int Base = 12;
    private const int CapHeight = 8;
    private const int SpaceAdvance = 4;

    public static BitmapFont Build()
    {
        var font = new BitmapFont("ShortFuse Pixel", 12, LineHeight, Base, 256);
        font.Add(new Glyph(' ', [], 0, SpaceAdvance));
        foreach (var (code, rows) in ParseStrips(AsciiGlyphs.Strips))
        {
            // Capitals start at row 12 - 8 = 4 and end just above Base. The first row's width plus
            // one blank column gives the advance.
            font.Add(new Glyph(code, rows, Base - CapHeight, rows[0].Length + 1));
        }

        foreach (var (code, rows) in CjkGlyphs.Wide)
        {
            // Worked back from the bottom, so the last row is row 12, one below the capitals'
            // feet, whatever the size.
            font.Add(new Glyph(code, rows, Base + 1 - CjkGlyphs.Size, CjkGlyphs.Size + 1));
        }

        string[] box = CjkGlyphs.Replacement;
        font.Add(new Glyph(0xFFFD, box, Base + 1 - box.Length, box[0].Length + 1));

        // the pairs whose gaps look widest in this face; A, V and Y have upright sides here, so
        // pulling them together would make them touch
        foreach (string pair in new[] { "AT", "TA", "LT", "LY", "To", "Ta", "Te", "Ty", "Yo", "Ya", "F.", "P." })
        {
            font.Kern(pair[0], pair[1], -1);
        }

        return font;
    }

    /// <summary>Reads the strip layout of <see cref="AsciiGlyphs"/>.</summary>
    internal static List<(char Code, string[] Rows)> ParseStrips(string strips)
    {
        var result = new List<(char, string[])>();
        string[] lines = strips.Split('\n');
        int i = 0;
        while (i < lines.Length)
        {
            if (lines[i].Length == 0)
            {
                i++;
                continue;
            }

            string chars = lines[i];
            // The strip's last row is at i + Rows, so that index must exist.
            if (i + AsciiGlyphs.Rows >= lines.Length)
            {
                throw new FormatException($"Glyph strip '{chars}' has fewer than {AsciiGlyphs.Rows} rows.");
            }

            var columns = new string[AsciiGlyphs.Rows][];
            for (int r = 0; r < AsciiGlyphs.Rows; r++)
            {
                // Exactly one space parts two glyphs; a doubled space gives an empty piece and
                // fails the count below.
                columns[r] = lines[i + 1 + r].Split(' ');
                if (columns[r].Length != chars.Length)
                {
                    throw new FormatException($"Glyph strip '{chars}' row {r} has {columns[r].Length} glyphs.");
                }
            }

            for (int g = 0; g < chars.Length; g++)
            {
                var rows = new string[AsciiGlyphs.Rows];
                for (int r = 0; r < AsciiGlyphs.Rows; r++)
                {
                    rows[r] = columns[r][g];
                }

                result.Add((chars[g], rows));
            }

            i += AsciiGlyphs.Rows + 1;
        }

        return result;
    }
}
