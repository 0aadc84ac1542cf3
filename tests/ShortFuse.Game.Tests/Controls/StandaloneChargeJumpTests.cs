/*
 * Checks the self-contained charge jump: a press starts a charge, frames fill it and its force
 * bar, and a release pushes the player up and empties the bar. Start builds the level with the
 * jump button and lets a test adjust the player's height and mass or prepare the button. Some
 * tests call OnPointerDown and OnPointerUp directly, which lets them check the result before
 * another physics step; others go through a finger and need a frame for each change.
 */
using System.Numerics;
using ShortFuse.Game.Controls;
using ShortFuse.Game.Player;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Input;
using ShortFuse.Platform.Physics;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Tests.Controls;

public sealed class StandaloneChargeJumpTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    private ManualInputSource Input => (ManualInputSource)_game.Engine.Input.Source;

    private SceneObject JumpButton => _game.Engine.Find("Jump")!;

    private StandaloneChargeJump Jump => JumpButton.GetComponent<StandaloneChargeJump>()!;

    private Rigidbody Body => _game.Engine.FindFirst<PlayerController>()!.GetComponent<Rigidbody>()!;

    private void Start(float playerY = 0f, float mass = 1f, Action<SceneObject>? button = null)
    {
        _game.Scene(1, scene =>
        {
            Rigs.GameManager(scene);
            Rigs.Floor(scene);
            Rigs.Player(scene, y: playerY).GetComponent<Rigidbody>()!.mass = mass;
            var b = TouchRig.Button(TouchRig.Canvas(scene), "Jump", 1150, 600);
            // Runs before the component is added, so that a bar prepared by the test is already
            // there when the component looks for one.
            button?.Invoke(b);
            b.AddComponent<StandaloneChargeJump>();
        });
        _game.Start(1);
        _game.Frames(3);
    }

    /// <summary>
    /// Frames last 0.02 s and the charge is full at 1.5 s. For 15 frames: 0.3 / 1.5 = 0.2, the
    /// impulse is 5 + 13 x 0.2 = 7.6, and with mass 2 the speed is 3.8. From 75 frames on the
    /// impulse stays at 18, a speed of 9.
    /// </summary>
    [Theory]
    [InlineData(0, 5f)]
    [InlineData(15, 7.6f)] // 0.3 s: 5 + 13 x 0.2
    [InlineData(75, 18f)]  // 1.5 s: full
    [InlineData(150, 18f)] // 3 s: no more than full
    public void The_push_is_5_plus_13_times_the_charge_over_the_mass(int heldFrames, float impulse)
    {
        Start(mass: 2f);
        Jump.OnPointerDown();
        _game.Frames(heldFrames);

        Jump.OnPointerUp();

        // Read with no frame after the release, so gravity hasn't yet taken anything off the
        // speed.
        Assert.Equal(impulse / 2f, Body.velocity.Y, 3);
    }

    [Fact]
    public void A_press_and_release_by_finger_push_the_player_up_even_in_the_air_and_falling()
    {
        Start(playerY: 6f);
        _game.Frames(20);
        // Makes sure the player really is falling when the press begins.
        Assert.True(Body.velocity.Y < -1f);

        Input.Touch(0, JumpButton);
        // 75 x 0.02 s = 1.5 s, a full charge; with the default mass of 1 the push gives a speed of
        // 18.
        _game.Frames(75);
        Input.RemoveTouch(0);
        _game.Frames(1);

        // The release's own frame then runs one physics step of gravity.
        Assert.Equal(18f - 9.81f * Body.gravityScale * TestGame.Dt, Body.velocity.Y, 2);
    }

    [Fact]
    public void A_release_without_a_press_does_nothing()
    {
        Start();
        Jump.OnPointerUp();

        Assert.Equal(0f, Body.velocity.Y, 3);
    }

    [Fact]
    public void The_built_bar_is_a_green_strip_along_the_bottom_that_fills_with_the_charge_and_empties_on_release()
    {
        Start();
        // No bar was prepared here, so this child was built by the component.
        var bar = JumpButton.Transform.Find("ForceBar")!.SceneObject;
        var image = bar.GetComponent<Image>()!;
        var layout = bar.GetComponent<LayoutRect>()!;
        Assert.Equal(new Color(0f, 1f, 0f, 1f), image.color);
        Assert.Equal((ImageType.Filled, 0f), (image.type, image.fillAmount));
        Assert.Equal((TouchRig.Size, 8f), (layout.rect.width, layout.rect.height));
        // Half the button's size below its centre is the button's bottom edge.
        Assert.Equal(-TouchRig.Size / 2f, bar.Transform.LocalPosition.Y, 3);

        Jump.OnPointerDown();
        // 30 frames are 0.6 s, and 0.6 / 1.5 = 0.4 of the bar. With 100 more the charge has run
        // 2.6 s, and the fill must stop at 1.
        _game.Frames(30);
        Assert.Equal(0.4f, image.fillAmount, 2);
        _game.Frames(100);
        Assert.Equal(1f, image.fillAmount);
        Jump.OnPointerUp();
        Assert.Equal(0f, image.fillAmount);
    }

    [Fact]
    public void A_ready_made_ForceBar_keeps_its_look_and_one_without_an_image_still_jumps()
    {
        Start(button: b =>
        {
            // The bar has a layout but no image, so the component has nothing to fill and must
            // still charge and jump.
            var bar = _game.Engine.CreateObject("ForceBar");
            bar.Transform.SetParent(b.Transform, keepWorld: false);
            bar.AddComponent<LayoutRect>().sizeDelta = new Vector2(40f, 3f);
        });

        Jump.OnPointerDown();
        _game.Frames(5);
        Jump.OnPointerUp();

        Assert.Null(Jump.ForceBarImage);
        // One child means that the component took the bar it found and didn't build a second one
        // beside it.
        Assert.Equal(1, JumpButton.Transform.ChildCount);
        Assert.Equal(40f, JumpButton.Transform.GetChild(0).SceneObject.GetComponent<LayoutRect>()!.rect.width);
        // Five frames are 0.1 s, giving 5 + 13 x 0.1 / 1.5, about 5.87: above the 5 of an
        // uncharged push.
        Assert.True(Body.velocity.Y > 5f);
    }

    [Fact]
    public void Without_a_player_the_bar_still_fills_and_nothing_is_logged()
    {
        _game.Scene(1, scene => TouchRig.Button(TouchRig.Canvas(scene), "Jump", 1150, 600).AddComponent<StandaloneChargeJump>());
        _game.Start(1);
        _game.Frames(2);
        // Taken after start-up, so the final comparison covers the press, the charge and the
        // release.
        int lines = _game.Log.Entries.Count;

        Input.Touch(0, JumpButton);
        _game.Frames(31); // the press's own frame and 30 more
        Assert.Equal(0.4f, Jump.ForceBarImage!.fillAmount, 2);
        Input.RemoveTouch(0);
        _game.Frames(1);

        Assert.Equal(0f, Jump.ForceBarImage!.fillAmount);
        Assert.Equal(lines, _game.Log.Entries.Count);
    }
}
