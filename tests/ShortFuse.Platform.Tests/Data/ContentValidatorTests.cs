/*
 * Checks that validating a whole content folder gives a complete, ordered list of mistakes instead
 * of stopping at the first one. Each test writes a small folder, runs the validator and looks at
 * the problems it returns, mostly as text, so wording and order are both under test. Validate
 * works on the reader that Levels prepares, which also knows the test components, while
 * ValidateAll starts from a folder path and the assemblies that supply component types.
 */
using ShortFuse.Platform.Data;

namespace ShortFuse.Platform.Tests.Data;

public sealed class ContentValidatorTests
{
    [Fact]
    public void Every_mistake_in_every_scene_and_template_is_listed_in_one_run()
    {
        // Marker is registered by Levels, so its bad "hits" value is reported as a value mistake
        // and not as an unknown type. No scene names the files called unused, so they are reached
        // only by going through the folder itself.
        using var levels = new Levels(
            ("project.json", """
                {"scenes": ["scenes/Menu.json", "scenes/Level1.json", "scenes/Level2.json"],
                 "tags": ["Untagged", "Player"], "layers": ["Default", "Ground"]}
                """),
            ("scenes/Menu.json", """{"objects": [{"name": "Menu", "components": [{"type": "Marker"}]}, {"prefab": "prefabs/enemies/Bad.json"}]}"""),
            ("scenes/Level1.json", """{"objects": [{"name": "Floor", "layer": "Grund"}, {"name": "Boss", "tag": "Boss"}]}"""),
            ("prefabs/Good.json", """{"root": {"name": "Good", "layer": "Ground"}}"""),
            ("prefabs/enemies/Bad.json", """{"root": {"name": "Bad", "components": [{"type": "Marker", "fields": {"hits": true}}]}}"""),
            ("prefabs/Unused.json", """{"root": {"name": "Unused", "components": [{"type": "Rigidbdy"}]}}"""),
            ("anim/unused.json", """{"clips": {"a": {"length": -1}}}"""),
            ("audio/unused.wav", "RIFF"));

        var problems = ContentValidator.Validate(levels.Reader).Select(p => p.ToString()).ToList();

        // The order matters: scenes go in project order, a template's own mistakes come just
        // before the scene that uses it, and files no scene reaches come last. "Grund" is close
        // enough to "Ground" for a suggestion, while "Boss" resembles no declared tag and gets
        // just the list.
        Assert.Equal(new[]
        {
            "prefabs/enemies/Bad.json at $.root.components[0].fields.hits: expected a whole number from -2147483648 to 2147483647, found true",
            "scenes/Menu.json at $.objects[1].prefab: cannot use the template \"prefabs/enemies/Bad.json\": it has mistakes (listed with that file)",
            "scenes/Level1.json at $.objects[0].layer: unknown layer \"Grund\" (did you mean \"Ground\"?); expected a layer of project.json: Default, Ground",
            "scenes/Level1.json at $.objects[1].tag: unknown tag \"Boss\"; expected a tag of project.json: Untagged, Player",
            "project.json at $.scenes[2]: the file \"scenes/Level2.json\" does not exist",
            "prefabs/Unused.json at $.root.components[0].type: unknown component type \"Rigidbdy\" (did you mean \"Rigidbody\"?); expected a component type of the game or the platform",
            "anim/unused.json at $.clips.a.length: expected a number from 0 to 3600, found -1",
            "audio/unused.wav at byte 0: not a WAV file (no RIFF/WAVE header)",
        }, problems);
    }

    [Fact]
    public void Mistakes_in_the_project_file_come_first_and_the_scenes_are_still_checked()
    {
        // The bad "tags" value must not discard the "scenes" list beside it, or the second problem
        // below would be lost.
        using var content = new TempContent(("project.json", """{"scenes": ["scenes/A.json"], "tags": "Player"}"""));

        var problems = ContentValidator.ValidateAll(content.Root, new[] { TypeRegistry.PlatformAssembly });

        Assert.Equal(new[]
        {
            "project.json at $.tags: expected a list of names, found \"Player\"",
            "project.json at $.scenes[0]: the file \"scenes/A.json\" does not exist",
        }, problems.Select(p => p.ToString()));
    }

    [Fact]
    public void Content_that_is_all_usable_gives_no_problems()
    {
        // Leaving out "tags" and "layers" is allowed, as this project file shows.
        using var content = new TempContent(
            ("project.json", """{"scenes": ["scenes/A.json"]}"""),
            ("scenes/A.json", """{"objects": [{"prefab": "prefabs/P.json", "position": [1, 1]}]}"""),
            ("prefabs/P.json", """{"root": {"name": "P", "children": [{"name": "Q"}]}}"""));

        Assert.Empty(ContentValidator.ValidateAll(content.Root, new[] { TypeRegistry.PlatformAssembly }));
    }

    [Fact]
    public void A_missing_content_folder_is_one_problem_not_a_crash()
    {
        var problem = Assert.Single(ContentValidator.ValidateAll("/nonexistent/content", new[] { TypeRegistry.PlatformAssembly }));

        Assert.Contains("does not exist", problem.Problem);
    }
}
