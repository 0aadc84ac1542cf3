/*
 * Pins down when routines take their steps and what ends them. Setup starts a game, adds a Runner
 * and runs one frame, so a routine begun right after it logs its first step under frame 1. The
 * iterators in this class call Mark as they go, and tests step the engine by a fixed time and
 * compare the resulting "frame:step" entries. Later tests end routines through their owner,
 * disable or deactivate that owner, or let a routine throw.
 */
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Tests.Core;

public sealed class RoutineTests
{
    /// <summary>
    /// One eighth is exact in binary, so waits such as 0.5 seconds add up to whole frames without
    /// rounding error.
    /// </summary>
    private const float Dt = 0.125f;

    /// <summary>Runs routines given to it and writes "frame:step" for each step they take.</summary>
    private sealed class Runner : Component
    {
        public readonly List<string> Steps = new();

        /// <summary>
        /// Hands the runner to the iterator function, which lets static iterators mark steps on it
        /// and start further routines.
        /// </summary>
        public Routine Run(Func<Runner, IEnumerator<Wait>> routine) => StartRoutine(routine(this));

        public void Mark(string step) => Steps.Add(Time.FrameCount + ":" + step);
    }

    /// <summary>Starts a zero-second wait from inside its first onFrame.</summary>
    private sealed class FrameStarter : Component
    {
        public Runner? Runner;

        protected internal override void onFrame()
        {
            // Setup has used frame 1, so this is the first frame the component sees. Without the
            // check it would start another routine in each later frame.
            if (Time.FrameCount == 2)
            {
                Runner!.Run(r => Ticks(r, Wait.Seconds(0f), 1));
            }
        }
    }

    private static (TestGame Game, Runner Runner) Setup()
    {
        var game = TestGame.Started();
        var runner = game.Engine.CreateObject("runner").AddComponent<Runner>();
        game.Engine.Frame(Dt);
        return (game, runner);
    }

    /// <summary>
    /// Waits count times and marks "end" after the last wait, so a finished run leaves count + 1
    /// entries.
    /// </summary>
    private static IEnumerator<Wait> Ticks(Runner r, Wait wait, int count)
    {
        for (int i = 0; i < count; i++)
        {
            r.Mark("tick" + i);
            yield return wait;
        }
        r.Mark("end");
    }

    [Fact]
    public void The_first_step_runs_at_once_and_each_frame_wait_resumes_in_the_next_frame()
    {
        var (game, runner) = Setup();
        var routine = runner.Run(r => Ticks(r, Wait.Frame, 2));
        Assert.Equal(new[] { "1:tick0" }, runner.Steps);

        // The third frame is one more than needed and shows that a finished routine adds nothing.
        game.Engine.Step(3, Dt);
        Assert.Equal(new[] { "1:tick0", "2:tick1", "3:end" }, runner.Steps);
        Assert.False(routine.IsRunning);
    }

    /// <summary>
    /// The frame count is the wait divided by Dt times the time scale, rounded up, with a minimum
    /// of one. For 0.5 seconds at scale 0.5, a frame adds 0.0625, giving 8; 0.3 seconds at scale 1
    /// is 2.4 frames, giving 3.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 4)]
    [InlineData(0.5f, 0.5f, 8)]
    [InlineData(0.5f, 2f, 2)]
    [InlineData(0.3f, 1f, 3)]
    [InlineData(0f, 1f, 1)]
    public void A_seconds_wait_lasts_that_much_game_time_and_at_least_one_frame(float seconds, float timeScale, int frames)
    {
        var (game, runner) = Setup();
        game.Engine.Time.TimeScale = timeScale;
        runner.Run(r => Ticks(r, Wait.Seconds(seconds), 1));

        // Stops one frame short to catch a wait that ends early; for the zero-second row this
        // steps no frames.
        game.Engine.Step(frames - 1, Dt);
        Assert.DoesNotContain(runner.Steps, s => s.EndsWith(":end", StringComparison.Ordinal));
        game.Engine.Frame(Dt);
        Assert.Equal((1 + frames) + ":end", runner.Steps[^1]);
    }

    [Fact]
    public void A_zero_second_wait_begun_during_a_frame_resumes_in_the_next_one()
    {
        var (game, runner) = Setup();
        runner.AddComponent<FrameStarter>().Runner = runner;
        game.Engine.Step(3, Dt);
        // Resuming within the frame that began the wait would log "2:end" instead.
        Assert.Equal(new[] { "2:tick0", "3:end" }, runner.Steps);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void At_time_scale_zero_seconds_waits_stand_still_and_frame_waits_go_on(bool waitSeconds, bool expectProgress)
    {
        var (game, runner) = Setup();
        game.Engine.Time.TimeScale = 0f;
        runner.Run(r => Ticks(r, waitSeconds ? Wait.Seconds(0.25f) : Wait.Frame, 1));
        game.Engine.Step(50, Dt);
        // Two entries mean the wait ended; a seconds wait still has just "tick0" after 50 frames.
        Assert.Equal(expectProgress, runner.Steps.Count == 2);

        game.Engine.Time.TimeScale = 1f;
        // Two frames of 0.125 make up the whole 0.25 seconds, so the paused frames counted for
        // nothing. The frame wait had already finished and adds no entry.
        game.Engine.Step(2, Dt);
        Assert.Equal(2, runner.Steps.Count);
    }

    private static IEnumerator<Wait> Inner(Runner r)
    {
        r.Mark("inner start");
        yield return Wait.Frame;
        yield return Wait.Frame;
        r.Mark("inner end");
    }

    /// <summary>
    /// Starts the inner routine during its own first step, so one start is nested in another
    /// outside a frame.
    /// </summary>
    private static IEnumerator<Wait> OuterCallingAtOnce(Runner r)
    {
        r.Mark("outer start");
        yield return Wait.For(r.Run(Inner));
        r.Mark("outer after");
    }

    /// <summary>
    /// Starts the inner routine while the engine is stepping routines, when a new one could wrongly
    /// get a second step in the same frame.
    /// </summary>
    private static IEnumerator<Wait> OuterCallingLater(Runner r)
    {
        r.Mark("outer start");
        yield return Wait.Frame;
        yield return Wait.For(r.Run(Inner));
        r.Mark("outer after");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_waiting_for_another_goes_on_in_the_frame_that_one_ends(bool callLater)
    {
        var (game, runner) = Setup();
        runner.Run(callLater ? OuterCallingLater : OuterCallingAtOnce);
        game.Engine.Step(5, Dt);

        // Inner waits two frames, so it ends at start + 2: frame 3 when called at once, frame 4
        // when called later. The outer routine must go on in that same frame, after it.
        int start = callLater ? 2 : 1;
        Assert.Equal(
            new[] { "1:outer start", start + ":inner start", (start + 2) + ":inner end", (start + 2) + ":outer after" },
            runner.Steps);
    }

    /// <summary>
    /// Public because public test methods take it as a parameter, here and in RoutineStopCostTests.
    /// </summary>
    public enum Ending
    {
        ObjectDestroyed,
        ComponentDestroyed,
        ObjectDeactivated,
        ParentDeactivated,
        Stopped,
        StoppedAll,
    }

    [Theory]
    [InlineData(Ending.ObjectDestroyed)]
    [InlineData(Ending.ComponentDestroyed)]
    [InlineData(Ending.ObjectDeactivated)]
    [InlineData(Ending.ParentDeactivated)]
    [InlineData(Ending.Stopped)]
    [InlineData(Ending.StoppedAll)]
    public void A_routine_ends_with_its_owner_and_does_not_come_back(Ending ending)
    {
        var (game, runner) = Setup();
        var parent = game.Engine.CreateObject("parent");
        runner.transform.SetParent(parent.Transform);
        var routine = runner.Run(r => Ticks(r, Wait.Frame, 100));
        game.Engine.Frame(Dt);

        switch (ending)
        {
            case Ending.ObjectDestroyed:
                game.Engine.Destroy(runner.sceneObject);
                break;
            case Ending.ComponentDestroyed:
                game.Engine.Destroy(runner);
                break;
            case Ending.ObjectDeactivated:
                runner.sceneObject.SetActive(false);
                break;
            case Ending.ParentDeactivated:
                parent.SetActive(false);
                break;
            case Ending.Stopped:
                runner.StopRoutine(routine);
                break;
            case Ending.StoppedAll:
                runner.StopAllRoutines();
                break;
        }
        game.Engine.Step(2, Dt);
        // Switching the objects back on must not revive the routine. These calls also run after a
        // destroy, so they have to tolerate a destroyed object.
        runner.sceneObject.SetActive(true);
        parent.SetActive(true);
        game.Engine.Step(2, Dt);

        Assert.False(routine.IsRunning);
        Assert.Equal(0, game.Engine.Routines.Count);
        // The destroy takes effect at the end of the frame, after routines ran once more.
        int expected = ending is Ending.ObjectDestroyed or Ending.ComponentDestroyed ? 3 : 2;
        // One step at the start and one in the frame before the ending make 2.
        Assert.Equal(expected, runner.Steps.Count);
    }

    /// <summary>
    /// Disabling a component is not like deactivating its object: routines go on, and can start,
    /// while it is disabled. One step at the start and three frames make 4.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_disabled_component_runs_its_routines_and_starts_new_ones(bool startedWhileDisabled)
    {
        var (game, runner) = Setup();
        if (startedWhileDisabled)
        {
            runner.enabled = false;
        }
        var routine = runner.Run(r => Ticks(r, Wait.Frame, 100));
        runner.enabled = false;
        game.Engine.Step(3, Dt);

        Assert.True(routine.IsRunning);
        Assert.Equal(4, runner.Steps.Count);
    }

    /// <summary>
    /// The caller still gets a Routine object rather than null, but it isn't running and not even
    /// its first step was taken.
    /// </summary>
    [Fact]
    public void An_inactive_object_refuses_a_routine_and_says_so()
    {
        var (game, runner) = Setup();
        runner.sceneObject.SetActive(false);

        var routine = runner.Run(r => Ticks(r, Wait.Frame, 100));
        game.Engine.Step(2, Dt);

        Assert.False(routine.IsRunning);
        Assert.Empty(runner.Steps);
        Assert.Contains(game.Warnings(), w => w.Contains("\"runner\" (Runner) is inactive", StringComparison.Ordinal));
    }

    /// <summary>
    /// Throws after a frame wait, so the exception surfaces while the engine steps a frame and not
    /// inside the call that started the routine.
    /// </summary>
    private static IEnumerator<Wait> Failing(Runner r)
    {
        r.Mark("before");
        yield return Wait.Frame;
        throw new InvalidOperationException("fuse jammed");
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ends_while_the_others_go_on()
    {
        var (game, runner) = Setup();
        var failing = runner.Run(Failing);
        var healthy = runner.Run(r => Ticks(r, Wait.Frame, 100));
        // An exception escaping from the engine's step would fail the test here; it has to end up
        // in the error log instead.
        game.Engine.Step(3, Dt);

        Assert.False(failing.IsRunning);
        Assert.True(healthy.IsRunning);
        Assert.Contains(game.Errors(), e => e.StartsWith("Routine of \"runner\" (Runner) failed", StringComparison.Ordinal) && e.Contains("fuse jammed", StringComparison.Ordinal));
    }
}
