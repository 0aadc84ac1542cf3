/*
 * Starts the game as a separate process on a virtual display and judges it from outside, by its
 * printed output, its saved files and the pixels of its screenshots. Keys turns a list of taps
 * into a timed input script, Run plays it to the end at a fixed frame time, and Count measures a
 * colour in the picture. The tests about lasting changes run the program twice on one data
 * directory, and the first process must have exited before the second starts.
 */
using System.Globalization;
using System.Text;

namespace ShortFuse.Desktop.Tests;

/// <summary>The Options screen in the real window: how it looks, and changes made with the keyboard alone that outlive the program.</summary>
public sealed class OptionsWindowTests : IClassFixture<VirtualDisplay>, IDisposable
{
    // Colours of the generated art and the screen's texts, exactly as drawn.
    private const int Paper = 0xF2E7D3, TitleBlue = 0x2F4B86, Brass = 0xF2C55A, Cap = 0xF6EEDC, SwitchOff = 0xD83A3F, SwitchOn = 0x4E9A45;

    private readonly VirtualDisplay _display;
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so settings saved by one test never
    /// reach another, while the display is shared through the class fixture.
    /// </summary>
    private readonly TempDir _data = new();

    public OptionsWindowTests(VirtualDisplay display) => _display = display;

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// Stays the same for the whole test, which is how a second run finds what the first one saved.
    /// </summary>
    private string DataDir => _data.File("data");

    /// <summary>Key taps, one every 0.1 s from 0.3 s on; "Down*4" taps Down four times.</summary>
    private string Keys(string name, params string[] taps)
    {
        var text = new StringBuilder();
        // The time runs on across the taps: "Down*4", "Enter" presses Down at 0.30, 0.40, 0.50 and
        // 0.60, then Enter at 0.70.
        double t = 0.3;
        foreach (string tap in taps)
        {
            string[] parts = tap.Split('*');
            int times = parts.Length > 1 ? int.Parse(parts[1], CultureInfo.InvariantCulture) : 1;
            for (int i = 0; i < times; i++, t += 0.1)
            {
                // A key is held for 0.04 s, two frames at Run's 0.02, and let go before the next
                // press, so the lines stay in time order. Two decimals also hide the rounding
                // error that adding 0.1 builds up.
                text.Append(CultureInfo.InvariantCulture, $"{t:0.00} down {parts[0]}\n{t + 0.04:0.00} up {parts[0]}\n");
            }
        }
        File.WriteAllText(_data.File(name), text.ToString());
        return _data.File(name);
    }

    // From the main menu: the first press shows the focus on "Continue", three more reach "Options".
    private static readonly string[] OpenFromMenu = { "Down*4", "Enter" };

    private (int Exit, string Output) Run(params string[] args) =>
        GameProcess.Run(new[] { "--dt", "0.02", "--data-dir", DataDir }.Concat(args), _display.Name);

    [WindowFact]
    public void The_screen_shows_its_board_title_volumes_switch_and_key_caps_at_both_sizes()
    {
        string open = Keys("open.txt", OpenFromMenu);
        foreach (var (w, h) in new[] { (1280, 720), (640, 360) })
        {
            string shot = _data.File($"options{w}.png");
            // Frame 55 is 1.1 s into the run, after the Enter pressed at 0.70 has opened the
            // screen.
            var (exit, output) = Run("--size", $"{w}x{h}", "--input", open, "--frames", "60", "--screenshot", shot, "--at-frame", "55");
            Assert.True(exit == 0, output);
            var png = Png.Read(shot);
            // Regions and thresholds are written for 1280x720. Lengths scale by s and pixel counts
            // by its square: at 640x360 s is 0.5, so 250000 becomes 62500.
            float s = w / 1280f;

            Assert.True(Count(png, s, 100, 30, 1180, 690, Paper) > 250000 * s * s, $"{w}x{h}: the board fills the screen");
            Assert.True(Count(png, s, 500, 50, 780, 100, TitleBlue) > 1000 * s * s, $"{w}x{h}: \"OPTIONS\" at its top");
            Assert.True(Count(png, s, 350, 120, 590, 210, Brass) > 1200 * s * s, $"{w}x{h}: two full brass sliders");
            Assert.True(Count(png, s, 1010, 120, 1070, 150, SwitchOff) > 200 * s * s, $"{w}x{h}: the full-screen switch, off");
            Assert.True(Count(png, s, 450, 280, 1000, 560, Cap) > 40000 * s * s, $"{w}x{h}: a table of key caps");
        }
    }

    [WindowFact]
    public void Changes_made_with_the_keyboard_alone_are_there_when_the_program_starts_again()
    {
        // Music down a step, effects down three; the jump's first key becomes Q; the touch buttons
        // hidden and full screen on (up from the pad column); Escape closes the screen.
        string keys = Keys("change.txt", OpenFromMenu.Concat(new[]
        {
            "Left", "Down", "Left*3", "Down*3", "Enter", "Q", "Right*3", "Up*3", "Enter", "Up", "Enter", "Escape",
        }).ToArray());
        string shot = _data.File("changed.png");
        // The 25 taps end with Escape at 2.70 s, about frame 135, so the run must stay longer than
        // that if taps are added.
        var (exit, output) = Run("--input", keys, "--frames", "250", "--screenshot", shot, "--at-frame", "200");
        Assert.True(exit == 0, output);
        Assert.Contains("Short Fuse: full screen at", output, StringComparison.Ordinal);

        // No input is given here, so the settings this run reports can only come from the data
        // directory.
        var (again, log) = Run("--frames", "5");

        Assert.True(again == 0, log);
        // One step left gives 90 and three give 70: ten points a step, down from 100.
        Assert.Contains("Settings: music 90%, effects 70%, full screen on, touch buttons hidden", log, StringComparison.Ordinal);
        Assert.Contains("Settings: Jump on keys Q W Up, pad A", log, StringComparison.Ordinal);
        Assert.Contains("Short Fuse: full screen at", log, StringComparison.Ordinal);
        string file = File.ReadAllText(Path.Combine(DataDir, "settings.json"));
        Assert.Contains("\"keys.Jump\"", file, StringComparison.Ordinal);
        string prefs = Path.Combine(DataDir, "prefs.json");
        // Passes too when no preferences file was written.
        Assert.False(File.Exists(prefs) && File.ReadAllText(prefs).Contains("musicVolume", StringComparison.Ordinal), "the settings stay out of the preferences");
    }

    [WindowFact]
    public void The_window_opens_again_at_the_size_the_player_left_it()
    {
        Assert.True(XDo.Installed, "xdotool is not installed (apt-get install xdotool)");
        // Started directly, not through Run, because the window must be resized while the game is
        // alive. The 400 frames have to outlast the resize.
        using (var game = GameProcess.Start(new[] { "--frames", "400", "--data-dir", DataDir }, _display.Name))
        {
            game.WaitForOutput("Short Fuse: window open at 1280x720");
            string window = XDo.WindowOf(_display.Name, game.Id);
            XDo.Run(_display.Name, "windowsize", "--sync", window, "900", "540");
            game.WaitForOutput("Short Fuse: window resized to 900x540");
            // Waiting for a normal exit here lets the next run read the size this one left.
            Assert.Equal(0, game.WaitForExit());
        }

        var (exit, output) = Run("--frames", "3");

        Assert.True(exit == 0, output);
        Assert.Contains("Short Fuse: window open at 900x540", output, StringComparison.Ordinal);
        // A size on the command line still wins.
        Assert.Contains("Short Fuse: window open at 640x360", Run("--frames", "3", "--size", "640x360").Output, StringComparison.Ordinal);
    }

    private static int Count(Png png, float s, int x0, int y0, int x1, int y1, int colour)
    {
        int n = 0;
        // Bounds are cut to whole pixels and the upper ones are left out: at s 0.5, x from 1010 to
        // 1070 covers columns 505 to 534.
        for (int y = (int)(y0 * s); y < (int)(y1 * s); y++)
        {
            for (int x = (int)(x0 * s); x < (int)(x1 * s); x++)
            {
                n += png.At(x, y) == colour ? 1 : 0;
            }
        }
        return n;
    }
}
