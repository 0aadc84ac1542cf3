namespace ShortFuse.Platform.Core;

/// <summary>Reads whole files that must be plain files of a bounded size (content, saves).</summary>
internal static class RegularFile
{
    /// <summary>
    /// The bytes of <paramref name="path"/>. A pipe, device or socket is refused before anything
    /// waits on it, and a file over <paramref name="maxBytes"/> before it is read; both are
    /// <see cref="IOException"/>s that say so.
    /// </summary>
    public static byte[] ReadAll(string path, long maxBytes)
    {
        if (!Posix.Available)
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > maxBytes)
            {
                throw TooLarge(path, maxBytes);
            }
            return File.ReadAllBytes(path);
        }
        using var handle = Posix.OpenRegular(path, out long length);
        if (length > maxBytes)
        {
            throw TooLarge(path, maxBytes);
        }
        var bytes = new byte[length];
        int read = 0;
        while (read < bytes.Length)
        {
            int n = RandomAccess.Read(handle, bytes.AsSpan(read), read);
            if (n == 0)
            {
                // The file shrank while being read: keep what is there.
                Array.Resize(ref bytes, read);
                break;
            }
            read += n;
        }
        return bytes;
    }

    private static IOException TooLarge(string path, long maxBytes) =>
        new($"{path} is larger than {Size(maxBytes)}");

    public static string Size(long bytes) => bytes >= 1024 * 1024
        ? (bytes / (1024 * 1024)).ToString(System.Globalization.CultureInfo.InvariantCulture) + " MB"
        : (bytes / 1024).ToString(System.Globalization.CultureInfo.InvariantCulture) + " KB";
}
