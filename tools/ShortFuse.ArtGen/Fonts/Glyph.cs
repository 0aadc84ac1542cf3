namespace ShortFuse.ArtGen.Fonts;

/// <summary>
/// One hand-drawn character: rows of '#' (ink) and '.' (clear). <see cref="Top"/> is the row of
/// the line box that the first bitmap row lands on.
/// </summary>
public sealed record Glyph(int Code, string[] Rows, int Top, int Advance)
{
    public int Width => Rows.Length == 0 ? 0 : Rows[0].Length;

    public bool Ink(int x, int y) => Rows[y][x] == '#';

    /// <summary>The glyph without its clear rows at top and bottom, so the page holds only ink.</summary>
    public Glyph Trimmed()
    {
        int first = 0, last = Rows.Length - 1;
        while (first <= last && !Rows[first].Contains('#', StringComparison.Ordinal))
        {
            first++;
        }

        while (last >= first && !Rows[last].Contains('#', StringComparison.Ordinal))
        {
            last--;
        }

        return first > last
            ? this with { Rows = [], Top = 0 }
            : this with { Rows = Rows[first..(last + 1)], Top = Top + first };
    }
}
