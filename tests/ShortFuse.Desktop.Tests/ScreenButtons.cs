using System.Globalization;
using System.Text.Json;

namespace ShortFuse.Desktop.Tests;

/// <summary>
/// Where the menus' buttons sit on the default 1280x720 screen (pixels from the top left), read
/// from the layouts of scenes/MainMenu.json, scenes/Thanks.json and prefabs/GameOverPanel.json,
/// whose canvases are made for that size.
/// </summary>
internal static class ScreenButtons
{
    private const int Width = 1280, Height = 720;

    public static (int X, int Y) Continue => Find("scenes/MainMenu.json", "Canvas/Continue");

    public static (int X, int Y) NewGame => Find("scenes/MainMenu.json", "Canvas/New Game");

    public static (int X, int Y) Sound => Find("scenes/MainMenu.json", "Canvas/Sound");

    public static (int X, int Y) Options => Find("scenes/MainMenu.json", "Canvas/Options");

    public static (int X, int Y) Quit => Find("scenes/MainMenu.json", "Canvas/Quit");

    public static (int X, int Y) TryAgain => Find("prefabs/GameOverPanel.json", "Game Over Panel/Board/Try Again");

    public static (int X, int Y) GameOverMainMenu => Find("prefabs/GameOverPanel.json", "Game Over Panel/Board/Main Menu");

    public static (int X, int Y) ThanksMainMenu => Find("scenes/Thanks.json", "Canvas/Main Menu");

    /// <summary>
    /// The screen centre of the object at <paramref name="path"/> (names from a root down) in a
    /// scene's "objects" or a template's "root": the sum of the anchored positions of a chain of
    /// rectangles each centred on its parent or stretched over it.
    /// </summary>
    private static (int X, int Y) Find(string file, string path)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(LevelScripts.ContentRoot, file)),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = json.RootElement;
        IEnumerable<JsonElement> level = root.TryGetProperty("objects", out var objects) ? objects.EnumerateArray() : new[] { root.GetProperty("root") };
        double x = 0, y = 0;
        foreach (string name in path.Split('/'))
        {
            var found = level.Where(o => o.TryGetProperty("name", out var n) && n.GetString() == name).ToList();
            Assert.True(found.Count == 1, $"{file}: no single \"{name}\" on the way to {path}");
            var o = found[0];
            var (dx, dy) = Offset(o, file, name);
            x += dx;
            y += dy;
            level = o.TryGetProperty("children", out var children) ? children.EnumerateArray() : Array.Empty<JsonElement>();
        }
        return ((int)Math.Round(Width / 2.0 + x), (int)Math.Round(Height / 2.0 - y));
    }

    private static (double X, double Y) Offset(JsonElement o, string file, string name)
    {
        if (!o.TryGetProperty("components", out var components))
        {
            return (0, 0);
        }
        foreach (var c in components.EnumerateArray())
        {
            if (c.GetProperty("type").GetString() != "LayoutRect" || !c.TryGetProperty("fields", out var fields))
            {
                continue;
            }
            string anchors = string.Join(' ', new[] { "anchorMin", "anchorMax", "pivot" }.Select(k => fields.TryGetProperty(k, out var v) ? v.GetRawText() : "c"));
            Assert.True(anchors is "c c c" or "[0, 0] [1, 1] c", $"{file}: \"{name}\" is laid out by {anchors}, not centred on or stretched over its parent");
            if (fields.TryGetProperty("anchoredPosition", out var at))
            {
                return (at[0].GetDouble(), at[1].GetDouble());
            }
        }
        return (0, 0);
    }
}
