namespace ShortFuse.Platform.Audio;

/// <summary>
/// Where sound goes: the host's device, a recorder in tests, or nothing. The audio system decides
/// when voices start and end (by unscaled time); the output only makes them heard.
/// </summary>
public interface IAudioOutput
{
    int SampleRate { get; }

    SpeakerMode SpeakerMode { get; }

    /// <summary>Scales every voice; 0..1.</summary>
    void SetMasterVolume(float volume);

    /// <summary>
    /// Starts a voice <paramref name="offset"/> seconds into the clip (a reversed voice plays from
    /// there towards the start) and returns its handle.
    /// </summary>
    int Start(AudioClip clip, bool loop, double offset, VoiceSettings settings);

    /// <summary>Volume, rate or mute changed. A change of direction or loop arrives as a new voice instead.</summary>
    void Update(int voice, VoiceSettings settings);

    void SetPaused(int voice, bool paused);

    /// <summary>Silences a voice at once: stopped by code, its source disabled or destroyed.</summary>
    void Stop(int voice);

    /// <summary>The clip has played out by the audio system's clock; let what is left of the sound finish and forget the voice.</summary>
    void Release(int voice);

    /// <summary>Whether the device still sounds the voice; it may lag the audio system's record by a frame or a device buffer.</summary>
    bool IsPlaying(int voice);
}
