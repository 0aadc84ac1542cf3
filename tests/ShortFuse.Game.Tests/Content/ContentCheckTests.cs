/*
 * Runs the content check over the real content folder with the platform and game assemblies, and
 * fails with each problem found on a line of its own.
 */
using ShortFuse.Game.Bombs;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Data;

namespace ShortFuse.Game.Tests.Content;

public sealed class ContentCheckTests
{
    [Fact]
    public void Every_scene_template_and_asset_of_the_game_loads_without_a_mistake()
    {
        var problems = ContentValidator.ValidateAll(RealContent.Root, new[] { typeof(Engine).Assembly, typeof(Bomb).Assembly });
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }
}
