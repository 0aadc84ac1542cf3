/*
 * Checks PNG encoding in two ways. A synthetic canvas goes through PngWriter and back through
 * PngFile, with pixels compared byte for byte, and the sprite and font images in the content
 * folder are decoded to prove they are readable. The decoder returns a flat RGBA array, so pixel i
 * sits at bytes 4i to 4i+3.
 */
using ShortFuse.ArtGen.Imaging;

namespace ShortFuse.ArtGen.Tests;

public class PngWriterTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(37, 23)]
    [InlineData(200, 3)]
    public void Encoded_image_decodes_to_the_exact_pixels(int width, int height)
    {
        // gradients, flat runs, noise and partial alpha: every row filter gets picked somewhere
        var canvas = new Canvas(width, height);
        // The fixed seed makes the noise pixels the same on each run, so a failure can be
        // repeated.
        var rng = new Rng(5);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                canvas.Set(x, y, ((x + y) % 3) switch
                {
                    0 => new Rgba((byte)(x * 7), (byte)(y * 11), (byte)(x ^ y), (byte)(255 - x)),
                    1 => new Rgba(10, 200, 30, 255),
                    _ => new Rgba((byte)rng.NextUInt(), (byte)rng.NextUInt(), (byte)rng.NextUInt(), (byte)rng.NextUInt()),
                });
            }
        }

        PngFile png = PngFile.Decode(PngWriter.Encode(canvas));

        Assert.Equal((width, height), (png.Width, png.Height));
        // The comparison covers order and count, so a second IDAT or an extra metadata chunk
        // fails.
        Assert.Equal(["IHDR", "IDAT", "IEND"], png.Chunks);
        for (int i = 0; i < canvas.Pixels.Length; i++)
        {
            Rgba p = canvas.Pixels[i];
            Assert.Equal([p.R, p.G, p.B, p.A], png.Rgba.AsSpan(i * 4, 4).ToArray());
        }
    }

    [Fact]
    public void Every_committed_image_is_a_valid_png()
    {
        string[] images = [.. Directory.GetFiles(RepoContent.At("sprites"), "*.png"), .. Directory.GetFiles(RepoContent.At("fonts"), "*.png")];
        Assert.NotEmpty(images);
        foreach (string path in images)
        {
            PngFile png = PngFile.Read(path);
            Assert.True(png.Width > 0, path);
        }
    }
}
