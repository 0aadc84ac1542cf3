namespace ShortFuse.Platform.Rendering;

/// <summary>The window's drawable size in pixels and whether it fills the display, kept by the host.</summary>
public sealed class Screen
{
    private bool _fullScreen;

    public int Width { get; internal set; } = 1280;

    public int Height { get; internal set; } = 720;

    /// <summary>
    /// Whether the window fills the display. The game sets it to ask for a change, the host sets it
    /// when the player switches by the window's own keys; either way <see cref="FullScreenChanged"/>
    /// tells everyone who keeps it (the host applies it, settings remember it). Headless it is only a value.
    /// </summary>
    public bool FullScreen
    {
        get => _fullScreen;
        set
        {
            if (_fullScreen == value)
            {
                return;
            }
            _fullScreen = value;
            FullScreenChanged?.Invoke(value);
        }
    }

    public event Action<bool>? FullScreenChanged;

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
