using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Rendering;
using ShortFuse.Platform.UI;
using XMatrix = Microsoft.Xna.Framework.Matrix;
using XRectangle = Microsoft.Xna.Framework.Rectangle;

namespace ShortFuse.Desktop.Rendering;

/// <summary>
/// Draws what each camera sees into its rectangle of the window: its background, the sprites
/// and tile maps by sorting layer, order and creation, then the world canvases by sorting order,
/// then the debug circles when they are on.
/// </summary>
internal sealed class WorldDrawer
{
    private const int CircleSegments = 48;

    private readonly TextureCache _textures;
    private readonly CanvasDrawer _canvases;
    private readonly List<Camera> _cameras = new();
    private readonly List<Renderer> _renderers = new();
    private readonly Vector3[] _corners = new Vector3[4];

    public WorldDrawer(TextureCache textures, CanvasDrawer canvases)
    {
        _textures = textures;
        _canvases = canvases;
    }

    public void Draw(Engine engine, GraphicsDevice device, QuadBatch batch, List<Canvas> canvases)
    {
        var world = engine.Rendering;
        world.GetCamerasInDrawOrder(_cameras);
        if (_cameras.Count == 0)
        {
            return;
        }
        world.GetDrawOrder(_renderers);
        var screen = new XRectangle(0, 0, device.PresentationParameters.BackBufferWidth, device.PresentationParameters.BackBufferHeight);
        foreach (var camera in _cameras)
        {
            var r = camera.pixelRect;
            var area = XRectangle.Intersect(new XRectangle(r.x, r.y, r.width, r.height), screen);
            if (area.Width <= 0 || area.Height <= 0)
            {
                continue;
            }
            batch.SetArea(area);
            if (area == screen)
            {
                // A clear costs far less than a shaded quad over every pixel (much, on a
                // software renderer), and here it fills just the camera's rectangle.
                batch.Clear(Colors.Opaque(camera.backgroundColor));
            }
            else
            {
                FillViewport(batch, Colors.Opaque(camera.backgroundColor));
            }
            // The viewport was cut to the window; the projection keeps the camera's full rectangle.
            var projection = ViewProjection(camera)
                * XMatrix.CreateScale((float)r.width / area.Width, (float)r.height / area.Height, 1f)
                * XMatrix.CreateTranslation(
                    (2f * (r.x - area.X) + r.width - area.Width) / area.Width,
                    -(2f * (r.y - area.Y) + r.height - area.Height) / area.Height, 0f);
            batch.Begin(projection);
            var view = VisibleArea(camera);
            foreach (var renderer in _renderers)
            {
                switch (renderer)
                {
                    case SpriteRenderer sprite:
                        DrawSprite(sprite, batch);
                        break;
                    case Tilemap map:
                        DrawTilemap(map, view, batch);
                        break;
                }
            }
            foreach (var canvas in canvases)
            {
                if (canvas.renderMode == CanvasRenderMode.WorldSpace)
                {
                    _canvases.Draw(canvas, batch);
                }
            }
            if (engine.Debug.Enabled)
            {
                DrawCircles(engine.Debug, batch);
            }
            batch.Flush();
        }
        _renderers.Clear();
        _cameras.Clear();
    }

    /// <summary>Whether the first camera drawn covers the whole window, so its background clears it and no bars show.</summary>
    public bool FirstCameraFillsScreen(Engine engine, XRectangle screen)
    {
        engine.Rendering.GetCamerasInDrawOrder(_cameras);
        bool fills = false;
        if (_cameras.Count > 0)
        {
            var r = _cameras[0].pixelRect;
            fills = XRectangle.Intersect(new XRectangle(r.x, r.y, r.width, r.height), screen) == screen;
        }
        _cameras.Clear();
        return fills;
    }

    /// <summary>The camera's background; a quad, because DesktopGL's clear fills the whole window, not the viewport.</summary>
    private void FillViewport(QuadBatch batch, Microsoft.Xna.Framework.Color color)
    {
        batch.Begin(XMatrix.Identity);
        batch.Quad(_textures.White,
            new(-1f, -1f, 0f), new(-1f, 1f, 0f), new(1f, 1f, 0f), new(1f, -1f, 0f),
            0f, 0f, 1f, 1f, color);
        batch.Flush();
    }

    /// <summary>
    /// World to clip space. The camera looks along its forward axis (+z unturned) with +y up, so
    /// the view flips z for MonoGame's right-handed projections.
    /// </summary>
    internal static XMatrix ViewProjection(Camera camera)
    {
        var t = camera.transform;
        var rotation = t.Rotation;
        var position = t.Position;
        var cameraToWorld = XMatrix.CreateFromQuaternion(new Microsoft.Xna.Framework.Quaternion(rotation.X, rotation.Y, rotation.Z, rotation.W))
            * XMatrix.CreateTranslation(position.X, position.Y, position.Z);
        var view = XMatrix.Invert(cameraToWorld) * XMatrix.CreateScale(1f, 1f, -1f);
        float aspect = camera.aspect;
        if (camera.orthographic)
        {
            float halfH = Math.Max(camera.orthographicSize, 1e-4f);
            float halfW = halfH * aspect;
            // Depth is not tested; the range only has to hold everything in front of and behind the camera.
            return view * XMatrix.CreateOrthographicOffCenter(-halfW, halfW, -halfH, halfH, -10000f, 10000f);
        }
        float fov = Math.Clamp(camera.fieldOfView, 1f, 179f) * MathF.PI / 180f;
        return view * XMatrix.CreatePerspectiveFieldOfView(fov, aspect, 0.01f, 10000f);
    }

    /// <summary>The world rectangle an unturned orthographic camera sees (everything for other cameras).</summary>
    private static (Vector2 Min, Vector2 Max) VisibleArea(Camera camera)
    {
        if (!camera.orthographic)
        {
            return (new Vector2(float.MinValue), new Vector2(float.MaxValue));
        }
        var a = camera.ViewportToWorldPoint(new Vector3(0f, 0f, 0f));
        var b = camera.ViewportToWorldPoint(new Vector3(1f, 1f, 0f));
        var c = camera.ViewportToWorldPoint(new Vector3(0f, 1f, 0f));
        var d = camera.ViewportToWorldPoint(new Vector3(1f, 0f, 0f));
        var min = Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d));
        var max = Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d));
        return (new Vector2(min.X, min.Y), new Vector2(max.X, max.Y));
    }

    private void DrawSprite(SpriteRenderer renderer, QuadBatch batch)
    {
        if (renderer.color.a <= 0f)
        {
            return;
        }
        var picture = SpritePicture.Of(renderer.sprite, _textures);
        if (picture.Texture == null)
        {
            return;
        }
        renderer.GetWorldCorners(_corners);
        batch.Quad(picture.Texture, _corners[0].ToXna(), _corners[1].ToXna(), _corners[2].ToXna(), _corners[3].ToXna(),
            picture.U0, picture.V0, picture.U1, picture.V1, Colors.Premultiplied(renderer.color));
    }

    private void DrawTilemap(Tilemap map, (Vector2 Min, Vector2 Max) view, QuadBatch batch)
    {
        var used = map.cellBounds;
        if (used.IsEmpty || map.color.a <= 0f)
        {
            return;
        }
        // Only the cells the camera can see (a turned map falls back to every used cell).
        int x0 = used.xMin, y0 = used.yMin, x1 = used.xMin + used.width - 1, y1 = used.yMin + used.height - 1;
        var t = map.transform;
        if (t.Rotation == Quaternion.Identity && view.Min.X > float.MinValue)
        {
            var (ax, ay) = map.WorldToCell(new Vector3(view.Min, 0f));
            var (bx, by) = map.WorldToCell(new Vector3(view.Max, 0f));
            // A tile's sprite may reach past its cell: keep a cell of margin all round.
            x0 = Math.Max(x0, Math.Min(ax, bx) - 1);
            x1 = Math.Min(x1, Math.Max(ax, bx) + 1);
            y0 = Math.Max(y0, Math.Min(ay, by) - 1);
            y1 = Math.Min(y1, Math.Max(ay, by) + 1);
        }
        var tint = Colors.Premultiplied(map.color);
        var cell = map.cellSize;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var sprite = map.GetTile(x, y);
                if (sprite == null)
                {
                    continue;
                }
                var picture = SpritePicture.Of(sprite, _textures);
                if (picture.Texture == null)
                {
                    continue;
                }
                float cx = (x + 0.5f) * cell.X;
                float cy = (y + 0.5f) * cell.Y;
                var lo = sprite.localMin;
                var hi = sprite.localMax;
                batch.Quad(picture.Texture,
                    t.TransformPoint(new Vector3(cx + lo.X, cy + lo.Y, 0f)).ToXna(),
                    t.TransformPoint(new Vector3(cx + lo.X, cy + hi.Y, 0f)).ToXna(),
                    t.TransformPoint(new Vector3(cx + hi.X, cy + hi.Y, 0f)).ToXna(),
                    t.TransformPoint(new Vector3(cx + hi.X, cy + lo.Y, 0f)).ToXna(),
                    picture.U0, picture.V0, picture.U1, picture.V1, tint);
            }
        }
    }

    private static void DrawCircles(DebugDraw debug, QuadBatch batch)
    {
        var circles = debug.Circles;
        for (int i = 0; i < circles.Count; i++)
        {
            var c = circles[i];
            var color = Colors.Premultiplied(c.Color);
            var previous = c.Center + new Vector3(c.Radius, 0f, 0f);
            for (int s = 1; s <= CircleSegments; s++)
            {
                float angle = s * MathF.Tau / CircleSegments;
                var next = c.Center + new Vector3(MathF.Cos(angle) * c.Radius, MathF.Sin(angle) * c.Radius, 0f);
                batch.Line(previous.ToXna(), next.ToXna(), color);
                previous = next;
            }
        }
    }
}
