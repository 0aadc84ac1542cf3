/*
 * Checks that the player's settings outlive an engine, that bad stored values give way to
 * defaults, and that volumes, screen mode and bindings reach the systems that use them. Run builds
 * an engine over two files in a temporary folder; calling it twice in one test, with Shutdown in
 * between, plays two runs of the program. Tests of bad data write the settings file before Run,
 * then ask GameSettings.For for the settings. The memory log that Run returns lets them count
 * warnings from both stores.
 */
using ShortFuse.Game.Level;
using ShortFuse.Game.Options;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Audio;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Input;

namespace ShortFuse.Game.Tests.Options;

/// <summary>The player's settings: their own file, values checked on reading, applied to sound and input.</summary>
public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// A folder with a unique name for each test, so that tests running side by side cannot read
    /// each other's files.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("sf-settings-").FullName;

    public void Dispose()
    {
        RealContent.Forget();
        // Without recursive the delete throws on a folder that still holds files, and the tests
        // leave stores and set-aside copies in it.
        Directory.Delete(_folder, recursive: true);
    }

    private string SettingsFile => Path.Combine(_folder, DataFolder.SettingsFileName);

    private string PrefsFile => Path.Combine(_folder, DataFolder.PrefsFileName);

    /// <summary>An engine on the real project with both stores on files in the test's folder, as the program has them.</summary>
    private (Engine Engine, MemoryLogSink Log) Run()
    {
        // A test may call Run twice, so what the previous call opened is dropped before the
        // content is opened again.
        RealContent.Forget();
        var content = RealContent.Open();
        var memory = new MemoryLogSink();
        var log = new Log();
        log.AddSink(memory);
        // Progress comes first and settings second. Both report to the same log, so an assertion
        // of a single warning also says that the other store was quiet.
        var engine = new Engine(content.Project.Settings, log, new Prefs(PrefsFile, log), new Prefs(SettingsFile, log, what: "settings"));
        // The scenes that tests start by index come from this list.
        content.InstallBuildList(engine);
        return (engine, memory);
    }

    private static BindableAction Action(GameSettings s, string id) => s.Actions.Single(a => a.Id == id);

    [Fact]
    public void Every_setting_is_read_back_by_the_next_run_from_its_own_file()
    {
        var (first, _) = Run();
        var s = GameSettings.For(first);
        // Each value differs from its default (volumes 1, windowed, buttons shown, no window
        // size), so a setting that was not stored cannot pass by falling back.
        s.SetMusicVolume(0.3f);
        s.SetEffectsVolume(0.7f);
        s.FullScreen = true;
        s.SetTouchButtons(TouchButtonsMode.Automatic);
        s.RememberWindowSize(1024, 600);
        Assert.True(s.BindKey(Action(s, "Bomb"), 0, Key.B, out _));
        Assert.True(s.BindPad(Action(s, "Mute"), 0, GamepadButton.Y, out _));
        // Nothing here calls Save, so whatever the setters have not yet written must be on disk
        // once Shutdown returns.
        first.Shutdown();

        // Holds when the preferences file was never made, and also when it exists without any
        // music entry.
        Assert.False(File.Exists(PrefsFile) && File.ReadAllText(PrefsFile).Contains("music", StringComparison.Ordinal));
        var (second, log) = Run();
        // Getting the settings must also apply them. That is why the screen, the input table and
        // the group volume of the second engine are checked beside the settings themselves.
        var again = GameSettings.For(second);
        Assert.Equal(0.3f, again.MusicVolume);
        Assert.Equal(0.7f, again.EffectsVolume);
        Assert.True(again.FullScreen);
        Assert.True(second.Screen.FullScreen);
        Assert.Equal(TouchButtonsMode.Automatic, again.TouchButtons);
        Assert.Equal((1024, 600), again.WindowSize);
        Assert.Equal(new[] { "B", "X" }, again.KeysOf(Action(again, "Bomb")));
        Assert.Equal(new[] { "Y" }, again.PadOf(Action(again, "Mute")));
        Assert.Equal(new[] { "B", "X" }, second.Input.Table.Buttons.Single(b => b.Name == "Bomb").Keys);
        Assert.Equal(0.3f, second.Audio.GetGroupVolume(GameSettings.MusicGroup));
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_new_game_deletes_every_preference_and_keeps_the_settings()
    {
        var (engine, _) = Run();
        Assert.True(engine.Start(0));
        var s = GameSettings.For(engine);
        s.SetMusicVolume(0.2f);
        Assert.True(s.BindKey(Action(s, "Jump"), 1, Key.Q, out _));
        // Stands for saved progress. The flush puts it on disk, so the run that follows can show
        // that the deletion reached the file and not just memory.
        engine.Prefs.SetInt(SaveKeys.Muted, 1);
        engine.Prefs.Flush();

        GameManager.instance!.NewGame();
        engine.Step(2);
        engine.Shutdown();

        Assert.False(engine.Prefs.HasKey(SaveKeys.Muted));
        // A second engine reads both files afresh: the settings must still be there and the
        // preference must not come back.
        var (next, _) = Run();
        var kept = GameSettings.For(next);
        Assert.Equal(0.2f, kept.MusicVolume);
        // Q took slot 1, where W was; the slots on either side keep their keys.
        Assert.Equal(new[] { "Space", "Q", "Up" }, kept.KeysOf(Action(kept, "Jump")));
        Assert.False(next.Prefs.HasKey(SaveKeys.Muted));
    }

    [Fact]
    public void The_music_plays_in_its_group_every_other_sound_in_the_effects_and_mute_stays_apart()
    {
        var (engine, _) = Run();
        var sound = new RecordingAudioOutput(engine.Time);
        // The recorder has to be in place before the scene starts, or the music begun at the start
        // would not be its first voice.
        engine.Audio.SetOutput(sound);
        Assert.True(engine.Start(0));
        var s = GameSettings.For(engine);
        var click = engine.CreateObject("Click").AddComponent<AudioSource>();
        // The click plays the manager's music clip on purpose: the clip itself then cannot be what
        // puts a sound into the music group.
        click.clip = GameManager.instance!.bgmClip;
        // Looping keeps this voice sounding through all the steps below, in which its volume is
        // read again.
        click.loop = true;
        click.Play();
        engine.Step(1);

        var music = sound.Voices.First();
        var effect = sound.Voices.Last();
        Assert.Equal(GameSettings.MusicGroup, music.Group);
        Assert.Equal(GameSettings.EffectsGroup, effect.Group);
        // With the group at 1 the music sounds at 0.4, its own volume. Group and source multiply,
        // so a group volume of 0.5 gives 0.2 below, and the click goes from 1 to 0.25.
        Assert.Equal(0.4f, music.EffectiveVolume, 5);

        s.SetMusicVolume(0.5f);
        s.SetEffectsVolume(0.25f);
        engine.Step(1);
        Assert.Equal(0.2f, music.EffectiveVolume, 5);
        Assert.Equal(0.25f, effect.EffectiveVolume, 5);

        GameManager.instance.ToggleMute();
        engine.Step(1);
        Assert.Equal(0f, music.EffectiveVolume);
        Assert.Equal(0f, effect.EffectiveVolume);
        // Muting silences both voices but leaves the chosen volume alone, so unmuting comes back
        // to 0.2 without setting anything again.
        Assert.Equal(0.5f, s.MusicVolume);
        GameManager.instance.ToggleMute();
        engine.Step(1);
        Assert.Equal(0.2f, music.EffectiveVolume, 5);
    }

    [Theory]
    [InlineData("musicVolume", "{\"float\": 1.5}")]
    [InlineData("musicVolume", "{\"string\": \"loud\"}")]
    [InlineData("effectsVolume", "{\"float\": -0.1}")]
    [InlineData("fullScreen", "{\"int\": 2}")]
    [InlineData("touchButtons", "{\"string\": \"sometimes\"}")]
    [InlineData("windowWidth", "{\"int\": 20}")]
    [InlineData("keys.Jump", "{\"string\": \"Space NoSuchKey\"}")]
    [InlineData("keys.Jump", "{\"string\": \"\"}")]
    [InlineData("keys.Jump", "{\"string\": \"F11\"}")]
    [InlineData("keys.Bomb", "{\"string\": \"J X Z Q\"}")]
    [InlineData("pad.Kick", "{\"int\": 3}")]
    public void A_stored_value_out_of_range_or_of_the_wrong_type_falls_back_with_one_warning(string key, string value)
    {
        // Beside it a good value, which stays; a width comes with a good height, as the game writes them.
        string height = key == "windowWidth" ? ", \"windowHeight\": {\"int\": 500}" : "";
        // The good neighbour must be a different entry from the broken one, so the row that breaks
        // effectsVolume uses musicVolume instead.
        string good = key == "effectsVolume" ? "musicVolume" : "effectsVolume";
        // Doubled braces stand for single ones in an interpolated string. The first row becomes
        // {"version": 1, "values": {"musicVolume": {"float": 1.5}, "effectsVolume": {"float":
        // 0.5}}}.
        File.WriteAllText(SettingsFile, $"{{\"version\": 1, \"values\": {{\"{key}\": {value}{height}, \"{good}\": {{\"float\": 0.5}}}}}}");
        var (engine, log) = Run();
        var s = GameSettings.For(engine);

        // One bad entry gives exactly one warning, and it must name the entry so that the player
        // can find it in the file.
        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains($"\"{key}\"", warning, StringComparison.Ordinal);
        // A broken volume falls back to 1, while the good one beside it keeps its 0.5.
        Assert.Equal(good == "musicVolume" ? 0.5f : 1f, s.MusicVolume);
        Assert.Equal(good == "effectsVolume" ? 0.5f : 1f, s.EffectsVolume);
        Assert.False(s.FullScreen);
        Assert.Equal(TouchButtonsMode.Shown, s.TouchButtons);
        // A key list is taken whole or not at all: "Space NoSuchKey" does not leave Jump with
        // Space alone but gives back all three defaults.
        Assert.Equal(new[] { "Space", "W", "Up" }, s.KeysOf(Action(s, "Jump")));
        Assert.Equal(new[] { "J", "X" }, s.KeysOf(Action(s, "Bomb")));
        Assert.Equal(new[] { "B" }, s.PadOf(Action(s, "Kick")));
        // Width and height count as a pair, so a width of 20 also discards the good height of 500.
        Assert.Null(s.WindowSize);
    }

    [Fact]
    public void A_file_that_gives_one_key_to_two_actions_puts_every_binding_back()
    {
        // The file names J once only. The clash is with Bomb, which is not in the file and so
        // still has J by default.
        File.WriteAllText(SettingsFile, "{\"version\": 1, \"values\": {\"keys.Jump\": {\"string\": \"J\"}, \"keys.Kick\": {\"string\": \"Q\"}}}");
        var (engine, log) = Run();
        var s = GameSettings.For(engine);

        Assert.Contains("J in", Assert.Single(log.Messages(LogLevel.Warning)), StringComparison.Ordinal);
        Assert.Equal(new[] { "Space", "W", "Up" }, s.KeysOf(Action(s, "Jump")));
        // Q for Kick clashes with nothing, yet it goes as well: after a clash all bindings return
        // to their defaults together.
        Assert.Equal(new[] { "K", "C" }, s.KeysOf(Action(s, "Kick")));
    }

    [Fact]
    public void A_broken_settings_file_is_kept_aside_and_the_defaults_hold()
    {
        File.WriteAllText(SettingsFile, "{ not json");
        var (engine, log) = Run();
        var s = GameSettings.For(engine);
        s.SetMusicVolume(0.6f);
        // Saving writes a new file under the usual name, so the unreadable text must have been
        // moved away before this or it would be lost.
        s.Save();

        // The ending after "broken-" varies, so the copy is found by pattern; Single also makes
        // sure that only one was made.
        var aside = Assert.Single(Directory.GetFiles(_folder, DataFolder.SettingsFileName + ".broken-*"));
        Assert.Equal("{ not json", File.ReadAllText(aside));
        Assert.Contains("kept it as", Assert.Single(log.Messages(LogLevel.Warning)), StringComparison.Ordinal);
        Assert.Contains("musicVolume", File.ReadAllText(SettingsFile), StringComparison.Ordinal);
    }
}
