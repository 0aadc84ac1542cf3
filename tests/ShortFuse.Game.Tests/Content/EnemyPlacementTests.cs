using System.Numerics;
using ShortFuse.Game.Enemies;
using ShortFuse.Game.Level;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Game.Tests.Content;

/// <summary>
/// The enemies of the real levels: every level has some, each walks between two patrol points
/// laid on the floor it stands on, the kinds come in one level at a time, and only the last
/// level has a boss.
/// </summary>
public sealed class EnemyPlacementTests : IDisposable
{
    private readonly Engine _engine;
    private readonly int _groundMask;
    private readonly int _lastLevel;

    public EnemyPlacementTests()
    {
        _engine = RealContent.Engine();
        var content = RealContent.Open();
        _groundMask = 1 << content.Project.Settings.NameToLayer("Ground");
        _lastLevel = content.Project.Scenes.Count - 2;
    }

    public void Dispose() => RealContent.Forget();

    [Theory]
    [MemberData(nameof(LevelSetTests.Levels), MemberType = typeof(LevelSetTests))]
    public void Every_level_has_enemies_that_patrol_on_solid_floor_and_only_the_last_a_boss(int level)
    {
        var enemies = Start(level);
        var manager = _engine.FindFirst<GameManager>()!;

        Assert.NotEmpty(enemies);
        foreach (var enemy in enemies)
        {
            Assert.Contains(enemy, manager.enemies);
            Assert.True(enemy.pointA.Exists() && enemy.pointB.Exists(), $"{enemy.name} lacks a patrol point");
            float feet = enemy.GetComponent<BoxCollider>()!.bounds.min.Y;
            // The whole patrol, ends included, runs over floor just below the enemy's feet.
            foreach (float x in new[] { enemy.pointA.Position.X, enemy.transform.Position.X, enemy.pointB.Position.X })
            {
                Assert.True(_engine.Physics.OverlapCircle(new Vector2(x, feet - 0.1f), 0.15f, _groundMask) != null,
                    $"{enemy.name} in level {level} walks on air at x {x}");
            }
        }
        Assert.Equal(level == _lastLevel ? 1 : 0, enemies.Count(e => e.isBoss));
    }

    // The kinds each level brings in, one at a time; the levels after them only mix kinds met before.
    [Theory]
    [InlineData(1, "BaldPirate")]
    [InlineData(2, "Cap")]
    [InlineData(3, "Cucumber")]
    [InlineData(4, "BigAGuy")]
    [InlineData(5, "Captain")]
    [InlineData(6, "Whale")]
    [InlineData(7, null)]
    [InlineData(8, null)]
    [InlineData(9, null)]
    public void The_kinds_are_met_one_level_at_a_time_then_mixed(int level, string? newKind)
    {
        var met = new HashSet<string>();
        for (int i = 1; i < level; i++)
        {
            met.UnionWith(Start(i).Select(e => e.GetType().Name));
        }
        var fresh = Start(level).Select(e => e.GetType().Name).Where(k => !met.Contains(k)).Distinct();

        Assert.Equal(newKind == null ? Array.Empty<string>() : new[] { newKind }, fresh);
    }

    private List<Enemy> Start(int level)
    {
        Assert.True(_engine.Start(level));
        _engine.Step(2, 0.02f);
        return _engine.FindAll<Enemy>();
    }
}
