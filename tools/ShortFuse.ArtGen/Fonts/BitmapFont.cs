/*
 * Collects glyphs and kerning pairs, then lays the glyphs out in rows on one page and describes
 * their places in BMFont text. Callers Add glyphs first, then Kern pairs of them, then call Build
 * for the page and text in memory, or Write to have Build's result saved as two files. Build only
 * reads the collected state, so it can be called again, as for a preview, and gives the same
 * result.
 */
using System.Globalization;
using System.Text;
using ShortFuse.ArtGen.Imaging;

namespace ShortFuse.ArtGen.Fonts;

/// <summary>Packs glyphs into one white-on-clear page and writes the plain-text BMFont description.</summary>
public sealed class BitmapFont
{
    /// <summary>
    /// Sorted by character code, so the page layout and the text don't depend on the order of the
    /// Add calls.
    /// </summary>
    private readonly SortedDictionary<int, Glyph> _glyphs = [];
    private readonly List<(int First, int Second, int Amount)> _kernings = [];

    public BitmapFont(string face, int size, int lineHeight, int baseLine, int pageWidth)
    {
        Face = face;
        Size = size;
        LineHeight = lineHeight;
        Base = baseLine;
        PageWidth = pageWidth;
    }

    public string Face { get; }

    public int Size { get; }

    public int LineHeight { get; }

    public int Base { get; }

    public int PageWidth { get; }

    public IReadOnlyCollection<Glyph> Glyphs => _glyphs.Values;

    public void Add(Glyph glyph)
    {
        foreach (string row in glyph.Rows)
        {
            // Width comes from the first row, so a row of another length would make Ink read past
            // its end or miss columns. A glyph with no rows passes.
            if (row.Length != glyph.Width || row.AsSpan().IndexOfAnyExcept('#', '.') >= 0)
            {
                throw new FormatException($"Glyph U+{glyph.Code:X4} has a ragged or unknown row '{row}'.");
            }
        }

        // Trimming moves Top down by the clear rows it cuts, so the ink stays at its height in the
        // line. A blank glyph such as a space ends up 0 by 0 but keeps its Advance.
        if (!_glyphs.TryAdd(glyph.Code, glyph.Trimmed()))
        {
            throw new InvalidOperationException($"Glyph U+{glyph.Code:X4} is defined twice.");
        }
    }

    /// <summary>
    /// Both characters must have been added before; the pair is ordered, first then second.
    /// </summary>
    public void Kern(char first, char second, int amount)
    {
        if (!_glyphs.ContainsKey(first) || !_glyphs.ContainsKey(second))
        {
            throw new InvalidOperationException($"Kerning '{first}{second}' names a missing glyph.");
        }

        _kernings.Add((first, second, amount));
    }

    /// <summary>Writes <c>stem.fnt</c> and <c>stem.png</c>; returns both paths.</summary>
    public string[] Write(string folder, string stem)
    {
        var (page, text) = Build(stem + ".png");
        string fnt = Path.Combine(folder, stem + ".fnt");
        string png = Path.Combine(folder, stem + ".png");
        // UTF-8 without a byte order mark, so the file starts directly with "info".
        File.WriteAllText(fnt, text, new UTF8Encoding(false));
        PngWriter.Write(png, page);
        return [fnt, png];
    }

    public (Canvas Page, string Text) Build(string pageFile)
    {
        const int Gap = 1;
        var places = new Dictionary<int, (int X, int Y)>();
        int x = Gap, y = Gap, rowHeight = 0;
        foreach (Glyph g in _glyphs.Values)
        {
            // On a 128 wide page at x = 120, a glyph 7 wide still fits (120 + 7 + 1 = 128), while
            // one 8 wide starts a new row. PageWidth must be at least the widest glyph plus 2 to
            // keep the gap on both sides.
            if (x + g.Width + Gap > PageWidth)
            {
                x = Gap;
                y += rowHeight + Gap;
                rowHeight = 0;
            }

            places[g.Code] = (x, y);
            x += g.Width + Gap;
            rowHeight = Math.Max(rowHeight, g.Rows.Length);
        }

        // The height is the smallest power of two that holds the last row and its gap: 37 needed
        // rows give 64.
        int height = 1;
        while (height < y + rowHeight + Gap)
        {
            height *= 2;
        }

        var page = new Canvas(PageWidth, height);
        foreach (Glyph g in _glyphs.Values)
        {
            var (gx, gy) = places[g.Code];
            for (int j = 0; j < g.Rows.Length; j++)
            {
                for (int i = 0; i < g.Width; i++)
                {
                    if (g.Ink(i, j))
                    {
                        page.Set(gx + i, gy + j, Palette.White);
                    }
                }
            }
        }

        // The invariant culture keeps the minus sign of a negative kerning or offset a plain '-'
        // on any machine.
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(inv, $"info face=\"{Face}\" size={Size} bold=0 italic=0 charset=\"\" unicode=1 stretchH=100 smooth=0 aa=1 padding=0,0,0,0 spacing=1,1\n");
        sb.Append(inv, $"common lineHeight={LineHeight} base={Base} scaleW={PageWidth} scaleH={height} pages=1 packed=0\n");
        sb.Append(inv, $"page id=0 file=\"{pageFile}\"\n");
        sb.Append(inv, $"chars count={_glyphs.Count}\n");
        foreach (Glyph g in _glyphs.Values)
        {
            var (gx, gy) = places[g.Code];
            sb.Append(inv, $"char id={g.Code} x={gx} y={gy} width={g.Width} height={g.Rows.Length} xoffset=0 yoffset={g.Top} xadvance={g.Advance} page=0 chnl=15\n");
        }

        sb.Append(inv, $"kernings count={_kernings.Count}\n");
        foreach (var (first, second, amount) in _kernings)
        {
            sb.Append(inv, $"kerning first={first} second={second} amount={amount}\n");
        }

        return (page, sb.ToString());
    }
}
