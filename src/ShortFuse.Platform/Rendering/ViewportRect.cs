namespace ShortFuse.Platform.Rendering;

/// <summary>
/// A camera's part of the screen as fractions of the screen: (x, y) is its bottom-left corner
/// measured from the screen's bottom-left; (0, 0, 1, 1) is the whole screen.
/// </summary>
public readonly record struct ViewportRect(float x, float y, float width, float height)
{
    public static readonly ViewportRect Full = new(0f, 0f, 1f, 1f);
}
