/*
 * Plays runs that begin at the main menu: RunScript.FromMainMenu builds the script from the button
 * to press, the starting health, the levels to win and whether to go on to the end, and
 * FullRun.Play carries it out in the test's own data folder. The tests then compare the saved
 * scene index and health with what the script should leave behind. Those that press Continue write
 * a prefs.json first, and its health must match the one given to FromMainMenu.
 */
namespace ShortFuse.Desktop.Tests;

/// <summary>
/// Whole runs in one process, from the main menu by its buttons: each level won by its play
/// script in turn, health carried from level to level, and a level the player comes into with
/// too little health lost and tried again.
/// </summary>
public sealed class FullRunTests : IDisposable
{
    private readonly TempDir _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>The frame times of the per-level play-through: the whole game holds at each as well.</summary>
    public static TheoryData<double> FrameTimes() => new() { 1 / 60.0, 0.02, 1 / 144.0 };

    [AllLevelScriptsTheory]
    [MemberData(nameof(FrameTimes))]
    public void A_new_game_plays_every_level_in_turn_to_the_closing_scene_and_back_to_the_main_menu(double dt)
    {
        var levels = LevelScripts.AllLevels();
        var script = RunScript.FromMainMenu(ScreenButtons.NewGame, 3, levels, toTheEnd: true);

        var run = FullRun.Play(script, _data, dt);

        run.AssertPlayedThrough();
        Assert.True(run.Quit, "the run did not quit from the main menu after the closing scene; the log's end:\n" + string.Join('\n', run.Log.Split('\n').TakeLast(30)));
        // The closing scene's index is one past the last level's, so a finished game leaves that
        // number saved.
        Assert.Equal(levels[^1] + 1, run.Saved("sceneIndex"));
        Assert.Equal(script.Health, run.Saved("playerHealth"));
    }

    [Fact]
    public void New_game_on_the_main_menu_starts_level_1_whose_script_wins_it_into_level_2()
    {
        var script = RunScript.FromMainMenu(ScreenButtons.NewGame, 3, new[] { 1 }, toTheEnd: false);

        var run = FullRun.Play(script, _data);

        run.AssertPlayedThrough();
        Assert.Equal(2, run.Saved("sceneIndex"));
        // The expected health comes from the header of level 1's own play script, so it changes
        // along with that script.
        Assert.Equal(PlayScriptRun.Header(PlayScriptRun.ScriptFor(1), "health"), run.Saved("playerHealth"));
    }

    [Fact]
    public void Continuing_into_a_level_with_too_little_health_dies_there_and_try_again_wins_it_from_3_health()
    {
        File.WriteAllText(_data.File("prefs.json"), """{ "version": 1, "values": { "sceneIndex": { "int": 1 }, "playerHealth": { "float": 1 } } }""");
        var script = RunScript.FromMainMenu(ScreenButtons.Continue, 1, new[] { 1 }, toTheEnd: false);
        // Checks the premise first: if the script lost no health, a start from 1 would not die and
        // the retry would go untested.
        Assert.True(script.Legs[0].Dies, "Level1.txt loses no health, so this run cannot show a loss");

        var run = FullRun.Play(script, _data);

        run.AssertPlayedThrough();
        Assert.Contains("[UIManager] ", run.Log, StringComparison.Ordinal);
        Assert.Equal(2, run.Saved("sceneIndex"));
        Assert.Equal(PlayScriptRun.Header(PlayScriptRun.ScriptFor(1), "health"), run.Saved("playerHealth"));
    }

    [Fact]
    public void Continuing_after_the_last_level_shows_the_closing_scene_whose_button_leads_to_the_main_menu_and_quit_ends_the_game()
    {
        int closing = LevelScripts.AllLevels()[^1] + 1;
        File.WriteAllText(_data.File("prefs.json"), $$"""{ "version": 1, "values": { "sceneIndex": { "int": {{closing}} }, "playerHealth": { "float": 2 } } }""");
        // No levels to win: Continue lands straight in the closing scene, and only the way out is
        // played.
        var script = RunScript.FromMainMenu(ScreenButtons.Continue, 2, Array.Empty<int>(), toTheEnd: true);

        var run = FullRun.Play(script, _data);

        run.AssertPlayedThrough();
        Assert.True(run.Quit, "the game did not quit from the main menu; the log's end:\n" + string.Join('\n', run.Log.Split('\n').TakeLast(30)));
        // Going from the closing scene to the main menu and quitting leaves the saved index as it
        // was.
        Assert.Equal(closing, run.Saved("sceneIndex"));
    }
}
