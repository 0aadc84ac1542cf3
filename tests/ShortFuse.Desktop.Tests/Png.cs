using ShortFuse.ArtGen.Imaging;

namespace ShortFuse.Desktop.Tests;

/// <summary>Reads the 8-bit RGB and RGBA PNG files the game saves, to look at what it drew.</summary>
internal sealed class Png
{
    private readonly Canvas _pixels;

    private Png(Canvas pixels) => _pixels = pixels;

    public int Width => _pixels.Width;

    public int Height => _pixels.Height;

    /// <summary>The pixel at (x, y) from the top-left as 0xRRGGBB.</summary>
    public int At(int x, int y)
    {
        var c = Pixel(x, y);
        return (c.R << 16) | (c.G << 8) | c.B;
    }

    /// <summary>The opacity of the pixel at (x, y), 0 to 255.</summary>
    public int Alpha(int x, int y) => Pixel(x, y).A;

    // The canvas reads outside itself as transparent; a check that looks past the shot is wrong.
    private Rgba Pixel(int x, int y) => _pixels.Contains(x, y)
        ? _pixels.Get(x, y)
        : throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width}x{Height} shot");

    /// <summary>How many pixels have each colour.</summary>
    public Dictionary<int, int> Histogram()
    {
        var counts = new Dictionary<int, int>();
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                int c = At(x, y);
                counts[c] = counts.GetValueOrDefault(c) + 1;
            }
        }
        return counts;
    }

    /// <summary>Decoded by the art generator's reader, the one that lays out the screenshot sheets.</summary>
    public static Png Read(string path) => new(PngReader.Read(path));
}
