using ShortFuse.Game.Common;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Hud;

/// <summary>
/// The level's on-screen interface: the health icons, the boss slider, the game-over panel and
/// the pause menu. The panels are copied from their templates under "Canvas" at level start and
/// their buttons wired by name (UIManager.Wiring.cs); pausing is UIManager.Pause.cs.
/// </summary>
public partial class UIManager : Component, IBossHealthUi
{
    /// <summary>The UI manager of the current scene; one left over from an earlier scene is absent.</summary>
    public static UIManager? instance;

    /// <summary>The health display; its first three children are the icons.</summary>
    public SceneObject? healthBar;
    public SceneObject? gameOverPanelPrefab;
    private SceneObject? gameOverPanelInstance;
    public SceneObject? pauseMenuPrefab;
    /// <summary>The pause menu; one placed in the scene is used as it is, else it is copied from the template.</summary>
    public SceneObject? pauseMenu;
    public Slider? bossHealthBar;

    private const string CanvasName = "Canvas";
    private bool _bossSliderMissingReported;

    internal SceneObject? GameOverPanel => gameOverPanelInstance;

    protected override void onCreate()
    {
        if (instance.Exists())
        {
            Destroy(sceneObject);
            return;
        }
        instance = this;
    }

    protected override void onBegin()
    {
        // A second manager is on its way out; it must not build panels or wire the pause button again.
        if (instance != this)
        {
            return;
        }
        if (!gameOverPanelInstance.Exists() && gameOverPanelPrefab != null)
        {
            var canvas = Find(CanvasName);
            if (canvas != null)
            {
                gameOverPanelInstance = Instantiate(gameOverPanelPrefab, canvas.Transform);
                gameOverPanelInstance.SetActive(false);
                WireGameOverButtons();
                Log.Info("UIManager: 已从预制件创建 gameOverPanel");
            }
            else
            {
                Log.Warning("UIManager: 场景中找不到名为 Canvas 的对象，无法创建 gameOverPanel");
            }
        }

        if (!pauseMenu.Exists() && pauseMenuPrefab != null)
        {
            var canvas = Find(CanvasName);
            if (canvas != null)
            {
                pauseMenu = Instantiate(pauseMenuPrefab, canvas.Transform);
                pauseMenu.SetActive(false);
                WireResumeButtonInPauseMenu();
                Log.Info("UIManager: 已从预制体创建 pauseMenu");
            }
            else
            {
                Log.Warning("UIManager: 场景中找不到名为 Canvas 的对象，无法创建 pauseMenu");
            }
        }

        WirePauseButton();
    }

    /// <summary>Shows one icon per point of health for 3, 2, 1 and 0; any other value leaves them as they are.</summary>
    public void Updatehealth(float currenthealth)
    {
        if (!healthBar.Exists())
        {
            Log.Warning("UIManager.Updatehealth: healthBar 未赋值，请在 Inspector 中把 HealthBar 对象拖给 UIManager");
            return;
        }
        int shown;
        if (currenthealth == 3f)
        {
            shown = 3;
        }
        else if (currenthealth == 2f)
        {
            shown = 2;
        }
        else if (currenthealth == 1f)
        {
            shown = 1;
        }
        else if (currenthealth == 0f)
        {
            shown = 0;
        }
        else
        {
            return;
        }
        var icons = healthBar.Transform;
        for (int i = 0; i < Math.Min(3, icons.ChildCount); i++)
        {
            icons.GetChild(i).SceneObject.SetActive(i < shown);
        }
    }

    /// <summary>
    /// A boss's starting health: the slider's maximum. The slider stays hidden in levels without
    /// a boss, so the first boss to start shows it.
    /// </summary>
    public void SetBossHealth(float health)
    {
        if (BossSlider() is { } slider)
        {
            slider.maxValue = health;
            slider.sceneObject.SetActive(true);
        }
    }

    /// <summary>A boss's current health, every frame: the slider's value.</summary>
    public void UpdateBossHealth(float health)
    {
        if (BossSlider() is { } slider)
        {
            slider.value = health;
        }
    }

    // A boss in a level without a slider is a level-data slip: said once, not every frame.
    private Slider? BossSlider()
    {
        if (bossHealthBar.Exists())
        {
            return bossHealthBar;
        }
        if (!_bossSliderMissingReported)
        {
            _bossSliderMissingReported = true;
            Log.Warning("UIManager: bossHealthBar 未赋值，无法显示 Boss 血量");
        }
        return null;
    }

    /// <summary>Shows the game-over panel while <paramref name="playerDead"/>, hides it otherwise.</summary>
    public void GameOverUI(bool playerDead)
    {
        if (!gameOverPanelInstance.Exists())
        {
            Log.Warning("UIManager: gameOverPanel 尚未初始化，请在 Inspector 中为 UIManager 指定 gameOverPanelPrefab");
            return;
        }
        gameOverPanelInstance.SetActive(playerDead);
    }

    protected override void onDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
