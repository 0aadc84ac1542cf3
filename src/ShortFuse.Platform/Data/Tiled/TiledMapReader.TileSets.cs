/*
 * Turns the map's "tilesets" list into tables from tile id to sprite, and looks up single map tile
 * ids in them. ReadTileSets sends each entry through ReadExternal when it points at a file of its
 * own, or straight to ReadTileSet when it is embedded in the map. SpriteOf relies on the sorting
 * done by ReadTileSets, so it must be given that list. Mistakes inside an external tile set are
 * listed under its own file, with a pointer to it at the map's entry.
 */
using System.Text.Json;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Rendering;

namespace ShortFuse.Platform.Data.Tiled;

/// <summary>
/// Tile sets: each tile of a one-image tile set is the frame of the game's sprite sheet with the
/// same rectangle, so Tiled shows the art the game draws. The sheet is the tile set's "sheet"
/// property, or the .json beside its image with the image's name.
/// </summary>
internal sealed partial class TiledMapReader
{
    /// <summary>
    /// Tiles is indexed by the id within the set, which is the map's id minus FirstGid; an entry is
    /// null where no frame has the tile's rectangle. Source is the file the set was read from, the
    /// map itself for an embedded set.
    /// </summary>
    private sealed record TileSet(int FirstGid, string Source, string Place, Sprite?[] Tiles);

    /// <summary>
    /// Needs CheckMap to have passed: GetProperty and EnumerateArray throw if "tilesets" is missing
    /// or no list. A bad entry does not stop the loop, so the mistakes of later entries are found
    /// too, but one is enough to return null.
    /// </summary>
    private List<TileSet>? ReadTileSets(JsonElement map)
    {
        var list = map.GetProperty("tilesets");
        var place = JsonText.Key(JsonText.Root, "tilesets");
        var sets = new List<TileSet>();
        bool ok = true;
        int i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            var at = JsonText.Index(place, i++);
            if (entry.ValueKind != JsonValueKind.Object)
            {
                _report.Add(at, $"expected a tile set, {JsonText.Found(entry)}");
                ok = false;
                continue;
            }
            // Ids start at 1 because Tiled writes 0 for an empty cell.
            if (!Int(entry, "firstgid", at, 1, int.MaxValue, out var firstGid))
            {
                ok = false;
                continue;
            }
            var set = JsonText.Has(entry, "source", out _) ? ReadExternal(entry, at, firstGid) : ReadTileSet(entry, at, _report, File, firstGid);
            if (set == null)
            {
                ok = false;
                continue;
            }
            sets.Add(set);
        }
        // SpriteOf takes the last set that starts at or below an id, which is the right one only
        // in ascending order.
        sets.Sort((a, b) => a.FirstGid.CompareTo(b.FirstGid));
        return ok ? sets : null;
    }

    private TileSet? ReadExternal(JsonElement entry, string place, int firstGid)
    {
        var at = JsonText.Key(place, "source");
        var source = String(entry, "source", place);
        if (source == null || Resolve(source, at) is not { } path)
        {
            return null;
        }
        // The comparison is ordinal, so an ending in capitals such as ".TSJ" is refused as well.
        if (!path.EndsWith(".tsj", StringComparison.Ordinal) && !path.EndsWith(".json", StringComparison.Ordinal))
        {
            _report.Add(at, $"expected a tile set saved as JSON (.tsj), found \"{source}\"; in Tiled, export the tile set as JSON and point the map at it");
            return null;
        }
        JsonElement json;
        try
        {
            json = _reader.Store.ReadJson(path, File, at);
        }
        catch (ContentException e)
        {
            _report.Problems.AddAll(e);
            // A mistake filed under the map already shows there; one filed under another file also
            // gets a line at the entry that led to it.
            if (e.File != File)
            {
                _report.Add(at, $"cannot use the tile set \"{path}\": it has mistakes (listed with that file)");
            }
            return null;
        }
        // Comparing counts shows whether reading the set added mistakes, which relies on the
        // report for the other file collecting into this same Problems list.
        int before = _report.Problems.Count;
        var set = ReadTileSet(json, JsonText.Root, _report.For(path), path, firstGid);
        if (set == null && _report.Problems.Count > before)
        {
            _report.Add(at, $"cannot use the tile set \"{path}\": it has mistakes (listed with that file)");
        }
        return set;
    }

    /// <summary>
    /// The report and file are those of the document holding the tile set, so its relative paths
    /// start from its own folder and not from the map's.
    /// </summary>
    private TileSet? ReadTileSet(JsonElement json, string place, FileReport report, string file, int firstGid)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            report.Add(place, $"expected a Tiled tile set (a JSON object), {JsonText.Found(json)}");
            return null;
        }
        var image = String(json, "image", place, required: false, report: report);
        if (image == null)
        {
            report.Add(place, "missing \"image\": only tile sets cut from one image are read (a collection of separate images is not)");
            return null;
        }
        // The single & runs all six reads even after one fails, so their mistakes are reported
        // together. Spacing and margin may be left out and are then 0. At least one column is
        // required because the tile loop divides by it.
        bool ok = Int(json, "tilewidth", place, 1, 4096, out var width, report: report)
            & Int(json, "tileheight", place, 1, 4096, out var height, report: report)
            & Int(json, "columns", place, 1, 65536, out var columns, report: report)
            & Int(json, "tilecount", place, 0, 1 << 20, out var count, report: report)
            & Int(json, "spacing", place, 0, 4096, out var spacing, 0, report)
            & Int(json, "margin", place, 0, 4096, out var margin, 0, report);
        var properties = ReadProperties(json, place, report);
        if (!ok || properties == null)
        {
            return null;
        }
        var imagePath = Resolve(image, JsonText.Key(place, "image"), file, report);
        if (imagePath == null)
        {
            return null;
        }
        string? sheetPath;
        string sheetPlace = JsonText.Key(place, "image");
        if (properties.TryGetValue("sheet", out var sheetProperty))
        {
            sheetPlace = sheetProperty.Place;
            if (sheetProperty.Type != "file" && sheetProperty.Type != "string")
            {
                sheetProperty.WrongType("the sprite sheet's .json as a file");
                return null;
            }
            var value = sheetProperty.Value.GetString()!;
            // A "file" value is relative to the tile set's file and must be resolved; a "string"
            // value is taken as a content path as it stands.
            sheetPath = sheetProperty.Type == "file" ? Resolve(value, sheetPlace, file, report) : value;
        }
        else
        {
            int dot = imagePath.LastIndexOf('.');
            // "sprites/tiles.png" becomes "sprites/tiles.json". A dot counts only after the last
            // slash, so "art.v2/tiles" becomes "art.v2/tiles.json" and is not cut inside the
            // folder name.
            sheetPath = (dot > imagePath.LastIndexOf('/') ? imagePath[..dot] : imagePath) + ".json";
        }
        foreach (var name in properties.Keys.Where(n => n != "sheet"))
        {
            report.Add(properties[name].Place, $"unknown tile set property \"{name}\"; expected only \"sheet\" (the sprite sheet its tiles come from)");
            ok = false;
        }
        if (!ok || sheetPath == null)
        {
            return null;
        }
        var context = new ValueContext(_reader, _scene.Engine, report, new ObjectScope(), new TemplateBuild());
        if (!context.TryLoadAsset(typeof(SpriteSheet), sheetPath, null, sheetPlace, out var asset))
        {
            return null;
        }
        var sheet = (SpriteSheet)asset!;
        // Rectangles are matched between tile set and sheet below, which means something only when
        // both cut up the same image.
        if (sheet.texturePath != imagePath)
        {
            report.Add(JsonText.Key(place, "image"), $"the tile set shows \"{imagePath}\" but its sheet \"{sheetPath}\" draws \"{sheet.texturePath}\"; expected the same image");
            return null;
        }
        var byRect = new Dictionary<PixelRect, Sprite>();
        foreach (var frame in sheet.frames)
        {
            // When two frames share a rectangle the first one in the sheet wins; Add would throw
            // here.
            byRect.TryAdd(frame.rect, frame);
        }
        var tiles = new Sprite?[count];
        for (int id = 0; id < count; id++)
        {
            // Ids run left to right, then down. With margin 1, spacing 2, 16x16 tiles and 4
            // columns, id 6 is column 2 of row 1, so its corner is at x = 1 + 2 * 18 = 37, y = 1 +
            // 1 * 18 = 19.
            var rect = new PixelRect(margin + (id % columns * (width + spacing)), margin + (id / columns * (height + spacing)), width, height);
            // A tile without a frame is no mistake yet; SpriteOf reports it only if the map uses
            // it.
            tiles[id] = byRect.GetValueOrDefault(rect);
        }
        return new TileSet(firstGid, file, place, tiles);
    }

    /// <summary>The sprite of a tile id of the map, or null with the mistake reported.</summary>
    private Sprite? SpriteOf(List<TileSet> sets, uint gid, string place)
    {
        // Tiled keeps flip and rotation flags in the top four bits of an id: 0x80000005 is tile 5
        // flipped.
        const uint FlipBits = 0xF0000000;
        if ((gid & FlipBits) != 0)
        {
            _report.Add(place, $"tile {gid & ~FlipBits} is flipped or rotated; the game does not flip tiles: expected tiles as they are in the tile set");
            return null;
        }
        TileSet? owner = null;
        // With sets starting at 1 and 101, id 130 passes both tests and ends with the second set,
        // as its tile 29.
        foreach (var set in sets)
        {
            if (set.FirstGid <= gid)
            {
                owner = set;
            }
        }
        // The flag bits are known to be clear here, so the difference fits an int. The length
        // check that follows catches ids beyond the end of the owning set.
        int local = owner == null ? -1 : (int)(gid - owner.FirstGid);
        if (owner == null || local >= owner.Tiles.Length)
        {
            _report.Add(place, $"tile id {gid} is in none of the map's tile sets");
            return null;
        }
        var sprite = owner.Tiles[local];
        if (sprite == null)
        {
            _report.Add(place, $"tile {local} of \"{owner.Source}\" is no frame of its sprite sheet (no frame has that rectangle); expected a tile that shows a frame");
        }
        return sprite;
    }
}
