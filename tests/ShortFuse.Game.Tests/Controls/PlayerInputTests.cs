/*
 * Checks that keys, pad buttons, the left stick and the touch button lead to the same player
 * actions: jumping, walking, bombs, kicks and muting. Start builds a level with the player, a
 * PlayerInput object and a touch jump button, then runs three frames. Tests name a control by a
 * string, which Hold turns into input state and Tap into a press lasting one frame. Results are
 * read from log counts, from rigidbody speeds and from the bombs found in the scene, so frames
 * must run between changing the input and checking.
 */
using System.Numerics;
using ShortFuse.Game.Bombs;
using ShortFuse.Game.Controls;
using ShortFuse.Game.Level;
using ShortFuse.Game.Options;
using ShortFuse.Game.Player;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Input;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Game.Tests.Controls;

/// <summary>Keyboard and pad, through the input table of the real project.json.</summary>
public sealed class PlayerInputTests : IDisposable
{
    private readonly TestGame _game = new TestGame().WithBombLayers();

    /// <summary>
    /// The field initialiser has already created the game when this runs. xUnit makes a new
    /// instance for each test case, so each one starts from a freshly assigned table.
    /// </summary>
    public PlayerInputTests() => _game.Engine.Input.Table = RealContent.Open().Project.Settings.Input;

    public void Dispose() => _game.Dispose();

    private ManualInputSource Input => (ManualInputSource)_game.Engine.Input.Source;

    private PlayerController Player => _game.Engine.FindFirst<PlayerController>()!;

    private int Lines(string start) => _game.Log.Entries.Count(e => e.Message.StartsWith(start, StringComparison.Ordinal));

    private void Start(float playerY = 0f)
    {
        var template = BombRigs.Bomb(_game.Engine, null, Vector3.Zero, withEvents: false);
        _game.Scene(1, scene =>
        {
            Rigs.GameManager(scene);
            Rigs.Floor(scene);
            Rigs.Player(scene, p =>
            {
                p.bombPrefab = template;
                p.bombLayer = new LayerMask(1 << BombRigs.BombLayer);
            }, y: playerY);
            // PlayerInput sits on an object of its own and not on the player, so a test can
            // disable the controls and leave the player running.
            scene.CreateObject("Keys").AddComponent<PlayerInput>();
            TouchRig.Button(TouchRig.Canvas(scene), "Jump", 1150, 600).AddComponent<JumpButtonCharge>();
        });
        _game.Start(1);
        _game.Frames(3);
    }

    /// <summary>"key:Name" a key, "pad:Name" a pad button, "touch" a finger on the jump button.</summary>
    private void Hold(string control, bool held)
    {
        // "key:Space" becomes ("key", "Space"); "touch" has no colon and becomes ("touch", "").
        var (kind, name) = control.Contains(':') ? (control.Split(':')[0], control.Split(':')[1]) : (control, "");
        switch (kind)
        {
            case "key":
                // Enum.Parse throws on an unknown name, so a misspelt control fails the test
                // instead of pressing nothing.
                Input.SetKey(Enum.Parse<Key>(name), held);
                break;
            case "pad":
                Input.SetButton(Enum.Parse<GamepadButton>(name), held);
                break;
            default:
                if (held)
                {
                    Input.Touch(0, _game.Engine.Find("Jump")!);
                }
                else
                {
                    Input.RemoveTouch(0);
                }
                break;
        }
    }

    /// <summary>
    /// The frame between press and release lets the game see the control down; without it both
    /// changes would fall in one frame. A tap therefore costs two frames of game time.
    /// </summary>
    private void Tap(string control)
    {
        Hold(control, true);
        _game.Frames(1);
        Hold(control, false);
        _game.Frames(1);
    }

    [Theory]
    [InlineData("key:Space")]
    [InlineData("key:W")]
    [InlineData("key:Up")]
    [InlineData("pad:A")]
    [InlineData("touch")]
    public void Every_jump_control_charges_the_same_jump_for_the_same_hold(string control)
    {
        Start();

        Hold(control, true);
        // 30 frames x 0.02 s = 0.60 s, the charge time expected below; with the ratio of 0.40 the
        // force is 5 + 13 x 0.40 = 10.2 for each control.
        _game.Frames(30);
        Hold(control, false);
        _game.Frames(2);

        Assert.Equal(1, Lines("[PlayerController] Charge STARTED"));
        Assert.Equal(1, Lines("[PlayerController] OnJumpButtonUp - isJumpCharging=True"));
        Assert.Contains(_game.Log.Entries, e => e.Message.Contains("chargeTime=0.60s ratio=0.40 force=10.2", StringComparison.Ordinal));
        Assert.Equal(1, Lines("[PlayerController] >>> JUMP EXECUTED"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_charge_is_released_once_whether_the_key_is_let_go_or_the_controls_go_away(bool disable)
    {
        Start();
        Hold("key:Space", true);
        _game.Frames(5);

        if (disable)
        {
            // Disabling happens with the key still down, so the release must come from the
            // controls going away. Letting the key go afterwards must not add another.
            _game.Engine.FindFirst<PlayerInput>()!.enabled = false;
            _game.Frames(2);
        }
        Hold("key:Space", false);
        _game.Frames(2);

        Assert.Equal(1, Lines("[PlayerController] OnJumpButtonUp - "));
    }

    [Fact]
    public void A_refused_press_is_never_released()
    {
        Start(playerY: 5f);

        Hold("key:Space", true);
        _game.Frames(3);
        Hold("key:Space", false);
        _game.Frames(2);

        // The key is held for three frames but the refusal is logged once: a held key isn't tried
        // again in each frame.
        Assert.Equal(1, Lines("[PlayerController] OnJumpButtonDown BLOCKED by !isGround"));
        Assert.Equal(0, Lines("[PlayerController] OnJumpButtonUp - "));
    }

    [Theory]
    [InlineData("key:J", "key:K")]
    [InlineData("key:X", "key:C")]
    [InlineData("pad:X", "pad:B")]
    public void One_press_places_a_bomb_and_two_presses_of_the_kick_kick_it(string bombControl, string kickControl)
    {
        Start();

        Tap(bombControl);
        var bomb = Assert.Single(_game.Engine.FindAll<Bomb>()).GetComponent<Rigidbody>()!;
        // Clears any speed the bomb has after being placed, so the checks that follow measure the
        // kick alone.
        bomb.velocity = Vector2.Zero;
        Tap(kickControl);
        // The first kick press must not move the bomb; the second does.
        Assert.Equal(0f, bomb.velocity.X, 3);
        Tap(kickControl);

        Assert.True(bomb.velocity.X > 5f, $"the bomb moves at {bomb.velocity.X}");
    }

    [Fact]
    public void Rebound_keys_and_pad_buttons_drive_the_same_actions_as_the_defaults_did()
    {
        Start();
        var settings = GameSettings.For(_game.Engine);
        // Single throws when an id is missing or appears twice, so a renamed action fails here and
        // not in a later check.
        BindableAction Named(string id) => settings.Actions.Single(a => a.Id == id);
        Assert.True(settings.BindKey(Named("Bomb"), 0, Key.Q, out _));
        Assert.True(settings.BindKey(Named("WalkRight"), 0, Key.L, out _));
        Assert.True(settings.BindPad(Named("Kick"), 0, GamepadButton.Y, out _));

        // The old key must have lost its action: the new binding replaces J and doesn't just add Q
        // beside it.
        Tap("key:J");
        Assert.Empty(_game.Engine.FindAll<Bomb>());
        Tap("key:Q");
        var bomb = Assert.Single(_game.Engine.FindAll<Bomb>()).GetComponent<Rigidbody>()!;
        bomb.velocity = Vector2.Zero;
        Tap("pad:Y");
        Tap("pad:Y");
        Assert.True(bomb.velocity.X > 5f, $"the bomb moves at {bomb.velocity.X}");

        // Held and not tapped, because walking lasts only while the control is down.
        Hold("key:L", true);
        _game.Frames(3);
        Assert.Equal(5f, Player.GetComponent<Rigidbody>()!.velocity.X, 3);
    }

    [Theory]
    [InlineData("key:D")]
    [InlineData("key:Right")]
    [InlineData("pad:DPadRight")]
    public void The_keys_and_the_pad_walk_the_player(string control)
    {
        Start();

        Hold(control, true);
        _game.Frames(3);

        Assert.Equal(5f, Player.GetComponent<Rigidbody>()!.velocity.X, 3);
    }

    [Fact]
    public void The_left_stick_walks_the_player_past_its_dead_zone()
    {
        Start();

        // The stick is pushed 0.8 of the way left, yet the expected speed is the full -5 and not
        // 0.8 x 5 = 4: past the dead zone the walk isn't scaled.
        Input.SetAxis(GamepadAxis.LeftStickX, -0.8f);
        _game.Frames(3);

        Assert.Equal(-5f, Player.GetComponent<Rigidbody>()!.velocity.X, 3);
    }

    [Fact]
    public void While_paused_the_keys_start_nothing_but_a_charge_from_before_is_released()
    {
        Start();
        Hold("key:Space", true);
        _game.Frames(5);
        // The charge began before the pause, so its release has to get through at a time scale of
        // 0.
        _game.Engine.Time.TimeScale = 0f;
        Hold("key:Space", false);
        _game.Frames(2);
        Assert.Equal(1, Lines("[PlayerController] OnJumpButtonUp - isJumpCharging=True"));

        Tap("key:Space");
        Tap("key:J");
        // Time runs again for 30 frames, so a tap that had only been postponed by the pause would
        // show up as a second charge or a bomb.
        _game.Engine.Time.TimeScale = 1f;
        _game.Frames(30);

        Assert.Equal(1, Lines("[PlayerController] Charge STARTED"));
        Assert.Empty(_game.Engine.FindAll<Bomb>());
    }

    [Fact]
    public void Menus_take_the_keys_only_while_the_game_is_not_played_and_the_press_that_resumes_does_not_jump()
    {
        Start();
        int resumed = 0;
        // The menu is added to the running game, after the level has started, and gets its own
        // canvas.
        var canvas = _game.Engine.CreateObject("Menu");
        canvas.AddComponent<ShortFuse.Platform.UI.Canvas>();
        var resume = TouchRig.Button(canvas, "Resume", 640, 300).AddComponent<ShortFuse.Platform.UI.Button>();
        resume.onClick.AddListener(() =>
        {
            resumed++;
            // Resuming happens inside the click itself, while pad A is still down, which is the
            // moment when the same press could leak into a jump.
            _game.Engine.Time.TimeScale = 1f;
        });
        _game.Frames(1);

        Tap("pad:A"); // played: a jump, not a press
        Assert.Equal(0, resumed);
        // While the game is played, menu navigation must not even give a button the focus.
        Assert.Null(_game.Engine.Ui.Navigation.Focused);
        // 60 frames, or 1.2 s, separate the first jump from the pause.
        _game.Frames(60);

        _game.Engine.Time.TimeScale = 0f;
        _game.Frames(2);
        Tap("pad:A");
        _game.Frames(60);

        Assert.Equal(1, resumed);
        // Still the one charge from the first tap, so the tap that pressed Resume started none.
        Assert.Equal(1, Lines("[PlayerController] Charge STARTED"));
        // With the time scale back at 1, navigation is suspended again and the pad belongs to the
        // player.
        Assert.True(_game.Engine.Ui.Navigation.Suspended);
    }

    [Fact]
    public void M_toggles_the_sound_off_and_on()
    {
        Start();

        // Each tap flips the state, so two taps come back to sound on; a key that repeated while
        // held could break this.
        Tap("key:M");
        Assert.True(GameManager.instance!.isMuted);
        Tap("key:M");
        Assert.False(GameManager.instance!.isMuted);
    }
}
