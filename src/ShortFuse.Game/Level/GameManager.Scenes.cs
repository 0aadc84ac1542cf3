using ShortFuse.Game.Common;
using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Level;

/// <summary>
/// Saved progress and moving between scenes. Build index 0 is the main menu, the levels follow
/// in playing order. Loads take effect at the end of the frame.
/// </summary>
public partial class GameManager
{
    private const float FullHealth = 3f;
    private const int MainMenuIndex = 0;
    private const int FirstLevelIndex = 1;

    /// <summary>At level clear: the next scene's index, and the health while the player lives.</summary>
    public void SaveData()
    {
        if (player.Exists() && !player.isDead)
        {
            Prefs.SetFloat(SaveKeys.PlayerHealth, player.health);
        }
        Prefs.SetInt(SaveKeys.SceneIndex, Scenes.ActiveScene.BuildIndex + 1);
        Prefs.Flush();
    }

    /// <summary>
    /// The health a level starts with: the stored one, or 3 when there is none. A stored value
    /// that is no number of health at all (another type, not-a-number, infinite) counts as none,
    /// since an infinite or not-a-number health could never fall below 1.
    /// </summary>
    public float LoadHealth()
    {
        float stored = Prefs.GetFloat(SaveKeys.PlayerHealth, float.NaN);
        if (!float.IsFinite(stored))
        {
            if (Prefs.HasKey(SaveKeys.PlayerHealth))
            {
                Log.Warning(LogTags.GameManager + "stored \"playerHealth\" is not a usable number; starting with {0}", FullHealth);
            }
            Prefs.SetFloat(SaveKeys.PlayerHealth, FullHealth);
            Prefs.Flush();
            return FullHealth;
        }
        return stored;
    }

    /// <summary>The next scene in build order; after the last level, back to the main menu.</summary>
    public void NextLevel()
    {
        int next = Scenes.ActiveScene.BuildIndex + 1;
        if (next >= Scenes.SceneCountInBuildSettings)
        {
            Log.Info(LogTags.GameManager + "no level after build index {0}; back to the main menu", next - 1);
            next = MainMenuIndex;
        }
        Scenes.LoadScene(next);
    }

    /// <summary>The same level again, from full health.</summary>
    public void RestartScene()
    {
        Prefs.DeleteKey(SaveKeys.PlayerHealth);
        Scenes.LoadScene(Scenes.ActiveScene.Name);
    }

    public void GoToMainMenu() => Scenes.LoadScene(MainMenuIndex);

    /// <summary>Forgets everything, mute included, and starts the first level.</summary>
    public void NewGame()
    {
        Prefs.DeleteAll();
        Scenes.LoadScene(FirstLevelIndex);
    }

    /// <summary>
    /// The level after the last one cleared. Without a saved index, or with one that names no level
    /// of this build (another type, the menu, past the end), this is a new game.
    /// </summary>
    public void ContinueGame()
    {
        if (Prefs.HasKey(SaveKeys.SceneIndex))
        {
            int index = Prefs.GetInt(SaveKeys.SceneIndex, -1);
            if (index >= FirstLevelIndex && index < Scenes.SceneCountInBuildSettings)
            {
                Scenes.LoadScene(index);
                return;
            }
            Log.Warning(LogTags.GameManager + "stored \"sceneIndex\" names no level of this build; starting a new game");
        }
        NewGame();
    }

    public void QuitGame() => Scenes.Quit();
}
