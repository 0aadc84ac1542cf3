using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using ShortFuse.Desktop.Rendering;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Data;
using ShortFuse.Platform.Rendering;
using ShortFuse.Platform.UI;
using ShortFuse.Tests.Shared;
using XColor = Microsoft.Xna.Framework.Color;

namespace ShortFuse.Desktop.Tests.Rendering;

/// <summary>
/// A running engine drawn by the real frame renderer into a 320 x 180 back buffer. Its main
/// camera shows 9 world units from top to bottom, 20 pixels a unit, (0, 0) at pixel (160, 90).
/// Textures are made here and served as PNG files; other content comes from the real content/.
/// </summary>
internal sealed class RenderRig
{
    public static readonly XColor Red = new(255, 0, 0);
    public static readonly XColor Green = new(0, 255, 0);
    public static readonly XColor Blue = new(0, 0, 255);
    public static readonly XColor White = new(255, 255, 255);

    private readonly GraphicsThread _gpu;
    private readonly Dictionary<string, byte[]> _pngs = new(StringComparer.Ordinal);
    private readonly ContentStore _content = new(ContentRoot);
    private XColor[] _pixels = Array.Empty<XColor>();

    public RenderRig(GraphicsThread gpu)
    {
        _gpu = gpu;
        Engine.Scenes.SetBuildList(new[] { new SceneEntry("Drawn", new CodeScene(_ => { })) });
        Assert.True(Engine.Start(0));
        Engine.Screen.Resize(GraphicsThread.Width, GraphicsThread.Height);
        var obj = Engine.CreateObject("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera = obj.AddComponent<Camera>();
        Camera.orthographicSize = 4.5f;
        Camera.backgroundColor = new Color(0f, 0f, 0f);
    }

    public Engine Engine { get; } = new();

    public Camera Camera { get; }

    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>A texture of <paramref name="width"/> x <paramref name="height"/> pixels, rows from the top.</summary>
    public string Texture(string name, int width, int height, params XColor[] pixels)
    {
        string path = "test/" + name + ".png";
        _pngs[path] = _gpu.Run(device =>
        {
            using var texture = new Texture2D(device, width, height);
            texture.SetData(pixels);
            using var png = new MemoryStream();
            texture.SaveAsPng(png, width, height);
            return png.ToArray();
        });
        return path;
    }

    /// <summary>A sprite of the whole texture, pivot in the middle, <paramref name="pixelsPerUnit"/> texture pixels a world unit.</summary>
    public SpriteRenderer Sprite(string texture, Vector2 position, float scale = 1f, int order = 0, string layer = "Default", float pixelsPerUnit = 1f, int width = 1, int height = 1)
    {
        var obj = Engine.CreateObject(texture);
        obj.Transform.Position = new Vector3(position, 0f);
        obj.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var r = obj.AddComponent<SpriteRenderer>();
        r.sprite = new Sprite(texture, new PixelRect(0, 0, width, height), new Vector2(0.5f, 0.5f), pixelsPerUnit);
        r.sortingOrder = order;
        r.sortingLayerName = layer;
        return r;
    }

    public Canvas Canvas(CanvasRenderMode mode, int order = 0)
    {
        var canvas = Engine.CreateObject("Canvas").AddComponent<Canvas>();
        canvas.renderMode = mode;
        canvas.sortingOrder = order;
        return canvas;
    }

    /// <summary>An element of <paramref name="parent"/> sized <paramref name="size"/> around <paramref name="position"/> (canvas units from its middle).</summary>
    public T Element<T>(Transform parent, Vector2 size, Vector2 position = default) where T : Graphic, new()
    {
        var obj = Engine.CreateObject(typeof(T).Name);
        obj.Transform.SetParent(parent, keepWorld: false);
        var rect = obj.AddComponent<LayoutRect>();
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        return obj.AddComponent<T>();
    }

    /// <summary>Runs a frame of the engine, then draws it and reads the picture back.</summary>
    public void Draw()
    {
        Engine.Frame(1f / 60f);
        _pixels = _gpu.Run(device =>
        {
            using var renderer = new FrameRenderer(device, ContentRoot, Open, Engine);
            renderer.Draw();
            var pixels = new XColor[GraphicsThread.Width * GraphicsThread.Height];
            device.GetBackBufferData(pixels);
            return pixels;
        });
    }

    /// <summary>
    /// Bytes allocated on the graphics thread while the engine runs and draws
    /// <paramref name="measured"/> frames, after <paramref name="warmUp"/> frames have loaded
    /// textures and filled the caches.
    /// </summary>
    public long AllocatedByFrames(int warmUp, int measured) => _gpu.Run(device =>
    {
        using var renderer = new FrameRenderer(device, ContentRoot, Open, Engine);
        for (int i = 0; i < warmUp; i++)
        {
            Engine.Frame(1f / 60f);
            renderer.Draw();
        }
        return Allocations.Quietest(() =>
        {
            for (int i = 0; i < measured; i++)
            {
                Engine.Frame(1f / 60f);
                renderer.Draw();
            }
        });
    });

    /// <summary>
    /// Runs <paramref name="frames"/> frames through one renderer as the window does, drawing
    /// only what changed (<paramref name="before"/> changes the scene before frame i, counting
    /// from 1, and says whether that frame must be drawn), and reads the picture back at the end.
    /// Returns whether each frame was drawn.
    /// </summary>
    public bool[] DrawWhenChanged(int frames, Func<int, bool> before)
    {
        var drawn = new bool[frames];
        _pixels = _gpu.Run(device =>
        {
            using var renderer = new FrameRenderer(device, ContentRoot, Open, Engine);
            for (int i = 0; i < frames; i++)
            {
                bool mustDraw = before(i + 1);
                Engine.Frame(1f / 60f);
                drawn[i] = renderer.DrawIfChanged(mustDraw);
            }
            var pixels = new XColor[GraphicsThread.Width * GraphicsThread.Height];
            device.GetBackBufferData(pixels);
            return pixels;
        });
        return drawn;
    }

    /// <summary>The drawn colour at a window pixel (origin top-left).</summary>
    public XColor At(int x, int y) => _pixels[y * GraphicsThread.Width + x];

    /// <summary>The window pixel of a world point.</summary>
    public static (int X, int Y) Pixel(float worldX, float worldY) => ((int)(160 + 20 * worldX), (int)(90 - 20 * worldY));

    public XColor AtWorld(float x, float y)
    {
        var (px, py) = Pixel(x, y);
        return At(px, py);
    }

    public int Count(Func<XColor, bool> match, int x0 = 0, int y0 = 0, int x1 = GraphicsThread.Width, int y1 = GraphicsThread.Height)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                n += match(At(x, y)) ? 1 : 0;
            }
        }
        return n;
    }

    public static bool Near(XColor a, XColor b, int tolerance = 3) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    private Stream Open(string path) =>
        _pngs.TryGetValue(path, out var png) ? new MemoryStream(png) : _content.OpenRead(path);
}
