using System.Globalization;

namespace ShortFuse.Platform.Core;

/// <summary>
/// The game's log. Formatting always uses the invariant culture so that a player's locale never
/// changes what the log says ("0.500", not "0,500").
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = new();

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Info(string format, params object?[] args) => Write(LogLevel.Info, Format(format, args));

    public void Warning(string format, params object?[] args) => Write(LogLevel.Warning, Format(format, args));

    public void Error(string format, params object?[] args) => Write(LogLevel.Error, Format(format, args));

    /// <summary>Writes <paramref name="message"/> to every sink, control characters escaped (see <see cref="LogText"/>).</summary>
    public void Write(LogLevel level, string message)
    {
        message = LogText.Clean(message);
        for (int i = 0; i < _sinks.Count; i++)
        {
            _sinks[i].Write(level, message);
        }
    }

    /// <summary>Has every sink write out what it held back (the engine does so after each frame).</summary>
    public void Flush()
    {
        for (int i = 0; i < _sinks.Count; i++)
        {
            _sinks[i].Flush();
        }
    }

    /// <summary>Composite formatting in the invariant culture. A broken format is logged as written, never thrown.</summary>
    public static string Format(string format, params object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format + " [bad log format for " + args.Length + " value(s)]";
        }
    }
}
