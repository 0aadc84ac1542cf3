using System.Numerics;

namespace ShortFuse.Platform.Rendering;

/// <summary>
/// A picture cut from a texture. <see cref="rect"/> is in texture pixels from the texture's
/// top-left corner; <see cref="pivot"/> is the point the sprite is placed by, as fractions of the
/// rectangle with (0, 0) its bottom-left and (1, 1) its top-right. Sprites are shared assets.
/// </summary>
public sealed class Sprite
{
    public Sprite(string texturePath, PixelRect rect, Vector2 pivot, float pixelsPerUnit, string? name = null)
    {
        var path = ContentPath.Normalize(texturePath, out var problem)
            ?? throw new ArgumentException("sprite texture: " + problem, nameof(texturePath));
        if (rect.x < 0 || rect.y < 0 || rect.width <= 0 || rect.height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(rect), rect, "a sprite rectangle starts at 0 or more and is at least one pixel wide and high");
        }
        if (!float.IsFinite(pivot.X) || !float.IsFinite(pivot.Y))
        {
            throw new ArgumentOutOfRangeException(nameof(pivot), pivot, "a pivot is a finite point");
        }
        if (!(pixelsPerUnit > 0f) || !float.IsFinite(pixelsPerUnit))
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "pixels per unit is a finite number above 0");
        }
        this.texturePath = path;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.name = name ?? path;
    }

    public string name { get; }

    /// <summary>Relative to content/, with '/' separators.</summary>
    public string texturePath { get; }

    public PixelRect rect { get; }

    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    /// <summary>Bottom-left corner relative to the pivot, in world units at scale 1.</summary>
    public Vector2 localMin => -pivot * size;

    /// <summary>Top-right corner relative to the pivot, in world units at scale 1.</summary>
    public Vector2 localMax => (Vector2.One - pivot) * size;

    public override string ToString() => name;
}
