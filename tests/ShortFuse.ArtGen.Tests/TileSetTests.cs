/*
 * Checks that packed sprite sheets can serve as tile sets: frame i must lie exactly where grid
 * cell i falls, and a sheet with mixed frame sizes must be refused.
 */
using ShortFuse.ArtGen.Imaging;

namespace ShortFuse.ArtGen.Tests;

public sealed class TileSetTests
{
    [Fact]
    public void Every_tile_set_sheet_is_a_grid_whose_tiles_are_its_frames()
    {
        foreach (var sheet in ContentGenerator.Sheets().Where(s => ContentGenerator.TileSets().Contains(s.Name)))
        {
            var packed = sheet.Pack();
            var json = System.Text.Json.JsonDocument.Parse(TileSetWriter.Build(sheet, packed)).RootElement;
            int columns = json.GetProperty("columns").GetInt32(), size = json.GetProperty("tilewidth").GetInt32(), spacing = json.GetProperty("spacing").GetInt32();
            // The grid may have more cells than frames, as when the last row is partly filled.
            Assert.True(json.GetProperty("tilecount").GetInt32() >= packed.Rects.Count, sheet.Name);
            for (int i = 0; i < packed.Rects.Count; i++)
            {
                // Cells fill left to right, then down, and are square. With 4 columns, size 32 and
                // spacing 2, frame 5 is column 1, row 1, at (34,34).
                Assert.Equal(new SpriteSheet.FrameRect(i % columns * (size + spacing), i / columns * (size + spacing), size, size), packed.Rects[i]);
            }
        }
    }

    [Fact]
    public void A_sheet_of_unequal_frames_is_refused_as_a_tile_set()
    {
        var sheet = new SpriteSheet("mixed");
        sheet.Add(new Canvas(32, 32), 100, "a");
        sheet.Add(new Canvas(16, 32), 100, "b");

        var e = Assert.Throws<InvalidOperationException>(() => TileSetWriter.Build(sheet, sheet.Pack()));
        Assert.Contains("no grid of equal frames", e.Message);
    }
}
