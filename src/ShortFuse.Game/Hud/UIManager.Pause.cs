using ShortFuse.Game.Player;
using ShortFuse.Platform.Animation;
using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Hud;

/// <summary>Pausing through the time scale, the window's focus, and the revival the Revive button may one day use.</summary>
public partial class UIManager
{
    public void TogglePause()
    {
        if (!pauseMenu.Exists())
        {
            Log.Error("UIManager.TogglePause: pauseMenu 为空");
            return;
        }
        if (pauseMenu.ActiveSelf)
        {
            ResumeGame();
        }
        else
        {
            PauseGame();
        }
    }

    public void PauseGame()
    {
        if (!pauseMenu.Exists())
        {
            Log.Error("UIManager.PauseGame: pauseMenu 为空，无法暂停");
            return;
        }
        pauseMenu.SetActive(true);
        Time.TimeScale = 0f;
    }

    public void ResumeGame()
    {
        if (!pauseMenu.Exists())
        {
            Log.Error("UIManager.ResumeGame: pauseMenu 为空，无法恢复");
            return;
        }
        pauseMenu.SetActive(false);
        Time.TimeScale = 1f;
    }

    protected override void onEnabled() => Engine.FocusChanged += OnFocusChanged;

    protected override void onDisabled() => Engine.FocusChanged -= OnFocusChanged;

    // A window left in the background pauses as the pause key would; coming back leaves the
    // menu up, so the player resumes when ready.
    private void OnFocusChanged(bool focused)
    {
        if (focused || instance != this || !pauseMenu.Exists() || pauseMenu.ActiveSelf)
        {
            return;
        }
        Log.Info("UIManager: 窗口失去焦点，游戏已暂停");
        PauseGame();
    }

    // Nothing calls this in this build: the Revive button does nothing.
    private void RevivePlayer()
    {
        var player = FindFirst<PlayerController>();
        if (player == null)
        {
            return;
        }
        player.isDead = false;
        player.health = 1f;
        var anim = player.GetComponent<Animator>();
        if (anim != null)
        {
            anim.SetBool("dead", false);
        }
        Updatehealth(1f);
        if (gameOverPanelInstance.Exists())
        {
            gameOverPanelInstance.SetActive(false);
        }
        Time.TimeScale = 1f;
    }
}
