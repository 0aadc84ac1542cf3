/*
 * Checks what an AudioSource sends to the sound output and what it reports about itself while game
 * frames pass. Tests build an AudioRig, act on a source, step the engine in frames of 1/8 s, and
 * then compare the source with the voices kept by the recording output: their offset, rate, volume
 * and way of ending. AudioRig.Start has already run one frame when it returns, so scene objects
 * made in its callback have begun by then. Clip lengths are chosen to end on whole frames, which
 * is why many tests check the frame before the end and the frame of the end.
 */
using System.Numerics;
using ShortFuse.Platform.Audio;
using ShortFuse.Platform.Core;
using ShortFuse.Tests.Shared;

namespace ShortFuse.Platform.Tests.Audio;

public sealed class AudioSourceTests
{
    [Fact]
    public void Music_at_pitch_minus_1_77_plays_reversed_at_1_77_from_the_end_and_keeps_looping()
    {
        var rig = AudioRig.Start();
        var music = AudioRig.Clip("bgm", 2f);
        var source = rig.Engine.CreateObject("GameManager").AddComponent<AudioSource>();
        source.clip = music;
        source.loop = true;
        source.spatialBlend = 0f;
        source.volume = 0.4f;
        source.pitch = -1.77f;
        source.playOnAwake = false;
        source.mute = false;
        source.Play();

        var voice = Assert.Single(rig.Output.Voices);
        Assert.True(voice.Reversed);
        // The voice's rate carries no sign; the direction is told by Reversed alone.
        Assert.Equal(1.77f, voice.Rate);
        Assert.True(voice.Loop);
        // Backward playback starts at the clip's end, so the offset is the full 2 s and not 0.
        Assert.Equal(music.length, voice.Offset, 6);
        Assert.Equal(0.4f, voice.EffectiveVolume);

        rig.Step(8); // 1 s of game time: 1.77 s of clip, counted down from 2
        Assert.Equal(2f - 1.77f, source.time, 4);
        // In all 24 frames make 3 s, or 5.31 s of clip. Counting down from 2 passes zero twice and
        // wraps to about 0.69, back inside the clip.
        rig.Step(16); // far past the clip's length
        Assert.True(source.isPlaying);
        Assert.True(voice.IsPlaying);
        Assert.InRange(source.time, 0f, music.length);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(-2f)]
    public void A_clip_that_does_not_loop_ends_after_its_length_over_the_rate_of_game_time(float pitch)
    {
        var rig = AudioRig.Start();
        var source = rig.Source("TempAudio_jump", AudioRig.Clip("jump", 1f));
        source.pitch = pitch;
        source.Play();
        float started = rig.Engine.Time.Time;

        // One second of clip at rate 2 lasts 0.5 s, which is four frames: after three (0.375 s) it
        // still plays, and the fourth ends it. The sign of the pitch makes no difference to the
        // duration.
        rig.Step(3);
        Assert.True(source.isPlaying);
        rig.Step(1);
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
        var voice = rig.Output.Last("jump")!;
        Assert.Equal(VoiceEnd.Finished, voice.End);
        Assert.Equal(0.5f, voice.EndTime - started, 5);
    }

    /// <summary>
    /// Starts its object's source from inside a frame hook. Played doubles as the flag that keeps
    /// later frames from starting it again, and the object must carry an AudioSource.
    /// </summary>
    private sealed class PlaysOnFirstFrame : Component
    {
        public AudioSource? Played;

        protected internal override void onFrame()
        {
            if (Played == null)
            {
                Played = GetComponent<AudioSource>()!;
                Played.Play();
            }
        }
    }

    [Fact]
    public void A_clip_played_during_a_frame_counts_from_that_frame_s_time()
    {
        var clip = AudioRig.Clip("jump", 0.5f);
        var rig = AudioRig.Start(scene =>
        {
            var obj = scene.CreateObject("Player");
            var source = obj.AddComponent<AudioSource>();
            source.clip = clip;
            source.playOnAwake = false;
            obj.AddComponent<PlaysOnFirstFrame>();
        });
        var source = rig.Engine.Find("Player")!.GetComponent<AudioSource>()!;
        // The first frame ran inside AudioRig.Start, and Play was called during it. That frame's
        // own 1/8 s must not count, so the position is still 0 and the 0.5 s clip needs four more
        // frames.
        Assert.Equal(0f, source.time);
        rig.Step(3);
        Assert.True(source.isPlaying);
        rig.Step(1);
        Assert.False(source.isPlaying);
        Assert.Equal(0.5f, rig.Output.Last("jump")!.EndTime - rig.Output.Last("jump")!.StartTime, 5);
    }

    [Fact]
    public void Sound_plays_on_in_real_time_while_game_time_stands_still()
    {
        var rig = AudioRig.Start();
        var source = rig.Source("TempAudio_jump", AudioRig.Clip("jump", 1f));
        source.Play();
        rig.Step(2);
        rig.Engine.Time.TimeScale = 0f;
        rig.Step(4);
        // Two frames at normal speed and four with the time scale at 0 make six times 1/8 s, so
        // the clip moved on through the standstill.
        Assert.Equal(0.75f, source.time, 5);
        rig.Step(2);
        Assert.False(source.isPlaying);
        var jump = rig.Output.Last("jump")!;
        Assert.Equal(VoiceEnd.Finished, jump.End);
        // The full second lies between the recorded start and end although game time stood still
        // for most of it.
        Assert.Equal(1f, jump.EndTime - jump.StartTime, 5);
        // Started while paused, as a button's click is.
        var click = rig.Source("click", AudioRig.Clip("click", 0.25f));
        click.Play();
        rig.Step(3);
        Assert.Equal(VoiceEnd.Finished, rig.Output.Last("click")!.End);
        // Only the frame in AudioRig.Start and the first two steps moved game time: 3 * 0.125 =
        // 0.375.
        Assert.Equal(0.375f, rig.Engine.Time.Time, 5);
    }

    /// <summary>
    /// Heard volume is volume times master, such as 0.4 * 0.5 = 0.2, and a muted source gives 0.
    /// The last row shows the upper limit: a volume of 3 is heard as 1.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 1f, false, 0.4f)]
    [InlineData(0.4f, 0.5f, false, 0.2f)]
    [InlineData(0.4f, 1f, true, 0f)]
    [InlineData(1f, 0f, false, 0f)]
    [InlineData(3f, 1f, false, 1f)]
    public void What_reaches_the_speakers_is_volume_times_master_and_nothing_when_muted(float volume, float master, bool mute, float heard)
    {
        var rig = AudioRig.Start();
        rig.Engine.Audio.MasterVolume = master;
        var source = rig.Source("TempAudio_hit", AudioRig.Clip("hit"));
        source.volume = volume;
        source.mute = mute;
        source.Play();
        Assert.Equal(heard, rig.Output.Last("hit")!.EffectiveVolume, 5);
    }

    [Fact]
    public void Mute_volume_and_master_changed_while_playing_reach_the_output()
    {
        var rig = AudioRig.Start();
        var source = rig.Source("Music", AudioRig.Clip("bgm", 10f));
        source.volume = 0.4f;
        source.Play();
        var voice = rig.Output.Last("bgm")!;

        source.mute = true;
        // A changed mute or volume on the source is given a frame to reach its voice. Muting only
        // silences: the clip runs on and still counts as playing.
        rig.Step(1);
        Assert.True(voice.Muted);
        Assert.Equal(0f, voice.EffectiveVolume);
        Assert.True(source.isPlaying);

        source.mute = false;
        rig.Engine.Audio.MasterVolume = 0.5f;
        rig.Step(1);
        Assert.Equal(0.2f, voice.EffectiveVolume, 5);

        // No frame is stepped after this change, so the master volume has to act on a running
        // voice at once.
        rig.Engine.Audio.MasterVolume = 0f;
        Assert.Equal(0f, voice.EffectiveVolume);
    }

    [Fact]
    public void Play_on_creation_starts_the_clip_when_first_enabled_and_not_again()
    {
        var clip = AudioRig.Clip("ambience", 5f);
        var rig = AudioRig.Start(scene =>
        {
            // The clip can be assigned after the component is added because the source is first
            // enabled when the scene starts. With playOnAwake left at its default, that is enough
            // to start it.
            scene.CreateObject("Plays").AddComponent<AudioSource>().clip = clip;
            var quiet = scene.CreateObject("Quiet").AddComponent<AudioSource>();
            quiet.clip = clip;
            quiet.playOnAwake = false;
            scene.CreateObject("NoClip").AddComponent<AudioSource>();
        });
        var plays = rig.Engine.Find("Plays")!.GetComponent<AudioSource>()!;
        Assert.True(plays.isPlaying);
        Assert.False(rig.Engine.Find("Quiet")!.GetComponent<AudioSource>()!.isPlaying);
        Assert.False(rig.Engine.Find("NoClip")!.GetComponent<AudioSource>()!.isPlaying);
        // One voice for three sources: the one told not to play and the one without a clip produce
        // none.
        Assert.Single(rig.Output.Voices);

        // Switching off stops the sound, and switching on again must not count as a second
        // creation, so no new voice appears.
        plays.enabled = false;
        plays.enabled = true;
        Assert.False(plays.isPlaying);
        Assert.Single(rig.Output.Voices);
    }

    [Fact]
    public void A_copied_template_plays_on_creation_with_its_copied_settings()
    {
        var rig = AudioRig.Start();
        var template = rig.Engine.CreateTemplate("Explosion");
        var source = template.AddComponent<AudioSource>();
        source.clip = AudioRig.Clip("boom");
        source.volume = 0.7f;
        // A template is only a pattern to copy, so its source stays silent even with a clip and
        // playOnAwake at its default.
        Assert.Empty(rig.Output.Voices);

        rig.Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(0.7f, Assert.Single(rig.Output.Voices).EffectiveVolume);
    }

    [Fact]
    public void One_shots_layer_over_the_clip_at_a_scaled_volume_and_stop_with_the_source()
    {
        var rig = AudioRig.Start();
        var source = rig.Source("Player", AudioRig.Clip("bgm", 10f));
        source.volume = 0.5f;
        source.playOnAwake = false;
        source.Play();
        var step = AudioRig.Clip("step", 0.25f);
        source.PlayOneShot(step, 0.6f);
        source.PlayOneShot(step, 0.6f);

        // The clip and two one-shots of the same sound make three voices; a repeated one-shot adds
        // a layer and does not cut off the earlier one.
        Assert.Equal(3, rig.Output.PlayingCount);
        // The one-shot's own scale multiplies the source's volume: 0.5 * 0.6 = 0.3.
        Assert.Equal(0.3f, rig.Output.Last("step")!.EffectiveVolume, 5);
        // Two frames are 0.25 s, the exact length of the step sound, so both layers end and the 10
        // s clip remains.
        rig.Step(2);
        Assert.Equal(1, rig.Output.PlayingCount);
        Assert.Equal(VoiceEnd.Finished, rig.Output.Last("step")!.End);

        source.PlayOneShot(step);
        // Stop ends the one-shot along with the main clip, and the voice records Stopped, not
        // Finished, because it was cut short.
        source.Stop();
        Assert.False(source.isPlaying);
        Assert.Equal(0, rig.Output.PlayingCount);
        Assert.Equal(VoiceEnd.Stopped, rig.Output.Last("step")!.End);
    }

    [Fact]
    public void A_one_shot_alone_counts_as_playing_until_it_ends()
    {
        var rig = AudioRig.Start();
        var source = rig.Engine.CreateObject("Player").AddComponent<AudioSource>();
        // This source has no clip of its own, so isPlaying can only be true here because of the
        // one-shot.
        source.PlayOneShot(AudioRig.Clip("hit", 0.25f));
        Assert.True(source.isPlaying);
        rig.Step(2);
        Assert.False(source.isPlaying);
    }

    /// <summary>
    /// Four ways of taking a playing source out of action. Each row holds a label for the failure
    /// message and the action to run on the source's object.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>> Silencers => new()
    {
        { "object destroyed", obj => obj.Engine.Destroy(obj) },
        { "object deactivated", obj => obj.SetActive(false) },
        { "source disabled", obj => obj.GetComponent<AudioSource>()!.enabled = false },
        { "source destroyed", obj => obj.Engine.Destroy(obj.GetComponent<AudioSource>()!) },
    };

    [Theory]
    [MemberData(nameof(Silencers))]
    public void A_source_that_goes_stops_its_sound_at_once(string why, Action<SceneObject> silence)
    {
        var rig = AudioRig.Start();
        var source = rig.Source("TempAudio_Death", AudioRig.Clip("death", 3f));
        source.Play();
        source.PlayOneShot(AudioRig.Clip("hit"));
        rig.Step(1);

        silence(source.sceneObject);
        // Destroying takes effect at the end of a frame, so one frame is run before checking,
        // whichever action was used.
        rig.Step(1);
        Assert.False(source.isPlaying, why);
        // The clips last 3 s and 1 s and only two frames have run, so neither voice could have
        // finished by itself; both must have been stopped.
        Assert.All(rig.Output.Voices, v => Assert.Equal(VoiceEnd.Stopped, v.End));
        Assert.Equal(0, rig.Engine.Audio.VoiceCount);
    }

    [Fact]
    public void A_temporary_sound_object_plays_out_and_goes_a_tenth_of_a_second_later()
    {
        var rig = AudioRig.Start();
        var clip = AudioRig.Clip("land", 0.5f);
        var source = rig.Source("TempAudio_land", clip);
        source.Play();
        // Removal is due at 0.5 + 0.1 = 0.6 s. After four frames (0.5 s) the clip is done but the
        // object remains; the fifth frame reaches 0.625 s and removes it.
        rig.Engine.Destroy(source.sceneObject, clip.length + 0.1f);

        rig.Step(4);
        Assert.Equal(VoiceEnd.Finished, rig.Output.Last("land")!.End);
        Assert.True(source.sceneObject.Exists());
        rig.Step(1);
        Assert.False(source.sceneObject.Exists());
        // Removing the object later must not rewrite the voice's ending from Finished to Stopped.
        Assert.Equal(VoiceEnd.Finished, rig.Output.Last("land")!.End);
    }

    [Fact]
    public void Pausing_holds_the_clip_and_reports_not_playing_until_unpaused()
    {
        var rig = AudioRig.Start();
        var source = rig.Source("Music", AudioRig.Clip("bgm", 1f));
        source.Play();
        rig.Step(2);
        source.Pause();
        // Ten frames would be longer than the whole clip, so a position still at 0.25 proves that
        // the pause holds it.
        rig.Step(10);
        Assert.False(source.isPlaying);
        Assert.True(rig.Output.Last("bgm")!.Paused);
        Assert.Equal(0.25f, source.time, 5);

        source.UnPause();
        Assert.True(source.isPlaying);
        // The remaining 0.75 s takes exactly six frames.
        rig.Step(6);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Turning_the_pitch_negative_mid_clip_plays_back_from_where_it_was()
    {
        var rig = AudioRig.Start();
        var source = rig.Source("Music", AudioRig.Clip("bgm", 1f));
        source.Play();
        rig.Step(2);
        source.pitch = -1f;
        rig.Step(1);

        // A change of direction ends up as a second voice, since the first was started forwards.
        // Its offset is the position in the clip as played forwards, 0.25 s.
        Assert.Equal(2, rig.Output.Voices.Count);
        var turned = rig.Output.Voices[1];
        Assert.True(turned.Reversed);
        Assert.Equal(0.25, turned.Offset, 5);
        Assert.Equal(0.125f, source.time, 5);
        // From 0.25 s backwards, two frames of 0.125 s reach the clip's beginning, which is the
        // end for reversed playback.
        rig.Step(1);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Playing_a_disabled_source_warns_and_plays_nothing()
    {
        var rig = AudioRig.Start();
        var source = rig.Source("Off", AudioRig.Clip("jump"));
        source.enabled = false;
        source.Play();
        Assert.False(source.isPlaying);
        Assert.Empty(rig.Output.Voices);
        // The warning has to name the object in quotes, so that the log leads to the source
        // concerned.
        Assert.Contains(rig.Log.Messages(LogLevel.Warning), m => m.Contains("\"Off\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_sound_device_the_log_says_so_once_and_clips_still_end_on_time()
    {
        var rig = AudioRig.Start(silent: true);
        Assert.True(rig.Engine.Audio.IsSilent);
        var first = rig.Source("TempAudio_a", AudioRig.Clip("a", 0.5f));
        first.Play();
        rig.Step(1);
        rig.Source("TempAudio_b", AudioRig.Clip("b")).Play();
        // Setting another silent output gives the system a second occasion to log its message, and
        // the count below must still be 1.
        rig.Engine.Audio.SetOutput(new NullAudioOutput());

        Assert.Equal(1, rig.Log.Count(AudioSystem.SilentMessage));
        Assert.True(first.isPlaying);
        // One frame before and three now make 0.5 s: the clip's end is kept by the audio system's
        // own timing, with no device to report it.
        rig.Step(3);
        Assert.False(first.isPlaying);
        Assert.Equal(44100, rig.Engine.Audio.OutputSampleRate);
        Assert.Equal(SpeakerMode.Stereo, rig.Engine.Audio.SpeakerMode);
    }

    [Fact]
    public void The_output_reports_its_rate_and_speaker_mode_and_takes_over_what_plays()
    {
        var rig = AudioRig.Start();
        var source = rig.Source("Music", AudioRig.Clip("bgm", 4f));
        source.loop = true;
        source.Play();
        rig.Step(4);

        var mono = new RecordingAudioOutput(rig.Engine.Time, 22050, SpeakerMode.Mono);
        rig.Engine.Audio.SetOutput(mono);
        Assert.Equal(22050, rig.Engine.Audio.OutputSampleRate);
        Assert.Equal(SpeakerMode.Mono, rig.Engine.Audio.SpeakerMode);
        // Replacing the output stops the voice on the old one and starts a matching voice on the
        // new one, from the position reached after four frames (0.5 s) and still looping.
        Assert.Equal(VoiceEnd.Stopped, rig.Output.Last("bgm")!.End);
        var moved = Assert.Single(mono.Voices);
        Assert.Equal(0.5, moved.Offset, 5);
        Assert.True(moved.Loop);
    }

    [Fact]
    public void A_listener_on_the_camera_is_seen_while_enabled()
    {
        var rig = AudioRig.Start();
        Assert.False(rig.Engine.Audio.HasListener);
        var camera = rig.Engine.CreateObject("Main Camera");
        var listener = camera.AddComponent<AudioListener>();
        Assert.True(rig.Engine.Audio.HasListener);
        // Enabling and disabling show at once, whereas the destroyed camera further down needs a
        // frame before its listener is gone.
        listener.enabled = false;
        Assert.False(rig.Engine.Audio.HasListener);
        listener.enabled = true;
        rig.Engine.Destroy(camera);
        rig.Step(1);
        Assert.False(rig.Engine.Audio.HasListener);
    }

    [Fact]
    public void Playing_ending_and_replaying_sources_allocate_nothing()
    {
        var rig = AudioRig.Start();
        // The recording output keeps an entry for each voice, which would itself allocate, so a
        // silent output takes its place.
        rig.Engine.Audio.SetOutput(new NullAudioOutput());
        var sources = new List<AudioSource>();
        for (int i = 0; i < 20; i++)
        {
            var source = rig.Source("s" + i, AudioRig.Clip("c" + i, 1f + i));
            // The mix covers looping and ending clips, forwards and backwards. The longest clip
            // that ends is 20 s at 1.25, so 16 s, and the 200 frames below last 25 s.
            source.loop = i % 2 == 0;
            source.pitch = i % 3 == 0 ? -1.5f : 1.25f;
            sources.Add(source);
        }
        // Drives just the clock and the audio system, leaving the rest of the engine's frame out
        // of the measurement.
        void PlayAndRun()
        {
            foreach (var s in sources)
            {
                s.Play();
                s.PlayOneShot(s.clip, 0.5f);
            }
            for (int i = 0; i < 200; i++)
            {
                // Long enough for every clip that does not loop to end.
                rig.Engine.Time.BeginFrame(AudioRig.Frame);
                rig.Engine.Audio.Update();
            }
        }
        // An unmeasured first run takes the one-time allocations, so the measured runs show only
        // what replaying costs.
        PlayAndRun();

        Assert.Equal(0, Allocations.Quietest(PlayAndRun));
    }

    [Fact]
    public void A_group_volume_scales_its_voices_under_the_master_volume_and_sources_naming_none_join_the_default_group()
    {
        var rig = AudioRig.Start();
        var audio = rig.Engine.Audio;
        // The default group is set before any source plays; "Click" names no group and is expected
        // in "Effects" below.
        audio.DefaultGroup = "Effects";
        var music = rig.Source("Music", AudioRig.Clip("tune", 4f));
        music.outputAudioMixerGroup = "Music";
        music.volume = 0.5f;
        var click = rig.Source("Click", AudioRig.Clip("click", 4f));
        var other = rig.Source("Voice", AudioRig.Clip("voice", 4f));
        other.outputAudioMixerGroup = "Voices";
        music.Play();
        click.Play();
        other.Play();
        rig.Step(1);
        Assert.Equal(new[] { "Music", "Effects", "Voices" }, rig.Output.Voices.Select(v => v.Group));
        Assert.Equal(0.5f, rig.Output.Last("tune")!.EffectiveVolume);

        audio.SetGroupVolume("Music", 0.5f);
        audio.SetGroupVolume("Effects", 2f);
        audio.MasterVolume = 0.5f;
        rig.Step(1);

        // Source, group and master multiply: 0.5 * 0.5 * 0.5 = 0.125.
        Assert.Equal(0.125f, rig.Output.Last("tune")!.EffectiveVolume);
        Assert.Equal(0.5f, rig.Output.Last("click")!.EffectiveVolume); // a group is at most 1
        Assert.Equal(0.5f, rig.Output.Last("voice")!.EffectiveVolume); // a group never set plays at 1
        // NaN is refused with an exception, while the too large 2 above was accepted and capped.
        Assert.Throws<ArgumentOutOfRangeException>(() => audio.SetGroupVolume("Music", float.NaN));
    }
}
