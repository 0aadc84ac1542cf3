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
/// After a <c>scene NAME</c> line the script waits for that scene's load: in its first frame what
/// the script held is let go, the events before the line that are still due are dropped (they
/// were meant for the scene that has gone), and the times count on from there.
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
    private readonly float[] _axes = new float[Enum.GetValues<GamepadAxis>().Length];
    private readonly List<(int Id, Vector2 Position)> _recordedFingers = new();
    private Vector2 _pointer;
    private bool _pointerHeld;
    private bool _pointerMoved;
    private int _next;
    private readonly SceneManager? _scenes;
    private Scene? _scene;

    // Unscaled time the current section counts from, and the unscaled time of the frame before.
    private double _base;
    private double _previousNow;

    /// <param name="log">Told when the last event has taken effect and when a scene line's wait ends, naming the script as <paramref name="name"/>.</param>
    /// <param name="scenes">The scene loads that <c>scene</c> lines wait for; without it they wait for ever.</param>
    public ScriptedInputSource(IReadOnlyList<ScriptEvent> events, GameTime time, IInputSource? live = null, Log? log = null, string name = "",
        IFingerInjector? fingers = null, SceneManager? scenes = null)
    {
        _scenes = scenes;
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
        // The float clock would shift an event by a frame in a script's later scenes.
        double now = _time.PreciseUnscaledTime;
        if (_scenes != null && _scenes.ActiveScene != _scene)
        {
            // The scene the program starts in is no load of the script's.
            if (_scene != null)
            {
                SceneStarted(_scenes.ActiveScene);
            }
            _scene = _scenes.ActiveScene;
        }
        _previousNow = now;
        if (_next < _events.Count)
        {
            while (_next < _events.Count && _events[_next].Action != ScriptAction.Scene && _base + _events[_next].Time <= now + 1e-6)
            {
                Apply(_events[_next++]);
            }
            if (_next == _events.Count)
            {
                LogFinished();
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

        for (int i = 0; i < _axes.Length; i++)
        {
            if (_axes[i] != 0f)
            {
                into.SetAxis((GamepadAxis)i, _axes[i]);
            }
        }
        foreach (var (id, position) in _recordedFingers)
        {
            into.AddTouch(id, position);
        }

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

    /// <summary>When <paramref name="scene"/> is the one the next scene line waits for, the script goes on past that line.</summary>
    private void SceneStarted(Scene scene)
    {
        int line = _next;
        while (line < _events.Count && _events[line].Action != ScriptAction.Scene)
        {
            line++;
        }
        if (line == _events.Count || _events[line].Scene != scene.Name)
        {
            return;
        }
        int dropped = line - _next;
        LetGo();
        _next = line + 1;
        // The first frame of the scene counts as the first frame of a run started in it.
        _base = _previousNow;
        _log?.Info("Input: the script {0} reached line {1} (scene {2}) in frame {3}{4}", _name, _events[line].Line, scene.Name, _time.FrameCount,
            dropped > 0 ? $"; {dropped} earlier events were not played" : "");
        if (_next == _events.Count)
        {
            LogFinished();
        }
    }

    private void LogFinished() =>
        _log?.Info("Input: the script {0} has played its last event ({1} in all) by frame {2}", _name, _events.Count, _time.FrameCount);

    /// <summary>Lets go of every key, button, stick and finger the script holds.</summary>
    private void LetGo()
    {
        Array.Clear(_keys);
        Array.Clear(_buttons);
        Array.Clear(_axes);
        _recordedFingers.Clear();
        for (int i = 0; i < _fingers.Length; i++)
        {
            Lift(i);
        }
        _pointerHeld = false;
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
            case ScriptAction.Press or ScriptAction.Release when e.Pointer != PointerEvent.MouseId:
                _pointerEvents.Add(new PointerEvent(e.Action == ScriptAction.Press ? PointerAction.Press : PointerAction.Release, e.Position, e.Pointer));
                break;
            case ScriptAction.Axis:
                _axes[(int)e.Axis] = e.Value;
                break;
            case ScriptAction.Finger:
                int at = RecordedFinger(e.Pointer);
                if (at >= 0)
                {
                    _recordedFingers[at] = (e.Pointer, e.Position);
                }
                else
                {
                    _recordedFingers.Add((e.Pointer, e.Position));
                }
                break;
            case ScriptAction.FingerOff:
                int off = RecordedFinger(e.Pointer);
                if (off >= 0)
                {
                    _recordedFingers.RemoveAt(off);
                }
                break;
            case ScriptAction.PointerHeld or ScriptAction.PointerFree:
                _pointerHeld = e.Action == ScriptAction.PointerHeld;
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

    /// <summary>Where a recording's finger (any id, written as it is) sits in the list; -1 when it is not down.</summary>
    private int RecordedFinger(int id)
    {
        for (int i = 0; i < _recordedFingers.Count; i++)
        {
            if (_recordedFingers[i].Id == id)
            {
                return i;
            }
        }
        return -1;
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
