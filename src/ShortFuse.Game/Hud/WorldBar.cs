using System.Numerics;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Hud;

/// <summary>Building blocks of the small bars drawn in the world above characters.</summary>
internal static class WorldBar
{
    public readonly record struct Element(LayoutRect Rect, Image Image);

    /// <summary>
    /// An element attached below <paramref name="parent"/> keeping its world placement, with a
    /// layout rectangle at the platform defaults and a solid image.
    /// </summary>
    public static Element CreateElement(string name, Transform parent, Color color)
    {
        var obj = parent.SceneObject.Engine.CreateObject(name);
        obj.Transform.SetParent(parent, keepWorld: true);
        var rect = obj.AddComponent<LayoutRect>();
        var image = obj.AddComponent<Image>();
        image.color = color;
        return new Element(rect, image);
    }

    /// <summary>Pins an element to the left middle of its parent so it grows to the right.</summary>
    public static void PinLeftMiddle(LayoutRect rect)
    {
        rect.anchorMin = new Vector2(0f, 0.5f);
        rect.anchorMax = new Vector2(0f, 0.5f);
        rect.pivot = new Vector2(0f, 0.5f);
        rect.anchoredPosition = Vector2.Zero;
    }
}
