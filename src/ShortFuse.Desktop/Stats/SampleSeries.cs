namespace ShortFuse.Desktop.Stats;

/// <summary>
/// Frame times in microseconds, kept in a buffer made once, so recording never allocates. Past
/// its capacity it keeps a uniform sample of every frame so far (reservoir sampling, with a fixed
/// seed so two runs pick alike); the worst frame is always exact.
/// </summary>
internal sealed class SampleSeries
{
    private readonly float[] _samples;
    private ulong _rng = 0x9E3779B97F4A7C15UL;

    public SampleSeries(int capacity) => _samples = new float[capacity];

    /// <summary>Every sample recorded, including those no longer kept.</summary>
    public long Count { get; private set; }

    public float Worst { get; private set; }

    public void Add(float micros)
    {
        if (micros > Worst)
        {
            Worst = micros;
        }
        if (Count < _samples.Length)
        {
            _samples[Count] = micros;
        }
        else
        {
            // xorshift64: each new sample replaces a kept one with chance capacity/count.
            _rng ^= _rng << 13;
            _rng ^= _rng >> 7;
            _rng ^= _rng << 17;
            long slot = (long)(_rng % (ulong)(Count + 1));
            if (slot < _samples.Length)
            {
                _samples[slot] = micros;
            }
        }
        Count++;
    }

    /// <summary>The median, 99th percentile and worst; zeros when nothing was recorded. Sorts a copy (call once, at the end).</summary>
    public (float Median, float P99, float Worst) Summary()
    {
        int kept = (int)Math.Min(Count, _samples.Length);
        if (kept == 0)
        {
            return (0f, 0f, 0f);
        }
        var sorted = _samples.AsSpan(0, kept).ToArray();
        Array.Sort(sorted);
        return (Rank(sorted, 0.5), Rank(sorted, 0.99), Worst);
    }

    /// <summary>The nearest-rank percentile: the smallest sample at or above that share of them.</summary>
    private static float Rank(float[] sorted, double share)
    {
        int index = (int)Math.Ceiling(share * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}
