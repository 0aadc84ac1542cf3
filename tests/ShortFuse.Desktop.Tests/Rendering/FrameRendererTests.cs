/*
 * Draws small scenes through the real renderer and checks single pixels or pixel counts of the
 * result. Each test fills a fresh RenderRig with sprites, tiles, canvases or labels, calls Draw
 * and then reads colours back, by window pixel with At or by world position with AtWorld. The
 * graphics device behind the rigs is one GraphicsThread, shared through the collection. The
 * expected positions follow from the rig's view: the world origin is at pixel (160, 90), and a
 * world unit is 20 pixels.
 */
using System.Numerics;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Rendering;
using ShortFuse.Platform.UI;
using static ShortFuse.Desktop.Tests.Rendering.RenderRig;
using XColor = Microsoft.Xna.Framework.Color;

namespace ShortFuse.Desktop.Tests.Rendering;

/// <summary>
/// The tests of this collection share one GraphicsThread and run one after another. Turning
/// parallel runs off also keeps them from running beside other collections.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GraphicsCollection : ICollectionFixture<GraphicsThread>
{
    public const string Name = "graphics device";
}

[Collection(GraphicsCollection.Name)]
public sealed class FrameRendererTests
{
    private readonly RenderRig _rig;

    /// <summary>
    /// A new test instance, and with it a new rig, is made for every test, so scene objects don't
    /// carry over; only the device does.
    /// </summary>
    public FrameRendererTests(GraphicsThread gpu) => _rig = new RenderRig(gpu);

    /// <summary>
    /// Compares through Near rather than for equality, so that rounding in blending doesn't fail a
    /// test.
    /// </summary>
    private void AssertColor(XColor expected, XColor actual, string where) =>
        Assert.True(Near(expected, actual), $"{where}: expected {expected}, drawn {actual}");

    /// <summary>
    /// Each pair of overlapping sprites isolates one rule by making the weaker ones point the other
    /// way. The sprites are 2 units wide, around x = -5, 0 and 5, so x = -2.5 lies in a gap and
    /// shows the background.
    /// </summary>
    [WindowFact]
    public void Sprites_draw_by_sorting_layer_then_order_then_creation()
    {
        string red = _rig.Texture("red", 1, 1, Red);
        string green = _rig.Texture("green", 1, 1, Green);
        // Higher order on top, though created first.
        _rig.Sprite(red, new Vector2(-5, 0), 2f, order: 1);
        _rig.Sprite(green, new Vector2(-5, 0), 2f, order: 0);
        // Equal orders: the later one on top.
        _rig.Sprite(red, new Vector2(0, 0), 2f);
        _rig.Sprite(green, new Vector2(0, 0), 2f);
        // A later sorting layer beats any order.
        _rig.Sprite(red, new Vector2(5, 0), 2f, order: -5, layer: "Foreground");
        _rig.Sprite(green, new Vector2(5, 0), 2f, order: 10);

        _rig.Draw();

        AssertColor(Red, _rig.AtWorld(-5, 0), "order 1 over order 0");
        AssertColor(Green, _rig.AtWorld(0, 0), "created later");
        AssertColor(Red, _rig.AtWorld(5, 0), "Foreground over Default");
        AssertColor(XColor.Black, _rig.AtWorld(-2.5f, 0), "camera background between them");
    }

    [WindowFact]
    public void Flipped_sprites_mirror_and_scaled_pixels_stay_crisp()
    {
        // Two texels, 2 texture pixels a unit, scaled 4: 4 x 2 units, red on the left.
        string pair = _rig.Texture("pair", 2, 1, Red, Blue);
        _rig.Sprite(pair, new Vector2(0, 2), 4f, pixelsPerUnit: 2, width: 2);
        _rig.Sprite(pair, new Vector2(0, -2), 4f, pixelsPerUnit: 2, width: 2).flipX = true;

        _rig.Draw();

        // The sprites are 80 pixels wide, from cx - 40 to cx + 39, and the texels meet between cx
        // - 1 and cx. Reading both sides of that seam would reveal any smoothing.
        var (cx, top) = Pixel(0, 2);
        var (_, bottom) = Pixel(0, -2);
        AssertColor(Red, _rig.At(cx - 1, top), "left of the middle");
        AssertColor(Blue, _rig.At(cx, top), "right of the middle, no blend between texels");
        AssertColor(Red, _rig.At(cx - 39, top), "left edge");
        AssertColor(Blue, _rig.At(cx - 1, bottom), "flipped: blue on the left");
        AssertColor(Red, _rig.At(cx + 1, bottom), "flipped: red on the right");
    }

    [WindowFact]
    public void A_sprite_is_tinted_by_its_colour_alpha_included()
    {
        string white = _rig.Texture("white", 1, 1, White);
        _rig.Camera.backgroundColor = new Color(0f, 0f, 1f);
        _rig.Sprite(white, Vector2.Zero, 2f).color = new Color(1f, 0f, 0f, 0.5f);

        _rig.Draw();

        // Half of 255 red is about 128, and the other half of the blue behind it is left, about
        // 127.
        AssertColor(new XColor(128, 0, 127), _rig.AtWorld(0, 0), "half red over blue");
    }

    /// <summary>
    /// The green square covers -2 to 2 both ways. The holed sprite lies over its middle, red for x
    /// below 0 and clear above, and the blue one sits higher, from y = 1 to 2. Each point read
    /// therefore has green beneath it, and only the clear texel may let it through.
    /// </summary>
    [WindowFact]
    public void An_opaque_texture_hides_what_is_under_it_and_a_transparent_pixel_shows_it()
    {
        string green = _rig.Texture("green", 1, 1, Green);
        string holed = _rig.Texture("holed", 2, 1, Red, XColor.Transparent);
        string blue = _rig.Texture("blue", 1, 1, Blue);
        _rig.Sprite(green, Vector2.Zero, 4f, order: 0);
        _rig.Sprite(holed, Vector2.Zero, 2f, order: 1, width: 2);
        _rig.Sprite(blue, new Vector2(0, 1.5f), 1f, order: 2);

        _rig.Draw();

        AssertColor(Red, _rig.AtWorld(-0.5f, 0), "the opaque half");
        AssertColor(Green, _rig.AtWorld(0.5f, 0), "through the transparent half");
        AssertColor(Blue, _rig.AtWorld(0, 1.5f), "an opaque texture over the others");
    }

    /// <summary>
    /// The viewport takes the middle half of the width, pixels 80 to 239, and what lies outside
    /// stays black instead of taking the camera's background. The sprite covers 140 to 179 across
    /// and 70 to 109 down, so the pixels read on either side of its top and left edges catch a
    /// scale or offset that is wrong by a few pixels.
    /// </summary>
    [WindowFact]
    public void The_camera_viewport_letterboxes_and_its_size_sets_the_scale()
    {
        string white = _rig.Texture("white", 1, 1, White);
        _rig.Camera.rect = new ViewportRect(0.25f, 0f, 0.5f, 1f);
        _rig.Camera.backgroundColor = new Color(0f, 1f, 0f);
        _rig.Sprite(white, Vector2.Zero, 2f); // 2 units: 40 pixels at 4.5 units half height

        _rig.Draw();

        AssertColor(XColor.Black, _rig.At(10, 90), "bar on the left");
        AssertColor(XColor.Black, _rig.At(309, 90), "bar on the right");
        AssertColor(Green, _rig.At(90, 90), "camera background");
        AssertColor(White, _rig.At(160, 71), "sprite top row");
        AssertColor(Green, _rig.At(160, 69), "above the sprite");
        AssertColor(White, _rig.At(141, 90), "sprite left column");
        AssertColor(Green, _rig.At(139, 90), "left of the sprite");
    }

    /// <summary>
    /// A cell's coordinates name its lower left corner, with y pointing up, so the middle of cell
    /// (2, -1) is at (2.5, -0.5). The cell between the two tiles stays empty to show that none
    /// spreads into its neighbour.
    /// </summary>
    [WindowFact]
    public void Tile_maps_draw_each_tile_in_its_cell()
    {
        string red = _rig.Texture("red", 1, 1, Red);
        var map = _rig.Engine.CreateObject("Ground").AddComponent<Tilemap>();
        var tile = new Sprite(red, new PixelRect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 1f);
        map.SetTile(0, 0, tile);
        map.SetTile(2, -1, tile);

        _rig.Draw();

        AssertColor(Red, _rig.AtWorld(0.5f, 0.5f), "cell (0, 0)");
        AssertColor(Red, _rig.AtWorld(2.5f, -0.5f), "cell (2, -1)");
        AssertColor(XColor.Black, _rig.AtWorld(1.5f, 0.5f), "empty cell (1, 0)");
    }

    [WindowFact]
    public void World_canvases_draw_over_world_sprites_and_screen_canvases_over_everything()
    {
        string red = _rig.Texture("red", 1, 1, Red);
        // The order of 1000 shows that a sprite can't rise above a world canvas by its sorting
        // order.
        _rig.Sprite(red, Vector2.Zero, 6f, order: 1000);
        var world = _rig.Canvas(CanvasRenderMode.WorldSpace);
        _rig.Element<Image>(world.transform, new Vector2(2, 2)).color = new Color(0f, 1f, 0f);
        var screen = _rig.Canvas(CanvasRenderMode.ScreenSpaceOverlay);
        // One canvas unit is one pixel here, so the bar spans 60 to 259 across and is centred on
        // row 150. A quarter of its 200 pixels is 50, which fills 60 to 109. The red sprite ends
        // at row 149, so the unfilled rest shows black on the row that is read.
        var bar = _rig.Element<Image>(screen.transform, new Vector2(200, 20), new Vector2(0, -60));
        bar.color = new Color(0f, 0f, 1f);
        bar.type = ImageType.Filled;
        bar.fillAmount = 0.25f;

        _rig.Draw();

        AssertColor(Green, _rig.AtWorld(0, 0), "world canvas over the sprite");
        AssertColor(Red, _rig.AtWorld(2, 0), "sprite around the canvas");
        AssertColor(Blue, _rig.At(61, 150), "the filled quarter of the bar, from the left");
        AssertColor(Blue, _rig.At(109, 150), "end of the filled quarter");
        AssertColor(XColor.Black, _rig.At(111, 150), "the rest of the bar is not drawn");
    }

    /// <summary>
    /// Draws the same button before and after a key goes down. The button covers 110 to 209 across
    /// and 70 to 109 down; going outwards on its left come the gap (108), the yellow frame (104)
    /// and the dark edge (101).
    /// </summary>
    [WindowFact]
    public void The_keyboard_focus_is_framed_once_keys_are_used()
    {
        var screen = _rig.Canvas(CanvasRenderMode.ScreenSpaceOverlay);
        var image = _rig.Element<Image>(screen.transform, new Vector2(100, 40));
        image.color = new Color(0f, 0f, 1f);
        image.sceneObject.AddComponent<Button>();

        _rig.Draw();
        AssertColor(XColor.Black, _rig.At(104, 90), "no frame before keys are used");

        ((ShortFuse.Platform.Input.ManualInputSource)_rig.Engine.Input.Source).SetKey(ShortFuse.Platform.Input.Key.Right, true);
        _rig.Draw();

        AssertColor(new XColor(255, 235, 4), _rig.At(104, 90), "the frame left of the button");
        AssertColor(new XColor(255, 235, 4), _rig.At(160, 90 - 20 - 6), "the frame above it");
        AssertColor(new XColor(36, 22, 43), _rig.At(101, 90), "its dark edge");
        AssertColor(Blue, _rig.At(160, 90), "the button inside");
        AssertColor(XColor.Black, _rig.At(108, 90), "the gap between frame and button");
    }

    /// <summary>
    /// Filling cuts the sprite off and doesn't squeeze it. The bar spans 60 to 259, so its texels
    /// meet at 160, and three quarters end at 209. Squeezed into those 150 pixels, the sprite would
    /// change colour at 135 and pixel 159 would be blue.
    /// </summary>
    [WindowFact]
    public void A_filled_image_shows_the_matching_part_of_its_sprite()
    {
        string pair = _rig.Texture("pair", 2, 1, Red, Blue);
        var screen = _rig.Canvas(CanvasRenderMode.ScreenSpaceOverlay);
        var bar = _rig.Element<Image>(screen.transform, new Vector2(200, 20));
        bar.sprite = new Sprite(pair, new PixelRect(0, 0, 2, 1), new Vector2(0.5f, 0.5f), 1f);
        bar.type = ImageType.Filled;
        bar.fillAmount = 0.75f;

        _rig.Draw();

        AssertColor(Red, _rig.At(61, 90), "the sprite's left texel");
        AssertColor(Red, _rig.At(159, 90), "up to the middle");
        AssertColor(Blue, _rig.At(161, 90), "the right texel after it");
        AssertColor(Blue, _rig.At(209, 90), "up to three quarters");
        AssertColor(XColor.Black, _rig.At(211, 90), "the last quarter is not drawn");
    }

    [WindowFact]
    public void Labels_draw_their_text_with_the_bitmap_font_inside_their_rect()
    {
        _rig.Engine.Ui.DefaultFont = BitmapFont.Load(Path.Combine(ContentRoot, "fonts", "pixel.fnt"));
        var screen = _rig.Canvas(CanvasRenderMode.ScreenSpaceOverlay);
        var label = _rig.Element<Label>(screen.transform, new Vector2(200, 40));
        label.text = "SHORT FUSE";
        label.fontSize = 24;
        label.alignment = TextAlignment.MiddleCenter;
        label.color = new Color(1f, 1f, 0f);

        _rig.Draw();

        bool Yellow(XColor c) => c.R > 200 && c.G > 200 && c.B < 60;
        Assert.True(_rig.Count(Yellow, 60, 70, 260, 110) > 100, "text drawn in the label's rect");
        // The count over the whole window minus the count inside the rect is what spilled out, and
        // it must be none.
        Assert.Equal(0, _rig.Count(Yellow) - _rig.Count(Yellow, 60, 70, 260, 110));
    }

    /// <summary>
    /// Window pixels per canvas unit, and the device pixels a font pixel then covers: a whole
    /// number always (the nearest), on whole pixels, wherever the label's rect falls.
    /// </summary>
    [WindowTheory]
    [InlineData(0.5f, 1)]
    [InlineData(0.75f, 2)]
    [InlineData(1.125f, 2)]
    [InlineData(1.5f, 3)]
    public void Screen_text_keeps_every_font_pixel_whole_and_square_at_any_canvas_scale(float scale, int pixelsPerFontPixel)
    {
        _rig.Engine.Ui.DefaultFont = BitmapFont.Load(Path.Combine(ContentRoot, "fonts", "pixel.fnt"));
        var screen = _rig.Canvas(CanvasRenderMode.ScreenSpaceOverlay);
        screen.referenceResolution = new Vector2(GraphicsThread.Width / scale, GraphicsThread.Height / scale);
        // Size 24 is two canvas units a font pixel; the rect sits off the pixel grid.
        var label = _rig.Element<Label>(screen.transform, new Vector2(1000, 600), new Vector2(0.37f, -0.61f));
        label.text = "Fuse: 1,2 ok";
        label.fontSize = 24;
        label.alignment = TextAlignment.MiddleCenter;
        label.color = new Color(1f, 1f, 1f);

        // The same text with one window pixel a font pixel, on the grid: the font's own pixels.
        screen.referenceResolution = new Vector2(GraphicsThread.Width * 2, GraphicsThread.Height * 2);
        // The doubled reference resolution gives a scale of 0.5, and at two units a font pixel
        // that is exactly one window pixel. This first frame thus counts the font pixels of the
        // text, the base for the count in the second frame.
        label.GetComponent<LayoutRect>()!.anchoredPosition = Vector2.Zero;
        _rig.Draw();
        int fontPixels = _rig.Count(c => c == White);

        screen.referenceResolution = new Vector2(GraphicsThread.Width / scale, GraphicsThread.Height / scale);
        label.GetComponent<LayoutRect>()!.anchoredPosition = new Vector2(0.37f, -0.61f);
        _rig.Draw();

        // Hard edges: nothing between the text and the black behind it.
        Assert.Equal(GraphicsThread.Width * GraphicsThread.Height, _rig.Count(c => c == White || c == XColor.Black));
        // No font pixel lost, doubled or cut: each one is a square of the same whole size.
        Assert.True(fontPixels > 40, "the text is drawn");
        // The area grows with the square of the size. At scale 0.75 a font pixel would be 1.5
        // window pixels, is rounded to 2 and must cover 4; at 1.125 it would be 2.25, which also
        // rounds to 2.
        Assert.Equal(fontPixels * pixelsPerFontPixel * pixelsPerFontPixel, _rig.Count(c => c == White));
        for (int y = 0; y < GraphicsThread.Height; y++)
        {
            int run = 0;
            // Goes one step past the last column, so that a run touching the right edge is closed
            // and checked too.
            for (int x = 0; x <= GraphicsThread.Width; x++)
            {
                if (x < GraphicsThread.Width && _rig.At(x, y) == White)
                {
                    run++;
                    continue;
                }
                // The total alone could hide one font pixel drawn too wide and another too narrow,
                // so the runs in each row are checked as well. A run of 0 passes.
                Assert.True(run % pixelsPerFontPixel == 0, $"a run of {run} text pixels ends at ({x}, {y})");
                run = 0;
            }
        }
    }

    /// <summary>
    /// The gizmo stays in the scene for both frames and only the debug switch changes. Its radius
    /// of 2 units is 40 pixels, which puts the right edge at x = 200; the empty box around the
    /// centre shows that the circle is an outline, not a disc.
    /// </summary>
    [WindowFact]
    public void Debug_circles_are_drawn_only_while_debug_drawing_is_on()
    {
        _rig.Engine.CreateObject("Blast").AddComponent<BlastGizmo>();
        bool Lit(XColor c) => c.R > 200 && c.G > 200 && c.B > 200;

        _rig.Draw();
        int off = _rig.Count(Lit);
        _rig.Engine.Debug.Enabled = true;
        _rig.Draw();

        Assert.Equal(0, off);
        Assert.True(_rig.Count(Lit, 195, 85, 205, 95) > 0, "the circle's right edge, 2 units out");
        Assert.Equal(0, _rig.Count(Lit, 150, 80, 170, 100));
    }

    /// <summary>
    /// The scene mixes sprites, tiles, both kinds of canvas, text, a raw image and debug lines, so
    /// that an allocation in any of these drawing paths shows up in the count.
    /// </summary>
    [WindowFact]
    public void Drawing_a_busy_frame_allocates_nothing_in_steady_state()
    {
        _rig.Engine.Ui.DefaultFont = BitmapFont.Load(Path.Combine(ContentRoot, "fonts", "pixel.fnt"));
        string red = _rig.Texture("red", 1, 1, Red);
        string pair = _rig.Texture("pair", 2, 1, Red, Blue);
        for (int i = 0; i < 50; i++)
        {
            // Lays out ten columns and five rows. Alternating textures, three orders and some
            // flipped sprites keep neighbours from being alike, so sorting and texture changes are
            // part of the measured work.
            var s = _rig.Sprite(i % 2 == 0 ? red : pair, new Vector2(i % 10 - 5, i / 10 - 2), 0.5f, order: i % 3, width: i % 2 == 0 ? 1 : 2);
            s.flipX = i % 4 == 1;
        }
        var map = _rig.Engine.CreateObject("Ground").AddComponent<Tilemap>();
        var tile = new Sprite(red, new PixelRect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 1f);
        // 60 tiles in a row, while the view is only 16 units wide, so many of them lie outside it.
        for (int x = -30; x < 30; x++)
        {
            map.SetTile(x, -4, tile);
        }
        var world = _rig.Canvas(CanvasRenderMode.WorldSpace);
        _rig.Element<Image>(world.transform, new Vector2(1, 0.2f)).type = ImageType.Filled;
        var screen = _rig.Canvas(CanvasRenderMode.ScreenSpaceOverlay);
        _rig.Element<Label>(screen.transform, new Vector2(200, 40)).text = "SCORE 100";
        _rig.Element<RawImage>(screen.transform, new Vector2(20, 20), new Vector2(100, 60)).texturePath = pair;
        _rig.Engine.CreateObject("Blast").AddComponent<BlastGizmo>();
        _rig.Engine.Debug.Enabled = true;

        // Five frames run before counting starts, so what is allocated once on first use isn't
        // held against the renderer.
        Assert.Equal(0, _rig.AllocatedByFrames(warmUp: 5, measured: 60));
    }

    /// <summary>
    /// Asks for a white circle of radius 2 around its object in the debug pass. It has no switch of
    /// its own: Engine.Debug.Enabled decides whether the circle is seen.
    /// </summary>
    private sealed class BlastGizmo : Component
    {
        protected override void onDebugDraw() => Debug.WireCircle(transform.Position, 2f, Color.White);
    }
}
