using System.Numerics;
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.UI;

/// <summary>
/// What a pointer handler is told. The dispatcher keeps one per pointer and refills it, so a
/// handler that wants to keep a value copies it.
/// </summary>
public sealed class PointerEventData
{
    public int pointerId { get; set; }

    /// <summary>Current position in window pixels, origin at the top left.</summary>
    public Vector2 position { get; set; }

    /// <summary>Where the current press started.</summary>
    public Vector2 pressPosition { get; set; }

    /// <summary>The object that took the current press (the one its release goes to).</summary>
    public SceneObject? pointerPress { get; set; }

    /// <summary>The topmost pointer target under the pointer, if any.</summary>
    public SceneObject? pointerEnter { get; set; }
}
