/*
 * Checks how JSON field values become typed values, references and callbacks on live components.
 * The first test loads one scene that holds a sample of each kind of value on a Kinds component
 * and then compares the fields one by one. The other two cover timing, that references are set
 * before components are created, and scope, that a callback inside a template copy stays within
 * that copy. All of them write files through Levels, start the scene and look objects up by
 * slash-separated paths such as "Target/Child".
 */
using System.Numerics;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Data;
using ShortFuse.Platform.UI;

namespace ShortFuse.Platform.Tests.Data;

public sealed class FieldValueTests
{
    /// <summary>
    /// Holder comes before Target on purpose of the data: its references point forward to objects
    /// further down the file, so they can be resolved only once the whole scene has been read. The
    /// value of "big" is 2^53 + 1, which a double cannot hold; reading it through one would give
    /// 9007199254740992 and fail the comparison.
    /// </summary>
    private const string Scene = """
        {
          "objects": [
            {
              "name": "Holder",
              "components": [
                {
                  "type": "Kinds",
                  "fields": {
                    "count": -7, "speed": 2.5, "precise": 0.125, "small": 255, "big": 9007199254740993,
                    "flag": true, "text": "暂停 pause", "mood": "Angry", "sides": ["Left", "Right"],
                    "offset": [1.5, -2], "point": [1, 2, 3], "turn": [0, 180, 0],
                    "tint": [1, 0.5, 0], "hexTint": "#FF000080",
                    "ground": ["Ground", "Enemy"], "maybe": 4, "numbers": [1, 2, 3], "names": ["a", "b"],
                    "span": { "min": -1, "max": 1 },
                    "waypoint": { "label": "start", "point": { "ref": "Target/Child" } },
                    "route": [{ "label": "a" }, { "label": "b", "point": { "ref": "Target" } }],
                    "other": { "ref": "Target" },
                    "anchor": { "ref": "Target/Child", "component": "Transform" },
                    "marker": { "ref": "Target" },
                    "group": [{ "ref": "Target" }, { "ref": "Target/Child" }, null],
                    "template": { "prefab": "prefabs/Thing.json" },
                    "templateMarker": { "prefab": "prefabs/Thing.json", "component": "Marker" },
                    "asset": { "asset": "data/words.txt" },
                    "assetPart": { "asset": "data/words.txt", "name": "b" },
                    "onClick": [
                      { "target": "Target", "component": "Marker", "method": "Hit" },
                      { "target": "Target", "component": "Marker", "method": "HitBy", "arg": 5 },
                      { "target": "Target", "component": "Marker", "method": "Twice", "arg": 2 },
                      { "target": "Target", "component": "Marker", "method": "Twice", "arg": 0.5 },
                      { "target": "Target/Child", "method": "SetActive", "arg": true }
                    ],
                    "onValue": [{ "target": "Target", "component": "Marker", "method": "Volume" }],
                    "secret": 42, "level": 2.5
                  }
                }
              ]
            },
            { "name": "Target", "components": [{ "type": "Marker" }], "children": [{ "name": "Child", "active": false }] }
          ]
        }
        """;

    [Fact]
    public void Every_kind_of_field_value_arrives_on_the_component()
    {
        // The scene refers to both extra files, so they must exist before Start. Marker's "hits"
        // is 3 in the template only, which tells the template's marker apart from the one on
        // Target.
        using var levels = new Levels(
            ("scenes/Kinds.json", Scene),
            ("prefabs/Thing.json", """{"root": {"name": "Thing", "components": [{"type": "Marker", "fields": {"hits": 3}}]}}"""),
            ("data/words.txt", "a=1\nb=2"));
        var scene = levels.Start("scenes/Kinds.json");
        var k = levels.Find(scene, "Holder").GetComponent<Kinds>()!;
        var target = levels.Find(scene, "Target");
        var child = levels.Find(scene, "Target/Child");
        var settings = levels.Engine.Settings;

        Assert.Equal((-7, 2.5f, 0.125, (byte)255, 9007199254740993L), (k.count, k.speed, k.precise, k.small, k.big));
        Assert.Equal((true, "暂停 pause", Mood.Angry, Sides.Left | Sides.Right), (k.flag, k.text, k.mood, k.sides));
        Assert.Equal(new Vector2(1.5f, -2), k.offset);
        Assert.Equal(new Vector3(1, 2, 3), k.point);
        // Half a turn about Y takes the X axis to -X; the comparison is to 4 decimals because the
        // rotation is computed in floating point.
        Assert.Equal(-1f, Vector3.Transform(Vector3.UnitX, k.turn).X, 4);
        Assert.Equal(new Color(1, 0.5f, 0, 1), k.tint);
        // The last hex pair is alpha: 0x80 is 128, hence 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), k.hexTint);
        // A list of layer names becomes a bit mask with one bit per layer index, looked up in the
        // engine's settings rather than written as fixed numbers.
        Assert.Equal((1 << settings.NameToLayer("Ground")) | (1 << settings.NameToLayer("Enemy")), (int)k.ground);
        Assert.Equal(4, k.maybe);
        Assert.Equal(new[] { 1, 2, 3 }, k.numbers);
        Assert.Equal(new[] { "a", "b" }, k.names);
        Assert.Equal((-1f, 1f), (k.span.min, k.span.max));
        Assert.Equal("start", k.waypoint!.label);
        // The data names only an object here; the field's type decides that its Transform is what
        // gets assigned. The "marker" field works the same way.
        Assert.Same(child.Transform, k.waypoint.point);
        Assert.Equal(new[] { "a", "b" }, k.route.Select(w => w.label));
        Assert.Null(k.route[0].point);
        Assert.Same(target.Transform, k.route[1].point);
        Assert.Same(target, k.other);
        Assert.Same(child.Transform, k.anchor);
        Assert.Same(target.GetComponent<Marker>(), k.marker);
        // A null entry keeps its position in the list instead of being dropped.
        Assert.Equal(new SceneObject?[] { target, child, null }, k.group);
        Assert.Equal(42, k.Secret);
        Assert.Equal(2.5f, k.level);

        Assert.NotNull(k.template);
        // A template reference yields an object that belongs to no scene, so it can be copied from
        // without being part of the running level.
        Assert.Null(k.template!.Scene);
        Assert.Equal("Thing", k.template.Name);
        // Two fields naming the same template file share one template object, so the component
        // found through one is the instance held by the other.
        Assert.Same(k.template.GetComponent<Marker>(), k.templateMarker);
        Assert.Equal(3, k.templateMarker!.hits);

        Assert.Equal("a=1\nb=2", k.asset!.Text);
        // With "name", the asset reference picks a part of the file: "b" selects the line b=2 and
        // gives its value.
        Assert.Equal("2", k.assetPart!.Text);

        var marker = target.GetComponent<Marker>()!;
        k.onClick.Invoke();
        // The terms follow the Marker calls in list order: Hit adds 1, HitBy adds its argument 5,
        // Twice with 2 adds 2 and Twice with 0.5 adds 5, 13 in all.
        Assert.Equal(1 + 5 + 2 + 5, marker.hits);
        // Child starts inactive in the scene data, so this holds only if the last call in the list
        // ran.
        Assert.True(child.ActiveSelf);
        // This call has no "arg" in the data, so the invoked value itself is passed on to the
        // method.
        k.onValue.Invoke(0.25f);
        Assert.Equal("volume 0.25", marker.lastWord);
    }

    [Fact]
    public void Fields_and_references_are_in_place_before_the_components_are_created()
    {
        // A is listed before B, so creating A's components while the file is still being read
        // would leave the partner unset.
        using var levels = new Levels(("scenes/A.json", """
            {"objects": [
              {"name": "A", "components": [{"type": "Marker", "fields": {"partner": {"ref": "B"}}}]},
              {"name": "B", "components": [{"type": "Marker"}]}
            ]}
            """));

        var scene = levels.Start("scenes/A.json");

        Assert.True(levels.Find(scene, "A").GetComponent<Marker>()!.partnerSetAtCreate);
    }

    [Fact]
    public void A_button_in_a_template_calls_into_its_own_copy()
    {
        // The callback targets "Panel", the root's name in the template, although the copies are
        // renamed One and Two. The target must therefore be tied to the copy's own root and not
        // searched by name in the scene.
        using var levels = new Levels(
            ("prefabs/Panel.json", """
                {"root": {"name": "Panel", "components": [{"type": "Marker"}], "children": [
                  {"name": "Ok", "components": [{"type": "Button", "fields": {
                    "onClick": [{"target": "Panel", "component": "Marker", "method": "Hit"}]}}]}
                ]}}
                """),
            ("scenes/A.json", """{"objects": [{"prefab": "prefabs/Panel.json", "name": "One"}, {"prefab": "prefabs/Panel.json", "name": "Two"}]}"""));
        var scene = levels.Start("scenes/A.json");

        levels.Find(scene, "One/Ok").GetComponent<Button>()!.onClick.Invoke();

        Assert.Equal(1, levels.Find(scene, "One").GetComponent<Marker>()!.hits);
        Assert.Equal(0, levels.Find(scene, "Two").GetComponent<Marker>()!.hits);
        // The template is checked as well, since a callback still bound to it would count the hit
        // there and leave both copies at 0.
        Assert.Equal(0, levels.Reader.GetTemplate(levels.Engine, "prefabs/Panel.json").GetComponent<Marker>()!.hits);
    }
}
