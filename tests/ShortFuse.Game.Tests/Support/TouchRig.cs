using System.Numerics;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Input;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Tests.Support;

/// <summary>
/// On-screen buttons as level data places them: 100-pixel squares on a screen canvas (one canvas
/// unit a pixel on the 1280x720 test screen), pressed through the real pointer dispatch.
/// </summary>
internal static class TouchRig
{
    public const float Size = 100f;

    public static SceneObject Canvas(Scene scene)
    {
        var obj = scene.CreateObject("TouchCanvas");
        obj.AddComponent<Canvas>();
        return obj;
    }

    /// <summary>A button whose middle is <paramref name="x"/>, <paramref name="y"/> window pixels from the top left.</summary>
    public static SceneObject Button(SceneObject canvas, string name, float x, float y)
    {
        var obj = canvas.Engine.CreateObject(name);
        obj.Transform.SetParent(canvas.Transform, keepWorld: false);
        var layout = obj.AddComponent<LayoutRect>();
        layout.anchorMin = layout.anchorMax = new Vector2(0f, 1f);
        layout.sizeDelta = new Vector2(Size, Size);
        layout.anchoredPosition = new Vector2(x, -y);
        obj.AddComponent<Image>();
        return obj;
    }

    /// <summary>Where on the window the middle of <paramref name="button"/> is.</summary>
    public static Vector2 Middle(SceneObject button)
    {
        var layout = button.GetComponent<LayoutRect>()!;
        var a = layout.anchoredPosition;
        return new Vector2(a.X, -a.Y);
    }

    public static void Touch(this ManualInputSource input, int finger, SceneObject button)
    {
        var at = Middle(button);
        input.AddTouch(finger, at.X, at.Y);
    }

    public static void Press(this ManualInputSource input, SceneObject button)
    {
        var at = Middle(button);
        input.PressPointer(at.X, at.Y);
    }
}
