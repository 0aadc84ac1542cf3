using ShortFuse.Game.Ads;
using ShortFuse.Game.Hud;
using ShortFuse.Game.Level;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Core;
using ShortFuse.Tests.Shared;

namespace ShortFuse.Game.Tests.Content;

public sealed class LevelAllocationTests : IDisposable
{
    public void Dispose() => RealContent.Forget();

    [Theory]
    [InlineData(1)]
    [InlineData(0)] // the menu, its focus moved by a held arrow key
    public void A_running_scene_allocates_nothing_per_frame(int scene)
    {
        var engine = RealContent.Engine();
        Assert.True(engine.Start(scene));
        // Past the appearance and the door-out passage, standing in the level.
        engine.Step(300);
        ((ShortFuse.Platform.Input.ManualInputSource)engine.Input.Source).SetKey(ShortFuse.Platform.Input.Key.Down, true);
        engine.Step(60);

        Assert.Equal(0, Allocations.Quietest(() => engine.Step(120)));
    }
}
