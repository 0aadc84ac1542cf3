/*
 * Turns "caption=file" entries into one image. Build parses each entry, reads and shrinks its
 * shot, and sizes a uniform cell from the largest width and height found. It then fills the grid
 * left to right and top to bottom, drawing each caption pixel by pixel from the font's glyphs with
 * its shot below.
 */
using ShortFuse.ArtGen.Assets;
using ShortFuse.ArtGen.Fonts;
using ShortFuse.ArtGen.Imaging;

namespace ShortFuse.ArtGen.Previews;

/// <summary>
/// A contact sheet of game screenshots (docs/levels.png): three to a row, each under its caption in
/// the game's own font, on the HUD's dark blue. Shots are shrunk by a whole factor, each pixel the
/// average of the block it stands for, so a full-size window's text stays readable small.
/// </summary>
public static class ScreenshotSheet
{
    private const int Columns = 3, Gap = 8, CaptionScale = 2;
    private static readonly Rgba Ground = Rgba.Hex(0x1E2A44);
    private static readonly Rgba Ink = Rgba.Hex(0xFFEB04);

    /// <summary>Each entry is "caption=file.png".</summary>
    public static Canvas Build(IReadOnlyList<string> entries, int shrink = 1)
    {
        // ToList runs the whole chain here, so a malformed entry throws before any drawing starts.
        var shots = entries.Select(Parse).Select(s => (s.Caption, Shot: Shrunk(s.Shot, shrink))).ToList();
        if (shots.Count == 0)
        {
            throw new ArgumentException("no screenshots for the sheet", nameof(entries));
        }

        int w = shots.Max(s => s.Shot.Width), h = shots.Max(s => s.Shot.Height);
        int caption = FontArt.LineHeight * CaptionScale + Gap / 2;
        // Rounds up, so a part-filled last row still gets its space: 7 shots need (7 + 2) / 3 = 3
        // rows.
        int rows = (shots.Count + Columns - 1) / Columns;
        var sheet = new Canvas(Columns * (w + Gap) + Gap, rows * (caption + h + Gap) + Gap);
        sheet.Clear(Ground);
        var glyphs = FontArt.Build().Glyphs.ToDictionary(g => g.Code);
        for (int i = 0; i < shots.Count; i++)
        {
            // Shot 4 lands in column 1 of row 1, both counted from zero.
            int x = Gap + i % Columns * (w + Gap), y = Gap + i / Columns * (caption + h + Gap);
            Write(sheet, glyphs, shots[i].Caption, x, y);
            sheet.Draw(shots[i].Shot, x, y + caption);
        }

        return sheet;
    }

    private static (string Caption, Canvas Shot) Parse(string entry)
    {
        // Splitting at the last equals sign lets a caption contain one, though a file path cannot:
        // "a=b=c.png" has the caption "a=b". An empty caption or path is rejected.
        int at = entry.LastIndexOf('=');
        if (at <= 0 || at == entry.Length - 1)
        {
            throw new ArgumentException($"'{entry}' is not caption=file.png", nameof(entry));
        }

        return (entry[..at], PngReader.Read(entry[(at + 1)..]));
    }

    private static Canvas Shrunk(Canvas shot, int factor)
    {
        if (factor <= 1)
        {
            return shot;
        }

        // Integer division drops leftover pixels at the right and bottom, so a width of 1280
        // shrunk by 3 becomes 426 and two columns go unused.
        var small = new Canvas(shot.Width / factor, shot.Height / factor);
        for (int y = 0; y < small.Height; y++)
        {
            for (int x = 0; x < small.Width; x++)
            {
                int r = 0, g = 0, b = 0;
                for (int dy = 0; dy < factor; dy++)
                {
                    for (int dx = 0; dx < factor; dx++)
                    {
                        var c = shot.Get(x * factor + dx, y * factor + dy);
                        r += c.R;
                        g += c.G;
                        b += c.B;
                    }
                }

                // The average is truncated, and the source alpha is ignored: the result is opaque.
                int n = factor * factor;
                small.Set(x, y, new Rgba((byte)(r / n), (byte)(g / n), (byte)(b / n), 255));
            }
        }

        return small;
    }

    private static void Write(Canvas sheet, Dictionary<int, Glyph> glyphs, string text, int x, int y)
    {
        foreach (char ch in text)
        {
            // The fallback glyph is looked up for every character, even when the font has that
            // character, so the font must contain U+FFFD.
            var g = glyphs.GetValueOrDefault(ch, glyphs[0xFFFD]);
            for (int row = 0; row < g.Rows.Length; row++)
            {
                for (int col = 0; col < g.Width; col++)
                {
                    if (g.Ink(col, row))
                    {
                        // Each inked font pixel becomes a square of CaptionScale pixels; g.Top
                        // shifts the glyph down from the top of the line.
                        sheet.FillRect(x + col * CaptionScale, y + (g.Top + row) * CaptionScale, CaptionScale, CaptionScale, Ink);
                    }
                }
            }

            x += g.Advance * CaptionScale;
        }
    }
}
