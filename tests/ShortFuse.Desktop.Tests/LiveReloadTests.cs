namespace ShortFuse.Desktop.Tests;

/// <summary>--watch in a real window: edits to a scene, a template, a sprite sheet and its picture, and a Tiled map, reach the running game.</summary>
public sealed class LiveReloadTests : IClassFixture<VirtualDisplay>, IDisposable
{
    private const int Sky = 0x30405A, Heading = 0xFFD240;

    private const string Reloaded = "Short Fuse: reloaded the scene \"Stage\" from the changed content";

    private const string Thing = """{"root": {"name": "Thing", "components": [{"type": "SpriteRenderer", "fields": {"sprite": {"asset": "sprites/player.json", "name": "player 0"}}}]}}""";

    private readonly VirtualDisplay _display;
    private readonly TempDir _data = new();
    private TestApp? _stage;

    public LiveReloadTests(VirtualDisplay display) => _display = display;

    public void Dispose()
    {
        _stage?.Dispose();
        _data.Dispose();
    }

    private TestApp App => _stage ??= TestApp.WithStage();

    [WindowFact]
    public void A_watched_game_reloads_changed_scenes_templates_and_sheets_and_survives_a_broken_file_until_it_is_fixed()
    {
        Assert.True(XDo.Installed, "xdotool is not installed (apt-get install xdotool)");
        using var game = GameProcess.Start(App.Program, new[] { "--watch", "--data-dir", _data.Path }, _display.Name);
        game.WaitForOutput("Short Fuse: watching");
        game.WaitForOutput("Short Fuse: preferences and log in");
        string window = XDo.WindowOf(_display.Name, game.Id);

        // A scene that now places a template.
        Write("prefabs/Thing.json", Thing);
        Write("scenes/Stage.json", TestContent.Stage.Replace("\"objects\": [", "\"objects\": [ { \"prefab\": \"prefabs/Thing.json\", \"position\": [2, 0] },"));
        WaitForCount(game, Reloaded, 1);

        // A broken template: the scene keeps running and the mistake is reported with its place.
        Write("prefabs/Thing.json", Thing.Replace("SpriteRenderer", "SpriteRendrer"));
        game.WaitForOutput("prefabs/Thing.json at $.root.components[0].type: unknown component type");
        game.WaitForOutput("Short Fuse: the scene \"Stage\" keeps running as it was");
        WaitForPicture(game, window, "the mistakes over the game", (0, 0, 1280, 160), top => top[5, 5] != Sky && Count(top, Heading) > 100);
        Write("prefabs/Thing.json", Thing);
        WaitForCount(game, Reloaded, 2);
        WaitForPicture(game, window, "the game without the mistakes", (0, 0, 1280, 160), top => top[5, 5] == Sky && Count(top, Heading) == 0);

        // A sheet that loses the frame the template draws, then gets it back.
        var sheet = Path.Combine(App.Content, "sprites", "player.json");
        var original = File.ReadAllText(sheet);
        File.WriteAllText(sheet, original.Replace("\"player 0\"", "\"player zero\""));
        game.WaitForOutput("has no Sprite named \"player 0\"");
        File.WriteAllText(sheet, original);
        WaitForCount(game, Reloaded, 3);

        // A new picture for the sheet: the host draws the new file, not the texture it kept.
        var before = WindowPixels.Read(_display.Name, window, 540, 160, 200, 440);
        File.Copy(Path.Combine(App.Content, "sprites", "whale.png"), Path.Combine(App.Content, "sprites", "player.png"), overwrite: true);
        WaitForCount(game, Reloaded, 4);
        WaitForPicture(game, window, "the new player picture", (540, 160, 200, 440), middle => Differs(before, middle) > 1000);

        Assert.DoesNotContain("Unhandled exception", game.Output);
    }

    [WindowFact]
    public void A_watched_level_drawn_in_Tiled_reloads_when_its_map_or_base_scene_changes_and_survives_a_broken_map()
    {
        Assert.True(XDo.Installed, "xdotool is not installed (apt-get install xdotool)");
        using var app = TestApp.WithRealContent();
        using var game = GameProcess.Start(app.Program, new[] { "--watch", "--scene", "1", "--data-dir", _data.Path }, _display.Name);
        game.WaitForOutput("Short Fuse: watching");
        game.WaitForOutput("场景加载 - Level1");
        string window = XDo.WindowOf(_display.Name, game.Id);
        const string Map = "maps/Level1.tmj";
        var original = File.ReadAllText(Path.Combine(app.Content, Map));
        // The room's top three rows are empty sky; nothing moves there but the HUD's clock.
        var sky = (X: 100, Y: 20, W: 1080, H: 140);
        var before = WindowPixels.Read(_display.Name, window, sky.X, sky.Y, sky.W, sky.H);

        // Tiled saves the map with the top rows walled in.
        var map = System.Text.Json.Nodes.JsonNode.Parse(original)!;
        var ground = map["layers"]![0]!["data"]!.AsArray();
        for (int cell = 0; cell < 3 * 18; cell++)
        {
            ground[cell] = 10;
        }
        Write(Map, map.ToJsonString(), app);
        WaitForCount(game, "Short Fuse: reloaded the scene \"Level1\"", 1);
        WaitForPicture(game, window, "the walled-in sky", sky, now => Differs(before, now) > sky.W * sky.H / 2);
        var walled = WindowPixels.Read(_display.Name, window, sky.X, sky.Y, sky.W, sky.H);

        // A class no template has: the level keeps running, the mistake is shown with its place.
        Write(Map, original.Replace("\"type\":\"ExitDoor\"", "\"type\":\"ExitDor\"", StringComparison.Ordinal), app);
        game.WaitForOutput("maps/Level1.tmj at $.layers[1].objects[1].type: unknown class \"ExitDor\" (did you mean \"ExitDoor\"?)");
        game.WaitForOutput("Short Fuse: the scene \"Level1\" keeps running as it was");
        Write(Map, original, app);
        WaitForCount(game, "Short Fuse: reloaded the scene \"Level1\"", 2);
        WaitForPicture(game, window, "the open sky again", sky, now => Differs(walled, now) > sky.W * sky.H / 2);

        // The base scene the map names is level data of the map too.
        const string Base = "scenes/ShipLevelBase.json";
        Write(Base, File.ReadAllText(Path.Combine(app.Content, Base)).Replace("\"sortingOrder\": -10", "\"sortingOrder\": -11", StringComparison.Ordinal), app);
        WaitForCount(game, "Short Fuse: reloaded the scene \"Level1\"", 3);

        Assert.DoesNotContain("Unhandled exception", game.Output);
    }

    private void Write(string path, string text, TestApp? app = null)
    {
        var full = Path.Combine((app ?? App).Content, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>Waits until the output holds <paramref name="text"/> <paramref name="count"/> times; a guard against a hung game, not a measurement.</summary>
    private static void WaitForCount(GameProcess game, string text, int count)
    {
        var until = DateTime.UtcNow.AddSeconds(90);
        while (Count(game.Output, text) < count)
        {
            Assert.True(DateTime.UtcNow < until, $"\"{text}\" not seen {count} times; the game said:\n{game.Output}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Waits until a block of the window passes <paramref name="test"/>; a guard against a hung game, not a measurement.</summary>
    private void WaitForPicture(GameProcess game, string window, string what, (int X, int Y, int W, int H) block, Func<int[,], bool> test)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!test(WindowPixels.Read(_display.Name, window, block.X, block.Y, block.W, block.H)))
        {
            Assert.True(DateTime.UtcNow < until, $"the window never showed {what}; the game said:\n{game.Output}");
            Thread.Sleep(50);
        }
    }

    private static int Differs(int[,] a, int[,] b)
    {
        int n = 0;
        for (int j = 0; j < a.GetLength(0); j++)
        {
            for (int i = 0; i < a.GetLength(1); i++)
            {
                n += a[j, i] != b[j, i] ? 1 : 0;
            }
        }
        return n;
    }

    private static int Count(int[,] pixels, int colour)
    {
        int n = 0;
        foreach (var p in pixels)
        {
            n += p == colour ? 1 : 0;
        }
        return n;
    }

    private static int Count(string output, string text)
    {
        int n = 0;
        for (int i = output.IndexOf(text, StringComparison.Ordinal); i >= 0; i = output.IndexOf(text, i + text.Length, StringComparison.Ordinal))
        {
            n++;
        }
        return n;
    }
}
