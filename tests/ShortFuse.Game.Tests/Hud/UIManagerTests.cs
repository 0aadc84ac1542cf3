/*
 * Exercises the HUD manager's health icons, pause and game-over menus, boss slider and focus
 * handling by running small scenes inside a test engine. Most tests call Level, which registers a
 * menu scene at index 0 and a playable one at index 1, starts the latter and hands back the HudRig
 * built in it. A test then clicks a button or calls the manager and reads the time scale, the
 * active scene, the icons or the log. Scenes have to be registered before Start, because their
 * callbacks create the objects. Tests that need an unusual scene, such as one with no canvas,
 * register it themselves.
 */
using ShortFuse.Game.Enemies;
using ShortFuse.Game.Hud;
using ShortFuse.Game.Player;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Tests.Hud;

public sealed class UIManagerTests : IDisposable
{
    private readonly TestGame _game = new();
    /// <summary>
    /// Assigned inside the scene callback, so it is null until the scene is built. A reload runs
    /// the callback again and replaces it, while a local copy taken earlier still points at the rig
    /// of the old scene.
    /// </summary>
    private HudRig _hud = null!;

    public void Dispose() => _game.Dispose();

    private HudRig Level(string[]? gameOverButtons = null, string resumeName = "Resume Button", bool player = true)
    {
        // Gives the Main Menu button a scene at index 0 to load.
        _game.Scene(0, s => Rigs.GameManager(s));
        _game.Scene(1, s =>
        {
            Rigs.GameManager(s);
            _hud = new HudRig(s, gameOverButtons, resumeName);
            if (player)
            {
                Rigs.Floor(s);
                Rigs.Player(s);
            }
        });
        // Start builds scene 1 and thereby fills _hud. The two frames then let start-up work
        // finish, so callers receive a rig whose buttons are already wired.
        _game.Start(1);
        _game.Frames(2);
        return _hud;
    }

    private float TimeScale => _game.Engine.Time.TimeScale;

    [Theory]
    [InlineData(3f, "+++")]
    [InlineData(2f, "++-")]
    [InlineData(1f, "+--")]
    [InlineData(0f, "---")]
    [InlineData(2.5f, "+-+")]
    [InlineData(4f, "+-+")]
    [InlineData(-1f, "+-+")]
    public void Health_icons_show_whole_health_from_0_to_3_and_ignore_anything_else(float health, string shown)
    {
        var hud = Level(player: false);
        // Hiding the middle icon makes the starting pattern +-+, which no whole health value
        // produces. Seeing it unchanged after 2.5, 4 or -1 therefore proves the value was ignored,
        // not rounded or clamped to a neighbour.
        hud.Icons.Transform.GetChild(1).SceneObject.SetActive(false);

        hud.Ui.Updatehealth(health);

        Assert.Equal(shown, hud.ShownIcons());
    }

    [Fact]
    public void The_pause_button_pauses_and_then_resumes()
    {
        var hud = Level();
        Assert.Equal(1, _game.Count("UIManager: Pause 按钮已连线 TogglePause"));
        Assert.False(hud.PauseMenu!.ActiveSelf);

        hud.PauseButton.onClick.Invoke();
        // Game time is noted at the moment of pausing; ten frames later it must be exactly equal,
        // since a time scale of 0 stops it from advancing.
        float paused = _game.Engine.Time.Time;
        _game.Frames(10);
        Assert.Equal(0f, TimeScale);
        Assert.True(hud.PauseMenu.ActiveSelf);
        Assert.Equal(paused, _game.Engine.Time.Time);

        hud.PauseButton.onClick.Invoke();
        Assert.Equal(1f, TimeScale);
        Assert.False(hud.PauseMenu.ActiveSelf);
    }

    [Fact]
    public void The_resume_button_of_the_copied_menu_resumes()
    {
        var hud = Level();
        Assert.Equal(1, _game.Count("UIManager: Resume 按钮已连线 ResumeGame"));
        hud.Ui.PauseGame();

        // The click enters through the button's pointer handler instead of invoking onClick
        // directly, so the path from pointer event to listener is covered too.
        HudRig.ButtonIn(hud.PauseMenu!, "Resume Button").OnPointerClick(new PointerEventData());

        Assert.Equal(1f, TimeScale);
        Assert.False(hud.PauseMenu!.ActiveSelf);
    }

    [Fact]
    public void Try_again_while_paused_restarts_the_level_at_full_speed_and_full_health()
    {
        var hud = Level();
        _game.Engine.FindFirst<PlayerController>()!.GetHit(3f);
        // With 1 stored, a restart that merely reloaded the saved health would bring the player
        // back with 1. The 3 and the +++ expected below show that full health wins.
        _game.Prefs.SetFloat("playerHealth", 1f);
        _game.Frames(1);
        Assert.True(hud.GameOverPanel!.ActiveSelf);
        hud.Ui.PauseGame();
        // Keeps the old manager so that its destruction by the reload can be checked; hud.Ui would
        // serve as well, but _hud already refers to the new rig by then.
        var before = hud.Ui;

        HudRig.ButtonIn(hud.GameOverPanel, "Try Again").onClick.Invoke();
        _game.Frames(3);

        Assert.Equal(1f, TimeScale);
        Assert.Equal(1, _game.ActiveIndex);
        Assert.False(before.Exists());
        Assert.Equal(3f, _game.Engine.FindFirst<PlayerController>()!.health);
        Assert.Equal("+++", _hud.ShownIcons());
        // The expected line says the advert switch is off and the level restarts directly, so this
        // check depends on a build without that switch.
        Assert.Equal(1, _game.Count("[UIManager] 广告编译开关未开启，跳过广告，直接重新开始关卡"));
    }

    [Fact]
    public void Main_menu_while_paused_loads_the_menu_at_full_speed()
    {
        var hud = Level();
        hud.Ui.PauseGame();

        // Invoked without a death first, so the listener must work whether or not the panel has
        // been shown. Pausing beforehand matters: a time scale left at 0 would freeze the menu.
        HudRig.ButtonIn(hud.GameOverPanel!, "Main Menu").onClick.Invoke();
        _game.Frames(1);

        Assert.Equal(1f, TimeScale);
        Assert.Equal(0, _game.ActiveIndex);
    }

    [Fact]
    public void Game_over_buttons_are_wired_by_what_their_names_contain_the_first_match_winning()
    {
        // The first name contains both phrases. Clicking it has to reload level 1 and not load
        // menu 0, which shows that Try Again is matched before Main Menu. Share matches nothing
        // and stays without a listener.
        var hud = Level(new[] { "Try Again And Main Menu", "Big Main Menu Button", "Revive (ad)", "Share" });
        var panel = hud.GameOverPanel!;
        int[] listeners = panel.GetComponentsInChildren<Button>(includeInactive: true).Select(b => b.onClick.ListenerCount).ToArray();
        Assert.Equal(new[] { 1, 1, 1, 0 }, listeners);

        HudRig.ButtonIn(panel, "Revive (ad)").onClick.Invoke();
        HudRig.ButtonIn(panel, "Try Again And Main Menu").onClick.Invoke();
        _game.Frames(1);

        Assert.Equal(1, _game.ActiveIndex);
        Assert.False(hud.Ui.Exists());
    }

    [Fact]
    public void A_resume_button_not_named_exactly_gets_no_listener_and_a_warning()
    {
        // This name contains the expected one in full, so a "contains" match, as used for the
        // game-over buttons, would wire it. Zero listeners prove that the comparison here is
        // exact.
        var hud = Level(resumeName: "Resume Button 2");

        Assert.Equal(0, HudRig.ButtonIn(hud.PauseMenu!, "Resume Button 2").onClick.ListenerCount);
        Assert.True(_game.Log.Contains(LogLevel.Warning, "UIManager: PauseMenu 中找不到 Resume Button"));
    }

    [Fact]
    public void A_second_ui_manager_removes_its_own_object()
    {
        _game.Scene(1, s =>
        {
            _hud = new HudRig(s);
            var spare = s.CreateObject("Spare UI").AddComponent<UIManager>();
            // The spare gets the same menu prefab, so if it created a menu before removing itself,
            // a second Resume Button would turn up under the canvas and the last assertion would
            // fail.
            spare.pauseMenuPrefab = _hud.Ui.pauseMenuPrefab;
        });
        _game.Start(1);
        _game.Frames(1);

        Assert.Same(_hud.Ui, UIManager.instance);
        Assert.Null(_game.Engine.Find("Spare UI"));
        Assert.Equal(1, _hud.PauseButton.onClick.ListenerCount);
        Assert.Single(_hud.Canvas.GetComponentsInChildren<Button>(includeInactive: true), b => b.name == "Resume Button");
    }

    [Fact]
    public void Losing_the_focus_pauses_and_regaining_it_leaves_the_choice_to_the_player()
    {
        var hud = Level();

        // No frame is stepped before the assertions, so the pause has to take effect within the
        // focus call itself.
        _game.Engine.SetFocus(false);
        Assert.Equal(0f, TimeScale);
        Assert.True(hud.PauseMenu!.ActiveSelf);

        _game.Engine.SetFocus(true);
        // Two frames pass after focus returns, so a delayed resume would be caught as well.
        _game.Frames(2);
        Assert.Equal(0f, TimeScale);
        Assert.True(hud.PauseMenu.ActiveSelf);
    }

    [Fact]
    public void A_boss_shows_the_hidden_slider_sets_its_maximum_and_then_its_value()
    {
        var hud = Level(player: false);
        var sliderObject = _game.Engine.CreateObject("Boss Health");
        sliderObject.SetActive(false);
        var slider = sliderObject.AddComponent<Slider>();
        hud.Ui.bossHealthBar = slider;

        hud.Ui.SetBossHealth(8f);
        hud.Ui.UpdateBossHealth(5f);

        Assert.True(sliderObject.ActiveSelf);
        Assert.Equal(8f, slider.maxValue);
        Assert.Equal(5f, slider.value);
    }

    [Fact]
    public void A_boss_enemy_finds_the_ui_manager_and_drives_its_slider()
    {
        // Needs enemy layers, so it builds its own game and leaves the shared _game unstarted.
        using var game = new TestGame().WithEnemyLayers();
        Slider slider = null!;
        Captain boss = null!;
        game.Scene(1, s =>
        {
            var hud = new HudRig(s);
            var sliderObject = s.CreateObject("Boss Health");
            sliderObject.Transform.SetParent(hud.Canvas.Transform, keepWorld: false);
            sliderObject.SetActive(false);
            slider = sliderObject.AddComponent<Slider>();
            hud.Ui.bossHealthBar = slider;
            boss = EnemyRigs.Enemy<Captain>(s, "Captain", 0f, new EnemyRigs.Options { Health = 6f, Speed = 0f });
            // Set while the scene is being built, before the first frame. The test itself doesn't
            // call the manager: the maximum of 6 comes from the enemy's health, and the hit of 1
            // brings the value to 6 - 1 = 5.
            boss.isBoss = true;
        });
        game.Start(1);
        game.Frames(1);
        boss.GetHit(1f);
        game.Frames(1);

        Assert.True(slider.sceneObject.ActiveSelf);
        Assert.Equal(6f, slider.maxValue);
        Assert.Equal(5f, slider.value);
    }

    [Fact]
    public void Without_a_canvas_no_panel_is_made_and_the_missing_slider_is_said_once()
    {
        _game.Scene(1, s =>
        {
            var ui = s.CreateObject("UI").AddComponent<UIManager>();
            // Both prefabs are supplied, which leaves the absent canvas as the reason why neither
            // panel can be made.
            ui.gameOverPanelPrefab = _game.Engine.CreateTemplate("GameOverPanel");
            ui.pauseMenuPrefab = _game.Engine.CreateTemplate("PauseMenu");
        });
        _game.Start(1);
        _game.Frames(1);
        var manager = UIManager.instance!;
        manager.UpdateBossHealth(3f);
        manager.UpdateBossHealth(2f);
        // With no menu to show, toggling has to log an error and leave the time scale at 1;
        // otherwise the game would freeze with no button to resume it.
        manager.TogglePause();

        Assert.True(_game.Log.Contains(LogLevel.Warning, "UIManager: 场景中找不到名为 Canvas 的对象，无法创建 gameOverPanel"));
        Assert.True(_game.Log.Contains(LogLevel.Warning, "UIManager: 场景中找不到名为 Canvas 的对象，无法创建 pauseMenu"));
        Assert.True(_game.Log.Contains(LogLevel.Error, "UIManager.TogglePause: pauseMenu 为空"));
        Assert.Equal(1f, TimeScale);
        Assert.Equal(1, _game.Count("UIManager: bossHealthBar 未赋值，无法显示 Boss 血量"));
    }
}
