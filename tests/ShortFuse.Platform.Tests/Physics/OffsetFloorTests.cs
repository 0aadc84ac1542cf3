/*
 * Drops a crate onto static ground at several x positions, once onto a box shifted by its offset
 * and once onto a tilemap, and checks the height at which it comes to rest after 120 steps.
 */
using System.Numerics;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Platform.Tests.Physics;

public sealed class OffsetFloorTests
{
    [Theory]
    [InlineData(-7f)]
    [InlineData(-2f)]
    [InlineData(-1f)]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(7f)]
    public void A_static_box_moved_by_its_offset_holds_a_body_anywhere_along_it(float x)
    {
        var scene = new PhysicsScene();
        var floor = scene.Box("Floor", Vector2.Zero, new Vector2(18f, 2f), layer: "Ground");
        floor.offset = new Vector2(0f, -4f);
        // The crate's bottom starts at -2 - 0.65 = -2.65, a drop of 0.35 onto the floor. At x = 7
        // its right edge is at 7.35, still within the floor's half width of 9.
        var crate = scene.Box("Crate", new Vector2(x, -2f), new Vector2(0.7f, 1.3f), BodyType.Dynamic);

        scene.Steps(120);

        // The floor's top is at y = -3, so the crate rests with its centre 0.65 above that.
        Assert.InRange(crate.transform.Position.Y, -2.4f, -2.3f);
    }
}

public sealed class TileFloorTests
{
    [Theory]
    [InlineData(-5.5f)]
    [InlineData(-0.5f)]
    [InlineData(0.5f)]
    [InlineData(4.5f)]
    public void A_body_rests_on_a_tile_floor_anywhere_along_it(float x)
    {
        var scene = new PhysicsScene();
        var ground = scene.Object("Tiles", new Vector2(0f, 0f), "Ground");
        var map = ground.AddComponent<ShortFuse.Platform.Rendering.Tilemap>();
        var tile = new ShortFuse.Platform.Rendering.Sprite("sprites/tiles.png", new ShortFuse.Platform.Rendering.PixelRect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 32f);
        // Sixteen columns in two rows make ground from x = -8 to 8. Each tested x is the middle of
        // a cell, so the crate, 0.7 wide, lands within a single column.
        for (int cx = -8; cx < 8; cx++)
        {
            map.SetTile(cx, -3, tile);
            map.SetTile(cx, -4, tile);
        }
        // The tiles are laid before the collider is added, so it has the whole floor to build
        // from.
        ground.AddComponent<ShortFuse.Platform.Rendering.TilemapCollider>();
        var crate = scene.Box("Crate", new Vector2(x, -1f), new Vector2(0.7f, 1.3f), BodyType.Dynamic);

        scene.Steps(120);

        // The top row of cells ends at y = -2.
        Assert.InRange(crate.transform.Position.Y, -1.4f, -1.3f);
    }
}
