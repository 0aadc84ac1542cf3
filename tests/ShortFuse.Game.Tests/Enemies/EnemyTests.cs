/*
 * Checks how an enemy's death reaches the GameManager. The tests set isDead by hand, let frames
 * run and count log lines, because the report must happen once although the flag stays set. The
 * other cases cover a scene without a manager and one whose only manager belongs to the scene
 * before.
 */
using ShortFuse.Game.Enemies;
using ShortFuse.Game.Level;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Tests.Enemies;

public sealed class EnemyTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_death_is_reported_exactly_once_however_long_the_enemy_stays_dead()
    {
        Enemy grunt = null!;
        _game.Scene(1, s =>
        {
            Rigs.GameManager(s);
            grunt = Rigs.Enemy(s, "Grunt");
            Rigs.Enemy(s, "Other");
        });
        _game.Start(1);
        _game.Frames(1);
        grunt.isDead = true;
        _game.Frames(20);

        Assert.Equal(1, _game.Count("[Enemy] Grunt isDead=true，上报 GameManager.EnemyDead"));
        // The message still counts 2 enemies because it is logged before Grunt is taken out;
        // afterwards the list holds only Other.
        Assert.Equal(1, _game.Count("[GameManager] EnemyDead 收到: Grunt, 列表中 enemies 数量: 2"));
        Assert.Equal(1, _game.Count("[Enemy] Grunt EnemyDead 已调用"));
        Assert.Equal("Other", Assert.Single(GameManager.instance!.enemies).name);
    }

    [Fact]
    public void Without_a_game_manager_the_death_is_an_error_and_never_retried()
    {
        Enemy grunt = null!;
        _game.Scene(1, s => grunt = Rigs.Enemy(s, "Grunt"));
        _game.Start(1);
        _game.Frames(1);
        grunt.isDead = true;
        // Ten frames with the flag set give a retry every chance to log the error again.
        _game.Frames(10);

        Assert.Equal(1, _game.Count("[Enemy] GameManager.instance 为空，无法上报敌人死亡"));
        Assert.True(_game.Log.Contains(LogLevel.Error, "[Enemy] GameManager.instance 为空，无法上报敌人死亡"));
        Assert.Equal(0, _game.Count("[Enemy] Grunt EnemyDead 已调用"));
    }

    [Fact]
    public void A_manager_left_over_from_the_previous_scene_counts_as_absent()
    {
        _game.Scene(1, s => Rigs.GameManager(s));
        _game.Scene(2, s => Rigs.Enemy(s, "Grunt"));
        _game.Start(1);
        _game.Frames(1);
        // Kept before the load, so the old manager's list can still be inspected after its scene
        // is gone.
        var old = GameManager.instance!;
        _game.Engine.Scenes.LoadScene(2);
        _game.Frames(2);

        Assert.Empty(old.enemies);
        Assert.Equal(0, _game.Count("[Enemy] Init: Grunt 已注册到 GameManager"));
    }
}
