namespace ShortFuse.Platform.Rendering;

/// <summary>A block of cells: from (xMin, yMin), <see cref="width"/> by <see cref="height"/> cells.</summary>
public readonly record struct CellRange(int xMin, int yMin, int width, int height)
{
    public bool IsEmpty => width <= 0 || height <= 0;
}
