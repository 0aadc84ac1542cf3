/*
 * Measures work by counting instead of timing: the routine runner's Scanned counter is read before
 * and after an action, and the difference must match the few routines concerned. CrowdedGame
 * supplies the background, 300 objects with two endless routines apiece, so a search through the
 * whole list would add hundreds to the counter. The runner's Count is compared too, to show that
 * the crowd of 600 was left running.
 */
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Tests.Core;

/// <summary>Stopping or ending routines looks only at the routines involved, however many others run.</summary>
public sealed class RoutineStopCostTests
{
    private const float Dt = 0.125f;
    private const int Crowd = 300;

    private sealed class Ticker : Component
    {
        public int Ticks;

        public Routine Tick(int frames) => StartRoutine(Ticking(frames));

        public Routine WaitFor(Routine other) => StartRoutine(Waiting(other));

        private IEnumerator<Wait> Ticking(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                Ticks++;
                yield return Wait.Frame;
            }
        }

        /// <summary>
        /// Adds 1000 so that the waiter's resumption stands out from the single ticks in the same
        /// counter.
        /// </summary>
        private IEnumerator<Wait> Waiting(Routine other)
        {
            yield return Wait.For(other);
            Ticks += 1000;
        }
    }

    /// <summary>
    /// The target hangs under a parent so that it can also be stopped by deactivating the parent.
    /// One frame runs before it is returned, so the crowd is settled.
    /// </summary>
    private static (TestGame Game, Ticker Target) CrowdedGame()
    {
        var game = TestGame.Started();
        for (int i = 0; i < Crowd; i++)
        {
            var busy = game.Engine.CreateObject("busy").AddComponent<Ticker>();
            busy.Tick(int.MaxValue);
            busy.Tick(int.MaxValue);
        }
        var parent = game.Engine.CreateObject("parent");
        var target = game.Engine.CreateObject("target").AddComponent<Ticker>();
        target.transform.SetParent(parent.Transform);
        game.Engine.Frame(Dt);
        return (game, target);
    }

    [Theory]
    [InlineData(RoutineTests.Ending.ObjectDestroyed)]
    [InlineData(RoutineTests.Ending.ComponentDestroyed)]
    [InlineData(RoutineTests.Ending.ObjectDeactivated)]
    [InlineData(RoutineTests.Ending.ParentDeactivated)]
    [InlineData(RoutineTests.Ending.StoppedAll)]
    public void Stopping_an_owner_looks_only_at_its_own_routines(RoutineTests.Ending ending)
    {
        var (game, target) = CrowdedGame();
        var mine = new[] { target.Tick(int.MaxValue), target.Tick(int.MaxValue) };
        game.Engine.Frame(Dt);
        var runner = game.Engine.Routines;
        // Taken after the two routines have started and run a frame, so their start isn't part of
        // the measurement.
        long before = runner.Scanned;

        switch (ending)
        {
            case RoutineTests.Ending.ObjectDestroyed:
                game.Engine.Destroy(target.sceneObject);
                break;
            case RoutineTests.Ending.ComponentDestroyed:
                game.Engine.Destroy(target);
                break;
            case RoutineTests.Ending.ObjectDeactivated:
                target.sceneObject.SetActive(false);
                break;
            case RoutineTests.Ending.ParentDeactivated:
                target.transform.Parent!.SceneObject.SetActive(false);
                break;
            default:
                target.StopAllRoutines();
                break;
        }
        // A destroy takes effect at the end of the frame, so frames have to pass before the result
        // is checked. Running 600 other routines meanwhile must not raise Scanned.
        game.Engine.Step(2, Dt);

        Assert.All(mine, r => Assert.False(r.IsRunning));
        Assert.Equal(2 * Crowd, runner.Count);
        // A destroyed object is deactivated and then its components destroyed: two stops of two.
        Assert.InRange(runner.Scanned - before, 2, 4);
    }

    [Fact]
    public void An_ending_routine_looks_only_at_those_waiting_for_it()
    {
        var (game, target) = CrowdedGame();
        var awaited = target.Tick(3);
        target.WaitFor(awaited);
        var runner = game.Engine.Routines;
        long before = runner.Scanned;

        game.Engine.Step(4, Dt);

        // The awaited routine ticks at its start and in the next two frames, then ends in the
        // third, where the waiter adds its 1000. The fourth frame is spare.
        Assert.Equal(3 + 1000, target.Ticks);
        Assert.Equal(1, runner.Scanned - before);
    }

    [Fact]
    public void Routines_that_ended_are_forgotten_by_their_owner()
    {
        var (game, target) = CrowdedGame();
        // A routine ticks at its start and in the frame that follows, then ends one frame later,
        // so rounds overlap. 50 rounds of two ticks make the 100 below.
        for (int i = 0; i < 50; i++)
        {
            target.Tick(2);
            game.Engine.Frame(Dt);
        }
        game.Engine.Step(3, Dt);

        Assert.Equal(100, target.Ticks);
        // The owner's list may be null as well as empty; both mean that nothing is remembered.
        Assert.Empty(target.OwnRoutines ?? new List<Routine>());
        Assert.Equal(2 * Crowd, game.Engine.Routines.Count);
    }
}
