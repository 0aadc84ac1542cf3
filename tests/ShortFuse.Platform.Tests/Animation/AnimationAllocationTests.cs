/*
 * Checks that a warmed-up animation system advances without allocating managed memory while
 * transitions, clip events and sprite changes are going on. Twenty animators use one controller,
 * and a local function drives their parameters and steps the animation system directly, first
 * unmeasured and then under the allocation check.
 */
using ShortFuse.Platform.Animation;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Rendering;
using ShortFuse.Tests.Shared;

namespace ShortFuse.Platform.Tests.Animation;

public sealed class AnimationAllocationTests
{
    [Fact]
    public void Advancing_animators_with_transitions_events_and_sprites_allocates_nothing()
    {
        var walk = new AnimationClip("walk", true);
        for (int i = 0; i < 4; i++)
        {
            walk.AddFrame(TestWorld.Sprite("walk " + i), 0.125f);
        }
        walk.AddEvent(0.1f, nameof(Steps.PlayFootstep));
        var c = new AnimatorController("walker");
        c.AddParameter(AnimatorParameter.Bool("running"));
        c.AddParameter(AnimatorParameter.Trigger("attack"));
        var layer = c.AddLayer("Base");
        layer.AddState("idle", new AnimationClip("idle", true).AddFrame(TestWorld.Sprite("idle"), 1f))
            .AddTransition("walk").When(AnimatorConditionMode.If, "running");
        layer.AddState("walk", walk).AddTransition("idle").When(AnimatorConditionMode.IfNot, "running").WithDuration(0.1f);
        layer.AddState("attack", new AnimationClip("attack").AddFrame(TestWorld.Sprite("attack"), 0.2f)).AddTransition("idle").AfterExitTime(1f);
        layer.AddAnyStateTransition("attack").When(AnimatorConditionMode.If, "attack");

        var world = new TestWorld();
        var animators = new List<Animator>();
        for (int i = 0; i < 20; i++)
        {
            var obj = world.Create("walker " + i);
            obj.AddComponent<SpriteRenderer>();
            obj.AddComponent<Steps>();
            var anim = obj.AddComponent<Animator>();
            anim.controller = c;
            animators.Add(anim);
        }

        void Run(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                foreach (var anim in animators)
                {
                    // Running holds for 25 frames of every 40, so walkers keep entering and
                    // leaving the walk state, and the trigger below breaks in every 50 frames. The
                    // footstep event at 0.1 s lies about 6 frames into the walk.
                    anim.SetBool("running", f % 40 < 25);
                    if (f % 50 == 0)
                    {
                        anim.SetTrigger("attack");
                    }
                }
                world.Engine.Animation.Advance(1f / 60f);
            }
        }

        // This warm-up keeps first-use costs, such as JIT compilation, out of the measured run.
        Run(200);
        Assert.Equal(0, Allocations.Quietest(() => Run(300)));
        // Zero allocations would mean little if no event had fired, so the footstep count shows
        // that the work was done.
        Assert.True(animators[0].GetComponent<Steps>()!.steps > 10);
    }

    private sealed class Steps : Component
    {
        public int steps;

        public void PlayFootstep() => steps++;
    }
}
