using System.Globalization;

namespace ShortFuse.Platform.Core;

/// <summary>Whole-file saves that a crash, a kill or a second writer can never leave half done.</summary>
internal static class SaveFile
{
    /// <summary>Far above any save the game writes; a bigger file is not one of ours.</summary>
    public const long MaxBytes = 16L * 1024 * 1024;

    private const string TemporarySuffix = ".tmp";

    public static byte[] Read(string path) => RegularFile.ReadAll(path, MaxBytes);

    /// <summary>
    /// Writes a new temporary file beside <paramref name="path"/> under a name no one else uses,
    /// created exclusively (an existing file or a planted link there fails the create instead of
    /// being opened), syncs it, renames it over <paramref name="path"/> and syncs the folder.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        string temporary = full + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-"
            + Guid.NewGuid().ToString("N")[..12] + TemporarySuffix;
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        if (Posix.Available)
        {
            Posix.SyncFolder(folder);
        }
    }

    /// <summary>Removes temporary files that a killed writer of <paramref name="path"/> left behind.</summary>
    public static void RemoveLeftovers(string path)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (folder == null || !Directory.Exists(folder))
        {
            return;
        }
        TryDelete(full + TemporarySuffix); // the one fixed name older builds used
        try
        {
            foreach (var leftover in Directory.EnumerateFileSystemEntries(folder, Path.GetFileName(full) + ".*" + TemporarySuffix))
            {
                TryDelete(leftover);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Tidying up is a courtesy; a folder we cannot list fails the save itself, with a message.
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
