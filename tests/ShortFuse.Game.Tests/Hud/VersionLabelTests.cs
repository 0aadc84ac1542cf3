/*
 * Runs one scene with two version labels: one beside a Label, whose {version} placeholder must be
 * replaced by the engine's version, and one alone, which must log a single message.
 */
using ShortFuse.Game.Hud;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Tests.Hud;

public sealed class VersionLabelTests
{
    [Fact]
    public void The_label_shows_the_program_version_in_place_of_the_placeholder_and_a_lone_version_label_says_what_it_lacks()
    {
        using var game = new TestGame();
        // Set before the scene starts, as the text is expected to be filled in within the first
        // frame.
        game.Engine.Version = "1.4.0-dev.3+abc1234";
        game.Scene(0, scene =>
        {
            var shown = scene.CreateObject("Version");
            shown.AddComponent<Label>().text = "Short Fuse v{version}";
            shown.AddComponent<VersionLabel>();
            scene.CreateObject("Lone").AddComponent<VersionLabel>();
        });

        game.Start(0);
        game.Frames(1);

        Assert.Equal("Short Fuse v1.4.0-dev.3+abc1234", game.Engine.Find("Version")!.GetComponent<Label>()!.text);
        Assert.Equal(1, game.Count("VersionLabel on \"Lone\": there is no Label beside it to write the version into"));
    }
}
