using System.Numerics;
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything, laid out in canvas units scaled to the window.</summary>
    ScreenSpaceOverlay,

    /// <summary>Drawn in the world through its transform, like a sprite.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a tree of UI elements. A canvas below another canvas is drawn as part of the
/// outer one: only root canvases sort and choose a render mode.
/// <para>
/// A screen canvas drives its own transform: it sits at the middle of the window, in pixels
/// with y upwards, scaled by <see cref="scaleFactor"/>, so the world corners of its elements are
/// window pixels (origin bottom left). Keep screen canvases at the scene root.
/// </para>
/// </summary>
public sealed class Canvas : Component
{
    public CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>Higher is drawn later, above lower; world canvases all draw below screen canvases.</summary>
    public int sortingOrder;

    /// <summary>Pixels per canvas unit at which the host renders run-time graphics such as text.</summary>
    public float dynamicPixelsPerUnit = 1f;

    /// <summary>The window size a screen layout is designed for; zero keeps one canvas unit per pixel.</summary>
    public Vector2 referenceResolution;

    /// <summary>0 scales a screen canvas by the window's width, 1 by its height, between blends them.</summary>
    public float matchWidthOrHeight;

    /// <summary>The camera that maps pointers onto a world canvas; unset uses the system's main camera.</summary>
    public IScreenToWorld? worldCamera;

    internal long RegistrationOrder { get; set; }

    /// <summary>No canvas above it.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.Parent; t != null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() != null)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>The outermost canvas this one belongs to (itself for a root).</summary>
    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var t = transform.Parent; t != null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c != null)
                {
                    root = c;
                }
            }
            return root;
        }
    }

    /// <summary>A template held outside every scene is never driven, so its copies keep the template's own placement.</summary>
    internal bool IsScreenRoot => renderMode == CanvasRenderMode.ScreenSpaceOverlay && sceneObject.Scene != null && isRootCanvas;

    /// <summary>Window pixels per canvas unit of a screen canvas (1 for world canvases).</summary>
    public float scaleFactor
    {
        get
        {
            if (renderMode != CanvasRenderMode.ScreenSpaceOverlay || referenceResolution.X <= 0 || referenceResolution.Y <= 0)
            {
                return 1f;
            }
            // Blend in log space so that matching halfway treats doubling and halving alike.
            float logWidth = MathF.Log2(Screen.Width / referenceResolution.X);
            float logHeight = MathF.Log2(Screen.Height / referenceResolution.Y);
            float match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
        }
    }

    /// <summary>The window as a rectangle in canvas units around the canvas's middle.</summary>
    internal UiRect ScreenRect
    {
        get
        {
            float s = scaleFactor;
            float w = Screen.Width / s;
            float h = Screen.Height / s;
            return new UiRect(-w * 0.5f, -h * 0.5f, w, h);
        }
    }

    /// <summary>Every drawn element of this canvas in drawing order: parents before children, siblings in order.</summary>
    public void GetGraphics(List<Graphic> results) => CollectGraphics(transform, results);

    internal void DriveScreenTransform()
    {
        var t = transform;
        float s = scaleFactor;
        var position = new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f);
        var scale = new Vector3(s, s, s);
        if (t.LocalPosition != position)
        {
            t.LocalPosition = position;
        }
        if (t.LocalRotation != Quaternion.Identity)
        {
            t.LocalRotation = Quaternion.Identity;
        }
        if (t.LocalScale != scale)
        {
            t.LocalScale = scale;
        }
    }

    protected internal override void onEnabled() => Engine.Ui.Register(this);

    protected internal override void onDisabled() => Engine.Ui.Unregister(this);

    private static void CollectGraphics(Transform t, List<Graphic> results)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is Graphic g && g.isActiveAndEnabled)
            {
                results.Add(g);
            }
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            CollectGraphics(t.GetChild(i), results);
        }
    }
}
