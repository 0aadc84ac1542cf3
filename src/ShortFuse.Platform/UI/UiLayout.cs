using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.UI;

/// <summary>
/// Rectangles of the UI tree and the pass that writes layout positions into transforms. An
/// object has a rectangle when it carries a layout rect or a canvas: a root screen canvas has
/// the scaled window, a canvas without a layout rect a zero-sized one at its origin.
/// </summary>
internal static class UiLayout
{
    /// <summary>The rectangle of an object from the current values, without writing anything.</summary>
    public static bool TryGetRect(Transform? t, out UiRect rect)
    {
        rect = default;
        if (t == null)
        {
            return false;
        }
        var obj = t.SceneObject;
        var canvas = obj.GetComponent<Canvas>();
        if (canvas != null && canvas.IsScreenRoot)
        {
            rect = canvas.ScreenRect;
            return true;
        }
        var layout = obj.GetComponent<LayoutRect>();
        if (layout != null)
        {
            rect = layout.RectIn(TryGetRect(t.Parent, out var parent) ? parent : null);
            return true;
        }
        return canvas != null;
    }

    /// <summary>
    /// Brings the transforms from the nearest unplaced ancestor down to <paramref name="t"/> up to
    /// date with their layouts and returns the rectangle of <paramref name="t"/>, if it has one.
    /// </summary>
    public static UiRect? Refresh(Transform? t)
    {
        if (t == null)
        {
            return null;
        }
        var obj = t.SceneObject;
        var canvas = obj.GetComponent<Canvas>();
        if (canvas != null && canvas.IsScreenRoot)
        {
            canvas.DriveScreenTransform();
            return canvas.ScreenRect;
        }
        var layout = obj.GetComponent<LayoutRect>();
        if (layout == null)
        {
            return canvas != null ? default(UiRect) : null;
        }
        var parent = Refresh(t.Parent);
        if (parent is { } p)
        {
            layout.PlaceIn(p);
        }
        return layout.RectIn(parent);
    }

    /// <summary>Places every element below <paramref name="t"/>, given the rectangle of <paramref name="t"/>.</summary>
    public static void ApplyChildren(Transform t, UiRect? rect)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var obj = child.SceneObject;
            var canvas = obj.GetComponent<Canvas>();
            var layout = obj.GetComponent<LayoutRect>();
            UiRect? childRect;
            if (canvas != null && canvas.IsScreenRoot)
            {
                canvas.DriveScreenTransform();
                childRect = canvas.ScreenRect;
            }
            else if (layout != null)
            {
                if (rect is { } r)
                {
                    layout.PlaceIn(r);
                }
                childRect = layout.RectIn(rect);
            }
            else
            {
                childRect = canvas != null ? default(UiRect) : null;
            }
            ApplyChildren(child, childRect);
        }
    }
}
