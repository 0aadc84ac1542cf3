/*
 * Checks what an enemy's hit box does to bodies it touches while the attack animation has it
 * switched on. Start builds a pirate who neither walks nor notices anything, so swings come only
 * from Attack, which fires the animator's trigger and lets time run. Results are read from a dummy
 * target's list of hits, from body velocities and from the log.
 */
using System.Numerics;
using ShortFuse.Game.Enemies;
using ShortFuse.Game.Player;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Game.Tests.Enemies;

/// <summary>An enemy's hit box, switched on by its attack animation, over real bodies.</summary>
public sealed class HitPointTests : IDisposable
{
    /// <summary>
    /// The box's distance in front of the pirate as the rig builds it; the bodies below are placed
    /// relative to it.
    /// </summary>
    private const float HitBoxX = 0.6f;

    private readonly TestGame _game = new TestGame().WithEnemyLayers();
    private BaldPirate _pirate = null!;
    private Scene _scene = null!;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up through the pirate's transform on each use, and must be found while switched off
    /// too, as the last test reads it in that state.
    /// </summary>
    private SceneObject HitBox => _pirate.transform.Find("HitBox")!.SceneObject;

    // The pirate stands at x = 0 facing right, noticing nothing; its hit box is 0.6 in front.
    private void Start(Action<Scene>? more = null)
    {
        _game.Scene(1, s =>
        {
            _scene = s;
            _pirate = EnemyRigs.Enemy<BaldPirate>(s, "Pirate", 0f, new EnemyRigs.Options { Speed = 0f, SenseWidth = 0.01f });
            more?.Invoke(s);
        });
        _game.Start(1);
        _game.Frames(1);
    }

    private void Attack()
    {
        _pirate.anim!.SetTrigger("attack");
        // Long enough for the animation to switch the box on and for physics to report the
        // contact.
        _game.Seconds(0.2f);
    }

    private static Target Dummy(Scene scene, float x, string tag, int layer)
    {
        var target = BombRigs.Target(scene, tag, new Vector3(x, 0f, 0f));
        target.sceneObject.Tag = tag;
        target.sceneObject.Layer = layer;
        return target;
    }

    /// <summary>
    /// The side is judged from the box, not from the pirate: at 0.3 the player is still in front of
    /// the pirate but left of the box, and so is pushed back at -10. Exactly at the box's centre
    /// the push goes right.
    /// </summary>
    [Theory]
    [InlineData(HitBoxX - 0.3f, -10f)]
    [InlineData(HitBoxX, 10f)]
    [InlineData(HitBoxX + 0.3f, 10f)]
    public void The_player_entering_is_hurt_once_and_knocked_away_from_the_box(float x, float pushX)
    {
        Target player = null!;
        Start(s => player = Dummy(s, x, "Player", TestGame.PlayerLayer));
        var body = player.GetComponent<Rigidbody>()!;

        Attack();
        Assert.Equal(new[] { 1f }, player.Hits);
        Assert.Equal(new Vector2(pushX, 10f), body.velocity);
        Assert.Equal(1, _game.Count("Player get hurt!"));

        // Staying inside does nothing more; the next swing is a new entry.
        body.velocity = Vector2.Zero;
        // Kinematic and at rest, the body stays inside the box instead of flying off or falling,
        // so no second entry can happen during this swing.
        body.bodyType = BodyType.Kinematic;
        _game.Seconds(0.1f);
        Assert.Single(player.Hits);
        // Lets the swing finish and the box switch off; otherwise the next attack would not count
        // as a new entry.
        _game.Seconds(1f);
        Attack();
        Assert.Equal(2, player.Hits.Count);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_bomb_is_only_knocked_away_by_a_box_that_allows_it(bool allowed, int pushes)
    {
        Start();
        HitBox.GetComponent<HitPoint>()!.bombAvilable = allowed;
        // The 100 s fuse keeps an explosion from adding a push of its own.
        var bomb = BombRigs.Bomb(_game.Engine, _scene, new Vector3(HitBoxX + 0.2f, 0f, 0f), withEvents: false, waitTime: 100f);

        Attack();
        Assert.Equal(pushes, _game.Count("Bomb get hurt!"));
        Assert.Equal(allowed ? new Vector2(10f, 10f) : Vector2.Zero, bomb.GetComponent<Rigidbody>()!.velocity);
        // Being knocked away must not put the bomb out.
        Assert.Equal(ShortFuse.Game.Bombs.Bomb.StateOn, bomb.GetComponent<Platform.Animation.Animator>()!.GetCurrentStateName(0));
    }

    [Fact]
    public void The_attack_animation_hurts_the_real_player_standing_in_front()
    {
        PlayerController player = null!;
        Start(s =>
        {
            Rigs.Floor(s);
            player = Rigs.Player(s);
            player.transform.Position = new Vector3(HitBoxX + 0.3f, 0f, 0f);
        });
        _game.Frames(2);

        Attack();
        Assert.Equal(2f, player.health);
        // About half a second after the trigger the animation must have switched the box off
        // again.
        _game.Seconds(0.3f);
        Assert.False(HitBox.ActiveSelf);
    }
}
