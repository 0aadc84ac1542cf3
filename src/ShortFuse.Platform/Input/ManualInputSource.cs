/*
 * Holds input state that callers set by hand and copies it into an InputSample once per frame. Two
 * kinds of state are kept: levels (held keys and buttons, axes, touches, pointer), which last
 * until changed, and per-frame records (taps and pointer events), which Sample hands over and then
 * clears. Setters may run any number of times between two samples; levels keep the last value,
 * while events keep every press and release in call order. Sample therefore consumes what it reads
 * and should run once per frame.
 */
using System.Numerics;

namespace ShortFuse.Platform.Input;

/// <summary>
/// Input set by hand: tests, scripted input and the headless host. Keys and buttons pressed and
/// released between two frames still count as held for one frame.
/// </summary>
public sealed class ManualInputSource : IInputSource
{
    private readonly bool[] _keys = new bool[InputSample.KeySlots];
    /// <summary>
    /// Set by a press and cleared only by Sample, so a release in the same frame cannot erase the
    /// press.
    /// </summary>
    private readonly bool[] _keyTaps = new bool[InputSample.KeySlots];
    private readonly bool[] _buttons = new bool[InputSample.ButtonSlots];
    private readonly bool[] _buttonTaps = new bool[InputSample.ButtonSlots];
    private readonly float[] _axes = new float[InputSample.AxisSlots];
    /// <summary>
    /// Fingers down now, at most one entry per id; AddTouch refuses duplicates.
    /// </summary>
    private readonly List<(int Id, Vector2 Position)> _touches = new();
    private readonly List<PointerEvent> _events = new();
    private bool _pointerHeld;

    public Vector2 PointerPosition { get; private set; }

    public void SetKey(Key key, bool held)
    {
        int i = (int)key;
        // The cast turns a negative value into a huge one, so this single comparison rejects both
        // ends of the range.
        if ((uint)i >= InputSample.KeySlots)
        {
            throw new ArgumentOutOfRangeException(nameof(key), key, "not a key");
        }
        _keys[i] = held;
        // OR keeps an earlier press: SetKey(k, true) then SetKey(k, false) leaves the key up but
        // the tap set, so the next Sample reports it held and the one after does not.
        _keyTaps[i] |= held;
    }

    public void SetButton(GamepadButton button, bool held)
    {
        _buttons[(int)button] = held;
        _buttonTaps[(int)button] |= held;
    }

    public void SetAxis(GamepadAxis axis, float value) => _axes[(int)axis] = value;

    /// <summary>
    /// Queues no event; Sample reports just the latest position.
    /// </summary>
    public void MovePointer(float x, float y) => PointerPosition = new Vector2(x, y);

    /// <summary>The mouse's primary button goes down at (x, y).</summary>
    public void PressPointer(float x, float y)
    {
        PointerPosition = new Vector2(x, y);
        _pointerHeld = true;
        _events.Add(new PointerEvent(PointerAction.Press, PointerPosition, PointerEvent.MouseId));
    }

    public void ReleasePointer(float x, float y)
    {
        PointerPosition = new Vector2(x, y);
        _pointerHeld = false;
        _events.Add(new PointerEvent(PointerAction.Release, PointerPosition, PointerEvent.MouseId));
    }

    public void ReleasePointer() => ReleasePointer(PointerPosition.X, PointerPosition.Y);

    /// <summary>A finger comes down: it is on the screen and its press is queued.</summary>
    public void AddTouch(int id, float x, float y)
    {
        // Events tell mouse from finger by id alone, so a finger may not use MouseId (-1).
        if (id == PointerEvent.MouseId)
        {
            throw new ArgumentException($"touch id {id} is the mouse's", nameof(id));
        }
        if (IndexOfTouch(id) >= 0)
        {
            throw new ArgumentException($"touch {id} is already on the screen", nameof(id));
        }
        var position = new Vector2(x, y);
        _touches.Add((id, position));
        _events.Add(new PointerEvent(PointerAction.Press, position, id));
    }

    public void MoveTouch(int id, float x, float y)
    {
        int i = IndexOfTouch(id);
        if (i < 0)
        {
            throw new ArgumentException($"touch {id} is not on the screen", nameof(id));
        }
        // Moves are not queued, but the stored position is where RemoveTouch will place the
        // release.
        _touches[i] = (id, new Vector2(x, y));
    }

    /// <summary>A finger lifts where it last was: it leaves the screen and its release is queued.</summary>
    public void RemoveTouch(int id)
    {
        int i = IndexOfTouch(id);
        if (i < 0)
        {
            throw new ArgumentException($"touch {id} is not on the screen", nameof(id));
        }
        // Queue the release before removing the entry, since its position is read from there.
        _events.Add(new PointerEvent(PointerAction.Release, _touches[i].Position, id));
        _touches.RemoveAt(i);
    }

    /// <summary>Lets go of everything: keys, buttons, sticks, fingers (with releases) and the mouse.</summary>
    public void ReleaseAll()
    {
        Array.Clear(_keys);
        Array.Clear(_buttons);
        Array.Clear(_axes);
        while (_touches.Count > 0)
        {
            // Taking the last entry avoids shifting the rest; releases are queued newest finger
            // first.
            RemoveTouch(_touches[^1].Id);
        }
        // Without this check a release would be queued for a mouse button that was not down.
        if (_pointerHeld)
        {
            ReleasePointer();
        }
    }

    public void Sample(InputSample into)
    {
        for (int i = 0; i < _keys.Length; i++)
        {
            into.SetKey((Key)i, _keys[i] || _keyTaps[i]);
        }
        Array.Clear(_keyTaps);
        for (int i = 0; i < _buttons.Length; i++)
        {
            into.SetButton((GamepadButton)i, _buttons[i] || _buttonTaps[i]);
        }
        Array.Clear(_buttonTaps);
        for (int i = 0; i < _axes.Length; i++)
        {
            into.SetAxis((GamepadAxis)i, _axes[i]);
        }
        // A finger added and removed since the last Sample is absent here, yet its press and
        // release still arrive as events below.
        foreach (var (id, position) in _touches)
        {
            into.AddTouch(id, position);
        }
        into.PointerPosition = PointerPosition;
        into.PointerHeld = _pointerHeld;
        foreach (var e in _events)
        {
            into.AddPointerEvent(e.Action, e.Position, e.PointerId);
        }
        _events.Clear();
    }

    /// <summary>
    /// Returns -1 when the id is not on the screen, which callers use as their presence test.
    /// </summary>
    private int IndexOfTouch(int id)
    {
        for (int i = 0; i < _touches.Count; i++)
        {
            if (_touches[i].Id == id)
            {
                return i;
            }
        }
        return -1;
    }
}
