/*
 * Plays the first level without a window to check its HUD, pausing and camera framing. The
 * constructor installs a hand-driven input source, starts the level and lets 2 seconds pass, so
 * each test begins from the same moment. The tests then press keys, drop the focus or resize the
 * screen, run frames, and read the scene objects, the time scale and the log. UIManager.instance
 * is static, and RealContent.Forget runs after each test.
 */
using ShortFuse.Game.Bombs;
using ShortFuse.Game.Enemies;
using ShortFuse.Game.Hud;
using ShortFuse.Game.Player;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Animation;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Input;
using ShortFuse.Platform.Rendering;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Tests.Content;

/// <summary>The first level's HUD from content/, played headless through the real input table.</summary>
public sealed class FirstLevelHudTests : IDisposable
{
    private const float Dt = 0.02f;
    private readonly MemoryLogSink _log = new();
    private readonly Engine _engine;
    private readonly ManualInputSource _input = new();

    public FirstLevelHudTests()
    {
        _engine = RealContent.Engine(_log);
        _engine.Input.Source = _input;
        Assert.True(_engine.Start(1));
        _engine.StepSeconds(2f, Dt);
    }

    public void Dispose() => RealContent.Forget();

    private SceneObject PauseMenu => UIManager.instance!.pauseMenu!;

    private float TimeScale => _engine.Time.TimeScale;

    /// <summary>
    /// Press and release each get a frame of their own. Set within one frame, the key would already
    /// be up again when the engine reads it.
    /// </summary>
    private void Tap(Key key)
    {
        _input.SetKey(key, true);
        _engine.Frame(Dt);
        _input.SetKey(key, false);
        _engine.Frame(Dt);
    }

    [Fact]
    public void The_hud_starts_wired_with_three_hearts_the_label_the_clock_and_no_boss_bar()
    {
        var canvas = _engine.Find("Canvas")!.Transform;

        // Anything logged above or below Info fails the test, except messages that start with
        // "Audio:". Selecting the messages makes the failure show their text.
        Assert.Empty(_log.Entries.Where(e => e.Level != LogLevel.Info && !e.Message.StartsWith("Audio:", StringComparison.Ordinal)).Select(e => e.Message));
        Assert.Contains(_log.Entries, e => e.Message == "UIManager: Pause 按钮已连线 TogglePause");
        Assert.Contains(_log.Entries, e => e.Message == "UIManager: Resume 按钮已连线 ResumeGame");
        Assert.Equal("Level 1", canvas.Find("Level Text")!.SceneObject.GetComponent<Label>()!.text);
        // The constructor has already played 2 seconds, so 04:58 means a countdown from five
        // minutes.
        Assert.Equal("04:58", canvas.Find("Timer Text")!.SceneObject.GetComponent<Label>()!.text);
        for (int i = 0; i < 3; i++)
        {
            Assert.True(canvas.Find("HealthBar")!.GetChild(i).SceneObject.ActiveSelf);
        }
        Assert.False(canvas.Find("Boss Health")!.SceneObject.ActiveSelf);
        Assert.False(canvas.Find("Game Over Panel")!.SceneObject.ActiveSelf);
        Assert.False(PauseMenu.ActiveSelf);
        Assert.Same(canvas, PauseMenu.Transform.Parent);
    }

    [Theory]
    [InlineData(Key.Escape, Key.P)]
    [InlineData(Key.P, Key.Escape)]
    public void Escape_or_P_pauses_and_either_resumes(Key pause, Key resume)
    {
        Tap(pause);
        Assert.Equal(0f, TimeScale);
        Assert.True(PauseMenu.ActiveSelf);

        Tap(resume);
        Assert.Equal(1f, TimeScale);
        Assert.False(PauseMenu.ActiveSelf);
    }

    [Fact]
    public void A_pads_start_button_pauses()
    {
        _input.SetButton(GamepadButton.Start, true);
        _engine.Frame(Dt);

        Assert.Equal(0f, TimeScale);
        Assert.True(PauseMenu.ActiveSelf);
    }

    [Fact]
    public void While_paused_the_clock_the_player_a_lit_bomb_and_its_animation_stand_still()
    {
        // The player alone: an enemy could end the countdown by killing it.
        foreach (var enemy in _engine.FindAll<Enemy>())
        {
            // Removes the topmost parent, so whatever shares the enemy's group goes with it.
            _engine.DestroyImmediate(enemy.transform.Root.SceneObject);
        }
        var player = _engine.FindFirst<PlayerController>()!;
        var timer = _engine.FindFirst<LevelTimer>()!;
        // The bomb is lit and the walk is left switched on, so both would carry on during the
        // pause if time still ran.
        player.ButtonAttack();
        player.MoveRight();
        _engine.Step(5, Dt);
        var bomb = _engine.FindFirst<Bomb>()!;
        var animator = bomb.GetComponent<Animator>()!;

        _engine.SetFocus(false);
        float clock = timer.GetRemainingTime();
        float x = player.transform.Position.X;
        float clip = animator.GetNormalizedTime(0);
        // Longer than the fuse: the 6 seconds after resuming are enough for the bomb to go off, so
        // it could not outlast these 8 if its time ran.
        _engine.StepSeconds(8f, Dt);

        Assert.Equal(0f, TimeScale);
        Assert.True(PauseMenu.ActiveSelf);
        Assert.Equal(clock, timer.GetRemainingTime());
        Assert.Equal(x, player.transform.Position.X);
        Assert.Equal(clip, animator.GetNormalizedTime(0));
        Assert.True(bomb.Exists());

        // Losing the focus paused the game, but getting it back must not resume it; here the
        // Resume button does that.
        _engine.SetFocus(true);
        _engine.Step(2, Dt);
        Assert.Equal(0f, TimeScale);
        PauseMenu.Transform.Find("Board/Resume Button")!.SceneObject.GetComponent<Button>()!.onClick.Invoke();
        player.StopMove();
        // Asks for more than 5 of the 6 seconds played, which leaves the clock some slack.
        _engine.StepSeconds(6f, Dt);
        Assert.False(bomb.Exists());
        Assert.True(timer.GetRemainingTime() < clock - 5f);
    }

    /// <summary>
    /// Bars are split evenly: at 1024 by 768 the picture takes 0.813 of the height, so y is (1 -
    /// 0.813) / 2 = 0.0935. The picture's shape is not fixed: there it is 1.333 / 0.813, about
    /// 1.64, while at 2560 by 1080 it is 2.37 * 0.751, about 1.78.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 0f, 1f, 1f)]
    [InlineData(640, 360, 0f, 0f, 1f, 1f)]
    [InlineData(1024, 768, 0f, 0.0935f, 1f, 0.813f)]
    [InlineData(2560, 1080, 0.1245f, 0f, 0.751f, 1f)]
    [InlineData(720, 1280, 0f, 0.3285f, 1f, 0.343f)]
    public void The_camera_shows_the_whole_room_in_any_window_with_bars_where_the_shape_differs(int width, int height, float x, float y, float w, float h)
    {
        _engine.Screen.Resize(width, height);
        _engine.Frame(Dt);
        var camera = Camera.Main(_engine)!;

        Assert.Equal(x, camera.rect.x, 0.001);
        Assert.Equal(y, camera.rect.y, 0.001);
        Assert.Equal(w, camera.rect.width, 0.001);
        Assert.Equal(h, camera.rect.height, 0.001);
        // The room's walls span x -9 to 9 and its floor and ceiling y -5 to 5.
        Assert.True(camera.orthographicSize >= 5f);
        // The orthographic size is half the visible height, so times the aspect it is half the
        // visible width, which must cover 9 of the room's 18 units.
        Assert.True(camera.orthographicSize * camera.aspect >= 9f);
    }
}
