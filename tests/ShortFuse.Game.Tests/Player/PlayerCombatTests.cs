/*
 * Tests PlayerCombat, the fighter that places bombs and jumps. Rig builds a game with a floor, a
 * bomb template and one fighter, lets it settle and hands back both. The tests then either call
 * the fighter's methods directly or go through the J and space keys, and look at the bombs, the
 * flags and the body's velocity. Bombs are placed at a limited rate, so the lengths of the frames
 * matter.
 */
using System.Numerics;
using ShortFuse.Game.Bombs;
using ShortFuse.Game.Hud;
using ShortFuse.Game.Player;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Input;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Game.Tests.Player;

public sealed class PlayerCombatTests
{
    private const float Quarter = 0.25f;

    private static (TestGame Game, PlayerCombat Combat) Rig(bool groundCheck = true)
    {
        var game = new TestGame().WithBombLayers();
        // Without a scene this makes a template to copy from. Its explosion has no events, so
        // placed bombs are not removed and can be counted.
        var template = BombRigs.Bomb(game.Engine, null, Vector3.Zero, withEvents: false);
        game.Scene(1, scene =>
        {
            Rigs.Floor(scene);
            var obj = scene.CreateObject("Fighter");
            obj.Layer = TestGame.PlayerLayer;
            obj.AddComponent<Rigidbody>().freezeRotation = true;
            obj.AddComponent<BoxCollider>().size = new Vector2(0.8f, 1f);
            obj.AddComponent<PowerBar>();
            var feet = scene.CreateObject("Feet");
            feet.Transform.SetParent(obj.Transform, keepWorld: false);
            // The collider reaches 0.5 below the centre, so the feet sit 0.05 under its lower
            // edge, where the floor is.
            feet.Transform.LocalPosition = new Vector3(0f, -0.55f, 0f);
            var combat = obj.AddComponent<PlayerCombat>();
            combat.groundCheck = groundCheck ? feet : null;
            combat.groundLayer = new LayerMask(1 << TestGame.GroundLayer);
            combat.bombPrefab = template;
        });
        game.Start(1);
        game.Frames(10);
        return (game, game.Engine.FindFirst<PlayerCombat>()!);
    }

    /// <summary>
    /// The cast needs the game to have a ManualInputSource in place already; any other source would
    /// throw.
    /// </summary>
    private static ManualInputSource Keys(TestGame game) => (ManualInputSource)game.Engine.Input.Source;

    /// <summary>
    /// The key goes up after the frame, so another frame must run before a second call counts as a
    /// new press.
    /// </summary>
    private static void PressJ(TestGame game, float frame = Quarter)
    {
        Keys(game).SetKey(Key.J, true);
        game.Engine.Frame(frame);
        Keys(game).SetKey(Key.J, false);
    }

    [Fact]
    public void J_places_one_bomb_per_lock_and_accepts_a_press_exactly_at_the_next_attack_time()
    {
        var (game, combat) = Rig();
        PressJ(game, 0.1f);
        game.Engine.Frame(0.05f);
        // 0.05 + 0.05 = 0.1 s after the first bomb: a fresh press, but still inside the lock.
        PressJ(game, 0.05f);
        Assert.Single(game.Engine.FindAll<Bomb>());
        // The bar tracks the bomb placed 0.1 s ago.
        Assert.Equal(9.5f - 1.8f * 0.1f, combat.GetComponent<PowerBar>()!.GetAdjustedPower(), 3);

        // 0.4 s more: exactly attackRate after the first bomb.
        game.Engine.Step(1, 0.3f);
        // 0.1 + 0.3 + 0.1 = 0.5 s since the first bomb. Being exactly on the limit counts as
        // allowed.
        PressJ(game, 0.1f);
        Assert.Equal(2, game.Engine.FindAll<Bomb>().Count);
    }

    [Fact]
    public void Placing_a_bomb_stops_horizontal_motion_at_once_and_nothing_is_placed_mid_jump()
    {
        var (game, combat) = Rig();
        var body = combat.GetComponent<Rigidbody>()!;
        body.velocity = new Vector2(4f, 0f);
        combat.Attack();
        // Checked without running a frame, so Attack itself must clear the speed.
        Assert.Equal(0f, body.velocity.X);
        Assert.True(combat.IsAttacking);

        // A second is longer than the 0.5 s lock, so the refusal that follows can come from isJump
        // alone.
        game.Seconds(1f);
        combat.isJump = true;
        combat.Attack();
        Assert.Single(game.Engine.FindAll<Bomb>());
    }

    [Fact]
    public void A_jump_request_on_the_ground_ends_in_a_jump_at_the_next_physics_step()
    {
        var (game, combat) = Rig();
        Assert.True(combat.isGround);
        combat.ButtonJump();
        // The request waits as JumpPending until this frame's physics step uses it up.
        game.Frames(1);
        Assert.True(combat.isJump);
        Assert.False(combat.JumpPending);
        Assert.True(combat.GetComponent<Rigidbody>()!.velocity.Y > 5f);
    }

    [Fact]
    public void Without_a_ground_check_no_jump_request_is_ever_taken()
    {
        // The fighter does stand on the floor, but with no groundCheck object it does not count as
        // grounded, so both the button and the key are refused.
        var (game, combat) = Rig(groundCheck: false);
        combat.ButtonJump();
        Keys(game).SetKey(Key.Space, true);
        game.Frames(2);
        Assert.False(combat.isGround);
        Assert.False(combat.JumpPending);
        Assert.False(combat.isJump);
    }

    [Fact]
    public void Finish_hides_an_effect_that_the_next_landing_shows_again()
    {
        var (game, combat) = Rig();
        var dust = game.Engine.CreateObject("Dust");
        dust.AddComponent<JumpFX>();
        combat.landFX = dust;
        dust.GetComponent<JumpFX>()!.Finish();
        Assert.False(dust.ActiveSelf);
        combat.LandFX();
        Assert.True(dust.ActiveSelf);
        // LandFX also moves the effect, to 0.75 below the fighter's position.
        Assert.Equal(combat.transform.Position.Y - 0.75f, dust.Transform.Position.Y, 4);
    }
}
