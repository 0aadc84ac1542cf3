/*
 * Drives whole runs of the program with MenuRun.Play: a script of menu clicks and key presses goes
 * in, and the exit code, the log split by scene and the saved preferences come out to be checked.
 * Times after a scene line count from that scene's first frame, so a panel click at 12 must leave
 * room for the death before it. The _data folder carries progress from one run to the next within
 * a test. Expected health comes from the header of the level script in use.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace ShortFuse.Desktop.Tests;

/// <summary>
/// Losing and coming back, played by the real program from its main menu on the real content:
/// the game-over panel's buttons, Continue with the saved progress, time-up, a quit mid-level,
/// and New Game after muting.
/// </summary>
public sealed partial class LoseAndResumeTests : IDisposable
{
    // Walking right from the entry door for a while takes the player to a pirate in level 1 and
    // to a guard in level 2, which hit it until it dies.
    private const string WalkIntoTheEnemy = "1.55 down D\n3.0 up D\n";
    /// <summary>
    /// The start of the log line from which DiedIn reads the frame number; the two must change
    /// together.
    /// </summary>
    private const string Died = "[PlayerController] died in frame";

    private readonly TempDir _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// Puts saved progress in place before a run, replacing the whole preferences file. The
    /// invariant culture keeps the decimal point in a fractional health, as JSON needs.
    /// </summary>
    private void Saved(int sceneIndex, float health) => File.WriteAllText(_data.File("prefs.json"),
        string.Create(CultureInfo.InvariantCulture, $$"""{ "version": 1, "values": { "sceneIndex": { "int": {{sceneIndex}} }, "playerHealth": { "float": {{health}} } } }"""));

    [Fact]
    public void An_enemy_kills_the_player_and_try_again_on_the_game_over_panel_restarts_the_level_with_3_health()
    {
        // With 1 health the first hit kills, which tells this life apart from the restarted one
        // with 3.
        Saved(1, 1);
        string script = MenuRun.Click(ScreenButtons.Continue, 0.5) + "\nscene Level1\n" + WalkIntoTheEnemy
            + MenuRun.Click(ScreenButtons.TryAgain, 12) + "\nscene Level1\n" + WalkIntoTheEnemy;

        var run = MenuRun.Play(script, 40, _data);

        Assert.Equal(0, run.ExitCode);
        string first = run.Scene(0), again = run.Scene(1);
        Assert.Contains(Died, first, StringComparison.Ordinal);
        // The logged text means explosion damage to the player; its absence leaves the enemy's
        // hits as the cause of death.
        Assert.DoesNotContain("爆炸伤害: Player", run.Log, StringComparison.Ordinal);
        Assert.Equal(1, MenuRun.HurtsBeforeDeath(first));
        Assert.Contains("[UIManager] ", first, StringComparison.Ordinal);
        Assert.Contains("LevelTimer: 场景加载 - Level1", first, StringComparison.Ordinal);
        // Only a shown panel's button takes the click, and the level it restarts takes three hits.
        Assert.Contains(Died, again, StringComparison.Ordinal);
        Assert.Equal(3, MenuRun.HurtsBeforeDeath(again));
        Assert.Equal(3, run.Saved("playerHealth"));
        Assert.Equal(1, run.Saved("sceneIndex"));
    }

    [Fact]
    public void After_a_death_Main_Menu_and_then_Continue_go_back_to_the_level_after_the_last_clear_with_the_health_saved_there()
    {
        string level1 = PlayScriptRun.ScriptFor(1);
        // The health the level 1 script ends with. It is saved on clearing the level, so it sets
        // how many hits the player survives in level 2.
        float cleared = (float)PlayScriptRun.Header(level1, "health");
        string script = MenuRun.Click(ScreenButtons.NewGame, 0.5) + "\nscene Level1\n" + File.ReadAllText(level1)
            + "\nscene Level2\n" + WalkIntoTheEnemy + MenuRun.Click(ScreenButtons.GameOverMainMenu, 12)
            + "\nscene MainMenu\n" + MenuRun.Click(ScreenButtons.Continue, 1)
            + "\nscene Level2\n" + WalkIntoTheEnemy;

        var run = MenuRun.Play(script, 90, _data);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal(new[] { "Level1", "Level2", "MainMenu", "Level2" }, run.Scenes().Select(s => s.Scene));
        Assert.Contains(Died, run.Scene(1), StringComparison.Ordinal);
        // A hit costs 1 health, so the hits up to the death equal the health brought in. The same
        // count after Continue shows that the value saved at the clear was loaded, not what the
        // death left.
        Assert.Equal((int)cleared, MenuRun.HurtsBeforeDeath(run.Scene(1)));
        Assert.Equal((int)cleared, MenuRun.HurtsBeforeDeath(run.Scene(3)));
        Assert.Contains(Died, run.Scene(3), StringComparison.Ordinal);
        Assert.Equal(2, run.Saved("sceneIndex"));
        Assert.Equal(cleared, run.Saved("playerHealth"));
    }

    [Fact]
    public void When_the_level_time_runs_out_the_timer_and_nothing_else_kills_the_player()
    {
        double limit = TimeLimit(1);
        // No input follows the scene line: the player is left standing, so that the death can be
        // put down to the timer.
        string script = MenuRun.Click(ScreenButtons.NewGame, 0.5) + "\nscene Level1\n";

        var run = MenuRun.Play(script, limit + 5, _data, 0.05);

        Assert.Equal(0, run.ExitCode);
        string level = run.Scene(0);
        Assert.Equal(0, MenuRun.HurtsBeforeDeath(level));
        var died = DiedIn().Match(level);
        Assert.True(died.Success, "the player did not die; the log's end:\n" + string.Join('\n', level.Split('\n').TakeLast(20)));
        // The log counts frames from the program's start. Adding 1 counts the scene's first frame
        // too: a scene from frame 20 and a death in frame 25 give 6 frames, or 0.3 s at 0.05 s
        // each.
        int frames = int.Parse(died.Groups[1].Value, CultureInfo.InvariantCulture) - run.Scenes()[0].Frame + 1;
        // The margin is a little over one step, so a death one frame early or late still passes.
        Assert.InRange(frames * 0.05, limit - 0.06, limit + 0.06);
        int timeUp = level.IndexOf("LevelTimer: 时间到，开始执行玩家死亡逻辑", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing text, which would otherwise pass as coming first.
        Assert.True(timeUp >= 0 && timeUp < died.Index, "the timer's time-up did not come first");
        Assert.Contains("LevelTimer: 成功调用玩家死亡方法", level, StringComparison.Ordinal);
        Assert.Contains("关卡时间结束，玩家死亡逻辑执行完成", level, StringComparison.Ordinal);
    }

    [Fact]
    public void Quitting_in_the_middle_of_a_level_and_starting_the_game_again_continues_from_the_saved_level()
    {
        string level1 = PlayScriptRun.ScriptFor(1);
        string script = MenuRun.Click(ScreenButtons.NewGame, 0.5) + "\nscene Level1\n" + File.ReadAllText(level1) + "\nscene Level2\n";
        // Ended by its time limit a few seconds into level 2, as when the window is closed there.
        var first = MenuRun.Play(script, PlayScriptRun.Header(level1, "run") + 3, _data);
        Assert.Equal(new[] { "Level1", "Level2" }, first.Scenes().Select(s => s.Scene));
        Assert.DoesNotContain(Died, first.Log, StringComparison.Ordinal);

        // This start shares only the data folder with the first, so the level and health must come
        // from the preferences.
        var again = MenuRun.Play(MenuRun.Click(ScreenButtons.Continue, 0.5) + "\nscene Level2\n", 3, _data);

        Assert.Equal(0, again.ExitCode);
        Assert.Equal(new[] { "Level2" }, again.Scenes().Select(s => s.Scene));
        Assert.Equal(2, again.Saved("sceneIndex"));
        Assert.Equal(PlayScriptRun.Header(level1, "health"), again.Saved("playerHealth"));
    }

    [Fact]
    public void Muting_is_saved_for_the_next_start_but_new_game_forgets_it_and_plays_level_1_exactly_as_a_game_never_muted()
    {
        var muting = MenuRun.Play(MenuRun.Click(ScreenButtons.Sound, 0.5), 1, _data);
        Assert.Equal(1, muting.Saved("Muted"));

        string newGame = MenuRun.Click(ScreenButtons.NewGame, 0.5) + "\nscene Level1\n" + WalkIntoTheEnemy;
        // Runs in the folder where Muted was just saved, while the run below gets an empty one;
        // the script is the same.
        var afterMuting = MenuRun.Play(newGame, 6, _data, extra: "--state-hash");
        using var fresh = new TempDir();
        var withSound = MenuRun.Play(newGame, 6, fresh, extra: "--state-hash");

        Assert.Null(afterMuting.Saved("Muted"));
        Assert.Equal(new[] { "Level1" }, afterMuting.Scenes().Select(s => s.Scene));
        // The hash covers every component's fields (the game manager's isMuted, the music's mute) and the preferences.
        string hash = StateHash().Match(withSound.Output).Value;
        // A failed match has an empty Value, and two of those would compare as equal.
        Assert.NotEmpty(hash);
        Assert.Equal(hash, StateHash().Match(afterMuting.Output).Value);
    }

    /// <summary>The time limit level <paramref name="level"/>'s file gives its timer (a scene's field or a map's property).</summary>
    internal static double TimeLimit(int level)
    {
        string path = LevelScripts.ScenePath(level);
        var limit = TimeLimitField().Match(File.ReadAllText(path));
        Assert.True(limit.Success, $"{path} sets no timeLimit");
        return double.Parse(limit.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"\[PlayerController\] died in frame (\d+)")]
    private static partial Regex DiedIn();

    /// <summary>
    /// The match takes in the frame number, so equal texts mean equal hashes at the same frame.
    /// </summary>
    [GeneratedRegex(@"state hash [0-9a-f]+ at frame \d+")]
    private static partial Regex StateHash();

    /// <summary>
    /// Fits a scene's field, such as "timeLimit": 60, and a map property named LevelTimer.timeLimit
    /// whose value comes after other keys: the lazy part skips ahead to the first digit. The first
    /// match in the level's text is used.
    /// </summary>
    [GeneratedRegex(@"""(?:LevelTimer\.)?timeLimit""[^0-9]*?([0-9.]+)")]
    private static partial Regex TimeLimitField();
}
