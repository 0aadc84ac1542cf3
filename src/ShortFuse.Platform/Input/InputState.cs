using System.Numerics;
using System.Runtime.InteropServices;
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Input;

/// <summary>
/// What the game reads of the devices this frame. Sampled once at the start of the frame, so
/// every component sees the same keys, buttons and touches however late in the frame it asks.
/// </summary>
public sealed class InputState
{
    private readonly Log _log;
    private readonly Dictionary<string, AxisState> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ButtonState> _buttons = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedAxes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedButtons = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedBindings = new(StringComparer.Ordinal);
    private InputSample _current = new();
    private InputSample _previous = new();
    private List<Touch> _touches = new();
    private List<Touch> _touchesBefore = new();
    private int _frame;

    internal InputState(InputTable table, Log? log = null)
    {
        Table = table;
        _log = log ?? new Log();
    }

    /// <summary>The axes and buttons of the project settings.</summary>
    public InputTable Table { get; internal set; }

    /// <summary>Where the devices come from: the host's devices, or a test's or script's hand.</summary>
    public IInputSource Source { get; set; } = new ManualInputSource();

    // ---- keys and pad -------------------------------------------------------------------------

    public bool GetKey(Key key) => _current.IsKeyHeld(key);

    /// <summary>True only in the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => _current.IsKeyHeld(key) && !_previous.IsKeyHeld(key);

    /// <summary>True only in the frame the key came up.</summary>
    public bool GetKeyUp(Key key) => !_current.IsKeyHeld(key) && _previous.IsKeyHeld(key);

    public bool GetGamepadButton(GamepadButton button) => _current.IsButtonHeld(button);

    public bool GetGamepadButtonDown(GamepadButton button) => _current.IsButtonHeld(button) && !_previous.IsButtonHeld(button);

    public bool GetGamepadButtonUp(GamepadButton button) => !_current.IsButtonHeld(button) && _previous.IsButtonHeld(button);

    public float GetGamepadAxis(GamepadAxis axis) => _current.GetAxis(axis);

    /// <summary>A key that went down this frame (the lowest-numbered, when several did); for reading a new binding.</summary>
    public bool TryGetKeyDown(out Key key)
    {
        for (int i = 1; i < InputSample.KeySlots; i++)
        {
            var k = (Key)i;
            if (GetKeyDown(k) && Enum.IsDefined(k))
            {
                key = k;
                return true;
            }
        }
        key = Key.None;
        return false;
    }

    /// <summary>A pad button that went down this frame; for reading a new binding.</summary>
    public bool TryGetGamepadButtonDown(out GamepadButton button)
    {
        for (int i = 0; i < InputSample.ButtonSlots; i++)
        {
            var b = (GamepadButton)i;
            if (GetGamepadButtonDown(b))
            {
                button = b;
                return true;
            }
        }
        button = default;
        return false;
    }

    // ---- axes and virtual buttons from the table ---------------------------------------------

    /// <summary>-1, 0 or +1 from the axis's keys, pad buttons and sticks; both directions at once give 0.</summary>
    public float GetAxisRaw(string axisName)
    {
        if (_axes.TryGetValue(axisName, out var state) && state.Frame == _frame)
        {
            return (state.Positive ? 1f : 0f) - (state.Negative ? 1f : 0f);
        }
        ReportMissing(axisName, isAxis: true);
        return 0f;
    }

    /// <summary>Held: any key or pad button of the virtual button is held.</summary>
    public bool GetButton(string buttonName) => Button(buttonName, out var state) && state.Held;

    public bool GetButtonDown(string buttonName) => Button(buttonName, out var state) && state.Held && !state.WasHeld;

    public bool GetButtonUp(string buttonName) => Button(buttonName, out var state) && !state.Held && state.WasHeld;

    // ---- touches and pointers ----------------------------------------------------------------

    /// <summary>Fingers on the screen, plus one for a held mouse button when the table says the mouse counts.</summary>
    public int touchCount => _touches.Count + (Table.MouseCountsAsTouch && _current.PointerHeld ? 1 : 0);

    /// <summary>The fingers on the screen this frame (never the mouse).</summary>
    public ReadOnlySpan<Touch> Touches => CollectionsMarshal.AsSpan(_touches);

    /// <summary>The mouse in screen pixels, origin top-left.</summary>
    public Vector2 PointerPosition => _current.PointerPosition;

    public bool PointerHeld => _current.PointerHeld;

    /// <summary>Presses and releases of fingers and the mouse since the last frame, in order, for the UI.</summary>
    public ReadOnlySpan<PointerEvent> PointerEvents => _current.PointerEvents;

    // ---- sampling ----------------------------------------------------------------------------

    /// <summary>Takes this frame's device state from <see cref="Source"/>.</summary>
    internal void BeginFrame()
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        Source.Sample(_current);
        _frame++;
        TrackTouches();
        EvaluateAxes();
        EvaluateButtons();
    }

    private void TrackTouches()
    {
        (_touchesBefore, _touches) = (_touches, _touchesBefore);
        _touches.Clear();
        foreach (var t in _current.TouchList)
        {
            var phase = TouchPhase.Began;
            foreach (var before in _touchesBefore)
            {
                if (before.Id == t.Id)
                {
                    phase = before.Position == t.Position ? TouchPhase.Stationary : TouchPhase.Moved;
                    break;
                }
            }
            _touches.Add(t with { Phase = phase });
        }
    }

    private void EvaluateAxes()
    {
        var bindings = Table.Axes;
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(_axes, b.Name, out _);
            if (state.Frame != _frame)
            {
                state = new AxisState { Frame = _frame };
            }
            // Several bindings of one name add their devices together.
            state.Positive |= AnyKey(b.PositiveKeys, b.Name) || AnyButton(b.PositiveButtons, b.Name) || AnyStick(b, +1);
            state.Negative |= AnyKey(b.NegativeKeys, b.Name) || AnyButton(b.NegativeButtons, b.Name) || AnyStick(b, -1);
        }
    }

    private void EvaluateButtons()
    {
        var bindings = Table.Buttons;
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(_buttons, b.Name, out _);
            if (state.Frame != _frame)
            {
                bool wasHeld = state.Frame == _frame - 1 && state.Held;
                state = new ButtonState { Frame = _frame, WasHeld = wasHeld };
            }
            state.Held |= AnyKey(b.Keys, b.Name) || AnyButton(b.GamepadButtons, b.Name);
        }
    }

    private bool AnyKey(List<string> names, string binding)
    {
        bool held = false;
        for (int i = 0; i < names.Count; i++)
        {
            if (InputNames.TryKey(names[i], out var key))
            {
                held |= _current.IsKeyHeld(key);
            }
            else
            {
                ReportBadBinding(binding, "key", names[i]);
            }
        }
        return held;
    }

    private bool AnyButton(List<string> names, string binding)
    {
        bool held = false;
        for (int i = 0; i < names.Count; i++)
        {
            if (InputNames.TryButton(names[i], out var button))
            {
                held |= _current.IsButtonHeld(button);
            }
            else
            {
                ReportBadBinding(binding, "gamepad button", names[i]);
            }
        }
        return held;
    }

    private bool AnyStick(AxisBinding b, int sign)
    {
        bool past = false;
        var names = b.GamepadAxes;
        for (int i = 0; i < names.Count; i++)
        {
            if (InputNames.TryAxis(names[i], out var axis))
            {
                past |= _current.GetAxis(axis) * sign > b.DeadZone;
            }
            else
            {
                ReportBadBinding(b.Name, "gamepad axis", names[i]);
            }
        }
        return past;
    }

    private bool Button(string name, out ButtonState state)
    {
        if (_buttons.TryGetValue(name, out state) && state.Frame == _frame)
        {
            return true;
        }
        ReportMissing(name, isAxis: false);
        return false;
    }

    private void ReportMissing(string name, bool isAxis)
    {
        if (IsInTable(name, isAxis))
        {
            return; // known but not sampled yet: before the first frame
        }
        if ((isAxis ? _reportedAxes : _reportedButtons).Add(name))
        {
            _log.Error("Input: {0} \"{1}\" is not set up in the input table", isAxis ? "axis" : "button", name);
        }
    }

    /// <summary>Whether the input table has an axis (or a button) of this name.</summary>
    public bool IsInTable(string name, bool isAxis)
    {
        if (isAxis)
        {
            foreach (var a in Table.Axes)
            {
                if (a.Name == name)
                {
                    return true;
                }
            }
            return false;
        }
        foreach (var b in Table.Buttons)
        {
            if (b.Name == name)
            {
                return true;
            }
        }
        return false;
    }

    private void ReportBadBinding(string binding, string kind, string name)
    {
        if (_reportedBindings.Add(name))
        {
            _log.Error("Input: \"{0}\" in the input table names the unknown {1} \"{2}\"", binding, kind, name);
        }
    }

    private struct AxisState
    {
        public int Frame;
        public bool Positive;
        public bool Negative;
    }

    private struct ButtonState
    {
        public int Frame;
        public bool Held;
        public bool WasHeld;
    }
}
