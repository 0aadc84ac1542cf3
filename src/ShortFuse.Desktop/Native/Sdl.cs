using System.Runtime.InteropServices;

namespace ShortFuse.Desktop.Native;

/// <summary>
/// The few SDL2 functions the host needs beyond MonoGame: touch fingers (DesktopGL's touch panel
/// stays empty), an event watch that sees mouse and finger presses as they arrive, so a
/// click shorter than a frame is not lost, and pushing events (an input script's fingers). SDL is the library MonoGame loaded; when it or a
/// symbol is missing the functions stay null.
/// </summary>
internal static class Sdl
{
    public const uint MouseMotion = 0x400;
    public const uint MouseButtonDown = 0x401;
    public const uint MouseButtonUp = 0x402;
    public const uint FingerDown = 0x700;
    public const uint FingerUp = 0x701;
    public const uint FingerMotion = 0x702;

    /// <summary>The mouse id SDL gives the mouse events it makes up from touches.</summary>
    public const uint TouchMouseId = uint.MaxValue;

    public const byte LeftButton = 1;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate void AddEventWatchFn(EventFilter filter, IntPtr userData);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int PushEventFn(IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int GetNumTouchDevicesFn();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate long GetTouchDeviceFn(int index);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int GetNumTouchFingersFn(long touchId);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate IntPtr GetTouchFingerFn(long touchId, int index);

    /// <summary>SDL_PIXELFORMAT_ABGR8888: bytes R, G, B, A in memory on little-endian machines.</summary>
    public const uint PixelFormatRgba32 = 0x16762004;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate IntPtr CreateRgbSurfaceWithFormatFromFn(IntPtr pixels, int width, int height, int depth, int pitch, uint format);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate void SetWindowIconFn(IntPtr window, IntPtr surface);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate void FreeSurfaceFn(IntPtr surface);

    private static readonly IntPtr Library = NativeLibraries.Load("libSDL2-2.0.so.0", "SDL2", "libSDL2-2.0.0.dylib", "SDL2.dll");

    public static readonly AddEventWatchFn? AddEventWatch = NativeLibraries.Function<AddEventWatchFn>(Library, "SDL_AddEventWatch");
    public static readonly AddEventWatchFn? DelEventWatch = NativeLibraries.Function<AddEventWatchFn>(Library, "SDL_DelEventWatch");
    public static readonly PushEventFn? PushEvent = NativeLibraries.Function<PushEventFn>(Library, "SDL_PushEvent");
    public static readonly GetNumTouchDevicesFn? GetNumTouchDevices = NativeLibraries.Function<GetNumTouchDevicesFn>(Library, "SDL_GetNumTouchDevices");
    public static readonly GetTouchDeviceFn? GetTouchDevice = NativeLibraries.Function<GetTouchDeviceFn>(Library, "SDL_GetTouchDevice");
    public static readonly GetNumTouchFingersFn? GetNumTouchFingers = NativeLibraries.Function<GetNumTouchFingersFn>(Library, "SDL_GetNumTouchFingers");
    public static readonly GetTouchFingerFn? GetTouchFinger = NativeLibraries.Function<GetTouchFingerFn>(Library, "SDL_GetTouchFinger");

    public static readonly CreateRgbSurfaceWithFormatFromFn? CreateRgbSurfaceWithFormatFrom = NativeLibraries.Function<CreateRgbSurfaceWithFormatFromFn>(Library, "SDL_CreateRGBSurfaceWithFormatFrom");
    public static readonly SetWindowIconFn? SetWindowIcon = NativeLibraries.Function<SetWindowIconFn>(Library, "SDL_SetWindowIcon");
    public static readonly FreeSurfaceFn? FreeSurface = NativeLibraries.Function<FreeSurfaceFn>(Library, "SDL_FreeSurface");

    public static bool HasTouch => GetNumTouchDevices != null && GetTouchDevice != null && GetNumTouchFingers != null && GetTouchFinger != null;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int GetWindowDisplayIndexFn(IntPtr window);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int GetCurrentDisplayModeFn(int displayIndex, out DisplayMode mode);

    /// <summary>SDL_DisplayMode.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct DisplayMode
    {
        public uint Format;
        public int Width;
        public int Height;
        public int RefreshRate;
        public IntPtr DriverData;
    }

    public static readonly GetWindowDisplayIndexFn? GetWindowDisplayIndex = NativeLibraries.Function<GetWindowDisplayIndexFn>(Library, "SDL_GetWindowDisplayIndex");
    public static readonly GetCurrentDisplayModeFn? GetCurrentDisplayMode = NativeLibraries.Function<GetCurrentDisplayModeFn>(Library, "SDL_GetCurrentDisplayMode");

    /// <summary>The refresh rate of the display the window is on, in Hz; 0 when SDL does not know it.</summary>
    public static int RefreshRate(IntPtr window)
    {
        if (GetWindowDisplayIndex == null || GetCurrentDisplayMode == null)
        {
            return 0;
        }
        int display = GetWindowDisplayIndex(window);
        return display >= 0 && GetCurrentDisplayMode(display, out var mode) == 0 ? Math.Max(0, mode.RefreshRate) : 0;
    }
}

/// <summary>The fields of an SDL_Event the host reads (SDL2's layout), decoded from its memory.</summary>
internal readonly record struct SdlInputEvent(uint Type, uint MouseId, byte Button, int MouseX, int MouseY,
    long TouchId, long FingerId, float FingerX, float FingerY)
{
    public static SdlInputEvent Read(IntPtr e)
    {
        uint type = (uint)Marshal.ReadInt32(e, 0);
        return type switch
        {
            // SDL_MouseButtonEvent: type, timestamp, windowID, which, button, state, clicks, padding, x, y
            Sdl.MouseButtonDown or Sdl.MouseButtonUp => new SdlInputEvent(type, (uint)Marshal.ReadInt32(e, 12),
                Marshal.ReadByte(e, 16), Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24), 0, 0, 0f, 0f),
            // SDL_TouchFingerEvent: type, timestamp, touchId (64), fingerId (64), x, y, dx, dy, pressure, windowID
            Sdl.FingerDown or Sdl.FingerUp or Sdl.FingerMotion => new SdlInputEvent(type, 0, 0, 0, 0,
                Marshal.ReadInt64(e, 8), Marshal.ReadInt64(e, 16),
                BitConverter.Int32BitsToSingle(Marshal.ReadInt32(e, 24)), BitConverter.Int32BitsToSingle(Marshal.ReadInt32(e, 28))),
            _ => new SdlInputEvent(type, 0, 0, 0, 0, 0, 0, 0f, 0f),
        };
    }
}
