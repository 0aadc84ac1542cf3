/*
 * Builds a scene object with a Tilemap from a Tiled tile layer, and holds two helpers that the
 * object layers use as well, CheckPlacement and SetName. ReadTileLayer gathers the name,
 * properties and tile ids before it creates anything; the ids come from ReadLayerData, which calls
 * DecodeBase64 when they are stored as text. A null or false result means that reading must stop
 * there. The map's size and origin fields must be set beforehand, because they decide which layer
 * sizes are accepted and where each tile goes.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text.Json;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Rendering;

namespace ShortFuse.Platform.Data.Tiled;

/// <summary>Tile layers: one object with a <see cref="Tilemap"/> (and its colliders) per layer.</summary>
internal sealed partial class TiledMapReader
{
    /// <summary>
    /// The names the switch in ReadTileLayer handles. A new case needs its name here too, because
    /// the report on an unknown property takes its suggestion and its list from this array.
    /// </summary>
    private static readonly string[] TileLayerProperties = { "layer", "collider", "sortingOrder" };

    private void ReadTileLayer(JsonElement layer, string place, List<TileSet> sets)
    {
        var name = String(layer, "name", place);
        var properties = ReadProperties(layer, place);
        var gids = ReadLayerData(layer, place);
        // The three reads above have all run by now, so mistakes in each are reported together.
        // CheckPlacement runs only if they succeeded, and no object exists yet if anything failed.
        if (name == null || properties == null || gids == null || !CheckPlacement(layer, place))
        {
            return;
        }
        var obj = _builder.CreateRoot(name.Length == 0 ? "Tiles" : name);
        // Only a literal false hides the layer; a missing key or a value of another kind leaves it
        // active.
        if (JsonText.Has(layer, "visible", out var visible) && visible.ValueKind == JsonValueKind.False)
        {
            obj.SetActive(false);
        }
        var map = obj.AddComponent<Tilemap>();
        // A layer without a "collider" property gets a collider.
        bool collider = true;
        foreach (var (key, p) in properties)
        {
            switch (key)
            {
                case "layer":
                    if (p.Type != "string")
                    {
                        p.WrongType("a physics layer name (string)");
                    }
                    else if (_scene.Engine.Settings.NameToLayer(p.Value.GetString()!) is var number and >= 0)
                    {
                        obj.Layer = number;
                    }
                    else
                    {
                        _report.Add(p.Place, Layers.Unknown(_scene.Engine.Settings, p.Value.GetString()!));
                    }
                    break;
                case "collider":
                    if (p.Type == "bool")
                    {
                        collider = p.Value.GetBoolean();
                    }
                    else
                    {
                        p.WrongType("true or false (bool)");
                    }
                    break;
                case "sortingOrder":
                    // ReadProperties lets any 64-bit whole number through as an "int", so the
                    // range is tested again: 3000000000 is reported here instead of being cut
                    // short.
                    if (p.Type == "int" && p.Value.TryGetInt32(out var order))
                    {
                        map.sortingOrder = order;
                    }
                    else
                    {
                        p.WrongType("a whole number (int)");
                    }
                    break;
                default:
                    _report.Add(p.Place, $"unknown tile layer property \"{key}\"{Suggest.DidYouMean(key, TileLayerProperties)}; expected one of: {string.Join(", ", TileLayerProperties)}");
                    break;
            }
        }
        var dataPlace = JsonText.Key(place, "data");
        for (int i = 0; i < gids.Length; i++)
        {
            // Id 0 marks an empty cell.
            if (gids[i] == 0)
            {
                continue;
            }
            // The ids run row by row: in a map 10 wide, index 23 is column 3, row 2.
            int column = i % _mapWidth, row = i / _mapWidth;
            var sprite = SpriteOf(sets, gids[i], $"{dataPlace} (column {column}, row {row})");
            if (sprite != null)
            {
                // Rows count down from the top while the tilemap's y counts up, so the row is
                // flipped. In a map 5 high, row 0 lands at _originY + 4 and row 4 at _originY.
                map.SetTile(_originX + column, _originY + _mapHeight - 1 - row, sprite);
            }
        }
        if (collider)
        {
            obj.AddComponent<TilemapCollider>();
        }
    }

    /// <summary>The layer's tile ids, row by row from the top: a list, or base64 text (plain, zlib or gzip).</summary>
    private uint[]? ReadLayerData(JsonElement layer, string place)
    {
        // Chunked layers are refused before the size and data checks, so they get one clear
        // report.
        if (JsonText.Has(layer, "chunks", out _))
        {
            _report.Add(JsonText.Key(place, "chunks"), "chunked layer data (infinite maps) is not read; expected a map of fixed size");
            return null;
        }
        if (!Int(layer, "width", place, 1, 4096, out var width) || !Int(layer, "height", place, 1, 4096, out var height))
        {
            return null;
        }
        // ReadTileLayer works out columns and rows from the map's width, which is right only if
        // the layer has the same size.
        if (width != _mapWidth || height != _mapHeight)
        {
            _report.Add(place, $"expected a tile layer as large as the map ({_mapWidth}x{_mapHeight}), found {width}x{height}");
            return null;
        }
        var dataPlace = JsonText.Key(place, "data");
        if (!JsonText.Has(layer, "data", out var data))
        {
            _report.Add(place, "missing \"data\": expected the layer's tiles");
            return null;
        }
        // Without an encoding the data is taken as "csv", which in JSON is an array of numbers and
        // not a text with commas.
        var encoding = String(layer, "encoding", place, required: false) ?? "csv";
        // With both sides limited to 4096 this is at most 16,777,216, so the byte count of four
        // times as much still fits an int.
        int cells = width * height;
        uint[] gids;
        if (encoding == "csv")
        {
            if (data.ValueKind != JsonValueKind.Array)
            {
                _report.Add(dataPlace, $"expected a list of tile ids, {JsonText.Found(data)}");
                return null;
            }
            // Sized by the list itself and not by cells; a wrong count is caught after both
            // encodings have been read.
            gids = new uint[data.GetArrayLength()];
            int i = 0;
            foreach (var item in data.EnumerateArray())
            {
                // The kind is tested first because TryGetUInt32 throws on anything but a number.
                // It returns false for negative numbers, fractions and values above 4294967295.
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetUInt32(out gids[i]))
                {
                    _report.Add(JsonText.Index(dataPlace, i), $"expected a tile id (a whole number from 0), {JsonText.Found(item)}");
                    return null;
                }
                i++;
            }
        }
        else if (encoding == "base64")
        {
            var bytes = DecodeBase64(layer, data, place, cells);
            if (bytes == null)
            {
                return null;
            }
            gids = new uint[bytes.Length / 4];
            for (int i = 0; i < gids.Length; i++)
            {
                // Ids are stored lowest byte first on every platform: the bytes 2C 01 00 00 give
                // 300.
                gids[i] = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(i * 4));
            }
        }
        else
        {
            _report.Add(JsonText.Key(place, "encoding"), $"unknown layer encoding \"{encoding}\"; expected \"csv\" or \"base64\"");
            return null;
        }
        // Also catches compressed data that ends early, since DecodeBase64 returns whatever it
        // could unpack.
        if (gids.Length != cells)
        {
            _report.Add(dataPlace, $"expected {cells} tile ids ({width}x{height}), found {gids.Length}");
            return null;
        }
        return gids;
    }

    /// <summary>
    /// Returns the layer's bytes, unpacked if need be, or null once the problem is reported. The
    /// cells argument limits how much is unpacked.
    /// </summary>
    private byte[]? DecodeBase64(JsonElement layer, JsonElement data, string place, int cells)
    {
        var dataPlace = JsonText.Key(place, "data");
        byte[] raw;
        if (data.ValueKind != JsonValueKind.String || !data.TryGetBytesFromBase64(out raw!))
        {
            _report.Add(dataPlace, $"expected base64 text, {JsonText.Found(data)}");
            return null;
        }
        var compression = String(layer, "compression", place, required: false) ?? "";
        if (compression.Length == 0)
        {
            return raw;
        }
        if (compression is not ("zlib" or "gzip"))
        {
            _report.Add(JsonText.Key(place, "compression"), $"\"{compression}\" compressed layers are not read; expected none, \"zlib\" or \"gzip\" (or save the layer as CSV)");
            return null;
        }
        try
        {
            using var input = new MemoryStream(raw);
            using Stream unpacked = compression == "zlib" ? new ZLibStream(input, CompressionMode.Decompress) : new GZipStream(input, CompressionMode.Decompress);
            // Never unpack more than the layer can hold: a small file must not become a huge one.
            var bytes = new byte[(cells * 4) + 1];
            // Read may return fewer bytes than asked for, so it is repeated until the stream ends
            // or the buffer is full.
            int total = 0, read;
            while (total < bytes.Length && (read = unpacked.Read(bytes, total, bytes.Length - total)) > 0)
            {
                total += read;
            }
            // The spare byte in the buffer shows an overflow: 50 cells need 200 bytes, so a total
            // of 201 is reported, and 200 or fewer are passed on for the count check.
            return total > cells * 4 ? Fail($"the unpacked data holds more than {cells} tile ids") : bytes[..total];
        }
        catch (InvalidDataException e)
        {
            return Fail($"the {compression} data cannot be unpacked: {e.Message}");
        }

        byte[]? Fail(string problem)
        {
            _report.Add(dataPlace, problem);
            return null;
        }
    }

    /// <summary>Layer offsets and parallax would move what the game places; they are refused, not ignored.</summary>
    private bool CheckPlacement(JsonElement layer, string place)
    {
        bool ok = true;
        // Pairs each key with the value that changes nothing: 0 for an offset, 1 for parallax. The
        // loop does not stop at the first mistake, so each moved axis is reported.
        foreach (var (key, neutral) in new[] { ("offsetx", 0f), ("offsety", 0f), ("parallaxx", 1f), ("parallaxy", 1f) })
        {
            // A missing key counts as neutral.
            if (Number(layer, key, place, out var value) && JsonText.Has(layer, key, out _) && value != neutral)
            {
                _report.Add(JsonText.Key(place, key), $"layer offsets and parallax are not read; expected {neutral}, found {value}");
                ok = false;
            }
        }
        return ok;
    }

    /// <summary>
    /// An empty name leaves the object the name it has, which for a template copy comes from the
    /// template.
    /// </summary>
    private static void SetName(SceneObject obj, string name)
    {
        if (name.Length > 0)
        {
            obj.Name = name;
        }
    }
}
