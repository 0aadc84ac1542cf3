namespace ShortFuse.Tests.Shared;

/// <summary>Checks on code that must not allocate in steady play.</summary>
public static class Allocations
{
    /// <summary>
    /// The fewest bytes the calling thread allocated in any of <paramref name="passes"/> runs of
    /// <paramref name="pass"/>. While the machine is busy the runtime now and then allocates on
    /// the thread by itself, as it recompiles a hot method or loop mid-run; that lands in one pass,
    /// whereas code that allocates does so in every pass, so the quietest pass is the one judged.
    /// </summary>
    public static long Quietest(Action pass, int passes = 3)
    {
        long quietest = long.MaxValue;
        for (int i = 0; i < passes; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            pass();
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return quietest;
    }
}
