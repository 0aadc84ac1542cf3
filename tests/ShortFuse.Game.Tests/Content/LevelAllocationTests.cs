using ShortFuse.Game.Hud;
using ShortFuse.Game.Level;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Tests.Content;

public sealed class LevelAllocationTests : IDisposable
{
    public LevelAllocationTests()
    {
        GameManager.instance = null;
        UIManager.instance = null;
    }

    public void Dispose()
    {
        GameManager.instance = null;
        UIManager.instance = null;
    }

    [Fact]
    public void A_running_first_level_allocates_nothing_per_frame()
    {
        var content = RealContent.Open();
        var log = new Log();
        var engine = new Engine(content.Project.Settings, log, new Prefs(null, log));
        content.InstallBuildList(engine);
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
