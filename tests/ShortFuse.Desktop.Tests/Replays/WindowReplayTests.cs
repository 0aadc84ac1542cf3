/*
 * Plays a short live session in a real window on a virtual display, with xdotool sending keys and
 * a click, while the game records it. The game is then ended with a signal, and the recording is
 * replayed once headless and once in a window. All three runs must print the same state hash at
 * the same frame, although the live session's length differs from run to run.
 */
using System.Text.RegularExpressions;

namespace ShortFuse.Desktop.Tests.Replays;

public sealed class WindowReplayTests : IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly VirtualDisplay _display;
    private readonly TempDir _dir = new();

    public WindowReplayTests(VirtualDisplay display) => _display = display;

    public void Dispose() => _dir.Dispose();

    [WindowFact]
    public void A_session_played_in_the_window_replays_headless_and_in_the_window_to_the_same_state()
    {
        Assert.True(XDo.Installed, "xdotool is not installed (apt-get install xdotool)");
        string recording = _dir.File("window.replay");
        using var game = GameProcess.Start(GameProcess.BuiltProgram,
            new[] { "--scene", "1", "--record", recording, "--state-hash", "--data-dir", _dir.File("window") }, _display.Name);
        // The window is looked up only after this line appears in the output, and it takes the
        // focus before any key is sent.
        game.WaitForOutput("Short Fuse: preferences and log in");
        string window = XDo.WindowOf(_display.Name, game.Id);
        XDo.Run(_display.Name, "windowfocus", "--sync", window);
        XDo.Run(_display.Name, "keydown", "--window", window, "Right");
        Thread.Sleep(400); // how long the key is held; the replay plays whatever length it was
        XDo.Run(_display.Name, "keyup", "--window", window, "Right");
        XDo.Run(_display.Name, "key", "--window", window, "j");
        XDo.Run(_display.Name, "mousemove", "--sync", "--window", window, "300", "200", "click", "1");
        Thread.Sleep(300); // let the game run on a little after the click; any length replays
        Stop(game);
        Assert.True(game.WaitForExit() == 0, game.Output);
        string windowHash = HashOf(game.Output);
        string text = File.ReadAllText(recording);
        // These three checks prove that the keys and the click reached the game. Without them, a
        // session that received no input could replay to equal hashes and pass.
        Assert.Contains(" down Right", text);
        Assert.Contains(" down J", text);
        Assert.Matches(@" press \d", text);

        var (exit, output) = GameProcess.Run(new[] { "--headless", "--replay", recording, "--state-hash", "--data-dir", _dir.File("replay") });
        var (windowExit, windowOutput) = GameProcess.Run(new[] { "--replay", recording, "--fps", "0", "--state-hash", "--data-dir", _dir.File("window-replay") }, _display.Name);

        Assert.True(exit == 0, output);
        Assert.Equal(windowHash, HashOf(output));
        Assert.True(windowExit == 0, windowOutput);
        Assert.Equal(windowHash, HashOf(windowOutput));
    }

    /// <summary>A polite kill ends the run as closing the window does: the recording and the hash are complete.</summary>
    private static void Stop(GameProcess game)
    {
        // Success of kill only means that the signal was sent. The caller still has to wait for
        // the game to exit before it reads the recording.
        using var kill = System.Diagnostics.Process.Start("kill", new[] { "-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    private static string HashOf(string output)
    {
        // The frame number is part of the result, so a replay must also stop at the frame where
        // the live session stopped.
        var m = Regex.Match(output, @"Short Fuse: state hash [0-9a-f]{16} at frame \d+");
        Assert.True(m.Success, output);
        return m.Value;
    }
}
