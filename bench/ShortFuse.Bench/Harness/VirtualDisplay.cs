using System.Diagnostics;

namespace ShortFuse.Bench.Harness;

/// <summary>The X display the window figures are taken on: DISPLAY when set, else an Xvfb of our own.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _xvfb;

    private VirtualDisplay(string name, Process? xvfb)
    {
        Name = name;
        _xvfb = xvfb;
    }

    public string Name { get; }

    /// <summary>Null when there is no display and no Xvfb to start.</summary>
    public static VirtualDisplay? Open()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display))
        {
            return new VirtualDisplay(display, null);
        }
        // -displayfd 1 picks a free display and writes its number to our end of the pipe.
        var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
        {
            info.ArgumentList.Add(a);
        }
        try
        {
            var xvfb = Process.Start(info)!;
            xvfb.ErrorDataReceived += (_, _) => { };
            xvfb.BeginErrorReadLine();
            string? number = xvfb.StandardOutput.ReadLine();
            if (string.IsNullOrWhiteSpace(number))
            {
                xvfb.Kill();
                return null;
            }
            return new VirtualDisplay(":" + number.Trim(), xvfb);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    public void Dispose()
    {
        if (_xvfb is { HasExited: false })
        {
            _xvfb.Kill();
            _xvfb.WaitForExit();
        }
        _xvfb?.Dispose();
    }
}
