using System.Numerics;
using ShortFuse.Game.Common;
using ShortFuse.Game.Enemies;
using ShortFuse.Game.Hud;
using ShortFuse.Game.Level;
using ShortFuse.Game.Player;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Audio;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.UI;
using Xunit.Abstractions;

namespace ShortFuse.Game.Tests.Content;

/// <summary>
/// The real first level, its menu and its sounds as the audio output records them: a session with
/// a click, a clear, the last seconds, bombs kicked and going off, and the way out through the door;
/// and that session's mix.
/// </summary>
public sealed class LevelSoundTests : IDisposable
{
    private const float Dt = 0.02f;

    private readonly ITestOutputHelper _out;
    private readonly MemoryLogSink _log = new();
    private readonly Engine _engine;
    private readonly RecordingAudioOutput _sound;

    public LevelSoundTests(ITestOutputHelper output)
    {
        _out = output;
        RealContent.Forget();
        var content = RealContent.Open();
        var log = new Log();
        log.AddSink(_log);
        _engine = new Engine(content.Project.Settings, log, new Prefs(null, log));
        _sound = new RecordingAudioOutput(_engine.Time);
        _engine.Audio.SetOutput(_sound);
        // A stand-in for the level after it, so the door has somewhere to lead.
        var scenes = content.Levels.BuildList(content.Project).ToList();
        scenes.Add(new SceneEntry("Next", new CodeScene(s => s.CreateObject("Next level"))));
        _engine.Scenes.SetBuildList(scenes);
    }

    public void Dispose() => RealContent.Forget();

    private PlayerController Player => _engine.FindFirst<PlayerController>()!;

    [Fact]
    public void Each_event_of_a_level_is_heard_as_it_happens()
    {
        var at = PlaySession();

        // A click for the pause button and one for the menu's resume button.
        Assert.Equal(2, Count("click"));
        Assert.All(Voices("click"), v => Assert.Equal(VoiceEnd.Finished, v.End));

        var open = _sound.Last("door_open")!;
        var clear = _sound.Last("level_clear")!;
        Assert.Equal(at.Cleared, open.StartFrame);
        Assert.Equal(at.Cleared, clear.StartFrame);
        Assert.Equal(1, Count("level_clear"));

        // The ticks of the last seconds shown, 10 s left to 8, one a second; none once time was added.
        var ticks = Voices("tick");
        Assert.Equal(2, ticks.Count);
        Assert.InRange(ticks[1].StartTime - ticks[0].StartTime, 1f - 2 * Dt, 1f + 2 * Dt);

        // Three bombs placed, the first one kicked: the placing sounds, a kick and three fuses, each
        // burning until its bomb went off.
        Assert.Equal(3, Count("attack"));
        Assert.Equal(1, Count("kick"));
        var fuses = Voices("fuse");
        Assert.Equal(3, fuses.Count);
        Assert.All(fuses, f => Assert.True(f.Loop));
        Assert.All(fuses, f => Assert.Equal(VoiceEnd.Stopped, f.End));
        Assert.Equal(3, Count("explosion"));

        var doorIn = _sound.Last("door_in")!;
        Assert.Equal(at.Entered, doorIn.StartFrame);
        Assert.Equal(at.Scenes, _engine.Scenes.ActiveScene.BuildIndex);
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_mix_of_a_level_never_clips_and_the_effects_leave_the_music_heard()
    {
        PlaySession();
        float end = _engine.Time.UnscaledTime;
        bool IsMusic(RecordedVoice v) => v.Clip.name.StartsWith("music", StringComparison.Ordinal);

        var all = Mixdown.Of(_sound, 0f, end);
        var music = Mixdown.Of(_sound, 0f, end, IsMusic);
        // The fuse hisses as long as a bomb burns, three at once here: it must sit under the tune.
        var fuses = Voices("fuse");
        var fuse = Mixdown.Of(_sound, fuses[2].StartTime, fuses[0].EndTime, v => v.Clip.name == "fuse");
        var musicThen = Mixdown.Of(_sound, fuses[2].StartTime, fuses[0].EndTime, IsMusic);
        var ticks = Mixdown.Of(_sound, 0f, end, v => v.Clip.name == "tick");
        _out.WriteLine($"mix peak {all.Peak:0.000}, loudest 0.4 s {all.LoudestRms(0.4f):0.000} rms; music rms {music.Rms:0.000}");
        _out.WriteLine($"three fuses rms {fuse.Rms:0.000} against the music's {musicThen.Rms:0.000} meanwhile; tick peak {ticks.Peak:0.000}");

        Assert.InRange(all.Peak, 0.1f, 0.99f);
        Assert.InRange(fuse.Rms, 0.001f, musicThen.Rms * 0.5f);
        Assert.InRange(ticks.Peak, 0.05f, 0.6f);
    }

    [Fact]
    public void A_menu_button_that_leaves_the_scene_still_clicks_to_the_end()
    {
        Assert.True(_engine.Start(0));
        _engine.StepSeconds(0.5f, Dt);

        Press("New Game");
        _engine.StepSeconds(0.5f, Dt);

        Assert.Equal(1, _engine.Scenes.ActiveScene.BuildIndex);
        var click = _sound.Last("click")!;
        Assert.Equal(VoiceEnd.Finished, click.End);
        Assert.Equal(VoiceEnd.Stopped, _sound.Last("music_menu")!.End);
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error);
    }

    private readonly record struct Moments(int Cleared, int Entered, int Scenes);

    // Level 1: the pause menu opened and closed, every enemy down, the clock put near its end and
    // then given time again, three bombs placed and left to go off, and out through the door.
    private Moments PlaySession()
    {
        Assert.True(_engine.Start(1));
        _engine.StepSeconds(2f, Dt);

        Press("Pause");
        _engine.StepSeconds(0.3f, Dt);
        Press("Resume Button");
        _engine.StepSeconds(0.3f, Dt);

        foreach (var enemy in _engine.FindAll<Enemy>())
        {
            ((IDamageable)enemy).GetHit(100f);
        }
        int cleared = -1;
        for (int i = 0; i < 100 && cleared < 0; i++)
        {
            _engine.Frame(Dt);
            cleared = _sound.Last("door_open")?.StartFrame ?? -1;
        }

        var timer = _engine.FindFirst<LevelTimer>()!;
        timer.AddTime(10.3f - timer.GetRemainingTime());
        _engine.StepSeconds(2f, Dt);
        timer.AddTime(100f);
        _engine.StepSeconds(1f, Dt);

        var player = Player;
        player.MoveRight();
        _engine.StepSeconds(0.5f, Dt);
        player.StopMove();
        player.ButtonAttack();
        _engine.StepSeconds(0.1f, Dt);
        player.Kick();
        _engine.StepSeconds(0.45f, Dt);
        for (int i = 0; i < 2; i++)
        {
            player.ButtonAttack();
            _engine.StepSeconds(0.52f, Dt);
        }
        player.MoveLeft();
        _engine.StepSeconds(0.6f, Dt);
        player.StopMove();
        _engine.StepSeconds(6f, Dt);
        Assert.False(player.isDead);

        var door = _engine.FindFirst<Door>()!;
        player.transform.Position = door.transform.Position + new Vector3(-1.5f, -0.31f, 0f);
        player.MoveRight();
        int entered = -1;
        for (int i = 0; i < 200 && _engine.Scenes.ActiveScene.BuildIndex == 1; i++)
        {
            _engine.Frame(Dt);
            if (entered < 0 && door.Exists() && door.IsTriggered)
            {
                entered = _engine.Time.FrameCount;
            }
        }
        return new Moments(cleared, entered, 2);
    }

    private void Press(string button)
    {
        var found = _engine.FindAll<Button>().Where(b => b.name == button).ToList();
        Assert.Single(found);
        found[0].Press();
    }

    private List<RecordedVoice> Voices(string clip) => _sound.Voices.Where(v => v.Clip.name == clip).ToList();

    private int Count(string clip) => Voices(clip).Count;
}
