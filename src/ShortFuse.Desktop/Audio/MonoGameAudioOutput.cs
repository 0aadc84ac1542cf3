using System.Diagnostics;
using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Audio;
using ShortFuse.Platform.Audio;
using ShortFuse.Platform.Core;

namespace ShortFuse.Desktop.Audio;

/// <summary>
/// Sound through MonoGame's OpenAL voices. Each voice is a <see cref="SoundEffectInstance"/> over a
/// buffer prepared once per clip (reversed for negative pitches, sped up for fast rates). The
/// audio system decides when voices start and end; this output only makes them heard.
/// </summary>
public sealed class MonoGameAudioOutput : IAudioOutput
{
    private readonly Log _log;
    private readonly ConditionalWeakTable<AudioClip, ClipSounds> _clips = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<Voice> _releasing = new();
    private readonly Stack<Voice> _pool = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private int _next;

    private MonoGameAudioOutput(Log log, int sampleRate)
    {
        _log = log;
        SampleRate = sampleRate;
    }

    /// <summary>
    /// The sound device, or a silent output when there is none (the audio system then says so
    /// once in the log). Opening the device is what the first sound effect does, so one is made here.
    /// </summary>
    public static IAudioOutput Open(Log log)
    {
        try
        {
            using var probe = new SoundEffect(new byte[4], 44100, AudioChannels.Mono);
        }
        catch (Exception e) when (e is NoAudioHardwareException or DllNotFoundException or EntryPointNotFoundException
                                      or TypeInitializationException or InvalidOperationException)
        {
            return new NullAudioOutput();
        }
        return new MonoGameAudioOutput(log, OpenAlDevice.Frequency(44100));
    }

    public int SampleRate { get; }

    public SpeakerMode SpeakerMode => SpeakerMode.Stereo;

    public void SetMasterVolume(float volume) => SoundEffect.MasterVolume = Math.Clamp(volume, 0f, 1f);

    public int Start(AudioClip clip, bool loop, double offset, VoiceSettings settings)
    {
        Pump();
        var v = _pool.Count > 0 ? _pool.Pop() : new Voice();
        v.Id = ++_next;
        v.Clip = clip;
        v.Loop = loop;
        v.Reversed = settings.Reversed;
        v.Volume = settings.Volume;
        v.Muted = settings.Muted;
        v.Rate = settings.Rate;
        v.UserPaused = false;
        v.Released = false;
        _voices.Add(v.Id, v);
        Begin(v, offset, RatePlan.For(settings.Rate));
        return v.Id;
    }

    public void Update(int voice, VoiceSettings settings)
    {
        if (!_voices.TryGetValue(voice, out var v))
        {
            return;
        }
        v.Volume = settings.Volume;
        v.Muted = settings.Muted;
        if (settings.Rate != v.Rate)
        {
            double position = v.PositionNow();
            v.Rate = settings.Rate;
            var plan = RatePlan.For(settings.Rate, v.Band);
            if (plan.Band != v.Band && v.Instance != null)
            {
                // Another speed band is another buffer: carry on there from the same place.
                Drop(v);
                Begin(v, position, plan);
                return;
            }
            v.Anchor(position);
            v.Plan = plan;
            v.Band = plan.Band;
            if (v.Instance != null)
            {
                Device(v, static v => v.Instance!.Pitch = v.Plan.Octaves);
            }
        }
        Apply(v);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (_voices.TryGetValue(voice, out var v) && v.UserPaused != paused)
        {
            v.Anchor(v.PositionNow());
            v.UserPaused = paused;
            Apply(v);
        }
    }

    public void Stop(int voice)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            Finish(v);
        }
    }

    public void Release(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Released)
        {
            return;
        }
        v.Released = true;
        if (v.Instance == null || v.Loop || v.Instance.State == SoundState.Stopped)
        {
            Finish(v);
            return;
        }
        _releasing.Add(v);
    }

    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out var v) && v.Instance is { IsDisposed: false, State: SoundState.Playing };

    /// <summary>Frees voices that were released and have fallen silent; the host calls this once a frame.</summary>
    public void Pump()
    {
        for (int i = _releasing.Count - 1; i >= 0; i--)
        {
            var v = _releasing[i];
            if (v.Instance == null || v.Instance.IsDisposed || v.Instance.State == SoundState.Stopped)
            {
                Finish(v);
            }
        }
    }

    private void Begin(Voice v, double position, RatePlan plan)
    {
        v.Plan = plan;
        v.Band = plan.Band;
        v.Anchor(position);
        v.Started = false;
        v.Sounds = _clips.GetValue(v.Clip, static c => new ClipSounds(c));
        Device(v, static v =>
        {
            var sounds = v.Sounds!;
            int frame = sounds.FrameAt(v.Reversed, v.Band, v.AnchorPosition);
            SoundEffect? sound;
            if (frame == 0)
            {
                sound = sounds.Sound(v.Reversed, v.Band);
            }
            else
            {
                sound = v.Owned = sounds.SoundFrom(v.Reversed, v.Band, frame, v.Loop);
            }
            if (sound == null)
            {
                return; // starts at its very end: nothing left to hear
            }
            var instance = v.Instance = sound.CreateInstance();
            instance.IsLooped = v.Loop;
            instance.Pitch = v.Plan.Octaves;
        });
        Apply(v);
    }

    /// <summary>Volume, and whether the voice should be sounding now.</summary>
    private void Apply(Voice v)
    {
        if (v.Instance == null || v.Instance.IsDisposed)
        {
            return;
        }
        Device(v, static v =>
        {
            var instance = v.Instance!;
            instance.Volume = v.Muted ? 0f : Math.Clamp(v.Volume, 0f, 1f);
            bool run = v.Running;
            var state = instance.State;
            if (run && state == SoundState.Paused)
            {
                instance.Resume();
            }
            else if (run && state == SoundState.Stopped && !v.Started)
            {
                instance.Play();
                v.Started = true;
            }
            else if (!run && state == SoundState.Playing)
            {
                instance.Pause();
            }
        });
    }

    private void Finish(Voice v)
    {
        Drop(v);
        _voices.Remove(v.Id);
        _releasing.Remove(v);
        v.Clip = null!;
        v.Sounds = null;
        _pool.Push(v);
    }

    private static void Drop(Voice v)
    {
        if (v.Instance is { IsDisposed: false } instance)
        {
            instance.Stop();
            instance.Dispose();
        }
        v.Instance = null;
        v.Owned?.Dispose();
        v.Owned = null;
    }

    /// <summary>Runs a device call; a failing voice goes silent, with one warning per clip.</summary>
    private void Device(Voice v, Action<Voice> call)
    {
        try
        {
            call(v);
        }
        catch (Exception e) when (e is InstancePlayLimitException or InvalidOperationException or ArgumentException
                                      or ObjectDisposedException)
        {
            if (_reported.Add(v.Clip.name))
            {
                _log.Warning("Audio: cannot play \"{0}\" on the sound device: {1}", v.Clip.name, e.Message);
            }
            Drop(v);
        }
    }

    private sealed class Voice
    {
        public int Id;
        public AudioClip Clip = null!;
        public ClipSounds? Sounds;
        public SoundEffectInstance? Instance;

        /// <summary>A buffer made for this voice alone (a part-way start), freed with it.</summary>
        public SoundEffect? Owned;

        public bool Loop;
        public bool Reversed;
        public bool Muted;
        public bool UserPaused;
        public bool Released;
        public bool Started;
        public float Volume;
        public float Rate;
        public int Band;
        public RatePlan Plan;

        /// <summary>Seconds into the clip at <see cref="AnchorTicks"/>; the device's position is worked out from it.</summary>
        public double AnchorPosition;

        public long AnchorTicks;

        public bool Running => !UserPaused && Rate > 0f;

        public void Anchor(double position)
        {
            AnchorPosition = position;
            AnchorTicks = Stopwatch.GetTimestamp();
        }

        /// <summary>Where the device is in the clip now, from the rate it has been playing at.</summary>
        public double PositionNow()
        {
            double length = (double)Clip.samples / Clip.frequency;
            if (!Running || length <= 0)
            {
                return AnchorPosition;
            }
            double rate = Math.Pow(2.0, Plan.Band + Plan.Octaves);
            double moved = Stopwatch.GetElapsedTime(AnchorTicks).TotalSeconds * rate;
            double position = Reversed ? AnchorPosition - moved : AnchorPosition + moved;
            if (Loop)
            {
                position %= length;
                return position < 0 ? position + length : position;
            }
            return Math.Clamp(position, 0.0, length);
        }
    }
}
