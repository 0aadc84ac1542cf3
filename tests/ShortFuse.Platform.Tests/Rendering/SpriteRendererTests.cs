/*
 * Checks where a SpriteRenderer places its picture and in which order RenderWorld draws renderers.
 * The geometry tests share one off-centre sprite from Wide, so a mirror about the wrong point
 * shows up in the numbers, and compare through AssertNear. The ordering tests create renderers in
 * a deliberately mixed order and read the result of GetDrawOrder.
 */
using System.Numerics;
using ShortFuse.Platform.Rendering;
using ShortFuse.Platform.Tests.Animation;

namespace ShortFuse.Platform.Tests.Rendering;

public sealed class SpriteRendererTests
{
    /// <summary>64 x 32 pixels at 32 per unit: 2 x 1 units, placed by a point a quarter in from the left, on the bottom edge.</summary>
    private static Sprite Wide() => new("sprites/wide.png", new PixelRect(0, 0, 64, 32), new Vector2(0.25f, 0f), 32f);

    /// <summary>
    /// Unmirrored, the sprite reaches 0.5 left and 1.5 right of its pivot. A half turn or flipX
    /// swaps the two, and both together cancel out. flipY hangs the picture below the pivot, from
    /// -1 to 0, and min must remain the smaller corner.
    /// </summary>
    [Theory]
    [InlineData(0f, false, false, -0.5f, 0f, 1.5f, 1f)]
    [InlineData(180f, false, false, -1.5f, 0f, 0.5f, 1f)]
    [InlineData(0f, true, false, -1.5f, 0f, 0.5f, 1f)]
    [InlineData(180f, true, false, -0.5f, 0f, 1.5f, 1f)]
    [InlineData(0f, false, true, -0.5f, -1f, 1.5f, 0f)]
    public void Bounds_follow_the_pivot_and_mirror_about_it(float yaw, bool flipX, bool flipY, float minX, float minY, float maxX, float maxY)
    {
        var world = new TestWorld();
        var obj = world.Create("enemy");
        obj.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        var r = obj.AddComponent<SpriteRenderer>();
        r.sprite = Wide();
        r.flipX = flipX;
        r.flipY = flipY;
        AssertNear(new Vector3(minX, minY, 0f), r.bounds.min);
        AssertNear(new Vector3(maxX, maxY, 0f), r.bounds.max);
    }

    [Fact]
    public void Bounds_take_position_and_scale_of_the_object_and_its_parents()
    {
        var world = new TestWorld();
        var parent = world.Create("parent");
        parent.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        parent.Transform.LocalPosition = new Vector3(3f, 1f, 0f);
        var child = world.CreateChild(parent, "sprite");
        child.Transform.LocalScale = new Vector3(1f, 3f, 1f);
        var r = child.AddComponent<SpriteRenderer>();
        r.sprite = Wide();
        // The parent's scale and position both apply: x runs from 3 + 2 * -0.5 = 2 to 3 + 2 * 1.5
        // = 6.
        AssertNear(new Vector3(2f, 1f, 0f), r.bounds.min);
        // The child's own scale of 3 stretches the height, so y runs from 1 to 1 + 3 * 1 = 4.
        AssertNear(new Vector3(6f, 4f, 0f), r.bounds.max);
        Assert.Equal(4f, r.bounds.size.X, 4);
    }

    [Fact]
    public void The_texture_corners_land_mirrored_when_the_object_faces_left()
    {
        var world = new TestWorld();
        var obj = world.Create("player");
        var r = obj.AddComponent<SpriteRenderer>();
        r.sprite = Wide();
        Span<Vector3> corners = stackalloc Vector3[4];
        obj.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        r.GetWorldCorners(corners);
        // Corner 0 is the texture's bottom left, at (-0.5, 0) before the turn. Unlike bounds,
        // corners keep their place in the texture, so it now lies to the right of the pivot.
        AssertNear(new Vector3(0.5f, 0f, 0f), corners[0]);
        // Corner 2 is the opposite one, the top right, mirrored from (1.5, 1).
        AssertNear(new Vector3(-1.5f, 1f, 0f), corners[2]);
    }

    [Fact]
    public void Without_a_sprite_the_bounds_are_an_empty_box_at_the_object()
    {
        var world = new TestWorld();
        var obj = world.Create("empty");
        obj.Transform.Position = new Vector3(1f, 2f, 0f);
        var b = obj.AddComponent<SpriteRenderer>().bounds;
        // The box sits at the object and not at the world origin, so code that reads the centre
        // still gets a sensible place.
        Assert.Equal(new Vector3(1f, 2f, 0f), b.center);
        Assert.Equal(Vector3.Zero, b.size);
    }

    [Fact]
    public void Renderers_draw_by_sorting_layer_then_order_then_creation_and_hidden_ones_not_at_all()
    {
        var world = new TestWorld();
        // Creates and configures one renderer; the order of the calls below matters, because
        // creation breaks ties.
        SpriteRenderer Add(string name, string layer, int order)
        {
            var r = world.Create(name).AddComponent<SpriteRenderer>();
            r.sortingLayerName = layer;
            r.sortingOrder = order;
            return r;
        }
        // Order -5 on the top layer and 100 on the lowest show that the layer outranks the order.
        Add("hud", "UI", -5);
        Add("player", "Default", 2);
        Add("bar", "Default", 2);
        Add("sky", "Background", 100);
        Add("enemy", "Default", 0);
        // The misspelt layer is on purpose: such a renderer is drawn as if on Default, here
        // between orders 0 and 2, and a warning is logged.
        Add("typo", "Foregrund", 1);
        Add("hidden", "Default", 1).enabled = false;
        var mist = Add("mist", "Foreground", 0);
        mist.sceneObject.SetActive(false);

        var order = new List<Renderer>();
        RenderWorld.Of(world.Engine).GetDrawOrder(order);
        // "player" and "bar" share layer and order, so the one created first is drawn first.
        // "hidden" is disabled and "mist" inactive, so both are absent.
        Assert.Equal(new[] { "sky", "enemy", "typo", "player", "bar", "hud" }, order.Select(r => r.name));
        Assert.Equal(1, world.Warnings("no sorting layer \"Foregrund\""));

        mist.sceneObject.SetActive(true);
        RenderWorld.Of(world.Engine).GetDrawOrder(order);
        // Second from the end: Foreground comes after Default and before UI, where only "hud"
        // lies.
        Assert.Equal("mist", order[^2].name);
    }

    [Fact]
    public void Project_sorting_layers_replace_the_default_order()
    {
        var world = new TestWorld();
        var rw = RenderWorld.Of(world.Engine);
        rw.SetSortingLayers(new[] { "Default", "Back" });
        var back = world.Create("back").AddComponent<SpriteRenderer>();
        back.sortingLayerName = "Back";
        world.Create("front").AddComponent<SpriteRenderer>();
        var order = new List<Renderer>();
        rw.GetDrawOrder(order);
        // "back" was created first, but its layer is listed after Default, so it is drawn later.
        // "front" never names a layer and so counts as Default.
        Assert.Equal(new[] { "front", "back" }, order.Select(r => r.name));
        // A list without Default is refused, as renderers without a layer of their own depend on
        // it.
        Assert.Throws<ArgumentException>(() => rw.SetSortingLayers(new[] { "Back" }));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Compares by distance, since half turns leave small rounding errors in the coordinates.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
