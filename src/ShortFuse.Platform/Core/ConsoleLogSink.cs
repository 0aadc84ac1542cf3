namespace ShortFuse.Platform.Core;

/// <summary>Writes lines at or above a level to standard output (errors to standard error).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; }

    public ConsoleLogSink(LogLevel minimumLevel = LogLevel.Info) => MinimumLevel = minimumLevel;

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }
        var writer = level == LogLevel.Error ? Console.Error : Console.Out;
        try
        {
            writer.WriteLine(Prefix(level) + message);
        }
        catch (IOException)
        {
            // A closed terminal or pipe: the file log still has the line.
        }
    }

    internal static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warning] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    };
}
