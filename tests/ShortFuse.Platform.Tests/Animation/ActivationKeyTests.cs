/*
 * Checks that a clip's activation keys switch a child object as playback passes them, and that the
 * child is put back when the state is left or the animator disabled. Each test takes a fresh world
 * from Enemy, plays "attack" and moves time on with world.Frame, then reads the hit box's own
 * active flag.
 */
using ShortFuse.Platform.Animation;
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Tests.Animation;

public sealed class ActivationKeyTests
{
    /// <summary>An enemy whose 0.6 s attack switches "Arm/HitBox" on at 0.2 s and off at 0.4 s.</summary>
    private static (TestWorld World, Animator Anim, SceneObject HitBox) Enemy()
    {
        var attack = new AnimationClip("attack").AddFrame(TestWorld.Sprite("attack"), 0.6f)
            .AddActivationKey("Arm/HitBox", 0.2f, true)
            .AddActivationKey("Arm/HitBox", 0.4f, false);
        var c = new AnimatorController("enemy");
        var layer = c.AddLayer("Base");
        // Idle has no keys, so a change in the hit box on entering it comes from leaving "attack".
        layer.AddState("idle", new AnimationClip("idle", true).AddFrame(TestWorld.Sprite("idle"), 1f));
        layer.AddState("attack", attack);
        var world = new TestWorld();
        var enemy = world.Create("enemy");
        var arm = world.CreateChild(enemy, "Arm");
        var hitBox = world.CreateChild(arm, "HitBox");
        // Off is the state the hit box must return to when an attack is cut short.
        hitBox.SetActive(false);
        var anim = enemy.AddComponent<Animator>();
        anim.controller = c;
        return (world, anim, hitBox);
    }

    [Fact]
    public void Keys_switch_the_child_on_and_off_at_their_times()
    {
        var (world, anim, hitBox) = Enemy();
        anim.Play("attack");
        var seen = new List<bool>();
        for (int i = 0; i < 6; i++)
        {
            world.Frame(0.1f);
            seen.Add(hitBox.ActiveSelf);
        }
        // The entries are the flags after 0.1 s, 0.2 s and so on: a key already counts on the
        // frame that reaches its time, so 0.2 s reads on and 0.4 s reads off.
        Assert.Equal(new[] { false, true, true, false, false, false }, seen);
    }

    [Fact]
    public void A_long_frame_applies_every_key_it_passes_in_order()
    {
        var (world, anim, hitBox) = Enemy();
        anim.Play("attack");
        world.Frame(0.3f);
        Assert.True(hitBox.ActiveSelf);
        anim.Play("attack");
        // One frame passes both keys and the clip's end at 0.6 s; were the off key not applied
        // last, the hit box would stay on.
        world.Frame(1f);
        Assert.False(hitBox.ActiveSelf);
    }

    [Fact]
    public void Leaving_a_state_early_puts_the_switched_object_back()
    {
        var (world, anim, hitBox) = Enemy();
        anim.Play("attack");
        world.Frame(0.3f);
        Assert.True(hitBox.ActiveSelf);
        anim.Play("idle");
        // No frame runs in between, so Play itself must put the object back.
        Assert.False(hitBox.ActiveSelf);
    }

    [Fact]
    public void Disabling_the_animator_puts_the_switched_object_back()
    {
        var (world, anim, hitBox) = Enemy();
        anim.Play("attack");
        world.Frame(0.3f);
        anim.enabled = false;
        Assert.False(hitBox.ActiveSelf);
    }

    [Fact]
    public void A_key_for_a_missing_child_is_reported_once()
    {
        var (world, anim, hitBox) = Enemy();
        // The hit box still exists but is no longer under "Arm", so the path finds nothing.
        hitBox.Transform.SetParent(null);
        anim.Play("attack");
        world.Frame(0.5f);
        // Each 0.5 s run passes both keys, four misses in all, yet one warning is expected.
        anim.Play("attack");
        world.Frame(0.5f);
        Assert.False(hitBox.ActiveSelf);
        Assert.Equal(1, world.Warnings("clip \"attack\" switches \"Arm/HitBox\", which is not below the object"));
    }
}
