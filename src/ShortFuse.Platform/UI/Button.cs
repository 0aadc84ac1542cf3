using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.UI;

/// <summary>
/// Calls <see cref="onClick"/> when a press and its release both land on the button (or on an
/// element below it that has no click handler of its own).
/// </summary>
public sealed class Button : Component, IPointerClickHandler
{
    /// <summary>A button that is not interactable still takes clicks, but does nothing with them.</summary>
    public bool interactable = true;

    public UiEvent onClick = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (interactable && isActiveAndEnabled)
        {
            onClick.Invoke();
        }
    }
}
