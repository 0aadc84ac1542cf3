/*
 * Checks the charging jump button from press to release, mostly by counting log lines from the
 * player and the button. Start sets up the player, the floor, the jump button and a walking
 * button, and runs three frames; tests then press by finger, by mouse or by calling the overlay's
 * trigger directly. The rule behind most tests is that an accepted press is released exactly once,
 * however it ends, and a refused press is not released at all. Because the log is the evidence,
 * the quoted prefixes must match the logged messages character for character.
 */
using ShortFuse.Game.Controls;
using ShortFuse.Game.Player;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Input;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Tests.Controls;

public sealed class JumpButtonChargeTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    private ManualInputSource Input => (ManualInputSource)_game.Engine.Input.Source;

    private SceneObject JumpButton => _game.Engine.Find("Jump")!;

    private JumpButtonCharge Charge => JumpButton.GetComponent<JumpButtonCharge>()!;

    /// <summary>
    /// Counts over the whole log since the game was created, so a test that cares about one phase
    /// has to subtract an earlier count.
    /// </summary>
    private int Lines(string start) => _game.Log.Entries.Count(e => e.Message.StartsWith(start, StringComparison.Ordinal));

    /// <summary>
    /// One such line is logged per release that reaches the player, which makes this the measure of
    /// how often a press was released.
    /// </summary>
    private int Releases => Lines("[PlayerController] OnJumpButtonUp - ");

    /// <summary>The player standing (or in the air), the jump button and a walking button to hold another finger on.</summary>
    private void Start(bool grounded = true, bool withPlayer = true)
    {
        _game.Scene(1, scene =>
        {
            Rigs.GameManager(scene);
            Rigs.Floor(scene);
            if (withPlayer)
            {
                // At height 6 the player is off the floor, so a press in the first frames is
                // refused.
                Rigs.Player(scene, y: grounded ? 0f : 6f);
            }
            var canvas = TouchRig.Canvas(scene);
            TouchRig.Button(canvas, "Jump", 1150, 600).AddComponent<JumpButtonCharge>();
            TouchRig.Button(canvas, "Right", 250, 600).AddComponent<ButtonMovement>().direction = ButtonMovement.MoveDirection.Right;
        });
        _game.Start(1);
        _game.Frames(3);
    }

    /// <summary>A press on the overlay whose pointer-up the platform never delivers.</summary>
    private void PressWithoutRelease()
    {
        // Invokes the trigger's first entry, which acts as the press, without putting a finger on
        // the input source. The button therefore believes it is held while the input reports no
        // touch, which is the state the fallback looks for.
        var trigger = Charge.Overlay!.GetComponent<PointerTrigger>()!;
        trigger.entries[0].callback.Invoke(new PointerEventData());
    }

    [Fact]
    public void A_held_press_starts_one_charge_and_its_release_ends_it_once()
    {
        Start();
        // The button already logs while it is being created; the later count subtracts those lines
        // to leave the three of this press: entered, returned and pointer up.
        int before = Lines("[JumpButtonCharge]");

        Input.Touch(0, JumpButton);
        _game.Seconds(0.6f);
        Input.RemoveTouch(0);
        _game.Frames(2);

        Assert.Equal(1, Lines("[PlayerController] Charge STARTED"));
        Assert.Equal(1, Releases);
        Assert.Contains(_game.Log.Entries, e => e.Message.Contains("chargeTime=0.60s", StringComparison.Ordinal));
        Assert.Equal(3, Lines("[JumpButtonCharge]") - before);
        Assert.Equal(1, Lines("[JumpButtonCharge] >>> PointerDown ENTERED | time="));
        Assert.Equal(1, Lines("[JumpButtonCharge] OnJumpButtonDown returned chargeStarted=True"));
        Assert.Equal(1, Lines("[JumpButtonCharge] EVENT PointerUp | chargeStarted=True"));
    }

    /// <summary>
    /// Each path runs once with the player on the floor and once in the air. On the floor the
    /// expected counts are one release and one jump; in the air both are 0.
    /// </summary>
    [Theory]
    [InlineData("pointer up", true)]
    [InlineData("pointer up", false)]
    [InlineData("missed pointer up", true)]
    [InlineData("missed pointer up", false)]
    [InlineData("disable", true)]
    [InlineData("disable", false)]
    [InlineData("destroy", true)]
    [InlineData("destroy", false)]
    public void Every_release_path_releases_an_accepted_press_once_and_a_refused_one_never(string path, bool grounded)
    {
        Start(grounded);

        switch (path)
        {
            case "pointer up":
                Input.Touch(0, JumpButton);
                _game.Frames(5);
                Input.RemoveTouch(0);
                break;
            case "missed pointer up":
                // Nothing needs lifting here: with no finger on the screen, the frames after the
                // switch are enough for the release to happen.
                PressWithoutRelease();
                break;
            case "disable":
                Input.Touch(0, JumpButton);
                _game.Frames(5);
                // The finger is still down at this point, so the release has to come from the
                // component being switched off.
                Charge.enabled = false;
                break;
            case "destroy":
                Input.Touch(0, JumpButton);
                _game.Frames(5);
                _game.Engine.Destroy(JumpButton);
                break;
        }
        _game.Frames(3);
        // These two paths left the finger down. Lifting it now shows that a late pointer-up
        // doesn't add a second release.
        if (path is "disable" or "destroy")
        {
            Input.ReleaseAll();
            _game.Frames(2);
        }

        Assert.Equal(grounded ? 1 : 0, Releases);
        Assert.Equal(grounded ? 1 : 0, Lines("[PlayerController] >>> JUMP EXECUTED"));
    }

    [Fact]
    public void A_missed_pointer_up_waits_while_another_finger_is_on_the_screen()
    {
        Start();
        // This finger goes down before the press and stays on another button, so the screen is not
        // free of touches.
        Input.Touch(1, _game.Engine.Find("Right")!);
        _game.Frames(1);

        PressWithoutRelease();
        // Ten frames with the other finger down must not release the charge; one frame after it
        // lifts, the fallback must.
        _game.Frames(10);
        Assert.Equal(0, Releases);

        Input.RemoveTouch(1);
        _game.Frames(1);
        Assert.Equal(1, Releases);
        Assert.Equal(1, Lines("[JumpButtonCharge] FALLBACK Released (PointerUp漏触发) | chargeStarted=True"));
    }

    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(false, 0f)]
    public void The_mouse_charges_only_when_it_counts_as_a_touch(bool mouseCountsAsTouch, float chargeTime)
    {
        // Set before the scene starts. When the mouse doesn't count as a touch, the fallback sees
        // an empty screen and ends the charge straight away.
        _game.Engine.Input.Table.MouseCountsAsTouch = mouseCountsAsTouch;
        Start();

        Input.Press(JumpButton);
        _game.Seconds(0.5f);
        Input.ReleasePointer();
        _game.Frames(2);

        Assert.Equal(1, Releases);
        // Both cases release once; the charge time tells them apart: 0.50s for a full half-second
        // hold, 0.00s when the fallback cut it short.
        Assert.Contains(_game.Log.Entries, e => e.Message.Contains($"chargeTime={chargeTime:F2}s", StringComparison.Ordinal));
        Assert.Equal(mouseCountsAsTouch ? 0 : 1, Lines("[JumpButtonCharge] FALLBACK"));
    }

    [Fact]
    public void Walking_with_one_finger_and_charging_a_jump_with_another_both_work()
    {
        Start();
        var body = _game.Engine.FindFirst<PlayerController>()!.GetComponent<ShortFuse.Platform.Physics.Rigidbody>()!;

        Input.Touch(0, _game.Engine.Find("Right")!);
        _game.Frames(5);
        Input.Touch(1, JumpButton);
        // Thirty frames of 0.02 s make 0.60 s. The expected log line fits a full charge of 1.5 s:
        // 0.60 / 1.5 = 0.40, and 5 + 13 x 0.40 = 10.2.
        _game.Frames(30);
        Input.RemoveTouch(1);
        _game.Frames(2);

        Assert.Contains(_game.Log.Entries, e => e.Message.Contains("ratio=0.40 force=10.2", StringComparison.Ordinal));
        // Finger 0 is still on the walking button, so lifting the jump finger must not interrupt
        // the walk.
        Assert.Equal(5f, body.velocity.X, 3);
        Assert.True(body.velocity.Y > 5f, $"rising at {body.velocity.Y}");
        Assert.Equal(0, Lines("[JumpButtonCharge] FALLBACK"));
    }

    [Fact]
    public void The_overlay_covers_the_button_above_its_image_and_below_its_other_children()
    {
        _game.Scene(1, scene =>
        {
            Rigs.Player(scene);
            var button = TouchRig.Button(TouchRig.Canvas(scene), "Jump", 1150, 600);
            var icon = scene.CreateObject("Icon");
            icon.Transform.SetParent(button.Transform, keepWorld: false);
            icon.AddComponent<LayoutRect>().sizeDelta = new System.Numerics.Vector2(20f, 20f);
            icon.AddComponent<Image>();
            // Added after the icon, so the overlay has to put itself at sibling index 0 instead of
            // simply landing there by order of creation.
            button.AddComponent<JumpButtonCharge>();
        });
        _game.Start(1);
        var overlay = Charge.Overlay!;

        Assert.Equal("ChargeOverlay", overlay.Name);
        Assert.Equal(0, overlay.Transform.GetSiblingIndex());
        Assert.Equal(TouchRig.Size, overlay.GetComponent<LayoutRect>()!.rect.width);
        // Fully transparent, yet the raycast below still has to hit it.
        Assert.Equal(0f, overlay.GetComponent<RawImage>()!.color.a);
        // The icon is 20 wide and reaches 10 from the middle, so a point 30 away misses it and
        // lands on the overlay. The exact middle hits the icon, which is drawn above the overlay.
        Assert.Same(overlay, _game.Engine.Ui.Raycast(TouchRig.Middle(JumpButton) + new System.Numerics.Vector2(30f, 30f))!.sceneObject);
        Assert.Equal("Icon", _game.Engine.Ui.Raycast(TouchRig.Middle(JumpButton))!.sceneObject.Name);
    }

    [Fact]
    public void Without_a_player_creation_logs_an_error_and_presses_do_nothing_more()
    {
        Start(withPlayer: false);

        Input.Touch(0, JumpButton);
        _game.Frames(2);
        Input.RemoveTouch(0);
        _game.Frames(2);

        Assert.Equal(1, Lines("[JumpButtonCharge] 场景中找不到 PlayerController！"));
        // Two error lines in all over creation, press and release, the missing-player message
        // among them; the press never gets as far as the player's own handler.
        Assert.Equal(2, _game.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("[JumpButtonCharge]", StringComparison.Ordinal)));
        Assert.Equal(0, Lines("[JumpButtonCharge] OnJumpButtonDown returned"));
    }
}
