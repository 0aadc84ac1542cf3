using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.UI;

/// <summary>
/// A value between a minimum and a maximum shown by a fill: the fill's layout rect spans from the
/// left of its parent to the value's fraction (its anchor maximum x follows the normalized
/// value). Changing the value through <see cref="value"/> tells <see cref="onValueChanged"/>.
/// </summary>
public sealed class Slider : Component
{
    [Serialized] private float _minValue;
    [Serialized] private float _maxValue = 1f;
    [Serialized] private float _value;
    [Serialized] private bool _wholeNumbers;

    public LayoutRect? fillRect;

    public UiEvent<float> onValueChanged = new();

    public float minValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            Set(_value, notify: true);
            UpdateVisuals();
        }
    }

    public float maxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, notify: true);
            UpdateVisuals();
        }
    }

    public bool wholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
            UpdateVisuals();
        }
    }

    /// <summary>Kept between the minimum and the maximum (and whole when asked).</summary>
    public float value
    {
        get => Clamp(_value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range; 0 when the range is empty.</summary>
    public float normalizedValue
    {
        get => _maxValue == _minValue ? 0f : Math.Clamp((value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => this.value = _minValue + (_maxValue - _minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);


    protected internal override void onCreate()
    {
        _value = Clamp(_value);
        UpdateVisuals();
    }

    private void Set(float input, bool notify)
    {
        float next = Clamp(input);
        if (next == _value)
        {
            return;
        }
        _value = next;
        UpdateVisuals();
        if (notify)
        {
            onValueChanged.Invoke(next);
        }
    }

    private float Clamp(float input)
    {
        float lo = Math.Min(_minValue, _maxValue);
        float hi = Math.Max(_minValue, _maxValue);
        float v = float.IsNaN(input) ? lo : Math.Clamp(input, lo, hi);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private void UpdateVisuals()
    {
        if (!fillRect.Exists())
        {
            return;
        }
        float n = normalizedValue;
        var min = fillRect.anchorMin;
        var max = fillRect.anchorMax;
        if (min.X != 0f)
        {
            fillRect.anchorMin = min with { X = 0f };
        }
        if (max.X != n)
        {
            fillRect.anchorMax = max with { X = n };
        }
    }
}
