namespace ShortFuse.Desktop.Tests;

/// <summary>
/// A content folder written for a test: a project.json with the given scenes, and the real
/// game's sprites, sounds and fonts (so scenes can name them).
/// </summary>
public static class TestContent
{
    /// <summary>The repository's content/, as the build copied it beside the tests.</summary>
    public static string RealContent => Path.Combine(AppContext.BaseDirectory, "content");

    public const string Project =
        """
        {
          "scenes": [SCENES],
          "tags": ["Untagged", "Player", "MainCamera"],
          "layers": ["Default", "IgnoreRaycast", "Ground", "Player", "UI"]
        }
        """;

    /// <summary>
    /// The stage most host tests run: a camera over a blue-grey sky, the player's first frame in
    /// the middle, a game manager playing the level music, and a screen canvas with a mute
    /// button (160 x 60 pixels at the window's top-left corner, 40 pixels in).
    /// </summary>
    public const string Stage =
        """
        {
          "objects": [
            { "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10],
              "components": [
                { "type": "Camera", "fields": { "orthographicSize": 3, "backgroundColor": "#30405A" } },
                { "type": "AudioListener" } ] },
            { "name": "Player", "scale": [3, 3],
              "components": [ { "type": "SpriteRenderer", "fields": { "sprite": { "asset": "sprites/player.json", "name": "player 0" } } } ] },
            { "name": "GameManager",
              "components": [ { "type": "GameManager", "fields": { "bgmClip": { "asset": "audio/music_level.wav" } } } ] },
            { "name": "Canvas",
              "components": [ { "type": "Canvas" } ],
              "children": [
                { "name": "Mute",
                  "components": [
                    { "type": "LayoutRect", "fields": { "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1],
                                                        "sizeDelta": [160, 60], "anchoredPosition": [40, -40] } },
                    { "type": "Image", "fields": { "color": "#E8C547" } },
                    { "type": "Button", "fields": { "onClick": [ { "target": "GameManager", "component": "GameManager", "method": "ToggleMute" } ] } } ],
                  "children": [
                    { "name": "Text",
                      "components": [
                        { "type": "LayoutRect", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1] } },
                        { "type": "Label", "fields": { "text": "MUTE", "fontSize": 24, "alignment": "MiddleCenter", "color": "#202020" } } ] } ] } ] }
          ]
        }
        """;

    /// <summary>Writes a content folder into <paramref name="root"/> with one scene file per entry, in build order.</summary>
    public static void Write(string root, params (string Name, string Json)[] scenes)
    {
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        var list = new List<string>();
        foreach (var (name, json) in scenes)
        {
            File.WriteAllText(Path.Combine(root, "scenes", name + ".json"), json);
            list.Add($"\"scenes/{name}.json\"");
        }
        File.WriteAllText(Path.Combine(root, "project.json"), Project.Replace("SCENES", string.Join(", ", list)));
        foreach (var folder in new[] { "sprites", "audio", "fonts" })
        {
            Copy(Path.Combine(RealContent, folder), Path.Combine(root, folder));
        }
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
    }
}

/// <summary>
/// The built program copied into a folder of its own with a test content/ beside it, where the
/// program looks first, so a run sees exactly the scenes the test wrote.
/// </summary>
public sealed class TestApp : IDisposable
{
    private readonly TempDir _dir = new();

    public TestApp(params (string Name, string Json)[] scenes)
        : this()
    {
        TestContent.Write(System.IO.Path.Combine(_dir.Path, "content"), scenes);
    }

    private TestApp() => Copy(AppContext.BaseDirectory, _dir.Path);

    /// <summary>A copy whose content is the one-scene stage.</summary>
    public static TestApp WithStage() => new(("Stage", TestContent.Stage));

    /// <summary>A copy with the game's own content, each named file (content-relative) changed by its edit.</summary>
    public static TestApp WithRealContent(params (string File, Func<string, string> Edit)[] edits)
    {
        var app = new TestApp();
        Copy(TestContent.RealContent, app.Content);
        foreach (var (file, edit) in edits)
        {
            string path = System.IO.Path.Combine(app.Content, file);
            string before = File.ReadAllText(path);
            string after = edit(before);
            Assert.True(after != before, $"the edit of {file} changed nothing");
            File.WriteAllText(path, after);
        }
        return app;
    }

    public string Program => System.IO.Path.Combine(_dir.Path, "ShortFuse.dll");

    public string Content => System.IO.Path.Combine(_dir.Path, "content");

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, System.IO.Path.Combine(to, System.IO.Path.GetFileName(file)));
        }
        foreach (var dir in Directory.GetDirectories(from))
        {
            if (System.IO.Path.GetFileName(dir) != "content")
            {
                Copy(dir, System.IO.Path.Combine(to, System.IO.Path.GetFileName(dir)));
            }
        }
    }

    public void Dispose() => _dir.Dispose();
}

/// <summary>The program with the stage, shared by the tests of a class.</summary>
public sealed class StageProgram : IDisposable
{
    public TestApp App { get; } = TestApp.WithStage();

    public string Program => App.Program;

    public void Dispose() => App.Dispose();
}
