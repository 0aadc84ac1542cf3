using System.Text.Json.Nodes;
using ShortFuse.Game.Level;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Data;
using ShortFuse.Platform.Diagnostics;
using ShortFuse.Tests.Shared;

namespace ShortFuse.Game.Tests.Content;

/// <summary>
/// The levels drawn in Tiled (content/maps/LevelN.tmj) against the scene files they replaced, kept
/// beside this test (Content/Tiled/LevelN.json): each map must build its level object for object,
/// field for field and collider for collider, and play the same; and so must what the Tiled editor
/// itself writes when it opens a shipped map and saves it.
/// </summary>
public sealed class TiledLevelTests : IDisposable
{
    public TiledLevelTests() => RealContent.Forget();

    public void Dispose() => RealContent.Forget();

    public static TheoryData<string> Maps() => new() { "Level1", "Level2" };

    [Theory]
    [MemberData(nameof(Maps))]
    public void A_shipped_map_builds_the_level_its_old_scene_file_built_and_plays_it_the_same(string level)
    {
        using var withSceneFile = LevelContent.WithSceneFile(level);

        var fromMap = Play(RealContent.Root, level);
        var fromScene = Play(withSceneFile.Root, level);

        SameLines(fromScene.Loaded, fromMap.Loaded);
        Assert.Equal(fromScene.Played, fromMap.Played);
    }

    [TiledTheory]
    [MemberData(nameof(Maps))]
    public void Tiled_reads_a_shipped_map_and_saves_it_again_to_one_that_builds_the_same_level(string level)
    {
        using var saved = new LevelContent();
        string map = Path.Combine(saved.Root, "maps", level + ".tmj"), export = Path.Combine(saved.Root, "maps", "Exported.tmj");
        // Squeezed onto one line first, so what the game reads back is Tiled's own writing, not the file it was given.
        string squeezed = JsonNode.Parse(File.ReadAllText(map))!.ToJsonString();
        File.WriteAllText(map, squeezed);
        TiledEditor.ExportMap(map, export);
        Assert.NotEqual(squeezed, File.ReadAllText(export));
        File.Move(export, map, overwrite: true);

        var fromMap = Play(RealContent.Root, level);
        var fromSaved = Play(saved.Root, level);

        SameLines(fromMap.Loaded, fromSaved.Loaded);
        Assert.Equal(fromMap.Played, fromSaved.Played);
    }

    /// <summary>Fails at the first line that differs, showing it whole from both sides.</summary>
    internal static void SameLines(string[] expected, string[] actual)
    {
        for (int i = 0; i < Math.Min(expected.Length, actual.Length); i++)
        {
            Assert.True(expected[i] == actual[i], $"line {i} differs:\nexpected {expected[i]}\nactual   {actual[i]}");
        }
        Assert.Equal(expected.Length, actual.Length);
    }

    /// <summary>The level as it loaded (with its colliders in place after the first step), and the whole game's state after three seconds.</summary>
    internal static (string[] Loaded, ulong Played) Play(string root, string level)
    {
        RealContent.Forget();
        var content = GameContent.Open(root, new[] { typeof(Engine).Assembly, typeof(GameManager).Assembly });
        var log = new MemoryLogSink();
        var engine = new Engine(content.Project.Settings, new Log(), new Prefs(null, new Log()));
        engine.Log.AddSink(log);
        content.InstallBuildList(engine);
        int index = content.Project.Scenes.ToList().FindIndex(s => ProjectDefinition.SceneName(s) == level);
        Assert.True(engine.Start(index), string.Join("\n", log.Entries.Select(e => e.Message)));
        engine.StepSeconds(0.02f, 0.02f);
        var loaded = SceneText.Lines(engine.Scenes.ActiveScene);
        engine.StepSeconds(3f, 0.02f);
        return (loaded, StateHash.Of(engine));
    }
}
