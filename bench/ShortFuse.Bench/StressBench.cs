using BenchmarkDotNet.Attributes;

namespace ShortFuse.Bench;

/// <summary>
/// A frame of the stress scene: lit bombs going off in waves and refilled, and enemies where the
/// content has them. The allocations shown include putting the crowd back (new copies); `bench
/// run` gives the frame's own as stress.alloc_per_frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class StressBench
{
    private StressScene _scene = null!;

    [Params(50, 300)]
    public int Bombs { get; set; }

    [Params(0, 60)]
    public int Enemies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scene = new StressScene(Bombs, Enemies);
        for (int i = 0; i < 360; i++)
        {
            _scene.Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Engine.Shutdown();

    [Benchmark]
    public void Frame() => _scene.Frame();
}
