/*
 * Checks that a TilemapCollider turns the tiles beside it into physics boxes and keeps them in
 * step with the map. The tests build the small level of Level(), run frames so that the collider
 * can act, and then ask the physics world for overlaps or look at the boxes themselves. Changes to
 * tiles or to the enabled flag are likewise followed by a frame before the result is read.
 */
using System.Numerics;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;
using ShortFuse.Platform.Rendering;
using ShortFuse.Platform.Tests.Animation;

namespace ShortFuse.Platform.Tests.Rendering;

public sealed class TilemapColliderTests
{
    private const int GroundLayer = 8;

    private static readonly Sprite Tile = TestWorld.Sprite("ground");

    /// <summary>A floor from x = 0 to 6 at y = 0 and a wall two cells high at x = 5, on layer "Ground".</summary>
    private static (TestWorld World, SceneObject Map, TilemapCollider Collider) Level()
    {
        var settings = new ProjectSettings();
        // The layer is named in the settings handed to the world, which is what lets a test ask
        // for the mask of "Ground" by name.
        settings.SetLayerName(GroundLayer, "Ground");
        var world = new TestWorld(settings);
        var obj = world.Create("Ground");
        obj.Layer = GroundLayer;
        var map = obj.AddComponent<Tilemap>();
        for (int x = 0; x < 6; x++)
        {
            map.SetTile(x, 0, Tile);
        }
        map.SetTile(5, 1, Tile);
        map.SetTile(5, 2, Tile);
        var collider = obj.AddComponent<TilemapCollider>();
        return (world, obj, collider);
    }

    [Fact]
    public void Filled_cells_become_merged_boxes_on_a_child_with_the_map_layer()
    {
        var (world, map, collider) = Level();
        world.Frame();

        // The six floor cells form one 6x1 box and the two wall cells above x = 5 form a 1x2 box.
        Assert.Equal(2, collider.boxes.Count);
        var holder = collider.boxes[0].sceneObject;
        Assert.Equal(TilemapCollider.HolderName, holder.Name);
        Assert.Same(map.Transform, holder.Transform.Parent);
        Assert.Equal(GroundLayer, holder.Layer);
        Assert.Equal(new Vector2(6f, 1f), collider.boxes[0].size);

        int ground = world.Engine.Physics.GetMask("Ground");
        Assert.NotNull(world.Engine.Physics.OverlapPoint(new Vector2(2.5f, 0.5f), ground));
        Assert.NotNull(world.Engine.Physics.OverlapPoint(new Vector2(5.5f, 2.5f), ground));
        // The cell above the floor at x = 2 is empty, so the boxes must not cover the whole bounds
        // of the map.
        Assert.Null(world.Engine.Physics.OverlapPoint(new Vector2(2.5f, 1.5f), ground));
        // The same point that hit above misses with a mask of layer 0 alone, which shows that the
        // boxes carry the map's layer.
        Assert.Null(world.Engine.Physics.OverlapPoint(new Vector2(2.5f, 0.5f), 1 << 0));
    }

    [Fact]
    public void A_falling_body_comes_to_rest_on_the_tiles()
    {
        var (world, _, _) = Level();
        var crate = world.Create("crate");
        crate.Transform.Position = new Vector3(2.5f, 4f, 0f);
        crate.AddComponent<Rigidbody>();
        crate.AddComponent<BoxCollider>();
        world.Frames(180);
        // The floor's top is at y = 1 and the crate's default box reaches half a unit below its
        // centre, so it rests at 1.5. Rounding to one decimal leaves room for slight contact
        // overlap.
        Assert.Equal(1.5f, crate.Transform.Position.Y, 1);
    }

    [Fact]
    public void Tile_changes_reach_the_colliders_before_the_next_step()
    {
        var (world, map, collider) = Level();
        world.Frame();
        var tiles = map.GetComponent<Tilemap>()!;
        // This cell touches no other tile, so it has to add a third box instead of enlarging one.
        tiles.SetTile(2, 3, Tile);
        world.Frame();
        Assert.NotNull(world.Engine.Physics.OverlapPoint(new Vector2(2.5f, 3.5f)));
        Assert.Equal(3, collider.boxes.Count);

        tiles.SetTile(2, 3, null);
        for (int x = 0; x < 5; x++)
        {
            tiles.SetTile(x, 0, null);
        }
        world.Frame();
        Assert.Null(world.Engine.Physics.OverlapPoint(new Vector2(2.5f, 0.5f)));
        Assert.NotNull(world.Engine.Physics.OverlapPoint(new Vector2(5.5f, 0.5f)));
        // With the floor gone except at x = 5, the cells at y = 0, 1 and 2 there are equal runs
        // and stack into a single box.
        Assert.Single(collider.boxes);
        // Counts the components on the holder as well, since outdated boxes could linger there
        // after leaving the collider's list.
        Assert.Equal(1, map.Transform.GetChild(0).SceneObject.ComponentCount);
    }

    [Fact]
    public void Switching_the_collider_off_takes_the_boxes_away_until_it_is_on_again()
    {
        var (world, _, collider) = Level();
        world.Frame();
        collider.enabled = false;
        world.Frame();
        Assert.Null(world.Engine.Physics.OverlapPoint(new Vector2(2.5f, 0.5f)));
        collider.enabled = true;
        world.Frame();
        Assert.NotNull(world.Engine.Physics.OverlapPoint(new Vector2(2.5f, 0.5f)));
    }

    [Fact]
    public void A_copy_of_a_built_map_keeps_one_set_of_boxes_of_its_own()
    {
        var (world, map, _) = Level();
        world.Frame();
        // The map is copied after its boxes were built, so the holder child already exists. The
        // copy must end up with one holder, not a copied one beside a newly built one.
        var copy = world.Engine.Instantiate(map, new Vector3(0f, 10f, 0f), Quaternion.Identity);
        world.Frame();
        Assert.Equal(1, copy.Transform.ChildCount);
        var boxes = copy.GetComponent<TilemapCollider>()!.boxes;
        Assert.Equal(2, boxes.Count);
        Assert.Same(copy.Transform, boxes[0].transform.Parent);
        // The copy stands ten units higher, so its floor cell answers at y = 10.5 where the
        // source's answers at 0.5.
        Assert.NotNull(world.Engine.Physics.OverlapPoint(new Vector2(2.5f, 10.5f)));
    }

    [Fact]
    public void Without_a_tile_map_it_says_so_once()
    {
        var world = new TestWorld();
        world.Create("bare").AddComponent<TilemapCollider>();
        // Several frames run so that a warning repeated per frame would raise the count above one.
        world.Frames(5);
        Assert.Equal(1, world.Warnings("TilemapCollider on \"bare\": the object has no Tilemap"));
    }
}
