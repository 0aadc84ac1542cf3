using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Audio;

/// <summary>How a recorded voice ended.</summary>
public enum VoiceEnd
{
    /// <summary>Still sounding.</summary>
    None,

    /// <summary>Cut off: stopped by code, or its source was disabled or destroyed.</summary>
    Stopped,

    /// <summary>Played out.</summary>
    Finished,
}

/// <summary>One voice as the recorder heard it.</summary>
public sealed class RecordedVoice
{
    internal RecordedVoice(int id, AudioClip clip, bool loop, double offset)
    {
        Id = id;
        Clip = clip;
        Loop = loop;
        Offset = offset;
    }

    public int Id { get; }

    public AudioClip Clip { get; }

    public bool Loop { get; }

    /// <summary>Seconds into the clip where the voice started.</summary>
    public double Offset { get; }

    /// <summary>Unscaled time, the clock sound runs on.</summary>
    public float StartTime { get; internal set; }

    public int StartFrame { get; internal set; }

    /// <summary>The output group the voice plays in; null for none.</summary>
    public string? Group { get; internal set; }

    /// <summary>The source's volume (times a one-shot's scale and its group's volume), before master volume and mute.</summary>
    public float Volume { get; internal set; }

    public bool Muted { get; internal set; }

    /// <summary>What reaches the speakers: volume times master volume, 0 when muted. Kept from the moment the voice ends.</summary>
    public float EffectiveVolume { get; internal set; }

    public float Rate { get; internal set; }

    public bool Reversed { get; internal set; }

    public bool Paused { get; internal set; }

    public VoiceEnd End { get; internal set; }

    public float EndTime { get; internal set; }

    public int EndFrame { get; internal set; }

    public bool IsPlaying => End == VoiceEnd.None;

    public override string ToString() =>
        Log.Format("{0} vol {1} rate {2}{3}{4} at {5} ({6})", Clip.name, EffectiveVolume, Rate, Reversed ? " reversed" : "", Loop ? " loop" : "", StartTime, End);
}

/// <summary>An output for tests: keeps every voice with when, how loud and at what rate it played, and how it ended.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly GameTime _time;
    private readonly List<RecordedVoice> _voices = new();
    private readonly Dictionary<int, RecordedVoice> _byId = new();

    public RecordingAudioOutput(GameTime time, int sampleRate = 44100, SpeakerMode speakerMode = SpeakerMode.Stereo)
    {
        _time = time;
        SampleRate = sampleRate;
        SpeakerMode = speakerMode;
    }

    public int SampleRate { get; }

    public SpeakerMode SpeakerMode { get; }

    public float MasterVolume { get; private set; } = 1f;

    /// <summary>Every voice started, in order.</summary>
    public IReadOnlyList<RecordedVoice> Voices => _voices;

    /// <summary>The latest voice of the clip with this name, or null.</summary>
    public RecordedVoice? Last(string clipName)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (_voices[i].Clip.name == clipName)
            {
                return _voices[i];
            }
        }
        return null;
    }

    public int PlayingCount
    {
        get
        {
            int n = 0;
            foreach (var v in _voices)
            {
                n += v.IsPlaying ? 1 : 0;
            }
            return n;
        }
    }

    public void SetMasterVolume(float volume)
    {
        MasterVolume = volume;
        foreach (var v in _voices)
        {
            if (v.IsPlaying)
            {
                v.EffectiveVolume = Effective(v.Volume, v.Muted);
            }
        }
    }

    public int Start(AudioClip clip, bool loop, double offset, VoiceSettings settings)
    {
        var voice = new RecordedVoice(_voices.Count + 1, clip, loop, offset)
        {
            StartTime = _time.UnscaledTime,
            StartFrame = _time.FrameCount,
        };
        Apply(voice, settings);
        _voices.Add(voice);
        _byId[voice.Id] = voice;
        return voice.Id;
    }

    public void Update(int voice, VoiceSettings settings)
    {
        if (Live(voice) is { } v)
        {
            Apply(v, settings);
        }
    }

    public void SetPaused(int voice, bool paused)
    {
        if (Live(voice) is { } v)
        {
            v.Paused = paused;
        }
    }

    public void Stop(int voice) => Finish(voice, VoiceEnd.Stopped);

    public void Release(int voice) => Finish(voice, VoiceEnd.Finished);

    public bool IsPlaying(int voice) => Live(voice) != null;

    private void Finish(int voice, VoiceEnd end)
    {
        if (Live(voice) is { } v)
        {
            v.End = end;
            v.EndTime = _time.UnscaledTime;
            v.EndFrame = _time.FrameCount;
        }
    }

    private RecordedVoice? Live(int voice) => _byId.TryGetValue(voice, out var v) && v.IsPlaying ? v : null;

    private void Apply(RecordedVoice v, VoiceSettings s)
    {
        v.Volume = s.Volume;
        v.Group = s.Group;
        v.Muted = s.Muted;
        v.Rate = s.Rate;
        v.Reversed = s.Reversed;
        v.EffectiveVolume = Effective(s.Volume, s.Muted);
    }

    private float Effective(float volume, bool muted) => muted ? 0f : volume * MasterVolume;
}
