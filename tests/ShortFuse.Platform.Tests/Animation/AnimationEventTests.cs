/*
 * Pins down when clip events fire and which components receive them. A helper builds a world with
 * one actor whose animator plays a single clip; a test then adds receiver components, steps the
 * world by chosen frame lengths and reads the receivers' counters or the log. The small component
 * classes at the end differ mainly in how they declare the method that the event names, which
 * decides whether they are called.
 */
using ShortFuse.Platform.Animation;
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Tests.Animation;

public sealed class AnimationEventTests
{
    /// <summary>
    /// The clip's state is the only one in its layer, so it plays without a call to Play. Callers
    /// add their receivers after the controller is set.
    /// </summary>
    private static (TestWorld World, SceneObject Actor, Animator Anim) Playing(AnimationClip clip)
    {
        var c = new AnimatorController("c");
        c.AddLayer("Base").AddState("s", clip);
        var world = new TestWorld();
        var actor = world.Create("actor");
        var anim = actor.AddComponent<Animator>();
        anim.controller = c;
        return (world, actor, anim);
    }

    /// <summary>A 0.5 s loop with an event a quarter of a second in.</summary>
    private static AnimationClip Loop() => new AnimationClip("loop", isLooping: true)
        .AddFrame(TestWorld.Sprite("x"), 0.5f)
        .AddEvent(0.25f, nameof(Listener.Tick));

    /// <summary>
    /// Events are due at 0.25 s, 0.75 s, 1.25 s and so on, so a single 2.6 s frame must fire five
    /// times. Frames of 0.25 s land exactly on the event, which has to count in one frame and not
    /// in both neighbours: 8 frames make 2 s and 4 ticks.
    /// </summary>
    [Theory]
    [InlineData(1f, 1, 2)]
    [InlineData(1f, 2, 4)]
    [InlineData(1f / 60f, 120, 4)]
    [InlineData(0.3f, 10, 6)]
    [InlineData(0.25f, 8, 4)]
    [InlineData(2.6f, 1, 5)]
    public void A_looping_event_fires_once_per_pass_whatever_the_frame_length(float frame, int frames, int expected)
    {
        var (world, actor, _) = Playing(Loop());
        var listener = actor.AddComponent<Listener>();
        world.Frames(frames, frame);
        Assert.Equal(expected, listener.ticks);
    }

    /// <summary>
    /// Sixty frames are one unscaled second. At scale 0.5 the clip moves 0.5 s and passes the event
    /// once; at scale 2 it moves 2 s and passes it four times.
    /// </summary>
    [Theory]
    [InlineData(1f, 2)]
    [InlineData(0.5f, 1)]
    [InlineData(2f, 4)]
    [InlineData(0f, 0)]
    public void Events_follow_scaled_time(float timeScale, int expected)
    {
        var (world, actor, _) = Playing(Loop());
        var listener = actor.AddComponent<Listener>();
        world.Engine.Time.TimeScale = timeScale;
        world.Frames(60);
        Assert.Equal(expected, listener.ticks);
    }

    /// <summary>
    /// The events sit exactly on both ends of the clip. The 5 s case jumps over the whole clip in
    /// one frame, and its second frame must not fire the last event again.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 200)]
    [InlineData(5f, 2)]
    public void A_one_shot_clip_fires_its_first_and_last_events_once(float frame, int frames)
    {
        var clip = new AnimationClip("boom").AddFrame(TestWorld.Sprite("x"), 0.5f)
            .AddEvent(0f, nameof(Listener.Begin))
            .AddEvent(0.5f, nameof(Listener.Tick));
        var (world, actor, _) = Playing(clip);
        var listener = actor.AddComponent<Listener>();
        world.Frames(frames, frame);
        Assert.Equal(1, listener.begins);
        Assert.Equal(1, listener.ticks);
    }

    [Fact]
    public void An_event_calls_the_public_method_on_every_component_that_has_one()
    {
        var (world, actor, _) = Playing(Loop());
        var first = actor.AddComponent<Listener>();
        var second = actor.AddComponent<Listener>();
        var off = actor.AddComponent<Listener>();
        off.enabled = false;
        var hidden = actor.AddComponent<PrivateTick>();
        var inherited = actor.AddComponent<DerivedListener>();
        var answering = actor.AddComponent<AnsweringListener>();
        // One 0.3 s frame passes the event once. Being disabled, inheriting the method or
        // returning a value does not keep a component from being called.
        world.Frames(1, 0.3f);
        Assert.Equal(new[] { 1, 1, 1, 1, 1 }, new[] { first.ticks, second.ticks, off.ticks, inherited.ticks, answering.ticks });
        Assert.Equal(0, hidden.ticks);
        // A component without a usable method causes no warning as long as another one takes the
        // event.
        Assert.Equal(0, world.Warnings("Tick"));
    }

    [Fact]
    public void An_event_no_component_takes_is_reported_once_per_clip_and_name()
    {
        var (world, actor, _) = Playing(Loop());
        actor.AddComponent<PrivateTick>();
        // Four seconds pass the event eight times, yet the warning is logged once.
        world.Frames(4, 1f);
        Assert.Equal(1, world.Warnings("Animation event \"Tick\" of clip \"loop\" on \"actor\": no component has a public method Tick()"));
    }

    [Fact]
    public void A_failing_method_is_logged_and_the_other_components_still_hear_the_event()
    {
        var (world, actor, _) = Playing(Loop());
        // The thrower is added ahead of the listener, so an exception that ended the delivery
        // early would show up as a missing tick.
        actor.AddComponent<Thrower>();
        var listener = actor.AddComponent<Listener>();
        world.Frames(1, 0.3f);
        Assert.Equal(1, listener.ticks);
        Assert.Equal(1, world.Errors("Animation event \"Tick\" of clip \"loop\" on \"actor\" (Thrower) failed"));
    }

    [Fact]
    public void A_method_that_switches_state_stops_the_rest_of_the_old_clip_for_that_frame()
    {
        // The single 1 s frame spans both events. Switch leaves the state at 0.2 s, so the event
        // at 0.4 s must be dropped although the frame covers its time.
        var clip = new AnimationClip("attack").AddFrame(TestWorld.Sprite("x"), 1f)
            .AddEvent(0.2f, nameof(Switcher.Switch))
            .AddEvent(0.4f, nameof(Listener.Tick));
        var c = new AnimatorController("c");
        var layer = c.AddLayer("Base");
        layer.AddState("attack", clip);
        layer.AddState("rest", null);
        var world = new TestWorld();
        var actor = world.Create("actor");
        actor.AddComponent<Animator>().controller = c;
        actor.AddComponent<Switcher>();
        var listener = actor.AddComponent<Listener>();

        world.Frames(1, 1f);
        Assert.Equal(0, listener.ticks);
        Assert.Equal("rest", actor.GetComponent<Animator>()!.GetCurrentStateName(0));
    }

    [Fact]
    public void A_layer_at_weight_zero_fires_nothing()
    {
        var (world, actor, anim) = Playing(Loop());
        var listener = actor.AddComponent<Listener>();
        anim.SetLayerWeight(0, 0f);
        // At full weight these two seconds would give four ticks.
        world.Frames(2, 1f);
        Assert.Equal(0, listener.ticks);
    }

    private sealed class Listener : Component
    {
        public int ticks;
        public int begins;

        public void Tick() => ticks++;

        public void Begin() => begins++;
    }

    private class BaseListener : Component
    {
        public int ticks;

        public void Tick() => ticks++;
    }

    private sealed class DerivedListener : BaseListener
    {
    }

    private sealed class AnsweringListener : Component
    {
        public int ticks;

        public bool Tick() => ++ticks > 0;
    }

    /// <summary>
    /// Neither overload can take the event: the one without parameters is private, and the public
    /// one needs an argument.
    /// </summary>
    private sealed class PrivateTick : Component
    {
        public int ticks;

        private void Tick() => ticks++;

        public void Tick(int times) => ticks += times;
    }

    private sealed class Thrower : Component
    {
        public void Tick() => throw new InvalidOperationException("no fuse");
    }

    private sealed class Switcher : Component
    {
        public void Switch() => GetComponent<Animator>()!.Play("rest");
    }
}
