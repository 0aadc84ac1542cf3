namespace ShortFuse.Desktop.Tests;

/// <summary>--watch in a real window: edits to a scene, a template and a sprite sheet reach the running game.</summary>
public sealed class LiveReloadTests : IClassFixture<VirtualDisplay>, IDisposable
{
    private const string Reloaded = "Short Fuse: reloaded the scene \"Stage\" from the changed content";

    private const string Thing = """{"root": {"name": "Thing", "components": [{"type": "SpriteRenderer", "fields": {"sprite": {"asset": "sprites/player.json", "name": "player 0"}}}]}}""";

    private readonly VirtualDisplay _display;
    private readonly TempDir _data = new();
    private readonly TestApp _app = TestApp.WithStage();

    public LiveReloadTests(VirtualDisplay display) => _display = display;

    public void Dispose()
    {
        _app.Dispose();
        _data.Dispose();
    }

    [WindowFact]
    public void A_watched_game_reloads_changed_scenes_templates_and_sheets_and_survives_a_broken_file_until_it_is_fixed()
    {
        using var game = GameProcess.Start(_app.Program, new[] { "--watch", "--data-dir", _data.Path }, _display.Name);
        game.WaitForOutput("Short Fuse: watching");
        game.WaitForOutput("Short Fuse: preferences and log in");

        // A scene that now places a template.
        Write("prefabs/Thing.json", Thing);
        Write("scenes/Stage.json", TestContent.Stage.Replace("\"objects\": [", "\"objects\": [ { \"prefab\": \"prefabs/Thing.json\", \"position\": [2, 0] },"));
        WaitForCount(game, Reloaded, 1);

        // A broken template: the scene keeps running and the mistake is reported with its place.
        Write("prefabs/Thing.json", Thing.Replace("SpriteRenderer", "SpriteRendrer"));
        game.WaitForOutput("prefabs/Thing.json at $.root.components[0].type: unknown component type");
        game.WaitForOutput("Short Fuse: the scene \"Stage\" keeps running as it was");
        Write("prefabs/Thing.json", Thing);
        WaitForCount(game, Reloaded, 2);

        // A sheet that loses the frame the template draws, then gets it back.
        var sheet = Path.Combine(_app.Content, "sprites", "player.json");
        var original = File.ReadAllText(sheet);
        File.WriteAllText(sheet, original.Replace("\"player 0\"", "\"player zero\""));
        game.WaitForOutput("has no Sprite named \"player 0\"");
        File.WriteAllText(sheet, original);
        WaitForCount(game, Reloaded, 3);

        Assert.DoesNotContain("Unhandled exception", game.Output);
    }

    private void Write(string path, string text)
    {
        var full = Path.Combine(_app.Content, path);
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
