/*
 * Checks how project.json becomes a scene list and settings, and how its mistakes are reported.
 * Two tests read the repository's real content through RepoContent.Root, so an edit to that
 * content can fail them. The others write their own project.json into a TempContent folder, which
 * is deleted when the test ends. Loading goes through ProjectFile.Load or GameContent.Open, and
 * the failing cases read place and message from the Problems of a ContentLoadException. The tests
 * share no state.
 */
using System.Numerics;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Data;

namespace ShortFuse.Platform.Tests.Data;

public sealed class ProjectFileTests
{
    [Fact]
    public void The_real_project_file_loads()
    {
        var project = ProjectFile.Load(new ContentStore(RepoContent.Root));
        var s = project.Settings;

        // The first scene is checked by position because list order becomes build order, as the
        // next test shows.
        Assert.Equal("scenes/MainMenu.json", project.Scenes[0]);
        Assert.Equal("MainMenu", ProjectDefinition.SceneName(project.Scenes[0]));
        Assert.Contains("maps/Level1.tmj", project.Scenes);
        foreach (var tag in new[] { "Untagged", "Player", "Bomb", "MainCamera" })
        {
            Assert.True(s.HasTag(tag), tag);
        }
        Assert.Equal(0, s.NameToLayer("Default"));
        foreach (var layer in new[] { "Ground", "Player", "Enemy", "Bomb", "NPC", "HitBox", "UI" })
        {
            // Default holds layer 0, so a result above zero proves the name has a slot of its own
            // and did not come back as 0 or a negative number.
            Assert.True(s.NameToLayer(layer) > 0, layer);
        }
        Assert.False(s.LayersCollide(s.NameToLayer("UI"), s.NameToLayer("Player")));
        Assert.True(s.LayersCollide(s.NameToLayer("Player"), s.NameToLayer("Ground")));
        Assert.Equal(new Vector2(0, -9.81f), s.Gravity);
        Assert.Equal(0.02f, s.FixedStep);
        var horizontal = Assert.Single(s.Input.Axes, a => a.Name == "Horizontal");
        Assert.Equal(new[] { "A", "Left" }, horizontal.NegativeKeys);
        Assert.Equal(new[] { "D", "Right" }, horizontal.PositiveKeys);
        Assert.Contains("LeftStickX", horizontal.GamepadAxes);
        var jump = Assert.Single(s.Input.Buttons, b => b.Name == "Jump");
        Assert.Equal(new[] { "Space", "W", "Up" }, jump.Keys);
        Assert.Contains("A", jump.GamepadButtons);
    }

    [Fact]
    public void The_real_content_gives_the_engine_its_build_list()
    {
        var content = GameContent.Open(RepoContent.Root, new[] { TypeRegistry.PlatformAssembly });
        var engine = new Engine(content.Project.Settings);

        content.InstallBuildList(engine);

        Assert.Equal(0, engine.Scenes.IndexOf("MainMenu"));
        Assert.Equal(1, engine.Scenes.IndexOf("Level1"));
        // The build list keeps the order of the scenes in project.json. The cast also requires
        // that a .tmj map is served by a JsonSceneSource, with its path still relative to the
        // content folder.
        Assert.Equal("maps/Level1.tmj", ((JsonSceneSource)engine.Scenes.BuildList[1].Source).Path);
        // An engine made without the project's settings is refused, so build the engine from
        // content.Project.Settings before installing the list.
        Assert.Throws<ArgumentException>(() => content.InstallBuildList(new Engine()));
    }

    [Fact]
    public void A_small_project_file_sets_every_setting()
    {
        using var content = new TempContent(("project.json", """
            {
              "scenes": ["scenes/Menu.json", "scenes/One.json"],
              "tags": ["Untagged", "Player"],
              "layers": ["Default", null, "Ground", "Enemy"],
              "ignoredCollisions": [["Enemy", "Enemy"], ["Ground", "Default"]],
              "gravity": [0, -20],
              "fixedStep": 0.01,
              "maxStepsPerFrame": 3,
              "queriesHitTriggers": false,
              "input": { "buttons": [{ "name": "Jump", "keys": ["Space"] }] }
            }
            """));

        var project = ProjectFile.Load(content.Store());
        var s = project.Settings;

        Assert.Equal(new[] { "scenes/Menu.json", "scenes/One.json" }, project.Scenes);
        Assert.Equal(new[] { "Untagged", "Player" }, s.Tags);
        // The null entry leaves slot 1 unnamed but still takes its place, so Enemy is layer 3 and
        // not 2.
        Assert.Null(s.LayerName(1));
        Assert.Equal(3, s.NameToLayer("Enemy"));
        // A layer can be paired with itself: Enemy with Enemy turns off 3 against 3.
        Assert.False(s.LayersCollide(3, 3));
        // Written as Ground, Default, which is 2 then 0, and asked as 0 then 2: the order within a
        // pair does not matter.
        Assert.False(s.LayersCollide(0, 2));
        Assert.True(s.LayersCollide(2, 3));
        Assert.Equal(new Vector2(0, -20), s.Gravity);
        Assert.Equal(0.01f, s.FixedStep);
        Assert.Equal(3, s.MaxStepsPerFrame);
        Assert.False(s.QueriesHitTriggers);
        Assert.Empty(s.Input.Axes);
        Assert.Equal("Jump", Assert.Single(s.Input.Buttons).Name);
    }

    /// <summary>
    /// Each row holds the file's text, the place the problem must name and a part of its message.
    /// Places are JSON paths with indexes from zero. A bad value is reported at itself, but a
    /// missing key at the object that lacks it, so absent scenes give $. Text that does not parse
    /// gives a line and position counted from one: in the last row the quote that opens "tags" is
    /// character 30.
    /// </summary>
    [Theory]
    [InlineData("""{"scenes": []}""", "$.scenes", "expected at least one scene")]
    [InlineData("""{"tags": ["Player"]}""", "$", "missing \"scenes\"")]
    [InlineData("""{"scenes": ["scenes/A.json"], "tags": ["Player"]}""", "$.tags", "expected the tag \"Untagged\"")]
    [InlineData("""{"scenes": ["scenes/A.json", "other/A.json"]}""", "$.scenes[1]", "scene names (file names) must be unique")]
    [InlineData("""{"scenes": ["../A.json"]}""", "$.scenes[0]", "\"..\"")]
    [InlineData("""{"scenes": ["scenes/A.txt"]}""", "$.scenes[0]", "expected a scene file ending in \".json\"")]
    [InlineData("""{"scenes": ["scenes/A.json"], "layers": ["Default", "Ground", "Ground"]}""", "$.layers[2]", "listed twice")]
    [InlineData("""{"scenes": ["scenes/A.json"], "ignoredCollisions": [["Default", "Grund"]]}""", "$.ignoredCollisions[0][1]", "unknown layer \"Grund\"")]
    [InlineData("""{"scenes": ["scenes/A.json"], "ignoredCollisions": [["Default"]]}""", "$.ignoredCollisions[0]", "expected a pair of layer names")]
    [InlineData("""{"scenes": ["scenes/A.json"], "gravity": [0]}""", "$.gravity", "expected [x, y]")]
    [InlineData("""{"scenes": ["scenes/A.json"], "fixedStep": 0}""", "$.fixedStep", "expected a number from 0.001")]
    [InlineData("""{"scenes": ["scenes/A.json"], "maxStepsPerFrame": 2.5}""", "$.maxStepsPerFrame", "expected a whole number from 1 to 100")]
    [InlineData("""{"scenes": ["scenes/A.json"], "queriesHitTriggers": "yes"}""", "$.queriesHitTriggers", "expected true or false")]
    [InlineData("""{"scenes": ["scenes/A.json"], "gravty": [0, 1]}""", "$.gravty", "unknown key \"gravty\" in the project settings (did you mean \"gravity\"?)")]
    [InlineData("""{"scenes": ["scenes/A.json"], "input": {"axes": [{"name": "H", "gamepadAxes": ["LeftStick"]}]}}""", "$.input.axes[0].gamepadAxes[0]", "expected one of: LeftStickX")]
    [InlineData("""{"scenes": ["scenes/A.json"], "input": {"buttons": [{"name": "Jump", "keys": ["Spce"]}]}}""", "$.input.buttons[0].keys[0]", "unknown key \"Spce\" (did you mean \"Space\"?); expected a key name")]
    [InlineData("""{"scenes": ["scenes/A.json"], "input": {"buttons": [{"name": "Jump", "gamepadButtons": ["Triangle"]}]}}""", "$.input.buttons[0].gamepadButtons[0]", "unknown gamepad button \"Triangle\"")]
    [InlineData("""{"scenes": ["scenes/A.json"], "input": {"axes": [{"name": "H", "negativeKeys": ["left"]}]}}""", "$.input.axes[0].negativeKeys[0]", "unknown key \"left\" (did you mean \"Left\"?)")]
    [InlineData("""{"scenes": ["scenes/A.json"], "input": {"buttons": [{"name": "Jump"}, {"name": "Jump"}]}}""", "$.input.buttons[1].name", "a second button named \"Jump\"")]
    [InlineData("""{"scenes": ["scenes/A.json"], "input": {"buttons": [{"keys": ["Space"]}]}}""", "$.input.buttons[0]", "missing \"name\"")]
    [InlineData("""{"scenes": ["scenes/A.json"],}""", "", "")]
    [InlineData("""{"scenes": ["scenes/A.json"] "tags": []}""", "line 1, position 30", "not valid JSON")]
    public void Mistakes_in_the_project_file_say_where_and_what_was_expected(string json, string place, string expected)
    {
        using var content = new TempContent(("project.json", json));

        // An empty expected text marks a file that must load; a throw from Load fails the row.
        if (expected.Length == 0)
        {
            // Trailing commas are forgiven: they are not a designer's mistake worth a failed start.
            ProjectFile.Load(content.Store());
            return;
        }
        var e = Assert.Throws<ContentLoadException>(() => ProjectFile.Load(content.Store()));
        // File and place must match exactly, the message only in part. Other problems may be
        // present too: the row with just tags ["Player"] breaks two rules, as it lacks both scenes
        // and the Untagged tag.
        Assert.Contains(e.Problems, p => p.File == "project.json" && p.Place == place && p.Problem.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_mistake_of_the_project_file_is_reported_at_once()
    {
        using var content = new TempContent(("project.json", """{"scenes": [], "gravity": "down", "fixedStep": -1, "colour": 1}"""));

        var e = Assert.Throws<ContentLoadException>(() => ProjectFile.Load(content.Store()));

        // The order is part of the check: the unknown key colour comes first although it is
        // written last, then the known keys.
        Assert.Equal(new[] { "$.colour", "$.scenes", "$.gravity", "$.fixedStep" }, e.Problems.Select(p => p.Place));
        Assert.StartsWith("4 mistakes in level data:", e.Message);
    }
}
