using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using ShortFuse.Platform.UI;

namespace ShortFuse.Desktop.Rendering;

/// <summary>
/// Draws the elements of one root canvas in its drawing order (parents before children, siblings
/// in order): solid and filled images, raw images and label text. Corners come from the
/// elements' world corners, so the same code draws screen canvases (in window pixels) and world
/// canvases (in world units); the caller picks the projection.
/// </summary>
internal sealed class CanvasDrawer
{
    private readonly TextureCache _textures;
    private readonly FontPages _fonts;
    private readonly List<Graphic> _graphics = new();
    private readonly List<LabelGlyph> _glyphs = new();
    private readonly Vector3[] _corners = new Vector3[4];

    public CanvasDrawer(TextureCache textures, FontPages fonts)
    {
        _textures = textures;
        _fonts = fonts;
    }

    public void Draw(Canvas canvas, QuadBatch batch)
    {
        _graphics.Clear();
        canvas.GetGraphics(_graphics);
        foreach (var g in _graphics)
        {
            switch (g)
            {
                case Image image:
                    DrawImage(image, batch);
                    break;
                case RawImage raw:
                    DrawRawImage(raw, batch);
                    break;
                case Label label:
                    // A screen canvas is laid out in window pixels: its text can sit on them.
                    DrawLabel(label, batch, canvas.renderMode == CanvasRenderMode.ScreenSpaceOverlay);
                    break;
            }
        }
        _graphics.Clear();
    }

    private void DrawImage(Image image, QuadBatch batch)
    {
        if (image.color.a <= 0f || !image.GetDrawnCorners(_corners, out var fraction))
        {
            return;
        }
        var picture = SpritePicture.Of(image.sprite, _textures);
        if (picture.Texture == null)
        {
            QuadOf(batch, _textures.White, 0f, 0f, 1f, 1f, image);
            return;
        }
        // The fraction's origin is bottom-left; texture v runs down from the picture's top.
        var p = picture;
        float u0 = p.U0 + (p.U1 - p.U0) * fraction.xMin;
        float u1 = p.U0 + (p.U1 - p.U0) * fraction.xMax;
        float vTop = p.V1 - (p.V1 - p.V0) * fraction.yMax;
        float vBottom = p.V1 - (p.V1 - p.V0) * fraction.yMin;
        QuadOf(batch, p.Texture, u0, vTop, u1, vBottom, image);
    }

    private void DrawRawImage(RawImage raw, QuadBatch batch)
    {
        if (raw.color.a <= 0f || !raw.GetDrawnCorners(_corners))
        {
            return;
        }
        var texture = string.IsNullOrEmpty(raw.texturePath) ? null : _textures.Get(raw.texturePath);
        if (texture == null)
        {
            QuadOf(batch, _textures.White, 0f, 0f, 1f, 1f, raw);
            return;
        }
        var uv = raw.uvRect;
        QuadOf(batch, texture, uv.xMin, 1f - uv.yMax, uv.xMax, 1f - uv.yMin, raw);
    }

    private void DrawLabel(Label label, QuadBatch batch, bool pixelGrid)
    {
        var font = label.activeFont;
        if (font == null || label.color.a <= 0f || string.IsNullOrEmpty(label.text))
        {
            return;
        }
        _glyphs.Clear();
        label.GetGlyphQuads(_glyphs, pixelGrid);
        var tint = Colors.Premultiplied(label.color);
        foreach (var q in _glyphs)
        {
            var g = q.Glyph;
            var page = _fonts.Page(font, g.page);
            if (page == null)
            {
                continue;
            }
            float u0 = (float)g.x / page.Width;
            float u1 = (float)(g.x + g.width) / page.Width;
            float v0 = (float)g.y / page.Height;
            float v1 = (float)(g.y + g.height) / page.Height;
            batch.Quad(page, q.BottomLeft.ToXna(), q.TopLeft.ToXna(), q.TopRight.ToXna(), q.BottomRight.ToXna(), u0, v0, u1, v1, tint);
        }
        _glyphs.Clear();
    }

    private void QuadOf(QuadBatch batch, Texture2D texture, float u0, float v0, float u1, float v1, Graphic g) =>
        batch.Quad(texture, _corners[0].ToXna(), _corners[1].ToXna(), _corners[2].ToXna(), _corners[3].ToXna(),
            u0, v0, u1, v1, Colors.Premultiplied(g.color));
}
