/*
 * Checks the power bar that floats above its owner, fed either by a bomb's burning fuse or by a
 * plain charge ratio. Rig builds a camera, an owner with the bar and a separate bomb, then runs
 * one frame so that the bar is built before a test uses it. The tests feed the bar, step
 * quarter-second frames and read its power, fill, colour and world corners. The helpers at the end
 * compare child names and colours, and the colour check also serves the cooldown tests.
 */
using System.Numerics;
using ShortFuse.Game.Bombs;
using ShortFuse.Game.Common;
using ShortFuse.Game.Hud;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;
using ShortFuse.Platform.Rendering;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Tests.Hud;

public sealed class PowerBarTests
{
    private const float Quarter = 0.25f;

    private static (TestGame Game, PowerBar Bar, Bomb Bomb) Rig(Action<SceneObject>? owner = null)
    {
        var game = new TestGame().WithBombLayers();
        game.Scene(1, scene =>
        {
            var camera = scene.CreateObject("Main Camera");
            camera.Tag = "MainCamera";
            camera.AddComponent<Camera>();
            var obj = scene.CreateObject("Owner");
            // The callback runs before the bar is added, so a sprite or collider it adds is
            // already there when the bar measures its owner.
            owner?.Invoke(obj);
            obj.AddComponent<PowerBar>();
            // The wait time of 100 s keeps the bomb alive, so the bar's own duration ends the
            // display and not an explosion.
            BombRigs.Bomb(game.Engine, scene, new Vector3(5f, 0f, 0f), withEvents: false, waitTime: 100f);
        });
        game.Start(1);
        game.Engine.Frame(Quarter);
        return (game, game.Engine.FindFirst<PowerBar>()!, game.Engine.FindFirst<Bomb>()!);
    }

    [Fact]
    public void After_start_up_the_bar_is_built_hidden_and_gives_power_two()
    {
        var (_, bar, _) = Rig();
        Assert.NotNull(bar.Bar);
        Assert.Equal("PowerBarCanvas", bar.Bar.Name);
        Assert.False(bar.Bar.ActiveSelf);
        Assert.False(bar.IsActive());
        // Two is the power given while no bomb is tracked.
        Assert.Equal(2f, bar.GetAdjustedPower());
        Assert.Equal(new[] { "Background" }, Children(bar.Bar.Transform));
        Assert.Equal(new[] { "Fill", "CenterLine" }, Children(bar.Bar.Transform.GetChild(0)));
    }

    [Fact]
    public void A_tracked_fuse_drives_fill_and_power_until_the_bar_times_out()
    {
        var (game, bar, bomb) = Rig();
        float t = game.Engine.Time.Time;
        bar.ShowPowerBarForBomb(bomb, 5f, t);
        // These samples lie on a line, power = 0.5 + 9 * remaining share: a full share gives 9.5,
        // a half gives 5 and a fifth gives 2.3.
        Assert.Equal(9.5f, bar.GetAdjustedPower(), 4);

        game.Engine.Frame(Quarter);
        Assert.True(bar.Bar!.ActiveSelf);
        // One frame uses 0.25 s of the 5 s, so 1 - 0.05 = 0.95 of the width is left.
        Assert.Equal(0.95f, bar.FillRect!.sizeDelta.X, 4);

        game.Engine.Step(9, Quarter);
        Assert.Equal(t + 2.5f, game.Engine.Time.Time);
        Assert.Equal(5f, bar.GetAdjustedPower(), 4);
        Assert.Equal(0.5f, bar.FillRect.sizeDelta.X, 4);
        AssertColor(Color.Lerp(NamedColors.Yellow, NamedColors.Green, 0.51f), bar.FillImage!.color);

        game.Engine.Step(6, Quarter);
        // Sixteen frames make 4 s, which leaves a fifth of the fuse.
        Assert.Equal(2.3f, bar.GetAdjustedPower(), 4);

        // Twenty frames of a quarter second have shown the bomb for five seconds.
        game.Engine.Step(4, Quarter);
        Assert.False(bar.IsActive());
        Assert.Equal(2f, bar.GetAdjustedPower());
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-1f, 0f)]
    public void A_charge_ratio_shows_a_hidden_bar_with_a_clamped_fill(float ratio, float width)
    {
        var (_, bar, _) = Rig();
        bar.SetChargeRatio(ratio);
        // No bomb was shown before, so setting a ratio is enough to make the bar appear.
        Assert.True(bar.IsActive());
        Assert.True(bar.Bar!.ActiveSelf);
        Assert.Equal(width, bar.FillRect!.sizeDelta.X, 4);
        Assert.Equal(0.08f, bar.FillRect.sizeDelta.Y, 4);
        AssertColor(ColorRamps.Fill(width), bar.FillImage!.color);
    }

    [Fact]
    public void A_quarter_charge_is_red_blended_three_quarters_towards_yellow()
    {
        var (_, bar, _) = Rig();
        bar.SetChargeRatio(0.25f);
        // Spells the blend out, whereas the theory above compares with the ramp function itself
        // and would follow a change to it.
        AssertColor(Color.Lerp(NamedColors.Red, NamedColors.Yellow, 0.75f), bar.FillImage!.color);
    }

    [Fact]
    public void Hiding_forgets_the_bomb_and_a_destroyed_bomb_counts_as_none()
    {
        var (game, bar, bomb) = Rig();
        bar.ShowPowerBarForBomb(bomb, 5f, game.Engine.Time.Time);
        bar.HidePowerBar();
        Assert.Equal(2f, bar.GetAdjustedPower());

        bar.ShowPowerBarForBomb(bomb, 5f, game.Engine.Time.Time);
        game.Engine.Destroy(bomb.sceneObject);
        // Destroy is followed by a frame so that the engine can carry it out before the power is
        // read.
        game.Engine.Frame(Quarter);
        Assert.Equal(2f, bar.GetAdjustedPower());
        game.Engine.Step(30, Quarter);
        // Thirty frames are 7.5 s, longer than the 5 s given, yet the bar stays up: without its
        // bomb the time-out no longer runs.
        Assert.True(bar.IsActive());
    }

    [Fact]
    public void The_bar_stays_above_its_owner_and_faces_the_camera_when_the_owner_turns()
    {
        var (game, bar, bomb) = Rig();
        var owner = bar.sceneObject.Transform;
        bar.ShowPowerBarForBomb(bomb, 5f, game.Engine.Time.Time);
        owner.Position = new Vector3(2f, 1f, 0f);
        owner.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        game.Engine.Frame(Quarter);

        var root = bar.Bar!.Transform;
        // The bar sits 0.8 above the owner's position of (2, 1), and the owner's half turn must
        // not mirror it.
        Assert.Equal(new Vector3(2f, 1.8f, 0f), root.Position);
        Assert.False(root.IsMirrored);
        var canvas = bar.Bar.GetComponent<Canvas>()!;
        Assert.Equal((CanvasRenderMode.WorldSpace, 5, 300f), (canvas.renderMode, canvas.sortingOrder, canvas.dynamicPixelsPerUnit));

        // The background keeps its design size in world units, the fill starts at its left
        // middle and the centre mark stands upright through its middle.
        var bg = new Vector3[4];
        var fill = new Vector3[4];
        var mark = new Vector3[4];
        bar.FillRect!.transform.Parent!.SceneObject.GetComponent<LayoutRect>()!.GetWorldCorners(bg);
        bar.FillRect.GetWorldCorners(fill);
        bar.CenterLineRect!.GetWorldCorners(mark);
        // Also catches a turned bar, whose right side would lie left of corner 0 and give a
        // negative width.
        Assert.Equal(1f, bg[2].X - bg[0].X, 3);
        Assert.Equal(0.1f, bg[1].Y - bg[0].Y, 3);
        Assert.Equal(bg[0].X, fill[0].X, 3);
        Assert.Equal((bg[0].Y + bg[1].Y) / 2f, (fill[0].Y + fill[1].Y) / 2f, 3);
        Assert.Equal((bg[0].X + bg[2].X) / 2f, (mark[0].X + mark[2].X) / 2f, 3);
        // The mark is taller than the background, 0.14 against 0.1, so it sticks out beyond it.
        Assert.Equal(0.14f, mark[1].Y - mark[0].Y, 3);
    }

    [Theory]
    // As the test players are: a sprite renderer with no image yet, a collider 0.8 wide.
    [InlineData(0.8f, 0.4f)]
    [InlineData(0f, 0.5f)]
    [InlineData(null, 0.5f)]
    public void An_owner_whose_sprite_has_no_image_is_measured_by_its_collider_or_else_as_one_wide(float? colliderWidth, float rootScale)
    {
        var (_, bar, _) = Rig(owner =>
        {
            owner.AddComponent<SpriteRenderer>();
            // Null adds no collider at all, while 0 adds one without width; both must fall back to
            // a width of 1.
            if (colliderWidth is { } w)
            {
                // Kinematic keeps gravity from pulling the owner down.
                owner.AddComponent<Rigidbody>().bodyType = BodyType.Kinematic;
                owner.AddComponent<BoxCollider>().size = new Vector2(w, 1f);
            }
        });
        bar.SetChargeRatio(1f);

        // The scale is half the measured width: 0.8 gives 0.4, and the fallback of 1 gives 0.5.
        Assert.Equal(new Vector3(rootScale, rootScale, 1f), bar.Bar!.Transform.LocalScale);
        var bg = new Vector3[4];
        bar.FillRect!.transform.Parent!.SceneObject.GetComponent<LayoutRect>()!.GetWorldCorners(bg);
        // The background's world size does not depend on the root scale, so it must come out as 1
        // by 0.1 in the three cases alike.
        Assert.Equal(1f, bg[2].X - bg[0].X, 3);
        Assert.Equal(0.1f, bg[1].Y - bg[0].Y, 3);
    }

    /// <summary>
    /// Lists direct children in sibling order, so the callers check the order along with the names.
    /// </summary>
    private static string[] Children(Transform t)
    {
        var names = new string[t.ChildCount];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = t.GetChild(i).SceneObject.Name;
        }
        return names;
    }

    /// <summary>
    /// Compares to three decimals because blended channels carry rounding errors.
    /// </summary>
    internal static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, 3);
        Assert.Equal(expected.g, actual.g, 3);
        Assert.Equal(expected.b, actual.b, 3);
        Assert.Equal(expected.a, actual.a, 3);
    }
}
