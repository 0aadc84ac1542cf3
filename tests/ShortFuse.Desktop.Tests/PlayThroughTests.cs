using System.Globalization;
using System.Text.Json;

namespace ShortFuse.Desktop.Tests;

/// <summary>
/// Each level won by its script: every enemy down, the exit door opened, the next scene loaded and
/// the progress saved. The same script wins at 50 and 144 frames a second, so it does not depend
/// on the luck of one frame time.
/// </summary>
public sealed class PlayThroughTests : IDisposable
{
    private readonly TempDir _data = new();

    public void Dispose() => _data.Dispose();

    public static TheoryData<int, double> Runs()
    {
        var runs = new TheoryData<int, double>();
        foreach (int level in PlayScriptRun.Levels())
        {
            foreach (double dt in new[] { 1 / 60.0, 0.02, 0.00694 })
            {
                runs.Add(level, dt);
            }
        }
        return runs;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_levels_script_kills_every_enemy_opens_the_door_and_walks_into_the_next_level_with_the_progress_saved(int level, double dt)
    {
        var run = PlayScriptRun.Play(level, dt, _data);
        string where = run.Where();

        Assert.True(run.ExitCode == 0, where);
        Assert.False(run.Log.Contains("[PlayerController] died in frame", StringComparison.Ordinal), where);
        int enemies = EnemiesIn(level);
        Assert.True(enemies > 0, $"{ScenePath(level)} places no enemy");
        for (int left = enemies - 1; left >= 0; left--)
        {
            Assert.True(run.Log.Contains($"已移除，剩余 enemies: {left}", StringComparison.Ordinal), $"no enemy down to {left} left; " + where);
        }
        Assert.True(run.Log.Contains("[GameManager] 所有敌人已清除，准备开门", StringComparison.Ordinal), "the level was not cleared; " + where);
        Assert.True(run.Log.Contains("[Door] OpenDoor 调用", StringComparison.Ordinal), "the exit door was not opened; " + where);
        string next = SceneName(level + 1);
        // A level's timer names the scene as it loads; the closing scene after the last level has
        // none, so the scene the run ended in is what shows the way on was taken.
        if (!IsClosingScene(level + 1))
        {
            Assert.True(run.Log.Contains("场景加载 - " + next, StringComparison.Ordinal), $"{next} was not loaded; " + where);
        }
        Assert.True(run.Log.Contains($"Short Fuse: ended in scene {next} (build index {level + 1})", StringComparison.Ordinal), $"the run did not end in {next}; " + where);

        Assert.True(run.Prefs.Length > 0, "no preferences file; " + where);
        using var prefs = JsonDocument.Parse(run.Prefs);
        var values = prefs.RootElement.GetProperty("values");
        Assert.Equal(level + 1, values.GetProperty("sceneIndex").GetProperty("int").GetInt32());
        double health = PlayScriptRun.Header(run.ScriptPath, "health");
        Assert.True(health == values.GetProperty("playerHealth").GetProperty("float").GetDouble(), $"playerHealth is not {health}; " + where);
    }

    /// <summary>The enemies the level places, counted from its file in the build list: a scene file or a Tiled map.</summary>
    private static int EnemiesIn(int level)
    {
        string path = ScenePath(level);
        string text = File.ReadAllText(Path.Combine(ContentRoot, path));
        if (!path.EndsWith(".tmj", StringComparison.Ordinal))
        {
            return text.Split("\"prefabs/enemies/").Length - 1;
        }
        // A map places an enemy by an object whose class names an enemy template.
        using var map = JsonDocument.Parse(text);
        return map.RootElement.GetProperty("layers").EnumerateArray()
            .Where(layer => layer.TryGetProperty("objects", out _))
            .SelectMany(layer => layer.GetProperty("objects").EnumerateArray())
            .Select(o => (o.TryGetProperty("class", out var c) ? c : o.GetProperty("type")).GetString() ?? "")
            .Count(kind => kind.Length > 0 && (kind.StartsWith("prefabs/enemies/", StringComparison.Ordinal)
                || File.Exists(Path.Combine(ContentRoot, "prefabs", "enemies", kind + ".json"))));
    }

    private static string SceneName(int buildIndex) => Path.GetFileNameWithoutExtension(ScenePath(buildIndex));

    /// <summary>The closing scene, the last of the build list, follows the last level; it has no level timer.</summary>
    private static bool IsClosingScene(int buildIndex) => buildIndex == BuildList().Length - 1;

    private static string ScenePath(int buildIndex) => BuildList()[buildIndex];

    private static string[] BuildList()
    {
        using var project = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentRoot, "project.json")), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        return project.RootElement.GetProperty("scenes").EnumerateArray().Select(scene => scene.GetString()!).ToArray();
    }

    private static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");
}
