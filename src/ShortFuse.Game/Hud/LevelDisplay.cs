using System.Globalization;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Hud;

/// <summary>Writes "Level N" into its object's label once, from the scene's build index; hidden on the menu.</summary>
public class LevelDisplay : Component
{
    private Label? levelText;

    protected override void onCreate()
    {
        if (!levelText.Exists())
        {
            levelText = GetComponent<Label>();
        }
    }

    protected override void onBegin() => UpdateLevelText();

    private void UpdateLevelText()
    {
        if (!levelText.Exists())
        {
            return;
        }
        int buildIndex = Scenes.ActiveScene.BuildIndex;
        if (buildIndex <= 0)
        {
            levelText.sceneObject.SetActive(false);
            return;
        }
        levelText.text = string.Format(CultureInfo.InvariantCulture, "Level {0}", buildIndex);
    }
}
