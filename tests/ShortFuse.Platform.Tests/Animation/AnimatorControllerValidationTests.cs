/*
 * Covers the rules a controller must keep before it can be played, and how an animator reacts when
 * they are broken or the controller changes. A helper builds a small valid controller, and a table
 * pairs builders that break one rule with the exact message expected from Validate. Two further
 * tests go through an animator instead and look at its answers and the log.
 */
using ShortFuse.Platform.Animation;
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Tests.Animation;

public sealed class AnimatorControllerValidationTests
{
    /// <summary>
    /// Gives a valid controller with a Trigger, a Bool and a Float parameter. The out parameters
    /// hand over the layer and state so that a case can spoil them directly. The idle clip lasts 1
    /// s, and its frame has no sprite, which validation accepts.
    /// </summary>
    private static AnimatorController Base(out AnimatorLayer layer, out AnimatorState idle)
    {
        var c = new AnimatorController("enemy");
        c.AddParameter(AnimatorParameter.Trigger("attack"));
        c.AddParameter(AnimatorParameter.Bool("dead"));
        c.AddParameter(AnimatorParameter.Float("speed"));
        layer = c.AddLayer("Base");
        idle = layer.AddState("idle", new AnimationClip("idle", true).AddFrame(null, 1f));
        return c;
    }

    /// <summary>
    /// Builders are delegates, so a case makes its controller afresh when it runs. Condition modes
    /// depend on the parameter type: a Trigger refuses IfNot and a Float refuses Equals. Parameter
    /// names must be unique whatever their type, so an Int "dead" clashes with the Bool "dead". An
    /// event may not lie beyond its clip, as 1.5 s does in a 1 s clip.
    /// </summary>
    public static TheoryData<Func<AnimatorController>, string> Broken => new()
    {
        {
            () => { var c = Base(out _, out var idle); idle.AddTransition("walk").AfterExitTime(1f); return c; },
            "enemy.json at layer 0 (\"Base\"), state \"idle\", transition 0 (to \"walk\"): \"walk\" is not a state of this layer"
        },
        {
            () => { var c = Base(out var layer, out _); layer.AddState("hit", null); layer.AddAnyStateTransition("hit"); return c; },
            "enemy.json at layer 0 (\"Base\"), any-state transition 0 (to \"hit\"): a transition needs an exit time or at least one condition"
        },
        {
            () => { var c = Base(out _, out var idle); idle.AddTransition("idle").When(AnimatorConditionMode.If, "hit"); return c; },
            "enemy.json at layer 0 (\"Base\"), state \"idle\", transition 0 (to \"idle\"): the condition tests \"hit\", which is not a parameter of the controller"
        },
        {
            () => { var c = Base(out _, out var idle); idle.AddTransition("idle").When(AnimatorConditionMode.IfNot, "attack"); return c; },
            "enemy.json at layer 0 (\"Base\"), state \"idle\", transition 0 (to \"idle\"): the condition IfNot cannot test the Trigger parameter \"attack\""
        },
        {
            () => { var c = Base(out _, out var idle); idle.AddTransition("idle").When(AnimatorConditionMode.Equals, "speed", 1f); return c; },
            "enemy.json at layer 0 (\"Base\"), state \"idle\", transition 0 (to \"idle\"): the condition Equals cannot test the Float parameter \"speed\""
        },
        {
            () => { var c = Base(out var layer, out _); layer.AddState("idle", null); return c; },
            "enemy.json at layer 0 (\"Base\"), state \"idle\": a second state of this layer has this name"
        },
        {
            () => { var c = Base(out var layer, out _); layer.defaultState = "walk"; return c; },
            "enemy.json at layer 0 (\"Base\"): the default state \"walk\" is not a state of this layer"
        },
        {
            () => { var c = Base(out _, out _); c.AddParameter(AnimatorParameter.Int("dead")); return c; },
            "enemy.json at parameter \"dead\": a second parameter has this name"
        },
        {
            () => { var c = Base(out _, out var idle); idle.clip!.AddEvent(1.5f, "Explotion"); return c; },
            "enemy.json at layer 0 (\"Base\"), state \"idle\", clip \"idle\": the event \"Explotion\" at 1.5 s lies past the clip's end (1 s)"
        },
        {
            () => { var c = Base(out _, out var idle); idle.speed = -1f; return c; },
            "enemy.json at layer 0 (\"Base\"), state \"idle\": the speed -1 is not a finite number of 0 or more"
        },
        {
            () => { var c = Base(out var layer, out _); c.AddLayer("Top").defaultWeight = 2f; return c; },
            "enemy.json at layer 1 (\"Top\"): the default weight 2 is not between 0 and 1"
        },
        {
            () => new AnimatorController("enemy"),
            "enemy.json at layers: a controller needs at least one layer"
        },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_controller_is_refused_with_where_and_what(Func<AnimatorController> build, string message)
    {
        // The path given to Validate opens the message, and the whole text is compared, so a
        // change of wording has to be made in the table too.
        var e = Assert.Throws<ContentException>(() => build().Validate("enemy.json"));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void An_animator_with_a_broken_controller_logs_the_fault_once_and_plays_nothing()
    {
        var c = Base(out _, out var idle);
        idle.AddTransition("walk").AfterExitTime(1f);
        var world = new TestWorld();
        var a = world.Create("a").AddComponent<Animator>();
        var b = world.Create("b").AddComponent<Animator>();
        a.controller = c;
        b.controller = c;
        // Two animators meet the same broken controller over three frames, but the fault is logged
        // once. They then answer as if they had no layers, with a count of 0 and an empty state
        // name instead of an exception.
        world.Frames(3);
        Assert.Equal(0, a.layerCount);
        Assert.Equal("", b.GetCurrentStateName(0));
        Assert.Equal(1, world.Errors("\"walk\" is not a state of this layer"));
    }

    [Fact]
    public void A_controller_changed_after_use_is_picked_up()
    {
        var c = Base(out var layer, out _);
        var world = new TestWorld();
        var anim = world.Create("a").AddComponent<Animator>();
        anim.controller = c;
        // This query makes the animator use the controller, so the state added next is a change
        // after use. Without it the test would pass even if the controller were read only once.
        Assert.False(anim.HasState(0, "walk"));
        layer.AddState("walk", null);
        Assert.True(anim.HasState(0, "walk"));
        anim.Play("walk");
        Assert.Equal("walk", anim.GetCurrentStateName(0));
    }
}
