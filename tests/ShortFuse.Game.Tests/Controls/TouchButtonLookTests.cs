/*
 * Checks that a button with TouchButtonLook shows its held sprite while a finger or the mouse is
 * on it, and its rest sprite once the press slides off or ends. One theory runs the same scene for
 * both inputs, choosing touch or pointer calls by its argument. A frame runs after each input
 * change, before the image is read.
 */
using ShortFuse.Game.Controls;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Input;
using ShortFuse.Platform.Rendering;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Tests.Controls;

public sealed class TouchButtonLookTests : IDisposable
{
    private readonly TestGame _game = new();
    /// <summary>
    /// Both sprites have the same contents, so only the reference comparison of Assert.Same can
    /// tell them apart.
    /// </summary>
    private readonly Sprite _rest = new("sprites/touch.png", new PixelRect(0, 0, 1, 1), default, 1f);
    private readonly Sprite _held = new("sprites/touch.png", new PixelRect(0, 0, 1, 1), default, 1f);

    public void Dispose() => _game.Dispose();

    private ManualInputSource Input => (ManualInputSource)_game.Engine.Input.Source;

    [Theory]
    [InlineData("finger")]
    [InlineData("mouse")]
    public void The_button_looks_held_while_something_presses_on_it(string by)
    {
        SceneObject? button = null;
        _game.Scene(1, scene =>
        {
            var canvas = TouchRig.Canvas(scene);
            button = TouchRig.Button(canvas, "Right", 250, 600);
            button.GetComponent<Image>()!.sprite = _rest;
            button.AddComponent<TouchButtonLook>().heldSprite = _held;
            // Gives the slide a second button to land on, well away from the first.
            TouchRig.Button(canvas, "Other", 600, 600);
        });
        _game.Start(1);
        _game.Frames(1);
        var image = button!.GetComponent<Image>()!;

        if (by == "finger")
        {
            Input.Touch(0, button);
        }
        else
        {
            Input.Press(button);
        }
        _game.Frames(1);
        Assert.Same(_held, image.sprite);

        // Slid onto another button: this one no longer looks held.
        var other = TouchRig.Middle(_game.Engine.Find("Other")!);
        if (by == "finger")
        {
            Input.MoveTouch(0, other.X, other.Y);
        }
        else
        {
            Input.MovePointer(other.X, other.Y);
        }
        _game.Frames(1);
        Assert.Same(_rest, image.sprite);

        // The press is still down on the other button here; ending it there must not bring the
        // held look back.
        Input.ReleaseAll();
        _game.Frames(1);
        Assert.Same(_rest, image.sprite);
    }
}
