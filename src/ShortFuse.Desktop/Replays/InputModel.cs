/*
 * Holds device state as flat arrays indexed by enum value, a finger list and the pointer events of
 * the current frame. A frame starts with BeginFrame, then takes its events in order through Apply,
 * and WriteTo can then copy the result into an InputSample. InputRecorder compares the live sample
 * with this state and applies every difference it emits at once, so later comparisons in the same
 * frame already see it. Focus and screen size are kept here too, but WriteTo does not pass them
 * on; they are read from the properties.
 */
using System.Numerics;
using ShortFuse.Desktop.Input;
using ShortFuse.Platform.Input;

namespace ShortFuse.Desktop.Replays;

/// <summary>
/// What the devices hold, as a recording describes it: every event changes it from its frame on.
/// The recorder keeps one to know what changed; a replay keeps one to fill each frame's sample.
/// Both apply events through <see cref="Apply"/>, so what is written is what is played.
/// </summary>
internal sealed class InputModel
{
    private readonly bool[] _keys = new bool[InputSample.KeySlots];
    private readonly bool[] _buttons = new bool[InputSample.ButtonSlots];
    private readonly float[] _axes = new float[InputSample.AxisSlots];
    /// <summary>
    /// Order matters: InputRecorder compares it with the order of the source's fingers and sends
    /// them all again when the two differ.
    /// </summary>
    private readonly List<Touch> _fingers = new();
    private readonly List<PointerEvent> _events = new();

    public Vector2 Pointer { get; private set; }

    public bool PointerHeld { get; private set; }

    /// <summary>
    /// Starts true, so a session that begins with the window focused records no focus event.
    /// </summary>
    public bool Focus { get; private set; } = true;

    public int Width { get; private set; }

    public int Height { get; private set; }

    public bool Key(int i) => _keys[i];

    public bool Button(int i) => _buttons[i];

    public float Axis(int i) => _axes[i];

    /// <summary>
    /// The live list, not a copy: applying a FingerOff while walking it shifts the later entries
    /// down, which is why InputRecorder walks it backwards when lifting fingers.
    /// </summary>
    public List<Touch> Fingers => _fingers;

    /// <summary>
    /// InputRecorder calls this directly with the starting size, so a Size event appears only once
    /// the screen differs from it.
    /// </summary>
    public void SetSize(int width, int height) => (Width, Height) = (width, height);

    /// <summary>A new frame: the presses and releases of the last one are gone; everything held stays.</summary>
    public void BeginFrame() => _events.Clear();

    public void Apply(in ScriptEvent e)
    {
        switch (e.Action)
        {
            case ScriptAction.KeyDown or ScriptAction.KeyUp:
                _keys[(int)e.Key] = e.Action == ScriptAction.KeyDown;
                break;
            case ScriptAction.ButtonDown or ScriptAction.ButtonUp:
                _buttons[(int)e.Button] = e.Action == ScriptAction.ButtonDown;
                break;
            case ScriptAction.Axis:
                _axes[(int)e.Axis] = e.Value;
                break;
            case ScriptAction.Press or ScriptAction.Release:
                var action = e.Action == ScriptAction.Press ? PointerAction.Press : PointerAction.Release;
                _events.Add(new PointerEvent(action, e.Position, e.Pointer));
                // Other pointers only add to the frame's events; the position and held state
                // follow the mouse alone.
                if (e.Pointer == PointerEvent.MouseId)
                {
                    Pointer = e.Position;
                    PointerHeld = action == PointerAction.Press;
                }
                break;
            case ScriptAction.Click:
                // Both halves land in one frame: a click at (10, 20) leaves two events, Pointer at
                // (10, 20) and PointerHeld false.
                Apply(e with { Action = ScriptAction.Press, Pointer = PointerEvent.MouseId });
                Apply(e with { Action = ScriptAction.Release, Pointer = PointerEvent.MouseId });
                break;
            case ScriptAction.Move:
                Pointer = e.Position;
                break;
            case ScriptAction.PointerHeld or ScriptAction.PointerFree:
                PointerHeld = e.Action == ScriptAction.PointerHeld;
                break;
            case ScriptAction.Finger:
                int at = IndexOf(e.Pointer);
                var touch = new Touch(e.Pointer, e.Position, TouchPhase.Stationary);
                if (at >= 0)
                {
                    // Replaced in place, so a moving finger keeps its position in the order; a new
                    // one goes last.
                    _fingers[at] = touch;
                }
                else
                {
                    _fingers.Add(touch);
                }
                break;
            case ScriptAction.FingerOff:
                int lifted = IndexOf(e.Pointer);
                if (lifted >= 0)
                {
                    _fingers.RemoveAt(lifted);
                }
                break;
            case ScriptAction.Focus:
                Focus = e.Value != 0f;
                break;
            case ScriptAction.Size:
                // The size travels in the event's position, width as X and height as Y.
                SetSize((int)e.Position.X, (int)e.Position.Y);
                break;
        }
    }

    public int IndexOf(int finger)
    {
        for (int i = 0; i < _fingers.Count; i++)
        {
            if (_fingers[i].Id == finger)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Fills a cleared sample with this frame's state, as the devices did when it was recorded.</summary>
    public void WriteTo(InputSample into)
    {
        // Only held keys and buttons are written, so one left over in an uncleared sample would
        // stay down.
        for (int i = 0; i < _keys.Length; i++)
        {
            if (_keys[i])
            {
                into.SetKey((Platform.Input.Key)i, true);
            }
        }
        for (int i = 0; i < _buttons.Length; i++)
        {
            if (_buttons[i])
            {
                into.SetButton((GamepadButton)i, true);
            }
        }
        for (int i = 0; i < _axes.Length; i++)
        {
            into.SetAxis((GamepadAxis)i, _axes[i]);
        }
        foreach (var t in _fingers)
        {
            into.AddTouch(t.Id, t.Position);
        }
        into.PointerPosition = Pointer;
        into.PointerHeld = PointerHeld;
        foreach (var e in _events)
        {
            into.AddPointerEvent(e.Action, e.Position, e.PointerId);
        }
    }
}
