using System.Numerics;
using System.Text;

namespace ShortFuse.Platform.UI;

/// <summary>
/// A bitmap font in the plain-text BMFont layout: glyphs on page images, line metrics and
/// kerning pairs. Text sizes are em sizes: a size of <c>s</c> draws the font at <c>s / Size</c>
/// of its pixel scale. Characters the font lacks show its fallback glyph: U+FFFD if it has
/// one, else '?', else an empty space as wide as a space (or half a line when it has no space).
/// </summary>
public sealed class BitmapFont
{
    private readonly Dictionary<int, BitmapGlyph> _glyphs;
    private readonly Dictionary<long, int> _kernings;
    private readonly string[] _pages;

    internal BitmapFont(
        string file,
        string face,
        int size,
        int lineHeight,
        int baseLine,
        int scaleW,
        int scaleH,
        string[] pages,
        Dictionary<int, BitmapGlyph> glyphs,
        Dictionary<long, int> kernings)
    {
        File = file;
        Face = face;
        Size = size;
        LineHeight = lineHeight;
        Base = baseLine;
        ScaleW = scaleW;
        ScaleH = scaleH;
        _pages = pages;
        _glyphs = glyphs;
        _kernings = kernings;
        Fallback = FindFallback();
    }

    /// <summary>Where the font was read from (as the loader named it).</summary>
    public string File { get; }

    public string Face { get; }

    /// <summary>Em size in pixels (positive; the line height when the file gives none).</summary>
    public int Size { get; }

    public int LineHeight { get; }

    /// <summary>Distance from a line's top to its baseline, in pixels.</summary>
    public int Base { get; }

    public int ScaleW { get; }

    public int ScaleH { get; }

    /// <summary>Page image files, relative to the font file's folder, by page id.</summary>
    public IReadOnlyList<string> Pages => _pages;

    public int GlyphCount => _glyphs.Count;

    public int KerningCount => _kernings.Count;

    /// <summary>What missing characters show.</summary>
    public BitmapGlyph Fallback { get; }

    public static BitmapFont Parse(string text, string file) => BitmapFontParser.Parse(text, file);

    /// <summary>Reads a font file; <paramref name="path"/> is a path the content store has already checked.</summary>
    public static BitmapFont Load(string path) => Parse(System.IO.File.ReadAllText(path, Encoding.UTF8), path);

    public bool HasGlyph(int codePoint) => _glyphs.ContainsKey(codePoint);

    public bool TryGetGlyph(int codePoint, out BitmapGlyph glyph) => _glyphs.TryGetValue(codePoint, out glyph);

    /// <summary>The glyph of a character, or the fallback glyph.</summary>
    public BitmapGlyph GetGlyph(int codePoint) => _glyphs.TryGetValue(codePoint, out var g) ? g : Fallback;

    /// <summary>Extra advance in pixels between two characters (usually negative); 0 when unlisted.</summary>
    public int GetKerning(int first, int second) => _kernings.TryGetValue(KerningKey(first, second), out int amount) ? amount : 0;

    /// <summary>
    /// Width (of the widest line, in pen advances) and height (lines times line height) of
    /// <paramref name="text"/> at em size <paramref name="size"/>; '\n' starts a line, '\r' is skipped.
    /// </summary>
    public Vector2 MeasureString(string text, float size)
    {
        float scale = size / Size;
        int widest = 0;
        int lines = 1;
        int start = 0;
        while (true)
        {
            int end = LineEnd(text, start);
            widest = Math.Max(widest, LineWidth(text, start, end));
            if (end >= text.Length)
            {
                break;
            }
            lines++;
            start = end + 1;
        }
        return new Vector2(widest * scale, lines * LineHeight * scale);
    }

    /// <summary>
    /// Places the glyphs of <paramref name="text"/> in a block whose top left is (0, 0), y down,
    /// each line shifted by <paramref name="horizontalAlign"/> (0 left, 0.5 centre, 1 right) of
    /// its spare width. Appends to <paramref name="results"/> and returns the block's size.
    /// Empty glyphs (spaces) advance the pen but are not listed.
    /// </summary>
    public Vector2 Layout(string text, float size, float horizontalAlign, List<PlacedGlyph> results)
    {
        var block = MeasureString(text, size);
        float scale = size / Size;
        int start = 0;
        int line = 0;
        while (true)
        {
            int end = LineEnd(text, start);
            float lineWidth = LineWidth(text, start, end) * scale;
            float penX = (block.X - lineWidth) * horizontalAlign;
            float top = line * LineHeight * scale;
            int previous = -1;
            foreach (var rune in text.AsSpan(start, end - start).EnumerateRunes())
            {
                int cp = rune.Value;
                if (cp == '\r')
                {
                    continue;
                }
                if (previous >= 0)
                {
                    penX += GetKerning(previous, cp) * scale;
                }
                var g = GetGlyph(cp);
                if (g.width > 0 && g.height > 0)
                {
                    results.Add(new PlacedGlyph(g, penX + g.xoffset * scale, top + g.yoffset * scale, g.width * scale, g.height * scale));
                }
                penX += g.xadvance * scale;
                previous = cp;
            }
            if (end >= text.Length)
            {
                break;
            }
            line++;
            start = end + 1;
        }
        return block;
    }

    internal static long KerningKey(int first, int second) => ((long)first << 32) | (uint)second;

    private static int LineEnd(string text, int start)
    {
        int end = text.IndexOf('\n', start);
        return end < 0 ? text.Length : end;
    }

    private int LineWidth(string text, int start, int end)
    {
        int width = 0;
        int previous = -1;
        foreach (var rune in text.AsSpan(start, end - start).EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == '\r')
            {
                continue;
            }
            if (previous >= 0)
            {
                width += GetKerning(previous, cp);
            }
            width += GetGlyph(cp).xadvance;
            previous = cp;
        }
        return width;
    }

    private BitmapGlyph FindFallback()
    {
        if (_glyphs.TryGetValue(0xFFFD, out var replacement))
        {
            return replacement;
        }
        if (_glyphs.TryGetValue('?', out var question))
        {
            return question;
        }
        int advance = _glyphs.TryGetValue(' ', out var space) ? space.xadvance : LineHeight / 2;
        return new BitmapGlyph(0xFFFD, 0, 0, 0, 0, 0, 0, advance, 0, 0);
    }
}
