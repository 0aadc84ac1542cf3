using System.Diagnostics;
using System.Globalization;
using ShortFuse.Game.Bombs;
using ShortFuse.Game.Level;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Data;

namespace ShortFuse.Bench.Harness;

/// <summary>
/// `run`: every whole-program figure and the in-process ones the level budgets name, printed as
/// a table as they come and written to a JSON file. A figure that cannot be taken here (no
/// display) is left out and said so; no figure fails the run.
/// </summary>
public sealed class WholeRun
{
    /// <param name="Only">The parts to take (levels, loads, stress, window); null: all.</param>
    public sealed record Options(bool Quick, string Output, string PlayFolder, IReadOnlySet<string>? Only = null);

    public static readonly string[] Parts = { "levels", "loads", "stress", "window" };

    private readonly Options _options;
    private readonly string _repo;
    private readonly GameRun _game;
    private readonly string _dataDir;
    private readonly FigureSet _set;
    private readonly List<(int Index, string Name)> _levels;

    /// <param name="dataDir">A scratch folder: the runs' data folder and the release build go in it.</param>
    private WholeRun(Options options, string program, string dataDir)
    {
        _options = options;
        _dataDir = dataDir;
        _repo = ContentRoot.Repository();
        _game = new GameRun(program, Path.Combine(dataDir, "data"));
        _levels = Levels();
        _set = new FigureSet
        {
            Commit = Git("rev-parse", "--short", "HEAD"),
            Machine = $"{Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}",
            Taken = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture),
        };
    }

    public static int Run(Options options)
    {
        string repo = ContentRoot.Repository();
        string program = Path.Combine(repo, "src", "ShortFuse.Desktop", "bin", "Release", "net10.0", "ShortFuse.dll");
        Console.WriteLine("bench: building the game (Release)");
        if (Exec("dotnet", "build", Path.Combine(repo, "src", "ShortFuse.Desktop"), "-c", "Release", "-v", "q", "-nologo") != 0)
        {
            Console.Error.WriteLine("bench: the game did not build");
            return 1;
        }
        string data = Directory.CreateTempSubdirectory("shortfuse-bench-").FullName;
        Directory.CreateDirectory(Path.Combine(data, "data"));
        try
        {
            var run = new WholeRun(options, program, data);
            Console.WriteLine(FigureSet.Header);
            bool Wanted(string part) => options.Only == null || options.Only.Contains(part);
            if (Wanted("levels"))
            {
                run.Headless();
            }
            if (Wanted("loads"))
            {
                run.SceneLoads();
            }
            if (Wanted("stress"))
            {
                run.Stress();
            }
            if (Wanted("window"))
            {
                run.Window();
            }
            Console.WriteLine();
            run._set.PrintTable(Console.Out);
            run._set.Save(options.Output);
            Console.WriteLine("bench: figures written to " + options.Output);
            return 0;
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>Frame cost and allocations of each level, headless, with its scripted play where there is one.</summary>
    private void Headless()
    {
        int frames = _options.Quick ? 1200 : Stats.FrameStatsWarmup + 10_000;
        double rss = 0;
        foreach (var (index, name) in _levels)
        {
            var args = new List<string> { "--headless", "--scene", index.ToString(CultureInfo.InvariantCulture), "--frames", frames.ToString(CultureInfo.InvariantCulture) };
            string note = PlayScript(name, args);
            var s = _game.Stats(args);
            _set.Add(new Figure($"level.{name}.update_median", s["update_us.median"], "us", 25, note));
            _set.Add(new Figure($"level.{name}.update_p99", s["update_us.p99"], "us", 100, note));
            _set.Add(new Figure($"level.{name}.alloc_per_frame", s["alloc.per_frame"], "bytes", 0,
                $"{s["alloc.bytes"]} bytes over {s["alloc.frames"]} frames, {s["gc.gen0"]}/{s["gc.gen1"]}/{s["gc.gen2"]} collections; {note}"));
            rss = Math.Max(rss, s["memory.peak_rss_mb"]);
        }
        _set.Add(new Figure("memory.peak_rss_headless", rss, "MB", 60, "the most of any level's headless run"));
    }

    /// <summary>The play script of a level (an --input file named after its scene), added to the run's arguments; the figure's note says which.</summary>
    private string PlayScript(string scene, List<string> args)
    {
        string script = Path.Combine(_options.PlayFolder, scene + ".txt");
        if (!File.Exists(script))
        {
            return "no play script: the player stands";
        }
        args.Add("--input");
        args.Add(script);
        return "scripted play";
    }

    /// <summary>From the request to the end of the new scene's first frame, in process: the first load, and the median of later ones.</summary>
    private void SceneLoads()
    {
        var engine = ContentRoot.StartScene(0, out _);
        engine.Step(10);
        int repeats = _options.Quick ? 5 : 21;
        foreach (var (index, name) in _levels)
        {
            var times = new double[repeats];
            for (int r = 0; r < repeats; r++)
            {
                times[r] = Load(engine, index);
                Load(engine, 0);
            }
            double first = times[0];
            var later = times.Skip(1).Order().ToArray();
            _set.Add(new Figure($"level.{name}.load", later[later.Length / 2], "ms", 20,
                string.Format(CultureInfo.InvariantCulture, "median of {0} loads; the first {1:0.0} ms", later.Length, first)));
        }
        engine.Shutdown();
        GameManager.instance = null;
    }

    private static double Load(Engine engine, int index)
    {
        long start = Stopwatch.GetTimestamp();
        engine.Scenes.LoadScene(index);
        engine.Frame(1f / 60f); // the load runs at this frame's end
        engine.Frame(1f / 60f); // the new scene's first frame
        double ms = (Stopwatch.GetTimestamp() - start) * 1e3 / Stopwatch.Frequency;
        if (engine.Scenes.ActiveScene.BuildIndex != index)
        {
            throw new InvalidOperationException($"scene {index} did not load");
        }
        return ms;
    }

    /// <summary>The stress scene at growing crowds: its cost must grow with the crowd, not faster.</summary>
    private void Stress()
    {
        int warm = _options.Quick ? 120 : 360;
        int frames = _options.Quick ? 240 : 1800;
        long fullAllocated = 0;
        double Median(int bombs, int enemies, out StressScene scene)
        {
            scene = new StressScene(bombs, enemies);
            for (int i = 0; i < warm; i++)
            {
                scene.Frame();
            }
            var t = scene.Measure(frames, out fullAllocated);
            scene.Engine.Shutdown();
            return t[t.Length / 2];
        }

        // A crowd first that is not counted: the first scene would pay for the JIT.
        Median(300, 60, out _);
        double none = Median(0, 0, out _);
        _set.Add(new Figure("stress.bombs0", none, "us", null, "the first level and its player alone"));
        var bombCounts = _options.Quick ? new[] { 50, 300 } : new[] { 50, 100, 200, 300 };
        var costs = new List<double>();
        foreach (int n in bombCounts)
        {
            double m = Median(n, 0, out _);
            costs.Add(m);
            _set.Add(new Figure($"stress.bombs{n}", m, "us", null,
                string.Format(CultureInfo.InvariantCulture, "{0:0.00} us a bomb over the bare level", (m - none) / n)));
        }
        _set.Add(new Figure("stress.bomb_growth", Growth(none, bombCounts, costs), "ratio", 1.5,
            "cost a bomb at the most bombs over cost a bomb at the fewest (1: linear)"));

        double full = Median(300, 60, out var scene);
        _set.Add(new Figure("stress.alloc_per_frame", (double)fullAllocated / frames, "bytes", null,
            "300 bombs, their blasts and the enemies; the copies that replace the spent ones set up their bodies in their first frame"));
        if (scene.EnemyKinds == 0)
        {
            _set.Add(new Figure("stress.full", full, "ms", 0.5, "300 bombs; no enemy templates in content yet") with { Value = full / 1000 });
            return;
        }
        _set.Add(new Figure("stress.full", full / 1000, "ms", 0.5, $"300 bombs and 60 enemies of {scene.EnemyKinds} kinds"));
        var enemyCounts = _options.Quick ? new[] { 10, 60 } : new[] { 10, 20, 40, 60 };
        var enemyCosts = new List<double>();
        foreach (int n in enemyCounts)
        {
            double m = Median(0, n, out _);
            enemyCosts.Add(m);
            _set.Add(new Figure($"stress.enemies{n}", m, "us", null,
                string.Format(CultureInfo.InvariantCulture, "{0:0.00} us an enemy over the bare level", (m - none) / n)));
        }
        _set.Add(new Figure("stress.enemy_growth", Growth(none, enemyCounts, enemyCosts), "ratio", 1.5,
            "cost an enemy at the most enemies over cost an enemy at the fewest (1: linear)"));
    }

    private static double Growth(double baseline, int[] counts, List<double> costs)
    {
        double fewest = (costs[0] - baseline) / counts[0];
        double most = (costs[^1] - baseline) / counts[^1];
        return fewest > 0 ? most / fewest : double.NaN;
    }

    /// <summary>Start-up, memory and draw cost in a window, and the idle main menu's processor share.</summary>
    private void Window()
    {
        using var display = VirtualDisplay.Open();
        if (display == null)
        {
            Console.WriteLine("bench: no display and no Xvfb: the window figures are left out");
            return;
        }
        int starts = _options.Quick ? 1 : 7;
        var release = _options.Quick ? null : PublishRelease();
        if (release != null)
        {
            _set.Add(new Figure("startup.first_frame", Startup(release, starts, display.Name), "s", 0.25,
                $"the Linux release build (ReadyToRun, trimmed); median of {starts} starts under Xvfb"));
        }
        _set.Add(new Figure("startup.first_frame_dev", Startup(_game, starts, display.Name), "s", null,
            $"dotnet ShortFuse.dll of a Release build (JIT); median of {starts} starts under Xvfb"));

        // Players run the release build: its memory and drawing are the ones that count.
        var played = release ?? _game;
        string build = release != null ? "release build" : "Release build run by dotnet (no ReadyToRun)";
        int frames = _options.Quick ? 300 : 1200;
        double busiest = 0, rss = 0;
        string busiestName = "";
        foreach (var (index, name) in _levels)
        {
            var args = new List<string> { "--scene", index.ToString(CultureInfo.InvariantCulture), "--frames", frames.ToString(CultureInfo.InvariantCulture), "--dt", "0.0166667" };
            string note = PlayScript(name, args);
            var s = played.Stats(args, display.Name);
            double draw = s["draw_us.median"];
            _set.Add(new Figure($"level.{name}.draw_median", draw / 1000, "ms", null,
                string.Format(CultureInfo.InvariantCulture, "{0} drawn, {1} unchanged; {2}", s["draw_us.drawn"], s["draw_us.skipped"], note)));
            if (draw >= busiest)
            {
                busiest = draw;
                busiestName = name;
            }
            rss = Math.Max(rss, s["memory.peak_rss_mb"]);
        }
        _set.Add(new Figure("draw.busiest_median", busiest / 1000, "ms", 1, busiestName + "; " + build));
        _set.Add(new Figure("memory.peak_rss_window", rss, "MB", 160, "the most of any level's window run; " + build));
        _set.Add(new Figure("menu.idle_cpu", IdleMenu(played, display.Name) * 100, "%core", 10, "main menu at 60 Hz under Xvfb; " + build));
    }

    private static double Startup(GameRun game, int starts, string display)
    {
        var times = new double[starts];
        for (int i = 0; i < starts; i++)
        {
            times[i] = game.Stats(new[] { "--frames", "1" }, display)["startup.first_draw_s"];
        }
        Array.Sort(times);
        return times[starts / 2];
    }

    /// <summary>The Linux release build as players get it, published into a temporary folder; null when that fails.</summary>
    private GameRun? PublishRelease()
    {
        string folder = Path.Combine(_dataDir, "release");
        Console.WriteLine("bench: publishing the Linux release build");
        if (Exec("dotnet", "publish", Path.Combine(_repo, "src", "ShortFuse.Desktop"), "-p:PublishProfile=linux-x64", "-o", folder, "-v", "q", "-nologo") != 0)
        {
            Console.WriteLine("bench: the release build did not publish: its start-up is left out");
            return null;
        }
        return new GameRun(Path.Combine(folder, "ShortFuse"), Path.Combine(_dataDir, "data"), launcher: null);
    }

    /// <summary>The share of one core the main menu takes while nobody touches it, after it settled.</summary>
    private double IdleMenu(GameRun run, string display)
    {
        using var game = run.Start(Array.Empty<string>(), display, out var output);
        Thread.Sleep(TimeSpan.FromSeconds(3));
        double measured = _options.Quick ? 3 : 10;
        double before = GameRun.CpuSeconds(game.Id);
        var clock = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(measured));
        double used = GameRun.CpuSeconds(game.Id) - before;
        double share = used / clock.Elapsed.TotalSeconds;
        Exec("kill", "-TERM", game.Id.ToString(CultureInfo.InvariantCulture));
        if (!game.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            game.Kill();
        }
        return share;
    }

    /// <summary>The build list's levels (every scene after the main menu), read as the game reads it.</summary>
    private static List<(int, string)> Levels()
    {
        var scenes = ContentRoot.Open().Project.Scenes;
        return Enumerable.Range(1, scenes.Count - 1).Select(i => (i, ProjectDefinition.SceneName(scenes[i]))).ToList();
    }

    private static string Git(params string[] args)
    {
        var info = new ProcessStartInfo("git") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        using var p = Process.Start(info)!;
        string text = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return text;
    }

    private static int Exec(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false };
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        using var p = Process.Start(info)!;
        p.WaitForExit();
        return p.ExitCode;
    }
}
