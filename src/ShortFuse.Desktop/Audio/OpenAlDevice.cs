/*
 * Gets the mixing rate by calling OpenAL's C functions directly: current context, then its device,
 * then an integer query on that device. A context must already be current when Frequency runs;
 * otherwise the caller gets its fallback back.
 */
using System.Runtime.InteropServices;
using ShortFuse.Desktop.Native;

namespace ShortFuse.Desktop.Audio;

/// <summary>Asks the OpenAL device MonoGame opened for its mixing rate, which MonoGame does not expose.</summary>
internal static class OpenAlDevice
{
    private const int AlcFrequency = 0x1007;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetCurrentContext();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetContextsDevice(IntPtr context);

    /// <summary>
    /// The size argument counts integers, not bytes, and the out parameter has room for one.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void GetIntegerv(IntPtr device, int param, int size, out int value);

    /// <summary>The device's output rate in Hz, or <paramref name="fallback"/> when it cannot be asked.</summary>
    public static int Frequency(int fallback)
    {
        var lib = NativeLibraries.Load("libopenal.so", "libopenal.so.1", "openal", "soft_oal.dll", "OpenAL32.dll");
        var current = NativeLibraries.Function<GetCurrentContext>(lib, "alcGetCurrentContext");
        var deviceOf = NativeLibraries.Function<GetContextsDevice>(lib, "alcGetContextsDevice");
        var getInt = NativeLibraries.Function<GetIntegerv>(lib, "alcGetIntegerv");
        if (current == null || deviceOf == null || getInt == null)
        {
            return fallback;
        }
        var context = current();
        // Without a current context there is no device to look up, so the zero handle falls
        // through to the fallback.
        var device = context == IntPtr.Zero ? IntPtr.Zero : deviceOf(context);
        if (device == IntPtr.Zero)
        {
            return fallback;
        }
        getInt(device, AlcFrequency, 1, out int frequency);
        // Zero or less counts as no answer: with fallback 44100, a reported 48000 gives 48000 and
        // 0 gives 44100.
        return frequency > 0 ? frequency : fallback;
    }
}
