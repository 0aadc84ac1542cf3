using System.Numerics;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.UI;

namespace ShortFuse.Desktop;

/// <summary>
/// A line of text at the top of the window that stays through every scene, for what the player
/// must know but should not stop play (this game does not save).
/// </summary>
internal static class SaveNotice
{
    public const string ObjectName = "Save Notice";

    public static SceneObject Show(Engine engine, string text)
    {
        var root = engine.CreateObject(ObjectName);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = short.MaxValue;
        var line = engine.CreateObject("Text");
        line.Transform.SetParent(root.Transform, keepWorld: false);
        var rect = line.AddComponent<LayoutRect>();
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = new Vector2(1f, 1f);
        rect.pivot = new Vector2(0f, 1f);
        rect.sizeDelta = new Vector2(-16f, 24f);
        rect.anchoredPosition = new Vector2(8f, -6f);
        var label = line.AddComponent<Label>();
        label.text = text;
        label.fontSize = 16f;
        label.color = new Color(1f, 0.85f, 0.3f, 1f);
        label.raycastTarget = false;
        engine.Scenes.DontDestroyOnLoad(root);
        return root;
    }
}
