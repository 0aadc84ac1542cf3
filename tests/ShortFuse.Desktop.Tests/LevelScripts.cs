using System.Text.Json;

namespace ShortFuse.Desktop.Tests;

/// <summary>The build list of the content beside the tests: the main menu, the levels and the closing scene.</summary>
internal static class LevelScripts
{
    public const string ClosingScene = "Thanks";

    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The build indices of the levels (every scene between the main menu and the closing scene), in playing order.</summary>
    public static IReadOnlyList<int> AllLevels()
    {
        var names = SceneNames();
        return Enumerable.Range(1, Math.Max(0, names.Count - 1)).TakeWhile(i => names[i] != ClosingScene).ToList();
    }

    /// <summary>The name of the scene at <paramref name="buildIndex"/> in the build list.</summary>
    public static string SceneName(int buildIndex)
    {
        var names = SceneNames();
        Assert.True(buildIndex < names.Count, $"project.json has no scene {buildIndex}");
        return names[buildIndex];
    }

    /// <summary>The file of the scene at <paramref name="buildIndex"/> (a scene file or a Tiled map), as a full path.</summary>
    public static string ScenePath(int buildIndex)
    {
        var paths = ScenePaths();
        Assert.True(buildIndex < paths.Count, $"project.json has no scene {buildIndex}");
        return Path.Combine(ContentRoot, paths[buildIndex]);
    }

    private static IReadOnlyList<string> SceneNames() => ScenePaths().Select(p => Path.GetFileNameWithoutExtension(p)).ToList();

    private static IReadOnlyList<string> ScenePaths()
    {
        using var project = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentRoot, "project.json")),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        return project.RootElement.GetProperty("scenes").EnumerateArray().Select(s => s.GetString()!).ToList();
    }
}
