/*
 * Stands in for a device by giving each started voice a new number, from 1 up, and ignoring every
 * other call. The audio system ends voices by its own clock, so playback logic runs the same
 * without sound.
 */
namespace ShortFuse.Platform.Audio;

/// <summary>No sound device: voices are accepted and nothing is heard.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    private int _next;

    public NullAudioOutput(int sampleRate = 44100, SpeakerMode speakerMode = SpeakerMode.Stereo)
    {
        SampleRate = sampleRate;
        SpeakerMode = speakerMode;
    }

    public int SampleRate { get; }

    public SpeakerMode SpeakerMode { get; }

    public void SetMasterVolume(float volume)
    {
    }

    public int Start(AudioClip clip, bool loop, double offset, VoiceSettings settings) => ++_next;

    public void Update(int voice, VoiceSettings settings)
    {
    }

    public void SetPaused(int voice, bool paused)
    {
    }

    public void Stop(int voice)
    {
    }

    public void Release(int voice)
    {
    }

    /// <summary>
    /// Nothing ever sounds here, so this is false even for a voice the audio system still counts as
    /// playing.
    /// </summary>
    public bool IsPlaying(int voice) => false;
}
