/*
 * Checks the committed world art by reading each sheet's frame list from JSON and its pixels from
 * the PNG. Frames turns the JSON into named rectangles for the tests, which check that each tile
 * sheet has the same building pieces, that props have a dark outline and that backdrops are fully
 * opaque. Failure messages give pixel positions relative to the frame, not the sheet.
 */
using System.Text.Json;

namespace ShortFuse.ArtGen.Tests;

/// <summary>The committed world art: tile sets a level can swap between, ink-ringed props, solid backdrops.</summary>
public class WorldArtTests
{
    /// <summary>
    /// Each tile sheet must offer all of these names, or a level could not change world without
    /// losing pieces.
    /// </summary>
    private static readonly string[] Pieces =
    [
        "ground_top", "ground_fill", "ground_left", "ground_right", "ground_top_left", "ground_top_right",
        "platform_left", "platform_middle", "platform_right", "wall", "back_wall",
    ];

    private static readonly (byte R, byte G, byte B) Outline = (0x24, 0x16, 0x2B);

    public static TheoryData<string> TileSheets() => ["tiles", "tiles_cave", "tiles_fortress"];

    [Theory]
    [MemberData(nameof(TileSheets))]
    public void A_world_has_every_piece_a_level_is_built_from_and_some_props(string sheet)
    {
        // Cuts off the sheet name and the space after it: for tiles_cave that is 11 characters,
        // leaving names such as wall.
        var names = Frames(sheet).Select(f => f.Name[(sheet.Length + 1)..]).ToList();
        Assert.All(Pieces, piece => Assert.Contains(piece, names));
        Assert.True(names.Count(n => n.StartsWith("deco_", StringComparison.Ordinal)) >= 3, string.Join(", ", names));
    }

    [Theory]
    [MemberData(nameof(TileSheets))]
    public void Every_prop_is_ringed_in_ink(string sheet)
    {
        PngFile png = PngFile.Read(RepoContent.At("sprites", sheet + ".png"));
        foreach (var (name, x0, y0, w, h) in Frames(sheet).Where(f => f.Name.Contains(" deco_", StringComparison.Ordinal)))
        {
            for (int y = y0; y < y0 + h; y++)
            {
                for (int x = x0; x < x0 + w; x++)
                {
                    // Only the four direct neighbours count, so a pixel touching clear space just
                    // at a corner needs no ink.
                    bool clearBeside = Clear(png, x - 1, y, x0, w) || Clear(png, x + 1, y, x0, w) || ClearRow(png, x, y - 1, y0, h) || ClearRow(png, x, y + 1, y0, h);
                    if (png.Alpha(x, y) > 0 && clearBeside)
                    {
                        // Four bytes per pixel, row by row. Alpha is left out of the comparison,
                        // so a half-transparent edge pixel must still have the ink colour.
                        int i = (y * png.Width + x) * 4;
                        Assert.True((png.Rgba[i], png.Rgba[i + 1], png.Rgba[i + 2]) == Outline, $"{name}: pixel {x - x0},{y - y0} at the silhouette's edge is not ink");
                    }
                }
            }
        }
    }

    [Theory]
    [InlineData("background")]
    [InlineData("background_cave")]
    [InlineData("background_fortress")]
    [InlineData("background_thanks")]
    public void A_backdrop_fills_the_view_without_holes(string sheet)
    {
        // Single fails on zero frames or more than one, as a backdrop sheet holds exactly one
        // picture.
        var (_, x0, y0, w, h) = Assert.Single(Frames(sheet));
        Assert.Equal((640, 360), (w, h));
        PngFile png = PngFile.Read(RepoContent.At("sprites", sheet + ".png"));
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                Assert.True(png.Alpha(x, y) == 255, $"{sheet} is see-through at {x - x0},{y - y0}");
            }
        }
    }

    // neighbours outside the frame do not count: a stalactite may hang from the tile's top edge
    private static bool Clear(PngFile png, int x, int y, int x0, int w) => x >= x0 && x < x0 + w && png.Alpha(x, y) == 0;

    /// <summary>
    /// The vertical twin of Clear: it tests only the row bounds, as the caller's x is already
    /// inside the frame.
    /// </summary>
    private static bool ClearRow(PngFile png, int x, int y, int y0, int h) => y >= y0 && y < y0 + h && png.Alpha(x, y) == 0;

    private static List<(string Name, int X, int Y, int W, int H)> Frames(string sheet)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(RepoContent.At("sprites", sheet + ".json")));
        // ToList copies the values out before the document is disposed; a lazy query would read
        // the elements too late.
        return doc.RootElement.GetProperty("frames").EnumerateArray().Select(f =>
        {
            JsonElement r = f.GetProperty("frame");
            return (f.GetProperty("filename").GetString()!, r.GetProperty("x").GetInt32(), r.GetProperty("y").GetInt32(), r.GetProperty("w").GetInt32(), r.GetProperty("h").GetInt32());
        }).ToList();
    }
}
