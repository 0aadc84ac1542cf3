using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.UI;

/// <summary>
/// Calls <see cref="onClick"/> when a press and its release both land on the button (or on an
/// element below it that has no click handler of its own).
/// </summary>
public sealed class Button : Component, IPointerClickHandler
{
    public enum Navigation
    {
        /// <summary>Keys and pads can focus and press it (see <see cref="UiNavigator"/>).</summary>
        Automatic,

        /// <summary>Only pointers reach it: on-screen controls of play, which the pad and keys have their own ways to.</summary>
        None,
    }

    /// <summary>A button that is not interactable still takes clicks, but does nothing with them.</summary>
    public bool interactable = true;

    public Navigation navigation = Navigation.Automatic;

    public UiEvent onClick = new();

    public void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>What a click does: the listeners run when the button is interactable and live.</summary>
    public void Press()
    {
        if (interactable && isActiveAndEnabled)
        {
            // A listener may load another scene and take the button with it.
            var ui = Engine.Ui;
            onClick.Invoke();
            ui.ReportPressed(this);
        }
    }
}
