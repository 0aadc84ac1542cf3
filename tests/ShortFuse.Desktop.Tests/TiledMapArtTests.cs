/*
 * Compares Tiled's own drawing of each shipped map with the game's tile art, pixel by pixel. Maps
 * supplies the map file names, and each becomes one case of the theory. A case reads the map's
 * JSON, follows its paths to the tile set and then to the tile set's image, and has TiledEditor
 * draw one tile layer at a time into the test's temporary folder. Every filled cell of that
 * picture must then match its tile in the image.
 */
using System.Text.Json;
using ShortFuse.Tests.Shared;

namespace ShortFuse.Desktop.Tests;

/// <summary>
/// The shipped maps as Tiled shows them: its renderer draws every tile of every tile layer with the
/// game's own tile art, found through the tile set the map names relative to itself.
/// </summary>
public sealed class TiledMapArtTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    public static TheoryData<string> Maps()
    {
        var maps = new TheoryData<string>();
        // Directory.GetFiles promises no order, so an ordinal sort keeps the cases in the same
        // order on each machine.
        foreach (var map in Directory.GetFiles(Path.Combine(TestContent.RealContent, "maps"), "*.tmj").Order(StringComparer.Ordinal))
        {
            maps.Add(Path.GetFileName(map));
        }
        return maps;
    }

    [TiledTheory]
    [MemberData(nameof(Maps))]
    public void Tiled_draws_each_tile_of_a_shipped_map_with_the_games_tile_art(string name)
    {
        string path = Path.Combine(TestContent.RealContent, "maps", name);
        using var map = JsonDocument.Parse(File.ReadAllText(path));
        var set = map.RootElement.GetProperty("tilesets")[0];
        // The arithmetic below takes a tile's index as gid - 1, which is right only with a single
        // tile set whose ids start at 1.
        Assert.True(map.RootElement.GetProperty("tilesets").GetArrayLength() == 1 && set.GetProperty("firstgid").GetInt32() == 1, $"{name}: expected one tile set from id 1");
        // Each path is relative to the file that names it: the tile set to the map's folder, the
        // image to the tile set's folder.
        string tsjPath = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(path)!, set.GetProperty("source").GetString()!));
        using var tsj = JsonDocument.Parse(File.ReadAllText(tsjPath));
        var t = tsj.RootElement;
        var art = Png.Read(Path.Combine(Path.GetDirectoryName(tsjPath)!, t.GetProperty("image").GetString()!));
        int size = t.GetProperty("tilewidth").GetInt32(), spacing = t.GetProperty("spacing").GetInt32(), columns = t.GetProperty("columns").GetInt32();
        int width = map.RootElement.GetProperty("width").GetInt32();

        int tiles = 0;
        // Other layer types, such as object layers, carry no tile data to compare.
        foreach (var layer in map.RootElement.GetProperty("layers").EnumerateArray().Where(l => l.GetProperty("type").GetString() == "tilelayer"))
        {
            string layerName = layer.GetProperty("name").GetString()!;
            string png = _dir.File(layerName + ".png");
            // Each layer is drawn alone, since a layer above would cover the tiles being compared.
            TiledEditor.Render(path, png, "--show-layer", layerName);
            var drawn = Png.Read(png);
            int i = 0;
            foreach (var gid in layer.GetProperty("data").EnumerateArray().Select(g => g.GetInt32()))
            {
                // The index advances for empty cells (gid 0) too, since the position in the
                // row-by-row data is what places a tile.
                int cell = i++;
                if (gid == 0)
                {
                    continue;
                }
                tiles++;
                // With 16-pixel tiles in a map 40 wide, cell 45 is column 5 of row 1 and is drawn
                // from (80, 16). With 10 columns and a spacing of 2, tile 13 is column 3 of row 1
                // in the art and starts at (54, 18).
                int id = gid - 1, x0 = cell % width * size, y0 = cell / width * size;
                int sx = id % columns * (size + spacing), sy = id / columns * (size + spacing);
                for (int y = 0; y < size; y++)
                {
                    for (int x = 0; x < size; x++)
                    {
                        // Opaque pixels only: Qt may round the colour of a see-through one.
                        Assert.True(art.Alpha(sx + x, sy + y) < 255 || drawn.At(x0 + x, y0 + y) == art.At(sx + x, sy + y),
                            $"{name}, layer {layerName}: cell {cell % width}, {cell / width} (tile {id}) differs from the tile set's art at its pixel {x}, {y}");
                    }
                }
            }
        }
        // Without this, a map of empty layers would pass with nothing compared.
        Assert.True(tiles > 0, $"{name} has no tiles");
    }
}
