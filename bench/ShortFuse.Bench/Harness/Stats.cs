namespace ShortFuse.Bench.Harness;

/// <summary>What the program's --stats does that the harness has to match.</summary>
public static class Stats
{
    /// <summary>Frames the program runs before it counts allocations (its FrameStats.WarmupFrames).</summary>
    public const int FrameStatsWarmup = 600;
}
