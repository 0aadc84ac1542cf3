using ShortFuse.Tests.Shared;

namespace ShortFuse.Platform.Tests.Data.Tiled;

/// <summary>Runs the real Tiled editor, so a map the game reads is one Tiled reads and writes too.</summary>
public sealed class TiledEditorTests
{
    [TiledFact]
    public void Tiled_reads_a_map_and_exports_it_again_to_one_the_game_loads_to_the_same_objects()
    {
        using var levels = TiledMaps.Content();
        TiledEditor.ExportMap(Path.Combine(levels.Content.Root, "maps", "Twin.tmj"), Path.Combine(levels.Content.Root, "maps", "Exported.tmj"));

        using var twin = TiledMaps.Content();
        Assert.Equal(TiledMaps.Describe(twin.Start("maps/Twin.tmj")), TiledMaps.Describe(levels.Start("maps/Exported.tmj")));
    }
}
