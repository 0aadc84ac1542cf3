/*
 * Tests how the player places bombs with Attack and kicks them with ButtonKick or Kick. ButtonKick
 * works in two calls: the first arms the kick and the second releases it onto the nearest bomb, so
 * the tests call it in pairs. Rig builds a level with a floor, a player and a bomb template, and
 * RigWithBombInReach adds a resting bomb beside the player. Velocities are set to zero just before
 * a kick, so that what is read afterwards comes from the kick alone. Attack, ButtonKick and Kick
 * each refuse to act again until a cool-down has passed.
 */
using System.Numerics;
using ShortFuse.Game.Bombs;
using ShortFuse.Game.Player;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Game.Tests.Player;

public sealed class AttackKickTests
{
    private const float Quarter = 0.25f;

    /// <summary>The player on the floor with a bomb template; bombs placed stay lit for a long time.</summary>
    private static (TestGame Game, PlayerController Player) Rig(Action<TestGame, Scene>? more = null)
    {
        var game = new TestGame().WithBombLayers();
        // The template is made without a scene and is not among the bombs that FindAll returns, so
        // the counts below hold only placed ones.
        var template = BombRigs.Bomb(game.Engine, null, Vector3.Zero, withEvents: false);
        game.Scene(1, scene =>
        {
            Rigs.Floor(scene);
            Rigs.Player(scene, p =>
            {
                p.bombPrefab = template;
                // Each layer is one bit of the mask; without the bomb layer's bit the kick would
                // not find the bombs.
                p.bombLayer = new LayerMask((1 << BombRigs.BombLayer) | (1 << BombRigs.NpcLayer));
            });
            more?.Invoke(game, scene);
        });
        game.Start(1);
        // A few frames for the player to settle on the floor before a test acts.
        game.Frames(10);
        return (game, game.Engine.FindFirst<PlayerController>()!);
    }

    /// <summary>The rig with one long-burning bomb a metre to the player's right, at rest.</summary>
    private static (TestGame Game, PlayerController Player, Rigidbody Bomb) RigWithBombInReach()
    {
        var (game, player) = Rig((g, scene) =>
            BombRigs.Bomb(g.Engine, scene, new Vector3(1f, 0f, 0f), withEvents: false, waitTime: 100f).Name = "B");
        var body = game.Engine.Find("B")!.GetComponent<Rigidbody>()!;
        body.velocity = Vector2.Zero;
        return (game, player, body);
    }

    private static int Bombs(TestGame game) => game.Engine.FindAll<Bomb>().Count;

    [Fact]
    public void A_placed_bomb_gets_a_five_second_fuse_the_power_bar_and_the_cool_down_bar()
    {
        var (game, player) = Rig();
        player.Attack();

        var bomb = Assert.Single(game.Engine.FindAll<Bomb>());
        // Attack sets the fuse itself, whatever the template carries.
        Assert.Equal(5f, bomb.waitTime);
        Assert.Equal(player.transform.Position.X, bomb.transform.Position.X, 3);
        Assert.Equal(9.5f, player.powerBar!.GetAdjustedPower(), 3);
        Assert.True(player.cooldownDisplay!.IsCounting);
        // The cool-down is stored as the game time up to which presses are refused, here half a
        // second from now.
        Assert.Equal(game.Engine.Time.Time + 0.5f, player.nextAttack);
        Assert.NotNull(game.Sound.Last("attack"));

        // The fuse starts when the bomb begins, in the next frame.
        game.Frames(1);
        Assert.Equal(game.Engine.Time.Time, bomb.startTime);
    }

    [Fact]
    public void The_cool_down_refuses_a_press_exactly_attack_rate_later_and_takes_one_a_moment_after()
    {
        var (game, player) = Rig();
        // Quarter-second frames keep game time exact.
        player.attackRate = 0.5f;
        player.Attack();
        // Two quarters make exactly 0.5, so the clock now equals nextAttack. That moment still
        // refuses a bomb; the time must be greater.
        game.Engine.Step(2, Quarter);
        Assert.Equal(player.nextAttack, game.Engine.Time.Time);
        player.Attack();
        Assert.Equal(1, Bombs(game));

        game.Engine.Frame(0.01f);
        player.Attack();
        Assert.Equal(2, Bombs(game));
    }

    [Fact]
    public void No_bomb_while_jumping_or_dead()
    {
        var (game, player) = Rig();
        // The two flags are set one after the other, so each has to refuse the bomb by itself.
        player.isJump = true;
        player.Attack();
        player.isJump = false;
        player.isDead = true;
        player.Attack();
        Assert.Equal(0, Bombs(game));
    }

    /// <summary>
    /// The rows fit a loss of 1.8 a second from 9.5: after 4 seconds 9.5 - 7.2 = 2.3. After 6
    /// seconds that would be below zero, but the power does not sink under 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 9.5f)]
    [InlineData(4f, 2.3f)]
    [InlineData(6f, 2f)]
    public void The_kick_power_comes_from_the_fuse_the_bar_tracks(float secondsAfterPlacing, float power)
    {
        var (game, player) = Rig();
        player.Attack();
        var bomb = game.Engine.FindFirst<Bomb>()!;
        game.Seconds(secondsAfterPlacing);
        bomb.GetComponent<Rigidbody>()!.velocity = Vector2.Zero;

        player.ButtonKick();
        player.ButtonKick();

        // Compared to one decimal only, because the power falls with time and the kick need not
        // come at an exact instant.
        Assert.Equal(power, bomb.GetComponent<Rigidbody>()!.velocity.X, 1);
    }

    [Fact]
    public void Only_the_nearest_bomb_is_kicked_along_the_facing_direction()
    {
        var (game, player) = Rig((g, scene) =>
        {
            BombRigs.Bomb(g.Engine, scene, new Vector3(-0.9f, 0f, 0f), withEvents: false, waitTime: 100f).Name = "Near";
            BombRigs.Bomb(g.Engine, scene, new Vector3(1.5f, 0f, 0f), withEvents: false, waitTime: 100f).Name = "Far";
        });
        // Half a turn makes the player face left, so the kick on the bomb at -0.9 must come out
        // negative. The bomb at 1.5 is farther away and must stay at rest.
        player.transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        var near = game.Engine.Find("Near")!.GetComponent<Rigidbody>()!;
        var far = game.Engine.Find("Far")!.GetComponent<Rigidbody>()!;
        near.velocity = Vector2.Zero;
        far.velocity = Vector2.Zero;

        player.ButtonKick();
        player.ButtonKick();

        // A kick of 2 is the lowest power of the bar: no bomb was placed with Attack, so no fresh
        // fuse raises it.
        Assert.Equal(-2f, near.velocity.X, 3);
        Assert.Equal(0f, near.velocity.Y, 3);
        Assert.Equal(0f, far.velocity.X, 3);
        Assert.NotNull(game.Sound.Last("attack"));
    }

    [Fact]
    public void A_press_during_the_kick_cool_down_leaves_the_kick_unarmed()
    {
        var (game, player, body) = RigWithBombInReach();
        player.ButtonKick();
        player.ButtonKick();
        body.velocity = Vector2.Zero;

        // Both presses fall within the cool-down. Had the first one armed the kick, the second
        // would have released it and moved the bomb.
        player.ButtonKick();
        player.ButtonKick();
        Assert.Equal(0f, body.velocity.X, 3);

        // Long enough for the cool-down to end; the full pair of presses is needed again.
        game.Seconds(0.6f);
        body.velocity = Vector2.Zero;
        player.ButtonKick();
        player.ButtonKick();
        Assert.Equal(2f, body.velocity.X, 3);
    }

    [Fact]
    public void A_kick_armed_before_death_is_released_after_it_without_a_sound()
    {
        var (game, player, body) = RigWithBombInReach();
        player.ButtonKick();
        // Death comes between arming and release: the bomb still gets its speed, but the attack
        // sound is left out.
        player.isDead = true;
        player.ButtonKick();

        Assert.Equal(2f, body.velocity.X, 3);
        Assert.Null(game.Sound.Last("attack"));
    }

    [Fact]
    public void Kick_uses_its_own_force_and_cool_down()
    {
        var (_, player, body) = RigWithBombInReach();
        // Kick needs no arming: one call acts at once, with 15 in place of the 2 that ButtonKick
        // gives here. The second call falls within the cool-down and leaves the bomb at rest.
        player.Kick();
        Assert.Equal(15f, body.velocity.X, 3);
        body.velocity = Vector2.Zero;
        player.Kick();
        Assert.Equal(0f, body.velocity.X, 3);
    }
}
