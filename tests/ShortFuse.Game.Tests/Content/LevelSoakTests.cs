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

    /// <summary>Bombs still around at the end: put-out fuses wait for a light, but they must not pile up for good.</summary>
    private const int MaxBombsAround = 8;
    private static readonly float Soak = 30 * 60f;

    private readonly ITestOutputHelper _output;

    public LevelSoakTests(ITestOutputHelper output)
    {
        _output = output;
        GameManager.instance = null;
    }

    public void Dispose() => GameManager.instance = null;

    private readonly record struct Sample(float Time, int Objects, long Memory, int Files, int Bombs, int BombObjects);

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
        int fresh = CountObjects(engine);
        var player = engine.FindFirst<PlayerController>()!;

        // Frames one by one with the player's health topped up: the soak is about what the game
        // keeps, not about the enemies winning (they still hit, chase and take bombs).
        void Play(float seconds)
        {
            for (int frames = (int)MathF.Round(seconds / Step); frames > 0; frames--)
            {
                if (player.Exists() && !player.isDead)
                {
                    player.health = 3f;
                }
                engine.Frame(Step);
            }
        }

        var samples = new List<Sample>();
        int cycles = 0, bombsPlaced = 0, restarts = 0;
        while (engine.Time.Time < Soak + 60f)
        {
            // A level cleared, left through its door or lost anyway starts over.
            if (!player.Exists() || player.isDead || engine.Scenes.ActiveScene.BuildIndex != 1)
            {
                restarts++;
                engine.Scenes.LoadScene(1);
                engine.StepSeconds(2f, Step);
                player = engine.FindFirst<PlayerController>()!;
            }
            // One cycle: a bomb at the feet, a walk away from it, a wait for the blast; then back the other way.
            int bombs = Count<Bomb>(engine);
            player.ButtonAttack();
            Play(Step);
            bombsPlaced += Count<Bomb>(engine) > bombs ? 1 : 0;
            if (cycles++ % 2 == 0)
            {
                player.MoveRight();
            }
            else
            {
                player.MoveLeft();
            }
            Play(Walk);
            player.StopMove();
            Play(Cycle - Walk - Step);

            if (cycles % 15 == 0)
            {
                samples.Add(Measure(engine));
            }
        }

        var start = samples.Find(s => s.Time >= 60f);
        var end = samples[^1];
        _output.WriteLine($"{cycles} cycles, {bombsPlaced} bombs placed, {restarts} restarts of the level, {engine.Time.FrameCount} frames, {engine.Time.Time / 60f:F1} minutes of game time; a fresh level holds {fresh} objects");
        _output.WriteLine($"start (minute {start.Time / 60f:F0}): {start.Objects} objects, {start.Memory / 1024} KB managed, {start.Files} open files, {start.Bombs} bombs");
        _output.WriteLine("objects (bombs) by minute: " + string.Join(", ", samples.Where((_, i) => i % 2 == 0).Select(s => $"{s.Time / 60f:F0}: {s.Objects} ({s.Bombs})")));
        _output.WriteLine("managed KB by minute: " + string.Join(", ", samples.Where((_, i) => i % 4 == 0).Select(s => $"{s.Time / 60f:F0}: {s.Memory / 1024}")));
        _output.WriteLine($"end (minute {end.Time / 60f:F0}): {end.Objects} objects, {end.Memory / 1024} KB managed, {end.Files} open files, {end.Bombs} bombs");
        Assert.True(bombsPlaced > cycles / 2, $"only {bombsPlaced} bombs in {cycles} cycles");
        Assert.Equal(1, engine.Scenes.ActiveScene.BuildIndex);
        // Bombs come and go (enemies carry, throw and swallow them); everything else stays as it was.
        Assert.All(samples, s => Assert.InRange(s.Objects - s.BombObjects, 0, fresh + 2));
        Assert.InRange(end.Bombs, 0, MaxBombsAround);
        Assert.InRange(end.Memory, 0, start.Memory + (2 << 20));
        Assert.InRange(end.Files, 0, start.Files + 4);
        Assert.True(sink.Errors.Count == 0, string.Join("\n", sink.Errors.Take(5)));
    }

    private static Sample Measure(Engine engine)
    {
        long memory = GC.GetTotalMemory(forceFullCollection: true);
        int files = Directory.Exists("/proc/self/fd") ? Directory.GetFileSystemEntries("/proc/self/fd").Length : 0;
        int bombObjects = 0;
        foreach (var bomb in engine.FindAll<Bomb>())
        {
            bombObjects += Below(bomb.sceneObject);
        }
        return new Sample(engine.Time.Time, CountObjects(engine), memory, files, Count<Bomb>(engine), bombObjects);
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
    }

    private static int Below(SceneObject obj)
    {
        int count = 1;
        foreach (var child in obj.Transform.Children)
        {
            count += Below(child.SceneObject);
        }
        return count;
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
