/*
 * Runs the built game in a window on a virtual display, lets it save one frame as a PNG, and
 * counts the pixels of known colours inside rectangles of the screen. A count above a threshold
 * means that an element is shown, and a count of 0 that it is hidden. Shot does a whole run for
 * one picture; the pause test starts the process itself, because it has to click in the window
 * while the game is still running.
 */
namespace ShortFuse.Desktop.Tests;

/// <summary>The first level's HUD and menus in the real window, read back from screenshots.</summary>
public sealed class HudWindowTests : IClassFixture<VirtualDisplay>, IDisposable
{
    // Colours of the generated art and of the level data, exactly as drawn.
    private const int HeartRed = 0xE8453C, ClockGreen = 0x00FF00, LevelYellow = 0xFFEB04;
    private const int Paper = 0xF2E7D3, PausedBlue = 0x2F4B86, GameOverRed = 0x9E2237;

    private readonly VirtualDisplay _display;
    private readonly TempDir _data = new();

    public HudWindowTests(VirtualDisplay display) => _display = display;

    public void Dispose() => _data.Dispose();

    private string Script(string name, string text)
    {
        File.WriteAllText(_data.File(name), text);
        return _data.File(name);
    }

    /// <summary>
    /// The fixed frame time ties frames to game time: frame n comes at about n * 0.02 s, whatever
    /// the machine's speed. The run goes on for 5 frames after the wanted one, so that it does not
    /// end before the picture is taken.
    /// </summary>
    private Png Shot(string name, int frame, params string[] args)
    {
        string shot = _data.File(name);
        var (exit, output) = GameProcess.Run(
            new[] { "--scene", "1", "--dt", "0.02", "--frames", (frame + 5).ToString(), "--screenshot", shot, "--at-frame", frame.ToString(), "--data-dir", _data.File("data") }.Concat(args),
            _display.Name);
        Assert.True(exit == 0, output);
        return Png.Read(shot);
    }

    [WindowFact]
    public void The_first_level_shows_three_hearts_the_level_label_the_clock_and_the_pause_button_at_both_sizes()
    {
        foreach (var (w, h) in new[] { (1280, 720), (640, 360) })
        {
            var png = Shot($"hud{w}.png", 30, "--size", $"{w}x{h}");
            float s = w / 1280f;
            // Pixel counts shrink with the square of the scale: 1000 at 1280 wide, but 250 at 640,
            // where s is 0.5. The hearts then need more than 1500 and 375 red pixels.
            int area = (int)(1000 * s * s);

            Assert.True(Count(png, s, 24, 22, 176, 70, HeartRed) > 1.5 * area, $"{w}x{h}: three red hearts in the top left");
            Assert.True(Count(png, s, 532, 16, 748, 76, LevelYellow) > 0.8 * area, $"{w}x{h}: \"Level 1\" in yellow at the top");
            Assert.True(Count(png, s, 1012, 16, 1180, 76, ClockGreen) > 0.8 * area, $"{w}x{h}: a green clock in the top right");
            // Colours are compared as one number, in which red weighs most: 0xF2E7D3 passes,
            // 0x00FF00 does not.
            Assert.True(Count(png, s, 1196, 14, 1260, 78, c => c > 0xE0E0E0) > 0.3 * area, $"{w}x{h}: the light pause button beside it");
            // None of the board's colour in the middle: no menu is open.
            Assert.Equal(0, Count(png, s, 440, 250, 840, 520, Paper));
        }
    }

    [WindowFact]
    public void Escape_opens_the_pause_menu_which_holds_the_game_until_its_resume_button_is_clicked()
    {
        Assert.True(XDo.Installed, "xdotool is not installed (apt-get install xdotool)");
        string shot = _data.File("paused.png");
        string escape = Script("escape.txt", "0.5 down Escape\n0.6 up Escape\n");
        // Game time reaches 1.5 s at frame 75 unless the game is paused, so frame 100 exists only paused.
        using var game = GameProcess.Start(
            new[] { "--scene", "1", "--dt", "0.02", "--seconds", "1.5", "--input", escape, "--screenshot", shot, "--at-frame", "100", "--data-dir", _data.File("data") },
            _display.Name);
        // Printed once the picture is saved, so the file can be read although the game is still
        // running.
        game.WaitForOutput("Short Fuse: frame 100 saved");

        var png = Png.Read(shot);
        Assert.True(Count(png, 1, 440, 250, 840, 520, Paper) > 50000, "the board in the middle");
        Assert.True(Count(png, 1, 440, 250, 840, 340, PausedBlue) > 1000, "\"PAUSED\" on it");
        Assert.Equal(0, Count(png, 1, 24, 22, 176, 70, HeartRed));

        string window = XDo.WindowOf(_display.Name, game.Id);
        // --sync holds xdotool until the pointer has moved, so the click lands on the resume
        // button and not where the pointer was before.
        XDo.Run(_display.Name, "mousemove", "--sync", "--window", window, "640", "390", "click", "1");

        // The run ends at 1.5 s of game time, which stands still during the pause. Only a click
        // that really resumed the game lets it exit; otherwise this wait runs into its limit and
        // fails.
        Assert.Equal(0, game.WaitForExit());
        Assert.Contains("Short Fuse: stopped after", game.Output);
    }

    [WindowFact]
    public void Dying_to_ones_own_bombs_brings_up_the_game_over_panel_and_hides_the_clock()
    {
        // Three bombs at the player's feet once it has stepped out of the door; they go off 5 s later.
        string bombs = Script("bombs.txt", "2 down J\n2.1 up J\n2.7 down J\n2.8 up J\n3.4 down J\n3.5 up J\n");

        // Frame 470 is 9.4 s. The last bomb is laid at 3.4 s and goes off at about 8.4 s, which
        // leaves the panel a second to appear.
        var png = Shot("over.png", 470, "--input", bombs);

        Assert.True(Count(png, 1, 440, 250, 840, 520, Paper) > 50000, "the board in the middle");
        Assert.True(Count(png, 1, 440, 250, 840, 340, GameOverRed) > 1500, "\"GAME OVER\" on it");
        // Either of the two brass shades counts, and both buttons lie in the one rectangle.
        Assert.True(Count(png, 1, 520, 360, 760, 500, c => c == 0xF2C55A || c == 0xE6B277) > 3000, "two brass buttons");
        Assert.Equal(0, Count(png, 1, 24, 22, 176, 70, HeartRed));
        Assert.Equal(0, Count(png, 1, 1012, 16, 1180, 76, ClockGreen));
    }

    /// <summary>Pixels of one colour in a rectangle given in 1280x720 coordinates, scaled by <paramref name="s"/>.</summary>
    private static int Count(Png png, float s, int x0, int y0, int x1, int y1, int colour) =>
        Count(png, s, x0, y0, x1, y1, c => c == colour);

    /// <summary>
    /// Edges are scaled and then cut to whole pixels, and the right and bottom ones are left out:
    /// at half size, x from 24 to 176 becomes 12 to 87.
    /// </summary>
    private static int Count(Png png, float s, int x0, int y0, int x1, int y1, Func<int, bool> match)
    {
        int n = 0;
        for (int y = (int)(y0 * s); y < (int)(y1 * s); y++)
        {
            for (int x = (int)(x0 * s); x < (int)(x1 * s); x++)
            {
                n += match(png.At(x, y)) ? 1 : 0;
            }
        }
        return n;
    }
}
