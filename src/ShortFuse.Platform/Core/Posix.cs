using System.Runtime.InteropServices;

namespace ShortFuse.Platform.Core;

/// <summary>
/// The few C library calls .NET does not offer: opening without blocking (a named pipe would wait
/// for a writer forever), the file type of an open file, and syncing a folder. Linux only; the
/// callers do without them elsewhere.
/// </summary>
internal static partial class Posix
{
    private const int ReadOnly = 0;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;
    private const int EmptyPath = 0x1000;
    private const uint WantType = 0x1;
    private const uint WantSize = 0x200;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;

    private static readonly Lazy<bool> Works = new(Probe);

    /// <summary>Whether these calls can be made here (Linux, with a C library that has statx).</summary>
    public static bool Available => OperatingSystem.IsLinux() && Works.Value;

    private static bool Probe()
    {
        try
        {
            int fd = Open("/", ReadOnly | CloseOnExec);
            if (fd < 0)
            {
                return false;
            }
            bool ok = StatxOf(fd, "", EmptyPath, WantType, out _) == 0;
            Close(fd);
            return ok;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }

    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct Statx
    {
        [FieldOffset(28)]
        public ushort Mode;

        [FieldOffset(40)]
        public ulong Size;
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int StatxOf(int fd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, out Statx result);

    /// <summary>
    /// Opens a file for reading without waiting on it; only a regular file is kept open.
    /// Throws <see cref="IOException"/> for anything else (a pipe, a device, a socket).
    /// </summary>
    public static Microsoft.Win32.SafeHandles.SafeFileHandle OpenRegular(string path, out long length)
    {
        int fd = Open(path, ReadOnly | NonBlocking | CloseOnExec);
        if (fd < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            throw error == 2 ? new FileNotFoundException($"{path} does not exist", path) : new IOException($"{path} cannot be opened ({Marshal.GetPInvokeErrorMessage(error)})");
        }
        if (StatxOf(fd, "", EmptyPath, WantType | WantSize, out var stat) != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            Close(fd);
            throw new IOException($"{path} cannot be examined ({Marshal.GetPInvokeErrorMessage(error)})");
        }
        if ((stat.Mode & TypeMask) != RegularType)
        {
            Close(fd);
            throw new IOException($"{path} is not a regular file");
        }
        length = (long)Math.Min(stat.Size, long.MaxValue);
        return new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>Makes a rename in <paramref name="folder"/> survive a power cut.</summary>
    public static void SyncFolder(string folder)
    {
        int fd = Open(folder, ReadOnly | CloseOnExec);
        if (fd < 0)
        {
            throw new IOException($"the folder {folder} cannot be opened to sync it ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})");
        }
        try
        {
            if (Fsync(fd) != 0)
            {
                throw new IOException($"the folder {folder} cannot be synced ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})");
            }
        }
        finally
        {
            Close(fd);
        }
    }
}
