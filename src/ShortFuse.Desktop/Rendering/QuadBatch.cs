using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XMatrix = Microsoft.Xna.Framework.Matrix;
using XVector2 = Microsoft.Xna.Framework.Vector2;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace ShortFuse.Desktop.Rendering;

/// <summary>
/// Draws textured quads with any four corners (sprites turned, mirrored and scaled by their
/// transforms, UI rectangles, glyphs) and lines, in the order they are given, through one
/// projection. Textures hold premultiplied alpha (see <see cref="TextureCache"/>), so tints are
/// premultiplied too. Pixels are point-sampled so pixel art stays crisp. An opaque texture with
/// an opaque tint is drawn without blending, which gives the same pixels for less work.
/// Everything given is also summed into a <see cref="FrameSignature"/>; a dry pass only sums,
/// drawing nothing, so a frame can be compared with the one on screen before it is drawn.
/// </summary>
internal sealed class QuadBatch : IDisposable
{
    private const int MaxQuads = 2048;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _textured;
    private readonly BasicEffect _plain;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly short[] _indices = new short[MaxQuads * 6];
    private readonly VertexPositionColor[] _lines = new VertexPositionColor[MaxQuads * 2];
    private readonly RasterizerState _scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private Texture2D? _texture;
    private bool _opaque;
    private int _quads;
    private int _lineCount;
    private FrameSignature _signature = FrameSignature.Start();

    public QuadBatch(GraphicsDevice device)
    {
        _device = device;
        _textured = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        _plain = new BasicEffect(device) { TextureEnabled = false, VertexColorEnabled = true, LightingEnabled = false };
        for (int q = 0; q < MaxQuads; q++)
        {
            int v = q * 4;
            int i = q * 6;
            _indices[i] = (short)v;
            _indices[i + 1] = (short)(v + 1);
            _indices[i + 2] = (short)(v + 2);
            _indices[i + 3] = (short)v;
            _indices[i + 4] = (short)(v + 2);
            _indices[i + 5] = (short)(v + 3);
        }
    }

    /// <summary>Quads and lines drawn since the last <see cref="ResetCounters"/> (for tests and benchmarks).</summary>
    public int DrawCalls { get; private set; }

    public void ResetCounters() => DrawCalls = 0;

    /// <summary>While set, nothing reaches the device: calls only add to the signature.</summary>
    public bool Dry { get; private set; }

    /// <summary>Starts a frame's signature; <paramref name="dry"/>: sum the frame without drawing it.</summary>
    public void BeginFrame(bool dry)
    {
        Dry = dry;
        _signature = FrameSignature.Start();
    }

    /// <summary>The signature of everything given since <see cref="BeginFrame"/>.</summary>
    public ulong Signature => _signature.Value;

    /// <summary>Draws into <paramref name="area"/> of the window only (viewport and scissor).</summary>
    public void SetArea(Microsoft.Xna.Framework.Rectangle area)
    {
        _signature.Add(area.X);
        _signature.Add(area.Y);
        _signature.Add(area.Width);
        _signature.Add(area.Height);
        if (!Dry)
        {
            _device.Viewport = new Viewport(area);
            _device.ScissorRectangle = area;
        }
    }

    /// <summary>Clears the device to <paramref name="color"/> (the whole window, whatever the viewport).</summary>
    public void Clear(XColor color)
    {
        _signature.Add(0xC1EAu);
        _signature.Add(color);
        if (!Dry)
        {
            _device.Clear(color);
        }
    }

    /// <summary>Starts a pass: world (or pixel) coordinates through <paramref name="projection"/> into the current viewport.</summary>
    public void Begin(XMatrix projection)
    {
        _signature.Add(0xBE61u);
        for (int i = 0; i < 16; i++)
        {
            _signature.Add(projection[i]);
        }
        if (Dry)
        {
            return;
        }
        _textured.Projection = projection;
        _plain.Projection = projection;
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        // Mirrored transforms turn quads round, so nothing is culled; the scissor keeps a camera's
        // drawing inside its own rectangle of the screen.
        _device.RasterizerState = _scissored;
        _device.SamplerStates[0] = SamplerState.PointClamp;
    }

    /// <summary>
    /// A quad: corners bottom-left, top-left, top-right, bottom-right, each with its texture
    /// coordinate (u right, v down, in 0..1), tinted by a premultiplied colour.
    /// </summary>
    public void Quad(Texture2D texture,
        XVector3 bl, XVector3 tl, XVector3 tr, XVector3 br,
        float uLeft, float vTop, float uRight, float vBottom, XColor tint)
    {
        _signature.Add(texture);
        _signature.Add(bl);
        _signature.Add(tl);
        _signature.Add(tr);
        _signature.Add(br);
        _signature.Add(uLeft);
        _signature.Add(vTop);
        _signature.Add(uRight);
        _signature.Add(vBottom);
        _signature.Add(tint);
        if (Dry)
        {
            return;
        }
        bool opaque = tint.A == 255 && TextureCache.IsOpaque(texture);
        if (texture != _texture || opaque != _opaque || _quads == MaxQuads)
        {
            FlushQuads();
            _texture = texture;
            _opaque = opaque;
        }
        FlushLines();
        int v = _quads * 4;
        _vertices[v] = new VertexPositionColorTexture(bl, tint, new XVector2(uLeft, vBottom));
        _vertices[v + 1] = new VertexPositionColorTexture(tl, tint, new XVector2(uLeft, vTop));
        _vertices[v + 2] = new VertexPositionColorTexture(tr, tint, new XVector2(uRight, vTop));
        _vertices[v + 3] = new VertexPositionColorTexture(br, tint, new XVector2(uRight, vBottom));
        _quads++;
    }

    public void Line(XVector3 from, XVector3 to, XColor color)
    {
        _signature.Add(0x11AEu);
        _signature.Add(from);
        _signature.Add(to);
        _signature.Add(color);
        if (Dry)
        {
            return;
        }
        FlushQuads();
        if (_lineCount == MaxQuads)
        {
            FlushLines();
        }
        _lines[_lineCount * 2] = new VertexPositionColor(from, color);
        _lines[_lineCount * 2 + 1] = new VertexPositionColor(to, color);
        _lineCount++;
    }

    /// <summary>Draws everything queued.</summary>
    public void Flush()
    {
        FlushQuads();
        FlushLines();
    }

    private void FlushQuads()
    {
        if (_quads == 0 || _texture == null)
        {
            _quads = 0;
            return;
        }
        _textured.Texture = _texture;
        _textured.CurrentTechnique.Passes[0].Apply();
        _device.BlendState = _opaque ? BlendState.Opaque : BlendState.AlphaBlend;
        _device.SamplerStates[0] = SamplerState.PointClamp;
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _quads * 4, _indices, 0, _quads * 2);
        DrawCalls++;
        _quads = 0;
    }

    private void FlushLines()
    {
        if (_lineCount == 0)
        {
            return;
        }
        _plain.CurrentTechnique.Passes[0].Apply();
        _device.BlendState = BlendState.AlphaBlend;
        _device.DrawUserPrimitives(PrimitiveType.LineList, _lines, 0, _lineCount);
        DrawCalls++;
        _lineCount = 0;
    }

    public void Dispose()
    {
        _textured.Dispose();
        _plain.Dispose();
        _scissored.Dispose();
    }
}
