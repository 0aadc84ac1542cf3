using System.Diagnostics;
using System.Globalization;
using ShortFuse.Desktop.Input;

namespace ShortFuse.Desktop.Tests;

/// <summary>
/// The main menu and level 1 in the real window under the virtual display: what the screen shows,
/// and play through the window system's mouse and keyboard (xdotool), as a person at the window.
/// </summary>
public sealed class PlayWindowTests : IClassFixture<VirtualDisplay>, IDisposable
{
    // Colours of the generated art and the level data, as drawn.
    private const int TitleYellow = 0xFFEB04, TitleShadow = 0x2A1A0C, Paper = 0xF2E7D3, ButtonText = 0x4A2A12, HelpText = 0xF6EEDC;
    private const int GameOverRed = 0x9E2237, ClockGreen = 0x00FF00;

    private readonly VirtualDisplay _display;
    private readonly TempDir _data = new();

    public PlayWindowTests(VirtualDisplay display) => _display = display;

    public void Dispose() => _data.Dispose();

    private Png Shot(string name, int frame, params string[] args)
    {
        string shot = _data.File(name);
        var (exit, output) = GameProcess.Run(
            new[] { "--frames", (frame + 5).ToString(CultureInfo.InvariantCulture), "--screenshot", shot, "--at-frame", frame.ToString(CultureInfo.InvariantCulture), "--data-dir", _data.File("data") }.Concat(args),
            _display.Name);
        Assert.True(exit == 0, output);
        return Png.Read(shot);
    }

    [WindowFact]
    public void The_main_menu_shows_the_title_its_buttons_and_the_help_panels_either_side()
    {
        var png = Shot("menu.png", 30, "--dt", "0.02");

        Assert.True(ShotRegion.Count(png, 460, 120, 820, 190, TitleYellow) > 4000, "\"SHORT FUSE\" in yellow: " + ShotRegion.Commonest(png, 460, 120, 820, 190));
        Assert.True(ShotRegion.Count(png, 460, 120, 820, 195, TitleShadow) > 2500, "its dark shadow");
        foreach (var (name, at) in new[] { ("Continue", ScreenButtons.Continue), ("New Game", ScreenButtons.NewGame), ("Sound", ScreenButtons.Sound), ("Options", ScreenButtons.Options), ("Quit", ScreenButtons.Quit) })
        {
            int x0 = at.X - 170, y0 = at.Y - 30, x1 = at.X + 170, y1 = at.Y + 30;
            Assert.True(ShotRegion.Count(png, x0, y0, x1, y1, Paper) > 8000, $"the {name} button's paper: " + ShotRegion.Commonest(png, x0, y0, x1, y1));
            Assert.True(ShotRegion.Count(png, x0, y0, x1, y1, ButtonText) > 300, $"the {name} button's label");
        }
        foreach (int x0 in new[] { 30, 870 })
        {
            // Dark blue panels over the sea and sky, with light help text on them.
            int dark = ShotRegion.Count(png, x0, 260, x0 + 380, 610, c => ((c >> 16) & 0xFF) < 0x60 && (c & 0xFF) > 0x50 && (c & 0xFF) < 0x80);
            Assert.True(dark > 100000, $"the help panel at x {x0}: " + ShotRegion.Commonest(png, x0, 260, x0 + 380, 610));
            Assert.True(ShotRegion.Count(png, x0, 260, x0 + 380, 610, HelpText) > 3000, $"the help text at x {x0}");
        }
        Assert.Equal(0, ShotRegion.Count(png, 440, 250, 840, 520, GameOverRed));
    }

    [WindowFact]
    public void When_the_time_runs_out_the_time_up_plate_shows_over_the_level_with_the_game_over_panel()
    {
        // One-second frames bring the level's own time limit within a few hundred frames; the
        // player stands in the entry door, out of every enemy's way.
        double limit = LoseAndResumeTests.TimeLimit(1);
        var png = Shot("timeup.png", (int)limit + 5, "--scene", "1", "--dt", "1", "--fps", "0");

        // The text is drawn in its coral red, darkened by the game-over panel's veil.
        int text = ShotRegion.Count(png, 520, 135, 760, 205, c => ((c >> 16) & 0xFF) > 0x50 && ((c >> 16) & 0xFF) - ((c >> 8) & 0xFF) > 0x28 && ((c >> 16) & 0xFF) - (c & 0xFF) > 0x28);
        Assert.True(text > 1500, "\"时间到！\" on the plate: " + ShotRegion.Commonest(png, 520, 135, 760, 205));
        Assert.True(ShotRegion.Count(png, 440, 250, 840, 520, Paper) > 50000, "the game-over board");
        Assert.True(ShotRegion.Count(png, 440, 250, 840, 340, GameOverRed) > 1500, "\"GAME OVER\" on it");
        Assert.Equal(0, ShotRegion.Count(png, 1012, 16, 1180, 76, ClockGreen));
    }

    [WindowFact]
    public void A_mouse_click_on_New_Game_starts_level_1()
    {
        Assert.True(XDo.Installed, "xdotool is not installed (apt-get install xdotool)");
        using var game = GameProcess.Start(new[] { "--seconds", "60", "--data-dir", _data.Path }, _display.Name);
        game.WaitForOutput("Short Fuse: preferences and log in");
        string window = XDo.WindowOf(_display.Name, game.Id);
        Assert.DoesNotContain("场景加载 - Level1", game.Output, StringComparison.Ordinal);

        XDo.Run(_display.Name, "mousemove", "--sync", "--window", window, ScreenButtons.NewGame.X.ToString(CultureInfo.InvariantCulture),
            ScreenButtons.NewGame.Y.ToString(CultureInfo.InvariantCulture), "click", "1");

        game.WaitForOutput("LevelTimer: 场景加载 - Level1");
    }

    /// <summary>
    /// Level1.txt's keys pressed and let go through the X server (xdotool's XTEST keyboard, so they
    /// reach the game as a keyboard's do, through SDL and MonoGame), at their times after the
    /// level's first frame, while the game runs in real time.
    /// </summary>
    [WindowFact]
    public void The_keyboard_alone_plays_level_1_from_its_start_to_the_clear()
    {
        Assert.True(XDo.Installed, "xdotool is not installed (apt-get install xdotool)");
        string script = PlayScriptRun.ScriptFor(1);
        var keys = InputScript.Load(script).Where(e => e.Action is ScriptAction.KeyDown or ScriptAction.KeyUp).ToList();
        double run = PlayScriptRun.Header(script, "run");
        // In real time on a busy machine a key lands a frame or two off its time, and a pirate
        // may get in a hit the script does not plan for: health to spare keeps the run about
        // the keys reaching the game, not about the frame they reach it in.
        File.WriteAllText(_data.File("prefs.json"), """{ "version": 1, "values": { "playerHealth": { "float": 9 } } }""");
        using var game = GameProcess.Start(new[] { "--scene", "1", "--seconds", (run + 2).ToString(CultureInfo.InvariantCulture), "--data-dir", _data.Path }, _display.Name);
        game.WaitForOutput("Short Fuse: window open");
        string window = XDo.WindowOf(_display.Name, game.Id);
        XDo.Run(_display.Name, "windowfocus", "--sync", window);
        game.WaitForOutput("LevelTimer: 场景加载 - Level1");
        var clock = Stopwatch.StartNew();

        foreach (var e in keys)
        {
            var wait = TimeSpan.FromSeconds(e.Time) - clock.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                Thread.Sleep(wait);
            }
            XDo.Run(_display.Name, e.Action == ScriptAction.KeyDown ? "keydown" : "keyup", e.Key.ToString().ToLowerInvariant());
        }

        Assert.True(game.WaitForExit() == 0, game.Output);
        string where = $"{script} by the keyboard: the game said:\n{string.Join('\n', game.Output.Split('\n').TakeLast(30))}";
        Assert.True(game.Output.Contains("[GameManager] 所有敌人已清除，准备开门", StringComparison.Ordinal), "the level was not cleared; " + where);
        Assert.True(game.Output.Contains("LevelTimer: 场景加载 - Level2", StringComparison.Ordinal), "level 2 was not loaded; " + where);
        Assert.Equal(2, MenuRun.SavedIn(File.ReadAllText(_data.File("prefs.json")), "sceneIndex"));
    }
}
