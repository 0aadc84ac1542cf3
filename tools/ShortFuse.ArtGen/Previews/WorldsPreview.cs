using ShortFuse.ArtGen.Assets;
using ShortFuse.ArtGen.Imaging;

namespace ShortFuse.ArtGen.Previews;

/// <summary>
/// A contact sheet of the worlds at 1x, as a level would show them: each world's backdrop with a
/// small room built from its tiles and props, and the closing backdrop; two panels to a row.
/// </summary>
public static class WorldsPreview
{
    private const int W = BackgroundArt.Width, H = BackgroundArt.Height, T = TileArt.Size;

    public static Canvas Build()
    {
        Canvas[] panels =
        [
            Room(BackgroundArt.Build(), TileArt.Build(), [("deco_barrel", 2, 3), ("deco_crate", 15, 3), ("deco_anchor", 18, 3)]),
            Room(CaveBackgroundArt.Build(), CaveTileArt.Build(), [("deco_mushrooms", 2, 3), ("deco_crystals", 15, 3), ("deco_stalactite", 4, 4)]),
            Room(FortressBackgroundArt.Build(), FortressTileArt.Build(), [("deco_banner", 3, 5), ("deco_torch", 15, 4), ("deco_window", 6, 4)]),
            Image(ThanksBackgroundArt.Build(), "background_thanks 0"),
        ];
        var sheet = new Canvas(2 * W, 2 * H);
        for (int i = 0; i < panels.Length; i++)
        {
            sheet.Draw(panels[i], i % 2 * W, i / 2 * H);
        }

        return sheet;
    }

    /// <summary>Row 1 is the bottom row of tiles; a tile in row r has its top at H - 32 r.</summary>
    private static Canvas Room(SpriteSheet background, SpriteSheet tiles, (string Name, int X, int Row)[] props)
    {
        var c = new Canvas(W, H);
        c.Draw(Image(background, background.Name + " 0"), 0, 0);
        void Put(string name, int x, int row) => c.Draw(Image(tiles, tiles.Name + " " + name), x * T, H - row * T);

        for (int x = 3; x <= 8; x++)
        {
            for (int row = 3; row <= 7; row++)
            {
                Put("back_wall", x, row);
            }
        }

        for (int row = 3; row <= 9; row++)
        {
            Put("wall", 0, row);
        }

        // two blocks of ground with a pit between them
        for (int x = 0; x < 20; x++)
        {
            if (x is 9 or 10)
            {
                continue;
            }

            string end = x == 8 ? "_right" : x == 11 ? "_left" : "";
            Put(end.Length > 0 ? "ground" + end : "ground_fill", x, 1);
            Put(end.Length > 0 ? "ground_top" + end : "ground_top", x, 2);
        }

        PlatformRow(Put, 4, 6, 4);
        PlatformRow(Put, 12, 7, 3);
        foreach (var (name, x, row) in props)
        {
            Put(name, x, row);
        }

        return c;
    }

    private static void PlatformRow(Action<string, int, int> put, int x, int row, int length)
    {
        for (int i = 0; i < length; i++)
        {
            put(i == 0 ? "platform_left" : i == length - 1 ? "platform_right" : "platform_middle", x + i, row);
        }
    }

    private static Canvas Image(SpriteSheet sheet, string frame) =>
        sheet.Frames.FirstOrDefault(f => f.Name == frame)?.Image ?? throw new ArgumentException($"Sheet '{sheet.Name}' has no frame '{frame}'.", nameof(frame));
}
