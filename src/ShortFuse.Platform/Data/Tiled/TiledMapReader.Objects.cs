/*
 * Reads object layers in two passes. CollectObjectIds first gathers the ids of all layers, so a
 * property may refer to an object that is read later. ReadObjectLayer then hands each entry to
 * ReadObject, which creates a marker or a template copy, registers it under its id's alias and
 * places it. For a copy, SetProperties finds the component field each property means and queues
 * the value with the builder, or passes settings of child objects to SetChild. Mistakes go to
 * _report, and in most cases only the object or property concerned is skipped.
 */
using System.Numerics;
using System.Text.Json;
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Data.Tiled;

/// <summary>
/// Object layers: each object with a class is a copy of the template the class names (its custom
/// properties set the copy's fields); one without a class is an empty marker object (a patrol
/// point). Points are placed where they are, rectangles and ellipses by their centre.
/// </summary>
internal sealed partial class TiledMapReader
{
    /// <summary>
    /// Keys whose mere presence makes ReadObject refuse an object.
    /// </summary>
    private static readonly string[] RefusedShapes = { "polygon", "polyline", "text" };

    /// <summary>
    /// Caches TemplatePathOf's answer for each class given as a bare name. A null value records
    /// that the class was looked up and matched no template, or more than one.
    /// </summary>
    private readonly Dictionary<string, string?> _templateByClass = new(StringComparer.Ordinal);

    /// <summary>The ids of every object of the map, and which of them place a template copy's child (first pass).</summary>
    private HashSet<int> CollectObjectIds(JsonElement layers)
    {
        // Entries of the wrong shape are passed over silently here, because the second pass
        // reports them with their place.
        var ids = new HashSet<int>();
        foreach (var layer in layers.EnumerateArray())
        {
            if (layer.ValueKind == JsonValueKind.Object && JsonText.Has(layer, "objects", out var objects) && objects.ValueKind == JsonValueKind.Array)
            {
                foreach (var o in objects.EnumerateArray())
                {
                    if (o.ValueKind == JsonValueKind.Object && JsonText.Has(o, "id", out var id) && id.ValueKind == JsonValueKind.Number && id.TryGetInt32(out var n))
                    {
                        ids.Add(n);
                    }
                    // Called for each entry, even one that is not a JSON object or has no usable
                    // id.
                    CollectChildPlaces(o);
                }
            }
        }
        return ids;
    }

    private void ReadObjectLayer(JsonElement layer, string place, HashSet<int> objectIds)
    {
        var properties = ReadProperties(layer, place);
        if (properties == null || !CheckPlacement(layer, place))
        {
            return;
        }
        // Properties on the layer are reported, but its objects are still read so that their
        // mistakes show up in the same run.
        foreach (var p in properties.Values)
        {
            _report.Add(p.Place, $"object layers take no properties (found \"{p.Name}\"); expected the properties on the objects");
        }
        // Handed down to each object, since no scene object stands for the layer itself.
        bool hidden = JsonText.Has(layer, "visible", out var visible) && visible.ValueKind == JsonValueKind.False;
        if (!JsonText.Has(layer, "objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
        {
            _report.Add(JsonText.Key(place, "objects"), "expected the layer's objects as a list");
            return;
        }
        var seen = new HashSet<int>();
        int i = 0;
        foreach (var o in objects.EnumerateArray())
        {
            // The index advances for malformed entries too, so the reported place matches the
            // position in the file.
            var at = JsonText.Index(JsonText.Key(place, "objects"), i++);
            if (o.ValueKind != JsonValueKind.Object)
            {
                _report.Add(at, $"expected an object, {JsonText.Found(o)}");
                continue;
            }
            ReadObject(o, at, hidden, objectIds, seen);
        }
    }

    /// <summary>
    /// Checks come first and creation last: up to the choice between marker and template, a return
    /// leaves nothing behind in the scene.
    /// </summary>
    private void ReadObject(JsonElement o, string place, bool hidden, HashSet<int> objectIds, HashSet<int> seen)
    {
        if (!Int(o, "id", place, 1, int.MaxValue, out var id))
        {
            return;
        }
        if (!seen.Add(id))
        {
            _report.Add(JsonText.Key(place, "id"), $"a second object with id {id}; expected ids unique in the map");
            return;
        }
        // Stops at the first refused key, so an object gets one such report even if it has several
        // of them.
        foreach (var key in new[] { "gid", "template" }.Concat(RefusedShapes))
        {
            if (JsonText.Has(o, key, out _))
            {
                _report.Add(JsonText.Key(place, key), key switch
                {
                    "gid" => "tile objects are not read; expected a point or a rectangle whose class names a template",
                    "template" => "Tiled object templates (.tx) are not read; expected the object's class to name a template of content/prefabs",
                    _ => $"{key} objects are not read; expected a point or a rectangle",
                });
                return;
            }
        }
        var name = String(o, "name", place, required: false) ?? "";
        if (name.Contains('/'))
        {
            _report.Add(JsonText.Key(place, "name"), $"expected an object name without '/' (it separates names in scene paths), found \"{name}\"");
            return;
        }
        // Tiled 1.9 saved the class as "class"; 1.8 and 1.10 on as "type".
        var classKey = JsonText.Has(o, "class", out _) ? "class" : "type";
        var className = String(o, classKey, place, required: false) ?? "";
        var properties = ReadProperties(o, place);
        // The single & is deliberate: unlike &&, it reads all five numbers, so each bad one is
        // reported and every out variable is assigned.
        bool ok = Number(o, "x", place, out var x) & Number(o, "y", place, out var y)
            & Number(o, "width", place, out var width) & Number(o, "height", place, out var height)
            & Number(o, "rotation", place, out var rotation);
        if (!ok || properties == null)
        {
            return;
        }
        bool point = JsonText.Has(o, "point", out var isPoint) && isPoint.ValueKind == JsonValueKind.True;
        // Tiled turns an object clockwise about its top-left corner, with y down.
        double turn = rotation * Math.PI / 180;
        // A point has no extent, so its centre is its own position whatever its rotation.
        double halfX = point ? 0 : width / 2, halfY = point ? 0 : height / 2;
        // Turns the offset from corner to centre and adds it to the corner. With x 10, y 20, width
        // 32, height 16 and rotation 90, the half sizes 16 and 8 give the centre (2, 36).
        double centreX = x + (halfX * Math.Cos(turn)) - (halfY * Math.Sin(turn));
        double centreY = y + (halfX * Math.Sin(turn)) + (halfY * Math.Cos(turn));
        // An object is hidden if either its layer or the object itself is.
        hidden |= JsonText.Has(o, "visible", out var visible) && visible.ValueKind == JsonValueKind.False;
        SceneObject? obj;
        if (className.Length == 0)
        {
            // Reported only; the marker is still made.
            foreach (var p in properties.Values)
            {
                _report.Add(p.Place, $"\"{p.Name}\" sets nothing: the object has no class; expected a class naming a template whose fields it sets");
            }
            // This path returns before an alias, a position or a turn is set; _markers keeps the
            // centre, rotation, visibility and name instead.
            if (_childPlaceIds.Contains(id))
            {
                // A template copy's child stands here: it becomes that child, not an object of its own.
                _markers[id] = new Marker(centreX, centreY, rotation, hidden, name);
                return;
            }
            obj = _builder.CreateRoot(name.Length == 0 ? $"Point {id}" : name);
        }
        else
        {
            // A null path has been reported by TemplatePathOf already, so the object is simply
            // dropped.
            var path = TemplatePathOf(className, JsonText.Key(place, classKey));
            obj = path == null ? null : _builder.PlaceTemplate(path, JsonText.Key(place, classKey));
            if (obj == null)
            {
                return;
            }
            SetName(obj, name);
            SetProperties(obj, className, properties, objectIds, centreX, centreY);
        }
        // LevelValue writes references to map objects as this same alias, so without it a property
        // of type "object" could not reach this one.
        _builder.AddAlias(AliasOf(id), obj);
        var position = World(centreX, centreY);
        // Only x and y come from the map; z stays as the template or the new object has it.
        obj.Transform.LocalPosition = new Vector3(position.X, position.Y, obj.Transform.LocalPosition.Z);
        Turn(obj, rotation);
        if (hidden)
        {
            obj.SetActive(false);
        }
    }

    /// <summary>
    /// Adds the map's rotation to the turn the object already has, and leaves the angles untouched
    /// when it is 0.
    /// </summary>
    private static void Turn(SceneObject obj, double rotation)
    {
        if (rotation != 0)
        {
            var euler = obj.Transform.LocalEulerAngles;
            // Tiled's angles grow clockwise and the scene's the other way, hence the minus: a
            // template turned by 30 and placed with rotation 90 ends at -60.
            obj.Transform.LocalEulerAngles = new Vector3(euler.X, euler.Y, euler.Z - (float)rotation);
        }
    }

    /// <summary>
    /// The template a class names: a content path ("prefabs/enemies/Cucumber.json"), or a file name
    /// under prefabs/ ("Cucumber"), which must be unique there.
    /// </summary>
    private string? TemplatePathOf(string className, string place)
    {
        // A content path is returned as it stands, without a lookup or an entry in the cache.
        if (className.Contains('/'))
        {
            return className;
        }
        if (!_templateByClass.TryGetValue(className, out var path))
        {
            var all = _reader.Store.ListFiles(ContentValidator.TemplateFolder, ".json");
            // The comparison is exact, so "cucumber" does not match Cucumber.json; the suggestion
            // in the report helps with such slips.
            var matches = all.Where(p => ProjectDefinition.SceneName(p) == className).ToList();
            if (matches.Count == 0)
            {
                // Files in different folders can share a name, so repeats are dropped from the
                // list shown.
                var names = all.Select(ProjectDefinition.SceneName).Distinct().ToArray();
                _report.Add(place, $"unknown class \"{className}\"{Suggest.DidYouMean(className, names)}: no template of that name under {ContentValidator.TemplateFolder}/; expected one of: {(names.Length == 0 ? "(none)" : string.Join(", ", names))}");
            }
            else if (matches.Count > 1)
            {
                _report.Add(place, $"the class \"{className}\" names more than one template ({string.Join(", ", matches)}); expected its content path");
            }
            // Failures are cached as null too, so the folder is searched once per class and later
            // uses get only the short report below.
            path = matches.Count == 1 ? matches[0] : null;
            _templateByClass[className] = path;
        }
        else if (path == null)
        {
            _report.Add(place, $"unknown class \"{className}\" (see its first use)");
        }
        return path;
    }

    /// <summary>
    /// A property "field" sets that field of the first component of the copy's root that has it;
    /// "Component.field" names the component. "Path/..." does the same for the object at that path
    /// below the copy's root, where "Path/name", "Path/active" and "Path/position" (a point of the
    /// map) set the object itself.
    /// </summary>
    private void SetProperties(SceneObject obj, string className, Dictionary<string, Property> properties, HashSet<int> objectIds, double x, double y)
    {
        // Maps each field or object setting to the name of the property that set it first, for
        // Once to check and quote.
        var set = new Dictionary<(object, string), string>();
        // Settings of child objects wait in these two lists until all properties have been read.
        var now = new List<(SceneObject, string, Property)>();
        var renames = new List<(SceneObject, string, Property)>();
        foreach (var (name, p) in properties)
        {
            // Splits at the last slash: "Arm/Gun/Weapon.speed" gives the path "Arm/Gun" and the
            // key "Weapon.speed", which the dot below divides into the type "Weapon" and the field
            // "speed".
            int slash = name.LastIndexOf('/');
            var target = obj;
            var owner = $"the template \"{className}\"";
            var key = name[(slash + 1)..];
            if (slash >= 0)
            {
                var path = name[..slash];
                // Stands as the message when the path is empty, as in "/speed", because FindBelow
                // is not called then.
                string problem = "expected the path of an object below the copy's root before the '/'";
                var below = path.Length == 0 ? null : ObjectScope.FindBelow(obj, path, out problem);
                if (below == null)
                {
                    _report.Add(p.Place, $"\"{name}\": {problem}");
                    continue;
                }
                target = below;
                owner = $"\"{path}\" of the template \"{className}\"";
                // Tested only for names with a path; on the root, "name" or "position" is looked
                // up as a component's field.
                if (Array.IndexOf(ChildKeys, key) >= 0)
                {
                    if (Once(set, target, key, name, p))
                    {
                        // Renamed last, so every path is read with the template's own names.
                        (key == "name" ? renames : now).Add((target, key, p));
                    }
                    continue;
                }
            }
            int dot = key.IndexOf('.');
            string field = dot < 0 ? key : key[(dot + 1)..];
            Component? component;
            if (dot >= 0)
            {
                var typeName = key[..dot];
                if (!_reader.Types.TryFind(typeName, out var type, out var problem))
                {
                    _report.Add(p.Place, $"\"{name}\": {problem}");
                    continue;
                }
                // Also accepts a component of a derived type; the first match in component order
                // wins.
                component = FirstComponent(target, c => type.IsInstanceOfType(c));
                if (component == null)
                {
                    _report.Add(p.Place, $"\"{name}\": {owner} has no {typeName} on {(slash < 0 ? "its root object" : "that object")}");
                    continue;
                }
            }
            else
            {
                // With no component named, the order of the components decides which one gets the
                // value when several have the field.
                component = FirstComponent(target, c => ValueContext.HasField(_reader, c.GetType(), field));
                if (component == null)
                {
                    var fields = AllFields(target);
                    _report.Add(p.Place, $"no component of {owner} has a field \"{field}\"{Suggest.DidYouMean(field, fields)}; expected one of: {(fields.Count == 0 ? "(none)" : string.Join(", ", fields))}");
                    continue;
                }
            }
            // Once runs first, so a repeated field is reported as such and its value is never
            // converted. A null from LevelValue has been reported already and sets nothing.
            if (Once(set, component, field, name, p) && LevelValue(p, objectIds) is { } value)
            {
                _builder.SetLater(component, field, value, p.Place);
            }
        }
        // Concat keeps the order, so each rename comes after all the other child settings.
        foreach (var (child, key, p) in now.Concat(renames))
        {
            SetChild(obj, child, key, p, objectIds, x, y);
        }
    }

    /// <summary>Whether this is the first property to set the field (or object setting); a second one is reported.</summary>
    private bool Once(Dictionary<(object, string), string> set, object target, string key, string name, Property p)
    {
        // The key is the target and not the property's text, so "speed" and "Weapon.speed" clash
        // when both lead to the same component.
        if (set.TryGetValue((target, key), out var first))
        {
            var what = target is SceneObject ? $"the {key}" : "the field";
            _report.Add(p.Place, $"\"{name}\" sets {what} that \"{first}\" sets already; expected each field once");
            return false;
        }
        // Recorded before the value is converted, so the first property holds the field even if
        // its value turns out to be unusable.
        set[(target, key)] = name;
        return true;
    }

    /// <summary>
    /// Goes through the components in index order and returns the first match, or null if there is
    /// none.
    /// </summary>
    private static Component? FirstComponent(SceneObject obj, Func<Component, bool> match)
    {
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            var c = obj.GetComponentAt(i);
            if (match(c))
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>
    /// Collects names for the report on an unknown field; components may share field names, so
    /// repeats are removed at the end.
    /// </summary>
    private static List<string> AllFields(SceneObject obj)
    {
        var names = new List<string>();
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            foreach (var f in ObjectCloner.FieldsOf(obj.GetComponentAt(i).GetType()))
            {
                // Drops one leading underscore, so a field "_speed" is offered as "speed".
                names.Add(f.Name.StartsWith('_') ? f.Name[1..] : f.Name);
            }
        }
        return names.Distinct().ToList();
    }
}
