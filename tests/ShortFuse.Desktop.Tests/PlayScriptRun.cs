using System.Globalization;
using System.Text.RegularExpressions;

namespace ShortFuse.Desktop.Tests;

/// <summary>
/// A level's winning input script (PlayScripts/LevelN.txt beside the tests) played headless by the
/// real program on the real content, with what its log and preferences file say afterwards.
/// </summary>
/// <param name="Prefs">The preferences file's text, empty when the run wrote none.</param>
internal sealed partial record PlayScriptRun(int Level, string ScriptPath, double Dt, string Log, string Prefs, int ExitCode)
{
    public static string ScriptFor(int level) => Path.Combine(AppContext.BaseDirectory, "PlayScripts", $"Level{level}.txt");

    /// <summary>The level numbers that have a script.</summary>
    public static IEnumerable<int> Levels() =>
        Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "PlayScripts"), "Level*.txt")
            .Select(f => int.Parse(Path.GetFileNameWithoutExtension(f)["Level".Length..], CultureInfo.InvariantCulture))
            .Order();

    /// <summary>
    /// Plays level <paramref name="level"/> (its build index) for the script's "# run S" seconds
    /// at a fixed frame time of <paramref name="dt"/>.
    /// </summary>
    public static PlayScriptRun Play(int level, double dt, TempDir data)
    {
        string script = ScriptFor(level);
        double seconds = Header(script, "run");
        var (exit, _) = GameProcess.Run(new[]
        {
            "--headless", "--scene", level.ToString(CultureInfo.InvariantCulture), "--input", script,
            "--dt", dt.ToString("R", CultureInfo.InvariantCulture), "--seconds", seconds.ToString("R", CultureInfo.InvariantCulture),
            "--log-level", "error", "--data-dir", data.Path,
        });
        string log = File.Exists(data.File("shortfuse.log")) ? File.ReadAllText(data.File("shortfuse.log")) : "";
        string prefs = File.Exists(data.File("prefs.json")) ? File.ReadAllText(data.File("prefs.json")) : "";
        return new PlayScriptRun(level, script, dt, log, prefs, exit);
    }

    /// <summary>A number the script states in a comment line "# NAME VALUE" (the run's length, the health it ends with).</summary>
    public static double Header(string script, string name)
    {
        foreach (string line in File.ReadLines(script))
        {
            string[] parts = line.TrimStart('#', ' ').Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (line.StartsWith('#') && parts.Length == 2 && parts[0] == name)
            {
                return double.Parse(parts[1], CultureInfo.InvariantCulture);
            }
        }
        throw new InvalidOperationException($"{script} has no \"# {name} VALUE\" line");
    }

    /// <summary>
    /// Where the run went wrong, for a failure message: the frame the player died in (or the last
    /// frame), the script line that took effect last before it, and the end of the log.
    /// </summary>
    public string Where()
    {
        var died = DiedIn().Match(Log);
        int frame = died.Success
            ? int.Parse(died.Groups[1].Value, CultureInfo.InvariantCulture)
            : LastFrame().Matches(Log).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).DefaultIfEmpty(0).Last();
        string tail = string.Join('\n', Log.Split('\n').TakeLast(40));
        string what = died.Success ? "the player died in frame" : "the run ended at frame";
        return $"Level{Level}.txt at dt {Dt}: {what} {frame}, after {LineBefore(ScriptPath, frame * Dt)}; exit code {ExitCode}; prefs: {Prefs}\nthe log's end:\n{tail}";
    }

    /// <summary>The script's line that took effect last by <paramref name="time"/> seconds into its level, as "line N (\"TEXT\")".</summary>
    public static string LineBefore(string script, double time)
    {
        string[] lines = File.ReadAllLines(script);
        int lastLine = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            string[] parts = lines[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length > 0 && !lines[i].StartsWith('#')
                && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double at) && at <= time)
            {
                lastLine = i + 1;
            }
        }
        return lastLine > 0 ? $"line {lastLine} (\"{lines[lastLine - 1].Trim()}\")" : "no line yet";
    }

    /// <summary>The frame numbers of the player's deaths the log tells of.</summary>
    public static IEnumerable<int> Deaths(string log) => DiedIn().Matches(log).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));

    /// <summary>The frame the run stopped after, 0 when the log does not say.</summary>
    public static int LastFrameOf(string log) =>
        LastFrame().Matches(log).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).DefaultIfEmpty(0).Last();

    [GeneratedRegex(@"\[PlayerController\] died in frame (\d+)")]
    private static partial Regex DiedIn();

    [GeneratedRegex(@"stopped after (\d+) frames")]
    private static partial Regex LastFrame();
}
