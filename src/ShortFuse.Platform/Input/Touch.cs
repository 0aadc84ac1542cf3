using System.Numerics;

namespace ShortFuse.Platform.Input;

public enum TouchPhase
{
    /// <summary>The finger came down since the last frame.</summary>
    Began,
    Moved,
    Stationary,
}

/// <summary>A finger on the screen; positions in screen pixels, origin top-left.</summary>
public readonly record struct Touch(int Id, Vector2 Position, TouchPhase Phase);
