using System.Numerics;
using System.Runtime.InteropServices;

namespace ShortFuse.Platform.Input;

/// <summary>One frame's device state, filled by an <see cref="IInputSource"/>. Reused every frame.</summary>
public sealed class InputSample
{
    public const int KeySlots = 256;
    public static readonly int ButtonSlots = Enum.GetValues<GamepadButton>().Length;
    public static readonly int AxisSlots = Enum.GetValues<GamepadAxis>().Length;

    private readonly bool[] _keys = new bool[KeySlots];
    private readonly bool[] _buttons = new bool[ButtonSlots];
    private readonly float[] _axes = new float[AxisSlots];
    private readonly List<Touch> _touches = new();
    private readonly List<PointerEvent> _events = new();

    /// <summary>The mouse position in screen pixels, origin top-left.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Whether the primary mouse button is held.</summary>
    public bool PointerHeld { get; set; }

    public void SetKey(Key key, bool held)
    {
        int i = (int)key;
        if ((uint)i < KeySlots)
        {
            _keys[i] = held;
        }
    }

    public bool IsKeyHeld(Key key) => (uint)key < KeySlots && _keys[(int)key];

    public void SetButton(GamepadButton button, bool held) => _buttons[(int)button] = held;

    public bool IsButtonHeld(GamepadButton button) => _buttons[(int)button];

    /// <summary>Sticks are clamped to -1..+1, triggers to 0..1; NaN reads as 0.</summary>
    public void SetAxis(GamepadAxis axis, float value)
    {
        if (float.IsNaN(value))
        {
            value = 0f;
        }
        float min = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? 0f : -1f;
        _axes[(int)axis] = Math.Clamp(value, min, 1f);
    }

    public float GetAxis(GamepadAxis axis) => _axes[(int)axis];

    /// <summary>A finger on the screen. Phases are worked out by <see cref="InputState"/>.</summary>
    public void AddTouch(int id, Vector2 position) => _touches.Add(new Touch(id, position, TouchPhase.Stationary));

    public void AddPointerEvent(PointerAction action, Vector2 position, int pointerId) =>
        _events.Add(new PointerEvent(action, position, pointerId));

    internal List<Touch> TouchList => _touches;

    /// <summary>The fingers written so far, in order (recorders read what a source wrote).</summary>
    public ReadOnlySpan<Touch> Fingers => CollectionsMarshal.AsSpan(_touches);

    /// <summary>The pointer presses and releases written so far, in order.</summary>
    public ReadOnlySpan<PointerEvent> PointerEvents => CollectionsMarshal.AsSpan(_events);

    /// <summary>Empties the sample, as the engine does before each frame's sampling.</summary>
    public void Clear()
    {
        Array.Clear(_keys);
        Array.Clear(_buttons);
        Array.Clear(_axes);
        _touches.Clear();
        _events.Clear();
        PointerHeld = false;
    }
}
