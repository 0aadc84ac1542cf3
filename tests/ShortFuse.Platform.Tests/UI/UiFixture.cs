using System.Numerics;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Input;
using ShortFuse.Platform.UI;

namespace ShortFuse.Platform.Tests.UI;

/// <summary>A running engine with an empty scene, hand-driven input and helpers to build UI trees.</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 800, int height = 600)
    {
        Engine = new Engine();
        Engine.Scenes.SetBuildList(new[] { new SceneEntry("Ui", new CodeScene(_ => { })) });
        Assert.True(Engine.Start(0));
        Engine.Screen.Resize(width, height);
        Engine.Log.AddSink(Log);
    }

    public Engine Engine { get; }

    public MemoryLogSink Log { get; } = new();

    /// <summary>The mouse and fingers; their presses and releases reach the UI in the next frame.</summary>
    public ManualInputSource Pointer => (ManualInputSource)Engine.Input.Source;

    public void Frame() => Engine.Frame(1f / 60f);

    public Canvas ScreenCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = Engine.CreateObject(name).AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    public Canvas WorldCanvas(string name, Vector3 position, int sortingOrder = 0)
    {
        var obj = Engine.CreateObject(name);
        obj.Transform.Position = position;
        var canvas = obj.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A child element with a layout rect: anchors and pivot as given (default centre).</summary>
    public LayoutRect Element(
        string name,
        Transform parent,
        Vector2 size,
        Vector2? anchorMin = null,
        Vector2? anchorMax = null,
        Vector2? pivot = null,
        Vector2 position = default)
    {
        var obj = Engine.CreateObject(name);
        obj.Transform.SetParent(parent, keepWorld: false);
        var rt = obj.AddComponent<LayoutRect>();
        rt.anchorMin = anchorMin ?? new Vector2(0.5f, 0.5f);
        rt.anchorMax = anchorMax ?? anchorMin ?? new Vector2(0.5f, 0.5f);
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    public Image ImageElement(string name, Transform parent, Vector2 size, Vector2 position = default)
    {
        var rt = Element(name, parent, size, position: position);
        return rt.sceneObject.AddComponent<Image>();
    }

    public static Vector3[] Corners(LayoutRect rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        return corners;
    }
}

/// <summary>
/// An orthographic camera looking down +z: <see cref="PixelsPerUnit"/> window pixels per world
/// unit, the window's middle at <see cref="Center"/>.
/// </summary>
internal sealed class OrthoCamera : IScreenToWorld
{
    private readonly Engine _engine;

    public OrthoCamera(Engine engine) => _engine = engine;

    public Vector2 Center { get; set; }

    public float PixelsPerUnit { get; set; } = 100f;

    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screenPosition)
    {
        var screen = _engine.Screen;
        float x = Center.X + (screenPosition.X - screen.Width * 0.5f) / PixelsPerUnit;
        float y = Center.Y + (screen.Height * 0.5f - screenPosition.Y) / PixelsPerUnit;
        return (new Vector3(x, y, -10f), Vector3.UnitZ);
    }

    /// <summary>The window position of a world point.</summary>
    public Vector2 ToScreen(Vector3 world)
    {
        var screen = _engine.Screen;
        return new Vector2(
            screen.Width * 0.5f + (world.X - Center.X) * PixelsPerUnit,
            screen.Height * 0.5f - (world.Y - Center.Y) * PixelsPerUnit);
    }
}
