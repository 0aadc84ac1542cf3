/*
 * Runs the built program as a separate process in a real X window and judges it from outside, by
 * its exit code, its output and the files it leaves. Runs with a frame or time limit go through
 * GameProcess.Run, which gives back the exit code and output. Interactive ones use
 * GameProcess.Start, then send input with XDo and wait for the game's messages, so that each step
 * has taken effect before the next. The display and the program copy are shared by the whole
 * class, while each test has a data folder of its own.
 */
using ShortFuse.Platform.Core;

namespace ShortFuse.Desktop.Tests;

public sealed class WindowRunTests : IClassFixture<VirtualDisplay>, IClassFixture<StageProgram>, IDisposable
{
    private readonly VirtualDisplay _display;
    /// <summary>
    /// xunit makes a new instance for each test, so preferences, logs and pictures from one test
    /// are not seen by another.
    /// </summary>
    private readonly TempDir _data = new();
    private readonly string _program;

    public WindowRunTests(VirtualDisplay display, StageProgram stage)
    {
        _display = display;
        _program = stage.Program;
    }

    /// <summary>
    /// Releases only this test's folder; the display and the program copy belong to the fixtures,
    /// which xunit disposes after the class's last test.
    /// </summary>
    public void Dispose() => _data.Dispose();

    [WindowFact]
    public void A_window_run_of_30_frames_opens_the_window_and_ends_cleanly()
    {
        var (exit, output) = GameProcess.Run(_program, new[] { "--frames", "30", "--data-dir", _data.Path }, _display.Name);

        Assert.True(exit == 0, output);
        string log = File.ReadAllText(_data.File("shortfuse.log"));
        Assert.Contains("[info] Short Fuse: window open at 1280x720", log);
        Assert.Contains("[info] Short Fuse: stopped after 30 frames", log);
    }

    [WindowFact]
    public void Taking_the_focus_from_the_window_and_giving_it_back_reaches_the_game()
    {
        Assert.True(XDo.Installed, "xdotool is not installed (apt-get install xdotool)");
        using var game = GameProcess.Start(_program, new[] { "--data-dir", _data.Path }, _display.Name);
        // The window is looked up by process only after the game reports it open, as there may be
        // none to find before that.
        game.WaitForOutput("Short Fuse: window open at");
        string window = XDo.WindowOf(_display.Name, game.Id);

        // The window must hold the focus first, or moving the focus to the root window would take
        // nothing from it.
        XDo.Run(_display.Name, "windowfocus", "--sync", window);
        XDo.Run(_display.Name, "windowfocus", XDo.Root(_display.Name));
        game.WaitForOutput("Short Fuse: the window lost the focus");
        XDo.Run(_display.Name, "windowfocus", "--sync", window);
        game.WaitForOutput("Short Fuse: the window has the focus again");
    }

    [WindowFact]
    public void A_screenshot_shows_the_scene_the_camera_sees_and_the_screen_canvas()
    {
        string shot = _data.File("shots/stage.png");

        var (exit, output) = GameProcess.Run(_program, new[] { "--frames", "10", "--screenshot", shot, "--at-frame", "5", "--data-dir", _data.Path }, _display.Name);

        Assert.True(exit == 0, output);
        Assert.Contains("Short Fuse: frame 5 saved to " + shot + " (1280x720)", output);
        var png = Png.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        var colours = png.Histogram();
        Assert.True(colours.Count > 10, $"only {colours.Count} colours in the picture");
        const int Sky = 0x30405A, Button = 0xE8C547;
        // The sky must be the commonest colour, which fails if the camera's background is missing
        // or something covers most of the picture.
        Assert.Equal(Sky, colours.MaxBy(c => c.Value).Key);
        // The stage's button covers x 40 to 200 and y 40 to 100. (45, 45) is just inside its
        // corner, clear of the centred text, and (205, 70) is 5 pixels past its right edge.
        Assert.Equal(Button, png.At(45, 45));
        Assert.Equal(Sky, png.At(205, 70));
        Assert.True(ShotRegion.Count(png, 540, 160, 740, 600, c => c != Sky) > 20000, "the player in the middle");
    }

    [WindowFact]
    public void With_the_defaults_a_one_frame_run_draws_its_frame_and_the_screenshot_shows_it()
    {
        string shot = _data.File("first.png");

        // No --at-frame is given, and the only frame of the run is the one expected in the
        // picture.
        var (exit, output) = GameProcess.Run(_program, new[] { "--frames", "1", "--screenshot", shot, "--data-dir", _data.Path }, _display.Name);

        Assert.True(exit == 0, output);
        Assert.Contains("Short Fuse: frame 1 saved to " + shot + " (1280x720)", output);
        Assert.Contains("Short Fuse: stopped after 1 frames", output);
        Assert.Equal(0xE8C547, Png.Read(shot).At(45, 45));
    }

    [WindowFact]
    public void A_still_scene_is_not_drawn_again_yet_a_later_screenshot_shows_it_whole()
    {
        string shot = _data.File("later.png");

        var (exit, output) = GameProcess.Run(_program, new[] { "--frames", "40", "--screenshot", shot, "--at-frame", "30", "--stats", "--data-dir", _data.Path }, _display.Name);

        Assert.True(exit == 0, output);
        // Single also fails the test when the statistics line is missing or printed twice.
        var draws = output.Split('\n').Single(l => l.StartsWith("stats draw_us", StringComparison.Ordinal));
        // A still scene must have left at least one frame undrawn; a count such as 37 does not
        // contain this text.
        Assert.DoesNotContain("skipped=0", draws);
        Assert.Contains("stats startup first_draw_s=", output);
        var png = Png.Read(shot);
        // Button and sky are both checked, so a picture taken on a frame that needed no drawing
        // must still hold the canvas and the background.
        Assert.Equal(0xE8C547, png.At(45, 45));
        Assert.Equal(0x30405A, png.At(205, 70));
    }

    /// <summary>
    /// Two ways to miss the picture: the run ends after 0.1 s, long before frame 500, or frame 2 is
    /// reached but its file cannot be written.
    /// </summary>
    [WindowTheory]
    [InlineData("--seconds", "0.1", "--at-frame", "500", "the run ended after")]
    [InlineData("--frames", "3", "--at-frame", "2", "cannot save the screenshot to")]
    public void A_screenshot_that_was_never_written_fails_the_run(string limit, string value, string atFrame, string frame, string says)
    {
        // A file where the screenshot's folder should be makes the second run's save fail.
        File.WriteAllText(_data.File("taken"), "");
        // The expected message picks the case: only the "cannot save" row gets a path that runs
        // through the file "taken" as if it were a folder.
        string shot = says.StartsWith("cannot", StringComparison.Ordinal) ? _data.File("taken/shot.png") : _data.File("shot.png");

        var (exit, output) = GameProcess.Run(_program, new[] { limit, value, "--screenshot", shot, atFrame, frame, "--data-dir", _data.Path }, _display.Name);

        Assert.True(exit == 1, output);
        Assert.Contains("Short Fuse: the screenshot of frame " + frame + " was not saved to " + shot, output);
        Assert.Contains(says, output);
        Assert.False(File.Exists(shot));
    }

    [WindowFact]
    public void Clicking_the_mute_button_through_the_window_system_mutes_the_game()
    {
        Assert.True(XDo.Installed, "xdotool is not installed (apt-get install xdotool)");
        using var game = GameProcess.Start(_program, new[] { "--data-dir", _data.Path }, _display.Name);
        game.WaitForOutput("Short Fuse: preferences and log in");
        string window = XDo.WindowOf(_display.Name, game.Id);

        // The middle of the mute button in window pixels: 40 + 160 / 2 = 120 across and 40 + 60 /
        // 2 = 70 down.
        XDo.Run(_display.Name, "mousemove", "--sync", "--window", window, "120", "70", "click", "1");

        // The game saves the mute setting at once; a guard against a hung game, not a measurement.
        var until = DateTime.UtcNow.AddSeconds(30);
        // Polls the stored preference, so the test passes only once the click has gone through the
        // button and the setting has reached the disk.
        while (StoredMute() != 1)
        {
            Assert.True(DateTime.UtcNow < until, "the click did not reach the mute button; the game said:\n" + game.Output);
            Thread.Sleep(50);
        }
    }

    [WindowFact]
    public void The_level_music_is_heard_until_the_mute_button_silences_it()
    {
        string wave = _data.File("heard.wav");
        // OpenAL's wave driver writes what would be played to a file, so the test needs no sound
        // device and can examine the samples.
        File.WriteAllText(_data.File("alsoft.conf"), $"[general]\ndrivers=wave\n[wave]\nfile={wave}\n");
        // The click comes at 2 s of a 4 s run, which should leave about two seconds of music and
        // then about two of silence.
        File.WriteAllText(_data.File("mute.txt"), "2 click 120 70\n");
        var environment = new Dictionary<string, string> { ["ALSOFT_CONF"] = _data.File("alsoft.conf") };

        var (exit, output) = GameProcess.Run(
            _program, new[] { "--seconds", "4", "--input", _data.File("mute.txt"), "--data-dir", _data.File("data") }, _display.Name, environment);

        Assert.True(exit == 0, output);
        Assert.DoesNotContain("no sound device", output);
        var (samples, rate) = ReadWave(wave);
        int first = Array.FindIndex(samples, s => Math.Abs(s) > 0.01f);
        // The end is sought with a lower threshold than the start, so faint sound after the click
        // still counts as music. Once a first sample is found, a last one must exist too.
        int last = Array.FindLastIndex(samples, s => Math.Abs(s) > 0.001f);
        Assert.True(first >= 0, "no music was heard");
        // The limits of 1.2 s and 1.0 s stay well below the expected two seconds, leaving room for
        // the music to start late or the mute to act late.
        Assert.True((last - first) / (double)rate > 1.2, $"the music stopped after {(last - first) / (double)rate:F2} s, before the click");
        Assert.True((samples.Length - last) / (double)rate > 1.0, $"only {(samples.Length - last) / (double)rate:F2} s of silence after the click");
    }

    [WindowFact]
    public void F11_and_Alt_Enter_switch_full_screen_F3_the_debug_shapes_and_the_picture_follows_a_resized_window()
    {
        Assert.True(XDo.Installed, "xdotool is not installed (apt-get install xdotool)");
        using var game = GameProcess.Start(_program, new[] { "--size", "640x360", "--data-dir", _data.Path }, _display.Name);
        game.WaitForOutput("Short Fuse: window open at 640x360");
        string window = XDo.WindowOf(_display.Name, game.Id);
        XDo.Run(_display.Name, "windowfocus", "--sync", window);

        XDo.Run(_display.Name, "key", "--window", window, "F11");
        // Full screen takes the size of the display, here expected to be 1280x720 as on the Xvfb
        // screen.
        game.WaitForOutput("Short Fuse: full screen at 1280x720");
        // The other shortcut leaves the full screen that F11 entered, so one round trip covers
        // both, and the window must return to its earlier size.
        XDo.Run(_display.Name, "key", "--window", window, "alt+Return");
        game.WaitForOutput("Short Fuse: back in a window at 640x360");
        XDo.Run(_display.Name, "windowsize", "--sync", window, "800", "450");
        game.WaitForOutput("Short Fuse: window resized to 800x450");
        XDo.Run(_display.Name, "key", "--window", window, "F3");
        game.WaitForOutput("Short Fuse: debug shapes shown");
    }

    private int StoredMute()
    {
        string path = _data.File("prefs.json");
        // Builds a new Prefs for each poll, so the answer does not come from an earlier one.
        // Before the game has written the file, the setting counts as 0, not muted.
        return File.Exists(path) ? new Prefs(path, new Log()).GetInt("Muted", 0) : 0;
    }

    /// <summary>The left channel of the 32-bit float file OpenAL's wave driver writes.</summary>
    private static (float[] Samples, int Rate) ReadWave(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // Skips the 12-byte RIFF header; after it come chunks, each with a 4-byte id, a 4-byte
        // size and then its content.
        int pos = 12, rate = 0, channels = 0;
        while (pos + 8 <= bytes.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            int size = BitConverter.ToInt32(bytes, pos + 4);
            if (id == "fmt ")
            {
                // Offsets count from the chunk's start, with its 8-byte header included. The
                // format chunk must come before the data, whose frame size depends on the channel
                // count.
                channels = BitConverter.ToUInt16(bytes, pos + 10);
                rate = BitConverter.ToInt32(bytes, pos + 12);
                Assert.Equal(32, BitConverter.ToUInt16(bytes, pos + 22));
            }
            else if (id == "data")
            {
                // The size is limited to the bytes really present after the chunk header. A frame
                // is one 4-byte float per channel, so 800 bytes of stereo hold 100 frames.
                int frames = Math.Min(size, bytes.Length - pos - 8) / (4 * channels);
                var left = new float[frames];
                for (int i = 0; i < frames; i++)
                {
                    // Steps over a whole frame at a time, which picks the first channel's sample
                    // from each.
                    left[i] = BitConverter.ToSingle(bytes, pos + 8 + i * 4 * channels);
                }
                return (left, rate);
            }
            // Moves past the header and content, so chunks of other kinds are passed over unread.
            pos += 8 + size;
        }
        throw new InvalidDataException(path + " has no sound data");
    }
}
