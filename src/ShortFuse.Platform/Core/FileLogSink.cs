using System.Globalization;
using System.Text;

namespace ShortFuse.Platform.Core;

/// <summary>
/// Appends every line to a file. When the file grows past the cap it is moved to "NAME.1" (one
/// older generation kept) and a new file begins, so a long session never fills the disk.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly string _path;
    private readonly long _maxBytes;
    private StreamWriter? _writer;
    private bool _failed;

    public FileLogSink(string path, long maxBytes = 1024 * 1024)
    {
        _path = path;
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
            _writer.Flush();
            if (_writer.BaseStream.Length > _maxBytes)
            {
                Rotate();
            }
        }
        catch (IOException)
        {
            // A log that cannot be written must never stop the game.
            _failed = true;
        }
        catch (UnauthorizedAccessException)
        {
            _failed = true;
        }
    }

    private StreamWriter Open()
    {
        string? dir = System.IO.Path.GetDirectoryName(_path);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read);
        return new StreamWriter(stream, new UTF8Encoding(false));
    }

    private void Rotate()
    {
        _writer?.Dispose();
        _writer = null;
        File.Move(_path, _path + ".1", overwrite: true);
    }

    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
    }
}
