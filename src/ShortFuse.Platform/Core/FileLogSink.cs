using System.Globalization;
using System.Text;

namespace ShortFuse.Platform.Core;

/// <summary>
/// Appends every line to a file. Info lines are written out at the end of the frame (a write to
/// the disk for each would cost a frame that logs a few lines tens of microseconds); warnings
/// and errors at once, so the lines before a crash are there. When the file grows past the cap it is moved to "NAME.1" (one
/// older generation kept) and a new file begins, so a long session never fills the disk. A file
/// that cannot be written (a full disk, a folder gone) never stops the game: the sink says so
/// once on its fallback sink and writes nothing more.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly string _path;
    private readonly long _maxBytes;
    private readonly ILogSink? _fallback;
    private StreamWriter? _writer;
    private bool _failed;
    private bool _held;

    /// <param name="fallback">Where the one message about a failing file goes (the console).</param>
    public FileLogSink(string path, ILogSink? fallback = null, long maxBytes = 1024 * 1024)
    {
        _path = path;
        _fallback = fallback;
        _maxBytes = Math.Max(1024, maxBytes);
    }

    public string Path => _path;

    public void Write(LogLevel level, string message)
    {
        if (_failed)
        {
            return;
        }
        try
        {
            _writer ??= Open();
            string stamp = DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);
            _writer.WriteLine(stamp + " " + ConsoleLogSink.Prefix(level) + message);
            _held = true;
            if (level >= LogLevel.Warning)
            {
                WriteOut();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Fail(e);
        }
    }

    public void Flush()
    {
        if (_failed || !_held)
        {
            return;
        }
        try
        {
            WriteOut();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Fail(e);
        }
    }

    private void WriteOut()
    {
        _writer!.Flush();
        _held = false;
        if (_writer.BaseStream.Length > _maxBytes)
        {
            Rotate();
        }
    }

    private StreamWriter Open()
    {
        string? dir = System.IO.Path.GetDirectoryName(_path);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        if (Posix.Available && File.Exists(_path))
        {
            // Opening a named pipe to write waits for a reader, forever: only a plain file will do.
            Posix.OpenRegular(_path, out _).Dispose();
        }
        var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read);
        return new StreamWriter(stream, new UTF8Encoding(false));
    }

    private void Rotate()
    {
        Close();
        File.Move(_path, _path + ".1", overwrite: true);
    }

    /// <summary>Stops writing for good, saying why once; what the writer still buffers is dropped.</summary>
    private void Fail(Exception e)
    {
        _failed = true;
        Close();
        _fallback?.Write(LogLevel.Error, "Log: cannot write the log file " + _path + " (" + e.Message + "); it gets no more lines");
    }

    private void Close()
    {
        var writer = _writer;
        _writer = null;
        if (writer == null)
        {
            return;
        }
        try
        {
            writer.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Disposing flushes again, which fails just as the write did. Release the file anyway.
            try
            {
                writer.BaseStream.Dispose();
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException or NotSupportedException)
            {
            }
            if (!_failed)
            {
                Fail(e);
            }
        }
    }

    public void Dispose() => Close();
}
