using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.UI;

/// <summary>
/// A drawn UI element: a colour and whether pointers hit it. It is drawn and hit inside its
/// object's layout rect; without one it has no area.
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;

    /// <summary>Pointer hit tests see this element (fully transparent ones too).</summary>
    public bool raycastTarget = true;

    public LayoutRect? layoutRect => GetComponent<LayoutRect>();

    /// <summary>The nearest canvas above or on this object.</summary>
    public Canvas? canvas => sceneObject.GetComponentInParent<Canvas>();
}
