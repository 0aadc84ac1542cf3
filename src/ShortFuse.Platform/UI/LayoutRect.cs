using System.Numerics;
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.UI;

/// <summary>
/// The rectangle of a UI element, placed in its parent's rectangle. Anchors are fractions of the
/// parent's rectangle, the pivot a fraction of this one; the size delta is added to the span
/// between the anchors (with equal anchors it is the size); the anchored position is the pivot's
/// offset from the anchor point (between split anchors, the point the pivot picks on them).
/// <para>
/// The layout owns the local x and y of the element's transform whenever the parent has a
/// rectangle (a layout rect or a canvas): setters and the UI system's layout pass write them, and
/// the local z, rotation and scale stay the transform's. Elements whose parent has no rectangle
/// (a world canvas below a character, say) are placed by their transform alone. World corners
/// always go through the real transform chain, so rotation, mirroring and scale all apply.
/// </para>
/// </summary>
public sealed class LayoutRect : Component
{
    [Serialized] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [Serialized] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [Serialized] private Vector2 _pivot = new(0.5f, 0.5f);
    [Serialized] private Vector2 _sizeDelta;
    [Serialized] private Vector2 _anchoredPosition;

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set
        {
            _anchorMin = value;
            Relayout();
        }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set
        {
            _anchorMax = value;
            Relayout();
        }
    }

    public Vector2 pivot
    {
        get => _pivot;
        set
        {
            _pivot = value;
            Relayout();
        }
    }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set
        {
            _sizeDelta = value;
            Relayout();
        }
    }

    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            _anchoredPosition = value;
            Relayout();
        }
    }

    /// <summary>The element's rectangle in its own local units, relative to its pivot.</summary>
    public UiRect rect => UiLayout.TryGetRect(transform, out var r) ? r : default;

    /// <summary>Whether the parent's rectangle places this element (see the class notes).</summary>
    public bool isDriven => UiLayout.TryGetRect(transform.Parent, out _);

    /// <summary>
    /// Corners in world space: bottom left, top left, top right, bottom right of the element's own
    /// rectangle (so mirrored elements return a "bottom left" on the world's right). For screen
    /// canvases world space is window pixels, origin bottom left.
    /// </summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        var r = UiLayout.Refresh(transform) ?? rect;
        var t = transform;
        corners[0] = t.TransformPoint(new Vector3(r.xMin, r.yMin, 0f));
        corners[1] = t.TransformPoint(new Vector3(r.xMin, r.yMax, 0f));
        corners[2] = t.TransformPoint(new Vector3(r.xMax, r.yMax, 0f));
        corners[3] = t.TransformPoint(new Vector3(r.xMax, r.yMin, 0f));
    }

    /// <summary>Corners in the element's local space, in the order of <see cref="GetWorldCorners"/>.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    protected internal override void onCreate() => Relayout();

    /// <summary>Own rectangle, given the parent's (null: the parent has none).</summary>
    internal UiRect RectIn(UiRect? parent)
    {
        var size = _sizeDelta;
        if (parent is { } p)
        {
            size += p.size * (_anchorMax - _anchorMin);
        }
        return new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>Writes the local x and y that the layout gives in the parent's rectangle.</summary>
    internal void PlaceIn(in UiRect parent)
    {
        var anchorPoint = parent.min + parent.size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
        var xy = anchorPoint + _anchoredPosition;
        var t = transform;
        var local = t.LocalPosition;
        if (local.X != xy.X || local.Y != xy.Y)
        {
            t.LocalPosition = new Vector3(xy.X, xy.Y, local.Z);
        }
    }

    private void Relayout()
    {
        if (!IsDestroyed)
        {
            var own = UiLayout.Refresh(transform);
            UiLayout.ApplyChildren(transform, own);
        }
    }
}
