using System.Numerics;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.UI;

namespace ShortFuse.Platform.Rendering;

/// <summary>
/// A view of the world, looking along its object's forward axis (+z unturned) with +y up. Its
/// picture fills <see cref="rect"/> of the screen.
/// </summary>
/// <remarks>
/// Three kinds of point: world points; viewport points, (0, 0) at the bottom-left and (1, 1) at
/// the top-right of the camera's rectangle; and screen points in pixels with (0, 0) at the
/// top-left of the window and y growing downwards, as the host and pointer input use them.
/// The z of a viewport or screen point is the distance in front of the camera.
/// </remarks>
public sealed class Camera : Component, IScreenToWorld
{
    public const string MainCameraTag = "MainCamera";

    public bool orthographic = true;

    /// <summary>Half the visible height in world units, for an orthographic camera.</summary>
    public float orthographicSize = 5f;

    /// <summary>Vertical field of view in degrees, for a perspective camera.</summary>
    public float fieldOfView = 60f;

    public ViewportRect rect = ViewportRect.Full;

    /// <summary>Fills the camera's rectangle before drawing.</summary>
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f, 1f);

    /// <summary>Cameras with lower depth draw first.</summary>
    public float depth;

    public long creationIndex { get; private set; }

    /// <summary>
    /// The scene's main camera: among the enabled cameras on active objects tagged
    /// "MainCamera", the one created first; null when there is none.
    /// </summary>
    public static Camera? Main(Engine engine)
    {
        Camera? best = null;
        var cameras = RenderWorld.Of(engine).Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.sceneObject.CompareTag(MainCameraTag) && (best == null || c.creationIndex < best.creationIndex))
            {
                best = c;
            }
        }
        return best;
    }

    /// <summary>Width over height of the camera's rectangle on the screen.</summary>
    public float aspect
    {
        get
        {
            var (_, _, w, h) = PixelArea();
            return h > 0f ? w / h : 1f;
        }
    }

    /// <summary>The camera's rectangle in whole pixels, top-left origin, for the host's viewport.</summary>
    public PixelRect pixelRect
    {
        get
        {
            var (x, y, w, h) = PixelArea();
            int left = (int)MathF.Round(x);
            int top = (int)MathF.Round(y);
            return new PixelRect(left, top, (int)MathF.Round(x + w) - left, (int)MathF.Round(y + h) - top);
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - transform.Position, Quaternion.Inverse(transform.Rotation));
        var (halfW, halfH) = HalfExtentsAt(local.Z);
        return new Vector3(0.5f + local.X / (2f * halfW), 0.5f + local.Y / (2f * halfH), local.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (halfW, halfH) = HalfExtentsAt(viewport.Z);
        var local = new Vector3((viewport.X - 0.5f) * 2f * halfW, (viewport.Y - 0.5f) * 2f * halfH, viewport.Z);
        return transform.Position + Vector3.Transform(local, transform.Rotation);
    }

    /// <summary>Pixels from the window's top-left corner, y down; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var (x, y, w, h) = PixelArea();
        return new Vector3(x + v.X * w, y + (1f - v.Y) * h, v.Z);
    }

    /// <summary>The world point under a screen pixel (top-left origin, y down), <c>z</c> in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var (x, y, w, h) = PixelArea();
        var v = new Vector3(w > 0f ? (screen.X - x) / w : 0f, h > 0f ? 1f - (screen.Y - y) / h : 0f, screen.Z);
        return ViewportToWorldPoint(v);
    }

    /// <summary>
    /// The world ray through a screen pixel (top-left origin, y down), for pointer hit tests on
    /// world canvases: from the camera's plane along its view for an orthographic camera, from
    /// the camera's position for a perspective one.
    /// </summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screenPosition)
    {
        if (orthographic)
        {
            return (ScreenToWorldPoint(new Vector3(screenPosition, 0f)), Vector3.Transform(Vector3.UnitZ, transform.Rotation));
        }
        var through = ScreenToWorldPoint(new Vector3(screenPosition, 1f));
        return (transform.Position, Vector3.Normalize(through - transform.Position));
    }

    protected internal override void onCreate() => creationIndex = RenderWorld.Of(Engine).NextCreationIndex();

    protected internal override void onEnabled() => RenderWorld.Of(Engine).Add(this);

    protected internal override void onDisabled() => RenderWorld.Of(Engine).Remove(this);

    /// <summary>Half the visible width and height at distance <paramref name="z"/>.</summary>
    private (float HalfWidth, float HalfHeight) HalfExtentsAt(float z)
    {
        float halfH = orthographic ? orthographicSize : MathF.Abs(z) * MathF.Tan(fieldOfView * MathF.PI / 360f);
        if (halfH == 0f)
        {
            halfH = float.Epsilon;
        }
        return (halfH * aspect, halfH);
    }

    /// <summary>The camera's rectangle in pixels, top-left origin (not rounded).</summary>
    private (float X, float Y, float Width, float Height) PixelArea()
    {
        float sw = Screen.Width;
        float sh = Screen.Height;
        float w = rect.width * sw;
        float h = rect.height * sh;
        return (rect.x * sw, (1f - rect.y - rect.height) * sh, w, h);
    }
}
