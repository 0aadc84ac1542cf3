using System.Numerics;

namespace ShortFuse.Platform.UI;

public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>A glyph of a label ready to draw: its font glyph and its world corners (order of <see cref="LayoutRect.GetWorldCorners"/>).</summary>
public readonly record struct LabelGlyph(BitmapGlyph Glyph, Vector3 BottomLeft, Vector3 TopLeft, Vector3 TopRight, Vector3 BottomRight);

/// <summary>
/// Text drawn with a bitmap font inside the object's layout rect, aligned as asked. Lines break
/// only at '\n'; text wider or taller than the rect runs over its edges.
/// </summary>
public sealed class Label : Graphic
{
    public string text = "";

    /// <summary>Em size in canvas units.</summary>
    public float fontSize = 14f;

    public TextAlignment alignment = TextAlignment.UpperLeft;

    /// <summary>The font; none uses the UI system's default font.</summary>
    public BitmapFont? font;

    private readonly List<PlacedGlyph> _placed = new();

    public BitmapFont? activeFont => font ?? Engine.Ui.DefaultFont;

    /// <summary>The size the text needs, in canvas units (zero without a font).</summary>
    public Vector2 preferredSize => activeFont?.MeasureString(text ?? "", fontSize) ?? Vector2.Zero;

    /// <summary>Appends the glyphs to draw, in reading order.</summary>
    public void GetGlyphQuads(List<LabelGlyph> results)
    {
        var f = activeFont;
        var layout = layoutRect;
        if (f == null || layout == null || string.IsNullOrEmpty(text))
        {
            return;
        }
        var r = UiLayout.Refresh(transform) ?? layout.rect;
        int a = (int)alignment;
        float horizontal = (a % 3) * 0.5f;
        float vertical = (a / 3) * 0.5f;
        _placed.Clear();
        var block = f.Layout(text, fontSize, horizontal, _placed);
        float left = r.xMin + (r.width - block.X) * horizontal;
        float top = r.yMax - (r.height - block.Y) * vertical;
        var t = transform;
        foreach (var p in _placed)
        {
            float x0 = left + p.X;
            float x1 = x0 + p.Width;
            float y1 = top - p.Y;
            float y0 = y1 - p.Height;
            results.Add(new LabelGlyph(
                p.Glyph,
                t.TransformPoint(new Vector3(x0, y0, 0f)),
                t.TransformPoint(new Vector3(x0, y1, 0f)),
                t.TransformPoint(new Vector3(x1, y1, 0f)),
                t.TransformPoint(new Vector3(x1, y0, 0f))));
        }
    }
}
