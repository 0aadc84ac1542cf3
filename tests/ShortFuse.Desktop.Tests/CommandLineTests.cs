/*
 * Pins down what CommandLine.Parse accepts and the exact wording of its refusals. A test line is
 * split into arguments and parsed; success gives options and a null error, failure gives null
 * options and one message. The tests cover single options, the defaults, malformed values and
 * combinations that contradict each other.
 */
using ShortFuse.Platform.Core;

namespace ShortFuse.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// A repeated option is not an error: the last value wins, so "--data-dir a --data-dir b" gives
    /// b. Frames and the data folder stay null when not given, which keeps "not given" apart from
    /// any real value.
    /// </summary>
    [Theory]
    [InlineData("", false, null, null)]
    [InlineData("--headless --frames 30", true, 30, null)]
    [InlineData("--frames 1 --data-dir /tmp/sf", false, 1, "/tmp/sf")]
    [InlineData("--data-dir a --data-dir b", false, null, "b")]
    public void Options_are_read_in_any_order(string line, bool headless, int? frames, string? dataDir)
    {
        var options = CommandLine.Parse(Split(line), out string? error);

        Assert.Null(error);
        Assert.NotNull(options);
        Assert.Equal(headless, options.Headless);
        Assert.Equal(frames, options.Frames);
        Assert.Equal(dataDir, options.DataDirectory);
    }

    [Fact]
    public void Every_option_reaches_its_setting()
    {
        // --headless and --replay cannot join this line: the first is refused with --screenshot,
        // --watch and --fps, the second with --input, --dt, --watch and --scene.
        var options = CommandLine.Parse(Split(
            "--dt 0.02 --size 640x360 --scene 2 --seconds 1.5 --input walk.txt --screenshot out/shot.png --content levels " +
            "--at-frame 12 --fps 30 --log-level warning --check-content --watch"), out string? error);

        Assert.Null(error);
        // This compares whole objects, so it relies on LaunchOptions having value equality. A
        // property not listed here must keep its default, so an option that also changed an
        // unrelated setting would fail the test. SizeGiven has no option of its own; --size sets
        // it along with Width and Height.
        Assert.Equal(
            new LaunchOptions
            {
                FrameTime = 0.02f,
                Width = 640,
                Height = 360,
                SizeGiven = true,
                Scene = 2,
                Seconds = 1.5f,
                InputFile = "walk.txt",
                ContentDirectory = "levels",
                Screenshot = "out/shot.png",
                ScreenshotFrame = 12,
                FrameCap = 30,
                ConsoleLevel = LogLevel.Warning,
                CheckContent = true,
                Watch = true,
            },
            options);
    }

    [Fact]
    public void Without_options_the_window_is_1280x720_at_scene_0_and_the_console_shows_everything()
    {
        var options = CommandLine.Parse(Array.Empty<string>(), out _)!;

        Assert.Equal((1280, 720, 0, LogLevel.Info, 1), (options.Width, options.Height, options.Scene, options.ConsoleLevel, options.ScreenshotFrame));
        // Null means the option was not given. For the frame cap that differs from 0, which --fps
        // accepts as "no cap".
        Assert.Null(options.FrameTime);
        Assert.Null(options.FrameCap);
    }

    /// <summary>
    /// The messages are compared in full, so rewording one in the parser means changing its rows
    /// here. Some rows guard less obvious rules: a following option is never taken as a missing
    /// value ("--data-dir --headless"), "1e-3" is refused for its notation although 0.001 lies in
    /// range, and 99999999999 does not fit an int yet gets the ordinary message. Conflicts do not
    /// depend on order, as "--scene 1 --replay a.replay" shows. --at-frame is also checked against
    /// --frames: 11 with a limit of 10 could never be reached.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames needs a whole number of frames, 1 or more")]
    [InlineData("--frames 0", "--frames needs a whole number of frames, 1 or more")]
    [InlineData("--frames -5", "--frames needs a whole number of frames, 1 or more")]
    [InlineData("--frames 2.5", "--frames needs a whole number of frames, 1 or more")]
    [InlineData("--frames 99999999999", "--frames needs a whole number of frames, 1 or more")]
    [InlineData("--data-dir", "--data-dir needs a folder")]
    [InlineData("--data-dir --headless", "--data-dir needs a folder")]
    [InlineData("--content", "--content needs a folder")]
    [InlineData("--headless extra", "unknown option \"extra\"")]
    [InlineData("-frames 3", "unknown option \"-frames\"")]
    [InlineData("--dt 0", "--dt needs seconds per frame, above 0 and at most 1")]
    [InlineData("--dt 2", "--dt needs seconds per frame, above 0 and at most 1")]
    [InlineData("--dt 1e-3", "--dt needs seconds per frame, above 0 and at most 1")]
    [InlineData("--dt NaN", "--dt needs seconds per frame, above 0 and at most 1")]
    [InlineData("--seconds -1", "--seconds needs a number of seconds above 0")]
    [InlineData("--size 1280", "--size needs WIDTHxHEIGHT in pixels, each 1 to 16384 (as in 1280x720)")]
    [InlineData("--size 0x720", "--size needs WIDTHxHEIGHT in pixels, each 1 to 16384 (as in 1280x720)")]
    [InlineData("--size 1280x99999", "--size needs WIDTHxHEIGHT in pixels, each 1 to 16384 (as in 1280x720)")]
    [InlineData("--size x720", "--size needs WIDTHxHEIGHT in pixels, each 1 to 16384 (as in 1280x720)")]
    [InlineData("--scene -1", "--scene needs a build index, 0 or more")]
    [InlineData("--scene one", "--scene needs a build index, 0 or more")]
    [InlineData("--log-level debug", "--log-level needs info, warning or error")]
    [InlineData("--log-level", "--log-level needs info, warning or error")]
    [InlineData("--input", "--input needs a file")]
    [InlineData("--screenshot a.png --headless", "--screenshot needs a window; it cannot be used with --headless")]
    [InlineData("--at-frame 3", "--at-frame goes with --screenshot")]
    [InlineData("--record", "--record needs a file")]
    [InlineData("--replay --headless", "--replay needs a file")]
    [InlineData("--replay a.replay --input walk.txt", "--replay plays a recording's input; it cannot go with --input")]
    [InlineData("--replay a.replay --record b.replay", "--replay cannot go with --record (a replay is already a recording)")]
    [InlineData("--replay a.replay --dt 0.02", "--replay plays the recorded frame times; it cannot go with --dt")]
    [InlineData("--replay a.replay --watch", "--replay plays the content the session had; it cannot go with --watch, which reloads it")]
    [InlineData("--scene 1 --replay a.replay", "--replay starts from the recording's scene and screen size; it cannot go with --scene")]
    [InlineData("--watch --headless", "--watch needs a window; it cannot be used with --headless")]
    [InlineData("--screenshot a.png --at-frame 0", "--at-frame needs a whole number of frames, 1 or more")]
    [InlineData("--screenshot a.png --at-frame 11 --frames 10", "--at-frame 11 comes after the last of --frames 10: the screenshot would never be taken")]
    [InlineData("--fps -1", "--fps needs a whole number of frames a second, 0 (no cap) to 1000")]
    [InlineData("--fps 1001", "--fps needs a whole number of frames a second, 0 (no cap) to 1000")]
    [InlineData("--fps", "--fps needs a whole number of frames a second, 0 (no cap) to 1000")]
    [InlineData("--fps 30 --headless", "--fps paces a window; headless frames run as fast as they go")]
    public void A_bad_command_line_says_what_is_wrong(string line, string expected)
    {
        // A refused line yields no partly filled options, so a caller can test the result for null
        // before using it.
        Assert.Null(CommandLine.Parse(Split(line), out string? error));
        Assert.Equal(expected, error);
    }

    /// <summary>
    /// Splits on spaces only and knows no quotes, so a value in these rows cannot contain a space.
    /// Dropping empty entries makes the empty line an empty argument list instead of one empty
    /// argument.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
