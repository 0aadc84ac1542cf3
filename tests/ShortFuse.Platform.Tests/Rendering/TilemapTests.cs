/*
 * Checks the tile map as a sparse grid: storing and clearing tiles at positive and negative cells,
 * the bounds that follow from them, and the conversion between cells and world space. The last
 * test makes sure that an instantiated copy owns its tiles and is registered for rendering.
 */
using System.Numerics;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Rendering;
using ShortFuse.Platform.Tests.Animation;

namespace ShortFuse.Platform.Tests.Rendering;

public sealed class TilemapTests
{
    private static readonly Sprite Ground = TestWorld.Sprite("ground");
    private static readonly Sprite Wall = TestWorld.Sprite("wall");

    [Fact]
    public void Tiles_are_kept_per_cell_and_the_grid_grows_in_every_direction()
    {
        var world = new TestWorld();
        var map = world.Create("Ground").AddComponent<Tilemap>();
        map.SetTile(2, 1, Ground);
        map.SetTile(-3, -2, Wall);
        map.SetTile(5, 4, Ground);

        Assert.Same(Ground, map.GetTile(2, 1));
        Assert.Same(Wall, map.GetTile(-3, -2));
        Assert.Same(Ground, map.GetTile(5, 4));
        Assert.Null(map.GetTile(0, 0));
        // A cell far outside the used area reads as empty and does not throw.
        Assert.Null(map.GetTile(100, -100));
        Assert.Equal(3, map.tileCount);
        // The range is origin and size with both end cells counted: x from -3 to 5 is 9 cells, y
        // from -2 to 4 is 7.
        Assert.Equal(new CellRange(-3, -2, 9, 7), map.cellBounds);

        map.SetTile(5, 4, null);
        map.SetTile(-3, -2, null);
        // Clearing the outer tiles shrinks the bounds back to the one tile left.
        Assert.Equal(new CellRange(2, 1, 1, 1), map.cellBounds);
        map.ClearAllTiles();
        Assert.True(map.cellBounds.IsEmpty);
    }

    [Fact]
    public void Cells_sit_in_the_object_space_by_cell_size()
    {
        var world = new TestWorld();
        var obj = world.Create("Ground");
        obj.Transform.Position = new Vector3(10f, 0f, 0f);
        var map = obj.AddComponent<Tilemap>();
        map.cellSize = new Vector2(0.5f, 0.5f);
        map.SetTile(0, 0, Ground);
        map.SetTile(3, 1, Ground);

        Assert.Equal(new Vector3(10.25f, 0.25f, 0f), map.GetCellCenterWorld(0, 0));
        // Relative to the object, 1.7 / 0.5 = 3.4 and 0.9 / 0.5 = 1.8, which round down to cell
        // (3, 1).
        Assert.Equal((3, 1), map.WorldToCell(new Vector3(11.7f, 0.9f, 0f)));
        // Here both quotients are -0.2. They must round down to -1; cutting off the decimals would
        // give 0 and put the point in the wrong cell.
        Assert.Equal((-1, -1), map.WorldToCell(new Vector3(9.9f, -0.1f, 0f)));
        Assert.Equal(new Vector3(10f, 0f, 0f), map.bounds.min);
        // The far corner is the outer edge of cell (3, 1): 10 + 4 * 0.5 = 12 and 2 * 0.5 = 1.
        Assert.Equal(new Vector3(12f, 1f, 0f), map.bounds.max);
    }

    [Fact]
    public void A_copy_of_a_template_carries_its_own_tiles()
    {
        var world = new TestWorld();
        var template = world.Engine.CreateTemplate("Room");
        template.AddComponent<Tilemap>().SetTile(1, 1, Ground);
        var copy = world.Engine.Instantiate(template).GetComponent<Tilemap>()!;

        Assert.Same(Ground, copy.GetTile(1, 1));
        // The sprite is shared, the grid is not: a tile set in the copy must leave the template's
        // cell alone.
        copy.SetTile(1, 1, Wall);
        Assert.Same(Ground, template.GetComponent<Tilemap>()!.GetTile(1, 1));
        Assert.Contains(copy, RenderWorld.Of(world.Engine).Renderers);
    }
}
