namespace ShortFuse.Platform.Rendering;

/// <summary>A rectangle of whole pixels; x and y are its top-left corner, y counting down.</summary>
public readonly record struct PixelRect(int x, int y, int width, int height);
