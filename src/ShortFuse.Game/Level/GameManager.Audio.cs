using ShortFuse.Game.Options;
using ShortFuse.Platform.Audio;
using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Level;

/// <summary>Mute and the level's background music.</summary>
public partial class GameManager
{
    private void ApplyStoredMute()
    {
        isMuted = Prefs.GetInt(SaveKeys.Muted, 0) == 1;
        Audio.MasterVolume = isMuted ? 0f : 1f;
    }

    private void StartMusic()
    {
        if (bgmClip == null)
        {
            return;
        }
        bgmSource = AddComponent<AudioSource>();
        bgmSource.clip = bgmClip;
        bgmSource.loop = true;
        bgmSource.spatialBlend = 0f;
        bgmSource.volume = 0.4f;
        // Negative on purpose: the level's music plays reversed, 1.77 times as fast.
        bgmSource.pitch = -1.77f;
        bgmSource.playOnAwake = false;
        bgmSource.mute = isMuted;
        // Its own output group, so the music volume of the settings reaches it and nothing else.
        bgmSource.outputAudioMixerGroup = GameSettings.MusicGroup;
        bgmSource.Play();
    }

    /// <summary>Called by a mute control in level data.</summary>
    public void ToggleMute()
    {
        isMuted = !isMuted;
        Audio.MasterVolume = isMuted ? 0f : 1f;
        if (bgmSource.Exists())
        {
            bgmSource.mute = isMuted;
            // Its own output group, so the music volume of the settings reaches it and nothing else.
            bgmSource.outputAudioMixerGroup = GameSettings.MusicGroup;
        }
        Prefs.SetInt(SaveKeys.Muted, isMuted ? 1 : 0);
        Prefs.Flush();
        onMuteChanged?.Invoke(isMuted);
    }
}
