using System.Diagnostics;
using System.Numerics;
using ShortFuse.Game.Bombs;
using ShortFuse.Game.Enemies;
using ShortFuse.Game.Level;
using ShortFuse.Game.Player;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Data;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Bench;

/// <summary>
/// The stress scene: the real first level with its player, and below it a crowd of lit bombs
/// going off in waves (each one that is gone is put back with a fresh fuse, so the crowd holds
/// its size) among enemies of every kind the content has templates for, patrolling, sensing the
/// bombs and chasing.
/// </summary>
public sealed class StressScene
{
    /// <summary>Fuses are staggered into this many waves, half a second apart.</summary>
    public const int Waves = 6;

    public const float FrameTime = 1f / 60f;

    /// <summary>World units between bombs, and between enemies, along the stress floor.</summary>
    public const float BombSpacing = 0.6f;

    public const float EnemySpacing = 3f;

    /// <summary>The top of the stress floor, well below the level's rooms.</summary>
    public const float FloorY = -60f;

    private readonly SceneObject _bombTemplate;
    private readonly List<(SceneObject Copy, Vector3 At)> _bombs = new();
    private readonly List<SceneObject> _enemyTemplates = new();
    private readonly List<(SceneObject Copy, Enemy Enemy, int Kind, Vector3 At)> _enemies = new();

    public StressScene(int bombs, int enemies)
    {
        Engine = ContentRoot.StartScene(1, out var content);
        Engine.Step(60);
        var player = Engine.FindFirst<PlayerController>() ?? throw new InvalidOperationException("no player in the first level");
        _bombTemplate = player.bombPrefab ?? throw new InvalidOperationException("the player has no bomb template");
        foreach (string path in EnemyTemplatePaths(content.Store.Root))
        {
            var template = content.Levels.GetTemplate(Engine, path);
            if (template.GetComponentInChildren<Enemy>(includeInactive: true) != null)
            {
                _enemyTemplates.Add(template);
            }
        }
        // The crowd stands on a floor of its own below the level, as long as it needs: the more
        // bombs and enemies, the longer the floor, never the denser the crowd. So a cost that
        // grows faster than the crowd is the code's, not more neighbours in every blast.
        float length = Math.Max(bombs * BombSpacing, enemies * EnemySpacing) + 10f;
        var floor = Engine.CreateObject("Stress floor");
        floor.Layer = Engine.Physics.NameToLayer("Ground");
        floor.Transform.Position = new Vector3(length / 2f, FloorY - 0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector2(length, 1f);
        for (int i = 0; i < bombs; i++)
        {
            var at = new Vector3(5f + i * BombSpacing, FloorY + 0.4f, 0f);
            _bombs.Add((Place(at, 0.5f + (i % Waves) * 0.5f), at));
        }
        if (_enemyTemplates.Count > 0)
        {
            for (int i = 0; i < enemies; i++)
            {
                var at = new Vector3(5f + i * EnemySpacing, FloorY + 1.2f, 0f);
                _enemies.Add(PlaceEnemy(i % _enemyTemplates.Count, at));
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

    /// <summary>
    /// Runs <paramref name="frames"/> frames and returns each one's time in microseconds, sorted;
    /// <paramref name="allocated"/>: the bytes the frames allocated (putting the crowd back not counted).
    /// </summary>
    public double[] Measure(int frames, out long allocated)
    {
        var times = new double[frames];
        allocated = 0;
        for (int i = 0; i < frames; i++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            Engine.Frame(FrameTime);
            times[i] = (Stopwatch.GetTimestamp() - start) * 1e6 / Stopwatch.Frequency;
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            Refill();
        }
        Array.Sort(times);
        return times;
    }

    /// <summary>Bombs that went off and are gone come back, lit, where they started; so do enemies the blasts killed.</summary>
    public void Refill()
    {
        for (int i = 0; i < _enemies.Count; i++)
        {
            var (copy, enemy, kind, at) = _enemies[i];
            if (!enemy.Exists() || enemy.isDead)
            {
                if (copy.Exists())
                {
                    Engine.Destroy(copy);
                }
                _enemies[i] = PlaceEnemy(kind, at);
            }
        }
        for (int i = 0; i < _bombs.Count; i++)
        {
            var (copy, at) = _bombs[i];
            if (!copy.Exists())
            {
                _bombs[i] = (Place(at, Waves * 0.5f), at);
            }
        }
    }

    private (SceneObject, Enemy, int, Vector3) PlaceEnemy(int kind, Vector3 at)
    {
        var copy = Engine.Instantiate(_enemyTemplates[kind], at, Quaternion.Identity);
        var enemy = copy.GetComponentInChildren<Enemy>(includeInactive: true)!;
        // Standing on the floor, as in a level: an enemy keeps its height, and one left in the
        // air would walk the open-room way, never feeling for the floor's edge.
        var body = enemy.GetComponent<Collider>();
        if (body != null)
        {
            float lift = FloorY - body.bounds.min.Y;
            copy.Transform.Position += new Vector3(0f, lift, 0f);
        }
        return (copy, enemy, kind, at);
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
