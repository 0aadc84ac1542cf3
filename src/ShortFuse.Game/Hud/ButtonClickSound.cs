using ShortFuse.Platform.Audio;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Hud;

/// <summary>
/// Clicks for every button of the scene, by pointer, key or pad, menus built at run time included.
/// Each click is a short sound object kept over scene loads, so a button that starts another scene
/// is still heard to the end.
/// </summary>
public sealed class ButtonClickSound : Component
{
    public AudioClip? clip;

    public float volume = 0.5f;

    private Action<Button>? _onPressed;

    protected override void onEnabled()
    {
        _onPressed ??= OnPressed;
        Engine.Ui.ButtonPressed += _onPressed;
    }

    protected override void onDisabled() => Engine.Ui.ButtonPressed -= _onPressed;

    private void OnPressed(Button button)
    {
        if (clip == null)
        {
            return;
        }
        var obj = CreateObject("TempAudio_Click");
        Scenes.DontDestroyOnLoad(obj);
        var source = obj.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.volume = volume;
        source.clip = clip;
        source.Play();
        Destroy(obj, clip.length + 0.1f);
    }
}
