/*
 * Tests FramePacer against a made-up clock, so the timings are exact and no real time is spent
 * waiting. Make builds a pacer with its FakeClock and a log sink, and Frames runs a number of
 * equal frames and records when each began. The clock is the state they share: the pacer moves it
 * through Sleep and Spin, the tests through Work. The tests then judge the gaps between frame
 * starts, the totals slept and spun, the cap the pacer settled on and what it logged.
 */
using System.Diagnostics;
using ShortFuse.Desktop.Timing;
using ShortFuse.Platform.Core;

namespace ShortFuse.Desktop.Tests.Timing;

public sealed class FramePacerTests
{
    /// <summary>
    /// Clock ticks in a millisecond: 1,000,000 at a Stopwatch frequency of one billion. Dividing a
    /// tick difference by it gives milliseconds.
    /// </summary>
    private static readonly long Ms = Stopwatch.Frequency / 1000;

    /// <summary>Made-up time: sleeps wake a little late, as a busy system's do; spins are short.</summary>
    private sealed class FakeClock : IPacerClock
    {
        public long Now { get; private set; } = 1000 * Ms;

        public long Slept;
        public long Spun;

        public void Sleep(int milliseconds)
        {
            // Each sleep overshoots by 0.3 ms, so Sleep(5) moves time on by 5.3 ms. A pacer that
            // slept right up to its target would start the frame late.
            long d = milliseconds * Ms + Ms * 3 / 10;
            Now += d;
            Slept += d;
        }

        public void Spin()
        {
            // A spin step is 0.02 ms, fine enough for a spun wait to end within the 0.1 ms the
            // tests allow.
            long d = Ms / 50;
            Now += d;
            Spun += d;
        }

        /// <summary>
        /// Time spent by the frame itself, left out of Slept and Spun so that those hold only the
        /// pacer's waiting.
        /// </summary>
        public void Work(double milliseconds) => Now += (long)(milliseconds * Ms);
    }

    /// <summary>
    /// In these tests a null cap leaves the pacer to judge vsync by the display rate, and 0 means
    /// no waiting.
    /// </summary>
    private static (FramePacer Pacer, FakeClock Clock, MemoryLogSink Log) Make(int? cap, double displayRate = 60)
    {
        var clock = new FakeClock();
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);
        return (new FramePacer(clock, log, cap, displayRate), clock, sink);
    }

    /// <summary>Runs frames of <paramref name="work"/> ms each; returns when each one started.</summary>
    private static List<long> Frames(FramePacer pacer, FakeClock clock, int count, double work)
    {
        var starts = new List<long>();
        for (int i = 0; i < count; i++)
        {
            pacer.BeginFrame();
            // Read after BeginFrame, where the pacer waits, so the gap between two starts is one
            // frame's work plus the wait that follows it.
            starts.Add(clock.Now);
            clock.Work(work);
        }
        return starts;
    }

    [Theory]
    [InlineData(60, 3.0)]
    [InlineData(144, 0.5)]
    [InlineData(30, 20.0)]
    public void A_cap_holds_its_rate_exactly_sleeping_all_but_the_last_stretch(int cap, double work)
    {
        var (pacer, clock, _) = Make(cap);

        // 121 starts give 120 gaps; at a cap of 60 they must span 2000 ms.
        var starts = Frames(pacer, clock, 121, work);

        double period = 1000.0 / cap;
        double span = (starts[^1] - starts[0]) / (double)Ms;
        // The whole span gets the same 0.1 ms tolerance as a single gap, so small errors must not
        // add up from frame to frame.
        Assert.InRange(span, 120 * period - 0.1, 120 * period + 0.1);
        for (int i = 1; i < starts.Count; i++)
        {
            Assert.InRange((starts[i] - starts[i - 1]) / (double)Ms, period - 0.1, period + 0.1);
        }
        Assert.True(clock.Spun <= 120 * Ms * 3 / 2, $"spun {clock.Spun / (double)Ms} ms over 120 frames");
        // Spinning may take 1.5 ms a frame and sleep must cover the rest. At 60 with 3 ms of work
        // that is more than 120 * (16.67 - 3 - 1.5) = 1460 ms slept.
        Assert.True(clock.Slept > 120 * (period - work - 1.5) * Ms);
    }

    [Fact]
    public void After_a_stall_the_schedule_starts_afresh_instead_of_rushing_frames()
    {
        var (pacer, clock, _) = Make(60);
        Frames(pacer, clock, 10, 2);
        // The stall is worth twelve periods of 16.67 ms. A pacer that tried to catch up would run
        // the next frames back to back, 2 ms apart.
        clock.Work(200);

        var starts = Frames(pacer, clock, 4, 2);

        for (int i = 1; i < starts.Count; i++)
        {
            Assert.InRange((starts[i] - starts[i - 1]) / (double)Ms, 16.5, 16.8);
        }
    }

    [Theory]
    [InlineData(16.7, 0.0)]   // vsync holds: each present waits for the display
    [InlineData(2.0, 60.0)]   // it does not: frames would run at 500 a second
    public void Without_a_cap_vsync_is_trusted_only_while_it_holds(double presentTakes, double capped)
    {
        var (pacer, clock, log) = Make(null, 60);

        // Three probe lengths leave room for the verdict to be reached before the last gap is
        // measured, and would show a message being logged more than once.
        var starts = Frames(pacer, clock, FramePacer.ProbeFrames * 3, presentTakes);

        Assert.Equal(capped, Math.Round(pacer.Cap, 3));
        Assert.Equal(capped > 0 ? 1 : 0, log.Messages(LogLevel.Info).Count(m => m.Contains("does not hold vsync", StringComparison.Ordinal)));
        double last = (starts[^1] - starts[^2]) / (double)Ms;
        // The slower of the two sets the pace: 16.7 ms when presents wait for the display, 16.67
        // ms when the cap takes over from 2 ms presents.
        Assert.InRange(last, Math.Max(presentTakes, 1000 / 60.0) - 0.1, Math.Max(presentTakes, 1000 / 60.0) + 0.1);
    }

    [Fact]
    public void Frames_left_unpresented_keep_the_display_rate_and_are_not_taken_for_vsync_failing()
    {
        var (pacer, clock, log) = Make(null, 60);
        var starts = new List<long>();
        for (int i = 0; i < FramePacer.ProbeFrames * 3; i++)
        {
            pacer.BeginFrame();
            starts.Add(clock.Now);
            // Two frames in three unchanged: no present, so vsync would not have waited for them.
            bool still = i % 3 != 2;
            clock.Work(still ? 1 : 1000 / 60.0);
            if (still)
            {
                // Called after the frame's work and before the next BeginFrame, so it marks the
                // frame that has just ended.
                pacer.NotPresented();
            }
        }

        Assert.Equal(0, pacer.Cap);
        Assert.DoesNotContain(log.Messages(LogLevel.Info), m => m.Contains("does not hold vsync", StringComparison.Ordinal));
        for (int i = 0; i + 1 < starts.Count; i++)
        {
            // Unseen frames sleep whole milliseconds and do not spin: a little late is fine.
            Assert.InRange((starts[i + 1] - starts[i]) / (double)Ms, 1000 / 60.0 - 0.1, 1000 / 60.0 + 1.5);
        }
        Assert.Equal(0, clock.Spun);
    }

    [Fact]
    public void Under_a_cap_a_frame_after_an_unpresented_one_sleeps_without_spinning()
    {
        var (pacer, clock, _) = Make(60);
        Frames(pacer, clock, 10, 2);
        pacer.NotPresented(); // the last of them
        // Taken after the capped frames, which may spin, so that only the unpresented ones below
        // count towards the comparison.
        long spun = clock.Spun;
        long start = clock.Now;

        for (int i = 0; i < 60; i++)
        {
            pacer.BeginFrame();
            clock.Work(1);
            pacer.NotPresented();
        }

        Assert.Equal(spun, clock.Spun);
        // 60 frames at 60 a second should take 1000 ms; one period either way is allowed, as these
        // waits end on whole sleeps.
        Assert.InRange((clock.Now - start) / (double)Ms, 59 * 1000 / 60.0, 61 * 1000 / 60.0);
        Assert.InRange(pacer.Cap, 59.9, 60.1);
    }

    [Fact]
    public void Fps_0_never_waits()
    {
        var (pacer, clock, _) = Make(0);

        // Frames of 0.1 ms would leave nearly all of a period to wait out if any rate were being
        // held.
        Frames(pacer, clock, 500, 0.1);

        Assert.Equal((0L, 0L), (clock.Slept, clock.Spun));
        Assert.Equal(0, pacer.Cap);
    }
}
