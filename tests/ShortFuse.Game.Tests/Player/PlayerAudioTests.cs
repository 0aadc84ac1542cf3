/*
 * Tests the sounds of the PlayerController, each played by a temporary root object in the scene
 * whose name starts with TempAudio_. The tests look at three records: the voices of the fake sound
 * output, the scene's root objects and the log. The constructor starts a living player on a floor,
 * and frames or seconds must pass before an object's removal can be seen.
 */
using ShortFuse.Game.Player;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Audio;
using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Tests.Player;

public sealed class PlayerAudioTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly PlayerController _player;

    public PlayerAudioTests()
    {
        PlayerController player = null!;
        _game.Scene(1, s =>
        {
            Rigs.GameManager(s);
            Rigs.Floor(s);
            player = Rigs.Player(s, p =>
            {
                // Two seconds is far longer than the few frames the cut-off tests run, so a voice
                // found stopped there was cut off and did not simply play out.
                p.jumpClip = Rigs.Sound("jump", 2f);
                p.landClip = Rigs.Sound("land", 2f);
                p.attackClip = Rigs.Sound("attack", 2f);
                p.footstepClip = Rigs.Sound("footstep", 2f);
            });
        });
        _game.Start(1);
        _game.Frames(2);
        _player = player;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Compares the whole name, not a prefix, and sees root objects but not their children.
    /// </summary>
    private int Named(string objectName)
    {
        var roots = new List<SceneObject>();
        _game.Engine.Scenes.ActiveScene.GetRootObjects(roots);
        return roots.Count(o => o.Name == objectName);
    }

    [Fact]
    public void A_sound_is_a_temporary_object_gone_a_tenth_after_its_clip()
    {
        _player.hitClip = Rigs.Sound("hit", 0.5f);
        _player.PlaySound(_player.hitClip);

        Assert.True(_game.Log.Contains(LogLevel.Info, "[Player] 播放: hit"));
        var voice = _game.Sound.Last("hit")!;
        Assert.True(voice.IsPlaying);
        Assert.Equal(1, Named("TempAudio_hit"));
        // The clip lasts 0.5 s and the object 0.6 s: it is still there at 0.58 s and gone at 0.62
        // s.
        _game.Seconds(0.58f);
        Assert.Equal(1, Named("TempAudio_hit"));
        _game.Seconds(0.04f);
        Assert.Equal(0, Named("TempAudio_hit"));
    }

    [Fact]
    public void Sounds_that_have_played_out_are_not_kept_in_the_player_s_list()
    {
        _player.hitClip = Rigs.Sound("hit", 0.1f);
        // Each object lives 0.1 + 0.1 = 0.2 s and the wait is 0.3 s, so every sound is over before
        // the next one starts. Without pruning, the list would hold 50 entries at the end.
        for (int i = 0; i < 50; i++)
        {
            _player.PlaySound(_player.hitClip);
            _game.Seconds(0.3f);
        }
        Assert.True(_player.TempAudioCount <= 1, $"{_player.TempAudioCount} sound objects kept");
    }

    [Fact]
    public void An_unassigned_clip_is_a_warning_and_makes_nothing()
    {
        _player.PlaySound(null);

        // The message says that the sound is not assigned and playback is skipped.
        Assert.True(_game.Log.Contains(LogLevel.Warning, "[Player] 音效未赋值，跳过播放"));
        Assert.Equal(0, Named("TempAudio_"));
    }

    [Fact]
    public void A_new_footstep_cuts_the_previous_one_off()
    {
        _player.PlayFootstep();
        var first = _game.Sound.Last("footstep")!;
        _game.Frames(1);
        _player.PlayFootstep();
        _game.Frames(1);

        // Stopped tells a voice that was cut off from one that reached the end of its clip.
        Assert.Equal(VoiceEnd.Stopped, first.End);
        Assert.True(_game.Sound.Last("footstep")!.IsPlaying);
        // Footsteps share one fixed object name, so a count of 1 shows that the earlier object is
        // gone too.
        Assert.Equal(1, Named("TempAudio_Footstep"));
    }

    [Fact]
    public void Death_silences_every_sound_of_the_player_and_plays_only_the_death_sound()
    {
        _player.PlayJumpSound();
        _player.PlayLandSound();
        _player.PlayAttackSound();
        _player.PlayFootstep();
        _game.Frames(1);

        _player.GetHit(3f);
        _game.Frames(1);

        foreach (string clip in new[] { "jump", "land", "attack", "footstep" })
        {
            Assert.Equal(VoiceEnd.Stopped, _game.Sound.Last(clip)!.End);
        }
        // A fatal hit goes straight to the death sound, without the hit sound.
        Assert.Null(_game.Sound.Last("hit"));
        Assert.True(_game.Sound.Last("death")!.IsPlaying);
        var roots = new List<SceneObject>();
        _game.Engine.Scenes.ActiveScene.GetRootObjects(roots);
        Assert.Equal(new[] { "TempAudio_Death" }, roots.Where(o => o.Name.StartsWith("TempAudio_", StringComparison.Ordinal)).Select(o => o.Name));
    }

    [Fact]
    public void After_death_every_sound_but_the_death_sound_is_refused_without_a_word()
    {
        _player.GetHit(3f);
        // Taken after the death, so the death sound itself is already in the count.
        int voices = _game.Sound.Voices.Count;
        int warnings = _game.Log.Messages(LogLevel.Warning).Count();

        _player.PlayFootstep();
        _player.PlayJumpSound();
        // For a living player a null clip logs a warning; here the check for death comes first, so
        // the warning count must not move.
        _player.PlaySound(null);

        Assert.Equal(voices, _game.Sound.Voices.Count);
        Assert.Equal(warnings, _game.Log.Messages(LogLevel.Warning).Count());
    }

    [Fact]
    public void The_start_up_reports_the_sound_set_up()
    {
        // 6/6 means all six clip slots are filled, the four set in the constructor among them. The
        // warning ruled out next is the one saying that all six are empty.
        Assert.Contains(_game.Log.Entries, e => e.Level == LogLevel.Info && e.Message.StartsWith("[Player] ", StringComparison.Ordinal) && e.Message.Contains("6/6", StringComparison.Ordinal));
        Assert.DoesNotContain(_game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("6 个音效槽全部为空", StringComparison.Ordinal));
    }
}
