using ShortFuse.Game.Hud;
using ShortFuse.Game.Level;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Tests.Content;

public sealed class LevelAllocationTests : IDisposable
{
    public void Dispose() => RealContent.Forget();

    [Fact]
    public void A_running_first_level_allocates_nothing_per_frame()
    {
        var engine = RealContent.Engine();
        Assert.True(engine.Start(1));
        // Past the appearance and the door-out passage, standing in the level.
        engine.Step(300);

        long quietest = long.MaxValue;
        for (int pass = 0; pass < 3; pass++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.Step(120);
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, quietest);
    }
}
