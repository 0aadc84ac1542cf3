using ShortFuse.Desktop.Input;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Input;

namespace ShortFuse.Desktop.Replays;

/// <summary>
/// Sits between the host's input source and the engine and writes down, every frame, what the
/// game is given: the frame's time and every change of keys, pad buttons and axes, the mouse,
/// fingers, the focus and the screen size. It knows no device: whatever the wrapped source puts
/// in the sample is what is recorded. The frames go to the ring for bug reports and, with
/// <c>--record</c>, to a file as they happen.
/// </summary>
internal sealed class InputRecorder : IInputSource
{
    // Key slots without a name are left out: no game reads them, and a recording must read back.
    private static readonly bool[] NamedKeys = Named<Key>(InputSample.KeySlots);
    private static readonly bool[] NamedButtons = Named<GamepadButton>(InputSample.ButtonSlots);

    private readonly IInputSource _live;
    private readonly Engine _engine;
    private readonly InputRing _ring;
    private readonly RecordingWriter? _file;
    private readonly InputModel _model = new();
    private ScriptEvent[] _frameEvents = new ScriptEvent[64];
    private int _count;

    public InputRecorder(IInputSource live, Engine engine, InputRing ring, RecordingWriter? file)
    {
        _live = live;
        _engine = engine;
        _ring = ring;
        _file = file;
        _model.SetSize(engine.Screen.Width, engine.Screen.Height);
    }

    public void Sample(InputSample into)
    {
        _live.Sample(into);
        var time = _engine.Time;
        _count = 0;
        _model.BeginFrame();
        Diff(into);
        var events = _frameEvents.AsSpan(0, _count);
        _ring.Add(time.FrameCount, time.UnscaledTime, time.UnscaledDeltaTime, events);
        if (_file != null)
        {
            _file.Frame(time.UnscaledTime, time.FrameCount, time.UnscaledDeltaTime);
            foreach (var e in events)
            {
                _file.Event(time.UnscaledTime, e);
            }
            _file.Flush(); // a session that dies hard still leaves every frame before it
        }
    }

    private void Diff(InputSample s)
    {
        if (_engine.HasFocus != _model.Focus)
        {
            Emit(new ScriptEvent(0, ScriptAction.Focus, Key.None, default, default, 0, Value: _engine.HasFocus ? 1f : 0f));
        }
        if (_engine.Screen.Width != _model.Width || _engine.Screen.Height != _model.Height)
        {
            Emit(new ScriptEvent(0, ScriptAction.Size, Key.None, default, new(_engine.Screen.Width, _engine.Screen.Height), 0));
        }
        for (int i = 0; i < InputSample.KeySlots; i++)
        {
            bool held = NamedKeys[i] && s.IsKeyHeld((Key)i);
            if (held != _model.Key(i))
            {
                Emit(new ScriptEvent(0, held ? ScriptAction.KeyDown : ScriptAction.KeyUp, (Key)i, default, default, 0));
            }
        }
        for (int i = 0; i < InputSample.ButtonSlots; i++)
        {
            bool held = NamedButtons[i] && s.IsButtonHeld((GamepadButton)i);
            if (held != _model.Button(i))
            {
                Emit(new ScriptEvent(0, held ? ScriptAction.ButtonDown : ScriptAction.ButtonUp, Key.None, (GamepadButton)i, default, 0));
            }
        }
        for (int i = 0; i < InputSample.AxisSlots; i++)
        {
            float v = s.GetAxis((GamepadAxis)i);
            if (BitConverter.SingleToInt32Bits(v) != BitConverter.SingleToInt32Bits(_model.Axis(i)))
            {
                Emit(new ScriptEvent(0, ScriptAction.Axis, Key.None, default, default, 0, Axis: (GamepadAxis)i, Value: v));
            }
        }
        foreach (var e in s.PointerEvents)
        {
            var action = e.Action == PointerAction.Press ? ScriptAction.Press : ScriptAction.Release;
            Emit(new ScriptEvent(0, action, Key.None, default, e.Position, 0, Pointer: e.PointerId));
        }
        if (s.PointerPosition != _model.Pointer)
        {
            Emit(new ScriptEvent(0, ScriptAction.Move, Key.None, default, s.PointerPosition, 0));
        }
        if (s.PointerHeld != _model.PointerHeld)
        {
            Emit(new ScriptEvent(0, s.PointerHeld ? ScriptAction.PointerHeld : ScriptAction.PointerFree, Key.None, default, default, 0));
        }
        DiffFingers(s.Fingers);
    }

    private void DiffFingers(ReadOnlySpan<Touch> now)
    {
        var model = _model.Fingers;
        for (int i = model.Count - 1; i >= 0; i--)
        {
            if (!Has(now, model[i].Id))
            {
                Emit(new ScriptEvent(0, ScriptAction.FingerOff, Key.None, default, default, 0, Pointer: model[i].Id));
            }
        }
        foreach (var t in now)
        {
            int at = _model.IndexOf(t.Id);
            if (at < 0 || model[at].Position != t.Position)
            {
                Emit(new ScriptEvent(0, ScriptAction.Finger, Key.None, default, t.Position, 0, Pointer: t.Id));
            }
        }
        if (!SameOrder(now, model))
        {
            // Fingers the source lists in another order: say them all again, in its order.
            for (int i = model.Count - 1; i >= 0; i--)
            {
                Emit(new ScriptEvent(0, ScriptAction.FingerOff, Key.None, default, default, 0, Pointer: model[i].Id));
            }
            foreach (var t in now)
            {
                Emit(new ScriptEvent(0, ScriptAction.Finger, Key.None, default, t.Position, 0, Pointer: t.Id));
            }
        }
    }

    private static bool Has(ReadOnlySpan<Touch> touches, int id)
    {
        foreach (var t in touches)
        {
            if (t.Id == id)
            {
                return true;
            }
        }
        return false;
    }

    private static bool SameOrder(ReadOnlySpan<Touch> a, List<Touch> b)
    {
        if (a.Length != b.Count)
        {
            return false;
        }
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i].Id != b[i].Id)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Notes an event and applies it to the model, so the next frame is compared with what a replay will hold.</summary>
    private void Emit(in ScriptEvent e)
    {
        if (_count == _frameEvents.Length)
        {
            Array.Resize(ref _frameEvents, _count * 2); // only a frame with more events than ever before
        }
        _frameEvents[_count++] = e;
        _model.Apply(e);
    }

    private static bool[] Named<T>(int slots) where T : struct, Enum
    {
        var named = new bool[slots];
        for (int i = 1; i < slots; i++)
        {
            named[i] = Enum.IsDefined(typeof(T), i);
        }
        named[0] = typeof(T) != typeof(Key) && Enum.IsDefined(typeof(T), 0);
        return named;
    }
}
