using System.Diagnostics;
using System.Globalization;

namespace ShortFuse.Desktop.Stats;

/// <summary>
/// What --stats prints when the run ends: frames, frames a second, update and draw times, garbage
/// collections, bytes allocated in steady play, peak memory and the time to the first drawn
/// frame. Recording a frame allocates nothing. The printed lines are read by the benchmark
/// harness: keep their form (`stats WHAT key=value ...`); add keys at the end of a line.
/// </summary>
internal sealed class FrameStats
{
    /// <summary>Frames kept exactly: over an hour at 60 frames a second.</summary>
    public const int Capacity = 1 << 18;

    /// <summary>Frames before the allocation count starts: first-use caches, JIT and the first scene's loading.</summary>
    public const int WarmupFrames = 600;

    private readonly SampleSeries _update = new(Capacity);
    private readonly SampleSeries _draw = new(Capacity);
    private readonly int[] _collectionsAtStart = new int[3];
    private readonly long _startedAt = Stopwatch.GetTimestamp();
    private long _allocatedAtWarmup = -1;
    private long _allocatedAtLast;
    private double? _firstDrawSeconds;

    public FrameStats()
    {
        for (int g = 0; g < _collectionsAtStart.Length; g++)
        {
            _collectionsAtStart[g] = GC.CollectionCount(g);
        }
    }

    public long Frames => _update.Count;

    /// <summary>Frames the window left as they were because nothing in them changed.</summary>
    public long SkippedDraws { get; private set; }

    public static long Now() => Stopwatch.GetTimestamp();

    /// <summary>One engine frame, timed from <paramref name="startedAt"/> (a <see cref="Now"/>) to now.</summary>
    public void Updated(long startedAt)
    {
        _update.Add(Micros(Stopwatch.GetTimestamp() - startedAt));
        if (_update.Count >= WarmupFrames)
        {
            // Read after every frame, so what the end of the run allocates does not count.
            _allocatedAtLast = GC.GetAllocatedBytesForCurrentThread();
            if (_update.Count == WarmupFrames)
            {
                _allocatedAtWarmup = _allocatedAtLast;
            }
        }
    }

    /// <summary>One frame's drawing, timed from <paramref name="startedAt"/> to now; <paramref name="skipped"/> when it was found unchanged and not drawn again.</summary>
    public void Drawn(long startedAt, bool skipped)
    {
        _draw.Add(Micros(Stopwatch.GetTimestamp() - startedAt));
        if (skipped)
        {
            SkippedDraws++;
        }
    }

    /// <summary>The first engine frame is on screen: the start-up time is taken here.</summary>
    public void FirstFramePresented() => _firstDrawSeconds ??= SinceProcessStart();

    /// <summary>The lines --stats prints.</summary>
    public void Print(TextWriter output)
    {
        long allocated = _allocatedAtWarmup < 0 ? 0 : _allocatedAtLast - _allocatedAtWarmup;
        long steadyFrames = _allocatedAtWarmup < 0 ? 0 : _update.Count - WarmupFrames;
        double seconds = (Stopwatch.GetTimestamp() - _startedAt) / (double)Stopwatch.Frequency;
        var (um, u99, uw) = _update.Summary();
        var (dm, d99, dw) = _draw.Summary();
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(c, "stats frames count={0} seconds={1:0.000} fps={2:0.0}", Frames, seconds, seconds > 0 ? Frames / seconds : 0));
        output.WriteLine(string.Format(c, "stats update_us median={0:0.0} p99={1:0.0} worst={2:0.0}", um, u99, uw));
        output.WriteLine(string.Format(c, "stats draw_us median={0:0.0} p99={1:0.0} worst={2:0.0} drawn={3} skipped={4}", dm, d99, dw, _draw.Count - SkippedDraws, SkippedDraws));
        output.WriteLine(string.Format(c, "stats gc gen0={0} gen1={1} gen2={2}",
            GC.CollectionCount(0) - _collectionsAtStart[0], GC.CollectionCount(1) - _collectionsAtStart[1], GC.CollectionCount(2) - _collectionsAtStart[2]));
        output.WriteLine(string.Format(c, "stats alloc bytes={0} frames={1} per_frame={2:0.0}", allocated, steadyFrames, steadyFrames > 0 ? (double)allocated / steadyFrames : 0));
        output.WriteLine(string.Format(c, "stats memory peak_rss_mb={0:0.0}", PeakResidentBytes() / (1024.0 * 1024.0)));
        if (_firstDrawSeconds != null)
        {
            output.WriteLine(string.Format(c, "stats startup first_draw_s={0:0.000}", _firstDrawSeconds.Value));
        }
    }

    private static float Micros(long ticks) => (float)(ticks * 1_000_000.0 / Stopwatch.Frequency);

    /// <summary>Seconds since the operating system started the process (so the runtime's own start counts).</summary>
    private static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }

    /// <summary>The most memory the process has held resident (Linux's VmHWM); elsewhere the peak working set.</summary>
    private static long PeakResidentBytes()
    {
        const string status = "/proc/self/status";
        if (File.Exists(status))
        {
            foreach (string line in File.ReadLines(status))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    return long.Parse(parts[1], CultureInfo.InvariantCulture) * 1024;
                }
            }
        }
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64;
    }
}
