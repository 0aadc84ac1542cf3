/*
 * Checks what one blast does to the things around it. Level builds a scene in code and lets it
 * settle, then a test calls Explotion directly, so neither the fuse nor the animation decides when
 * the blast comes. Pushes, hits and relighting are read straight after the call, before another
 * frame can move anything or let gravity change a velocity. Only the sound test runs on, because
 * it follows the life of a temporary object.
 */
using System.Numerics;
using ShortFuse.Game.Bombs;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Animation;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;

namespace ShortFuse.Game.Tests.Bombs;

public sealed class BombBlastTests
{
    /// <summary>
    /// The layers are set up before the scene is built, since the rigs and the blast both depend on
    /// them. The two frames let the components start before a test uses them.
    /// </summary>
    private static TestGame Level(Action<TestGame, Scene> build)
    {
        var game = new TestGame().WithBombLayers();
        game.Scene(1, scene => build(game, scene));
        game.Start(1);
        game.Frames(2);
        return game;
    }

    /// <summary>
    /// Looks the bomb up by the name its builder gave it, so a test that forgets to set the name
    /// fails here.
    /// </summary>
    private static Bomb BombNamed(TestGame game, string name) => game.Engine.Find(name)!.GetComponent<Bomb>()!;

    [Fact]
    public void Each_target_is_pushed_by_its_offset_plus_one_up_times_the_force_and_hurt_once()
    {
        var game = Level((g, scene) =>
        {
            BombRigs.Bomb(g.Engine, scene, Vector3.Zero, withEvents: false).Name = "Blaster";
            BombRigs.Target(scene, "Near", new Vector3(2f, 0f, 0f));
            // A trigger, so that it does not shove the bomb aside before the blast.
            BombRigs.Target(scene, "Centre", new Vector3(0f, 0f, 0f)).GetComponent<BoxCollider>()!.isTrigger = true;
        });
        var near = game.Engine.Find("Near")!;
        var centre = game.Engine.Find("Centre")!;

        BombNamed(game, "Blaster").Explotion();

        // The velocity is (offset + (0, 1)) times a force of 3: for Near (2 + 0, 0 + 1) * 3 = (6,
        // 3). Centre has no offset, so only the upward part is left, (0, 3).
        AssertVelocity(new Vector2(6f, 3f), near.GetComponent<Rigidbody>()!.velocity);
        AssertVelocity(new Vector2(0f, 3f), centre.GetComponent<Rigidbody>()!.velocity);
        Assert.Equal(new[] { 1f }, near.GetComponent<Target>()!.Hits);
        Assert.Equal(new[] { 1f }, centre.GetComponent<Target>()!.Hits);
        Assert.Equal(1, game.Count("[Bomb] 爆炸伤害: Near tag=Enemy"));
    }

    [Fact]
    public void An_object_with_two_colliders_in_the_circle_is_pushed_and_hurt_twice()
    {
        var game = Level((g, scene) =>
        {
            BombRigs.Bomb(g.Engine, scene, Vector3.Zero, withEvents: false).Name = "Blaster";
            BombRigs.Target(scene, "Big", new Vector3(1f, 0f, 0f), twoColliders: true);
        });
        var big = game.Engine.Find("Big")!;

        BombNamed(game, "Blaster").Explotion();

        // The blast works per collider and not per object. At offset (1, 0) one push gives (3, 3),
        // so two colliders give (6, 6) and two hits of 1.
        Assert.Equal(new[] { 1f, 1f }, big.GetComponent<Target>()!.Hits);
        AssertVelocity(new Vector2(6f, 6f), big.GetComponent<Rigidbody>()!.velocity);
    }

    [Fact]
    public void A_put_out_bomb_is_pushed_and_relit_while_a_lit_one_is_only_pushed_and_neither_finds_itself()
    {
        var game = Level((g, scene) =>
        {
            BombRigs.Bomb(g.Engine, scene, Vector3.Zero, withEvents: false).Name = "Blaster";
            BombRigs.Bomb(g.Engine, scene, new Vector3(1f, 0f, 0f), withEvents: false).Name = "Out";
            BombRigs.Bomb(g.Engine, scene, new Vector3(-1f, 0f, 0f), withEvents: false).Name = "Lit";
        });
        var blaster = BombNamed(game, "Blaster");
        var putOut = BombNamed(game, "Out");
        var lit = BombNamed(game, "Lit");
        putOut.TurnOff();
        // Moves the clock on past the moment the bombs were lit, so that a changed startTime can
        // be told from an unchanged one.
        game.Frames(1);
        float litStart = lit.startTime;

        blaster.Explotion();

        // Relighting restores the lit state and the bomb layer and restarts the fuse from the
        // present time.
        Assert.Equal(Bomb.StateOn, putOut.GetComponent<Animator>()!.GetCurrentStateName(0));
        Assert.Equal(BombRigs.BombLayer, putOut.sceneObject.Layer);
        Assert.Equal(game.Engine.Time.Time, putOut.startTime);
        // A bomb that is already lit keeps its old start time, so a blast nearby does not lengthen
        // its fuse.
        Assert.Equal(litStart, lit.startTime);
        AssertVelocity(new Vector2(3f, 3f), putOut.GetComponent<Rigidbody>()!.velocity);
        AssertVelocity(new Vector2(-3f, 3f), lit.GetComponent<Rigidbody>()!.velocity);
        // Its own collider is off before the query, so the blast never pushes the bomb itself.
        AssertVelocity(Vector2.Zero, blaster.GetComponent<Rigidbody>()!.velocity);
        // Gravity is switched off as well, so the exploding bomb stays where it is.
        Assert.Equal(0f, blaster.GetComponent<Rigidbody>()!.gravityScale);
        // Bombs are pushed without being logged as damaged, unlike the Enemy target in the first
        // test.
        Assert.DoesNotContain(game.Log.Messages(LogLevel.Info), m => m.StartsWith("[Bomb]", StringComparison.Ordinal));
    }

    [Fact]
    public void Objects_outside_the_radius_or_the_target_layers_are_left_alone()
    {
        var game = Level((g, scene) =>
        {
            BombRigs.Bomb(g.Engine, scene, Vector3.Zero, withEvents: false).Name = "Blaster";
            BombRigs.Target(scene, "Far", new Vector3(5f, 0f, 0f));
            // This one is well within reach at a distance of 1, so only its layer can keep it out;
            // Far has a target's usual layer and is kept out by distance alone.
            BombRigs.Target(scene, "Other layer", new Vector3(1f, 0f, 0f)).sceneObject.Layer = TestGame.GroundLayer;
        });

        BombNamed(game, "Blaster").Explotion();

        Assert.Empty(game.Engine.Find("Far")!.GetComponent<Target>()!.Hits);
        Assert.Empty(game.Engine.Find("Other layer")!.GetComponent<Target>()!.Hits);
    }

    [Fact]
    public void The_explosion_sound_plays_on_a_temporary_object_that_goes_after_the_clip()
    {
        var game = Level((g, scene) =>
        {
            var bomb = BombRigs.Bomb(g.Engine, scene, new Vector3(3f, 2f, 0f), withEvents: false);
            bomb.Name = "Blaster";
            bomb.GetComponent<Bomb>()!.explosionClip = Rigs.Sound("explosion", 0.5f);
        });

        BombNamed(game, "Blaster").Explotion();

        var temp = game.Engine.Find("TempAudio_Explosion");
        Assert.NotNull(temp);
        Assert.Equal(new Vector3(3f, 2f, 0f), temp.Transform.Position);
        var voice = game.Sound.Last("explosion");
        Assert.NotNull(voice);
        // The clip lasts 0.5 seconds. The object must still be there after about 0.58 and be gone
        // by about 0.64, so it outlives its sound by a small margin.
        game.Seconds(0.58f);
        Assert.True(temp.Exists());
        game.Seconds(0.06f);
        Assert.False(temp.Exists());
    }

    /// <summary>
    /// Compares to three decimals, because the pushes are sums and products of floats.
    /// </summary>
    private static void AssertVelocity(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }
}
