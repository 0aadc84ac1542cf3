/*
 * Runs the bomb as it is built from the real content, where the template supplies the animation,
 * sprite and sounds. Each test makes an engine from the project's settings, attaches a recording
 * audio output and starts a small scene made in code. It then instantiates the template, shortens
 * the fuse and steps time past the explosion. The recorded voices carry engine times, so the order
 * of sounds can be checked as well as their presence.
 */
using System.Numerics;
using ShortFuse.Game.Bombs;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Animation;
using ShortFuse.Platform.Audio;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Game.Tests.Content;

/// <summary>The bomb template of content/ burns, blasts through its animation and goes.</summary>
public sealed class BombTemplateTests
{
    [Fact]
    public void The_real_bomb_template_explodes_pushes_a_body_in_reach_and_removes_itself()
    {
        var content = RealContent.Open();
        var log = new Log();
        var memory = new MemoryLogSink();
        log.AddSink(memory);
        // The sink is attached before the engine is made, so that messages from loading the
        // template are caught too.
        var engine = new Engine(content.Project.Settings, log);
        var sound = new RecordingAudioOutput(engine.Time);
        engine.Audio.SetOutput(sound);
        var template = content.Levels.GetTemplate(engine, "prefabs/Bomb.json");
        SceneObject? crate = null;
        engine.Scenes.SetBuildList(new[]
        {
            new SceneEntry("Test", new CodeScene(scene =>
            {
                crate = scene.CreateObject("Crate");
                crate.Layer = engine.Physics.NameToLayer("Enemy");
                crate.Transform.Position = new Vector3(1f, 0f, 0f);
                // With no gravity on the crate, and none on the bomb below, the two stay level in
                // a scene that has no ground.
                crate.AddComponent<Rigidbody>().gravityScale = 0f;
                crate.AddComponent<BoxCollider>();
            })),
        });
        Assert.True(engine.Start(0));
        engine.Frame(1 / 60f);

        var bomb = engine.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<Bomb>()!;
        // Set before the bomb's first frame, in place of the template's own fuse time.
        bomb.waitTime = 1f;
        bomb.GetComponent<Rigidbody>()!.gravityScale = 0f;
        engine.Frame(1 / 60f);
        Assert.Equal(Bomb.StateOn, bomb.GetComponent<Animator>()!.GetCurrentStateName(0));
        Assert.NotNull(bomb.GetComponent<ShortFuse.Platform.Rendering.SpriteRenderer>()!.sprite);
        Assert.NotNull(sound.Last("bomb_place"));

        // One second burns the fuse and the remaining half lets the animation reach its blast. The
        // crate lies to the right, so its push must be towards positive X.
        engine.StepSeconds(1.5f);
        Assert.True(crate!.GetComponent<Rigidbody>()!.velocity.X > 1f);
        Assert.NotNull(sound.Last("explosion"));

        engine.StepSeconds(1f);
        Assert.False(bomb.Exists());
        // A warning or error from any step, loading included, fails the test.
        Assert.DoesNotContain(memory.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void The_fuse_hisses_while_the_bomb_burns_out_and_relit_and_stops_as_it_goes_off()
    {
        var content = RealContent.Open();
        var engine = new Engine(content.Project.Settings, new Log());
        var sound = new RecordingAudioOutput(engine.Time);
        engine.Audio.SetOutput(sound);
        engine.Scenes.SetBuildList(new[] { new SceneEntry("Test", new CodeScene(_ => { })) });
        Assert.True(engine.Start(0));
        var bomb = engine.Instantiate(content.Levels.GetTemplate(engine, "prefabs/Bomb.json"), Vector3.Zero, Quaternion.Identity).GetComponent<Bomb>()!;
        bomb.waitTime = 2f;
        bomb.GetComponent<Rigidbody>()!.gravityScale = 0f;
        engine.Frame(1 / 60f);

        // The fuse has a source of its own: the bomb's first one is still the placing sound.
        Assert.Equal("bomb_place", bomb.GetComponent<AudioSource>()!.clip!.name);
        var lit = sound.Last("fuse")!;
        Assert.True(lit.IsPlaying);
        Assert.True(lit.Loop);

        bomb.TurnOff();
        engine.Frame(1 / 60f);
        // The voice must be stopped by the bomb: a looping one does not run out by itself.
        Assert.Equal(VoiceEnd.Stopped, lit.End);

        bomb.TurnOn();
        engine.Frame(1 / 60f);
        var relit = sound.Last("fuse")!;
        // Relighting starts a new voice and does not resume the old one, so the two can be checked
        // apart.
        Assert.NotSame(lit, relit);
        Assert.True(relit.IsPlaying);

        // The fuse stops as the explosion starts; its blast sounds a little later.
        engine.StepSeconds(2.4f);
        // The 2.4 seconds cover the full fuse of 2 from the relighting and the start of the
        // animation, so the explosion has sounded by now.
        Assert.Equal(VoiceEnd.Stopped, relit.End);
        Assert.True(relit.EndTime < sound.Last("explosion")!.StartTime);
        // One voice for the lighting and one for the relighting; the hiss is not started again
        // while it burns.
        Assert.Equal(2, sound.Voices.Count(v => v.Clip.name == "fuse"));
    }
}
