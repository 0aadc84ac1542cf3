/*
 * Follows a bomb from lighting to explosion by stepping the engine and reading its animator state,
 * its layer and HasExploded. LitBomb spends the first quarter second on lighting the bomb, so the
 * fuse is counted from 0.25 and not from zero. The explosion begins on the first frame where the
 * time since startTime reaches waitTime. Animation events are left out except in the last test, so
 * elsewhere the bomb stays in the scene to be examined.
 */
using System.Numerics;
using ShortFuse.Game.Bombs;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Animation;
using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Tests.Bombs;

/// <summary>The fuse, in frames of a quarter second so that game time adds up exactly.</summary>
public sealed class BombFuseTests
{
    private const float Quarter = 0.25f;

    /// <summary>
    /// The bomb comes back already lit, with one frame played. The waitTime is handed to the rig,
    /// so it is in place before the bomb starts.
    /// </summary>
    private static (TestGame Game, Bomb Bomb, Animator Anim) LitBomb(float waitTime, bool withEvents = false)
    {
        var game = new TestGame().WithBombLayers();
        game.Scene(1, scene => BombRigs.Bomb(game.Engine, scene, Vector3.Zero, withEvents, waitTime));
        game.Start(1);
        game.Engine.Frame(Quarter);
        var bomb = game.Engine.FindFirst<Bomb>()!;
        return (game, bomb, bomb.GetComponent<Animator>()!);
    }

    private static void Quarters(TestGame game, int count) => game.Engine.Step(count, Quarter);

    [Fact]
    public void Elapsed_time_equal_to_the_fuse_starts_the_explosion()
    {
        var (game, bomb, anim) = LitBomb(waitTime: 1f);
        Assert.Equal(0.25f, bomb.startTime);

        // Lit at 0.25 with a fuse of 1: three quarters bring the clock to 1.0 and the elapsed time
        // to 0.75. The fourth makes it exactly 1, which is enough.
        Quarters(game, 3);
        Assert.Equal(Bomb.StateOn, anim.GetCurrentStateName(0));
        Assert.False(bomb.HasExploded);

        Quarters(game, 1);
        Assert.Equal(Bomb.StateExplosion, anim.GetCurrentStateName(0));
        Assert.True(bomb.HasExploded);
    }

    [Fact]
    public void A_fuse_that_is_not_positive_burns_five_seconds()
    {
        var (game, bomb, anim) = LitBomb(waitTime: 0f);
        // The bomb replaces the zero itself. Nineteen quarters are 4.75 seconds, still short of
        // five; the twentieth completes them.
        Assert.Equal(5f, bomb.waitTime);
        Quarters(game, 19);
        Assert.Equal(Bomb.StateOn, anim.GetCurrentStateName(0));
        Quarters(game, 1);
        Assert.Equal(Bomb.StateExplosion, anim.GetCurrentStateName(0));
    }

    [Fact]
    public void A_put_out_bomb_waits_and_a_relit_one_burns_a_full_fuse_from_the_relighting()
    {
        var (game, bomb, anim) = LitBomb(waitTime: 1f);
        Quarters(game, 3);
        bomb.TurnOff();
        Assert.Equal(BombRigs.NpcLayer, bomb.sceneObject.Layer);

        // Five seconds pass, far beyond the fuse of 1, so a put out bomb is really not counting.
        Quarters(game, 20);
        Assert.Equal(Bomb.StateOff, anim.GetCurrentStateName(0));

        bomb.TurnOn();
        float relit = game.Engine.Time.Time;
        Assert.Equal(relit, bomb.startTime);
        Assert.Equal(BombRigs.BombLayer, bomb.sceneObject.Layer);
        // The 0.75 seconds burnt before it was put out do not count: three more quarters leave it
        // lit, and only the fourth sets it off.
        Quarters(game, 3);
        Assert.Equal(Bomb.StateOn, anim.GetCurrentStateName(0));
        Quarters(game, 1);
        Assert.Equal(Bomb.StateExplosion, anim.GetCurrentStateName(0));
    }

    [Fact]
    public void A_bomb_put_out_while_exploding_never_explodes_again_even_when_relit()
    {
        var (game, bomb, anim) = LitBomb(waitTime: 0.5f);
        Quarters(game, 2);
        Assert.True(bomb.HasExploded);

        bomb.TurnOff();
        Quarters(game, 4);
        bomb.TurnOn();
        // Two seconds are four times the fuse of 0.5. HasExploded stays set through TurnOff and
        // TurnOn, and that bars a second explosion.
        Quarters(game, 8);
        Assert.Equal(Bomb.StateOn, anim.GetCurrentStateName(0));
        Assert.True(bomb.HasExploded);
    }

    [Fact]
    public void The_explosion_animation_blasts_and_then_removes_the_bomb()
    {
        var (game, bomb, _) = LitBomb(waitTime: 0.25f, withEvents: true);
        var collider = bomb.GetComponent<ShortFuse.Platform.Physics.Collider>()!;
        Quarters(game, 1);
        Assert.True(bomb.HasExploded);

        // Far enough into the animation for the blast, which turns the collider off, but not for
        // the removal at its end.
        game.Engine.Frame(0.15f);
        Assert.False(collider.enabled);
        Assert.True(bomb.Exists());

        Quarters(game, 4);
        Assert.False(bomb.Exists());
    }
}
