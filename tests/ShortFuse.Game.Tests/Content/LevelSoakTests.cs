using ShortFuse.Game.Bombs;
using ShortFuse.Game.Level;
using ShortFuse.Game.Player;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Core;
using Xunit.Abstractions;

namespace ShortFuse.Game.Tests.Content;

/// <summary>
/// The real first level played headless for half an hour of game time, a bomb placed every few
/// seconds while the player walks to and fro: what the game holds must not grow.
/// </summary>
public sealed class LevelSoakTests : IDisposable
{
    private const float Step = 0.02f;
    private const float Cycle = 4f;
    private const float Walk = 1.2f;
    private static readonly float Soak = 30 * 60f;

    private readonly ITestOutputHelper _output;

    public LevelSoakTests(ITestOutputHelper output)
    {
        _output = output;
        GameManager.instance = null;
    }

    public void Dispose() => GameManager.instance = null;

    private readonly record struct Sample(float Time, int Objects, long Memory, int Files, int Bombs);

    [Fact]
    public void Half_an_hour_of_bombs_leaves_objects_memory_and_open_files_flat()
    {
        var content = RealContent.Open();
        var sink = new ErrorSink();
        var log = new Log();
        log.AddSink(sink);
        var engine = new Engine(content.Project.Settings, log, new Prefs(null, log));
        content.InstallBuildList(engine);
        Assert.True(engine.Start(1));
        engine.StepSeconds(2f, Step);
        var player = engine.FindFirst<PlayerController>()!;

        var samples = new List<Sample>();
        int cycles = 0, bombsPlaced = 0;
        while (engine.Time.Time < Soak + 60f)
        {
            // One cycle: a bomb at the feet, a walk away from it, a wait for the blast; then back the other way.
            int bombs = Count<Bomb>(engine);
            // The soak is about what the game keeps, not about dying: a blast that reaches the player costs one of three lives.
            player.health = 3f;
            player.ButtonAttack();
            engine.Frame(Step);
            bombsPlaced += Count<Bomb>(engine) > bombs ? 1 : 0;
            if (cycles++ % 2 == 0)
            {
                player.MoveRight();
            }
            else
            {
                player.MoveLeft();
            }
            engine.StepSeconds(Walk, Step);
            player.StopMove();
            engine.StepSeconds(Cycle - Walk - Step, Step);

            if (cycles % 15 == 0)
            {
                samples.Add(Measure(engine));
            }
        }

        var start = samples.Find(s => s.Time >= 60f);
        var end = samples[^1];
        _output.WriteLine($"{cycles} cycles, {bombsPlaced} bombs placed, {engine.Time.FrameCount} frames, {engine.Time.Time / 60f:F1} minutes of game time");
        _output.WriteLine($"start (minute {start.Time / 60f:F0}): {start.Objects} objects, {start.Memory / 1024} KB managed, {start.Files} open files, {start.Bombs} bombs");
        _output.WriteLine("managed KB by minute: " + string.Join(", ", samples.Where((_, i) => i % 4 == 0).Select(s => $"{s.Time / 60f:F0}: {s.Memory / 1024}")));
        _output.WriteLine($"end (minute {end.Time / 60f:F0}): {end.Objects} objects, {end.Memory / 1024} KB managed, {end.Files} open files, {end.Bombs} bombs");
        Assert.True(bombsPlaced > cycles / 2, $"only {bombsPlaced} bombs in {cycles} cycles");
        Assert.Equal(1, engine.Scenes.ActiveScene.BuildIndex);
        Assert.All(samples.Where(s => s.Time >= 60f), s => Assert.InRange(s.Objects, 0, start.Objects + 2));
        Assert.InRange(end.Memory, 0, start.Memory + (2 << 20));
        Assert.InRange(end.Files, 0, start.Files + 4);
        Assert.True(sink.Errors.Count == 0, string.Join("\n", sink.Errors.Take(5)));
    }

    private static Sample Measure(Engine engine)
    {
        long memory = GC.GetTotalMemory(forceFullCollection: true);
        int files = Directory.Exists("/proc/self/fd") ? Directory.GetFileSystemEntries("/proc/self/fd").Length : 0;
        return new Sample(engine.Time.Time, CountObjects(engine), memory, files, Count<Bomb>(engine));
    }

    private static int CountObjects(Engine engine)
    {
        var roots = new List<SceneObject>();
        engine.Scenes.ActiveScene.GetRootObjects(roots);
        int n = 0;
        foreach (var root in roots)
        {
            n += Below(root);
        }
        return n;

        static int Below(SceneObject obj)
        {
            int count = 1;
            foreach (var child in obj.Transform.Children)
            {
                count += Below(child.SceneObject);
            }
            return count;
        }
    }

    /// <summary>Keeps only errors: a sink that kept every line would itself grow over the soak.</summary>
    private sealed class ErrorSink : ILogSink
    {
        public List<string> Errors { get; } = new();

        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Error)
            {
                Errors.Add(message);
            }
        }
    }

    private static int Count<T>(Engine engine) where T : Component => engine.FindAll<T>().Count;
}
