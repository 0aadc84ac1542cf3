namespace ShortFuse.Game.Level;

/// <summary>The preferences keys that carry progress and the mute setting between runs.</summary>
public static class SaveKeys
{
    /// <summary>Float: the player's health carried into the next level.</summary>
    public const string PlayerHealth = "playerHealth";

    /// <summary>Integer: build index of the scene to continue from.</summary>
    public const string SceneIndex = "sceneIndex";

    /// <summary>Integer: 1 while muted; any other value is not muted.</summary>
    public const string Muted = "Muted";
}
