using System.Diagnostics;
using ShortFuse.Platform.Core;

namespace ShortFuse.Desktop.Timing;

/// <summary>
/// Keeps the window to a frame rate. With a cap, each frame starts on a schedule of 1/cap
/// seconds: it sleeps most of the wait and spins only the last stretch (under 1.5 ms), so the rate holds
/// exactly without a core kept busy. Without a cap it trusts vsync, but watches: where the
/// display does not hold it (frames come much faster than the display's rate, as under a
/// virtual display), it caps at the display's rate.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>Frames watched before deciding whether vsync holds.</summary>
    public const int ProbeFrames = 60;

    private const double VsyncHeldShare = 0.75;

    private readonly IPacerClock _clock;
    private readonly Log _log;
    private readonly double _displayRate;
    private readonly long[] _intervals = new long[ProbeFrames];
    private readonly long _slackTicks = Stopwatch.Frequency / 2000;
    private long _period;
    private long _next;
    private long _last;
    private int _probed;
    private bool _watching;
    private bool _unpresented;

    /// <param name="cap">Frames a second at most; 0: none at all; null: trust vsync while it holds, else cap at <paramref name="displayRate"/>.</param>
    public FramePacer(IPacerClock clock, Log log, int? cap, double displayRate)
    {
        _clock = clock;
        _log = log;
        _displayRate = displayRate;
        if (cap > 0)
        {
            SetCap(cap.Value);
        }
        _watching = cap == null;
    }

    /// <summary>Frames a second now enforced; 0 when none is.</summary>
    public double Cap => _period == 0 ? 0 : (double)Stopwatch.Frequency / _period;

    /// <summary>
    /// The frame under way will not be presented (its picture did not change). Vsync does not wait
    /// for such a frame, so when vsync is what paces the window the next frame waits the display's
    /// period itself, and the short interval is not taken as vsync failing.
    /// </summary>
    public void NotPresented() => _unpresented = true;

    /// <summary>Call at the start of every frame: waits until the frame's turn.</summary>
    public void BeginFrame()
    {
        long now = _clock.Now;
        // After a frame nobody saw, when the next one starts to the tick does not matter: it
        // sleeps and does not spin, which is most of what an idle window costs.
        bool exact = !_unpresented;
        _unpresented = false;
        if (_watching && !exact && _last != 0)
        {
            _last = SleepUntil(_last + (long)(Stopwatch.Frequency / _displayRate), now, exact);
            return;
        }
        if (_watching)
        {
            Watch(now);
        }
        if (_period > 0)
        {
            now = WaitTurn(now, exact);
        }
        _last = now;
    }

    private long WaitTurn(long now, bool exact)
    {
        if (_next == 0 || now - _next > _period)
        {
            // The first frame, or more than a frame behind (a stall): start the schedule afresh
            // rather than rushing frames to catch up.
            _next = now + _period;
            return now;
        }
        now = SleepUntil(_next, now, exact);
        _next += _period;
        return now;
    }

    /// <summary>
    /// Waits until <paramref name="target"/>: whole milliseconds of sleep that still leave the
    /// slack for a late wake-up, then a spin; not <paramref name="exact"/>: sleeps at least that long.
    /// </summary>
    private long SleepUntil(long target, long now, bool exact)
    {
        if (!exact)
        {
            long wait = target - now;
            if (wait > 0)
            {
                _clock.Sleep((int)((wait * 1000 + Stopwatch.Frequency - 1) / Stopwatch.Frequency));
                now = _clock.Now;
            }
            return now;
        }
        long ms;
        while ((ms = (target - now - _slackTicks) * 1000 / Stopwatch.Frequency) >= 1)
        {
            _clock.Sleep((int)ms);
            now = _clock.Now;
        }
        while (now < target)
        {
            _clock.Spin();
            now = _clock.Now;
        }
        return now;
    }

    private void Watch(long now)
    {
        if (_last != 0)
        {
            _intervals[_probed++] = now - _last;
        }
        if (_probed < ProbeFrames)
        {
            return;
        }
        _probed = 0;
        Array.Sort(_intervals);
        long median = _intervals[ProbeFrames / 2];
        long displayPeriod = (long)(Stopwatch.Frequency / _displayRate);
        if (median < displayPeriod * VsyncHeldShare)
        {
            _watching = false;
            SetCap(_displayRate);
            _log.Info("Short Fuse: the display does not hold vsync; frames capped at {0} a second", Math.Round(_displayRate, 2));
        }
    }

    private void SetCap(double rate)
    {
        _period = (long)Math.Round(Stopwatch.Frequency / rate);
        _next = 0;
    }
}
