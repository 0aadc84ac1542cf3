using ShortFuse.Game.Hud;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Tests.Support;

/// <summary>
/// A level's interface as level data holds it: "Canvas" with three health icons and a "Pause"
/// button, the UI manager, and the game-over and pause templates with their buttons.
/// </summary>
internal sealed class HudRig
{
    public HudRig(Scene scene, string[]? gameOverButtons = null, string resumeName = "Resume Button")
    {
        var engine = scene.Engine;
        Canvas = scene.CreateObject("Canvas");
        Canvas.AddComponent<Canvas>();
        Canvas.AddComponent<LayoutRect>();
        Icons = Child(Canvas, "HealthBar");
        for (int i = 0; i < 3; i++)
        {
            Child(Icons, "Heart " + i).AddComponent<Image>();
        }
        PauseButton = Child(Canvas, "Pause").AddComponent<Button>();

        var gameOver = engine.CreateTemplate("GameOverPanel");
        gameOver.AddComponent<LayoutRect>();
        foreach (string name in gameOverButtons ?? new[] { "Try Again", "Main Menu", "Revive" })
        {
            Child(gameOver, name).AddComponent<Button>();
        }
        var pause = engine.CreateTemplate("PauseMenu");
        pause.AddComponent<LayoutRect>();
        Child(pause, resumeName).AddComponent<Button>();

        Ui = scene.CreateObject("UIManager").AddComponent<UIManager>();
        Ui.healthBar = Icons;
        Ui.gameOverPanelPrefab = gameOver;
        Ui.pauseMenuPrefab = pause;
    }

    public SceneObject Canvas { get; }

    public SceneObject Icons { get; }

    public Button PauseButton { get; }

    public UIManager Ui { get; }

    public SceneObject? GameOverPanel => Ui.GameOverPanel;

    public SceneObject? PauseMenu => Ui.pauseMenu;

    /// <summary>Which of the three icons are shown, as "+" and "-".</summary>
    public string ShownIcons()
    {
        var chars = new char[3];
        for (int i = 0; i < 3; i++)
        {
            chars[i] = Icons.Transform.GetChild(i).SceneObject.ActiveSelf ? '+' : '-';
        }
        return new string(chars);
    }

    /// <summary>The copied panel's button of that name.</summary>
    public static Button ButtonIn(SceneObject panel, string name) =>
        panel.Transform.Find(name)!.SceneObject.GetComponent<Button>()!;

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = parent.Scene?.CreateObject(name) ?? parent.Engine.CreateTemplate(name);
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.AddComponent<LayoutRect>();
        return child;
    }
}
