using System.Numerics;

namespace ShortFuse.Platform.Input;

public enum PointerAction
{
    Press,
    Release,
}

/// <summary>
/// A press or release of a finger or the mouse, in screen pixels with the origin top-left.
/// Fingers keep their touch id; the mouse is <see cref="MouseId"/>.
/// </summary>
public readonly record struct PointerEvent(PointerAction Action, Vector2 Position, int PointerId)
{
    public const int MouseId = -1;

    public bool IsMouse => PointerId == MouseId;
}
