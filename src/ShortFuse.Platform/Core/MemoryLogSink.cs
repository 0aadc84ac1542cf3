/*
 * Appends each line to a list that grows until Clear, and answers queries by scanning it from the
 * oldest line.
 */
namespace ShortFuse.Platform.Core;

/// <summary>Keeps every line in memory, for tests and for the in-game console.</summary>
public sealed class MemoryLogSink : ILogSink
{
    public readonly record struct Entry(LogLevel Level, string Message);

    public List<Entry> Entries { get; } = new();

    public void Write(LogLevel level, string message) => Entries.Add(new Entry(level, message));

    public bool Contains(LogLevel level, string message)
    {
        foreach (var e in Entries)
        {
            if (e.Level == level && e.Message == message)
            {
                return true;
            }
        }
        return false;
    }

    public int Count(string message)
    {
        int n = 0;
        foreach (var e in Entries)
        {
            if (e.Message == message)
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>
    /// Runs lazily while the caller enumerates, so a Write or Clear in between makes the next step
    /// throw.
    /// </summary>
    public IEnumerable<string> Messages(LogLevel level)
    {
        foreach (var e in Entries)
        {
            if (e.Level == level)
            {
                yield return e.Message;
            }
        }
    }

    public void Clear() => Entries.Clear();
}
