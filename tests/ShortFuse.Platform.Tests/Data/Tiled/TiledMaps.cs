/*
 * Supplies the map, scene and template texts for the Tiled tests, and turns a loaded scene into
 * text that can be compared. Content writes the texts and the game's tile set into a fresh Levels,
 * from which a test starts a scene; Describe then walks that scene depth first. Map and Twin state
 * the same scene in two notations, so a change to one needs the matching change in the other.
 * References are written by name, which lets scenes from separate loads give equal text.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Rendering;

namespace ShortFuse.Platform.Tests.Data.Tiled;

/// <summary>
/// A small Tiled map with everything the reader maps (a base scene, a tile layer on the game's
/// tile set, a template copy with typed properties and an object reference, a point, a group
/// copy whose child is renamed, set and placed by a point), and the scene file that says the same by hand.
/// </summary>
internal static class TiledMaps
{
    /// <summary>
    /// Positions are in pixels with y pointing down, 32 pixels to a unit, and originX and originY
    /// give the cell of the lower left corner. Post at (96, 80) thus lands at (96 / 32 - 2, (96 -
    /// 80) / 32 - 1) = (1, -0.5). Walker A is a rectangle given by its top left corner (48, 64), so
    /// its centre (64, 80) counts and gives (0, -0.5). Tiled writes the tint with alpha first:
    /// #80ff0000 here is #FF000080 in the scene file.
    /// </summary>
    public const string Map = """
        {"type": "map", "version": "1.8", "tiledversion": "1.8.2", "orientation": "orthogonal", "renderorder": "right-down",
         "width": 4, "height": 3, "tilewidth": 32, "tileheight": 32, "infinite": false, "nextlayerid": 3, "nextobjectid": 5,
         "compressionlevel": -1,
         "properties": [{"name": "baseScene", "type": "file", "value": "../scenes/Base.json"},
                        {"name": "originX", "type": "int", "value": -2},
                        {"name": "originY", "type": "int", "value": -1}],
         "tilesets": [{"firstgid": 1, "source": "../sprites/tiles.tsj"}],
         "layers": [
          {"id": 1, "name": "Ground", "type": "tilelayer", "width": 4, "height": 3, "x": 0, "y": 0, "opacity": 1, "visible": true,
           "properties": [{"name": "layer", "type": "string", "value": "Ground"}],
           "data": [10, 0, 0, 10,
                    0, 0, 0, 0,
                    1, 1, 1, 1]},
          {"id": 2, "name": "Things", "type": "objectgroup", "draworder": "topdown", "x": 0, "y": 0, "opacity": 1, "visible": true,
           "objects": [
            {"id": 1, "name": "Walker A", "type": "Walker", "x": 48, "y": 64, "width": 32, "height": 32, "rotation": 0, "visible": true,
             "properties": [{"name": "speed", "type": "float", "value": 2.5},
                            {"name": "anchor", "type": "object", "value": 2},
                            {"name": "Marker.hits", "type": "int", "value": 3},
                            {"name": "offset", "type": "string", "value": "[0, 0.5]"},
                            {"name": "tint", "type": "color", "value": "#80ff0000"},
                            {"name": "other", "type": "string", "value": "{\"ref\": \"Main Camera\"}"}]},
            {"id": 2, "name": "Post", "type": "", "point": true, "x": 96, "y": 80, "width": 0, "height": 0, "rotation": 0, "visible": true},
            {"id": 3, "name": "Guard East", "type": "Guard", "point": true, "x": 16, "y": 80, "width": 0, "height": 0, "rotation": 0, "visible": true,
             "properties": [{"name": "Guard/Marker.hits", "type": "int", "value": 2},
                            {"name": "Guard/name", "type": "string", "value": "Guard 1"},
                            {"name": "Spot/position", "type": "object", "value": 4}]},
            {"id": 4, "name": "Spot", "type": "", "point": true, "x": 112, "y": 80, "width": 0, "height": 0, "rotation": 0, "visible": true}
           ]}
         ]}
        """;

    /// <summary>The map written as a scene file: what the reader must make of it.</summary>
    public const string Twin = """
        {"objects": [
          {"name": "Main Camera", "components": [{"type": "Camera"}]},
          {"name": "Ground", "layer": "Ground", "components": [
            {"type": "Tilemap", "fields": {"tiles": {"origin": [-2, -1],
              "palette": {"W": {"asset": "sprites/tiles.json", "name": "tiles wall"}, "#": {"asset": "sprites/tiles.json", "name": "tiles ground_top"}},
              "rows": ["W..W", "....", "####"]}}},
            {"type": "TilemapCollider"}]},
          {"prefab": "prefabs/Walker.json", "name": "Walker A", "position": [0, -0.5], "overrides": [
            {"component": "Kinds", "fields": {"speed": 2.5, "anchor": {"ref": "Post"}, "offset": [0, 0.5], "tint": "#FF000080", "other": {"ref": "Main Camera"}}},
            {"component": "Marker", "fields": {"hits": 3}}]},
          {"name": "Post", "position": [1, -0.5]},
          {"prefab": "prefabs/Guard.json", "name": "Guard East", "position": [-1.5, -0.5], "overrides": [
            {"path": "Guard", "component": "Marker", "fields": {"hits": 2}},
            {"path": "Spot", "position": [3, 0]},
            {"path": "Guard", "name": "Guard 1"}]}
        ]}
        """;

    /// <summary>
    /// The map names its files relative to its own folder, as in "../scenes/Base.json", so moving
    /// an entry here means changing those paths too. A map class is matched to a template by file
    /// name: "Guard" finds prefabs/Guard.json. The anchor in that template refers to "Guard
    /// Post/Spot", and in a copy it must lead to the copy's own Spot, whatever the copy is called.
    /// </summary>
    public static readonly (string Path, string Text)[] Files =
    {
        ("maps/Twin.tmj", Map),
        ("scenes/Twin.json", Twin),
        ("scenes/Base.json", """{"objects": [{"name": "Main Camera", "components": [{"type": "Camera"}]}]}"""),
        ("prefabs/Walker.json", """{"root": {"name": "Walker", "components": [{"type": "Kinds"}, {"type": "Marker"}]}}"""),
        ("prefabs/Guard.json", """
            {"root": {"name": "Guard Post", "children": [
              {"name": "Guard", "components": [{"type": "Kinds", "fields": {"anchor": {"ref": "Guard Post/Spot"}}}, {"type": "Marker"}]},
              {"name": "Spot", "position": [1, 0]}]}}
            """),
    };

    /// <summary>
    /// Builds content from the shared files followed by those a test adds, such as a damaged map
    /// under a path of its own. The caller owns the result and has to dispose it.
    /// </summary>
    public static Levels Content(params (string Path, string Text)[] extra)
    {
        var levels = new Levels(Files.Concat(extra).ToArray());
        // The tile set, its image and the sprite sheet come from the repository rather than from
        // text here, so the frame names and tile ids used in the tests depend on the game's real
        // files.
        foreach (var file in new[] { "sprites/tiles.json", "sprites/tiles.png", "sprites/tiles.tsj" })
        {
            levels.Content.CopyFromRepo(file);
        }
        return levels;
    }

    /// <summary>Every object of the scene with its placement, components and stored field values, one line each.</summary>
    public static string Describe(Scene scene)
    {
        // Roots are written in scene order, so two scenes with the same objects in a different
        // order do not compare equal.
        var text = new StringBuilder();
        for (int i = 0; i < scene.RootCount; i++)
        {
            Describe(scene.GetRoot(i), "", text);
        }
        return text.ToString();
    }

    /// <summary>
    /// Writes one object, then its components, then its children four spaces deeper, so that the
    /// indent alone shows who the parent is.
    /// </summary>
    private static void Describe(SceneObject obj, string indent, StringBuilder text)
    {
        var t = obj.Transform;
        // Invariant culture keeps the decimal point the same on each machine. The placement is the
        // local one, so a child hung under the wrong parent shows up even if its world position
        // happens to be right.
        text.Append(CultureInfo.InvariantCulture, $"{indent}{obj.Name} layer {obj.Layer} tag {obj.Tag} active {obj.ActiveSelf} at {t.LocalPosition} turned {t.LocalEulerAngles} scaled {t.LocalScale}\n");
        for (int c = 0; c < obj.ComponentCount; c++)
        {
            var component = obj.GetComponentAt(c);
            text.Append(CultureInfo.InvariantCulture, $"{indent}  {component.GetType().Name} enabled {component.enabled}");
            // The fields come from the list ObjectCloner works with, so the comparison needs no
            // list of its own for each component type.
            foreach (var f in ShortFuse.Platform.Core.ObjectCloner.FieldsOf(component.GetType()))
            {
                text.Append(' ').Append(f.Name).Append('=').Append(Format(f.GetValue(component)));
            }
            text.Append('\n');
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            Describe(t.GetChild(i).SceneObject, indent + "    ", text);
        }
    }

    /// <summary>
    /// Turns a field value into text that does not depend on object identity: a reference to the
    /// Marker on Post becomes "Marker of Post". The string arm must stand before the IEnumerable
    /// one, since a string is itself a sequence of characters and would be written as a list. Lists
    /// call this method again for each item, so references inside them are named in the same way.
    /// </summary>
    private static string Format(object? value) => value switch
    {
        null => "null",
        string s => $"\"{s}\"",
        SceneObject o => "object " + o.Name,
        Transform tr => "transform of " + tr.SceneObject.Name,
        Component c => c.GetType().Name + " of " + c.sceneObject.Name,
        Sprite s => s.name,
        IEnumerable list => "[" + string.Join(", ", list.Cast<object?>().Select(Format)) + "]",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
