using System.Diagnostics;

namespace ShortFuse.Desktop.Tests;

/// <summary>
/// The X display the window tests use: the one in DISPLAY, or an Xvfb server of their own that
/// lives as long as the test class.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Lazy<string> _name;
    private Process? _server;

    public VirtualDisplay() => _name = new Lazy<string>(Open);

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? Unavailable
    {
        get
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || FindXvfb() != null)
            {
                return null;
            }
            return "no display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb xauth)";
        }
    }

    public string Name => _name.Value;

    private string Open()
    {
        string? current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current))
        {
            return current;
        }
        var info = new ProcessStartInfo(FindXvfb() ?? "Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd: the server picks a free display and prints its number once it is ready.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
        {
            info.ArgumentList.Add(a);
        }
        _server = Process.Start(info)!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var line = _server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(line.Result))
        {
            throw new InvalidOperationException("Xvfb did not report a display");
        }
        return ":" + line.Result.Trim();
    }

    private static string? FindXvfb()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "Xvfb")))
            {
                return Path.Combine(dir, "Xvfb");
            }
        }
        return null;
    }

    public void Dispose()
    {
        if (_server != null && !_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit();
        }
        _server?.Dispose();
    }
}

/// <summary>A test that needs an X display; skipped, saying why, when there is none to be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualDisplay.Unavailable is { } reason)
        {
            Skip = reason;
        }
    }
}

/// <summary>A table of tests that need an X display; skipped, saying why, when there is none to be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (VirtualDisplay.Unavailable is { } reason)
        {
            Skip = reason;
        }
    }
}
