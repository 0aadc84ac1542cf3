using System.Text.Json;
using System.Text.Json.Nodes;
using ShortFuse.Game.Level;
using ShortFuse.Game.Player;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Data;
using ShortFuse.Platform.Rendering;

namespace ShortFuse.Game.Tests.Content;

/// <summary>
/// The first level's layout drawn as a Tiled map (Content/Tiled/Level1.tmj) over a base scene
/// of everything else in Level1.json, in a copy of content/: it must build the level the scene
/// file builds and play the same.
/// </summary>
public sealed class TiledLevelTests : IDisposable
{
    private readonly string _copy = Directory.CreateTempSubdirectory("shortfuse-tiled-level-").FullName;

    public TiledLevelTests() => RealContent.Forget();

    public void Dispose()
    {
        RealContent.Forget();
        Directory.Delete(_copy, recursive: true);
    }

    [Fact]
    public void The_first_level_drawn_in_Tiled_builds_the_same_ground_colliders_and_objects_and_plays_the_same()
    {
        var content = Path.Combine(_copy, "content");
        Copy(RealContent.Root, content);
        var level1 = JsonNode.Parse(File.ReadAllText(Path.Combine(content, "scenes", "Level1.json")), null,
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        var objects = level1["objects"]!.AsArray();
        objects.Remove(objects.Single(o => (string?)o!["name"] == "Ground"));
        File.WriteAllText(Path.Combine(content, "scenes", "Level1Base.json"), level1.ToJsonString());
        Directory.CreateDirectory(Path.Combine(content, "maps"));
        File.Copy(Path.Combine(RealContent.Root, "..", "tests", "ShortFuse.Game.Tests", "Content", "Tiled", "Level1.tmj"), Path.Combine(content, "maps", "Level1.tmj"));
        var project = Path.Combine(content, "project.json");
        File.WriteAllText(project, File.ReadAllText(project).Replace("\"scenes/Level1.json\"", "\"maps/Level1.tmj\""));

        var fromScene = Play(RealContent.Root);
        RealContent.Forget();
        var fromMap = Play(content);

        Assert.Equal(fromScene, fromMap);
    }

    /// <summary>The first level after two seconds: its roots, ground tiles, collider boxes and where the player stands.</summary>
    private static string Play(string root)
    {
        var content = GameContent.Open(root, new[] { typeof(Engine).Assembly, typeof(GameManager).Assembly });
        var log = new MemoryLogSink();
        var engine = new Engine(content.Project.Settings, new Log(), new Prefs(null, new Log()));
        engine.Log.AddSink(log);
        content.InstallBuildList(engine);
        Assert.True(engine.Start(1), string.Join("\n", log.Entries.Select(e => e.Message)));
        engine.StepSeconds(2f, 0.02f);

        var scene = engine.Scenes.ActiveScene;
        var roots = Enumerable.Range(0, scene.RootCount).Select(i => scene.GetRoot(i).Name).Order(StringComparer.Ordinal);
        var ground = engine.Find("Ground")!;
        var map = ground.GetComponent<Tilemap>()!;
        var cells = map.cellBounds;
        var tiles = new List<string>();
        for (int y = cells.yMin; y < cells.yMin + cells.height; y++)
        {
            for (int x = cells.xMin; x < cells.xMin + cells.width; x++)
            {
                tiles.Add($"{x},{y}:{map.GetTile(x, y)?.name}");
            }
        }
        var boxes = ground.GetComponent<TilemapCollider>()!.boxes.Select(b => $"{b.offset} {b.size}");
        var player = engine.FindFirst<PlayerController>()!;
        Assert.True(player.isGround);
        return $"roots {string.Join(", ", roots)}\nlayer {ground.Layer}\ntiles {string.Join(" ", tiles)}\nboxes {string.Join(" ", boxes)}\nplayer at {player.transform.Position}";
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
        foreach (var dir in Directory.GetDirectories(from))
        {
            Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }
}
