/*
 * Tests how an animator moves between states: by trigger, by Bool, Int and Float conditions, by
 * exit time, from any state and through fades. Helpers build controllers from one-frame clips
 * whose lengths are round numbers of seconds, so that frame counts at 60 per second can be worked
 * out by hand. Each test sets parameters, steps a counted number of frames and checks the state on
 * either side of the expected switch. A switch without a fade leaves the new state at time 0 in
 * that frame, so its clip needs its full length in further frames.
 */
using ShortFuse.Platform.Animation;

namespace ShortFuse.Platform.Tests.Animation;

public sealed class AnimatorTransitionTests
{
    private const float Dt = 1f / 60f;

    private static AnimationClip Clip(string name, float length, bool loop) =>
        new AnimationClip(name, loop).AddFrame(TestWorld.Sprite(name), length);

    /// <summary>idle (1 s loop) -> attack (0.5 s) on the trigger "attack"; attack -> idle at its end.</summary>
    private static AnimatorController AttackController()
    {
        var c = new AnimatorController("fighter");
        c.AddParameter(AnimatorParameter.Trigger("attack"));
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("idle", Clip("idle", 1f, loop: true));
        var attack = layer.AddState("attack", Clip("attack", 0.5f, loop: false));
        idle.AddTransition("attack").When(AnimatorConditionMode.If, "attack");
        // This way back has no condition and waits for normalized time 1, which is 30 frames into
        // the 0.5 s clip.
        attack.AddTransition("idle").AfterExitTime(1f);
        return c;
    }

    private static Animator AnimatorWith(TestWorld world, AnimatorController controller)
    {
        var animator = world.Create("actor").AddComponent<Animator>();
        animator.controller = controller;
        return animator;
    }

    [Fact]
    public void A_trigger_fires_one_transition_and_is_used_up_by_it()
    {
        var world = new TestWorld();
        var anim = AnimatorWith(world, AttackController());

        // Setting a trigger twice leaves one use pending, not two. The first frame takes it, 30
        // more play out the attack, and another 60 in idle show that nothing was queued.
        anim.SetTrigger("attack");
        anim.SetTrigger("attack");
        world.Frame();
        Assert.Equal("attack", anim.GetCurrentStateName(0));
        Assert.False(anim.GetBool("attack"));

        world.Frames(30);
        Assert.Equal("idle", anim.GetCurrentStateName(0));
        world.Frames(60);
        Assert.Equal("idle", anim.GetCurrentStateName(0));
    }

    [Fact]
    public void Every_layer_sees_a_trigger_in_the_update_that_uses_it_and_it_is_cleared_after()
    {
        // Two layers wait on one trigger, as a body layer and a skill layer do.
        var c = new AnimatorController("captain");
        c.AddParameter(AnimatorParameter.Trigger("skill"));
        foreach (var name in new[] { "Base", "Skill" })
        {
            var layer = c.AddLayer(name);
            var idle = layer.AddState("idle", Clip("idle", 1f, loop: true));
            layer.AddState("cast", Clip("cast", 1f, loop: true));
            idle.AddTransition("cast").When(AnimatorConditionMode.If, "skill");
        }
        var world = new TestWorld();
        var anim = AnimatorWith(world, c);
        world.Frame();

        // The trigger may be cleared only after both layers have been updated; clearing it when
        // layer 0 uses it would leave layer 1 in idle.
        anim.SetTrigger("skill");
        world.Frame();

        Assert.Equal("cast", anim.GetCurrentStateName(0));
        Assert.Equal("cast", anim.GetCurrentStateName(1));
        Assert.False(anim.GetBool("skill"));
    }

    [Fact]
    public void A_trigger_that_no_transition_of_the_current_state_tests_waits_until_one_does()
    {
        var world = new TestWorld();
        var anim = AnimatorWith(world, AttackController());
        anim.SetTrigger("attack");
        world.Frame();

        // Attack's only transition tests no parameter, so the trigger set here stays pending.
        // After 5 + 25 frames attack ends and idle is entered. That update takes no second
        // transition, so the waiting trigger fires one frame later.
        anim.SetTrigger("attack");
        world.Frames(5);
        Assert.True(anim.GetBool("attack"));
        world.Frames(25);
        Assert.Equal("idle", anim.GetCurrentStateName(0));
        world.Frame();
        Assert.Equal("attack", anim.GetCurrentStateName(0));
        Assert.False(anim.GetBool("attack"));
    }

    [Fact]
    public void ResetTrigger_takes_back_a_trigger_before_it_is_used()
    {
        var world = new TestWorld();
        var anim = AnimatorWith(world, AttackController());
        anim.SetTrigger("attack");
        // Both calls come before the first frame, so idle's transition finds no trigger set.
        anim.ResetTrigger("attack");
        world.Frame();
        Assert.Equal("idle", anim.GetCurrentStateName(0));
    }

    [Fact]
    public void An_exit_time_transition_fires_in_the_frame_that_reaches_the_end_of_the_clip()
    {
        var world = new TestWorld();
        var anim = AnimatorWith(world, AttackController());
        anim.Play("attack");
        // 29 frames are about 0.483 s of the 0.5 s clip. The 30th must already switch, with no
        // extra frame spent on the finished clip.
        world.Frames(29);
        Assert.Equal("attack", anim.GetCurrentStateName(0));
        world.Frame();
        Assert.Equal("idle", anim.GetCurrentStateName(0));
    }

    [Fact]
    public void Bool_int_and_float_conditions_choose_the_way()
    {
        var c = new AnimatorController("enemy");
        c.AddParameter(AnimatorParameter.Int("state"));
        c.AddParameter(AnimatorParameter.Bool("dead"));
        c.AddParameter(AnimatorParameter.Float("speed"));
        var layer = c.AddLayer("Base");
        layer.AddState("idle", Clip("idle", 1f, true)).AddTransition("walk").When(AnimatorConditionMode.Equals, "state", 1);
        var walk = layer.AddState("walk", Clip("walk", 1f, true));
        // Chained conditions must all hold. At speed 2 below, "dead" is false as required, but the
        // walk goes on because the speed test fails.
        walk.AddTransition("run").When(AnimatorConditionMode.Greater, "speed", 2f).When(AnimatorConditionMode.IfNot, "dead");
        walk.AddTransition("idle").When(AnimatorConditionMode.NotEqual, "state", 1);
        layer.AddState("run", Clip("run", 1f, true)).AddTransition("walk").When(AnimatorConditionMode.Less, "speed", 2f);
        layer.AddAnyStateTransition("dead").When(AnimatorConditionMode.If, "dead");
        layer.AddState("dead", Clip("dead", 1f, false));

        var world = new TestWorld();
        var anim = AnimatorWith(world, c);
        anim.SetInteger("state", 1);
        world.Frame();
        Assert.Equal("walk", anim.GetCurrentStateName(0));

        // Greater is strict: 2 against a threshold of 2 does not fire, 3 does.
        anim.SetFloat("speed", 2f);
        world.Frame();
        Assert.Equal("walk", anim.GetCurrentStateName(0));
        anim.SetFloat("speed", 3f);
        world.Frame();
        Assert.Equal("run", anim.GetCurrentStateName(0));
        // Run has no direct transition to idle, so the way back takes two frames: Less leads to
        // walk, then NotEqual leads from walk to idle.
        anim.SetFloat("speed", 1f);
        world.Frame();
        anim.SetInteger("state", 2);
        world.Frame();
        Assert.Equal("idle", anim.GetCurrentStateName(0));

        // The any-state transition applies without a link from idle. Unlike a trigger, the Bool
        // keeps its value after the transition.
        anim.SetBool("dead", true);
        world.Frame();
        Assert.Equal("dead", anim.GetCurrentStateName(0));
        Assert.True(anim.GetBool("dead"));
    }

    [Fact]
    public void An_exit_time_below_one_on_a_loop_waits_for_the_next_loop_when_its_condition_is_late()
    {
        var c = new AnimatorController("blinker");
        c.AddParameter(AnimatorParameter.Bool("bored"));
        var layer = c.AddLayer("Base");
        layer.AddState("idle", Clip("idle", 1f, true)).AddTransition("yawn").AfterExitTime(0.5f).When(AnimatorConditionMode.If, "bored");
        layer.AddState("yawn", Clip("yawn", 1f, false));

        var world = new TestWorld();
        var anim = AnimatorWith(world, c);
        // The loop passes exit time 0.5 at frame 30, while "bored" is still false. Set after frame
        // 36, it has to wait until the loop is halfway again at 1.5 s, so frame 89 is still idle
        // and frame 90 switches.
        world.Frames(36);
        anim.SetBool("bored", true);
        world.Frames(53);
        Assert.Equal("idle", anim.GetCurrentStateName(0));
        world.Frame();
        Assert.Equal("yawn", anim.GetCurrentStateName(0));
    }

    /// <summary>idle and hurt states; "any state" goes to hurt on the trigger "hit".</summary>
    private static AnimatorController HitController(bool toSelf)
    {
        var c = new AnimatorController("hurtable");
        c.AddParameter(AnimatorParameter.Trigger("hit"));
        var layer = c.AddLayer("Base");
        layer.AddState("idle", Clip("idle", 1f, true));
        layer.AddState("hurt", Clip("hurt", 1f, false)).AddTransition("idle").AfterExitTime(1f);
        layer.AddAnyStateTransition("hurt").When(AnimatorConditionMode.If, "hit").canTransitionToSelf = toSelf;
        return c;
    }

    [Fact]
    public void An_any_state_transition_leaves_a_playing_destination_alone_unless_it_may_restart_it()
    {
        var world = new TestWorld();
        var once = AnimatorWith(world, HitController(toSelf: false));
        var again = AnimatorWith(world, HitController(toSelf: true));

        once.SetTrigger("hit");
        again.SetTrigger("hit");
        world.Frame();
        Assert.Equal("hurt", once.GetCurrentStateName(0));
        Assert.Equal("hurt", again.GetCurrentStateName(0));

        // Both animators entered hurt at time 0 and now stand at 0.5, short of its exit time. On
        // the second hit, the one that may not restart plays on to 31/60 and keeps its trigger
        // unused; the other goes back to 0 and uses its trigger up.
        world.Frames(30);
        once.SetTrigger("hit");
        again.SetTrigger("hit");
        world.Frame();
        Assert.Equal(31f / 60f, once.GetNormalizedTime(0), 3);
        Assert.True(once.GetBool("hit"));
        Assert.Equal(0f, again.GetNormalizedTime(0), 3);
        Assert.False(again.GetBool("hit"));
    }

    [Fact]
    public void A_cross_fade_shows_the_new_state_at_once_and_makes_it_current_when_it_ends()
    {
        var world = new TestWorld();
        var actor = world.Create("actor");
        var renderer = actor.AddComponent<ShortFuse.Platform.Rendering.SpriteRenderer>();
        var anim = actor.AddComponent<Animator>();
        anim.controller = AttackController();
        world.Frame();

        anim.CrossFade("attack", 0.25f);
        // During the fade idle stays current and attack is the next state, although attack's
        // sprite is already the one drawn.
        Assert.Equal("idle", anim.GetCurrentStateName(0));
        Assert.True(anim.IsInTransition(0));
        Assert.Equal("attack", anim.GetNextStateName(0));
        world.Frame();
        Assert.Equal("attack", renderer.sprite!.name);

        // A quarter of idle's one-second clip: 15 frames.
        world.Frames(13);
        Assert.Equal("idle", anim.GetCurrentStateName(0));
        world.Frame();
        Assert.Equal("attack", anim.GetCurrentStateName(0));
        Assert.False(anim.IsInTransition(0));
        // Multiplying by 0.5, the length of the attack clip, turns normalized time into seconds,
        // here 0.25. The new state's clock therefore starts with the fade and not when the state
        // becomes current.
        Assert.Equal(15f / 60f, anim.GetNormalizedTime(0) * 0.5f, 3);
    }

    [Fact]
    public void A_transition_with_a_duration_fades_and_then_runs_the_next_state_normally()
    {
        var c = AttackController();
        // Set before an animator uses the controller. With idle's 1 s clip, the fade lasts 30
        // frames.
        c.layers[0].FindState("idle")!.transitions[0].WithDuration(0.5f);
        var world = new TestWorld();
        var anim = AnimatorWith(world, c);

        anim.SetTrigger("attack");
        world.Frame();
        Assert.True(anim.IsInTransition(0));
        Assert.Equal("idle", anim.GetCurrentStateName(0));
        // Attack has been running since the fade began, so its 0.5 s are used up about when it
        // becomes current. Its exit-time transition must still be taken after that, within the
        // next ten frames.
        world.Frames(30);
        Assert.Equal("attack", anim.GetCurrentStateName(0));
        world.Frames(10);
        Assert.Equal("idle", anim.GetCurrentStateName(0));
    }
}
