using System.Globalization;
using System.Text;

namespace ShortFuse.ArtGen.Imaging;

/// <summary>
/// Writes a sheet as a Tiled tile set (<c>Name.tsj</c>, Tiled's JSON tile-set format) beside its
/// PNG, so the Tiled editor paints maps with the game's own tiles. The game matches each tile to
/// the sheet frame with the same rectangle, so the sheet must be a grid of equal frames.
/// </summary>
public static class TileSetWriter
{
    public const string Extension = ".tsj";

    /// <summary>The tile set's JSON; throws when the sheet's frames do not form a grid.</summary>
    public static string Build(SpriteSheet sheet, SpriteSheet.PackedSheet packed)
    {
        var first = packed.Rects[0];
        int columns = packed.Rects.Count(r => r.Y == first.Y);
        int rows = (packed.Rects.Count + columns - 1) / columns;
        for (int i = 0; i < packed.Rects.Count; i++)
        {
            var expected = new SpriteSheet.FrameRect(i % columns * (first.W + sheet.Padding), i / columns * (first.H + sheet.Padding), first.W, first.H);
            if (packed.Rects[i] != expected)
            {
                throw new InvalidOperationException($"Sheet '{sheet.Name}' is no grid of equal frames (frame {i} is at {packed.Rects[i]}), so it cannot be a tile set.");
            }
        }

        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("{\"type\":\"tileset\",\"version\":\"1.8\",\"tiledversion\":\"1.8.2\",\n");
        sb.Append(inv, $" \"name\":\"{sheet.Name}\",\"image\":\"{sheet.Name}.png\",\"imagewidth\":{packed.Image.Width},\"imageheight\":{packed.Image.Height},\n");
        sb.Append(inv, $" \"tilewidth\":{first.W},\"tileheight\":{first.H},\"spacing\":{sheet.Padding},\"margin\":0,\"columns\":{columns},\"tilecount\":{columns * rows},\n");
        sb.Append(inv, $" \"properties\":[{{\"name\":\"sheet\",\"type\":\"file\",\"value\":\"{sheet.Name}.json\"}}]}}\n");
        return sb.ToString();
    }

    /// <summary>Writes <c>Name.tsj</c> into the folder; returns its path.</summary>
    public static string Write(SpriteSheet sheet, string folder)
    {
        string path = Path.Combine(folder, sheet.Name + Extension);
        File.WriteAllText(path, Build(sheet, sheet.Pack()), new UTF8Encoding(false));
        return path;
    }
}
