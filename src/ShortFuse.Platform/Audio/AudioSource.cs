using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Audio;

/// <summary>
/// Plays clips through the audio system. Playback time follows unscaled time, so sound plays on
/// while the game is paused; it is scaled by the pitch, and a negative pitch plays the clip
/// backwards at that rate. Disabling or destroying the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;

    /// <summary>0..1, before the master volume.</summary>
    public float volume = 1f;

    /// <summary>Playback rate; below 0 the clip plays reversed at the absolute rate.</summary>
    public float pitch = 1f;

    public bool loop;

    /// <summary>0 plain (non-positional) to 1 fully positional; kept for level data, every voice sounds plain.</summary>
    public float spatialBlend;

    /// <summary>Silences the source while it keeps playing.</summary>
    public bool mute;

    /// <summary>Plays <see cref="clip"/> when the source is first enabled.</summary>
    public bool playOnAwake = true;

    /// <summary>
    /// The output group the source plays in (its volume scales the source's, see
    /// <see cref="AudioSystem.SetGroupVolume"/>); null or empty for the audio system's default group.
    /// </summary>
    public string? outputAudioMixerGroup;

    private bool _wasEnabled;

    internal Voice? Main { get; set; }

    internal int VoiceCount { get; set; }

    internal bool Paused { get; set; }

    /// <summary>A clip or a one-shot is playing and the source is not paused.</summary>
    public bool isPlaying => VoiceCount > 0 && !Paused;

    /// <summary>Seconds into the playing clip (a reversed clip counts down from its length); 0 when stopped.</summary>
    public float time
    {
        get => Main != null ? (float)Main.Position : 0f;
        set => Audio.Seek(this, value);
    }

    /// <summary>Plays <see cref="clip"/> from its start (its end when reversed), restarting it if it plays.</summary>
    public void Play() => Audio.Play(this);

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop() => Audio.Stop(this);

    public void Pause() => Audio.SetPaused(this, true);

    public void UnPause() => Audio.SetPaused(this, false);

    /// <summary>Plays a clip once over whatever the source plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f) => Audio.PlayOneShot(this, oneShot, volumeScale);

    protected internal override void onEnabled()
    {
        if (_wasEnabled)
        {
            return;
        }
        _wasEnabled = true;
        if (playOnAwake && clip != null)
        {
            Play();
        }
    }

    protected internal override void onDisabled() => Audio.Stop(this);
}
