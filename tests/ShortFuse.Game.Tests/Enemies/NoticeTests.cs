/*
 * Plays a player and a bomb entering a pirate's noticing range in a simulated scene. Start builds
 * the level with the player far out at x = -8 and runs one frame, PlayerAt moves the player and
 * steps the engine so the enemy can react, and the tests then read the attack list, the current
 * state and the alarm sign. The player field is filled only while Start builds the scene, so
 * PlayerAt must come after it.
 */
using System.Numerics;
using ShortFuse.Game.Enemies;
using ShortFuse.Game.Level;
using ShortFuse.Game.Player;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Tests.Enemies;

/// <summary>The noticing area and the alarm sign, with the player walking in through real physics.</summary>
public sealed class NoticeTests : IDisposable
{
    private readonly TestGame _game = new TestGame().WithEnemyLayers();
    private PlayerController _player = null!;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Options passed in keep their other settings, but speed and patrol width are overwritten so
    /// that the pirate stays close to x = 0 and the distances used by the tests hold.
    /// </summary>
    private BaldPirate Start(EnemyRigs.Options? options = null)
    {
        BaldPirate pirate = null!;
        _game.Scene(1, s =>
        {
            Rigs.GameManager(s);
            Rigs.Floor(s);
            _player = Rigs.Player(s);
            _player.transform.Position = new Vector3(-8f, 0f, 0f);
            // A slow patrol from -1 to 1, noticing 3 to either side.
            var slow = new EnemyRigs.Options { Speed = 0.5f, PatrolHalfWidth = 1f, SenseWidth = 6f };
            pirate = EnemyRigs.Enemy<BaldPirate>(s, "Pirate", 0f, options == null ? slow : options with { Speed = 0.5f, PatrolHalfWidth = 1f });
        });
        _game.Start(1);
        _game.Frames(1);
        return pirate;
    }

    private void PlayerAt(float x)
    {
        _player.transform.Position = new Vector3(x, 0f, 0f);
        _game.Frames(2);
    }

    /// <summary>
    /// Goes by child order, so the sign must be the enemy's first child; in a bare rig this returns
    /// the health bar canvas instead.
    /// </summary>
    private static SceneObject Sign(Enemy enemy) => enemy.transform.GetChild(0).SceneObject;

    [Fact]
    public void The_player_coming_near_is_listed_and_chased_with_the_alarm_up_for_one_pass_of_its_clip()
    {
        var pirate = Start();
        Assert.False(Sign(pirate).ActiveSelf);

        // The player's centre is still 3.2 away, beyond the reach of 3, so it is the width of its
        // collider that touches the area.
        PlayerAt(-3.2f);
        Assert.True(Sign(pirate).ActiveSelf);
        Assert.Equal(new[] { _player.sceneObject }, pirate.attackList);
        Assert.Same(pirate.attackState, pirate.CurrentState);
        Assert.Same(_player.transform, pirate.targetPoint);
        Assert.Equal(1, _game.Count("发现敌人！"));

        _game.Seconds(EnemyRigs.AlarmLength);
        Assert.False(Sign(pirate).ActiveSelf);

        PlayerAt(-9f);
        Assert.Empty(pirate.attackList);
        Assert.Same(pirate.patrolState, pirate.CurrentState);
    }

    [Fact]
    public void Nothing_new_is_listed_while_the_game_is_over_or_the_enemy_holds_a_bomb()
    {
        var pirate = Start();
        pirate.hasBomb = true;
        PlayerAt(-2f);
        Assert.Empty(pirate.attackList);

        // The player has not moved since the bomb was held, so being listed now shows that
        // noticing goes on while it stays inside, not just on entry.
        pirate.hasBomb = false;
        _game.Frames(1);
        Assert.Single(pirate.attackList);

        PlayerAt(-9f);
        // Lets the alarm of the earlier arrival run out, so that a sign seen below could only come
        // from a new one.
        _game.Seconds(EnemyRigs.AlarmLength);
        GameManager.instance!.gameOver = true;
        _player.isDead = true;
        PlayerAt(-2f);
        Assert.Empty(pirate.attackList);
        Assert.False(Sign(pirate).ActiveSelf);
    }

    [Fact]
    public void Each_arrival_raises_the_sign_for_itself_and_the_first_to_end_hides_it()
    {
        var pirate = Start();
        PlayerAt(-3.2f);
        _game.Seconds(0.3f);
        // The long wait time keeps the bomb from going off during the test.
        var bomb = BombRigs.Bomb(_game.Engine, _game.Engine.Scenes.ActiveScene, new Vector3(2f, 0f, 0f), waitTime: 100f);
        _game.Frames(2);
        Assert.True(Sign(pirate).ActiveSelf);

        // The player's routine ends first and hides the sign the bomb's routine still waits on.
        _game.Seconds(0.3f);
        // The player's alarm began about 0.6 s ago and the bomb's about 0.3 s ago, so only the
        // first has run its length.
        Assert.False(Sign(pirate).ActiveSelf);
        Assert.Contains(bomb, pirate.attackList);
    }

    [Theory]
    [InlineData(false, "Alarm")]
    [InlineData(true, "HealthBarCanvas")]
    public void A_first_child_without_an_animator_shows_no_alarm_and_says_so_once(bool bare, string firstChild)
    {
        var pirate = Start(new EnemyRigs.Options { AlarmAnimated = false, Bare = bare });
        // The first child may be the health bar, so its state is remembered and compared rather
        // than taken to be hidden.
        bool wasActive = Sign(pirate).ActiveSelf;
        PlayerAt(-2f);
        PlayerAt(-9f);
        PlayerAt(-2f);

        Assert.Equal(firstChild, Sign(pirate).Name);
        Assert.Equal(wasActive, Sign(pirate).ActiveSelf);
        Assert.Equal(1, _game.Count($"[Enemy] Pirate 的第一个子物体 {firstChild} 没有 Animator，不显示警报"));
        Assert.Same(pirate.attackState, pirate.CurrentState);
    }
}
