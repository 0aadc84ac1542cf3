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
    private GameRun? _release;
    private bool _published;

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

    /// <summary>
    /// How often the figures noise moves most are measured, in turns, each keeping its lowest: a
    /// slow spell of the machine then has to last through every turn to move one.
    /// </summary>
    private int Turns => _options.Quick ? 1 : 3;

    /// <summary>
    /// Frame cost and allocations of each level, headless, on the release build players run
    /// (its ReadyToRun code: a JIT build spends the first frames of every new bomb, blast and
    /// kick compiling, which in a scripted run of a thousand frames is the whole 99th
    /// percentile). The frame cost is taken over the level's scripted play (the play-through
    /// script that wins it) where there is one; the allocation budget over 10,000 frames of
    /// steady play after the warm-up, the player standing, in a copy of the content whose time
    /// limits outlast the run (time running out ends play: it is not steady play).
    /// </summary>
    private void Headless()
    {
        int frames = _options.Quick ? 1200 : Stats.FrameStatsWarmup + 10_000;
        string steadyContent = SteadyContent(frames);
        var (game, build) = Played();
        double rss = 0;
        var costs = new Dictionary<string, (double Median, double P99, string Note)>();
        foreach (var (index, name) in _levels)
        {
            string scene = index.ToString(CultureInfo.InvariantCulture);
            var stand = game.Stats(new[] { "--headless", "--content", steadyContent, "--scene", scene, "--frames", frames.ToString(CultureInfo.InvariantCulture) });
            rss = Math.Max(rss, stand["memory.peak_rss_mb"]);
            _set.Add(new Figure($"level.{name}.alloc_per_frame", stand["alloc.per_frame"], "bytes", 0,
                $"{stand["alloc.bytes"]} bytes over {stand["alloc.frames"]} frames, {stand["gc.gen0"]}/{stand["gc.gen1"]}/{stand["gc.gen2"]} collections; the player stands"));
            costs[name] = (stand["update_us.median"], stand["update_us.p99"], NoScript);
        }

        // The scripted runs go round the levels in turns and each level keeps its lowest figures.
        for (int turn = 0; turn < Turns; turn++)
        {
            foreach (var (index, name) in _levels)
            {
                if (ScriptOf(name) is not string script)
                {
                    continue;
                }
                int played = (int)Math.Ceiling(ScriptSeconds(script) * 60);
                var cost = game.Stats(new[] { "--headless", "--scene", index.ToString(CultureInfo.InvariantCulture), "--frames", played.ToString(CultureInfo.InvariantCulture), "--input", script });
                rss = Math.Max(rss, cost["memory.peak_rss_mb"]);
                if (turn == 0)
                {
                    _set.Add(new Figure($"level.{name}.play_alloc_per_frame", cost["alloc.per_frame"], "bytes", null,
                        $"{cost["alloc.bytes"]} bytes over {cost["alloc.frames"]} frames: the bombs laid, their blasts and the next scene's load"));
                    costs[name] = (double.MaxValue, double.MaxValue, $"scripted play, {played} frames to the next scene, the lowest of {Turns} runs");
                }
                var (median, p99, note) = costs[name];
                costs[name] = (Math.Min(median, cost["update_us.median"]), Math.Min(p99, cost["update_us.p99"]), note);
            }
        }
        foreach (var (_, name) in _levels)
        {
            var (median, p99, note) = costs[name];
            _set.Add(new Figure($"level.{name}.update_median", median, "us", 25, note + "; " + build));
            _set.Add(new Figure($"level.{name}.update_p99", p99, "us", 100, note + "; " + build));
        }
        _set.Add(new Figure("memory.peak_rss_headless", rss, "MB", 60, "the most of any level's headless run; " + build));
    }

    /// <summary>The release build (published once, on first use) and what to call it; the Release JIT build where publishing failed or the run is quick.</summary>
    private (GameRun Game, string Build) Played()
    {
        if (!_published)
        {
            _published = true;
            _release = _options.Quick ? null : PublishRelease();
        }
        return _release != null ? (_release, "release build") : (_game, "Release build run by dotnet (no ReadyToRun)");
    }

    /// <summary>
    /// A copy of the content in which no level's time limit runs out within <paramref name="frames"/>
    /// frames at 60 a second; everything else as shipped.
    /// </summary>
    private string SteadyContent(int frames)
    {
        string copy = Path.Combine(_dataDir, "steady-content");
        CopyTree(Path.Combine(_repo, "content"), copy);
        double least = Math.Ceiling(frames / 60.0) + 10;
        foreach (string file in new[] { "scenes", "maps" }.Where(d => Directory.Exists(Path.Combine(copy, d))).SelectMany(d => Directory.EnumerateFiles(Path.Combine(copy, d))))
        {
            string text = File.ReadAllText(file);
            string lifted = TimeLimit.Replace(text, m =>
                double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) < least
                    ? m.Groups[1].Value + least.ToString(CultureInfo.InvariantCulture)
                    : m.Value);
            if (lifted != text)
            {
                File.WriteAllText(file, lifted);
            }
        }
        return copy;
    }

    // A level's time limit as its file states it: a scene file's field, or a Tiled map's property ("LevelTimer.timeLimit").
    private static readonly System.Text.RegularExpressions.Regex TimeLimit = new(
        @"(""timeLimit""\s*:\s*|""name""\s*:\s*""(?:LevelTimer\.)?timeLimit""[^}]*?""value""\s*:\s*)([0-9.]+)",
        System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    private static void CopyTree(string from, string to)
    {
        foreach (string dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
        }
    }

    private const string NoScript = "no play script: the player stands";

    /// <summary>The play script of a level: the --input file named after its scene, or null.</summary>
    private string? ScriptOf(string scene)
    {
        string script = Path.Combine(_options.PlayFolder, scene + ".txt");
        return File.Exists(script) ? script : null;
    }

    /// <summary>The play script of a level, added to the run's arguments; the figure's note says which.</summary>
    private string PlayScript(string scene, List<string> args)
    {
        if (ScriptOf(scene) is not string script)
        {
            return NoScript;
        }
        args.Add("--input");
        args.Add(script);
        return "scripted play";
    }

    /// <summary>How long a play script plays: its "# run S" line.</summary>
    private static double ScriptSeconds(string script)
    {
        foreach (string line in File.ReadLines(script))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 3 && parts[0] == "#" && parts[1] == "run")
            {
                return double.Parse(parts[2], CultureInfo.InvariantCulture);
            }
        }
        throw new InvalidDataException(script + " has no \"# run S\" line");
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
        double[] Lowest(IReadOnlyList<(int Bombs, int Enemies)> crowds)
        {
            var lowest = Enumerable.Repeat(double.MaxValue, crowds.Count).ToArray();
            for (int turn = 0; turn < Turns; turn++)
            {
                for (int i = 0; i < crowds.Count; i++)
                {
                    lowest[i] = Math.Min(lowest[i], Median(crowds[i].Bombs, crowds[i].Enemies, out _));
                }
            }
            return lowest;
        }

        // A crowd first that is not counted: the first scene would pay for the JIT.
        Median(300, 60, out _);
        int[] bombCounts = { 50, 100, 200, 300 };
        var bombCosts = Lowest([(0, 0), .. bombCounts.Select(n => (n, 0))]);
        double none = bombCosts[0];
        _set.Add(new Figure("stress.bombs0", none, "us", null, "the first level and its player alone"));
        for (int i = 0; i < bombCounts.Length; i++)
        {
            _set.Add(new Figure($"stress.bombs{bombCounts[i]}", bombCosts[i + 1], "us", null,
                string.Format(CultureInfo.InvariantCulture, "{0:0.00} us a bomb over the bare level", (bombCosts[i + 1] - none) / bombCounts[i])));
        }
        AddGrowth("stress.bomb_growth", "bomb", bombCounts, bombCosts[1..]);

        double full = Median(300, 60, out var scene);
        _set.Add(new Figure("stress.alloc_per_frame", (double)fullAllocated / frames, "bytes", null,
            "300 bombs, their blasts and the enemies; the copies that replace the spent ones set up their bodies in their first frame"));
        if (scene.EnemyKinds == 0)
        {
            _set.Add(new Figure("stress.full", full, "ms", 0.5, "300 bombs; no enemy templates in content yet") with { Value = full / 1000 });
            return;
        }
        _set.Add(new Figure("stress.full", full / 1000, "ms", 0.5, $"300 bombs and 60 enemies of {scene.EnemyKinds} kinds"));
        int[] enemyCounts = { 10, 20, 40, 60 };
        var enemyCosts = Lowest(enemyCounts.Select(n => (0, n)).ToArray());
        for (int i = 0; i < enemyCounts.Length; i++)
        {
            _set.Add(new Figure($"stress.enemies{enemyCounts[i]}", enemyCosts[i], "us", null,
                string.Format(CultureInfo.InvariantCulture, "{0:0.00} us an enemy over the bare level", (enemyCosts[i] - none) / enemyCounts[i])));
        }
        AddGrowth("stress.enemy_growth", "enemy", enemyCounts, enemyCosts);
    }

    /// <summary>
    /// What one more costs in the most crowded step over what it costs in the least crowded one:
    /// 1 is linear, and a cost that grew as the crowd times itself would give about 3 here. Taken
    /// from differences of crowds, so the bare level's own noise does not come into it, nor do the
    /// ends of a short crowd (whose outermost members have fewer neighbours). Left out, and said
    /// so, when the least crowded step cost nothing: on a busy machine that is noise.
    /// </summary>
    private void AddGrowth(string name, string what, int[] counts, double[] costs)
    {
        double fewest = (costs[1] - costs[0]) / (counts[1] - counts[0]);
        double most = (costs[^1] - costs[^2]) / (counts[^1] - counts[^2]);
        if (!(fewest > 0) || !double.IsFinite(most))
        {
            Console.WriteLine($"bench: {name} left out: {counts[1]} cost no more than {counts[0]} (a noisy machine?)");
            return;
        }
        _set.Add(new Figure(name, most / fewest, "ratio", 1.5, string.Format(CultureInfo.InvariantCulture,
            "one more {0} from {1} to {2}: {3:0.00} us, over one more from {4} to {5}: {6:0.00} us (1: linear)",
            what, counts[^2], counts[^1], most, counts[0], counts[1], fewest)));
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
        var (played, build) = Played();
        var release = _release;
        if (release != null)
        {
            _set.Add(new Figure("startup.first_frame", Startup(release, starts, display.Name), "s", 0.25,
                $"the Linux release build (ReadyToRun, trimmed); median of {starts} starts under Xvfb"));
        }
        _set.Add(new Figure("startup.first_frame_dev", Startup(_game, starts, display.Name), "s", null,
            $"dotnet ShortFuse.dll of a Release build (JIT); median of {starts} starts under Xvfb"));

        // Players run the release build: its memory and drawing are the ones that count.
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
