using System.Numerics;

namespace ShortFuse.Platform.UI;

/// <summary>A rectangle showing part of a texture (or a solid colour when it has none).</summary>
public sealed class RawImage : Graphic
{
    /// <summary>Content-relative path of the texture; none draws a solid rectangle.</summary>
    public string? texturePath;

    /// <summary>The part of the texture shown, in fractions with the origin at the bottom left.</summary>
    public UiRect uvRect = new(0f, 0f, 1f, 1f);

    /// <summary>World corners of the drawn rectangle; false when the object has no layout rect.</summary>
    public bool GetDrawnCorners(Vector3[] corners)
    {
        var layout = layoutRect;
        if (layout == null)
        {
            return false;
        }
        layout.GetWorldCorners(corners);
        return true;
    }
}
