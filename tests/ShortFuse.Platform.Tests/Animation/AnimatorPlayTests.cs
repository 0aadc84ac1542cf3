/*
 * Tests direct control of an animator: switching states with Play, layer weights, parameter
 * access, sprite output and restarting. Small controllers are built in code and attached to
 * objects in a test world; the tests then call the animator, step frames and compare state names,
 * normalized times, sprites and logged warnings. Wrong names and layers are expected to be
 * reported once and otherwise ignored, so several tests repeat a bad call on purpose.
 */
using ShortFuse.Platform.Animation;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Rendering;

namespace ShortFuse.Platform.Tests.Animation;

public sealed class AnimatorPlayTests
{
    private static AnimationClip Clip(string name, float length, bool loop) =>
        new AnimationClip(name, loop).AddFrame(TestWorld.Sprite(name), length);

    /// <summary>
    /// The open state and its clip have different names, so a test can tell which of the two a
    /// query returns. The animator starts in the state added first.
    /// </summary>
    private static AnimatorController DoorController()
    {
        var c = new AnimatorController("door");
        var layer = c.AddLayer("Base");
        layer.AddState("closed", Clip("closed", 1f, true));
        layer.AddState("open", Clip("door_open", 0.8f, false));
        return c;
    }

    [Fact]
    public void Play_switches_at_once_and_the_clip_tells_the_state_length()
    {
        var world = new TestWorld();
        var anim = world.Create("door").AddComponent<Animator>();
        anim.controller = DoorController();
        Assert.Equal("closed", anim.GetCurrentStateName(0));

        // No frame is stepped before the asserts, because Play must take effect within the call.
        anim.Play("open");
        Assert.Equal("open", anim.GetCurrentStateName(0));
        Assert.True(anim.IsInState(0, "open"));
        Assert.Equal("door_open", anim.GetCurrentClip(0)!.name);
        Assert.Equal(0.8f, anim.GetCurrentClip(0)!.length);

        // The third argument is a fraction of the clip. Twelve frames are 0.2 s, a quarter of the
        // 0.8 s clip, so 0.5 becomes 0.75. Negative infinity keeps that time for a state already
        // playing, while leaving the argument out restarts it at 0.
        anim.Play("open", 0, 0.5f);
        Assert.Equal(0.5f, anim.GetNormalizedTime(0), 4);
        world.Frames(12);
        Assert.Equal(0.5f + 0.2f / 0.8f, anim.GetNormalizedTime(0), 3);
        anim.Play("open", 0, float.NegativeInfinity);
        Assert.Equal(0.75f, anim.GetNormalizedTime(0), 3);
        anim.Play("open");
        Assert.Equal(0f, anim.GetNormalizedTime(0));
    }

    [Fact]
    public void An_unknown_state_or_layer_is_reported_once_and_changes_nothing()
    {
        var world = new TestWorld();
        var anim = world.Create("door").AddComponent<Animator>();
        anim.controller = DoorController();

        Assert.True(anim.HasState(0, "open"));
        Assert.False(anim.HasState(0, "opened"));
        Assert.False(anim.HasState(1, "open"));
        // The repeated call must not add a second warning, and the failed calls must leave the
        // closed state playing.
        anim.Play("opened");
        anim.Play("opened");
        anim.Play("open", 3);
        Assert.Equal("closed", anim.GetCurrentStateName(0));
        Assert.Equal("", anim.GetCurrentStateName(3));
        Assert.Null(anim.GetCurrentClip(3));
        Assert.Equal(1, world.Warnings("has no state \"opened\""));
        Assert.Equal(1, world.Warnings("Play on layer 3"));
    }

    [Fact]
    public void Without_a_controller_every_query_answers_empty()
    {
        var world = new TestWorld();
        var anim = world.Create("plain").AddComponent<Animator>();
        // Play and the setter must stay silent too, which the empty log at the end shows.
        anim.Play("open");
        anim.SetTrigger("go");
        world.Frame();
        Assert.Equal(0, anim.layerCount);
        Assert.Equal("", anim.GetCurrentStateName(0));
        Assert.False(anim.GetBool("go"));
        Assert.Empty(world.Log.Entries);
    }

    [Fact]
    public void A_parameter_that_is_missing_or_of_another_type_is_reported_once()
    {
        var world = new TestWorld();
        var c = DoorController();
        c.AddParameter(AnimatorParameter.Bool("ground", true));
        var anim = world.Create("door").AddComponent<Animator>();
        anim.controller = c;

        Assert.True(anim.GetBool("ground"));
        // Three rounds of the same two mistakes log one warning each. SetFloat leaves the Bool as
        // it was, and reading the missing parameter gives 0.
        for (int i = 0; i < 3; i++)
        {
            anim.SetInteger("state", 1);
            anim.SetFloat("ground", 1f);
        }
        Assert.Equal(0, anim.GetInteger("state"));
        Assert.True(anim.GetBool("ground"));
        Assert.Equal(1, world.Warnings("has no parameter \"state\""));
        Assert.Equal(1, world.Warnings("\"ground\" of controller \"door\" is a Bool, not a Float"));
    }

    /// <summary>Layer 0 shows "body"; layer 1 idles in a state without a clip and can play "swing".</summary>
    private static AnimatorController TwoLayers()
    {
        var c = new AnimatorController("captain");
        c.AddLayer("Base").AddState("body", Clip("body", 1f, true));
        var top = c.AddLayer("Skill", defaultWeight: 0f);
        top.AddState("none", null);
        top.AddState("skill", Clip("swing", 1f, true));
        return c;
    }

    [Fact]
    public void The_highest_layer_with_weight_whose_state_has_frames_sets_the_sprite()
    {
        var world = new TestWorld();
        var actor = world.Create("captain");
        var renderer = actor.AddComponent<SpriteRenderer>();
        var anim = actor.AddComponent<Animator>();
        anim.controller = TwoLayers();
        Assert.Equal(2, anim.layerCount);
        Assert.Equal(0f, anim.GetLayerWeight(1));

        // At weight 0, layer 1 plays its clip without showing it. At weight 1 it wins over layer
        // 0, until it enters the state without a clip and the body shows again.
        anim.Play("skill", 1);
        world.Frame();
        Assert.Equal("body", renderer.sprite!.name);

        anim.SetLayerWeight(1, 1f);
        world.Frame();
        Assert.Equal("swing", renderer.sprite!.name);

        anim.Play("none", 1);
        world.Frame();
        Assert.Equal("body", renderer.sprite!.name);

        // Weights are clamped to at most 1, so 7 reads back as 1.
        anim.SetLayerWeight(1, 7f);
        Assert.Equal(1f, anim.GetLayerWeight(1));
        Assert.Equal(1, anim.GetLayerIndex("Skill"));
    }

    [Fact]
    public void The_frame_follows_clip_time_and_a_finished_clip_holds_its_last_frame()
    {
        var clip = new AnimationClip("spark")
            .AddFrame(TestWorld.Sprite("a"), 0.1f)
            .AddFrame(TestWorld.Sprite("b"), 0.2f)
            .AddFrame(TestWorld.Sprite("c"), 0.1f);
        var c = new AnimatorController("spark");
        c.AddLayer("Base").AddState("spark", clip);
        var world = new TestWorld();
        var actor = world.Create("spark");
        var renderer = actor.AddComponent<SpriteRenderer>();
        actor.AddComponent<Animator>().controller = c;

        var seen = new List<string>();
        // The steps end at 0.07, 0.14, 0.21, 0.28, 0.35 and 0.42 s, while the sprite changes at
        // 0.1 and 0.3 s. The last step lies past the clip's 0.4 s, where "c" must stay.
        for (int i = 0; i < 6; i++)
        {
            world.Frame(0.07f);
            seen.Add(renderer.sprite!.name);
        }
        Assert.Equal(new[] { "a", "b", "b", "b", "c", "c" }, seen);
    }

    [Fact]
    public void A_reactivated_animator_starts_over_so_a_one_shot_effect_plays_again()
    {
        // An effect that hides its own object at the end of its clip, shown again and again.
        var clip = Clip("dust", 0.25f, false).AddEvent(0.25f, nameof(Effect.Finish));
        var c = new AnimatorController("fx");
        c.AddLayer("Base").AddState("dust", clip);
        var world = new TestWorld();
        var fx = world.Create("fx");
        var effect = fx.AddComponent<Effect>();
        fx.AddComponent<Animator>().controller = c;

        // Twenty frames outlast the 0.25 s clip, whose end event hides the object. Each
        // reactivation must begin the clip at zero; resuming at its end would not reach the event
        // again, and the count would stay at 1.
        for (int shown = 1; shown <= 3; shown++)
        {
            fx.SetActive(true);
            world.Frames(20);
            Assert.False(fx.ActiveSelf);
            Assert.Equal(shown, effect.finished);
        }
    }

    [Fact]
    public void A_template_copy_plays_on_its_own()
    {
        var world = new TestWorld();
        var template = world.Engine.CreateTemplate("bomb");
        template.AddComponent<Animator>().controller = DoorController();
        var first = world.Engine.Instantiate(template).GetComponent<Animator>()!;
        var second = world.Engine.Instantiate(template).GetComponent<Animator>()!;

        first.Play("open");
        world.Frame();
        Assert.Equal("open", first.GetCurrentStateName(0));
        Assert.Equal("closed", second.GetCurrentStateName(0));
        // The template's own animator does not count as active, hence 2 and not 3.
        Assert.Equal(2, world.Engine.Animation.ActiveCount);
    }

    private sealed class Effect : Component
    {
        public int finished;

        /// <summary>
        /// Deactivates its own object from inside a clip event, so the animator is switched off
        /// during its own update.
        /// </summary>
        public void Finish()
        {
            finished++;
            sceneObject.SetActive(false);
        }
    }
}
