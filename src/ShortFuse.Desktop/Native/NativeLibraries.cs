using System.Runtime.InteropServices;

namespace ShortFuse.Desktop.Native;

/// <summary>
/// Finds functions in the native libraries MonoGame ships (SDL2, OpenAL). Everything here fails
/// soft: a missing library or symbol gives null, and the caller goes without the feature.
/// </summary>
internal static class NativeLibraries
{
    /// <summary>The first of <paramref name="names"/> that loads, resolved the way DllImport would; 0 if none.</summary>
    public static IntPtr Load(params string[] names)
    {
        foreach (string name in names)
        {
            if (NativeLibrary.TryLoad(name, typeof(NativeLibraries).Assembly, null, out var handle))
            {
                return handle;
            }
        }
        return IntPtr.Zero;
    }

    public static T? Function<T>(IntPtr library, string symbol) where T : Delegate
    {
        if (library == IntPtr.Zero || !NativeLibrary.TryGetExport(library, symbol, out var address))
        {
            return null;
        }
        return Marshal.GetDelegateForFunctionPointer<T>(address);
    }
}
