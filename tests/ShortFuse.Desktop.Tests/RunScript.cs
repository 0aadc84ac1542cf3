using System.Globalization;
using System.Text;

namespace ShortFuse.Desktop.Tests;

/// <summary>
/// One input script for a whole run from the main menu: a menu button, then each level's play
/// script after a <c>scene LevelN</c> line, so each plays from its level's first frame as it does
/// alone. Health carries from level to level; where what a level's script loses (3 less its
/// "# health") would kill a player who comes in with less, the run dies there, presses "Try
/// Again" (which gives 3 health back) and plays the level again, as a player would.
/// </summary>
internal sealed class RunScript
{
    private const float FullHealth = 3f;

    private readonly StringBuilder _text = new();
    private readonly List<Leg> _legs = new();
    private int _lines;

    private RunScript()
    {
    }

    /// <summary>One scene of the run, from its <c>scene</c> line.</summary>
    /// <param name="Line">The run script's line that waits for the scene.</param>
    /// <param name="Script">The level's play script; null for a scene the run only clicks through.</param>
    /// <param name="Dies">The player comes in with too little health for the script and dies.</param>
    public sealed record Leg(string Scene, int Line, string? Script, bool Dies);

    public IReadOnlyList<Leg> Legs => _legs;

    public string Text => _text.ToString();

    /// <summary>The health saved at the last clear.</summary>
    public float Health { get; private set; }

    /// <summary>Game time the run takes at most: every leg's "# run" and a margin.</summary>
    public double Seconds { get; private set; } = 10;

    /// <summary>
    /// Presses <paramref name="button"/> on the main menu, then plays <paramref name="levels"/> in
    /// turn starting with <paramref name="health"/>; with <paramref name="toTheEnd"/> the run goes
    /// on through the closing scene back to the main menu and quits there, otherwise it ends once
    /// the scene after the last level has loaded.
    /// </summary>
    public static RunScript FromMainMenu((int X, int Y) button, float health, IReadOnlyList<int> levels, bool toTheEnd)
    {
        var run = new RunScript { Health = health };
        run.Click(button, 0.5);
        foreach (int level in levels)
        {
            string script = PlayScriptRun.ScriptFor(level);
            float after = (float)PlayScriptRun.Header(script, "health");
            float loss = FullHealth - after;
            bool dies = run.Health - loss < 1;
            run.Play(level, script, dies);
            if (dies)
            {
                // The game-over panel is up by the end of the script's run.
                run.Click(ScreenButtons.TryAgain, PlayScriptRun.Header(script, "run") + 0.5);
                run.Play(level, script, dies: false);
                run.Health = after;
            }
            else
            {
                run.Health -= loss;
            }
        }
        if (toTheEnd)
        {
            run.WaitFor("Thanks", null, false);
            run.Click(ScreenButtons.ThanksMainMenu, 1);
            run.WaitFor(LevelScripts.SceneName(0), null, false);
            run.Click(ScreenButtons.Quit, 1);
        }
        else
        {
            run.WaitFor(LevelScripts.SceneName(levels[^1] + 1), null, false);
        }
        return run;
    }

    private void Play(int level, string script, bool dies)
    {
        WaitFor(LevelScripts.SceneName(level), script, dies);
        Seconds += PlayScriptRun.Header(script, "run") + 1;
        foreach (string line in File.ReadLines(script))
        {
            string trimmed = line.Trim();
            if (trimmed.Length > 0 && !trimmed.StartsWith('#'))
            {
                Add(trimmed);
            }
        }
    }

    private void WaitFor(string scene, string? script, bool dies)
    {
        Add("scene " + scene);
        _legs.Add(new Leg(scene, _lines, script, dies));
    }

    private void Click((int X, int Y) at, double time) =>
        Add(string.Create(CultureInfo.InvariantCulture, $"{time} click {at.X} {at.Y}"));

    private void Add(string line)
    {
        _text.Append(line).Append('\n');
        _lines++;
    }
}
