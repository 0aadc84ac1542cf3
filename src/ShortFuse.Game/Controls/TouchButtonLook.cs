using System.Numerics;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Rendering;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Controls;

/// <summary>
/// Shows an on-screen button as held while a finger, or the held mouse, is on it: its image
/// takes <see cref="heldSprite"/> and goes back when nothing presses it any more. It only looks:
/// what the press does is the button's own component's business.
/// </summary>
public class TouchButtonLook : Component
{
    public Sprite? heldSprite;

    private Image? _image;
    private Sprite? _restSprite;
    private bool _held;

    protected override void onBegin()
    {
        _image = GetComponent<Image>();
        _restSprite = _image?.sprite;
    }

    protected override void onFrame()
    {
        if (!_image.Exists() || heldSprite == null)
        {
            return;
        }
        bool held = Input.PointerHeld && Over(Input.PointerPosition);
        foreach (var touch in Input.Touches)
        {
            held |= Over(touch.Position);
        }
        if (held != _held)
        {
            _held = held;
            _image.sprite = held ? heldSprite : _restSprite;
        }
    }

    protected override void onDisabled()
    {
        if (_held && _image.Exists())
        {
            _held = false;
            _image.sprite = _restSprite;
        }
    }

    private bool Over(Vector2 screenPoint)
    {
        var hit = Engine.Ui.Raycast(screenPoint);
        return hit != null && hit.transform.IsChildOf(transform);
    }
}
