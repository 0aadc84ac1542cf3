using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Tests.Core;

/// <summary>
/// Headless stepping for tests: an engine whose build list holds scenes built in code, its log
/// kept in memory, and one journal that <see cref="Recorder"/> components write their hooks to.
/// </summary>
internal sealed class TestGame
{
    public const float Dt = 1f / 60f;

    private TestGame(Engine engine, MemoryLogSink log)
    {
        Engine = engine;
        Log = log;
    }

    public Engine Engine { get; }

    public MemoryLogSink Log { get; }

    public List<string> Journal { get; } = new();

    /// <summary>One entry of a test build list.</summary>
    public sealed record SceneSpec(string Name, Action<TestGame, Scene> Build);

    public static SceneSpec Scene(string name, Action<TestGame, Scene> build) => new(name, build);

    /// <summary>A game with one scene built by <paramref name="build"/>, not started yet.</summary>
    public static TestGame Create(string name, Action<TestGame, Scene> build) => Create(Scene(name, build));

    /// <summary>A game whose build list holds <paramref name="scenes"/>, not started yet.</summary>
    public static TestGame Create(params SceneSpec[] scenes)
    {
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);
        var game = new TestGame(new Engine(log: log), sink);
        var entries = new List<SceneEntry>();
        foreach (var planned in scenes)
        {
            entries.Add(new SceneEntry(planned.Name, new CodeScene(scene => planned.Build(game, scene))));
        }
        game.Engine.Scenes.SetBuildList(entries);
        return game;
    }

    /// <summary>A started game with one scene holding a recorder object per name.</summary>
    public static TestGame Started(params string[] names)
    {
        var game = Create("Level", (g, scene) =>
        {
            foreach (var n in names)
            {
                g.Record(scene.CreateObject(n));
            }
        });
        Assert.True(game.Engine.Start(0));
        return game;
    }

    public Recorder Record(SceneObject obj)
    {
        var recorder = obj.AddComponent<Recorder>();
        recorder.Journal = Journal.Add;
        return recorder;
    }

    public void Frame() => Engine.Frame(Dt);

    public void Step(int frames) => Engine.Step(frames, Dt);

    /// <summary>The journal so far, then empties it.</summary>
    public string[] Take()
    {
        var lines = Journal.ToArray();
        Journal.Clear();
        return lines;
    }

    public string[] Errors() => Log.Messages(LogLevel.Error).ToArray();

    public string[] Warnings() => Log.Messages(LogLevel.Warning).ToArray();
}

/// <summary>Writes "name.hook" for every hook it gets.</summary>
internal sealed class Recorder : Component
{
    // A delegate, not a list: template copies get their own lists but share delegates.
    public Action<string> Journal = _ => { };

    protected internal override void onCreate() => Journal(name + ".create");

    protected internal override void onEnabled() => Journal(name + ".enabled");

    protected internal override void onBegin() => Journal(name + ".begin");

    protected internal override void onFrame() => Journal(name + ".frame");

    protected internal override void onLateFrame() => Journal(name + ".late");

    protected internal override void onDisabled() => Journal(name + ".disabled");

    protected internal override void onDestroyed() => Journal(name + ".destroyed");
}
