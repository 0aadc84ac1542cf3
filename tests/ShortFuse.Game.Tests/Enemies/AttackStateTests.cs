/*
 * Runs the enemy's attack state directly: the constructor starts a scene with a pirate at x = 0,
 * and each test fills attackList, enters attackState and calls OnUpdate itself. Results are read
 * from targetPoint, CurrentState, animState and the number of times a message was logged. Game
 * time passes only where a test asks for frames or seconds, which is how the cool-down is tested.
 */
using System.Numerics;
using ShortFuse.Game.Enemies;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Tests.Enemies;

/// <summary>The attack state run by hand on an enemy at x = 0 whose list is filled by the test.</summary>
public sealed class AttackStateTests : IDisposable
{
    private readonly TestGame _game = new TestGame().WithEnemyLayers();
    private BaldPirate _pirate = null!;
    private Scene _scene = null!;

    public AttackStateTests()
    {
        _game.Scene(1, s =>
        {
            _scene = s;
            // Both ranges are 1.5, so distance alone never decides between attack and skill;
            // AttackRate is the cool-down in seconds.
            _pirate = EnemyRigs.Enemy<BaldPirate>(s, "Pirate", 0f, new EnemyRigs.Options { AttackRange = 1.5f, SkillRange = 1.5f, AttackRate = 1f });
        });
        _game.Start(1);
        _game.Frames(1);
    }

    public void Dispose() => _game.Dispose();

    private SceneObject Thing(string name, float x, string tag = "Untagged")
    {
        var obj = _scene.CreateObject(name);
        obj.Tag = tag;
        obj.Transform.Position = new Vector3(x, 0.5f, 0f);
        return obj;
    }

    // Entries are listed in order; the current target is one of them (by index), none (-1) or an
    // object that has left the list (-2, at x = 1).
    [Theory]
    [InlineData(new[] { 2f, -2f }, -1, "E0")]
    [InlineData(new[] { 2f, -2f }, 1, "E1")]
    [InlineData(new[] { 3f, 1f }, 0, "E1")]
    [InlineData(new[] { 3f, -4f }, -2, "Gone")]
    [InlineData(new[] { 3f }, -2, "E0")]
    [InlineData(new[] { 1f, -1f, 0.5f }, 0, "E2")]
    public void The_target_is_the_nearest_along_x_and_a_tie_keeps_the_earlier_choice(float[] xs, int current, string expected)
    {
        for (int i = 0; i < xs.Length; i++)
        {
            // The index becomes the name, which lets the expected result name an entry by its
            // place in the list.
            _pirate.attackList.Add(Thing("E" + i, xs[i]));
        }
        _pirate.TransitionToState(_pirate.attackState);
        // Set after the transition, so that entering the state cannot replace the target the case
        // asks for.
        _pirate.targetPoint = current switch
        {
            -1 => null,
            -2 => Thing("Gone", 1f).Transform,
            _ => _pirate.attackList[current].Transform,
        };

        // With 2 and -2 the distances tie: no target gives E0, while a current E1 stays. A target
        // that left the list still competes when several entries remain (1 beats 3 and 4), but a
        // single entry is taken even if it is farther: 3 wins over 1.
        _pirate.attackState.OnUpdate(_pirate);

        Assert.Equal(expected, _pirate.targetPoint!.SceneObject.Name);
        Assert.Same(_pirate.attackState, _pirate.CurrentState);
        Assert.Equal(2, _pirate.animState);
    }

    [Fact]
    public void Destroyed_entries_are_purged_and_with_nothing_left_the_enemy_patrols_again()
    {
        var bomb = Thing("Bomb", 1f, "Bomb");
        var other = Thing("Crate", -2f);
        _pirate.attackList.Add(bomb);
        _pirate.attackList.Add(other);
        _pirate.TransitionToState(_pirate.attackState);
        // The destroyed bomb was nearer (1 against 2), so getting the crate below shows that its
        // entry no longer counts.
        _game.Engine.DestroyImmediate(bomb);

        _pirate.attackState.OnUpdate(_pirate);
        Assert.Equal("Crate", _pirate.targetPoint!.SceneObject.Name);

        _game.Engine.DestroyImmediate(other);
        _pirate.attackState.OnUpdate(_pirate);
        Assert.Empty(_pirate.attackList);
        Assert.Same(_pirate.patrolState, _pirate.CurrentState);
        Assert.Equal(1, _pirate.animState);
        Assert.Equal(1, _game.Count("发现敌人！"));
    }

    [Fact]
    public void The_player_is_attacked_a_bomb_gets_the_skill_and_both_share_one_cool_down()
    {
        var player = Thing("Player", 1f, "Player");
        var bomb = Thing("Bomb", -1f, "Bomb");
        // Untagged and well inside both ranges, so the silence checked below comes from its tag
        // and not from its distance.
        var crate = Thing("Crate", 0.2f);
        _pirate.attackList.Add(crate);
        _pirate.TransitionToState(_pirate.attackState);
        _pirate.attackState.OnUpdate(_pirate);
        Assert.Equal(0, _game.Count("普通攻击") + _game.Count("这是炸弹，使用技能攻击"));

        _pirate.attackList.Clear();
        _pirate.attackList.Add(player);
        _pirate.attackState.OnUpdate(_pirate);
        Assert.Equal(1, _game.Count("普通攻击"));
        Assert.True(_pirate.anim!.GetBool("attack"));

        // The bomb is nearer now, but the attack has just used the cool-down.
        _pirate.attackList.Add(bomb);
        // Placed relative to the pirate, who may have walked during the updates; half a unit away
        // makes the bomb the nearest.
        bomb.Transform.Position = _pirate.transform.Position + new Vector3(-0.5f, 0f, 0f);
        // 0.9 s is short of the 1 s cool-down, and the further 0.2 s below brings the total to 1.1
        // s.
        _game.Seconds(0.9f);
        _pirate.attackState.OnUpdate(_pirate);
        Assert.Equal("Bomb", _pirate.targetPoint!.SceneObject.Name);
        Assert.Equal(0, _game.Count("这是炸弹，使用技能攻击"));

        _game.Seconds(0.2f);
        _pirate.attackState.OnUpdate(_pirate);
        Assert.Equal(1, _game.Count("这是炸弹，使用技能攻击"));
        Assert.Equal(1, _game.Count("普通攻击"));
    }

    [Fact]
    public void Out_of_range_nothing_fires_and_the_enemy_walks_on_until_it_stands_on_the_target()
    {
        var player = Thing("Player", 3f, "Player");
        _pirate.attackList.Add(player);
        _pirate.TransitionToState(_pirate.attackState);
        _pirate.attackState.OnUpdate(_pirate);
        Assert.Equal(0, _game.Count("普通攻击"));

        // Holding a bomb stops the walk: the next update must leave x exactly as it was.
        _pirate.hasBomb = true;
        float x = _pirate.transform.Position.X;
        _pirate.attackState.OnUpdate(_pirate);
        Assert.Equal(x, _pirate.transform.Position.X);

        _pirate.hasBomb = false;
        // No frames run inside this loop, so the clock stands still and the cool-down cannot end:
        // one attack is logged despite 200 updates. The exact 3 below also needs a walk that lands
        // on the target without overshooting.
        for (int i = 0; i < 200; i++)
        {
            _pirate.attackState.OnUpdate(_pirate);
        }
        Assert.Equal(3f, _pirate.transform.Position.X);
        Assert.Equal(1, _game.Count("普通攻击"));
    }
}
