/*
 * Checks where layout rectangles end up, by building small canvas hierarchies through UiFixture
 * and comparing corner positions with values worked out by hand. The tests use UiFixture.Corners,
 * which gives the corners in the order bottom left, top left, top right, bottom right, in pixels
 * for screen canvases and in world units for world canvases. Screen cases expect an 800 x 600
 * window with the origin at the bottom left, unless a test asks for another size. WorldBar builds
 * the two-part bar that the world canvas test then resizes.
 */
using System.Numerics;
using ShortFuse.Platform.UI;

namespace ShortFuse.Platform.Tests.UI;

public sealed class LayoutRectTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// Compares by distance, so the errors on the three axes count together. Tiny z values left by
    /// a 180 degree rotation therefore still pass.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
    }

    // The parent panel is 200 x 100 pixels in the middle of an 800 x 600 window: x 300..500, y 250..350.
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 300f, 250f, 500f, 350f)] // stretched over the parent
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -20f, -10f, 0f, 0f, 310f, 255f, 490f, 345f)] // stretched, inset by a negative size
    [InlineData(0f, 0f, 1f, 0f, 0f, 0f, 0f, 8f, 0f, 0f, 300f, 250f, 500f, 258f)] // a strip on the bottom edge
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0f, 0f, 10f, 0f, 310f, 250f, 510f, 350f)] // stretched, pivot bottom left, moved
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 1f, 40f, 20f, 10f, 5f, 410f, 285f, 450f, 305f)] // pivot top left, offset from the middle
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 50f, 30f, -5f, -5f, 445f, 315f, 495f, 345f)] // pinned to the top right corner
    public void Anchors_pivot_size_and_position_place_the_element_in_its_parent(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float sizeX, float sizeY, float posX, float posY,
        float left, float bottom, float right, float top)
    {
        // Row five shows the whole calculation. Both anchors sit at the panel's middle, (400,
        // 300), and the position (10, 5) moves the pivot to (410, 305). As the pivot is the top
        // left corner, a 40 x 20 element spans x 410..450 and y 285..305. With spread anchors the
        // size is added to the anchored span instead: 200 - 20 gives the width of 180 in row two.
        var ui = new UiFixture();
        var canvas = ui.ScreenCanvas();
        var panel = ui.Element("Panel", canvas.transform, new Vector2(200, 100));
        var child = ui.Element("Child", panel.transform, new Vector2(sizeX, sizeY), new Vector2(minX, minY), new Vector2(maxX, maxY), new Vector2(pivotX, pivotY), new Vector2(posX, posY));

        var corners = UiFixture.Corners(child);

        AssertNear(new Vector3(left, bottom, 0), corners[0]);
        AssertNear(new Vector3(left, top, 0), corners[1]);
        AssertNear(new Vector3(right, top, 0), corners[2]);
        AssertNear(new Vector3(right, bottom, 0), corners[3]);
        Assert.Equal(right - left, child.rect.width, Tolerance);
        // The local rect is measured from the pivot, not from the parent. A width of 200 with a
        // pivot of 0.5 starts at x -100, and with a pivot of 0 it starts at 0.
        Assert.Equal(-pivotX * (right - left), child.rect.x, Tolerance);
    }

    [Fact]
    public void Nested_elements_follow_when_a_parent_changes_size_and_keep_their_own_scale()
    {
        var ui = new UiFixture();
        var canvas = ui.ScreenCanvas();
        var panel = ui.Element("Panel", canvas.transform, new Vector2(200, 100));
        var inner = ui.Element("Inner", panel.transform, new Vector2(-20, -20), Vector2.Zero, Vector2.One);
        var badge = ui.Element("Badge", inner.transform, new Vector2(10, 10), Vector2.One, Vector2.One, Vector2.One);
        // Scale works around the pivot, here the top right corner. That corner stays put while the
        // badge grows from 10 to 20 pixels to the left and downwards.
        badge.transform.LocalScale = new Vector3(2, 2, 1);

        // The resize comes after the children are built, so the expected corners can only come out
        // if both nested levels are worked out again from the new parent size.
        panel.sizeDelta = new Vector2(400, 200);

        var corners = UiFixture.Corners(badge);
        // Inner now spans x 210..590, y 210..390; the badge hangs from its top right, drawn twice as big.
        AssertNear(new Vector3(570, 370, 0), corners[0]);
        AssertNear(new Vector3(590, 390, 0), corners[2]);
        // The transform agrees with the layout at once, without waiting for a layout pass.
        AssertNear(new Vector3(590, 390, 0), badge.transform.Position);
    }

    /// <summary>
    /// A match of 0 takes the width ratio and 1 the height ratio: 800 / 400 and 600 / 300 both give
    /// 2. In row three the ratios are 0.5 and 2, and halfway between them must give 1, their
    /// geometric mean, where a plain average would give 1.25. A zero reference size falls back to a
    /// scale of 1.
    /// </summary>
    [Theory]
    [InlineData(800, 600, 400f, 300f, 0f, 2f)]
    [InlineData(800, 600, 800f, 300f, 1f, 2f)]
    [InlineData(800, 600, 1600f, 300f, 0.5f, 1f)]
    [InlineData(800, 600, 0f, 0f, 0f, 1f)]
    public void A_screen_canvas_scales_its_reference_layout_to_the_window(int width, int height, float refX, float refY, float match, float scale)
    {
        var ui = new UiFixture(width, height);
        var canvas = ui.ScreenCanvas();
        canvas.referenceResolution = new Vector2(refX, refY);
        canvas.matchWidthOrHeight = match;
        // Anchors and pivot all lie in the bottom left corner, so that corner stays at the origin
        // and the scale shows only in the opposite one: at scale 2 it stands at (200, 100).
        var corner = ui.Element("Corner", canvas.transform, new Vector2(100, 50), Vector2.Zero, Vector2.Zero, Vector2.Zero);

        var corners = UiFixture.Corners(corner);

        Assert.Equal(scale, canvas.scaleFactor, Tolerance);
        AssertNear(Vector3.Zero, corners[0]);
        AssertNear(new Vector3(100 * scale, 50 * scale, 0), corners[2]);
    }

    [Fact]
    public void A_stretched_element_follows_a_window_resize_after_the_layout_pass()
    {
        var ui = new UiFixture(800, 600);
        var canvas = ui.ScreenCanvas();
        var full = ui.Element("Full", canvas.transform, Vector2.Zero, Vector2.Zero, Vector2.One);

        ui.Engine.Screen.Resize(1000, 500);
        // The new window size is read in the layout pass, so the pass has to run before the
        // position is checked. The stretched element then has its centre at half of 1000 x 500.
        ui.Engine.Ui.UpdateLayout();

        Assert.Equal(new Vector3(500, 250, 0), full.transform.Position);
        AssertNear(new Vector3(1000, 500, 0), UiFixture.Corners(full)[2]);
    }

    /// <summary>Built the way the player's bars are: children attached keeping their world placement below a scaled canvas.</summary>
    private static (LayoutRect Background, LayoutRect Fill) WorldBar(UiFixture ui, Vector3 ownerPosition, float canvasScale)
    {
        var owner = ui.Engine.CreateObject("Player");
        owner.Transform.Position = ownerPosition;
        var canvasObj = ui.Engine.CreateObject("PowerBarCanvas");
        canvasObj.Transform.SetParent(owner.Transform, keepWorld: true);
        // Local position and scale are set after parenting, so they replace what keepWorld worked
        // out. With the owner at (3, 2) the canvas stands at (3, 2.8).
        canvasObj.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
        canvasObj.Transform.LocalScale = new Vector3(canvasScale, canvasScale, 1);
        canvasObj.AddComponent<Canvas>().renderMode = CanvasRenderMode.WorldSpace;

        var bgObj = ui.Engine.CreateObject("Background");
        // Keeping the world placement gives the background a local scale that cancels the canvas
        // scale. Under a canvas scaled by 0.5 its local scale is 2, so a width of 1 still covers
        // one world unit.
        bgObj.Transform.SetParent(canvasObj.Transform, keepWorld: true);
        var bg = bgObj.AddComponent<LayoutRect>();
        bg.pivot = new Vector2(0.5f, 0.5f);
        bg.sizeDelta = new Vector2(1f, 0.1f);
        bg.anchoredPosition = Vector2.Zero;

        var fillObj = ui.Engine.CreateObject("Fill");
        fillObj.Transform.SetParent(bgObj.Transform, keepWorld: true);
        var fill = fillObj.AddComponent<LayoutRect>();
        // Anchors and pivot share the left middle point, so a change of width moves only the right
        // edge.
        fill.anchorMin = new Vector2(0f, 0.5f);
        fill.anchorMax = new Vector2(0f, 0.5f);
        fill.pivot = new Vector2(0f, 0.5f);
        fill.sizeDelta = new Vector2(1f, 0.08f);
        fill.anchoredPosition = Vector2.Zero;
        return (bg, fill);
    }

    [Fact]
    public void The_fill_of_a_world_bar_keeps_its_left_edge_on_the_background_while_its_width_changes()
    {
        var ui = new UiFixture();
        var (bg, fill) = WorldBar(ui, new Vector3(3, 2, 0), canvasScale: 0.5f);

        var bgCorners = UiFixture.Corners(bg);
        // Attached keeping world placement, the background is not shrunk by the canvas scale.
        AssertNear(new Vector3(2.5f, 2.75f, 0), bgCorners[0]);
        AssertNear(new Vector3(3.5f, 2.85f, 0), bgCorners[2]);

        // The left edge stays at 2.5 and the right edge is 2.5 + ratio, so 0.25 ends at 2.75. At 0
        // the two edges meet, which covers an empty bar. The height of 0.08 around y 2.8 gives
        // 2.76..2.84.
        foreach (float ratio in new[] { 1f, 0.5f, 0.25f, 0f })
        {
            fill.sizeDelta = new Vector2(ratio * 1f, 0.08f);
            var corners = UiFixture.Corners(fill);
            AssertNear(new Vector3(2.5f, 2.76f, 0), corners[0]);
            AssertNear(new Vector3(2.5f + ratio, 2.84f, 0), corners[2]);
        }
    }

    /// <summary>
    /// Unmirrored, the fill would run from x 2 to 3. Turning the canvas by 180 degrees or negating
    /// its x scale must give the same result, x 2 down to 1. The corners keep their local order, so
    /// the element's own left corners, 0 and 1, are now on the world's right.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_mirrored_world_canvas_puts_the_left_edge_on_the_world_right(bool byRotation)
    {
        var ui = new UiFixture();
        var canvas = ui.WorldCanvas("Bar", new Vector3(2, 1, 0));
        if (byRotation)
        {
            canvas.transform.EulerAngles = new Vector3(0, 180, 0);
        }
        else
        {
            canvas.transform.LocalScale = new Vector3(-1, 1, 1);
        }
        var fill = ui.Element("Fill", canvas.transform, new Vector2(1f, 0.2f), pivot: new Vector2(0f, 0.5f));

        var corners = UiFixture.Corners(fill);

        AssertNear(new Vector3(2, 0.9f, 0), corners[0]);
        AssertNear(new Vector3(2, 1.1f, 0), corners[1]);
        AssertNear(new Vector3(1, 1.1f, 0), corners[2]);
        AssertNear(new Vector3(1, 0.9f, 0), corners[3]);
    }

    [Fact]
    public void A_new_element_starts_centred_in_its_parent_with_no_size()
    {
        var ui = new UiFixture();
        var canvas = ui.ScreenCanvas();
        var rt = ui.Engine.CreateObject("Fresh").AddComponent<LayoutRect>();
        // Attached without keeping its world placement, the element takes its place from its
        // starting anchors alone. With no size, its corners fall together on the window's middle.
        rt.transform.SetParent(canvas.transform, keepWorld: false);

        Assert.Equal(new Vector2(0.5f, 0.5f), rt.anchorMin);
        Assert.Equal(new Vector2(0.5f, 0.5f), rt.anchorMax);
        Assert.Equal(new Vector2(0.5f, 0.5f), rt.pivot);
        Assert.Equal(Vector2.Zero, rt.sizeDelta);
        AssertNear(new Vector3(400, 300, 0), UiFixture.Corners(rt)[0]);
    }
}
