/*
 * Runs the stress scene and prints its allocation per frame, in total and by type. Two measures
 * run side by side: the thread's own allocation counter gives the total, while runtime allocation
 * events, summed by type name in one dictionary, give the breakdown. Run sets the recording flag
 * around each engine frame and reads the ranking once the loop has ended.
 */
using System.Diagnostics.Tracing;

namespace ShortFuse.Bench.Harness;

/// <summary>
/// Which types a stretch of frames allocates: the runtime reports an allocation tick about every
/// 100 KB with the type that crossed it, so over enough frames the counts share out like the bytes.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const int AllocationTickEvent = 10;
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    private readonly Dictionary<string, long> _bytes = new();
    /// <summary>
    /// Volatile because events can arrive on another thread than the one calling Start and Stop;
    /// _bytes is locked for the same reason.
    /// </summary>
    private volatile bool _recording;

    public void Start() => _recording = true;

    public void Stop() => _recording = false;

    /// <summary>The types by sampled bytes, most first.</summary>
    public IEnumerable<(string Type, long Bytes)> Top(int count)
    {
        lock (_bytes)
        {
            // ToList runs the query while the lock is held; a lazy result would read the
            // dictionary after its release.
            return _bytes.OrderByDescending(p => p.Value).Take(count).Select(p => (p.Key, p.Value)).ToList();
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The base class reports sources that already exist during construction, so listening
        // begins there and Start only opens the flag.
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_recording || e.EventId != AllocationTickEvent || e.PayloadNames == null)
        {
            return;
        }
        // Fields are looked up by name, so their order does not matter; a missing one gives -1 and
        // the event is dropped.
        int typeAt = e.PayloadNames.IndexOf("TypeName");
        int amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
        if (typeAt < 0 || amountAt < 0)
        {
            return;
        }
        string type = e.Payload![typeAt] as string ?? "?";
        long amount = Convert.ToInt64(e.Payload[amountAt], System.Globalization.CultureInfo.InvariantCulture);
        lock (_bytes)
        {
            _bytes[type] = _bytes.GetValueOrDefault(type) + amount;
        }
    }

    /// <summary>`allocations [BOMBS [ENEMIES]]`: the stress scene's frames, and what they allocate by type.</summary>
    public static int Run(string[] args)
    {
        int bombs = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 300;
        int enemies = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 60;
        using var sampler = new AllocationSampler();
        var scene = new StressScene(bombs, enemies);
        // These 360 frames are neither sampled nor counted, which keeps start-up allocation out of
        // the averages.
        for (int i = 0; i < 360; i++)
        {
            scene.Frame();
        }
        const int Frames = 3600;
        long total = 0;
        for (int i = 0; i < Frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sampler.Start();
            scene.Engine.Frame(StressScene.FrameTime);
            sampler.Stop();
            total += GC.GetAllocatedBytesForCurrentThread() - before;
            scene.Refill();
        }
        Console.WriteLine($"{bombs} bombs, {scene.Enemies} enemies: {total / (double)Frames:0.0} bytes a frame over {Frames} frames (putting the crowd back not counted)");
        foreach (var (type, bytes) in sampler.Top(15))
        {
            // A type seen in a single tick of 100,000 bytes reads as 27.8 bytes a frame here, so
            // low rows rest on few samples.
            Console.WriteLine($"{bytes / (double)Frames,10:0.0} bytes a frame  {type}");
        }
        return 0;
    }
}
