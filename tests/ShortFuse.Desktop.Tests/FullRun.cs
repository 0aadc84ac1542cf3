using System.Globalization;

namespace ShortFuse.Desktop.Tests;

/// <summary>
/// A <see cref="RunScript"/> played headless by the real program in one process, with what its
/// log and preferences say. <see cref="AssertPlayedThrough"/> follows the run scene by scene and
/// says where it first went wrong: the level, the script's line, the frame and the log.
/// </summary>
internal sealed record FullRun(RunScript Script, double Dt, string Log, string Prefs, int ExitCode)
{
    public static FullRun Play(RunScript script, TempDir data, double dt = 1 / 60.0)
    {
        var run = MenuRun.Play(script.Text, script.Seconds, data, dt);
        return new FullRun(script, dt, run.Log, run.Prefs, run.ExitCode);
    }

    /// <summary>
    /// Every scene of the run came in its turn; each level was cleared, and the player died only
    /// where the run expects it (and then only once).
    /// </summary>
    public void AssertPlayedThrough()
    {
        Assert.True(ExitCode == 0, $"exit code {ExitCode}; the log's end:\n{Tail(Log)}");
        var reached = MenuRun.Reached().Matches(Log).ToDictionary(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture),
            m => (Frame: int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), At: m.Index));
        var deaths = PlayScriptRun.Deaths(Log).ToList();
        var legs = Script.Legs;
        for (int i = 0; i < legs.Count; i++)
        {
            var leg = legs[i];
            if (!reached.TryGetValue(leg.Line, out var start))
            {
                int end = PlayScriptRun.LastFrameOf(Log);
                int attempt = legs.Take(i).Count(x => x.Scene == leg.Scene) + 1;
                Assert.Fail($"{leg.Scene} (attempt {attempt}, run line {leg.Line}) never loaded; " + (i > 0 ? Where(i - 1, reached[legs[i - 1].Line], end, "the run ended in frame") : Tail(Log)));
            }
            if (leg.Script == null)
            {
                continue;
            }
            bool last = i + 1 >= legs.Count || !reached.ContainsKey(legs[i + 1].Line);
            int next = last ? int.MaxValue : reached[legs[i + 1].Line].Frame;
            var died = deaths.Where(f => f >= start.Frame && f < next).ToList();
            if (!leg.Dies && died.Count > 0)
            {
                Assert.Fail(Where(i, start, died[0], "the player died in frame"));
            }
            if (leg.Dies)
            {
                Assert.True(died.Count == 1, $"the player came into {leg.Scene} with too little health for its script, but died {died.Count} times there; "
                    + Where(i, start, last ? PlayScriptRun.LastFrameOf(Log) : next, "the level ended in frame"));
                continue;
            }
            string segment = Segment(start.At, last ? Log.Length : reached[legs[i + 1].Line].At);
            Assert.True(segment.Contains("[GameManager] 所有敌人已清除，准备开门", StringComparison.Ordinal),
                "the level was not cleared; " + Where(i, start, last ? PlayScriptRun.LastFrameOf(Log) : next, "it ended in frame"));
        }
    }

    /// <summary>The preferences file's value of <paramref name="key"/>, null when it has none.</summary>
    public double? Saved(string key) => MenuRun.SavedIn(Prefs, key);

    /// <summary>Whether the run ended itself (the game quit) rather than by its time limit.</summary>
    public bool Quit => PlayScriptRun.LastFrameOf(Log) * Dt < Script.Seconds - 1;

    private string Where(int leg, (int Frame, int At) start, int frame, string what)
    {
        var l = Script.Legs[leg];
        double time = (frame - start.Frame + 1) * Dt;
        string line = l.Script != null ? PlayScriptRun.LineBefore(l.Script, time) : "no script";
        int attempt = Script.Legs.Take(leg).Count(x => x.Scene == l.Scene) + 1;
        string name = l.Script != null ? Path.GetFileName(l.Script) : l.Scene;
        return string.Create(CultureInfo.InvariantCulture,
            $"{name} (attempt {attempt}, from frame {start.Frame}): {what} {frame}, {time:F2} s into the level, after {line}; exit code {ExitCode}; prefs: {Prefs}\nthe log from there:\n{Tail(Segment(start.At, Log.Length))}");
    }

    private string Segment(int from, int to) => Log[from..to];

    private static string Tail(string log) => string.Join('\n', log.Split('\n').TakeLast(40));
}
