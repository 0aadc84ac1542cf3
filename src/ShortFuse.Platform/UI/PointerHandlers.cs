namespace ShortFuse.Platform.UI;

// Components implement these to hear about presses on their object or on targets below it.

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

/// <summary>
/// A focusable control that takes the menu's move keys itself while it has the focus (a slider
/// steps with left and right): return true to keep the focus where it is.
/// </summary>
public interface IMoveHandler
{
    bool OnMove(System.Numerics.Vector2 direction);
}
