/*
 * Turns a list of problem texts into quads on the shared batch, in window pixels. Draw picks a
 * text size, wraps the problems into coloured lines, and sizes the band to the lines that fit
 * before queuing any quad. DrawText then lays out each line and takes its glyph textures from the
 * font pages. Layout here counts y down from the top, while the projection has y up, so Rect and
 * DrawText both flip it using the window height.
 */
using Microsoft.Xna.Framework.Graphics;
using ShortFuse.Platform.UI;
using XColor = Microsoft.Xna.Framework.Color;
using XMatrix = Microsoft.Xna.Framework.Matrix;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace ShortFuse.Desktop.Rendering;

/// <summary>
/// The content mistakes of a failed live reload, over the running game: a dark band across the
/// top of the window with a heading and one wrapped line per mistake, in the bitmap font.
/// </summary>
internal sealed class ErrorOverlay
{
    public const string Heading = "Content errors: the last good scene keeps running until they are fixed";

    private const int Margin = 12;
    /// <summary>
    /// The batch blends premultiplied colours; black stays 0, 0, 0 at any alpha, so these values
    /// are already in that form.
    /// </summary>
    private static readonly XColor Band = new(0, 0, 0, 215);
    private static readonly XColor HeadingColour = new(255, 210, 64, 255);
    private static readonly XColor TextColour = new(255, 255, 255, 255);

    private readonly TextureCache _textures;
    private readonly FontPages _fonts;
    /// <summary>
    /// Scratch list reused for each line of text; it holds glyphs only while DrawText runs.
    /// </summary>
    private readonly List<PlacedGlyph> _glyphs = new();

    public ErrorOverlay(TextureCache textures, FontPages fonts)
    {
        _textures = textures;
        _fonts = fonts;
    }

    public void Draw(QuadBatch batch, BitmapFont? font, IReadOnlyList<string> problems, int width, int height)
    {
        if (problems.Count == 0 || font == null)
        {
            return;
        }
        // Whole multiples of the font's pixels stay crisp; bigger on big windows.
        float size = font.Size * (width >= 1600 ? 3 : 2);
        float lineHeight = font.LineHeight * size / font.Size;
        var lines = new List<(string Text, XColor Colour)> { (Heading, HeadingColour) };
        foreach (var p in problems)
        {
            foreach (var line in Wrap(font, p, size, width - (2 * Margin)))
            {
                lines.Add((line, TextColour));
            }
        }
        // Lines that don't fit are left out, but the heading is kept even in a tiny window. With a
        // height of 720 and 20-pixel lines, (720 - 24) / 20 gives room for 34.
        int shown = Math.Max(1, Math.Min(lines.Count, (int)((height - (2 * Margin)) / lineHeight)));
        float bandHeight = (shown * lineHeight) + (2 * Margin);

        // Begin sets no viewport, so the caller must already have set the area to the whole window
        // for these units to be pixels.
        batch.Begin(XMatrix.CreateOrthographicOffCenter(0f, width, 0f, height, -1000f, 1000f));
        // There is no depth test, so the band must be queued before the text to lie behind it.
        Rect(batch, _textures.White, 0, 0, width, bandHeight, height, Band);
        for (int i = 0; i < shown; i++)
        {
            DrawText(batch, font, lines[i].Text, size, Margin, Margin + (i * lineHeight), height, lines[i].Colour);
        }
        // Quads wait in the batch until a flush, so without this the last ones would not be drawn
        // in this pass.
        batch.Flush();
    }

    /// <summary>Greedy word wrap to <paramref name="width"/> pixels; a word longer than a line is cut.</summary>
    private static IEnumerable<string> Wrap(BitmapFont font, string text, float size, float width)
    {
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (font.MeasureString(candidate, size).X <= width || line.Length == 0)
            {
                line = candidate;
                // Stopping at one character, and cutting off at least one each time, lets this end
                // even when the width is too small for a single glyph.
                while (line.Length > 1 && font.MeasureString(line, size).X > width)
                {
                    int fit = line.Length - 1;
                    while (fit > 1 && font.MeasureString(line[..fit], size).X > width)
                    {
                        fit--;
                    }
                    yield return line[..fit];
                    // The remainder stays as the current line, so the next word can still join it.
                    line = line[fit..];
                }
                continue;
            }
            yield return line;
            line = word;
        }
        // An empty text gives no line at all.
        if (line.Length > 0)
        {
            yield return line;
        }
    }

    private void DrawText(QuadBatch batch, BitmapFont font, string text, float size, float left, float top, int height, XColor colour)
    {
        _glyphs.Clear();
        font.Layout(text, size, 0f, _glyphs);
        foreach (var g in _glyphs)
        {
            var page = _fonts.Page(font, g.Glyph.page);
            if (page == null)
            {
                continue;
            }
            float u0 = (float)g.Glyph.x / page.Width, u1 = (float)(g.Glyph.x + g.Glyph.width) / page.Width;
            float v0 = (float)g.Glyph.y / page.Height, v1 = (float)(g.Glyph.y + g.Glyph.height) / page.Height;
            float x0 = left + g.X, x1 = left + g.X + g.Width;
            // Flipping makes y0 the upper edge: at height 720, top 12 and g.Y 3, y0 is 705, and a
            // 16-pixel glyph puts y1 at 689.
            float y0 = height - (top + g.Y), y1 = height - (top + g.Y + g.Height);
            batch.Quad(page, new XVector3(x0, y1, 0), new XVector3(x0, y0, 0), new XVector3(x1, y0, 0), new XVector3(x1, y1, 0), u0, v0, u1, v1, colour);
        }
        _glyphs.Clear();
    }

    /// <summary>A solid rectangle given from the top left, y down.</summary>
    private static void Rect(QuadBatch batch, Texture2D white, float x, float top, float w, float h, int height, XColor colour) =>
        batch.Quad(white, new XVector3(x, height - top - h, 0), new XVector3(x, height - top, 0), new XVector3(x + w, height - top, 0), new XVector3(x + w, height - top - h, 0), 0, 0, 1, 1, colour);
}
