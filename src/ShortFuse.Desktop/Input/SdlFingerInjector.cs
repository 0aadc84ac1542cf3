using System.Numerics;
using System.Runtime.InteropServices;
using ShortFuse.Desktop.Native;

namespace ShortFuse.Desktop.Input;

/// <summary>
/// Puts an input script's fingers into SDL's event queue as finger events of a touch device of
/// their own, so they reach the game through the event watch and the finger tracker exactly as a
/// touch screen's do. Only the program's own script feeds it; nothing from outside can.
/// </summary>
internal sealed class SdlFingerInjector : IFingerInjector, IDisposable
{
    /// <summary>The touch device id the scripted fingers come from; real devices have their own.</summary>
    public const long ScriptTouchId = 0x5346_5343; // "SFSC"

    private const int EventSize = 64; // SDL_Event is 56 bytes

    private readonly Func<Vector2> _screen;
    private readonly IntPtr _event = Marshal.AllocHGlobal(EventSize);

    /// <param name="screen">The back buffer's size in pixels, which finger positions are fractions of.</param>
    public SdlFingerInjector(Func<Vector2> screen) => _screen = screen;

    public static bool Available => Sdl.PushEvent != null;

    public void Down(int finger, Vector2 position) => Push(Sdl.FingerDown, finger, position);

    public void Up(int finger, Vector2 position) => Push(Sdl.FingerUp, finger, position);

    private void Push(uint type, int finger, Vector2 position)
    {
        var screen = _screen();
        var at = new Vector2(screen.X > 0 ? position.X / screen.X : 0f, screen.Y > 0 ? position.Y / screen.Y : 0f);
        // SDL_TouchFingerEvent: type, timestamp, touchId (64), fingerId (64), x, y, dx, dy, pressure, windowID
        for (int i = 0; i < EventSize; i += 4)
        {
            Marshal.WriteInt32(_event, i, 0);
        }
        Marshal.WriteInt32(_event, 0, (int)type);
        Marshal.WriteInt64(_event, 8, ScriptTouchId);
        Marshal.WriteInt64(_event, 16, finger);
        Marshal.WriteInt32(_event, 24, BitConverter.SingleToInt32Bits(at.X));
        Marshal.WriteInt32(_event, 28, BitConverter.SingleToInt32Bits(at.Y));
        Marshal.WriteInt32(_event, 40, BitConverter.SingleToInt32Bits(type == Sdl.FingerDown ? 1f : 0f));
        Sdl.PushEvent!(_event);
    }

    public void Dispose() => Marshal.FreeHGlobal(_event);
}
