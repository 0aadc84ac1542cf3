using System.Numerics;
using System.Text.Json;
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Data.Tiled;

/// <summary>
/// The children of a template copy, set from the copy's properties: "Path/name" renames the object
/// at that path below the copy's root, "Path/active" switches it, and "Path/position", an object
/// property, puts it where that object of the map (a point without class) is. That point is the
/// child itself, not an object of its own, so an enemy's patrol points stay children of its group
/// as in a scene file, and references to the point reach the child.
/// </summary>
internal sealed partial class TiledMapReader
{
    private static readonly string[] ChildKeys = { "name", "active", "position" };

    /// <summary>Objects that some copy's "Path/position" names (found before any object is read).</summary>
    private readonly HashSet<int> _childPlaceIds = new();

    private readonly Dictionary<int, Marker> _markers = new();
    private readonly List<ChildPlace> _childPlaces = new();

    /// <summary>A point without class that places a child: its centre in map pixels and its own settings.</summary>
    private sealed record Marker(double X, double Y, double Rotation, bool Hidden, string Name);

    /// <summary>A child to put at a marker; X and Y are the copy's centre in map pixels.</summary>
    private sealed record ChildPlace(SceneObject Copy, SceneObject Child, double X, double Y, int MarkerId, Property Property);

    /// <summary>The first pass over one object: the ids its "Path/position" properties name.</summary>
    private void CollectChildPlaces(JsonElement o)
    {
        if (o.ValueKind != JsonValueKind.Object || !JsonText.Has(o, "properties", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            return;
        }
        foreach (var p in list.EnumerateArray())
        {
            if (p.ValueKind == JsonValueKind.Object
                && JsonText.Has(p, "name", out var name) && name.ValueKind == JsonValueKind.String && name.GetString()!.EndsWith("/position", StringComparison.Ordinal)
                && JsonText.Has(p, "type", out var type) && type.ValueKind == JsonValueKind.String && type.GetString() == "object"
                && JsonText.Has(p, "value", out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var id))
            {
                _childPlaceIds.Add(id);
            }
        }
    }

    private void SetChild(SceneObject copy, SceneObject child, string key, Property p, HashSet<int> objectIds, double x, double y)
    {
        switch (key)
        {
            case "name":
                var name = p.Type == "string" ? p.Value.GetString()! : null;
                if (name == null)
                {
                    p.WrongType("the object's new name (string)");
                }
                else if (name.Length == 0 || name.Contains('/'))
                {
                    _report.Add(p.Place, $"expected an object name, not empty and without '/' (it separates names in scene paths), found \"{name}\"");
                }
                else
                {
                    child.Name = name;
                }
                break;
            case "active":
                if (p.Type == "bool")
                {
                    child.SetActive(p.Value.GetBoolean());
                }
                else
                {
                    p.WrongType("true or false (bool)");
                }
                break;
            default:
                if (p.Type != "object" || p.Value.GetInt32() == 0)
                {
                    p.WrongType("a point of the map to put the object at (object)");
                }
                else if (!objectIds.Contains(p.Value.GetInt32()))
                {
                    _report.Add(p.Place, $"\"{p.Name}\" points at object {p.Value.GetInt32()}, which is not in this map; expected the id of one of its points");
                }
                else
                {
                    _childPlaces.Add(new ChildPlace(copy, child, x, y, p.Value.GetInt32(), p));
                }
                break;
        }
    }

    /// <summary>After every object is read: each child placed by its point, which from then on stands for it.</summary>
    private void PlaceChildren()
    {
        var taken = new Dictionary<int, string>();
        foreach (var c in _childPlaces)
        {
            var p = c.Property;
            if (!_markers.TryGetValue(c.MarkerId, out var marker))
            {
                _report.Add(p.Place, $"\"{p.Name}\" points at object {c.MarkerId}, which has a class; expected a point without class to put \"{c.Child.Name}\" at");
                continue;
            }
            if (taken.TryGetValue(c.MarkerId, out var first))
            {
                _report.Add(p.Place, $"\"{p.Name}\" points at object {c.MarkerId}, which places {first} already; expected a point of its own for each object");
                continue;
            }
            taken[c.MarkerId] = $"\"{c.Child.Name}\" of \"{c.Copy.Name}\"";
            var child = c.Child.Transform;
            // Metres from the copy's centre, in double: a point 73.6 pixels off is -2.3 as a scene file writes it.
            double dx = (marker.X - c.X) / _tileSize, dy = (c.Y - marker.Y) / _tileSize;
            if (Unturned(c.Copy.Transform, child.Parent!))
            {
                for (var t = child.Parent!; t != c.Copy.Transform; t = t.Parent!)
                {
                    dx -= t.LocalPosition.X;
                    dy -= t.LocalPosition.Y;
                }
                child.LocalPosition = new Vector3((float)dx, (float)dy, child.LocalPosition.Z);
            }
            else
            {
                var at = c.Copy.Transform.Position;
                child.Position = new Vector3((float)(at.X + dx), (float)(at.Y + dy), child.Position.Z);
            }
            Turn(c.Child, marker.Rotation);
            SetName(c.Child, marker.Name);
            if (marker.Hidden)
            {
                c.Child.SetActive(false);
            }
            _builder.AddAlias(AliasOf(c.MarkerId), c.Child);
        }
    }

    /// <summary>Whether every object from the copy's root down to <paramref name="parent"/> is neither turned nor scaled.</summary>
    private static bool Unturned(Transform root, Transform parent)
    {
        for (var t = parent; ; t = t.Parent!)
        {
            if (t.LocalEulerAngles != Vector3.Zero || t.LocalScale != Vector3.One)
            {
                return false;
            }
            if (t == root)
            {
                return true;
            }
        }
    }
}
