/*
 * Runs the whole reading of a map from Read: shape, properties, base scene, tile sets, layers, and
 * last the parents and field values. The order matters, because CheckMap and ReadMapProperties
 * fill the size and origin fields that World computes with, and CheckMap proves the lists that
 * later steps walk without checking. Mistakes go into the shared report, and helpers answer false
 * or null instead of throwing. Resolve, String and Int take an optional report so that a tile set
 * in another file can list its mistakes there.
 */
using System.Text.Json;
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Data.Tiled;

/// <summary>
/// Reads a map saved by the Tiled editor in its JSON format (.tmj) as a scene: the base scene the
/// map names first (the parts every level shares), then one tile-map object per tile layer and one
/// template copy per object of the object layers. Mistakes are collected like those of scene
/// files (file, JSON path, what was expected) and the scene is not used when there are any.
/// </summary>
internal sealed partial class TiledMapReader
{
    public const string Extension = ".tmj";

    /// <summary>The map property that names the scene holding what every level shares.</summary>
    public const string BaseSceneProperty = "baseScene";

    /// <summary>
    /// Used for the suggestions and the list of expected names in messages; the cases in
    /// ReadMapProperties must name the same properties.
    /// </summary>
    private static readonly string[] MapProperties = { BaseSceneProperty, "originX", "originY" };

    private readonly LevelReader _reader;
    private readonly Scene _scene;
    private readonly FileReport _report;
    /// <summary>
    /// One builder serves the whole map: the base scene's objects are put in its scope, and
    /// ApplyFields runs on it once at the end of Read.
    /// </summary>
    private readonly ObjectTreeBuilder _builder;
    /// <summary>
    /// Pixels per tile, and so per world unit. CheckMap sets it to 1 or more; World divides by it
    /// and is meaningless before that.
    /// </summary>
    private int _tileSize;
    private int _mapWidth;
    /// <summary>
    /// In tiles. World subtracts from it to turn y around: with 10 rows of 16-pixel tiles and
    /// origin 0, pixel y 16 becomes world y 9.
    /// </summary>
    private int _mapHeight;
    /// <summary>
    /// The world position of the map's bottom-left corner, in whole tiles; it stays 0 when the map
    /// has no such property.
    /// </summary>
    private int _originX;
    private int _originY;

    public TiledMapReader(LevelReader reader, Scene scene, FileReport report)
    {
        _reader = reader;
        _scene = scene;
        _report = report;
        _builder = new ObjectTreeBuilder(reader, scene.Engine, scene, report, new TemplateBuild());
    }

    private string File => _report.File;

    /// <summary>
    /// Returns early only where later steps would lack something they need. Mistakes in the base
    /// scene or in a layer do not stop it, so one run finds as many as it can.
    /// </summary>
    public void Read()
    {
        JsonElement map;
        try
        {
            map = _reader.Store.ReadJson(File);
        }
        catch (ContentException e)
        {
            _report.Problems.AddAll(e);
            return;
        }
        if (!CheckMap(map))
        {
            return;
        }
        var properties = ReadProperties(map, JsonText.Root);
        if (properties == null || !ReadMapProperties(properties))
        {
            return;
        }
        // Comes before the layers so that the shared objects are already in the scene and in the
        // builder's scope when the map's own objects are read.
        if (properties.TryGetValue(BaseSceneProperty, out var baseScene))
        {
            ReadBaseScene(baseScene);
        }
        var tileSets = ReadTileSets(map);
        if (tileSets == null)
        {
            return;
        }
        var layers = map.GetProperty("layers");
        // Taken from the whole list before the loop, so an object layer is read with the ids of
        // the layers after it as well.
        var objectIds = CollectObjectIds(layers);
        int i = 0;
        foreach (var layer in layers.EnumerateArray())
        {
            // The index is advanced before any check, so places stay right after a skipped layer.
            var at = JsonText.Index(JsonText.Key(JsonText.Root, "layers"), i++);
            if (layer.ValueKind != JsonValueKind.Object)
            {
                _report.Add(at, $"expected a layer, {JsonText.Found(layer)}");
                continue;
            }
            switch (String(layer, "type", at))
            {
                case "tilelayer":
                    ReadTileLayer(layer, at, tileSets);
                    break;
                case "objectgroup":
                    ReadObjectLayer(layer, at, objectIds);
                    break;
                case "imagelayer":
                    _report.Add(at, "image layers are not read; expected tile layers and object layers (draw backdrops as a tile layer or an object with a sprite template)");
                    break;
                case "group":
                    _report.Add(at, "group layers are not read; expected tile layers and object layers at the top of the map");
                    break;
                // String has already reported the missing or wrong type, so a second message would
                // only repeat it.
                case null:
                    break;
                case var other:
                    _report.Add(JsonText.Key(at, "type"), $"unknown layer type \"{other}\"; expected \"tilelayer\" or \"objectgroup\"");
                    break;
            }
        }
        // Both steps wait until the layers are read. Parents are placed before fields are applied
        // because a field can refer to an object by its scene path, which depends on its parents.
        PlaceChildren();
        _builder.ApplyFields();
    }

    /// <summary>The map's shape: what the game can place, and what it refuses with a reason.</summary>
    private bool CheckMap(JsonElement map)
    {
        const string Root = JsonText.Root;
        if (map.ValueKind != JsonValueKind.Object)
        {
            _report.Add(Root, $"expected a Tiled map (a JSON object), {JsonText.Found(map)}");
            return false;
        }
        bool ok = true;
        // A map that leaves out "type" or "orientation" is accepted; only a different value is
        // refused.
        if (String(map, "type", Root, required: false) is { } type && type != "map")
        {
            _report.Add(JsonText.Key(Root, "type"), $"expected a Tiled map (\"type\": \"map\"), found \"{type}\"");
            ok = false;
        }
        if (String(map, "orientation", Root, required: false) is { } orientation && orientation != "orthogonal")
        {
            _report.Add(JsonText.Key(Root, "orientation"), $"only orthogonal maps are read, found \"{orientation}\"");
            ok = false;
        }
        if (JsonText.Has(map, "infinite", out var infinite) && infinite.ValueKind == JsonValueKind.True)
        {
            _report.Add(JsonText.Key(Root, "infinite"), "infinite maps are not read; expected a map of fixed size (Map > Map Properties > Infinite off)");
            ok = false;
        }
        // With &= the right side runs even when ok is already false, so each size is checked and
        // the fields are filled in one pass.
        ok &= Int(map, "width", Root, 1, 4096, out _mapWidth);
        ok &= Int(map, "height", Root, 1, 4096, out _mapHeight);
        ok &= Int(map, "tilewidth", Root, 1, 1024, out _tileSize);
        if (Int(map, "tileheight", Root, 1, 1024, out var tileHeight) && tileHeight != _tileSize)
        {
            _report.Add(JsonText.Key(Root, "tileheight"), $"expected square tiles (one tile is one metre), found {_tileSize}x{tileHeight}");
            ok = false;
        }
        // After this check Read and ReadTileSets may call GetProperty and EnumerateArray on both
        // lists without testing them again.
        foreach (var list in new[] { "layers", "tilesets" })
        {
            if (!JsonText.Has(map, list, out var value) || value.ValueKind != JsonValueKind.Array)
            {
                _report.Add(JsonText.Key(Root, list), $"expected the map's \"{list}\" as a list");
                ok = false;
            }
        }
        return ok;
    }

    /// <summary>
    /// Fills the origin fields as it goes and only checks the type of the base scene, which
    /// ReadBaseScene loads later. WrongType is reached only when the type or value does not fit,
    /// for example an int property too large for 32 bits.
    /// </summary>
    private bool ReadMapProperties(Dictionary<string, Property> properties)
    {
        bool ok = true;
        foreach (var (name, p) in properties)
        {
            switch (name)
            {
                case BaseSceneProperty:
                    ok &= p.Type is "file" or "string" || p.WrongType("a file or a content path");
                    break;
                case "originX":
                    ok &= (p.Type == "int" && p.Value.TryGetInt32(out _originX)) || p.WrongType("a whole number (int)");
                    break;
                case "originY":
                    ok &= (p.Type == "int" && p.Value.TryGetInt32(out _originY)) || p.WrongType("a whole number (int)");
                    break;
                default:
                    _report.Add(p.Place, $"unknown map property \"{name}\"{Suggest.DidYouMean(name, MapProperties)}; expected one of: {string.Join(", ", MapProperties)}");
                    ok = false;
                    break;
            }
        }
        return ok;
    }

    /// <summary>
    /// Has no result: a failure is only visible in the report, and Read carries on.
    /// </summary>
    private void ReadBaseScene(Property property)
    {
        // ReadMapProperties has let only "file" and "string" through. A "file" is relative to the
        // map, a "string" is already a content path.
        var path = property.Type == "file" ? Resolve(property.Value.GetString()!, property.Place) : property.Value.GetString()!;
        if (path == null)
        {
            return;
        }
        if (!path.EndsWith(".json", StringComparison.Ordinal))
        {
            _report.Add(property.Place, $"expected a scene file ending in \".json\" as the base scene, found \"{path}\"");
            return;
        }
        // Resolve has done this check for a "file" path, but a "string" path has not been checked
        // until here.
        var problem = ContentPaths.Check(path);
        if (problem != null)
        {
            _report.Add(property.Place, $"the path \"{path}\" is refused: {problem}");
            return;
        }
        if (!_reader.Store.Exists(path))
        {
            _report.Add(property.Place, $"the base scene \"{path}\" does not exist");
            return;
        }
        // ReadScene adds its mistakes to the same list, so a higher count afterwards means the
        // base scene has some, and the map gets a line pointing there.
        int before = _report.Problems.Count;
        _reader.ReadScene(_scene, path, _report.Problems);
        if (_report.Problems.Count > before)
        {
            _report.Add(property.Place, $"cannot use the base scene \"{path}\": it has mistakes (listed with that file)");
        }
        // The map's own properties may refer to the shared objects by scene path ({"ref": "GameManager"}).
        for (int i = 0; i < _scene.RootCount; i++)
        {
            // Runs even when the base scene had mistakes, so references to those of its objects
            // that were built can still be found.
            _builder.AddToScope(_scene.GetRoot(i));
        }
    }

    /// <summary>
    /// A path Tiled wrote relative to the file at <paramref name="from"/>, as a content path; null
    /// (reported) when it is absolute or climbs out of content/.
    /// </summary>
    private string? Resolve(string relative, string place, string? from = null, FileReport? report = null)
    {
        // Without these arguments the path is read from the map's folder and reported under the
        // map; ReadTileSet passes the tile set's own file and report.
        from ??= File;
        report ??= _report;
        // Refuses rooted paths, drive letters and web addresses (both contain a colon), and
        // Windows separators, before any part is joined.
        if (relative.StartsWith('/') || relative.Contains(':') || relative.Contains('\\'))
        {
            report.Add(place, $"the path \"{relative}\" is refused: expected a path relative to \"{from}\" that stays inside content/");
            return null;
        }
        // Starts from the folder of the file. From "levels/one/map.tmj", "../../sprites/tiles.png"
        // first empties the list of "one" and "levels" and then gives "sprites/tiles.png"; a third
        // ".." would find the list empty and be refused.
        var parts = from.Split('/').SkipLast(1).ToList();
        foreach (var part in relative.Split('/'))
        {
            if (part == "..")
            {
                if (parts.Count == 0)
                {
                    report.Add(place, $"the path \"{relative}\" is refused: read from \"{from}\" it leaves content/");
                    return null;
                }
                parts.RemoveAt(parts.Count - 1);
            }
            else if (part != ".")
            {
                parts.Add(part);
            }
        }
        var path = string.Join('/', parts);
        var problem = ContentPaths.Check(path);
        if (problem != null)
        {
            report.Add(place, $"the path \"{relative}\" is refused: {problem}");
            return null;
        }
        return path;
    }

    // ---- plain values, reported at their JSON paths ----------------------------------------

    private string? String(JsonElement obj, string key, string place, bool required = true, FileReport? report = null)
    {
        // Null stands for two cases: an optional key that is absent, which is not reported, and a
        // mistake, which is. A missing key is reported at the object's place, a wrong value at the
        // key's own place.
        report ??= _report;
        if (!JsonText.Has(obj, key, out var value))
        {
            if (required)
            {
                report.Add(place, $"missing \"{key}\": expected it as text");
            }
            return null;
        }
        return Scalars.TryString(report, value, JsonText.Key(place, key), out var text) ? text : null;
    }

    /// <summary>
    /// Giving a fallback makes the key optional. The fallback is returned without a range check,
    /// while a value that is present must still be a whole number from min to max.
    /// </summary>
    private bool Int(JsonElement obj, string key, string place, int min, int max, out int value, int? fallback = null, FileReport? report = null)
    {
        report ??= _report;
        value = fallback ?? 0;
        if (!JsonText.Has(obj, key, out var json))
        {
            if (fallback != null)
            {
                return true;
            }
            report.Add(place, $"missing \"{key}\": expected a whole number from {min} to {max}");
            return false;
        }
        return Scalars.TryInt(report, json, JsonText.Key(place, key), out value, min, max);
    }

    /// <summary>A number, 0 when left out; read in double so map pixels become the metres a scene file would write.</summary>
    private bool Number(JsonElement obj, string key, string place, out double value)
    {
        // Set first because the || skips TryDouble when the key is absent. The limits are those of
        // float, as World casts its results to float.
        value = 0;
        return !JsonText.Has(obj, key, out var json) || Scalars.TryDouble(_report, json, JsonText.Key(place, key), float.MinValue, float.MaxValue, out value);
    }

    /// <summary>A map pixel position (y down from the map's top) in world units (y up from the map's bottom-left at the origin).</summary>
    private System.Numerics.Vector3 World(double x, double y) =>
        new((float)(_originX + (x / _tileSize)), (float)(_originY + _mapHeight - (y / _tileSize)), 0f);
}
