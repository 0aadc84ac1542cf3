using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace ShortFuse.Desktop.Tests;

/// <summary>
/// The real program run headless from its main menu by an input script with <c>scene</c> lines,
/// and its log cut into the scenes those lines waited for.
/// </summary>
internal sealed partial record MenuRun(string Log, string Prefs, int ExitCode, string Output)
{
    /// <summary>Plays <paramref name="script"/> for at most <paramref name="seconds"/> of game time, keeping the preferences and the log in <paramref name="data"/>.</summary>
    public static MenuRun Play(string script, double seconds, TempDir data, double dt = 1 / 60.0, params string[] extra)
    {
        string input = data.File("run.txt");
        File.WriteAllText(input, script);
        var (exit, output) = GameProcess.Run(new[]
        {
            "--headless", "--input", input, "--dt", dt.ToString("R", CultureInfo.InvariantCulture),
            "--seconds", seconds.ToString("R", CultureInfo.InvariantCulture), "--log-level", "error", "--data-dir", data.Path,
        }.Concat(extra));
        // Each run appends to the log: keep this run's part only.
        string log = File.Exists(data.File("shortfuse.log")) ? File.ReadAllText(data.File("shortfuse.log")) : "";
        int start = log.LastIndexOf("Short Fuse: preferences and log in", StringComparison.Ordinal);
        string prefs = File.Exists(data.File("prefs.json")) ? File.ReadAllText(data.File("prefs.json")) : "";
        return new MenuRun(start > 0 ? log[start..] : log, prefs, exit, output);
    }

    /// <summary>The scene lines the script reached, in order: the script's line, the scene, the frame and where the log tells of it.</summary>
    public IReadOnlyList<(int Line, string Scene, int Frame, int At)> Scenes() =>
        Reached().Matches(Log).Select(m => (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), m.Groups[2].Value,
            int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), m.Index)).ToList();

    /// <summary>The log of the <paramref name="n"/>-th scene the script reached (from 0), up to the next.</summary>
    public string Scene(int n)
    {
        var scenes = Scenes();
        Assert.True(n < scenes.Count, $"the run reached {scenes.Count} scene lines, not {n + 1}; the log's end:\n{string.Join('\n', Log.Split('\n').TakeLast(30))}");
        return Log[scenes[n].At..(n + 1 < scenes.Count ? scenes[n + 1].At : Log.Length)];
    }

    /// <summary>How often an enemy's hit box hurt the player in <paramref name="log"/> before the player died there (all of them when it did not).</summary>
    public static int HurtsBeforeDeath(string log)
    {
        int death = log.IndexOf("[PlayerController] died in frame", StringComparison.Ordinal);
        string before = death < 0 ? log : log[..death];
        return before.Split("Player get hurt!").Length - 1;
    }

    /// <summary>The preferences file's value of <paramref name="key"/> (a "float" or an "int"), null when it has none.</summary>
    public double? Saved(string key) => SavedIn(Prefs, key);

    public static double? SavedIn(string prefsJson, string key)
    {
        if (prefsJson.Length == 0)
        {
            return null;
        }
        using var prefs = JsonDocument.Parse(prefsJson);
        if (!prefs.RootElement.GetProperty("values").TryGetProperty(key, out var value))
        {
            return null;
        }
        return value.EnumerateObject().First().Value.GetDouble();
    }

    /// <summary>A script line clicking <paramref name="at"/> at <paramref name="time"/>.</summary>
    public static string Click((int X, int Y) at, double time) => string.Create(CultureInfo.InvariantCulture, $"{time} click {at.X} {at.Y}");

    [GeneratedRegex(@"reached line (\d+) \(scene ([^)]*)\) in frame (\d+)")]
    internal static partial Regex Reached();
}
