/*
 * Raycast turns a window position into a ray for each canvas, HitInTree walks that canvas's
 * objects with it, and Contains tests whether the ray meets a graphic's layout rect. The first hit
 * ends the search, so the visiting order alone picks the winner; distances along the ray are not
 * compared. The canvas list is one buffer refilled by each call, so calls on an instance must not
 * overlap.
 */
using System.Numerics;
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.UI;

/// <summary>
/// Finds the topmost pointer target under a window position: canvases from the top of the
/// drawing order down, and inside a canvas the reverse of drawing order (later siblings and
/// children first). Only enabled graphics marked as raycast targets on active objects count.
/// </summary>
internal sealed class UiRaycaster
{
    private readonly UiSystem _ui;
    private readonly List<Canvas> _order = new();

    public UiRaycaster(UiSystem ui) => _ui = ui;

    public Graphic? Raycast(Vector2 screenPosition)
    {
        _order.Clear();
        _ui.GetCanvasesInDrawOrder(_order);
        var screen = _ui.Engine.Screen;
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            var canvas = _order[i];
            Vector3 origin;
            Vector3 direction;
            if (canvas.renderMode == CanvasRenderMode.ScreenSpaceOverlay)
            {
                // Screen canvases live in window pixels with y upwards.
                origin = new Vector3(screenPosition.X, screen.Height - screenPosition.Y, 0f);
                // With a screen height of 1080, a pointer at y 100 gives an origin at y 980.
                direction = Vector3.UnitZ;
            }
            else
            {
                var camera = canvas.worldCamera ?? _ui.MainCamera?.Invoke();
                // Without a camera there is no ray, so this canvas is skipped and the ones below
                // it are still tried.
                if (camera == null)
                {
                    continue;
                }
                (origin, direction) = camera.ScreenPointToRay(screenPosition);
            }
            var hit = HitInTree(canvas.transform, origin, direction);
            if (hit != null)
            {
                return hit;
            }
        }
        return null;
    }

    private static Graphic? HitInTree(Transform t, Vector3 origin, Vector3 direction)
    {
        var obj = t.SceneObject;
        // An inactive object rules out its whole subtree, whereas a disabled graphic rules out
        // only itself.
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = HitInTree(t.GetChild(i), origin, direction);
            if (hit != null)
            {
                return hit;
            }
        }
        for (int i = obj.ComponentCount - 1; i >= 0; i--)
        {
            if (obj.GetComponentAt(i) is Graphic g && g.raycastTarget && g.isActiveAndEnabled && Contains(g, origin, direction))
            {
                return g;
            }
        }
        return null;
    }

    private static bool Contains(Graphic g, Vector3 origin, Vector3 direction)
    {
        var layout = g.layoutRect;
        if (layout == null)
        {
            return false;
        }
        var t = g.transform;
        var planePoint = t.Position;
        var normal = Vector3.Transform(Vector3.UnitZ, t.Rotation);
        float facing = Vector3.Dot(direction, normal);
        // A ray almost parallel to the graphic's plane has no usable crossing point, and the
        // division below would blow up.
        if (MathF.Abs(facing) < 1e-6f)
        {
            return false;
        }
        // Measured in lengths of direction, which need not be normalized: a plane 10 units ahead
        // with a facing of 2 gives 5, and 5 times direction lands on it.
        float distance = Vector3.Dot(planePoint - origin, normal) / facing;
        // The layout rect is in local units, so the hit point is converted back through the
        // transform's position, rotation and scale first.
        var local = t.InverseTransformPoint(origin + direction * distance);
        return layout.rect.Contains(new Vector2(local.X, local.Y));
    }
}
