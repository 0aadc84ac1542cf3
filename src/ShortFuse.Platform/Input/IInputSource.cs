namespace ShortFuse.Platform.Input;

/// <summary>
/// The devices as the host (or a test, or a script) sees them. Sampled once at the start of
/// every frame; the game never reads devices directly.
/// </summary>
public interface IInputSource
{
    /// <summary>
    /// Writes the state of the devices into <paramref name="into"/>, which arrives cleared: keys and
    /// buttons held, stick and trigger values, fingers on the screen, the mouse, and the pointer
    /// presses and releases since the last call, in the order they happened. A key or button that
    /// went down and up again since the last call should be written as held once, so that short taps
    /// between two frames are not lost.
    /// </summary>
    void Sample(InputSample into);
}
