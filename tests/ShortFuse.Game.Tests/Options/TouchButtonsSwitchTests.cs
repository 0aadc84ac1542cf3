/*
 * Follows one touch canvas through the three modes of the "Touch buttons" setting, in a scene that
 * holds just that canvas with its TouchButtonsSwitch. The setting and the input are changed from
 * outside, and a frame is run before each check, because the switch acts as the game runs. The
 * order of the steps matters: once a finger has been seen it stays seen, so the mouse has to be
 * tried first.
 */
using ShortFuse.Game.Options;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Input;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Tests.Options;

/// <summary>The touch controls' canvas follows the "Touch buttons" setting.</summary>
public sealed class TouchButtonsSwitchTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Automatic_buttons_stay_hidden_until_a_finger_touches_and_the_mouse_is_no_finger()
    {
        // Filled in by the scene's builder, so it may be read only after the game has started.
        Canvas? canvas = null;
        _game.Scene(1, scene =>
        {
            var obj = TouchRig.Canvas(scene);
            obj.AddComponent<TouchButtonsSwitch>();
            canvas = obj.GetComponent<Canvas>();
        });
        var settings = GameSettings.For(_game.Engine);
        _game.Start(1);
        _game.Frames(1);
        // Without any stored choice the mode is Shown, so the canvas is on though nothing has
        // touched the screen.
        Assert.True(canvas!.enabled);

        settings.SetTouchButtons(TouchButtonsMode.Automatic);
        _game.Frames(1);
        Assert.False(canvas.enabled);
        var input = (ManualInputSource)_game.Engine.Input.Source;
        input.PressPointer(100, 100);
        // The mouse button is held for two frames, so a late reaction to it would show as well.
        _game.Frames(2);
        Assert.False(canvas.enabled);
        input.ReleasePointer();
        input.AddTouch(0, 100, 100);
        _game.Frames(1);
        Assert.True(canvas.enabled);
        input.RemoveTouch(0);
        _game.Frames(1);
        Assert.True(canvas.enabled); // seen once: shown for the rest of the run

        // Hidden outranks the finger already seen, which under Automatic would keep the canvas on.
        settings.SetTouchButtons(TouchButtonsMode.Hidden);
        _game.Frames(1);
        Assert.False(canvas.enabled);
    }
}
