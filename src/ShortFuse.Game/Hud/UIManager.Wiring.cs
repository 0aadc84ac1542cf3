/*
 * Connects the buttons of the game-over panel, the pause menu and the canvas to their actions. The
 * UI manager's onBegin calls the wiring methods once the panels are copied; from then on clicks
 * drive the code. The game-over listeners are static, so they look up the current UI manager at
 * each click, set the time scale to 1 and pass the scene change to the game manager.
 */
using ShortFuse.Game.Level;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Hud;

/// <summary>The panels' buttons, found by the names of their objects.</summary>
public partial class UIManager
{
    // Stateless, so one of each serves every game-over panel the program builds.
    private static readonly Action TryAgainListener = TryAgain;
    private static readonly Action MainMenuListener = MainMenu;
    private static readonly Action ReviveListener = () => { };

    private const string ResumeButtonName = "Resume Button";
    private const string PauseButtonName = "Pause";

    private void WireGameOverButtons()
    {
        if (!gameOverPanelInstance.Exists())
        {
            return;
        }
        // The panel is set inactive before this runs, so the search has to include inactive
        // objects or it would find no buttons.
        foreach (var button in gameOverPanelInstance.GetComponentsInChildren<Button>(includeInactive: true))
        {
            // Clears listeners on every button, even one whose name matches no case below. The
            // first match wins, and matching by part of the name tolerates additions such as "Try
            // Again (1)".
            button.onClick.RemoveAllListeners();
            string buttonName = button.name;
            if (buttonName.Contains("Try Again", StringComparison.Ordinal))
            {
                button.onClick.AddListener(TryAgainListener);
            }
            else if (buttonName.Contains("Main Menu", StringComparison.Ordinal))
            {
                button.onClick.AddListener(MainMenuListener);
            }
            else if (buttonName.Contains("Revive", StringComparison.Ordinal))
            {
                button.onClick.AddListener(ReviveListener);
            }
        }
    }

    private void WireResumeButtonInPauseMenu()
    {
        if (!pauseMenu.Exists())
        {
            return;
        }
        foreach (var button in pauseMenu.GetComponentsInChildren<Button>(includeInactive: true))
        {
            // Unlike the game-over buttons, this needs the exact name, stops at the first match
            // and keeps existing listeners.
            if (button.name == ResumeButtonName)
            {
                button.onClick.AddListener(ResumeGame);
                Log.Info("UIManager: Resume 按钮已连线 ResumeGame");
                return;
            }
        }
        Log.Warning("UIManager: PauseMenu 中找不到 Resume Button");
    }

    private void WirePauseButton()
    {
        var canvas = Find(CanvasName);
        // A missing canvas or button passes null down the chain, so a scene without a pause button
        // is left unwired without a log entry.
        var pause = canvas?.Transform.Find(PauseButtonName);
        var button = pause?.SceneObject.GetComponent<Button>();
        if (button == null)
        {
            return;
        }
        button.onClick.AddListener(TogglePause);
        Log.Info("UIManager: Pause 按钮已连线 TogglePause");
    }

    private static void TryAgain()
    {
        var ui = instance;
        if (!ui.Exists())
        {
            return;
        }
        ui.Log.Info("[UIManager] 广告编译开关未开启，跳过广告，直接重新开始关卡");
        // Set before the manager lookup, so time runs at normal speed even when no game manager is
        // found.
        ui.Time.TimeScale = 1f;
        ui.LevelManager()?.RestartScene();
    }

    private static void MainMenu()
    {
        var ui = instance;
        if (!ui.Exists())
        {
            return;
        }
        ui.Time.TimeScale = 1f;
        ui.LevelManager()?.GoToMainMenu();
    }

    // The scene commands are the game manager's; a level without one cannot leave by these buttons.
    private GameManager? LevelManager()
    {
        var manager = GameManager.instance;
        if (manager.Exists())
        {
            return manager;
        }
        Log.Error("UIManager: GameManager.instance 为空，无法切换场景");
        return null;
    }
}
