/*
 * Builds a Session in-process over small content folders written for each test, and checks what it
 * loads, what it leaves on disk when it ends, and how it refuses unusable content. The data folder
 * is the witness: preferences and log are read back from it once the session has ended or failed
 * to start.
 */
using ShortFuse.Platform.Core;

namespace ShortFuse.Desktop.Tests;

public sealed class SessionTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Writes to one fixed folder, so a test calls it once and passes all its scenes together.
    /// </summary>
    private string Content(params (string, string)[] scenes)
    {
        string root = _dir.File("content");
        TestContent.Write(root, scenes);
        return root;
    }

    [Fact]
    public void Ending_a_session_saves_the_preferences_beside_the_log()
    {
        string data = _dir.File("data");
        using (var session = new Session(data, Content(("Stage", TestContent.Stage))))
        {
            Assert.True(session.Start());
            session.Engine.Step(3);
            session.Engine.Prefs.SetInt("sceneIndex", 2);
            // The changed value is still only in memory here; leaving the using block disposes the
            // session, and that writes the file.
            Assert.False(File.Exists(Path.Combine(data, "prefs.json")));
        }

        // A new Prefs object reads the value back from disk, not from the session's memory.
        var prefs = new Prefs(Path.Combine(data, "prefs.json"), new Log());
        Assert.Equal(2, prefs.GetInt("sceneIndex"));
        Assert.True(File.Exists(Path.Combine(data, "shortfuse.log")));
    }

    [Fact]
    public void A_session_runs_the_content_s_build_list_with_its_settings_and_the_game_font()
    {
        using var session = new Session(_dir.File("data"), Content(("Stage", TestContent.Stage), ("Other", """{ "objects": [] }""")));

        Assert.Equal(2, session.Engine.Scenes.SceneCountInBuildSettings);
        Assert.Equal(4, session.Engine.Settings.NameToLayer("UI"));
        Assert.Equal(Session.DefaultFontPath, session.Engine.Ui.DefaultFont?.File);
        Assert.True(session.Start());
        Assert.NotNull(session.Engine.Find("Mute"));
    }

    [Fact]
    public void Unusable_content_stops_the_session_with_every_problem_in_the_log()
    {
        string root = Content(("Stage", TestContent.Stage));
        File.WriteAllText(Path.Combine(root, "project.json"), """{ "scenes": ["scenes/Stage.json", "scenes/Gone.json"], "tags": ["Player"], "gravity": "down" }""");

        // The constructor itself throws, so there is no session to dispose, yet the log must
        // already be readable. Problems are expected for both gravity and tags, so checking may
        // not stop at the first one.
        Assert.ThrowsAny<ContentException>(() => new Session(_dir.File("data"), root));

        string log = File.ReadAllText(Path.Combine(_dir.File("data"), "shortfuse.log"));
        Assert.Contains("[error] Short Fuse: cannot start: the content in " + root + " is not usable", log);
        Assert.Contains("[error] project.json at $.gravity:", log);
        Assert.Contains("[error] project.json at $.tags:", log);
    }
}
