using ShortFuse.Game.Options;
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
        // An Options screen over the pause menu takes Escape for itself (closing, or ending a rebinding).
        if (Input.GetButtonDown(button) && UIManager.instance.Exists() && !OptionsMenu.HasKeys(Engine) && !Engine.Ui.Navigation.KeysTaken)
        {
            UIManager.instance.TogglePause();
        }
    }
}
