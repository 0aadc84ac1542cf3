using System.Numerics;

namespace ShortFuse.Platform.UI;

/// <summary>An axis-aligned rectangle: x and y are its lower-left corner, y grows upwards.</summary>
public readonly record struct UiRect(float x, float y, float width, float height)
{
    public float xMin => x;

    public float yMin => y;

    public float xMax => x + width;

    public float yMax => y + height;

    public Vector2 min => new(x, y);

    public Vector2 max => new(x + width, y + height);

    public Vector2 size => new(width, height);

    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    /// <summary>Edges count as inside; a rectangle of negative size contains nothing.</summary>
    public bool Contains(Vector2 point) =>
        width >= 0 && height >= 0 && point.X >= x && point.X <= x + width && point.Y >= y && point.Y <= y + height;

    public static UiRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}
