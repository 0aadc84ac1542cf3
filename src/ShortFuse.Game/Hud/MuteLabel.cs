using ShortFuse.Game.Level;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Hud;

/// <summary>
/// Shows the sound setting in the label beside it: the stored state when the scene starts, and
/// each new state when level data wires <see cref="ShowMuted"/> to the game manager's
/// <c>onMuteChanged</c> (which speaks only after a toggle).
/// </summary>
public sealed class MuteLabel : Component
{
    public string soundOnText = "Sound: On";
    public string soundOffText = "Sound: Off";

    protected override void onBegin()
    {
        var manager = GameManager.instance;
        ShowMuted(manager.Exists() ? manager.isMuted : Prefs.GetInt(SaveKeys.Muted, 0) == 1);
    }

    /// <summary>Writes the text for <paramref name="muted"/> into the label.</summary>
    public void ShowMuted(bool muted)
    {
        var label = GetComponent<Label>();
        if (label == null)
        {
            Log.Warning("MuteLabel on \"{0}\": there is no Label beside it to show the sound setting", name);
            return;
        }
        label.text = muted ? soundOffText : soundOnText;
    }
}
