using System.Numerics;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Input;
using ShortFuse.Desktop.Native;
using ShortFuse.Platform.Input;
using XnaButtons = Microsoft.Xna.Framework.Input.Buttons;
using XnaGame = Microsoft.Xna.Framework.Game;

namespace ShortFuse.Desktop.Input;

/// <summary>
/// The real devices: keyboard, mouse (the left button is the pointer), gamepads and touch-screen
/// fingers read from SDL. Positions are in back-buffer pixels with the origin top-left, so they
/// match what is drawn even when the window is scaled.
/// <para>
/// Mouse presses come from SDL's event watch, which keeps clicks shorter than a frame and skips the
/// mouse events SDL makes up from touches (those fingers arrive as touches instead). Without the
/// watch the mouse button is polled once a frame.
/// </para>
/// </summary>
public sealed class DesktopInputSource : IInputSource, IDisposable
{
    private static readonly (GamepadButton Platform, XnaButtons Xna)[] PadButtons = BuildPadButtons();

    private readonly XnaGame _game;
    private readonly Keys[] _pressed = new Keys[256];
    private readonly bool[] _keyTaps = new bool[256];
    private readonly FingerTracker _fingers = new();
    private readonly List<FingerEvent> _fingerEvents = new();
    private readonly List<FingerPoint> _fingerPoints = new();
    private readonly object _queueLock = new();
    private readonly List<SdlInputEvent> _queue = new();
    private readonly List<SdlInputEvent> _drained = new();
    private readonly Sdl.EventFilter? _watch;
    private bool _mouseHeld;
    private bool _releaseMouse;

    public DesktopInputSource(XnaGame game)
    {
        _game = game;
        game.Window.KeyDown += OnKeyDown;
        if (Sdl.AddEventWatch != null && Sdl.DelEventWatch != null)
        {
            _watch = OnSdlEvent;
            Sdl.AddEventWatch(_watch, IntPtr.Zero);
        }
    }

    /// <summary>True when presses come from SDL's events rather than from polling.</summary>
    public bool UsesEventWatch => _watch != null;

    /// <summary>The window lost focus: let go of the mouse and every finger, as their releases will not arrive.</summary>
    public void FocusLost()
    {
        _releaseMouse = true;
        _fingers.LiftAll();
    }

    public void Sample(InputSample into)
    {
        SampleKeyboard(into);
        SamplePads(into);
        SamplePointer(into);
    }

    private void SampleKeyboard(InputSample into)
    {
        var keyboard = Keyboard.GetState();
        int count = Math.Min(keyboard.GetPressedKeyCount(), _pressed.Length);
        keyboard.GetPressedKeys(_pressed);
        for (int i = 0; i < count; i++)
        {
            into.SetKey((Key)(int)_pressed[i], true);
        }
        // A key that went down and up between two frames still counts as held for one.
        for (int i = 0; i < _keyTaps.Length; i++)
        {
            if (_keyTaps[i])
            {
                into.SetKey((Key)i, true);
                _keyTaps[i] = false;
            }
        }
    }

    private static void SamplePads(InputSample into)
    {
        for (int p = 0; p < GamePad.MaximumGamePadCount; p++)
        {
            var pad = GamePad.GetState(p);
            if (!pad.IsConnected)
            {
                continue;
            }
            foreach (var (platform, xna) in PadButtons)
            {
                if (pad.IsButtonDown(xna))
                {
                    into.SetButton(platform, true);
                }
            }
            Stronger(into, GamepadAxis.LeftStickX, pad.ThumbSticks.Left.X);
            Stronger(into, GamepadAxis.LeftStickY, pad.ThumbSticks.Left.Y);
            Stronger(into, GamepadAxis.RightStickX, pad.ThumbSticks.Right.X);
            Stronger(into, GamepadAxis.RightStickY, pad.ThumbSticks.Right.Y);
            Stronger(into, GamepadAxis.LeftTrigger, pad.Triggers.Left);
            Stronger(into, GamepadAxis.RightTrigger, pad.Triggers.Right);
        }
    }

    /// <summary>With several pads, the one pushed furthest wins.</summary>
    private static void Stronger(InputSample into, GamepadAxis axis, float value)
    {
        if (Math.Abs(value) > Math.Abs(into.GetAxis(axis)))
        {
            into.SetAxis(axis, value);
        }
    }

    private void SamplePointer(InputSample into)
    {
        var bounds = _game.Window.ClientBounds;
        var pp = _game.GraphicsDevice.PresentationParameters;
        var scale = new Vector2(
            bounds.Width > 0 ? (float)pp.BackBufferWidth / bounds.Width : 1f,
            bounds.Height > 0 ? (float)pp.BackBufferHeight / bounds.Height : 1f);
        var screen = new Vector2(pp.BackBufferWidth, pp.BackBufferHeight);
        var mouse = Mouse.GetState();
        var mousePosition = new Vector2(mouse.X, mouse.Y) * scale;

        if (_releaseMouse)
        {
            _releaseMouse = false;
            if (_mouseHeld)
            {
                _mouseHeld = false;
                into.AddPointerEvent(PointerAction.Release, mousePosition, PointerEvent.MouseId);
            }
        }

        _fingerEvents.Clear();
        if (_watch != null)
        {
            lock (_queueLock)
            {
                _drained.AddRange(_queue);
                _queue.Clear();
            }
            foreach (var e in _drained)
            {
                switch (e.Type)
                {
                    case Sdl.MouseButtonDown or Sdl.MouseButtonUp:
                        bool down = e.Type == Sdl.MouseButtonDown;
                        if (down != _mouseHeld)
                        {
                            _mouseHeld = down;
                            into.AddPointerEvent(down ? PointerAction.Press : PointerAction.Release,
                                new Vector2(e.MouseX, e.MouseY) * scale, PointerEvent.MouseId);
                        }
                        break;
                    case Sdl.FingerDown or Sdl.FingerUp:
                        _fingerEvents.Add(new FingerEvent(e.Type == Sdl.FingerDown, e.TouchId, e.FingerId,
                            new Vector2(e.FingerX, e.FingerY) * screen));
                        break;
                }
            }
            _drained.Clear();
        }
        else
        {
            bool down = mouse.LeftButton == ButtonState.Pressed;
            if (down != _mouseHeld)
            {
                _mouseHeld = down;
                into.AddPointerEvent(down ? PointerAction.Press : PointerAction.Release, mousePosition, PointerEvent.MouseId);
            }
        }
        into.PointerPosition = mousePosition;
        into.PointerHeld = _mouseHeld;

        PollFingers(screen);
        _fingers.Sample(into, _fingerEvents, _fingerPoints);
    }

    private void PollFingers(Vector2 screen)
    {
        _fingerPoints.Clear();
        if (!Sdl.HasTouch)
        {
            return;
        }
        int devices = Sdl.GetNumTouchDevices!();
        for (int d = 0; d < devices; d++)
        {
            long touch = Sdl.GetTouchDevice!(d);
            int fingers = Sdl.GetNumTouchFingers!(touch);
            for (int i = 0; i < fingers; i++)
            {
                // SDL_Finger: id (64 bits), x, y (0..1 over the window), pressure
                var finger = Sdl.GetTouchFinger!(touch, i);
                if (finger == IntPtr.Zero)
                {
                    continue;
                }
                long id = Marshal.ReadInt64(finger, 0);
                float x = BitConverter.Int32BitsToSingle(Marshal.ReadInt32(finger, 8));
                float y = BitConverter.Int32BitsToSingle(Marshal.ReadInt32(finger, 12));
                _fingerPoints.Add(new FingerPoint(touch, id, new Vector2(x, y) * screen));
            }
        }
    }

    private int OnSdlEvent(IntPtr userData, IntPtr sdlEvent)
    {
        uint type = (uint)Marshal.ReadInt32(sdlEvent, 0);
        if (type is not (Sdl.MouseButtonDown or Sdl.MouseButtonUp or Sdl.FingerDown or Sdl.FingerUp))
        {
            return 1;
        }
        var e = SdlInputEvent.Read(sdlEvent);
        bool isMouse = e.Type is Sdl.MouseButtonDown or Sdl.MouseButtonUp;
        if (isMouse && (e.MouseId == Sdl.TouchMouseId || e.Button != Sdl.LeftButton))
        {
            return 1; // made up from a finger (which arrives as a touch), or not the primary button
        }
        lock (_queueLock)
        {
            _queue.Add(e);
        }
        return 1;
    }

    private void OnKeyDown(object? sender, Microsoft.Xna.Framework.InputKeyEventArgs e)
    {
        int i = (int)e.Key;
        if ((uint)i < _keyTaps.Length)
        {
            _keyTaps[i] = true;
        }
    }

    public void Dispose()
    {
        _game.Window.KeyDown -= OnKeyDown;
        if (_watch != null)
        {
            Sdl.DelEventWatch!(_watch, IntPtr.Zero);
        }
    }

    private static (GamepadButton, XnaButtons)[] BuildPadButtons()
    {
        var values = Enum.GetValues<GamepadButton>();
        var map = new (GamepadButton, XnaButtons)[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            // The platform's names are MonoGame's, so a rename on either side fails loudly here.
            map[i] = (values[i], Enum.Parse<XnaButtons>(values[i].ToString()));
        }
        return map;
    }
}
