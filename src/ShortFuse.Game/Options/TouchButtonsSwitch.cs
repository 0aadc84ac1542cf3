using ShortFuse.Platform.Core;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Options;

/// <summary>
/// Shows or hides the on-screen buttons' canvas (on the same object) as the player's settings say:
/// always, never, or once a finger has touched the screen. The object itself stays active, so it
/// keeps watching for that first touch.
/// </summary>
public sealed class TouchButtonsSwitch : Component
{
    private GameSettings _settings = null!;
    private Canvas? _canvas;

    protected override void onCreate()
    {
        _settings = GameSettings.For(Engine);
        _canvas = GetComponent<Canvas>();
        Apply();
    }

    protected override void onFrame()
    {
        if (Input.Touches.Length > 0)
        {
            _settings.NoteTouch();
        }
        Apply();
    }

    private void Apply()
    {
        bool visible = _settings.TouchButtonsVisible;
        if (_canvas.Exists() && _canvas.enabled != visible)
        {
            _canvas.enabled = visible;
        }
    }
}
