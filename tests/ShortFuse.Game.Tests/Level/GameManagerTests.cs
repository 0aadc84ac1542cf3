/*
 * Covers the level's central manager: its list of living enemies, saving and door opening on the
 * last death, passing game-over state to the UI, and mute and music settings. Tests build scenes
 * through Rigs, start level 1, change something such as an enemy's isDead flag, step frames and
 * compare state, preferences and log counts. GameManager.instance is shared static state, so it is
 * read after Start has built the scene. Counting log lines is how the tests prove that something
 * happened once and was not repeated. Two mute tests work with temporary files, which they delete
 * themselves.
 */
using ShortFuse.Game.Enemies;
using ShortFuse.Game.Level;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Data;

namespace ShortFuse.Game.Tests.Level;

public sealed class GameManagerTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Enemies_made_before_and_after_the_manager_are_each_listed_once()
    {
        Enemy before = null!, after = null!;
        _game.Scene(1, s =>
        {
            before = Rigs.Enemy(s, "Before");
            Rigs.GameManager(s);
            after = Rigs.Enemy(s, "After");
        });
        _game.Start(1);
        _game.Frames(2);

        // Both enemies reach the manager by two routes, Before by the scan and its own Start,
        // After by its Init and the scan. The list must still hold one entry for each, in creation
        // order.
        Assert.Equal(new[] { before, after }, GameManager.instance!.enemies);
        // The scan finds both; only the later one could also register from its own creation.
        Assert.Equal(1, _game.Count("[GameManager] 主动收集 Enemy: Before"));
        Assert.Equal(1, _game.Count("[GameManager] 主动收集 Enemy: After"));
        Assert.Equal(0, _game.Count("[Enemy] Init: Before 已注册到 GameManager"));
        Assert.Equal(1, _game.Count("[Enemy] Init: After 已注册到 GameManager"));
        Assert.Equal(1, _game.Count("[Enemy] Start 兜底注册: Before"));
    }

    [Fact]
    public void A_second_manager_removes_its_own_object()
    {
        _game.Scene(1, s =>
        {
            Rigs.GameManager(s);
            s.CreateObject("Spare").AddComponent<GameManager>();
        });
        _game.Start(1);
        _game.Frames(1);

        // The manager created first keeps the instance; the later one takes its whole object with
        // it.
        Assert.Equal("GameManager", GameManager.instance!.name);
        Assert.Null(_game.Engine.Find("Spare"));
    }

    [Fact]
    public void A_second_report_of_the_same_enemy_neither_saves_nor_opens_again()
    {
        Enemy grunt = null!;
        _game.Scene(1, s =>
        {
            Rigs.GameManager(s);
            grunt = Rigs.Enemy(s, "Grunt");
            Rigs.Door(s, 5f);
        });
        _game.Start(1);
        _game.Frames(1);
        grunt.isDead = true;
        // isDead stays true during all five frames, yet the counts of 1 below require a single
        // report and a single opening.
        _game.Frames(5);
        Assert.Equal(1, _game.Count("[Enemy] Grunt isDead=true，上报 GameManager.EnemyDead"));
        Assert.Equal(1, _game.Count("[Door] OpenDoor 调用: anim=True, coll=True"));

        // Wiping the preferences makes a second save visible: if the repeated report saved again,
        // sceneIndex would reappear.
        _game.Prefs.DeleteAll();
        GameManager.instance!.EnemyDead(grunt);

        Assert.True(_game.Log.Contains(LogLevel.Info, "[GameManager] EnemyDead 收到: Grunt, 列表中 enemies 数量: 0"));
        Assert.True(_game.Log.Contains(LogLevel.Warning, "[GameManager] Grunt 不在 enemies 列表中，跳过（可能已移除）"));
        Assert.False(_game.Prefs.HasKey("sceneIndex"));
        Assert.Equal(1, _game.Count("[Door] OpenDoor 调用: anim=True, coll=True"));
    }

    [Fact]
    public void A_level_without_enemies_never_opens_its_door()
    {
        Door door = null!;
        _game.Scene(1, s =>
        {
            Rigs.GameManager(s);
            Rigs.Floor(s);
            Rigs.Player(s);
            door = Rigs.Door(s, 0f);
        });
        _game.Start(1);
        // The door opens in response to a death, not because the list is empty. A check for an
        // empty list on every frame would open this level at once and fail here.
        _game.Seconds(2f);

        Assert.False(_game.Prefs.HasKey("sceneIndex"));
        Assert.False(door.TriggerArea!.enabled);
        Assert.Equal(0, _game.Count("[GameManager] 所有敌人已清除，准备开门"));
        Assert.Equal(1, _game.ActiveIndex);
    }

    [Fact]
    public void The_last_death_without_a_door_anywhere_is_an_error()
    {
        Enemy grunt = null!;
        _game.Scene(1, s =>
        {
            Rigs.GameManager(s);
            grunt = Rigs.Enemy(s, "Grunt");
        });
        _game.Start(1);
        _game.Frames(1);
        grunt.isDead = true;
        _game.Frames(1);

        // Progress is saved even though no door exists: the stored index is that of the next
        // level, 1 + 1 = 2.
        Assert.Equal(2, _game.Prefs.GetInt("sceneIndex"));
        Assert.True(_game.Log.Contains(LogLevel.Error, "[GameManager] doorExit 未赋值，请确保场景中有 Door 调用了 GameManager.IsExitDoor()"));
    }

    [Fact]
    public void Game_over_follows_the_player_and_reaches_the_ui_only_once_a_player_registered()
    {
        HudRig hud = null!;
        _game.Scene(1, s => { Rigs.GameManager(s); hud = Rigs.Hud(s); });
        _game.Scene(2, s => { Rigs.GameManager(s); hud = Rigs.Hud(s); Rigs.Floor(s); Rigs.Player(s); });
        _game.Start(1);
        _game.Frames(3);
        // Shown by hand: only a registered player's state may reach the panel.
        hud.GameOverPanel!.SetActive(true);
        _game.Frames(1);
        Assert.True(hud.GameOverPanel.ActiveSelf);
        Assert.False(GameManager.instance!.gameOver);

        // Loading scene 2 runs its callback, which points hud at the new rig; the panel used from
        // here on is a different object.
        _game.Engine.Scenes.LoadScene(2);
        _game.Frames(2);
        hud.GameOverPanel!.SetActive(true);
        _game.Frames(1);
        // Now a living player is registered, so the manager passes on gameOver = false and hides
        // the panel that was shown by hand.
        Assert.False(hud.GameOverPanel.ActiveSelf);

        _game.Engine.FindFirst<ShortFuse.Game.Player.PlayerController>()!.GetHit(10f);
        // Hidden again after the fatal hit, so its return one frame later has to come from the
        // manager's regular update and not from the hit itself.
        hud.GameOverPanel.SetActive(false);
        _game.Frames(1);
        Assert.True(GameManager.instance!.gameOver);
        Assert.True(hud.GameOverPanel.ActiveSelf);
    }

    [Fact]
    public void A_missing_ui_is_reported_once_not_every_frame()
    {
        _game.Scene(1, s => { Rigs.GameManager(s); Rigs.Floor(s); Rigs.Player(s); });
        _game.Start(1);
        _game.Frames(30);
        var player = _game.Engine.FindFirst<ShortFuse.Game.Player.PlayerController>()!;
        // Both hits have to tell the UI something, and the second is fatal, yet the player may
        // warn just once. The manager likewise has had 30 frames in which to repeat its own
        // warning.
        player.GetHit(1f);
        player.GetHit(5f);

        Assert.Equal(1, _game.Count("GameManager: UIManager.instance 为空"));
        Assert.Equal(1, _game.Count("[PlayerController] UIManager.instance 为空，跳过血量与结算界面显示"));
    }

    [Fact]
    public void A_ui_manager_that_arrives_later_is_told_at_once_without_a_second_warning()
    {
        _game.Scene(1, s => { Rigs.GameManager(s); Rigs.Floor(s); Rigs.Player(s); });
        _game.Start(1);
        _game.Frames(3);

        // Added straight to the running scene, after the manager has already warned. The panel
        // shown by hand must vanish one frame later, which proves the manager looks for the UI
        // again and doesn't give up after the first miss.
        var hud = Rigs.Hud(_game.Engine.Scenes.ActiveScene);
        _game.Frames(1);
        hud.GameOverPanel!.SetActive(true);
        _game.Frames(1);

        Assert.False(hud.GameOverPanel.ActiveSelf);
        Assert.Equal(1, _game.Count("GameManager: UIManager.instance 为空"));
    }

    [Fact]
    public void Two_mute_toggles_come_back_to_sound_and_tell_the_listeners()
    {
        // A real file is needed to show that the setting survives; the random part of its name
        // keeps parallel runs apart.
        string path = Path.Combine(Path.GetTempPath(), "shortfuse-mute-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            using var game = new TestGame(path);
            game.Scene(1, s => Rigs.GameManager(s).bgmClip = Rigs.Sound("music", 4f));
            game.Start(1);
            game.Frames(1);
            var manager = GameManager.instance!;
            var heard = new List<bool>();
            manager.onMuteChanged = new GameManager.MuteEvent();
            manager.onMuteChanged.AddListener(heard.Add);

            manager.ToggleMute();
            Assert.Equal(0f, game.Engine.Audio.MasterVolume);
            Assert.True(manager.MusicSource!.mute);
            // Reads through a new Prefs on the same path, so the value must already be on disk and
            // not just in the game's memory.
            Assert.Equal(1, new Prefs(path, new Log()).GetInt("Muted"));

            manager.ToggleMute();
            Assert.Equal(1f, game.Engine.Audio.MasterVolume);
            Assert.False(manager.MusicSource!.mute);
            // The default of -1 separates a stored 0 from a missing key, which would otherwise
            // both read as 0.
            Assert.Equal(0, new Prefs(path, new Log()).GetInt("Muted", -1));
            Assert.Equal(new[] { true, false }, heard);
        }
        finally
        {
            // The game declared in the try block is disposed before this runs, so the file is
            // deleted last.
            File.Delete(path);
        }
    }

    [Fact]
    public void Level_data_listens_to_the_mute_setting()
    {
        string root = Path.Combine(Path.GetTempPath(), "shortfuse-mute-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        try
        {
            File.WriteAllText(Path.Combine(root, "project.json"), """{ "scenes": ["scenes/Menu.json"] }""");
            // Wires the mute event to the sign's SetActive in level data, with no argument given.
            // The sign starts inactive and must follow the event's own value: shown when muted,
            // hidden when not.
            File.WriteAllText(Path.Combine(root, "scenes", "Menu.json"), """
                { "objects": [
                  { "name": "GameManager", "components": [{ "type": "GameManager", "fields": {
                      "onMuteChanged": [{ "target": "Muted Sign", "method": "SetActive" }] } }] },
                  { "name": "Muted Sign", "active": false }
                ] }
                """);
            // The second assembly is the one holding the GameManager type that the JSON refers to
            // by name.
            var content = GameContent.Open(root, new[] { typeof(Engine).Assembly, typeof(GameManager).Assembly });
            var engine = new Engine(content.Project.Settings, new Log(), new Prefs(null, new Log()));
            content.InstallBuildList(engine);
            Assert.True(engine.Start(0));
            engine.Step(1);
            var manager = GameManager.instance!;
            // Taken from the event's own call entry, so the assertions also prove that the target
            // name was resolved to an object.
            var sign = manager.onMuteChanged!.PersistentCalls.Single().TargetObject!;

            manager.ToggleMute();
            Assert.True(sign.ActiveSelf);
            manager.ToggleMute();
            Assert.False(sign.ActiveSelf);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    public void The_stored_mute_setting_is_applied_at_creation(int stored, bool muted)
    {
        // Stored before Start because the manager applies the setting when it is created. Just 1
        // counts as muted: a stored 2 starts with sound, and the toggle below then writes 1.
        _game.Prefs.SetInt("Muted", stored);
        _game.Scene(1, s => Rigs.GameManager(s).bgmClip = Rigs.Sound("music", 4f));
        _game.Start(1);
        _game.Frames(1);
        var manager = GameManager.instance!;

        Assert.Equal(muted, manager.isMuted);
        Assert.Equal(muted ? 0f : 1f, _game.Engine.Audio.MasterVolume);
        Assert.Equal(muted, manager.MusicSource!.mute);

        manager.ToggleMute();
        Assert.Equal(muted ? 0 : 1, _game.Prefs.GetInt("Muted"));
    }

    [Fact]
    public void The_music_plays_reversed_and_faster_on_a_loop()
    {
        _game.Scene(1, s => Rigs.GameManager(s).bgmClip = Rigs.Sound("music", 4f));
        _game.Start(1);
        _game.Frames(2);

        var music = GameManager.instance!.MusicSource!;
        // The sign of the pitch gives the direction and its size the speed, so -1.77 must reach
        // the mixer as a reversed voice at rate 1.77.
        Assert.Equal((-1.77f, 0.4f, true, 0f, false), (music.pitch, music.volume, music.loop, music.spatialBlend, music.playOnAwake));
        Assert.True(music.isPlaying);
        var voice = _game.Sound.Last("music")!;
        Assert.True(voice.Reversed);
        Assert.Equal(1.77f, voice.Rate, 3);
    }
}
