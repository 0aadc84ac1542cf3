using System.Diagnostics;
using System.Numerics;
using ShortFuse.Game.Bombs;
using ShortFuse.Game.Enemies;
using ShortFuse.Game.Level;
using ShortFuse.Game.Player;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Data;

namespace ShortFuse.Bench;

/// <summary>
/// The stress scene: the real first level with its player, a crowd of lit bombs going off in
/// waves (each one that is gone is put back with a fresh fuse, so the crowd holds its size) and
/// enemies of every kind the content has templates for, sensing and chasing the player.
/// </summary>
public sealed class StressScene
{
    /// <summary>Fuses are staggered into this many waves, half a second apart.</summary>
    public const int Waves = 6;

    public const float FrameTime = 1f / 60f;

    private readonly SceneObject _bombTemplate;
    private readonly List<(SceneObject Copy, Vector3 At)> _bombs = new();
    private readonly List<SceneObject> _enemyTemplates = new();

    public StressScene(int bombs, int enemies)
    {
        GameManager.instance = null;
        var content = GameContent.Open(ContentRoot.Find(), new[] { typeof(Engine).Assembly, typeof(Bomb).Assembly });
        var log = new Log();
        Engine = new Engine(content.Project.Settings, log, new Prefs(null, log));
        content.InstallBuildList(Engine);
        if (!Engine.Start(1))
        {
            throw new InvalidOperationException("the first level did not start");
        }
        Engine.Step(60);
        var player = Engine.FindFirst<PlayerController>() ?? throw new InvalidOperationException("no player in the first level");
        _bombTemplate = player.bombPrefab ?? throw new InvalidOperationException("the player has no bomb template");
        foreach (string path in EnemyTemplatePaths(content.Store.Root))
        {
            var template = content.Levels.GetTemplate(Engine, path);
            if (template.GetComponent<Enemy>() != null)
            {
                _enemyTemplates.Add(template);
            }
        }
        for (int i = 0; i < bombs; i++)
        {
            // Spread over the room's floor and platforms; they fall and settle.
            var at = new Vector3(-7.5f + (i % 30) * 0.5f, -1f + (i / 30) * 0.4f, 0f);
            _bombs.Add((Place(at, 0.5f + (i % Waves) * 0.5f), at));
        }
        if (_enemyTemplates.Count > 0)
        {
            for (int i = 0; i < enemies; i++)
            {
                var at = new Vector3(-7f + (i % 15) * 1f, 0f + (i / 15) * 0.8f, 0f);
                Engine.Instantiate(_enemyTemplates[i % _enemyTemplates.Count], at, Quaternion.Identity);
            }
        }
        EnemyKinds = _enemyTemplates.Count;
        Enemies = _enemyTemplates.Count > 0 ? enemies : 0;
    }

    public Engine Engine { get; }

    /// <summary>Kinds of enemy the content has templates for (none until they are written).</summary>
    public int EnemyKinds { get; }

    /// <summary>Enemies placed.</summary>
    public int Enemies { get; }

    /// <summary>One frame of the engine, then the crowd refilled (not part of the frame's cost).</summary>
    public void Frame()
    {
        Engine.Frame(FrameTime);
        Refill();
    }

    /// <summary>Runs <paramref name="frames"/> frames and returns each one's time in microseconds, sorted.</summary>
    public double[] Measure(int frames)
    {
        var times = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Engine.Frame(FrameTime);
            times[i] = (Stopwatch.GetTimestamp() - start) * 1e6 / Stopwatch.Frequency;
            Refill();
        }
        Array.Sort(times);
        return times;
    }

    /// <summary>Bombs that went off and are gone come back, lit, where they started.</summary>
    public void Refill()
    {
        for (int i = 0; i < _bombs.Count; i++)
        {
            var (copy, at) = _bombs[i];
            if (!copy.Exists())
            {
                _bombs[i] = (Place(at, Waves * 0.5f), at);
            }
        }
    }

    private SceneObject Place(Vector3 at, float fuse)
    {
        var copy = Engine.Instantiate(_bombTemplate, at, Quaternion.Identity);
        copy.GetComponent<Bomb>()!.waitTime = fuse;
        return copy;
    }

    private static IEnumerable<string> EnemyTemplatePaths(string root)
    {
        string folder = Path.Combine(root, ContentValidator.TemplateFolder);
        return Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
    }
}
