using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace ShortFuse.Bench.Harness;

/// <summary>The figures a run of the program printed with --stats: `stats WHAT key=value ...` lines.</summary>
public sealed class StatsLines
{
    private readonly Dictionary<string, double> _values = new();

    public static StatsLines Parse(string output)
    {
        var stats = new StatsLines();
        foreach (string line in output.Split('\n'))
        {
            var parts = line.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 3 || parts[0] != "stats")
            {
                continue;
            }
            foreach (string pair in parts.Skip(2))
            {
                int eq = pair.IndexOf('=');
                if (eq > 0 && double.TryParse(pair[(eq + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out double v))
                {
                    stats._values[parts[1] + "." + pair[..eq]] = v;
                }
            }
        }
        return stats;
    }

    /// <summary>A value by line and key, as in "update_us.median".</summary>
    public double this[string key] => _values.TryGetValue(key, out double v)
        ? v
        : throw new InvalidDataException("the run printed no \"" + key + "\" figure");
}

/// <summary>Runs the built game as its own process.</summary>
public sealed class GameRun
{
    // A guard against a hung run, not a measurement.
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    private readonly string _program;
    private readonly string _dataDir;
    private static int _runs;
    private readonly string? _launcher;

    /// <param name="program">The program: a .dll started by <paramref name="launcher"/>, or an executable started itself (launcher null).</param>
    public GameRun(string program, string dataDir, string? launcher = "dotnet")
    {
        _program = program;
        _dataDir = dataDir;
        _launcher = launcher;
    }

    /// <summary>Runs to the end and returns what --stats printed.</summary>
    public StatsLines Stats(IEnumerable<string> args, string? display = null)
    {
        using var process = Start(args.Append("--stats"), display, out var output);
        if (!process.WaitForExit(Limit))
        {
            process.Kill(true);
            throw new TimeoutException("the game did not end: " + string.Join(' ', process.StartInfo.ArgumentList));
        }
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"the game exited with {process.ExitCode}: {string.Join(' ', process.StartInfo.ArgumentList)}\n{output}");
        }
        return StatsLines.Parse(output.ToString());
    }

    /// <summary>Starts the game; its output collects in <paramref name="output"/>.</summary>
    public Process Start(IEnumerable<string> args, string? display, out StringBuilder output)
    {
        var info = new ProcessStartInfo(_launcher ?? _program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (_launcher != null)
        {
            info.ArgumentList.Add(_program);
        }
        // Every run starts from nothing saved: a level played after another would otherwise begin
        // with the health and progress that run left, and its script would not be the play it wins.
        string data = Path.Combine(_dataDir, "run" + Interlocked.Increment(ref _runs).ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (Directory.Exists(data))
        {
            Directory.Delete(data, true);
        }
        Directory.CreateDirectory(data);
        foreach (string a in args.Concat(new[] { "--log-level", "warning", "--data-dir", data }))
        {
            info.ArgumentList.Add(a);
        }
        if (display != null)
        {
            info.Environment["DISPLAY"] = display;
        }
        else
        {
            info.Environment.Remove("DISPLAY");
        }
        var text = new StringBuilder();
        var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) => { lock (text) { text.AppendLine(e.Data); } };
        process.ErrorDataReceived += (_, e) => { lock (text) { text.AppendLine(e.Data); } };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        output = text;
        return process;
    }

    /// <summary>Processor time (user and system) a running process has used so far, from /proc.</summary>
    public static double CpuSeconds(int pid)
    {
        // Fields after the command name, which is in parentheses and may hold spaces.
        string stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return ticks / 100.0; // USER_HZ is 100 on Linux
    }
}
