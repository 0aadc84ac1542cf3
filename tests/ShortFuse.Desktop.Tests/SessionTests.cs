using ShortFuse.Platform.Core;

namespace ShortFuse.Desktop.Tests;

public sealed class SessionTests
{
    [Fact]
    public void Ending_a_session_saves_the_preferences_beside_the_log()
    {
        using var data = new TempDir();
        using (var session = new Session(data.Path))
        {
            Assert.True(session.Start());
            session.Engine.Step(3);
            session.Engine.Prefs.SetInt("sceneIndex", 2);
            Assert.False(File.Exists(data.File("prefs.json")));
        }

        var prefs = new Prefs(data.File("prefs.json"), new Log());
        Assert.Equal(2, prefs.GetInt("sceneIndex"));
        Assert.True(File.Exists(data.File("shortfuse.log")));
    }
}
