namespace ShortFuse.Game.Options;

/// <summary>The keys of the player's settings store (settings.json), apart from the preferences.</summary>
public static class SettingKeys
{
    /// <summary>Float 0..1: the volume of the "Music" output group.</summary>
    public const string MusicVolume = "musicVolume";

    /// <summary>Float 0..1: the volume of the "Effects" output group.</summary>
    public const string EffectsVolume = "effectsVolume";

    /// <summary>Integer 0 or 1.</summary>
    public const string FullScreen = "fullScreen";

    /// <summary>String: "shown", "hidden" or "automatic".</summary>
    public const string TouchButtons = "touchButtons";

    /// <summary>Integers: the window's size when it last was a window.</summary>
    public const string WindowWidth = "windowWidth";
    public const string WindowHeight = "windowHeight";

    /// <summary>String: the key names of an action, space-separated ("keys.Jump": "Space W Up").</summary>
    public const string KeysPrefix = "keys.";

    /// <summary>String: the pad buttons of an action ("pad.Jump": "A").</summary>
    public const string PadPrefix = "pad.";
}
