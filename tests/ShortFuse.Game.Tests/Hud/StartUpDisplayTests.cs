/*
 * Checks a label that names the level from its build index, and a scaler that sets a camera's size
 * and viewport from the screen. Fitted sets the screen size first, then builds the scene and runs
 * one frame, so the first fit already sees that size; later resizes need a frame before the camera
 * is read. Band compares the viewport, given as fractions of the screen.
 */
using ShortFuse.Game.Hud;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Rendering;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Tests.Hud;

/// <summary>The level label and the camera fit, the two components that act at scene start.</summary>
public sealed class StartUpDisplayTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(0, false, "Level ?")]
    [InlineData(1, true, "Level 1")]
    [InlineData(3, true, "Level 3")]
    public void The_level_label_reads_the_build_index_and_hides_on_the_menu(int buildIndex, bool shown, string text)
    {
        Label label = null!;
        _game.Scene(buildIndex, s =>
        {
            var obj = s.CreateObject("Level Text");
            label = obj.AddComponent<Label>();
            // The preset text shows whether the component wrote to the label: on the menu, index
            // 0, it is hidden and its text stays as it was.
            label.text = "Level ?";
            obj.AddComponent<LevelDisplay>();
        });
        _game.Start(buildIndex);
        _game.Frames(1);

        Assert.Equal(shown, label.sceneObject.ActiveSelf);
        Assert.Equal(text, label.text);
    }

    private Camera Fitted(int width, int height, Action<CameraScaler> configure, bool onCamera = true)
    {
        Camera camera = null!;
        _game.Engine.Screen.Resize(width, height);
        _game.Scene(1, s =>
        {
            var obj = s.CreateObject("Main Camera");
            obj.Tag = "MainCamera";
            camera = obj.AddComponent<Camera>();
            // On a separate object the scaler has no camera beside it and must reach the main
            // camera another way.
            var host = onCamera ? obj : s.CreateObject("Camera Fit");
            // The settings are applied before the scene starts, so the first fit uses them.
            configure(host.AddComponent<CameraScaler>());
        });
        _game.Start(1);
        _game.Frames(1);
        return camera;
    }

    private static void Band(Camera camera, float x, float y, float w, float h)
    {
        Assert.Equal(x, camera.rect.x, 4);
        Assert.Equal(y, camera.rect.y, 4);
        Assert.Equal(w, camera.rect.width, 4);
        Assert.Equal(h, camera.rect.height, 4);
    }

    /// <summary>
    /// 1080 / 2400 is 0.45, below the limit of 0.5, so the height shrinks to 0.45 / 0.5 = 0.9 with
    /// 0.05 left free above and below. 2400 / 1080 is about 2.22, above 2, so the width shrinks to
    /// 0.9. 1080 / 1920 is 0.5625, within the limits, and fills the screen.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 0f, 0.05f, 1f, 0.9f)]
    [InlineData(2400, 1080, 0.05f, 0f, 0.9f, 1f)]
    [InlineData(1080, 1920, 0f, 0f, 1f, 1f)]
    public void Screens_outside_the_aspect_limits_get_centred_bars(int width, int height, float x, float y, float w, float h)
    {
        var camera = Fitted(width, height, c => { c.minAspect = 0.5f; c.maxAspect = 2f; });

        Band(camera, x, y, w, h);
        // The size follows the screen height alone: 2400 pixels give 12.5 and 1080 give 5.625,
        // whatever the bars do.
        Assert.Equal(height * 10f / 1920f, camera.orthographicSize, 4);
    }

    [Fact]
    public void With_the_defaults_a_phone_gets_a_thin_band_and_1920_pixels_give_size_10()
    {
        var camera = Fitted(1080, 1920, _ => { }, onCamera: false);

        Assert.Equal(10f, camera.orthographicSize);
        // The default lower limit is far wider than this screen, so 0.5625 / 8.3 leaves a band
        // about 0.068 high.
        Assert.Equal(1080f / 1920f / 8.3f, camera.rect.height, 4);
        Assert.Equal((1f - camera.rect.height) * 0.5f, camera.rect.y, 4);
    }

    [Fact]
    public void A_resized_window_is_fitted_again_and_fit_any_height_keeps_the_size()
    {
        var camera = Fitted(1280, 720, c =>
        {
            c.referenceHeight = 720f;
            c.referenceOrthoSize = 5.5f;
            c.minAspect = 1.7f;
            c.maxAspect = 2.1f;
            c.fitAnyHeight = true;
        });
        Band(camera, 0f, 0f, 1f, 1f);

        _game.Engine.Screen.Resize(960, 720);
        _game.Frames(1);
        // 960 by 720 is 1.33, under the limit of 1.7, which leaves about 0.78 of the height.
        Band(camera, 0f, (1f - 4f / 3f / 1.7f) * 0.5f, 1f, 4f / 3f / 1.7f);

        _game.Engine.Screen.Resize(1280, 360);
        _game.Frames(1);
        Band(camera, (1f - 2.1f / (32f / 9f)) * 0.5f, 0f, 2.1f / (32f / 9f), 1f);
        // Half the reference height would give 2.75 without fitAnyHeight; with it the size stays
        // at 5.5.
        Assert.Equal(5.5f, camera.orthographicSize, 4);

        _game.Engine.Screen.Resize(640, 360);
        _game.Frames(1);
        // Back at 16:9 the earlier bars must be gone, so the viewport is set anew and not only
        // narrowed.
        Band(camera, 0f, 0f, 1f, 1f);
        Assert.Equal(5.5f, camera.orthographicSize, 4);
    }

    [Fact]
    public void Without_fit_any_height_a_smaller_window_shows_a_smaller_part()
    {
        var camera = Fitted(1280, 720, c => { c.referenceHeight = 720f; c.referenceOrthoSize = 5f; });

        _game.Engine.Screen.Resize(640, 360);
        _game.Frames(1);

        // 360 of 720 reference pixels give half of the size 5.
        Assert.Equal(2.5f, camera.orthographicSize, 4);
    }

    [Fact]
    public void A_perspective_camera_is_left_alone()
    {
        // The callback finds the camera on the scaler's own object, so it relies on the default
        // onCamera. This screen would get bars if the camera were orthographic.
        var camera = Fitted(1080, 2400, c => c.sceneObject.GetComponent<Camera>()!.orthographic = false);
        _game.Engine.Screen.Resize(500, 500);
        _game.Frames(1);

        Assert.Equal(5f, camera.orthographicSize);
        Assert.Equal(ViewportRect.Full, camera.rect);
    }
}
