using ShortFuse.Game.Ads;
using ShortFuse.Game.Hud;
using ShortFuse.Game.Level;
using ShortFuse.Platform.Audio;
using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Tests.Support;

/// <summary>
/// A headless engine with a menu at build index 0 and three levels after it, each built by a
/// test's delegate (empty when none is given). Frames are one physics step long.
/// </summary>
internal sealed class TestGame : IDisposable
{
    public const float Dt = 0.02f;
    public const int GroundLayer = 8;
    public const int PlayerLayer = 9;

    private readonly Action<Scene>?[] _builders = new Action<Scene>?[4];

    public TestGame(string? prefsPath = null)
    {
        // The game manager's and the ad service's instances are class-wide: never let one engine see another's.
        GameManager.instance = null;
        AdManager.Instance = null;
        UIManager.instance = null;
        Settings = new ProjectSettings();
        Settings.SetLayerName(GroundLayer, "Ground");
        Settings.SetLayerName(PlayerLayer, "Player");
        var log = new Log();
        log.AddSink(Log);
        Engine = new Engine(Settings, log, new Prefs(prefsPath, log));
        Sound = new RecordingAudioOutput(Engine.Time);
        Engine.Audio.SetOutput(Sound);
        var entries = new List<SceneEntry>();
        string[] names = { "MainMenu", "Level1", "Level2", "Level3" };
        for (int i = 0; i < names.Length; i++)
        {
            int index = i;
            entries.Add(new SceneEntry(names[i], new CodeScene(scene => _builders[index]?.Invoke(scene))));
        }
        Engine.Scenes.SetBuildList(entries);
    }

    public ProjectSettings Settings { get; }

    public Engine Engine { get; }

    public MemoryLogSink Log { get; } = new();

    public RecordingAudioOutput Sound { get; }

    public Prefs Prefs => Engine.Prefs;

    public int ActiveIndex => Engine.Scenes.ActiveScene.BuildIndex;

    public TestGame Scene(int buildIndex, Action<Scene> build)
    {
        _builders[buildIndex] = build;
        return this;
    }

    public void Start(int buildIndex) => Assert.True(Engine.Start(buildIndex));

    public void Frames(int count) => Engine.Step(count, Dt);

    public void Seconds(float seconds) => Engine.StepSeconds(seconds, Dt);

    public int Count(string message) => Log.Count(message);

    public void Dispose()
    {
        GameManager.instance = null;
        AdManager.Instance = null;
        UIManager.instance = null;
    }
}
