using System.Numerics;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Input;

namespace ShortFuse.Desktop.Input;

/// <summary>
/// Plays an input script by unscaled time (so it runs on while the game is paused), on top of the
/// live devices when there are any: what the script holds is held, whatever the devices say.
/// Each event takes effect in the first frame whose unscaled time has reached it. Fingers go to
/// the finger injector when there is one (a window: SDL's event queue, read back by the live
/// devices in the same frame) and otherwise straight into the sample, with finger N as touch N.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly IReadOnlyList<ScriptEvent> _events;
    private readonly GameTime _time;
    private readonly IInputSource? _live;
    private readonly Log? _log;
    private readonly string _name;
    private readonly bool[] _keys = new bool[256];
    private readonly bool[] _keyTaps = new bool[256];
    private readonly bool[] _buttons = new bool[Enum.GetValues<GamepadButton>().Length];
    private readonly bool[] _buttonTaps = new bool[Enum.GetValues<GamepadButton>().Length];
    private readonly List<PointerEvent> _pointerEvents = new();
    private readonly IFingerInjector? _injector;
    private readonly Vector2?[] _fingers = new Vector2?[InputScript.MaxFingers];
    private Vector2 _pointer;
    private bool _pointerHeld;
    private bool _pointerMoved;
    private int _next;

    /// <param name="log">Told when the last event has taken effect, naming the script as <paramref name="name"/>.</param>
    public ScriptedInputSource(IReadOnlyList<ScriptEvent> events, GameTime time, IInputSource? live = null, Log? log = null, string name = "",
        IFingerInjector? fingers = null)
    {
        _events = events;
        _time = time;
        _live = live;
        _log = log;
        _name = name;
        _injector = fingers;
    }

    /// <summary>Every event of the script has taken effect.</summary>
    public bool Finished => _next >= _events.Count;

    public void Sample(InputSample into)
    {
        // Due events first: fingers sent to the device layer are then read back with the live devices.
        double now = _time.UnscaledTime;
        if (_next < _events.Count)
        {
            while (_next < _events.Count && _events[_next].Time <= now + 1e-6)
            {
                Apply(_events[_next++]);
            }
            if (_next == _events.Count)
            {
                _log?.Info("Input: the script {0} has played its last event ({1} in all) by frame {2}", _name, _events.Count, _time.FrameCount);
            }
        }
        _live?.Sample(into);

        for (int i = 0; i < _keys.Length; i++)
        {
            if (_keys[i] || _keyTaps[i])
            {
                into.SetKey((Key)i, true);
            }
        }
        Array.Clear(_keyTaps);
        for (int i = 0; i < _buttons.Length; i++)
        {
            if (_buttons[i] || _buttonTaps[i])
            {
                into.SetButton((GamepadButton)i, true);
            }
        }
        Array.Clear(_buttonTaps);

        if (_pointerHeld || _pointerMoved || _pointerEvents.Count > 0)
        {
            into.PointerPosition = _pointer;
        }
        into.PointerHeld |= _pointerHeld;
        if (_injector == null)
        {
            for (int i = 0; i < _fingers.Length; i++)
            {
                if (_fingers[i] is { } at)
                {
                    into.AddTouch(i, at);
                }
            }
        }
        foreach (var e in _pointerEvents)
        {
            into.AddPointerEvent(e.Action, e.Position, e.PointerId);
        }
        _pointerEvents.Clear();
        _pointerMoved = false;
    }

    private void Apply(in ScriptEvent e)
    {
        switch (e.Action)
        {
            case ScriptAction.KeyDown:
                _keys[(int)e.Key] = true;
                _keyTaps[(int)e.Key] = true;
                break;
            case ScriptAction.KeyUp:
                _keys[(int)e.Key] = false;
                break;
            case ScriptAction.ButtonDown:
                _buttons[(int)e.Button] = true;
                _buttonTaps[(int)e.Button] = true;
                break;
            case ScriptAction.ButtonUp:
                _buttons[(int)e.Button] = false;
                break;
            case ScriptAction.Press:
                Pointer(PointerAction.Press, e.Position);
                break;
            case ScriptAction.Release:
                Pointer(PointerAction.Release, e.Position);
                break;
            case ScriptAction.Click:
                Pointer(PointerAction.Press, e.Position);
                Pointer(PointerAction.Release, e.Position);
                break;
            case ScriptAction.Move:
                _pointer = e.Position;
                _pointerMoved = true;
                break;
            case ScriptAction.Touch:
                Lift(e.Finger); // a finger already down lifts first
                _fingers[e.Finger] = e.Position;
                Finger(true, e.Finger, e.Position);
                break;
            case ScriptAction.Lift:
                Lift(e.Finger);
                break;
        }
    }

    private void Lift(int finger)
    {
        if (_fingers[finger] is { } at)
        {
            _fingers[finger] = null;
            Finger(false, finger, at);
        }
    }

    private void Finger(bool down, int finger, Vector2 at)
    {
        if (_injector == null)
        {
            _pointerEvents.Add(new PointerEvent(down ? PointerAction.Press : PointerAction.Release, at, finger));
        }
        else if (down)
        {
            _injector.Down(finger, at);
        }
        else
        {
            _injector.Up(finger, at);
        }
    }

    private void Pointer(PointerAction action, Vector2 position)
    {
        _pointer = position;
        _pointerHeld = action == PointerAction.Press;
        _pointerEvents.Add(new PointerEvent(action, position, PointerEvent.MouseId));
    }
}
