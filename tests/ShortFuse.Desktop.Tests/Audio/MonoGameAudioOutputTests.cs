/*
 * Tests the real audio output by playing generated tones and measuring what was captured. A shared
 * WaveCapture supplies both the output and the recording: a test notes the capture position,
 * starts or changes voices, reads the sound from that position on, and measures its duration,
 * pitch or peak through Heard. Because the output and its master volume are shared, tests must not
 * overlap and should stop the voices they start. Ranges are wide to allow for device latency and
 * buffering.
 */
using System.Diagnostics;
using ShortFuse.Desktop.Audio;
using ShortFuse.Platform.Audio;
using ShortFuse.Platform.Core;

namespace ShortFuse.Desktop.Tests.Audio;

/// <summary>
/// One capture serves the whole collection, and turning off parallel runs keeps other tests from
/// disturbing its timing.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoundDeviceCollection : ICollectionFixture<WaveCapture>
{
    public const string Name = "sound device";
}

/// <summary>The real device output, heard through OpenAL's wave-file driver.</summary>
[Collection(SoundDeviceCollection.Name)]
public sealed class MonoGameAudioOutputTests
{
    private const int ClipRate = 44100;

    private readonly WaveCapture _capture;
    private readonly IAudioOutput _output;
    private readonly int _rate;

    /// <summary>
    /// xUnit builds a new instance for each test, so this restores the master volume that an
    /// earlier test may have left at 0.
    /// </summary>
    public MonoGameAudioOutputTests(WaveCapture capture)
    {
        _capture = capture;
        _output = capture.Output;
        Assert.IsType<MonoGameAudioOutput>(_output);
        _rate = capture.Format().Rate;
        _output.SetMasterVolume(1f);
    }

    /// <summary>A tone rising from 200 to 800 Hz, so which way it plays can be heard.</summary>
    private static AudioClip Sweep(double seconds)
    {
        int n = (int)(seconds * ClipRate);
        var data = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            // Adds up the phase step by step so the wave stays continuous while its frequency
            // climbs; the sine of the current frequency times the time would rise too fast.
            phase += 2 * Math.PI * (200 + 600.0 * i / n) / ClipRate;
            data[i] = (float)(0.5 * Math.Sin(phase));
        }
        return new AudioClip("sweep", data, 1, ClipRate);
    }

    private float[] Play(AudioClip clip, double offset, VoiceSettings settings, double listen, bool loop = false)
    {
        // The position is taken before the start, so the first sound can't be missed.
        long from = _capture.Position;
        int voice = _output.Start(clip, loop, offset, settings);
        var heard = _capture.Read(from, listen);
        _output.Stop(voice);
        return heard;
    }

    [Theory]
    [InlineData(1f, false, 1.0)]
    [InlineData(1.77f, true, 1.77)]   // the level music's pitch of -1.77
    [InlineData(4f, false, 4.0)]      // beyond an octave: a prepared buffer
    [InlineData(3f, true, 3.0)]
    public void A_clip_plays_at_its_rate_and_a_reversed_one_from_its_end(float rate, bool reversed, double speed)
    {
        var clip = Sweep(0.8);

        // A reversed clip starts at its length, since from 0 it would have nothing left to play.
        // The extra 0.4 s leaves room for latency: at 1.77 the clip lasts about 0.45 s and is
        // listened to for 0.85 s.
        var heard = Play(clip, reversed ? clip.length : 0, new VoiceSettings(1f, rate, reversed, false), 0.8 / speed + 0.4);

        Assert.InRange(Heard.Duration(heard, _rate), 0.8 / speed * 0.85, 0.8 / speed * 1.15);
        var (start, end) = Heard.Pitch(heard, _rate);
        // The middle of the first fifth is 10% in, at 200 + 60 = 260 Hz, and that of the last is
        // 90% in, at 740 Hz. Both scale with speed, and swap places when reversed.
        double low = 260 * speed, high = 740 * speed; // the sweep's first and last fifth
        Assert.InRange(reversed ? end : start, low * 0.8, low * 1.2);
        Assert.InRange(reversed ? start : end, high * 0.8, high * 1.2);
    }

    [Fact]
    public void A_voice_started_part_way_begins_there()
    {
        var clip = Sweep(0.8);

        var heard = Play(clip, 0.4, new VoiceSettings(1f, 1f, false, false), 0.8);

        // Starting at 0.4 s leaves 0.4 s of sound, which begins halfway up the sweep at 500 Hz.
        Assert.InRange(Heard.Duration(heard, _rate), 0.34, 0.46);
        Assert.InRange(Heard.Pitch(heard, _rate).Start, 500 * 0.85, 560 * 1.15);
    }

    [Fact]
    public void Muting_and_master_volume_silence_a_playing_voice_and_volume_scales_it()
    {
        var clip = Sweep(3);
        long from = _capture.Position;
        int voice = _output.Start(clip, true, 0, new VoiceSettings(1f, 1f, false, false));
        float loud = Heard.Peak(_capture.Read(from, 0.3));

        from = _capture.Position;
        _output.Update(voice, new VoiceSettings(1f, 1f, false, true));
        // Only the last 4000 samples are measured, so sound already on its way before the change
        // doesn't count.
        float muted = Heard.Peak(_capture.Read(from, 0.3)[^4000..]);

        from = _capture.Position;
        _output.Update(voice, new VoiceSettings(0.5f, 1f, false, false));
        _output.SetMasterVolume(0.5f);
        // Voice and master volume multiply: 0.5 times 0.5 is a quarter of the first peak.
        float quarter = Heard.Peak(_capture.Read(from, 0.3)[^4000..]);

        from = _capture.Position;
        // The voice itself is unmuted at volume 0.5 here, so silence can only come from the master
        // volume.
        _output.SetMasterVolume(0f);
        float master = Heard.Peak(_capture.Read(from, 0.3)[^4000..]);
        _output.Stop(voice);

        // Checks wait until the looping voice is stopped, so a failure doesn't leave it sounding
        // in later tests.
        Assert.True(loud > 0.2f, $"playing peak {loud}");
        Assert.True(muted < Heard.Silence, $"muted peak {muted}");
        Assert.InRange(quarter, loud * 0.2f, loud * 0.3f);
        Assert.True(master < Heard.Silence, $"master volume 0 peak {master}");
    }

    [Fact]
    public void A_stopped_or_paused_voice_falls_silent_and_a_released_one_is_let_finish()
    {
        var clip = Sweep(0.6);
        long from = _capture.Position;
        int paused = _output.Start(clip, false, 0, new VoiceSettings(1f, 1f, false, false));
        // Paused at once and never resumed, so the 0.6 s heard below comes from the released
        // voice, which plays out with no further calls.
        _output.SetPaused(paused, true);
        int released = _output.Start(clip, false, 0, new VoiceSettings(1f, 1f, false, false));
        _output.Release(released);

        var heard = _capture.Read(from, 1.0);

        Assert.InRange(Heard.Duration(heard, _rate), 0.5, 0.7);
        Assert.False(_output.IsPlaying(paused));
        _output.Stop(paused);
        Assert.False(_output.IsPlaying(released));
    }

    [Fact]
    public void Under_time_scale_0_the_device_plays_a_clip_out_and_the_record_ends_it_with_the_sound()
    {
        var engine = new Engine();
        engine.Scenes.SetBuildList(new[] { new SceneEntry("Paused", new CodeScene(_ => { })) });
        Assert.True(engine.Start(0));
        engine.Audio.SetOutput(_output);
        var source = engine.CreateObject("click").AddComponent<AudioSource>();
        source.clip = Sweep(0.5);
        engine.Time.TimeScale = 0f;
        long from = _capture.Position;
        source.Play();

        // Frames of real elapsed time, as the window runs them.
        double recordEnd = double.NaN;
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (clock.Elapsed.TotalSeconds < 0.9)
        {
            Thread.Sleep(10);
            double now = clock.Elapsed.TotalSeconds;
            // Feeds the measured time, as Sleep may overshoot its 10 ms.
            engine.Frame((float)(now - last));
            last = now;
            if (double.IsNaN(recordEnd) && !source.isPlaying)
            {
                // Unscaled time runs on while scaled time stands still. If the source never ends,
                // NaN remains and the range check fails.
                recordEnd = engine.Time.UnscaledTime;
            }
        }
        var heard = _capture.Read(from, 0.9);
        // Detaches the engine from the shared device before the checks, so a failure can't leave
        // them connected.
        engine.Audio.SetOutput(new NullAudioOutput());

        Assert.InRange(Heard.Duration(heard, _rate), 0.42, 0.58);
        Assert.InRange(recordEnd, 0.5, 0.7);
        Assert.Equal(0f, engine.Time.Time);
    }
}
