/*
 * Tests the PNG reader and the screenshot contact sheet through real files in the temp folder.
 * Each test writes canvases with PngWriter, reads them back directly or through
 * ScreenshotSheet.Build, and deletes its files in a finally block. The GUIDs in the names keep
 * simultaneous runs apart.
 */
using ShortFuse.ArtGen.Imaging;
using ShortFuse.ArtGen.Previews;

namespace ShortFuse.ArtGen.Tests;

public class ScreenshotSheetTests
{
    [Fact]
    public void The_reader_gets_back_every_pixel_the_writer_wrote()
    {
        var canvas = new Canvas(41, 7);
        var rng = new Rng(9);
        for (int y = 0; y < canvas.Height; y++)
        {
            for (int x = 0; x < canvas.Width; x++)
            {
                // Even columns are opaque gradients and odd ones noise with random alpha, so
                // colour under partial or zero alpha must survive too.
                canvas.Set(x, y, x % 2 == 0 ? new Rgba((byte)(x * 5), (byte)(y * 30), 90, 255) : new Rgba((byte)rng.NextUInt(), (byte)rng.NextUInt(), (byte)rng.NextUInt(), (byte)rng.NextUInt()));
            }
        }

        string path = Path.Combine(Path.GetTempPath(), $"sheet-read-{Guid.NewGuid():N}.png");
        try
        {
            PngWriter.Write(path, canvas);
            Assert.Equal(canvas.Pixels.ToArray(), PngReader.Read(path).Pixels.ToArray());
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Shots_sit_three_to_a_row_under_their_captions_each_shrunk_pixel_the_average_of_its_block()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"sheet-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            var entries = new List<string>();
            for (int i = 0; i < 4; i++)
            {
                // Columns of black and white: shrunk by 2, each pixel is mid grey.
                var shot = new Canvas(20, 10);
                for (int x = 0; x < shot.Width; x++)
                {
                    // 0xFE rather than 0xFF keeps the average whole: (0 + 254) / 2 = 127 = 0x7F,
                    // with no rounding to depend on.
                    shot.FillRect(x, 0, 1, shot.Height, x % 2 == 0 ? Rgba.Hex(0x000000) : Rgba.Hex(0xFEFEFE));
                }

                string file = Path.Combine(dir, $"{i}.png");
                PngWriter.Write(file, shot);
                // An entry is the caption, an equals sign and the image path.
                entries.Add($"Level {i}={file}");
            }

            var sheet = ScreenshotSheet.Build(entries, shrink: 2);

            // 3 columns of 10 + gaps of 8; two rows of a 2x caption line, a shot and a gap.
            Assert.Equal(3 * (10 + 8) + 8, sheet.Width);
            int caption = 15 * 2 + 4;
            Assert.Equal(2 * (caption + 5 + 8) + 8, sheet.Height);
            // With a caption of 34, these probes are the first shot's top-left pixel (8,42), the
            // second's bottom-right (35,46) and the fourth's top-left (8,89), which wraps to row
            // two.
            Assert.Equal(Rgba.Hex(0x7F7F7F), sheet.Get(8, 8 + caption));
            Assert.Equal(Rgba.Hex(0x7F7F7F), sheet.Get(8 + 18 + 9, 8 + caption + 4));
            Assert.Equal(Rgba.Hex(0x7F7F7F), sheet.Get(8, 8 + caption + 5 + 8 + caption));
            // No fifth and sixth shot: the sheet's ground.
            Assert.Equal(Rgba.Hex(0x1E2A44), sheet.Get(8 + 18, 8 + caption + 5 + 8 + caption));
            // Searches the first 10 columns of the first caption line for one pixel of the text
            // colour, without fixing glyph shapes.
            Assert.Contains(Rgba.Hex(0xFFEB04), Enumerable.Range(0, caption).SelectMany(y => Enumerable.Range(8, 10).Select(x => sheet.Get(x, 8 + y))));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
