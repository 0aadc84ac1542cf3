/*
 * Runs a level timer against a player and checks the clock label, the time-up panel and text, and
 * the countdown bar beside the player. Level builds the scene, hands the timer its references and
 * runs one frame; RunTo or AddTime then brings the timer to a chosen remaining time, and the tests
 * read the UI and the log. The fields are filled while Level builds the scene, so it has to be
 * called first. Log counts are used to prove that an action happened once or not at all.
 */
using System.Numerics;
using ShortFuse.Game.Common;
using ShortFuse.Game.Hud;
using ShortFuse.Game.Player;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Rendering;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Tests.Hud;

public sealed class LevelTimerTests : IDisposable
{
    private readonly TestGame _game = new();
    private LevelTimer _timer = null!;
    private Label _clock = null!;
    private Label _timeUpText = null!;
    private SceneObject _timeUpPanel = null!;
    private PlayerController _player = null!;

    public void Dispose() => _game.Dispose();

    /// <summary>A level with a clock below "Canvas", the time-up label and panel, and the player given to the timer.</summary>
    private void Level(float timeLimit, bool givePlayer = true)
    {
        _game.Scene(1, s =>
        {
            var camera = s.CreateObject("Main Camera");
            camera.Tag = "MainCamera";
            camera.AddComponent<Camera>();
            Rigs.GameManager(s);
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            // The label is not handed to the timer, which has to find it itself below the canvas,
            // so the object names \"Canvas\" and \"Timer Text\" matter here.
            _clock = Child(s, canvas, "Timer Text").AddComponent<Label>();
            _timeUpPanel = Child(s, canvas, "Time Up Panel");
            _timeUpText = Child(s, _timeUpPanel, "Time Up Text").AddComponent<Label>();
            Rigs.Floor(s);
            _player = Rigs.Player(s);
            _timer = s.CreateObject("LevelTimer").AddComponent<LevelTimer>();
            _timer.timeLimit = timeLimit;
            _timer.timeUpPanel = _timeUpPanel;
            _timer.timeUpText = _timeUpText;
            // Null makes the timer look for a player on its own.
            _timer.playerController = givePlayer ? _player : null;
        });
        _game.Start(1);
        // One frame of countdown has passed when Level returns, so the remaining time is already
        // slightly below the limit.
        _game.Frames(1);
    }

    private static SceneObject Child(Scene scene, SceneObject parent, string name)
    {
        var child = scene.CreateObject(name);
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.AddComponent<LayoutRect>();
        return child;
    }

    /// <summary>
    /// Works only while the timer runs at time scale 1. The engine advances in frames, so the
    /// targets used are half seconds such as 5.5, where a small overshoot does not change the
    /// seconds shown.
    /// </summary>
    private void RunTo(float remaining) => _game.Seconds(_timer.GetRemainingTime() - remaining);

    /// <summary>
    /// The text drops the fraction while the colour goes by the exact time, so 30.5 and 30 both
    /// read 00:30 but one is green and the other yellow. The limits belong to the lower colour: 30
    /// is already yellow and 10 already red.
    /// </summary>
    public static TheoryData<float, string, string> Clock => new()
    {
        { 90f, "01:30", "green" },
        { 30.5f, "00:30", "green" },
        { 30f, "00:30", "yellow" },
        { 10.5f, "00:10", "yellow" },
        { 10f, "00:10", "red" },
        { 0.5f, "00:00", "red" },
    };

    [Theory]
    [MemberData(nameof(Clock))]
    public void The_clock_shows_minutes_and_seconds_green_then_yellow_from_30_s_then_red_from_10_s(float remaining, string text, string colour)
    {
        Level(90f);
        // The difference is negative for the lower rows, so AddTime also takes time away. No frame
        // follows, so the label must be refreshed by the call itself.
        _timer.AddTime(remaining - _timer.GetRemainingTime());

        Assert.Equal(text, _clock.text);
        var expected = colour switch { "green" => NamedColors.Green, "yellow" => NamedColors.Yellow, _ => NamedColors.Red };
        Assert.Equal(expected, _clock.color);
        Assert.True(_clock.sceneObject.ActiveSelf);
    }

    [Fact]
    public void The_clock_finds_its_label_under_the_canvas_and_starts_at_the_limit()
    {
        Level(90f);

        Assert.Same(_clock, _timer.timerText);
        Assert.Equal(1, _game.Count("LevelTimer: 运行时找到 Timer Text 引用"));
        Assert.False(_timeUpPanel.ActiveSelf);
        Assert.False(_timeUpText.sceneObject.ActiveSelf);
        // One frame below 90 s gives 89 whole seconds, because the fraction is cut off and not
        // rounded.
        Assert.Equal("01:29", _clock.text);
    }

    [Fact]
    public void Time_up_deals_one_fatal_hit_and_shows_the_time_up_text_and_panel()
    {
        Level(2f);
        RunTo(0.5f);
        // Half a second is left, which already reads as zero although time is not up.
        Assert.Equal("00:00", _clock.text);
        _game.Seconds(1f);

        // The run goes about half a second past the end, so the remaining time must stop at 0 and
        // not turn negative.
        Assert.Equal(0f, _timer.GetRemainingTime());
        Assert.True(_player.isDead);
        Assert.Equal(1, _game.Count("LevelTimer: 时间到，开始执行玩家死亡逻辑"));
        Assert.Equal(1, _game.Count("LevelTimer: 成功调用玩家死亡方法"));
        Assert.Equal(1, _game.Count("关卡时间结束，玩家死亡逻辑执行完成"));
        Assert.Equal("时间到！", _timeUpText.text);
        Assert.True(_timeUpText.sceneObject.ActiveSelf);
        Assert.True(_timeUpPanel.ActiveSelf);
        Assert.False(_clock.sceneObject.ActiveSelf);
        // The bar stays, emptied; the death that follows does not hide it.
        Assert.True(_timer.CountdownBar!.ActiveSelf);
        Assert.Equal(0f, _timer.CountdownFill!.sizeDelta.X);
        // Death by time-up must not take the path for a player who died earlier, since that path
        // would hide the text and panel just shown.
        Assert.Equal(0, _game.Count("LevelTimer: 玩家死亡，停止计时器并隐藏UI"));
    }

    [Fact]
    public void Time_up_hits_with_the_largest_float_exactly_once()
    {
        Level(1f);
        var victim = _player.sceneObject.AddComponent<HitCounter>();
        // The counter only records hits and does not die from them, so a hit repeated on later
        // frames would appear in the list.
        _timer.playerController = victim;

        _game.Seconds(2f);

        Assert.Equal(new[] { float.MaxValue }, victim.Hits);
        // Pins the damage as a number as well, independent of the constant's name.
        Assert.Equal(3.4028235e38f, victim.Hits[0]);
    }

    [Fact]
    public void A_limit_of_0_times_out_at_once_with_an_empty_bar_not_a_broken_one()
    {
        Level(0f);

        Assert.True(_player.isDead);
        // A limit of 0 could make the ratio 0 / 0; the width must come out as 0, not NaN.
        Assert.Equal(0f, _timer.CountdownFill!.sizeDelta.X);
    }

    [Fact]
    public void A_player_killed_first_stops_the_timer_and_hides_all_of_it_once()
    {
        Level(60f);
        RunTo(20f);
        // The panel is hidden at the start, so it is switched on here to make its hiding visible.
        _timeUpPanel.SetActive(true);

        _player.GetHit(5f);
        // Several frames pass so that a message repeated per frame would raise the count above
        // one.
        _game.Frames(5);

        Assert.False(_timer.IsRunning);
        Assert.False(_clock.sceneObject.ActiveSelf);
        Assert.False(_timeUpPanel.ActiveSelf);
        Assert.False(_timeUpText.sceneObject.ActiveSelf);
        Assert.False(_timer.CountdownBar!.ActiveSelf);
        Assert.Equal(1, _game.Count("LevelTimer: 玩家死亡，停止计时器并隐藏UI"));
        // The time stands where the player died, about 20 s, compared to one decimal because RunTo
        // lands on a frame.
        Assert.Equal(20f, _timer.GetRemainingTime(), 1);
    }

    [Fact]
    public void Adding_time_turns_the_clock_green_at_once_and_the_ratio_may_pass_one()
    {
        Level(60f);
        RunTo(5.5f);
        Assert.Equal("00:05", _clock.text);
        Assert.Equal(NamedColors.Red, _clock.color);

        _timer.AddTime(30f);
        Assert.Equal("00:35", _clock.text);
        Assert.Equal(NamedColors.Green, _clock.color);

        _timer.AddTime(60f);
        _game.Frames(1);
        // About 5.5 + 30 + 60 = 95.5 s remain of a limit of 60, a ratio near 1.59, while the width
        // of the fill stops at 1.
        Assert.True(_timer.GetTimeRatio() > 1f);
        Assert.Equal(1f, _timer.CountdownFill!.sizeDelta.X);
    }

    [Fact]
    public void A_time_scale_of_0_freezes_the_countdown_and_pause_timer_freezes_the_clock()
    {
        Level(60f);
        float left = _timer.GetRemainingTime();
        _game.Engine.Time.TimeScale = 0f;
        _game.Seconds(3f);
        Assert.Equal(left, _timer.GetRemainingTime());
        // Time scale 0 stops the countdown without changing the timer's own running state, unlike
        // a call to PauseTimer.
        Assert.True(_timer.IsRunning);

        _game.Engine.Time.TimeScale = 1f;
        _timer.PauseTimer();
        string shown = _clock.text;
        _game.Seconds(3f);
        Assert.Equal(left, _timer.GetRemainingTime());
        Assert.Equal(shown, _clock.text);

        _timer.ResumeTimer();
        _game.Seconds(1f);
        Assert.Equal(left - 1f, _timer.GetRemainingTime(), 1);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(180f, -1f)]
    public void The_countdown_bar_sits_in_front_of_the_player_on_the_side_it_faces(float turn, float side)
    {
        Level(60f);
        _player.transform.LocalEulerAngles = new Vector3(0f, turn, 0f);
        _game.Frames(1);

        var bar = _timer.CountdownBar!.Transform;
        // The offset follows the player's facing: a turn of 0 puts the bar at +frontDistance along
        // x and a turn of 180 at -frontDistance, at the player's height.
        var expected = _player.transform.Position + new Vector3(side * _timer.frontDistance, 0f, 0f);
        Assert.Equal(expected.X, bar.Position.X, 4);
        Assert.Equal(expected.Y, bar.Position.Y, 4);
        Assert.Equal(45f, bar.EulerAngles.Z, 2);
        // The bar keeps its own tilt of 45 degrees and does not take over the player's turn.
        Assert.Equal(0f, bar.EulerAngles.Y, 2);
        Assert.Equal(NamedColors.Green, _timer.CountdownFillImage!.color);
    }

    [Fact]
    public void A_scene_load_resets_the_clock_and_a_timer_without_a_player_finds_one_a_frame_later()
    {
        Level(60f, givePlayer: false);
        _game.Frames(1);

        // The player was missing when the timer started, so no bar was built, and finding the
        // player later does not build one.
        Assert.Null(_timer.CountdownBar);
        Assert.Same(_player, _timer.playerController);
        Assert.Equal(1, _game.Count("LevelTimer: 场景加载 - Level1, 模式: Single"));
        Assert.Equal(1, _game.Count("LevelTimer: 活动场景已切换 - Level1"));
        Assert.Equal(1, _game.Count("LevelTimer: 已重新找到玩家引用"));
    }

    /// <summary>A player that counts the hits it is dealt.</summary>
    private sealed class HitCounter : PlayerController
    {
        public List<float> Hits { get; } = new();

        /// <summary>
        /// Leaves out the base call, so the player loses no health and stays alive for further
        /// hits.
        /// </summary>
        public override void GetHit(float damage) => Hits.Add(damage);
    }
}
