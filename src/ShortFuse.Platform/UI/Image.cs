using System.Numerics;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Rendering;

namespace ShortFuse.Platform.UI;

public enum ImageType
{
    Simple,
    Filled,
}

public enum FillMethod
{
    Horizontal,
}

public enum FillOrigin
{
    Left,
    Right,
}

/// <summary>A rectangle in a solid colour or showing a sprite tinted by the colour; optionally filled part-way.</summary>
public sealed class Image : Graphic
{
    /// <summary>The picture; none draws a solid rectangle of <see cref="Graphic.color"/>.</summary>
    public Sprite? sprite;

    public ImageType type = ImageType.Simple;

    public FillMethod fillMethod = FillMethod.Horizontal;

    public FillOrigin fillOrigin = FillOrigin.Left;

    [Serialized] private float _fillAmount = 1f;

    /// <summary>Shown fraction of a filled image, kept in [0, 1].</summary>
    public float fillAmount
    {
        get => Clamp01(_fillAmount);
        set => _fillAmount = Clamp01(value);
    }

    /// <summary>
    /// The world corners of the part that is drawn (in the order of
    /// <see cref="LayoutRect.GetWorldCorners"/>) and the matching fraction of the sprite, origin
    /// bottom left. A filled image keeps its origin edge and cuts the other side. Returns false
    /// when the object has no layout rect.
    /// </summary>
    public bool GetDrawnCorners(Vector3[] corners, out UiRect spriteFraction)
    {
        spriteFraction = new UiRect(0f, 0f, 1f, 1f);
        var layout = layoutRect;
        if (layout == null)
        {
            return false;
        }
        layout.GetWorldCorners(corners);
        if (type != ImageType.Filled)
        {
            return true;
        }
        float f = fillAmount;
        if (fillOrigin == FillOrigin.Left)
        {
            corners[2] = Vector3.Lerp(corners[1], corners[2], f);
            corners[3] = Vector3.Lerp(corners[0], corners[3], f);
            spriteFraction = new UiRect(0f, 0f, f, 1f);
        }
        else
        {
            corners[0] = Vector3.Lerp(corners[3], corners[0], f);
            corners[1] = Vector3.Lerp(corners[2], corners[1], f);
            spriteFraction = new UiRect(1f - f, 0f, f, 1f);
        }
        return true;
    }

    private static float Clamp01(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
