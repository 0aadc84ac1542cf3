using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Audio;

/// <summary>
/// Master volume and the voices that play through the host's output. Voices start at once when
/// code plays them; where they are in their clip follows real (unscaled) time, scaled by pitch and
/// advanced once a frame, so the music and clicks play on while the game is paused, as the device
/// plays them, and a run without a sound device ends its sounds exactly as one with a device.
/// </summary>
public sealed class AudioSystem
{
    internal const string SilentMessage = "Audio: no sound device, running silent";

    private readonly Engine _engine;
    private readonly List<Voice> _voices = new();
    private readonly Stack<Voice> _pool = new();
    private IAudioOutput _output = new NullAudioOutput();
    private float _masterVolume = 1f;
    private bool _silenceReported;
    private readonly Dictionary<string, float> _groupVolumes = new(StringComparer.Ordinal);

    internal AudioSystem(Engine engine) => _engine = engine;

    internal Engine Engine => _engine;

    /// <summary>Scales every sound, 0..1 (0 is how the game mutes).</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            if (float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the master volume is 0..1");
            }
            _masterVolume = Math.Clamp(value, 0f, 1f);
            _output.SetMasterVolume(_masterVolume);
        }
    }

    /// <summary>
    /// The output group of sources that name none (<see cref="AudioSource.outputAudioMixerGroup"/>
    /// null or empty); null leaves them outside every group.
    /// </summary>
    public string? DefaultGroup { get; set; }

    /// <summary>
    /// Scales every voice of the output group <paramref name="group"/>, 0..1, under the master
    /// volume; a group never set plays at 1. Playing voices follow at the next audio update.
    /// </summary>
    public void SetGroupVolume(string group, float volume)
    {
        ArgumentNullException.ThrowIfNull(group);
        if (float.IsNaN(volume))
        {
            throw new ArgumentOutOfRangeException(nameof(volume), volume, "a group volume is 0..1");
        }
        _groupVolumes[group] = Math.Clamp(volume, 0f, 1f);
    }

    /// <summary>The volume of an output group; 1 for one never set.</summary>
    public float GetGroupVolume(string group) => _groupVolumes.TryGetValue(group, out float v) ? v : 1f;

    /// <summary>The group a source plays in: its own, else <see cref="DefaultGroup"/>.</summary>
    public string? GroupOf(AudioSource source) =>
        string.IsNullOrEmpty(source.outputAudioMixerGroup) ? DefaultGroup : source.outputAudioMixerGroup;

    public int OutputSampleRate => _output.SampleRate;

    public SpeakerMode SpeakerMode => _output.SpeakerMode;

    public IAudioOutput Output => _output;

    /// <summary>No sound device: everything plays, nothing is heard.</summary>
    public bool IsSilent => _output is NullAudioOutput;

    /// <summary>An enabled <see cref="AudioListener"/> exists.</summary>
    public bool HasListener => ListenerCount > 0;

    /// <summary>Clips and one-shots playing or paused right now.</summary>
    public int VoiceCount => _voices.Count;

    internal int ListenerCount { get; set; }

    /// <summary>Sends sound to another output; what plays carries on there from where it is.</summary>
    public void SetOutput(IAudioOutput output)
    {
        if (ReferenceEquals(output, _output))
        {
            return;
        }
        foreach (var v in _voices)
        {
            _output.Stop(v.Handle);
        }
        _output = output;
        output.SetMasterVolume(_masterVolume);
        foreach (var v in _voices)
        {
            StartOnOutput(v);
        }
        if (IsSilent)
        {
            ReportSilence();
        }
    }

    // ---- sources -------------------------------------------------------------------------------

    internal void Play(AudioSource source)
    {
        var clip = source.clip;
        if (clip == null || !CanPlay(source))
        {
            return;
        }
        SetPaused(source, false);
        if (source.Main != null)
        {
            Remove(source.Main, stop: true);
        }
        source.Main = Begin(source, clip, oneShot: false, scale: 1f);
    }

    internal void PlayOneShot(AudioSource source, AudioClip? clip, float volumeScale)
    {
        if (clip == null)
        {
            _engine.Log.Warning("Audio: a one-shot on \"{0}\" has no clip", source.name);
            return;
        }
        if (CanPlay(source))
        {
            SetPaused(source, false);
            Begin(source, clip, oneShot: true, scale: volumeScale);
        }
    }

    internal void Stop(AudioSource source)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (_voices[i].Source == source)
            {
                Remove(_voices[i], stop: true);
            }
        }
        source.Paused = false;
    }

    internal void SetPaused(AudioSource source, bool paused)
    {
        if (source.Paused == paused)
        {
            return;
        }
        source.Paused = paused;
        foreach (var v in _voices)
        {
            if (v.Source == source)
            {
                _output.SetPaused(v.Handle, paused);
            }
        }
    }

    /// <summary>Moves the playing clip to <paramref name="seconds"/>; without a playing clip there is nothing to move.</summary>
    internal void Seek(AudioSource source, float seconds)
    {
        var v = source.Main;
        if (v == null || float.IsNaN(seconds))
        {
            return;
        }
        _output.Stop(v.Handle);
        v.Position = Math.Clamp(seconds, 0.0, v.Clip.PreciseLength);
        v.StartFrame = _engine.Time.FrameCount;
        StartOnOutput(v);
    }

    // ---- the frame -----------------------------------------------------------------------------

    /// <summary>Passes changed settings to the output and moves every voice on by this frame's unscaled time.</summary>
    internal void Update()
    {
        int frame = _engine.Time.FrameCount;
        // The device does not stop for the time scale, so neither does the record of where it is.
        double delta = _engine.Time.UnscaledDeltaTime;
        for (int i = 0; i < _voices.Count;)
        {
            var v = _voices[i];
            var source = v.Source;
            bool reversed = source.pitch < 0f;
            bool loop = !v.OneShot && source.loop;
            if (reversed != v.Reversed || loop != v.Loop)
            {
                // Outputs cannot turn a playing voice round: start it again from where it is.
                _output.Stop(v.Handle);
                v.Reversed = reversed;
                v.Loop = loop;
                StartOnOutput(v);
            }
            else
            {
                var settings = SettingsOf(v);
                if (settings != v.Sent)
                {
                    _output.Update(v.Handle, settings);
                    v.Sent = settings;
                }
            }
            // A voice started this frame began after the frame's time had passed.
            if (!source.Paused && v.StartFrame != frame && Advance(v, delta * v.Sent.Rate))
            {
                Remove(v, stop: false);
                continue;
            }
            i++;
        }
    }

    /// <summary>Moves the voice on; true when a clip that does not loop has played out.</summary>
    private static bool Advance(Voice v, double step)
    {
        double length = v.Clip.PreciseLength;
        if (length <= 0)
        {
            return true;
        }
        if (v.Reversed)
        {
            v.Position -= step;
            if (v.Position > 0)
            {
                return false;
            }
            if (!v.Loop)
            {
                return true;
            }
            v.Position = length - (-v.Position % length);
            return false;
        }
        v.Position += step;
        if (v.Position < length)
        {
            return false;
        }
        if (!v.Loop)
        {
            return true;
        }
        v.Position %= length;
        return false;
    }

    // ---- voices --------------------------------------------------------------------------------

    private bool CanPlay(AudioSource source)
    {
        if (source.isActiveAndEnabled)
        {
            return true;
        }
        _engine.Log.Warning("Audio: cannot play on \"{0}\": its audio source is disabled or its object inactive", source.name);
        return false;
    }

    private Voice Begin(AudioSource source, AudioClip clip, bool oneShot, float scale)
    {
        var v = _pool.Count > 0 ? _pool.Pop() : new Voice();
        v.Source = source;
        v.Clip = clip;
        v.OneShot = oneShot;
        v.Scale = scale;
        v.Loop = !oneShot && source.loop;
        v.Reversed = source.pitch < 0f;
        v.Position = v.Reversed ? clip.PreciseLength : 0.0;
        v.StartFrame = _engine.Time.FrameCount;
        _voices.Add(v);
        source.VoiceCount++;
        StartOnOutput(v);
        if (IsSilent)
        {
            ReportSilence();
        }
        return v;
    }

    private void StartOnOutput(Voice v)
    {
        v.Sent = SettingsOf(v);
        v.Handle = _output.Start(v.Clip, v.Loop, v.Position, v.Sent);
        if (v.Source.Paused)
        {
            _output.SetPaused(v.Handle, true);
        }
    }

    private void Remove(Voice v, bool stop)
    {
        if (stop)
        {
            _output.Stop(v.Handle);
        }
        else
        {
            _output.Release(v.Handle);
        }
        _voices.Remove(v);
        var source = v.Source;
        source.VoiceCount--;
        if (source.Main == v)
        {
            source.Main = null;
        }
        v.Source = null!;
        v.Clip = null!;
        _pool.Push(v);
    }

    private VoiceSettings SettingsOf(Voice v)
    {
        var s = v.Source;
        float volume = s.volume * v.Scale;
        volume = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        string? group = GroupOf(s);
        if (group != null)
        {
            volume *= GetGroupVolume(group);
        }
        float rate = float.IsNaN(s.pitch) ? 0f : Math.Abs(s.pitch);
        return new VoiceSettings(volume, rate, v.Reversed, s.mute, group);
    }

    private void ReportSilence()
    {
        if (!_silenceReported)
        {
            _silenceReported = true;
            _engine.Log.Warning(SilentMessage);
        }
    }
}
