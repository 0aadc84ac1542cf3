using System.Runtime.CompilerServices;
using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Options;

/// <summary>
/// The player's settings: music and effects volumes, full screen, the on-screen buttons, the
/// window's size and the key and pad bindings. They live in the engine's
/// <see cref="Engine.PlayerSettings"/> store (settings.json beside the preferences, saved the same
/// atomic way), not among the preference keys, so a new game, which deletes every preference,
/// keeps them. A stored value of the wrong type or out of range falls back to its default with
/// one warning. One instance per engine, loaded and applied at first use.
/// </summary>
public sealed partial class GameSettings
{
    /// <summary>The output group of the game manager's music.</summary>
    public const string MusicGroup = "Music";

    /// <summary>The output group of every other sound.</summary>
    public const string EffectsGroup = "Effects";

    /// <summary>The smallest window the game remembers; anything smaller is a stored mistake.</summary>
    public const int MinWindowSize = 160;
    public const int MaxWindowSize = 16384;

    private static readonly ConditionalWeakTable<Engine, GameSettings> Loaded = new();

    private readonly Engine _engine;
    private readonly Prefs _store;
    private bool _touchSeen;

    private GameSettings(Engine engine)
    {
        _engine = engine;
        _store = engine.PlayerSettings;
        SnapshotDefaults();
        MusicVolume = ReadVolume(SettingKeys.MusicVolume);
        EffectsVolume = ReadVolume(SettingKeys.EffectsVolume);
        TouchButtons = ReadTouchButtons();
        WindowSize = ReadWindowSize();
        LoadBindings();

        var audio = engine.Audio;
        audio.DefaultGroup = EffectsGroup;
        audio.SetGroupVolume(MusicGroup, MusicVolume);
        audio.SetGroupVolume(EffectsGroup, EffectsVolume);
        engine.Screen.FullScreen = ReadFullScreen();
        engine.Screen.FullScreenChanged += RememberFullScreen;
        if (_store.FilePath != null)
        {
            LogSummary();
        }
    }

    /// <summary>What the run starts with, for the log (and bug reports): the values, and each binding the player changed.</summary>
    private void LogSummary()
    {
        var log = _engine.Log;
        log.Info("Settings: music {0}%, effects {1}%, full screen {2}, touch buttons {3}, window {4}",
            MathF.Round(MusicVolume * 100f), MathF.Round(EffectsVolume * 100f), FullScreen ? "on" : "off", Name(TouchButtons),
            WindowSize is var (w, h) ? w + "x" + h : "as started");
        foreach (var action in _actions)
        {
            var (keys, pad) = _defaults[action];
            if (!keys.SequenceEqual(KeysOf(action)) || !pad.SequenceEqual(PadOf(action)))
            {
                log.Info("Settings: {0} on keys {1}, pad {2}", action.Id, string.Join(' ', KeysOf(action)), PadOf(action).Count > 0 ? string.Join(' ', PadOf(action)) : "none");
            }
        }
    }

    /// <summary>The settings of <paramref name="engine"/>'s run, read from its store and applied the first time they are asked for.</summary>
    public static GameSettings For(Engine engine) => Loaded.GetValue(engine, e => new GameSettings(e));

    /// <summary>0..1, the volume of <see cref="MusicGroup"/>.</summary>
    public float MusicVolume { get; private set; }

    /// <summary>0..1, the volume of <see cref="EffectsGroup"/>.</summary>
    public float EffectsVolume { get; private set; }

    public TouchButtonsMode TouchButtons { get; private set; }

    /// <summary>The window's remembered size; null when none is (the command line's or the default size applies).</summary>
    public (int Width, int Height)? WindowSize { get; private set; }

    public bool FullScreen
    {
        get => _engine.Screen.FullScreen;
        set => _engine.Screen.FullScreen = value; // remembered by RememberFullScreen
    }

    /// <summary>Whether the on-screen buttons show now: always, never, or once a finger was seen.</summary>
    public bool TouchButtonsVisible => TouchButtons switch
    {
        TouchButtonsMode.Hidden => false,
        TouchButtonsMode.Automatic => _touchSeen,
        _ => true,
    };

    /// <summary>A finger touched the screen: automatic on-screen buttons show from now on.</summary>
    public void NoteTouch() => _touchSeen = true;

    public void SetMusicVolume(float volume)
    {
        MusicVolume = Volume(volume);
        _engine.Audio.SetGroupVolume(MusicGroup, MusicVolume);
        _store.SetFloat(SettingKeys.MusicVolume, MusicVolume);
    }

    public void SetEffectsVolume(float volume)
    {
        EffectsVolume = Volume(volume);
        _engine.Audio.SetGroupVolume(EffectsGroup, EffectsVolume);
        _store.SetFloat(SettingKeys.EffectsVolume, EffectsVolume);
    }

    public void SetTouchButtons(TouchButtonsMode mode)
    {
        TouchButtons = mode;
        _store.SetString(SettingKeys.TouchButtons, Name(mode));
        Save();
    }

    /// <summary>The host tells the size of the window (not while full screen); saved with the rest at the end.</summary>
    public void RememberWindowSize(int width, int height)
    {
        if (width < MinWindowSize || height < MinWindowSize || width > MaxWindowSize || height > MaxWindowSize
            || WindowSize == (width, height))
        {
            return;
        }
        WindowSize = (width, height);
        _store.SetInt(SettingKeys.WindowWidth, width);
        _store.SetInt(SettingKeys.WindowHeight, height);
    }

    /// <summary>Writes the settings file now (it is written at the end of the run anyway).</summary>
    public void Save() => _store.Flush();

    private void RememberFullScreen(bool fullScreen)
    {
        if (_store.GetInt(SettingKeys.FullScreen, -1) != (fullScreen ? 1 : 0))
        {
            _store.SetInt(SettingKeys.FullScreen, fullScreen ? 1 : 0);
            Save();
        }
    }

    private static float Volume(float volume) => float.IsNaN(volume) ? 1f : Math.Clamp(volume, 0f, 1f);

    private static string Name(TouchButtonsMode mode) => mode switch
    {
        TouchButtonsMode.Hidden => "hidden",
        TouchButtonsMode.Automatic => "automatic",
        _ => "shown",
    };

    // ---- reading: every value checked, a bad one replaced by its default with one warning ----

    private float ReadVolume(string key)
    {
        if (!_store.HasKey(key))
        {
            return 1f;
        }
        float v = _store.GetFloat(key, float.NaN);
        if (v is >= 0f and <= 1f)
        {
            return v;
        }
        FallBack(key, "a number from 0 to 1", "1");
        return 1f;
    }

    private bool ReadFullScreen()
    {
        if (!_store.HasKey(SettingKeys.FullScreen))
        {
            return false;
        }
        int v = _store.GetInt(SettingKeys.FullScreen, -1);
        if (v is 0 or 1)
        {
            return v == 1;
        }
        FallBack(SettingKeys.FullScreen, "0 or 1", "0 (a window)");
        return false;
    }

    private TouchButtonsMode ReadTouchButtons()
    {
        if (!_store.HasKey(SettingKeys.TouchButtons))
        {
            return TouchButtonsMode.Shown;
        }
        foreach (var mode in Enum.GetValues<TouchButtonsMode>())
        {
            if (_store.GetString(SettingKeys.TouchButtons, "") == Name(mode))
            {
                return mode;
            }
        }
        FallBack(SettingKeys.TouchButtons, "\"shown\", \"hidden\" or \"automatic\"", "\"shown\"");
        return TouchButtonsMode.Shown;
    }

    private (int, int)? ReadWindowSize()
    {
        bool hasWidth = _store.HasKey(SettingKeys.WindowWidth), hasHeight = _store.HasKey(SettingKeys.WindowHeight);
        if (!hasWidth && !hasHeight)
        {
            return null;
        }
        int w = _store.GetInt(SettingKeys.WindowWidth, -1), h = _store.GetInt(SettingKeys.WindowHeight, -1);
        if (w is >= MinWindowSize and <= MaxWindowSize && h is >= MinWindowSize and <= MaxWindowSize)
        {
            return (w, h);
        }
        string expected = $"whole numbers from {MinWindowSize} to {MaxWindowSize}";
        FallBack(hasWidth ? SettingKeys.WindowWidth : SettingKeys.WindowHeight, expected, "the default window size");
        _store.DeleteKey(SettingKeys.WindowWidth);
        _store.DeleteKey(SettingKeys.WindowHeight);
        return null;
    }

    /// <summary>Drops a stored value that cannot be used, so the default holds (and is what the file gets next).</summary>
    private void FallBack(string key, string expected, string instead)
    {
        _engine.Log.Warning("Settings: \"{0}\" in {1} should be {2}; using {3}", key, _store.FilePath ?? "the settings", expected, instead);
        _store.DeleteKey(key);
    }
}
