/*
 * Checks how JSON scene and template files become engine objects. Each test hands Levels its files
 * as path and text pairs, then starts a scene, asks for its problems or fetches a template from
 * the Reader. Objects are looked up by slash-separated name paths such as Bomb A/Fuse. A scene
 * entry with a prefab key becomes a copy of that template, and references inside the template are
 * redirected into the copy. Three tests share the Bomb text, so a change to its names or values
 * reaches them all.
 */
using System.Numerics;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Data;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Platform.Tests.Data;

public sealed class SceneFileTests
{
    /// <summary>
    /// The root has hits 1 and Fuse has hits 2, so a test can tell which Marker it reached. The
    /// partner path starts at the template's own root name, and the link must survive when a copy
    /// is renamed.
    /// </summary>
    private const string Bomb = """
        {"root": {
          "name": "Bomb", "tag": "Bomb", "layer": "Bomb", "position": [0, 5],
          "components": [{"type": "Marker", "fields": {"hits": 1, "partner": {"ref": "Bomb/Fuse"}}}],
          "children": [
            {"name": "Fuse", "position": [0, 0.5], "components": [{"type": "Marker", "fields": {"hits": 2}}],
             "children": [{"name": "Spark"}]}
          ]
        }}
        """;

    [Fact]
    public void An_object_tree_is_built_as_written()
    {
        using var levels = new Levels(("scenes/A.json", """
            {"objects": [
              {"name": "Player", "tag": "Player", "layer": "Player", "position": [1, 2], "rotation": [0, 180, 0], "scale": [2, 3],
               "components": [{"type": "Marker", "enabled": false}],
               "children": [{"name": "Feet", "position": [0, -0.5, 1]}, {"name": "Hat", "active": false}]},
              {"name": "Ground", "layer": "Ground"}
            ]}
            """));

        var scene = levels.Start("scenes/A.json");
        var player = levels.Find(scene, "Player");

        Assert.Equal(new[] { "Player", "Ground" }, Enumerable.Range(0, scene.RootCount).Select(i => scene.GetRoot(i).Name));
        Assert.Equal("Player", player.Tag);
        Assert.Equal(levels.Engine.Settings.NameToLayer("Player"), player.Layer);
        // Two numbers are enough for a position or a scale: the missing z becomes 0 here and 1 in
        // the scale below.
        Assert.Equal(new Vector3(1, 2, 0), player.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 180, 0), player.Transform.LocalEulerAngles);
        Assert.Equal(new Vector3(2, 3, 1), player.Transform.LocalScale);
        // Both scale factors are positive, so the mirroring comes from the half turn about y,
        // which points the x axis the other way.
        Assert.True(player.Transform.IsMirrored);
        Assert.False(player.GetComponent<Marker>()!.enabled);
        Assert.Equal(new[] { "Feet", "Hat" }, new[] { player.Transform.GetChild(0), player.Transform.GetChild(1) }.Select(t => t.SceneObject.Name));
        Assert.Equal(new Vector3(0, -0.5f, 1), player.Transform.GetChild(0).LocalPosition);
        Assert.True(player.Transform.GetChild(0).SceneObject.ActiveInHierarchy);
        Assert.False(player.Transform.GetChild(1).SceneObject.ActiveSelf);
        Assert.Equal("Untagged", levels.Find(scene, "Ground").Tag);
    }

    [Fact]
    public void Template_instances_are_copies_with_their_overrides_and_the_scene_can_refer_into_them()
    {
        // An override's path is relative to the copy's root, and one without a path applies to the
        // root itself. The second entry has no overrides and shows what the template gives
        // unchanged.
        using var levels = new Levels(("prefabs/Bomb.json", Bomb), ("scenes/A.json", """
            {"objects": [
              {"prefab": "prefabs/Bomb.json", "name": "Bomb A", "position": [3, 0],
               "overrides": [
                 {"path": "Fuse", "component": "Marker", "fields": {"hits": 9, "partner": {"ref": "Target"}}},
                 {"path": "Fuse/Spark", "active": false, "name": "Ember"},
                 {"component": "Marker", "fields": {"lastWord": "root"}}
               ]},
              {"prefab": "prefabs/Bomb.json"},
              {"name": "Target", "components": [{"type": "Marker", "fields": {"partner": {"ref": "Bomb A/Fuse"}}}]}
            ]}
            """));

        var scene = levels.Start("scenes/A.json");
        var a = levels.Find(scene, "Bomb A");
        var aFuse = levels.Find(scene, "Bomb A/Fuse");
        var plain = levels.Find(scene, "Bomb");
        var target = levels.Find(scene, "Target").GetComponent<Marker>()!;

        // The entry's position replaces the template's and is not added to it: (0, 5) with (3, 0)
        // gives (3, 0), not (3, 5).
        Assert.Equal(new Vector3(3, 0, 0), a.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 5, 0), plain.Transform.LocalPosition);
        Assert.Equal(("Bomb", levels.Engine.Settings.NameToLayer("Bomb")), (a.Tag, a.Layer));
        // The copy's inner reference points at its own child, not at the template's.
        Assert.Same(aFuse.GetComponent<Marker>(), a.GetComponent<Marker>()!.partner);
        Assert.Equal("root", a.GetComponent<Marker>()!.lastWord);
        Assert.Equal(9, aFuse.GetComponent<Marker>()!.hits);
        // Target stands after the bomb in the file, so references can point forward and can only
        // be resolved once the later objects exist.
        Assert.Same(target, aFuse.GetComponent<Marker>()!.partner);
        Assert.False(levels.Find(scene, "Bomb A/Fuse/Ember").ActiveSelf);
        Assert.Same(aFuse.GetComponent<Marker>(), target.partner);

        // The overrides must stay in their own copy: the plain copy and the template keep hits 2,
        // not 9.
        Assert.Equal(2, levels.Find(scene, "Bomb/Fuse").GetComponent<Marker>()!.hits);
        Assert.True(levels.Find(scene, "Bomb/Fuse/Spark").ActiveSelf);
        var template = levels.Reader.GetTemplate(levels.Engine, "prefabs/Bomb.json");
        Assert.Equal(2, template.Transform.Find("Fuse")!.SceneObject.GetComponent<Marker>()!.hits);
        Assert.Null(template.Scene);
    }

    [Fact]
    public void Templates_nest_and_can_start_from_another_template()
    {
        // BigBomb's root starts as a Bomb, then adds a component and a child to those it inherits.
        // Its reference has to use the new root name, Big Bomb/Fuse.
        using var levels = new Levels(
            ("prefabs/Bomb.json", Bomb),
            ("prefabs/BigBomb.json", """
                {"root": {"prefab": "prefabs/Bomb.json", "name": "Big Bomb", "scale": [2, 2],
                          "components": [{"type": "Kinds", "fields": {"other": {"ref": "Big Bomb/Fuse"}}}],
                          "children": [{"prefab": "prefabs/Bomb.json", "name": "Little", "position": [1, 0]}]}}
                """),
            ("scenes/A.json", """{"objects": [{"prefab": "prefabs/BigBomb.json"}]}"""));

        var scene = levels.Start("scenes/A.json");
        var big = levels.Find(scene, "Big Bomb");

        Assert.Equal(new Vector3(2, 2, 1), big.Transform.LocalScale);
        Assert.Same(levels.Find(scene, "Big Bomb/Fuse"), big.GetComponent<Kinds>()!.other);
        Assert.Equal(new Vector3(1, 0, 0), levels.Find(scene, "Big Bomb/Little").Transform.LocalPosition);
        // The tree holds two objects named Fuse, so this fails if the nested copy's partner were
        // linked to the outer one.
        Assert.Same(levels.Find(scene, "Big Bomb/Little/Fuse").GetComponent<Marker>(), levels.Find(scene, "Big Bomb/Little").GetComponent<Marker>()!.partner);
    }

    [Fact]
    public void A_template_that_names_itself_gives_each_copy_itself()
    {
        using var levels = new Levels(
            ("prefabs/Spawner.json", """{"root": {"name": "Spawner", "components": [{"type": "Kinds", "fields": {"template": {"prefab": "prefabs/Spawner.json"}}}]}}"""),
            ("scenes/A.json", """{"objects": [{"prefab": "prefabs/Spawner.json"}]}"""));

        var spawner = levels.Find(levels.Start("scenes/A.json"), "Spawner");

        // A template named in a field is a reference, not a child, so naming itself causes no
        // endless nesting. Copying redirects the reference like any other inside the tree, so it
        // ends at the copy and not at the template.
        Assert.Same(spawner, spawner.GetComponent<Kinds>()!.template);
    }

    [Fact]
    public void A_template_that_contains_a_copy_of_itself_is_refused()
    {
        using var levels = new Levels(
            ("prefabs/A.json", """{"root": {"name": "A", "children": [{"prefab": "prefabs/B.json"}]}}"""),
            ("prefabs/B.json", """{"root": {"name": "B", "children": [{"prefab": "prefabs/A.json"}]}}"""),
            ("scenes/S.json", """{"objects": [{"prefab": "prefabs/A.json"}]}"""));

        var problems = levels.Problems("scenes/S.json");

        // The problem is placed where the circle closes, in B's child, and spells out the whole
        // chain. The scene entry that uses the template gets a second problem of its own.
        Assert.Contains(problems, p => p.File == "prefabs/B.json" && p.Place == "$.root.children[0].prefab"
            && p.Problem.Contains("contains a copy of itself (prefabs/A.json -> prefabs/B.json -> prefabs/A.json)", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.File == "scenes/S.json" && p.Place == "$.objects[0].prefab" && p.Problem.Contains("cannot use the template", StringComparison.Ordinal));
    }

    [Fact]
    public void A_template_is_built_once_per_engine()
    {
        using var levels = new Levels(("prefabs/Bomb.json", Bomb));

        var first = levels.Reader.GetTemplate(levels.Engine, "prefabs/Bomb.json");
        var again = levels.Reader.GetTemplate(levels.Engine, "prefabs/Bomb.json");
        // Same reader and path but another engine gives another object, so templates are kept per
        // engine. This engine needs settings that know the Bomb tag and layer.
        var otherEngine = levels.Reader.GetTemplate(new Engine(TempContent.Settings()), "prefabs/Bomb.json");

        Assert.Same(first, again);
        Assert.NotSame(first, otherEngine);
        Assert.Equal(2, levels.Engine.Instantiate(first).Transform.Find("Fuse")!.SceneObject.GetComponent<Marker>()!.hits);
    }

    [Fact]
    public void Bodies_are_made_from_the_values_level_data_wrote()
    {
        using var levels = new Levels(("scenes/A.json", """
            {"objects": [
              {"name": "Falling", "position": [0, 10], "components": [{"type": "Rigidbody"}, {"type": "BoxCollider", "fields": {"size": [0.5, 0.5]}}]},
              {"name": "Held", "position": [5, 10], "components": [{"type": "Rigidbody", "fields": {"bodyType": "Kinematic"}}, {"type": "BoxCollider"}]},
              {"name": "Floaty", "position": [10, 10], "components": [{"type": "Rigidbody", "fields": {"gravityScale": 0}}, {"type": "CircleCollider", "fields": {"radius": 0.25}}]}
            ]}
            """));
        var scene = levels.Start("scenes/A.json");

        levels.Engine.StepSeconds(0.5f);

        // Under a gravity of 9.81, half a second of falling covers about 1.2 units, which clears
        // the 9.5 limit. Held and Floaty would fall too if their bodies were made from default
        // values before the fields were set.
        Assert.True(levels.Find(scene, "Falling").Transform.Position.Y < 9.5f);
        Assert.Equal(10f, levels.Find(scene, "Held").Transform.Position.Y, 4);
        Assert.Equal(10f, levels.Find(scene, "Floaty").Transform.Position.Y, 4);
        Assert.Equal(0.25f, levels.Find(scene, "Floaty").GetComponent<CircleCollider>()!.radius);
    }

    [Fact]
    public void A_scene_with_mistakes_does_not_start_and_the_old_scene_stays()
    {
        // Half is valid and comes before the broken object, so finding it later would mean that a
        // scene had been partly built.
        using var levels = new Levels(
            ("scenes/Good.json", """{"objects": [{"name": "Keeper", "components": [{"type": "Marker"}]}]}"""),
            ("scenes/Bad.json", """{"objects": [{"name": "Half"}, {"name": "Broken", "components": [{"type": "Nope"}]}]}"""));
        var engine = levels.Engine;
        engine.Scenes.SetBuildList(new[]
        {
            new SceneEntry("Good", new JsonSceneSource(levels.Reader, "scenes/Good.json")),
            new SceneEntry("Bad", new JsonSceneSource(levels.Reader, "scenes/Bad.json")),
        });
        Assert.True(engine.Start(0));
        engine.Frame(1f / 60f);

        engine.Scenes.LoadScene("Bad");
        // Running a frame after the request makes sure that a load which waits for the next frame
        // has been tried before the checks.
        engine.Frame(1f / 60f);

        Assert.Equal("Good", engine.Scenes.ActiveScene.Name);
        Assert.NotNull(engine.Find("Keeper"));
        Assert.Null(engine.Find("Half"));
        // A failed load in a running engine is logged, not thrown, with file, place and problem in
        // one message.
        Assert.Contains(levels.LogSink.Entries, e => e.Level == LogLevel.Error
            && e.Message.Contains("scenes/Bad.json at $.objects[1].components[0].type: unknown component type \"Nope\"", StringComparison.Ordinal));
        Assert.False(engine.Start(1));
    }
}
