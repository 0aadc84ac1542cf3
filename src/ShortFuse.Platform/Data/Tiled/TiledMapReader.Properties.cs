using System.Text.Json;

namespace ShortFuse.Platform.Data.Tiled;

/// <summary>Custom properties: Tiled's typed name/value lists, and how they become level-data values.</summary>
internal sealed partial class TiledMapReader
{
    private static readonly string[] PropertyTypes = { "string", "int", "float", "bool", "color", "file", "object", "class" };

    /// <summary>One custom property; <see cref="Place"/> is its value's JSON path.</summary>
    private sealed record Property(string Name, string Type, JsonElement Value, string Place, FileReport Report)
    {
        /// <summary>Reports a value of the wrong kind; always false, for use in conditions.</summary>
        public bool WrongType(string expected)
        {
            Report.Add(Place, $"expected {expected} for \"{Name}\", found a property of type {Type} ({JsonText.Found(Value)})");
            return false;
        }
    }

    /// <summary>The "properties" of a map, layer, tile set or object by name; null when they have mistakes.</summary>
    private Dictionary<string, Property>? ReadProperties(JsonElement owner, string place, FileReport? report = null)
    {
        report ??= _report;
        var found = new Dictionary<string, Property>(StringComparer.Ordinal);
        if (!JsonText.Has(owner, "properties", out var list))
        {
            return found;
        }
        place = JsonText.Key(place, "properties");
        if (list.ValueKind != JsonValueKind.Array)
        {
            report.Add(place, $"expected Tiled's list of custom properties, {JsonText.Found(list)}");
            return null;
        }
        bool ok = true;
        int i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            var at = JsonText.Index(place, i++);
            if (entry.ValueKind != JsonValueKind.Object)
            {
                report.Add(at, $"expected a property {{\"name\", \"type\", \"value\"}}, {JsonText.Found(entry)}");
                ok = false;
                continue;
            }
            var name = String(entry, "name", at, report: report);
            var type = JsonText.Has(entry, "type", out _) ? String(entry, "type", at, report: report) : "string";
            if (name == null || type == null)
            {
                ok = false;
                continue;
            }
            if (Array.IndexOf(PropertyTypes, type) < 0)
            {
                report.Add(JsonText.Key(at, "type"), $"unknown property type \"{type}\"; expected one of: {string.Join(", ", PropertyTypes)}");
                ok = false;
                continue;
            }
            if (!JsonText.Has(entry, "value", out var value))
            {
                report.Add(at, $"missing \"value\" of the property \"{name}\"");
                ok = false;
                continue;
            }
            var property = new Property(name, type, value, JsonText.Key(at, "value"), report);
            if (!ValueMatchesType(property))
            {
                ok = false;
                continue;
            }
            if (!found.TryAdd(name, property))
            {
                report.Add(JsonText.Key(at, "name"), $"the property \"{name}\" is given twice; expected it once");
                ok = false;
            }
        }
        return ok ? found : null;
    }

    /// <summary>Whether the value is what its declared Tiled type says (a hand-edited file may disagree).</summary>
    private static bool ValueMatchesType(Property p) => p.Type switch
    {
        "string" or "file" or "color" => p.Value.ValueKind == JsonValueKind.String || p.WrongType($"text, as Tiled writes a {p.Type} property"),
        "int" => (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt64(out _)) || p.WrongType("a whole number, as Tiled writes an int property"),
        "float" => p.Value.ValueKind == JsonValueKind.Number || p.WrongType("a number, as Tiled writes a float property"),
        "bool" => p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False || p.WrongType("true or false, as Tiled writes a bool property"),
        "object" => (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out _)) || p.WrongType("an object id, as Tiled writes an object property"),
        _ => p.Value.ValueKind == JsonValueKind.Object || p.WrongType("an object of members, as Tiled writes a class property"),
    };

    /// <summary>
    /// The level-data JSON a property stands for: numbers, booleans and class members as they are;
    /// a colour "#AARRGGBB" as "#RRGGBBAA"; a file as an asset (or, below prefabs/, a template);
    /// an object id as a reference to that object of this map. Text that starts with '[' or '{'
    /// is level-data notation ("[0, 0.5]", "[\"Ground\"]", {"ref": "GameManager"}); other text is text.
    /// </summary>
    private JsonElement? LevelValue(Property p, HashSet<int> objectIds)
    {
        switch (p.Type)
        {
            case "color":
                var argb = p.Value.GetString()!;
                if (argb.Length == 0)
                {
                    return Json("null");
                }
                if (argb.Length == 9 && argb[0] == '#')
                {
                    return JsonString("#" + argb[3..] + argb[1..3]);
                }
                return JsonString(argb);
            case "file":
                var path = Resolve(p.Value.GetString()!, p.Place);
                if (path == null)
                {
                    return null;
                }
                var key = path.StartsWith(ContentValidator.TemplateFolder + "/", StringComparison.Ordinal) ? "prefab" : "asset";
                return Json(JsonSerializer.Serialize(new Dictionary<string, string> { [key] = path }));
            case "object":
                int id = p.Value.GetInt32();
                if (id == 0)
                {
                    return Json("null");
                }
                if (!objectIds.Contains(id))
                {
                    p.Report.Add(p.Place, $"\"{p.Name}\" points at object {id}, which is not in this map; expected the id of one of its objects");
                    return null;
                }
                return Json(JsonSerializer.Serialize(new Dictionary<string, string> { ["ref"] = AliasOf(id) }));
            case "string":
                var text = p.Value.GetString()!;
                var trimmed = text.TrimStart();
                if (trimmed.StartsWith('[') || trimmed.StartsWith('{'))
                {
                    try
                    {
                        using var doc = JsonDocument.Parse(text);
                        return doc.RootElement.Clone();
                    }
                    catch (JsonException e)
                    {
                        p.Report.Add(p.Place, $"\"{p.Name}\" starts like level-data JSON but is not valid JSON: {JsonText.CleanMessage(e.Message)}");
                        return null;
                    }
                }
                return p.Value;
            default:
                return p.Value;
        }
    }

    /// <summary>How references reach an object of the map by its Tiled id; no object name can make this path.</summary>
    private static string AliasOf(int id) => "/tiled-object/" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static JsonElement JsonString(string text) => Json(JsonSerializer.Serialize(text));

    private static JsonElement Json(string text)
    {
        using var doc = JsonDocument.Parse(text);
        return doc.RootElement.Clone();
    }
}
