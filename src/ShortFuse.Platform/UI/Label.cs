using System.Numerics;
using ShortFuse.Platform.Core;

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

    /// <summary>
    /// Appends the glyphs to draw, in reading order. With <paramref name="pixelGrid"/> the world
    /// units are device pixels (a screen canvas): a bitmap font's pixel then covers a whole number
    /// of device pixels (the nearest, at least one, one fewer where the nearest would push text that
    /// fits its rect out of it by more than a font pixel) and every glyph edge lies
    /// on a pixel edge, so no font pixel is stretched, split or lost at any window size. The text
    /// keeps its place in the rect by its alignment; the rect itself does not move.
    /// </summary>
    public void GetGlyphQuads(List<LabelGlyph> results, bool pixelGrid = false)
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
        var t = transform;
        float pixels = pixelGrid ? DevicePixelsPerUnit(t) : 0f;
        float size = pixels > 0f ? WholePixelSize(f, text, fontSize, pixels, new Vector2(r.width, r.height)) : fontSize;
        _placed.Clear();
        var block = f.Layout(text, size, horizontal, _placed);
        float left = r.xMin + (r.width - block.X) * horizontal;
        float top = r.yMax - (r.height - block.Y) * vertical;
        if (pixels > 0f)
        {
            AddOnPixelGrid(results, t.TransformPoint(new Vector3(left, top, 0f)), pixels);
            return;
        }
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

    /// <summary>
    /// The size at which one pixel of the font is a whole number of device pixels: the nearest, or
    /// one fewer where the nearest would make text that fits <paramref name="room"/> overflow it.
    /// </summary>
    internal static float WholePixelSize(BitmapFont font, string text, float fontSize, float devicePixelsPerUnit, Vector2 room)
    {
        float perFontPixel = fontSize / font.Size * devicePixelsPerUnit;
        float whole = MathF.Max(1f, MathF.Floor(perFontPixel + 0.5f));
        float size = whole * font.Size / devicePixelsPerUnit;
        // A font pixel of slack: a window a few pixels off the reference size rounds up by a hair.
        var slack = new Vector2(size / font.Size);
        if (whole > 1f && whole > perFontPixel && Fits(font.MeasureString(text, fontSize), room) && !Fits(font.MeasureString(text, size), room + slack))
        {
            size = (whole - 1f) * font.Size / devicePixelsPerUnit;
        }
        return size;
    }

    private static bool Fits(Vector2 block, Vector2 room) => block.X <= room.X + 1e-3f && block.Y <= room.Y + 1e-3f;

    // Device pixels per local unit when the label is drawn upright and unstretched; 0 otherwise
    // (turned or skewed text cannot sit on the pixel grid).
    private static float DevicePixelsPerUnit(Transform t)
    {
        var o = t.TransformPoint(Vector3.Zero);
        var x = t.TransformPoint(Vector3.UnitX) - o;
        var y = t.TransformPoint(Vector3.UnitY) - o;
        const float Tolerance = 1e-4f;
        if (x.X <= 0f || MathF.Abs(x.Y) > Tolerance * x.X || MathF.Abs(y.X) > Tolerance * x.X || MathF.Abs(y.Y - x.X) > Tolerance * x.X)
        {
            return 0f;
        }
        return x.X;
    }

    private void AddOnPixelGrid(List<LabelGlyph> results, Vector3 topLeft, float pixels)
    {
        foreach (var p in _placed)
        {
            // Rounded the same way everywhere, so glyphs of one line move together.
            float x0 = MathF.Floor(topLeft.X + p.X * pixels + 0.5f);
            float x1 = x0 + MathF.Floor(p.Width * pixels + 0.5f);
            float y1 = MathF.Floor(topLeft.Y - p.Y * pixels + 0.5f);
            float y0 = y1 - MathF.Floor(p.Height * pixels + 0.5f);
            results.Add(new LabelGlyph(
                p.Glyph,
                new Vector3(x0, y0, topLeft.Z),
                new Vector3(x0, y1, topLeft.Z),
                new Vector3(x1, y1, topLeft.Z),
                new Vector3(x1, y0, topLeft.Z)));
        }
    }
}
