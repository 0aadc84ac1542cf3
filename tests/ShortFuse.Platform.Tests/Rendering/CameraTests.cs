/*
 * Checks how Camera converts between world and screen, in both projections and with a viewport
 * smaller than the screen, and how the main camera is chosen. CameraAt puts a camera into a fresh
 * TestWorld; screen size and viewport are set before any mapping. Screen points count pixels from
 * the top left, with Z as the distance from the camera, while the viewport rectangle is a fraction
 * of the screen measured from the bottom.
 */
using System.Numerics;
using ShortFuse.Platform.Rendering;
using ShortFuse.Platform.Tests.Animation;

namespace ShortFuse.Platform.Tests.Rendering;

public sealed class CameraTests
{
    private static Camera CameraAt(TestWorld world, Vector3 position, string tag = Camera.MainCameraTag)
    {
        var obj = world.Create("Main Camera");
        obj.Tag = tag;
        obj.Transform.Position = position;
        return obj.AddComponent<Camera>();
    }

    [Theory]
    // A tall phone with bars above and below: the picture is 1080 x 2160 from y = 120 down.
    [InlineData(1080, 2400, 0f, 0.05f, 1f, 0.9f)]
    // A wide screen with bars left and right.
    [InlineData(2400, 1080, 0.05f, 0f, 0.9f, 1f)]
    [InlineData(1920, 1080, 0f, 0f, 1f, 1f)]
    public void World_and_screen_points_map_both_ways_inside_the_viewport(int width, int height, float x, float y, float w, float h)
    {
        var world = new TestWorld();
        world.Engine.Screen.Resize(width, height);
        var cam = CameraAt(world, new Vector3(10f, 5f, -10f));
        cam.rect = new ViewportRect(x, y, w, h);

        var center = cam.WorldToScreenPoint(new Vector3(10f, 5f, 0f));
        Assert.Equal(width * (x + w / 2f), center.X, 2);
        // Turns the bottom-based viewport into a top-based pixel row: for 2400 high, 2400 * (1 -
        // 0.05 - 0.45) = 1200.
        Assert.Equal(height * (1f - y - h / 2f), center.Y, 2);
        Assert.Equal(10f, center.Z, 4);

        // The top-left corner of the view is the top-left pixel of the viewport.
        float halfWidth = 5f * cam.aspect;
        // The default view reaches 5 units up from the camera at y = 5, hence 10. Half the width
        // is 5 times the viewport's aspect: 1080 / 2160 = 0.5 gives 2.5.
        var topLeft = cam.WorldToScreenPoint(new Vector3(10f - halfWidth, 10f, 0f));
        Assert.Equal(width * x, topLeft.X, 2);
        Assert.Equal(height * (1f - y - h), topLeft.Y, 2);
        Assert.Equal(new PixelRect((int)(width * x), (int)(height * (1f - y - h)), (int)(width * w), (int)(height * h)), cam.pixelRect);

        foreach (var p in new[] { new Vector3(7.5f, 3.25f, 0f), new Vector3(12f, 9f, 0f), new Vector3(10.1f, 0.5f, 0f) })
        {
            var screen = cam.WorldToScreenPoint(p);
            // The screen point still carries its depth in Z, which is what lets the way back
            // recover the world Z.
            var back = cam.ScreenToWorldPoint(screen);
            Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{p} went to {screen} and came back as {back}");
        }
    }

    [Fact]
    public void A_perspective_camera_maps_back_at_the_same_distance()
    {
        var world = new TestWorld();
        var cam = CameraAt(world, new Vector3(0f, 0f, -10f));
        cam.orthographic = false;
        var p = new Vector3(2f, -1f, 5f);
        var screen = cam.WorldToScreenPoint(p);
        // Depth runs from the camera at z = -10 to the point at z = 5.
        Assert.Equal(15f, screen.Z, 4);
        Assert.True(Vector3.Distance(p, cam.ScreenToWorldPoint(screen)) < 1e-3f);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_camera_tagged_MainCamera()
    {
        var world = new TestWorld();
        Assert.Null(Camera.Main(world.Engine));
        // Created first and enabled, yet never chosen, because its tag differs.
        var other = CameraAt(world, Vector3.Zero, tag: "Untagged");
        var first = CameraAt(world, Vector3.Zero);
        var second = CameraAt(world, Vector3.Zero);
        Assert.Same(first, Camera.Main(world.Engine));

        first.enabled = false;
        Assert.Same(second, Camera.Main(world.Engine));
        first.enabled = true;
        // Once enabled again the first camera wins over the second, so switching it off did not
        // cost it its place.
        Assert.Same(first, Camera.Main(world.Engine));
        first.sceneObject.SetActive(false);
        second.sceneObject.SetActive(false);
        Assert.Null(Camera.Main(world.Engine));
        // Cameras on inactive objects leave the render list; the untagged one stays.
        Assert.Single(RenderWorld.Of(world.Engine).Cameras, other);
    }

    [Fact]
    public void Pointer_rays_start_under_the_pixel_and_world_canvases_find_the_main_camera()
    {
        var world = new TestWorld();
        world.Engine.Screen.Resize(800, 600);
        var cam = CameraAt(world, new Vector3(0f, 0f, -10f));

        var (origin, direction) = cam.ScreenPointToRay(new Vector2(400f, 0f));
        // The middle of the top pixel row is 5 units above the view centre, and the ray starts at
        // the camera's own depth.
        Assert.True(Vector3.Distance(new Vector3(0f, 5f, -10f), origin) < 1e-4f, origin.ToString());
        Assert.Equal(Vector3.UnitZ, direction);
        Assert.Same(cam, world.Engine.Ui.MainCamera!());
    }
}
