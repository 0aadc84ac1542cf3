/*
 * Plays the real menu and first level without a window, from the content check to walking,
 * jumping, bombs, touch buttons, ads and the sound setting. Scene 0 is the menu and scene 1 the
 * first level; each test starts the one it needs on an engine of its own. It then acts through the
 * player's methods, touches or button clicks, runs frames so the game can respond, and reads
 * positions, objects, stored settings and the log. RealContent.Forget runs after each test.
 */
using ShortFuse.Game.Ads;
using ShortFuse.Game.Bombs;
using ShortFuse.Game.Enemies;
using ShortFuse.Game.Hud;
using ShortFuse.Game.Level;
using ShortFuse.Game.Player;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Data;
using ShortFuse.Platform.Physics;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Tests.Content;

/// <summary>The real menu and first level from content/, played headless.</summary>
public sealed class FirstLevelTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    private readonly Engine _engine;

    public FirstLevelTests() => _engine = RealContent.Engine(_log);

    public void Dispose() => RealContent.Forget();

    private PlayerController Player => _engine.FindFirst<PlayerController>()!;

    [Fact]
    public void The_content_has_no_mistakes() =>
        Assert.Empty(ContentValidator.ValidateAll(RealContent.Root, new[] { typeof(Engine).Assembly, typeof(GameManager).Assembly }));

    [Fact]
    public void The_player_appears_on_the_floor_walks_and_jumps_onto_a_platform()
    {
        Assert.True(_engine.Start(1));
        _engine.StepSeconds(2f, 0.02f);
        var player = Player;
        Assert.True(player.isGround);
        Assert.Equal(3f, player.health);
        // The last argument is a number of decimals, not a tolerance: the position must round to
        // -6.0.
        Assert.Equal(-6f, player.transform.Position.X, 1);
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error);

        // A full jump from beside the first platform, steered onto it in the air.
        float floorY = player.transform.Position.Y;
        // The button is held for 1.5 seconds to charge the jump fully, and letting go launches it.
        // The walk starts only after that, so the player rises beside the platform before moving
        // over it.
        Assert.True(player.OnJumpButtonDown());
        _engine.StepSeconds(1.5f, 0.02f);
        player.OnJumpButtonUp();
        player.MoveRight();
        _engine.StepSeconds(0.5f, 0.02f);
        player.StopMove();
        _engine.StepSeconds(1f, 0.02f);

        Assert.True(player.isGround);
        // Both heights are the player's own while standing, so their difference of 3 is the
        // platform's height above the floor.
        Assert.Equal(floorY + 3f, player.transform.Position.Y, 1);
        Assert.Contains(_log.Entries, e => e.Message == "[Player] 播放: jump");
    }

    [Fact]
    public void The_floor_holds_the_player_from_wall_to_wall()
    {
        Assert.True(_engine.Start(1));
        // The floor alone: the enemies would stop the walk.
        foreach (var enemy in _engine.FindAll<Enemy>())
        {
            _engine.DestroyImmediate(enemy.transform.Root.SceneObject);
        }
        _engine.StepSeconds(2f, 0.02f);
        var player = Player;
        float floorY = player.transform.Position.Y;
        // The lowest height over both walks is kept, so a dip into a gap is noticed even if the
        // player is back at floor height by the end.
        float lowest = floorY;
        player.MoveLeft();
        // 60 frames are 1.2 seconds, for the short way from about -6 to the left wall. The 200
        // frames below are 4 seconds, for the full width of about 15.2 units.
        for (int i = 0; i < 60; i++)
        {
            _engine.Frame(0.02f);
            lowest = MathF.Min(lowest, player.transform.Position.Y);
        }
        // Against the wall, less the physics' contact skin.
        Assert.InRange(player.transform.Position.X, -7.65f, -7.6f);
        player.MoveRight();
        for (int i = 0; i < 200; i++)
        {
            _engine.Frame(0.02f);
            lowest = MathF.Min(lowest, player.transform.Position.Y);
        }

        // Being this close to the right wall also proves that nothing on the floor stopped the
        // walk.
        Assert.InRange(player.transform.Position.X, 7.6f, 7.65f);
        Assert.Equal(floorY, lowest, 2);
    }

    [Fact]
    public void The_player_places_the_bomb_of_the_template()
    {
        Assert.True(_engine.Start(1));
        _engine.StepSeconds(2f, 0.02f);
        Player.ButtonAttack();
        _engine.Frame(0.02f);

        var bomb = _engine.FindFirst<Bomb>()!;
        Assert.Equal(Player.transform.Position.X, bomb.transform.Position.X, 1);
    }

    /// <summary>The middle of a touch button in window pixels from the top left.</summary>
    private System.Numerics.Vector2 Middle(string button)
    {
        // Corners 0 and 2 lie diagonally opposite, so their average is the middle. The controls
        // must already exist, so a level has to be started first.
        var corners = new System.Numerics.Vector3[4];
        _engine.Find("TouchControls")!.Transform.Find(button)!.SceneObject.GetComponent<LayoutRect>()!.GetWorldCorners(corners);
        var middle = (corners[0] + corners[2]) / 2f;
        // The corners count y from the bottom and touches from the top: on a screen 720 high, a
        // middle at 100 becomes 620.
        return new System.Numerics.Vector2(middle.X, _engine.Screen.Height - middle.Y);
    }

    [Fact]
    public void The_touch_buttons_walk_the_player_charge_its_jump_and_place_a_bomb()
    {
        // Replaces the input source before the level starts, so the touches added below are the
        // only input.
        var fingers = new ShortFuse.Platform.Input.ManualInputSource();
        _engine.Input.Source = fingers;
        Assert.True(_engine.Start(1));
        // The buttons, not the fight: no pirate walks into the player and cuts the charge short.
        foreach (var enemy in _engine.FindAll<Enemy>())
        {
            enemy.sceneObject.SetActive(false);
        }
        _engine.StepSeconds(2f, 0.02f);
        float startX = Player.transform.Position.X;

        var right = Middle("Right");
        fingers.AddTouch(0, right.X, right.Y);
        _engine.StepSeconds(0.5f, 0.02f);
        var jump = Middle("Jump");
        // The second finger holds Jump while the first still holds Right, so both buttons must
        // work at once. Lifting finger 1 after 0.6 seconds releases the jump, and finger 0 keeps
        // steering for another 0.2.
        fingers.AddTouch(1, jump.X, jump.Y);
        _engine.StepSeconds(0.6f, 0.02f);
        fingers.RemoveTouch(1);
        _engine.StepSeconds(0.2f, 0.02f);
        fingers.RemoveTouch(0);
        // Gives the player time to land before the bomb button is pressed. Finger 0 has been
        // lifted, so its number can be used again.
        _engine.StepSeconds(1.5f, 0.02f);
        var bomb = Middle("Bomb");
        fingers.AddTouch(0, bomb.X, bomb.Y);
        _engine.Frame(0.02f);

        // Right was held for 0.5 + 0.6 + 0.2 = 1.3 seconds in all, which must carry the player
        // more than 2 units.
        Assert.True(Player.transform.Position.X > startX + 2f, $"the player walked from {startX} to {Player.transform.Position.X}");
        Assert.Contains(_log.Entries, e => e.Message.StartsWith("[PlayerController] >>> JUMP EXECUTED", StringComparison.Ordinal));
        Assert.Single(_engine.FindAll<Bomb>());
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_menu_holds_the_one_ad_service_which_stays_for_the_level()
    {
        Assert.True(_engine.Start(0));
        _engine.Step(2, 0.02f);
        var ads = AdManager.Instance;
        Assert.True(ads.Exists());
        Assert.Contains(_log.Entries, e => e.Message == "MainMenuAd: 横幅广告已展示");

        _engine.Scenes.LoadScene(1);
        _engine.Step(2, 0.02f);

        // The same instance, not merely an equal one: the service made in the menu must survive
        // the scene change and not be replaced.
        Assert.Same(ads, AdManager.Instance);
        Assert.True(ads.Exists());
    }

    [Fact]
    public void The_menu_starts_the_first_level()
    {
        Assert.True(_engine.Start(0));
        _engine.Step(2, 0.02f);
        // Invokes the click handler itself, so this tests what the button is wired to and not
        // whether a pointer can reach it.
        _engine.Find("Canvas")!.Transform.Find("New Game")!.SceneObject.GetComponent<Button>()!.onClick.Invoke();
        _engine.Step(3, 0.02f);

        Assert.Equal(1, _engine.Scenes.ActiveScene.BuildIndex);
        Assert.NotNull(_engine.FindFirst<PlayerController>());
    }

    [Theory]
    [InlineData(0, "Sound: On", "Sound: Off")]
    [InlineData(1, "Sound: Off", "Sound: On")]
    public void The_menus_sound_button_shows_the_stored_setting_and_each_toggle(int stored, string atStart, string afterPress)
    {
        // Stored before the menu starts, so the first label has to come from the saved setting; 1
        // means muted and shows "Sound: Off".
        _engine.Prefs.SetInt("Muted", stored);
        Assert.True(_engine.Start(0));
        _engine.Step(2, 0.02f);
        var sound = _engine.Find("Canvas")!.Transform.Find("Sound")!.SceneObject;
        var label = sound.Transform.Find("Text")!.SceneObject.GetComponent<Label>()!;
        Assert.Equal(atStart, label.text);

        sound.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(afterPress, label.text);
        // The press flips the stored value, 0 to 1 or 1 to 0, and the second press below must
        // bring back both the label and the value.
        Assert.Equal(1 - stored, _engine.Prefs.GetInt("Muted"));

        sound.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(atStart, label.text);
        Assert.Equal(stored, _engine.Prefs.GetInt("Muted"));
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error);
    }
}
