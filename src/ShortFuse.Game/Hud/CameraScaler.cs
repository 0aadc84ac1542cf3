using ShortFuse.Platform.Core;
using ShortFuse.Platform.Rendering;

namespace ShortFuse.Game.Hud;

/// <summary>
/// Fits an orthographic camera to the screen: a fixed number of screen pixels per world unit, and
/// bars when the screen is narrower than <see cref="minAspect"/> or wider than
/// <see cref="maxAspect"/>. A phone screen never changes, but a desktop window does, so the
/// camera is fitted again whenever the screen's size changes.
/// </summary>
public class CameraScaler : Component
{
    public float referenceHeight = 1920f;
    public float referenceOrthoSize = 10f;
    public float minAspect = 8.3f;
    public float maxAspect = 8.5f;
    private Camera? cam;

    /// <summary>
    /// For windows of any size: measure the screen as if it were <see cref="referenceHeight"/>
    /// pixels high, so the camera shows the same part of the level in a small window as in a large
    /// one (the picture scales) instead of showing less of it.
    /// </summary>
    public bool fitAnyHeight;

    private int _fittedWidth;
    private int _fittedHeight;

    internal Camera? FittedCamera => cam;

    protected override void onBegin()
    {
        cam = GetComponent<Camera>() ?? Camera.Main(Engine);
        if (cam.Exists() && cam.orthographic)
        {
            Adjust();
        }
    }

    // The host resizes the screen between frames; a frame that finds a new size fits again.
    protected override void onLateFrame()
    {
        if ((Screen.Width != _fittedWidth || Screen.Height != _fittedHeight) && cam.Exists() && cam.orthographic)
        {
            Adjust();
        }
    }

    private void Adjust()
    {
        _fittedWidth = Screen.Width;
        _fittedHeight = Screen.Height;
        float width = Screen.Width;
        float height = Screen.Height;
        if (fitAnyHeight)
        {
            width *= referenceHeight / height;
            height = referenceHeight;
        }

        float pixelsPerUnit = referenceHeight / (2f * referenceOrthoSize);
        cam!.orthographicSize = height / (2f * pixelsPerUnit);
        float aspect = width / height;
        float x = 0f, y = 0f, w = 1f, h = 1f;
        if (aspect > maxAspect)
        {
            w = maxAspect / aspect;
            x = (1f - w) * 0.5f;
        }
        else if (aspect < minAspect)
        {
            h = aspect / minAspect;
            y = (1f - h) * 0.5f;
        }
        cam.rect = new ViewportRect(x, y, w, h);
    }
}
