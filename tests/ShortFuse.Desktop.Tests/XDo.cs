using System.Diagnostics;

namespace ShortFuse.Desktop.Tests;

/// <summary>Drives the X display through xdotool, as a person at the window would.</summary>
internal static class XDo
{
    public static bool Installed => Which("xdotool") != null;

    /// <summary>Runs xdotool on <paramref name="display"/>; returns what it printed, and fails the test if it failed.</summary>
    public static string Run(string display, params string[] args) => Tool("xdotool", display, args);

    /// <summary>Runs an X tool (xdotool, xprop) on <paramref name="display"/>; returns what it printed, and fails the test if it failed.</summary>
    public static string Tool(string tool, string display, params string[] args)
    {
        var info = new ProcessStartInfo(Which(tool) ?? tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment["DISPLAY"] = display;
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        // A guard against a hung X server, not a measurement.
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill();
            Assert.Fail(tool + " " + string.Join(' ', args) + " did not finish");
        }
        Assert.True(p.ExitCode == 0, $"{tool} {string.Join(' ', args)} failed: {errors.Result}");
        return output.Result.Trim();
    }

    /// <summary>The game's window, once it is mapped.</summary>
    public static string WindowOf(string display, int pid) =>
        Run(display, "search", "--sync", "--onlyvisible", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Split('\n')[0].Trim();

    /// <summary>The display's root window, to give the focus to when it is taken from the game.</summary>
    public static string Root(string display) => Run(display, "search", "--maxdepth", "0", "--name", "");

    public static string? Which(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, tool)))
            {
                return Path.Combine(dir, tool);
            }
        }
        return null;
    }
}
