namespace ShortFuse.Platform.Core;

/// <summary>Somewhere log lines go: the console, a file, memory.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);

    /// <summary>Writes out whatever the sink held back; the engine calls it at the end of every frame.</summary>
    void Flush()
    {
    }
}
