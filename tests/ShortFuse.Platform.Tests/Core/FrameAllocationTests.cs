/*
 * Proves that a settled scene runs its frames without allocating managed memory. Fifty Busy
 * objects keep the frame hooks, the physics step and three kinds of routine wait in use, and some
 * also switch a child on and off. The scene runs once unmeasured, then the same number of frames
 * is measured.
 */
using System.Numerics;
using ShortFuse.Platform.Core;
using ShortFuse.Tests.Shared;

namespace ShortFuse.Platform.Tests.Core;

public sealed class FrameAllocationTests
{
    /// <summary>Busy in every hook the frame loop calls, with routines of every wait and a blinking child.</summary>
    private sealed class Busy : Component
    {
        public SceneObject? Blinker;
        private float _sum;

        // Routines are started once: starting one allocates its iterator, which is the caller's cost.
        protected internal override void onBegin()
        {
            var frames = StartRoutine(Frames());
            StartRoutine(Seconds());
            // Frames never ends, so this routine stays waiting and keeps that kind of wait in use
            // for the whole test.
            StartRoutine(WaitFor(frames));
        }

        protected internal override void onFrame()
        {
            transform.LocalPosition += new Vector3(Time.DeltaTime, 0, 0);
            // Even frames switch the child on and odd ones off, so enabling and disabling are
            // measured too.
            Blinker?.SetActive(Time.FrameCount % 2 == 0);
        }

        protected internal override void onPhysicsStep() => _sum += Time.DeltaTime;

        protected internal override void onLateFrame() => _sum += transform.Position.X;

        private IEnumerator<Wait> Frames()
        {
            while (true)
            {
                _sum++;
                yield return Wait.Frame;
            }
        }

        private IEnumerator<Wait> Seconds()
        {
            while (true)
            {
                _sum--;
                yield return Wait.Seconds(0.05f);
            }
        }

        private static IEnumerator<Wait> WaitFor(Routine other)
        {
            yield return Wait.For(other);
        }
    }

    private sealed class Quiet : Component
    {
    }

    [Fact]
    public void A_running_scene_allocates_nothing_per_frame_in_steady_state()
    {
        var game = TestGame.Create("Level", (_, scene) =>
        {
            for (int i = 0; i < 50; i++)
            {
                var obj = scene.CreateObject("busy " + i);
                var blinker = scene.CreateObject("blinker " + i);
                blinker.Transform.SetParent(obj.Transform);
                blinker.AddComponent<Quiet>();
                // Only every fifth object, ten of the fifty, gets a child to blink.
                obj.AddComponent<Busy>().Blinker = i % 5 == 0 ? blinker : null;
            }
        });
        Assert.True(game.Engine.Start(0));
        // These frames absorb start-up costs such as begin hooks and new routines.
        game.Step(300);

        Assert.Equal(0, Allocations.Quietest(() => game.Step(300)));
        // A hook that threw would skip its work, and the zero above would prove little.
        Assert.Empty(game.Errors());
    }
}
