/*
 * Drives the save, continue, retry and menu paths of GameManager over a small build list: index 0
 * holds a manager alone, indices 1 to 3 add a floor and a player. The constructor gives each test
 * its own TestGame, so one test's stored keys do not reach another. Values that a level must read
 * at its start go into Prefs before Open is called. After that the tests act through Manager and
 * Player, which look their object up again on each use and so follow a scene load. Results are
 * read from the active index, the player's health and the stored keys.
 */
using ShortFuse.Game.Level;
using ShortFuse.Game.Player;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Tests.Level;

public sealed class SavedProgressTests : IDisposable
{
    private readonly TestGame _game = new();

    public SavedProgressTests()
    {
        _game.Scene(0, s => Rigs.GameManager(s));
        // Index 3 must stay the last level: the stored index 4 and the step past the end both
        // count on it.
        for (int i = 1; i <= 3; i++)
        {
            _game.Scene(i, s =>
            {
                Rigs.GameManager(s);
                Rigs.Floor(s);
                Rigs.Player(s);
            });
        }
    }

    public void Dispose() => _game.Dispose();

    private GameManager Manager => GameManager.instance!;

    private PlayerController Player => _game.Engine.FindFirst<PlayerController>()!;

    /// <summary>
    /// The first call of a test starts the engine and later calls load into the running one, so a
    /// test can open several scenes in turn. Two frames then run before the test looks at the new
    /// scene's objects.
    /// </summary>
    private void Open(int buildIndex)
    {
        if (_game.Engine.Scenes.ActiveScene.IsLoaded)
        {
            _game.Engine.Scenes.LoadScene(buildIndex);
        }
        else
        {
            _game.Start(buildIndex);
        }
        _game.Frames(2);
    }

    [Fact]
    public void Clearing_level_2_with_health_2_is_continued_at_level_3_with_health_2()
    {
        Open(2);
        // A fresh store gives 3 health, so one hit of 1 leaves the 2 expected below.
        Player.GetHit(1f);
        // What is saved in level 2 is index 3, the level to go on with, not the one just played.
        Manager.SaveData();
        Assert.Equal(3, _game.Prefs.GetInt("sceneIndex"));
        Assert.Equal(2f, _game.Prefs.GetFloat("playerHealth"));

        Open(0);
        Manager.ContinueGame();
        _game.Frames(2);

        Assert.Equal(3, _game.ActiveIndex);
        Assert.Equal(2f, Player.health);
    }

    [Fact]
    public void Continue_on_a_fresh_store_starts_a_new_game_at_level_1()
    {
        Open(0);
        Manager.ContinueGame();
        _game.Frames(2);

        Assert.Equal(1, _game.ActiveIndex);
        // The only key is the one the new level's player wrote on its start.
        Assert.False(_game.Prefs.HasKey("sceneIndex"));
        Assert.Equal(3f, _game.Prefs.GetFloat("playerHealth"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    [InlineData(4)]
    public void A_saved_index_that_names_no_level_starts_a_new_game(int stored)
    {
        // The build list runs from 0 to 3: 0 is the menu, -2 lies below the list and 4 is one past
        // its end. None of them may be loaded as a saved level.
        _game.Prefs.SetInt("sceneIndex", stored);
        // Muted serves as a marker. Its loss shows that the whole new-game path ran, clearing the
        // store, and not merely a load of level 1.
        _game.Prefs.SetInt("Muted", 1);
        Open(0);
        Manager.ContinueGame();
        _game.Frames(1);

        Assert.Equal(1, _game.ActiveIndex);
        Assert.False(_game.Prefs.HasKey("Muted"));
    }

    [Fact]
    public void Try_again_restarts_the_same_level_at_full_health_whatever_was_saved()
    {
        _game.Prefs.SetFloat("playerHealth", 1f);
        Open(2);
        // Shows that the saved 1 really was read; the hit that follows then takes health from 1 to
        // 0.
        Assert.Equal(1f, Player.health);
        Player.GetHit(1f);

        Manager.RestartScene();
        // The key must be gone before the reload, because a starting player reads it. With no key
        // the player begins at 3 and writes that value back.
        Assert.False(_game.Prefs.HasKey("playerHealth"));
        _game.Frames(2);

        Assert.Equal(2, _game.ActiveIndex);
        Assert.Equal(3f, Player.health);
        Assert.False(Player.isDead);
        Assert.Equal(3f, _game.Prefs.GetFloat("playerHealth"));
    }

    [Fact]
    public void A_new_game_after_muting_plays_with_sound()
    {
        Open(0);
        Manager.ToggleMute();
        Manager.NewGame();
        _game.Frames(1);

        Assert.Equal(1, _game.ActiveIndex);
        // Both the flag and the real master volume are checked, since either could stay muted
        // without the other.
        Assert.False(Manager.isMuted);
        Assert.Equal(1f, _game.Engine.Audio.MasterVolume);
    }

    [Fact]
    public void Next_level_goes_by_index_and_after_the_last_level_back_to_the_menu()
    {
        Open(1);
        Manager.NextLevel();
        _game.Frames(1);
        Assert.Equal(2, _game.ActiveIndex);

        // From the last level the next index would be 4, which does not exist, so the expected
        // scene is 0.
        Open(3);
        Manager.NextLevel();
        _game.Frames(1);
        Assert.Equal(0, _game.ActiveIndex);
    }

    [Fact]
    public void Main_menu_and_quit()
    {
        Open(2);
        Manager.GoToMainMenu();
        _game.Frames(1);
        Assert.Equal(0, _game.ActiveIndex);

        // Quitting only raises a request on the scene system, which is why the test can go on and
        // read it.
        Manager.QuitGame();
        Assert.True(_game.Engine.Scenes.QuitRequested);
    }

    /// <summary>
    /// Every comparison with NaN is false, and positive infinity is above zero, so a plain test for
    /// "zero or less" would let both through. A health of NaN stays NaN after any hit and would
    /// never count as used up.
    /// </summary>
    public static TheoryData<float> UnusableHealths => new() { float.NaN, float.PositiveInfinity, float.NegativeInfinity };

    [Theory]
    [MemberData(nameof(UnusableHealths))]
    public void A_stored_health_that_is_no_number_is_replaced_by_full_health(float stored)
    {
        _game.Prefs.SetFloat("playerHealth", stored);
        Open(1);

        Assert.Equal(3f, Player.health);
        Assert.Equal(3f, _game.Prefs.GetFloat("playerHealth"));
        // Such a player can still die.
        Player.GetHit(3f);
        Assert.True(Player.isDead);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void A_stored_health_of_zero_or_less_starts_the_level_at_3(float stored)
    {
        _game.Prefs.SetFloat("playerHealth", stored);
        Open(1);

        Assert.Equal(3f, Player.health);
    }

    [Fact]
    public void A_stored_health_of_the_wrong_type_reads_as_none()
    {
        // The number 2 would be a fine health, but it is stored as an int and the player reads a
        // float. It is not converted: the level starts at 3, writes that back as a float and logs
        // a warning.
        _game.Prefs.SetInt("playerHealth", 2);
        Open(1);

        Assert.Equal(3f, Player.health);
        Assert.Equal(3f, _game.Prefs.GetFloat("playerHealth"));
        Assert.True(_game.Log.Contains(LogLevel.Warning, "[GameManager] stored \"playerHealth\" is not a usable number; starting with 3"));
    }
}
