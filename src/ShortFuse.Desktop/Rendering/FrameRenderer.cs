using Microsoft.Xna.Framework.Graphics;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.UI;
using XColor = Microsoft.Xna.Framework.Color;
using XMatrix = Microsoft.Xna.Framework.Matrix;

namespace ShortFuse.Desktop.Rendering;

/// <summary>
/// Draws one frame of the engine: each camera's view of the world into its rectangle of the
/// window (bars outside stay black), world canvases after the world's sprites by sorting order,
/// then screen canvases over everything (the keyboard and pad focus framed on its own canvas), then
/// the debug shapes when they are switched on.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly Engine _engine;
    private readonly TextureCache _textures;
    private readonly QuadBatch _batch;
    private readonly CanvasDrawer _canvasDrawer;
    private readonly WorldDrawer _world;
    private readonly FocusFrame _focus = new();
    private readonly List<Canvas> _canvases = new();
    private readonly ErrorOverlay _overlay;

    public FrameRenderer(GraphicsDevice device, string contentRoot, Func<string, Stream> openContent, Engine engine)
    {
        _device = device;
        _engine = engine;
        _textures = new TextureCache(device, openContent, engine.Log);
        _batch = new QuadBatch(device);
        var fonts = new FontPages(_textures, contentRoot);
        _canvasDrawer = new CanvasDrawer(_textures, fonts);
        _overlay = new ErrorOverlay(_textures, fonts);
        _world = new WorldDrawer(_textures, _canvasDrawer);
    }

    /// <summary>Content mistakes drawn over the frame (a failed live reload); empty draws nothing.</summary>
    public IReadOnlyList<string> Problems { get; set; } = Array.Empty<string>();

    /// <summary>Drops the textures of changed files (and draws the next frame, whatever it holds: a texture's pixels are not in its signature).</summary>
    public void Forget(IEnumerable<string> paths)
    {
        foreach (var path in paths)
        {
            _textures.Forget(path);
        }
        _shownValid = false;
    }

    /// <summary>
    /// Frames that may pass without drawing before one is drawn anyway, so a window whose
    /// picture the system lost (uncovered, moved to another screen) shows it again within a second.
    /// </summary>
    public const int MaxUnchangedSkips = 60;

    private ulong _shown;
    private bool _shownValid;
    private bool _lastRepeated;
    private int _skips;

    /// <summary>Draws the frame.</summary>
    public void Draw() => Record(dry: false);

    /// <summary>
    /// Draws the frame unless it would give exactly the picture on screen, and says whether it
    /// drew (when it did not, the window must not present). The comparison runs only once the
    /// picture has stood still for a frame, so a moving scene pays for one pass, not two.
    /// <paramref name="mustDraw"/> draws in any case (a screenshot, a new window size, the focus back).
    /// </summary>
    public bool DrawIfChanged(bool mustDraw)
    {
        if (!mustDraw && _shownValid && _lastRepeated && _skips < MaxUnchangedSkips)
        {
            if (Record(dry: true) == _shown)
            {
                _skips++;
                return false;
            }
        }
        ulong drawn = Record(dry: false);
        _lastRepeated = _shownValid && drawn == _shown;
        _shown = drawn;
        _shownValid = true;
        _skips = 0;
        return true;
    }

    /// <summary>One pass over the frame: drawn, or only summed when <paramref name="dry"/>. Returns its signature.</summary>
    private ulong Record(bool dry)
    {
        _batch.BeginFrame(dry);
        var pp = _device.PresentationParameters;
        var full = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        _batch.SetArea(full.Bounds);
        if (!_world.FirstCameraFillsScreen(_engine, full.Bounds))
        {
            _batch.Clear(XColor.Black); // the bars where no camera draws
        }

        _engine.Ui.UpdateLayout();
        _canvases.Clear();
        _engine.Ui.GetCanvasesInDrawOrder(_canvases);

        _world.Draw(_engine, _device, _batch, _canvases);
        DrawScreenCanvases(full);
        _canvases.Clear();
        _overlay.Draw(_batch, _engine.Ui.DefaultFont, Problems, full.Width, full.Height);
        return _batch.Signature;
    }

    /// <summary>Screen canvases place their elements in window pixels with y up from the bottom-left.</summary>
    private void DrawScreenCanvases(Viewport full)
    {
        _batch.SetArea(full.Bounds);
        _batch.Begin(XMatrix.CreateOrthographicOffCenter(0f, full.Width, 0f, full.Height, -1000f, 1000f));
        foreach (var canvas in _canvases)
        {
            if (canvas.renderMode == CanvasRenderMode.ScreenSpaceOverlay)
            {
                _canvasDrawer.Draw(canvas, _batch);
                _focus.DrawIfFocused(_engine.Ui.Navigation, canvas, _batch, _textures.White);
            }
        }
        _batch.Flush();
    }

    public void Dispose()
    {
        _batch.Dispose();
        _textures.Dispose();
    }
}
