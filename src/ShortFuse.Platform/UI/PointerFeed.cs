using System.Numerics;

namespace ShortFuse.Platform.UI;

public enum PointerAction
{
    /// <summary>A finger touched down or a mouse button went down.</summary>
    Press,

    /// <summary>The pointer moved (hovering or held).</summary>
    Move,

    /// <summary>The press ended normally.</summary>
    Release,

    /// <summary>The press ended without a click: a lost touch or lost focus.</summary>
    Cancel,

    /// <summary>The pointer is gone: a lifted finger or the mouse leaving the window.</summary>
    Leave,
}

/// <summary>One pointer change; the position is in window pixels, origin at the top left.</summary>
public readonly record struct PointerEvent(PointerAction Action, int PointerId, Vector2 Position);

/// <summary>The pointer changes of the current frame, in the order they happened.</summary>
public interface IPointerFeed
{
    IReadOnlyList<PointerEvent> PointerEvents { get; }
}
