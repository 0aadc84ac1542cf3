using System.Numerics;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Input;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Options;

/// <summary>
/// A volume from 0 to 1 on the Options screen: dragged by the mouse or a finger anywhere along its
/// groove, or stepped by <see cref="Step"/> with the menu's left and right keys while it has the
/// focus. Its brass fill and knob follow the value; a percentage label beside it too.
/// </summary>
public sealed class VolumeSlider : Component, IPointerDownHandler, IPointerUpHandler, IMoveHandler
{
    /// <summary>How far one press of left or right moves the value.</summary>
    public const float Step = 0.1f;

    public Image? fill;
    public LayoutRect? knob;
    public Label? valueLabel;

    private readonly Vector3[] _corners = new Vector3[4];
    private float _value = 1f;
    private int _pointer = int.MinValue;

    /// <summary>Told every new value.</summary>
    public event Action<float>? Changed;

    /// <summary>Told when a drag ends or a step was made: the moment to save.</summary>
    public event Action? Settled;

    public float value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            Show();
        }
    }

    public bool Dragging => _pointer != int.MinValue;

    public void OnPointerDown(PointerEventData eventData)
    {
        _pointer = eventData.pointerId;
        DragTo(eventData.position);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.pointerId == _pointer)
        {
            DragTo(eventData.position);
            _pointer = int.MinValue;
            Settled?.Invoke();
        }
    }

    public bool OnMove(Vector2 direction)
    {
        if (direction.X == 0f)
        {
            return false; // up and down still leave the slider
        }
        // Rounded to whole steps, so ten presses always reach the end.
        Set(MathF.Round((_value + MathF.Sign(direction.X) * Step) / Step) * Step);
        Settled?.Invoke();
        return true;
    }

    protected override void onFrame()
    {
        if (!Dragging)
        {
            return;
        }
        if (_pointer == PointerEvent.MouseId)
        {
            DragTo(Input.PointerPosition);
            return;
        }
        foreach (var touch in Input.Touches)
        {
            if (touch.Id == _pointer)
            {
                DragTo(touch.Position);
            }
        }
    }

    protected override void onDisabled()
    {
        if (Dragging)
        {
            _pointer = int.MinValue;
            Settled?.Invoke();
        }
    }

    /// <summary>The value under a window position (pixels from the top left) along the groove.</summary>
    private void DragTo(Vector2 screen)
    {
        var rect = GetComponent<LayoutRect>();
        if (rect == null)
        {
            return;
        }
        rect.GetWorldCorners(_corners);
        // A screen canvas lies in window pixels with y upwards.
        float left = _corners[0].X, right = _corners[2].X;
        if (right - left <= 0f)
        {
            return;
        }
        Set((screen.X - left) / (right - left));
    }

    private void Set(float next)
    {
        float before = _value;
        value = next;
        if (_value != before)
        {
            Changed?.Invoke(_value);
        }
    }

    private void Show()
    {
        if (fill.Exists())
        {
            fill.fillAmount = _value;
        }
        if (knob.Exists())
        {
            knob.anchorMin = new Vector2(_value, 0.5f);
            knob.anchorMax = new Vector2(_value, 0.5f);
        }
        if (valueLabel.Exists())
        {
            valueLabel.text = MathF.Round(_value * 100f).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        }
    }
}
