using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Hud;

/// <summary>
/// The keyboard and pad way to the pause menu: the "Pause" button of the input table (Escape, P,
/// a pad's Start) toggles it as the on-screen pause button does. It runs while paused, since
/// frames go on at a time scale of 0.
/// </summary>
public class PauseKey : Component
{
    public string button = "Pause";

    protected override void onFrame()
    {
        if (Input.GetButtonDown(button) && UIManager.instance.Exists())
        {
            UIManager.instance.TogglePause();
        }
    }
}
