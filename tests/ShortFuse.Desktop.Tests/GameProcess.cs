using System.Diagnostics;
using System.Text;

namespace ShortFuse.Desktop.Tests;

/// <summary>Runs the built game (copied beside the tests) as its own process.</summary>
internal sealed class GameProcess : IDisposable
{
    // A guard against a hung run, not a measurement: a healthy run takes about a second.
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    private readonly Process _process;
    private readonly StringBuilder _output = new();

    private GameProcess(Process process) => _process = process;

    /// <summary>The program built beside the tests, with the repository's content.</summary>
    public static string BuiltProgram => Path.Combine(AppContext.BaseDirectory, "ShortFuse.dll");

    public static GameProcess Start(IEnumerable<string> args, string? display = null) => Start(BuiltProgram, args, display);

    /// <param name="environment">Extra environment variables for the run.</param>
    public static GameProcess Start(string program, IEnumerable<string> args, string? display = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo(DotnetHost());
        info.ArgumentList.Add(program);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[name] = value;
        }
        return Start(info, args, display);
    }

    /// <summary>
    /// Runs what <paramref name="info"/> names (a published program is started by itself, as a
    /// player starts it) with its environment and folder, adding <paramref name="args"/>.
    /// </summary>
    public static GameProcess Start(ProcessStartInfo info, IEnumerable<string> args, string? display)
    {
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        foreach (var a in args)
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
        var game = new GameProcess(new Process { StartInfo = info });
        game._process.OutputDataReceived += (_, e) => game.Append(e.Data);
        game._process.ErrorDataReceived += (_, e) => game.Append(e.Data);
        game._process.Start();
        game._process.BeginOutputReadLine();
        game._process.BeginErrorReadLine();
        return game;
    }

    public static (int ExitCode, string Output) Run(IEnumerable<string> args, string? display = null) => Run(BuiltProgram, args, display);

    public static (int ExitCode, string Output) Run(string program, IEnumerable<string> args, string? display = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        using var game = Start(program, args, display, environment);
        return (game.WaitForExit(), game.Output);
    }

    public int Id => _process.Id;

    public string Output
    {
        get
        {
            lock (_output)
            {
                return _output.ToString();
            }
        }
    }

    public int WaitForExit()
    {
        if (!_process.WaitForExit(Limit))
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not end within {Limit.TotalSeconds} s; its output:\n{Output}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Ends the game at once (SIGKILL: no handler runs, nothing is saved or closed) and waits until it is gone.</summary>
    public void Kill()
    {
        _process.Kill();
        _process.WaitForExit();
    }

    /// <summary>Waits until the output holds <paramref name="text"/>.</summary>
    public void WaitForOutput(string text)
    {
        var until = DateTime.UtcNow + Limit;
        while (!Output.Contains(text, StringComparison.Ordinal))
        {
            Assert.False(_process.HasExited, $"the game ended before printing \"{text}\"; its output:\n{Output}");
            Assert.True(DateTime.UtcNow < until, $"no \"{text}\" within {Limit.TotalSeconds} s");
            Thread.Sleep(20);
        }
    }

    private void Append(string? line)
    {
        if (line == null)
        {
            return;
        }
        lock (_output)
        {
            _output.AppendLine(line);
        }
    }

    /// <summary>The dotnet host that runs these tests, so the game gets the same runtime.</summary>
    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }
        string? self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            return self;
        }
        return "dotnet";
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }
        _process.Dispose();
    }
}
