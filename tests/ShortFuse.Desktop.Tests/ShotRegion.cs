namespace ShortFuse.Desktop.Tests;

/// <summary>Counts the pixels of a screenshot's rectangle that match, and says what the rectangle mostly holds when a check fails.</summary>
internal static class ShotRegion
{
    public static int Count(Png png, int x0, int y0, int x1, int y1, int colour) => Count(png, x0, y0, x1, y1, c => c == colour);

    public static int Count(Png png, int x0, int y0, int x1, int y1, Func<int, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                n += match(png.At(x, y)) ? 1 : 0;
            }
        }
        return n;
    }

    /// <summary>Whether <paramref name="c"/> (0xRRGGBB) is within <paramref name="tolerance"/> of <paramref name="colour"/> in each channel.</summary>
    public static bool Near(int c, int colour, int tolerance) =>
        Math.Abs(((c >> 16) & 0xFF) - ((colour >> 16) & 0xFF)) <= tolerance
        && Math.Abs(((c >> 8) & 0xFF) - ((colour >> 8) & 0xFF)) <= tolerance
        && Math.Abs((c & 0xFF) - (colour & 0xFF)) <= tolerance;

    /// <summary>The rectangle's commonest colours with their counts, for a failure message.</summary>
    public static string Commonest(Png png, int x0, int y0, int x1, int y1)
    {
        var counts = new Dictionary<int, int>();
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                int c = png.At(x, y);
                counts[c] = counts.GetValueOrDefault(c) + 1;
            }
        }
        return string.Join(", ", counts.OrderByDescending(p => p.Value).Take(6).Select(p => $"{p.Key:X6} x{p.Value}"));
    }
}
