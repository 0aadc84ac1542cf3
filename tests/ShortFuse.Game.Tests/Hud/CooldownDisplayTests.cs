using System.Numerics;
using ShortFuse.Game.Common;
using ShortFuse.Game.Hud;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Tests.Hud;

public sealed class CooldownDisplayTests
{
    private const float Quarter = 0.25f;

    private static (TestGame Game, CooldownDisplay Display) Rig(Vector3? ownerScale = null)
    {
        var game = new TestGame();
        game.Scene(1, scene =>
        {
            var owner = scene.CreateObject("Owner");
            owner.Transform.LocalScale = ownerScale ?? Vector3.One;
            owner.AddComponent<CooldownDisplay>();
        });
        game.Start(1);
        game.Engine.Frame(Quarter);
        return (game, game.Engine.FindFirst<CooldownDisplay>()!);
    }

    [Fact]
    public void A_countdown_runs_from_full_green_through_yellow_to_empty_red_and_hides()
    {
        var (game, display) = Rig();
        Assert.Equal("CooldownCanvas", display.Bar!.Name);
        Assert.False(display.Bar.ActiveSelf);

        display.Show(1f);
        Assert.True(display.Bar.ActiveSelf);
        Assert.Equal(1f, display.FillRect!.sizeDelta.X);
        Assert.Equal(NamedColors.Yellow, display.FillImage!.color);

        game.Engine.Step(2, Quarter);
        Assert.Equal(0.5f, display.FillRect.sizeDelta.X, 4);
        PowerBarTests.AssertColor(NamedColors.Yellow, display.FillImage.color);

        game.Engine.Step(2, Quarter);
        Assert.Equal(0f, display.FillRect.sizeDelta.X, 4);
        PowerBarTests.AssertColor(NamedColors.Red, display.FillImage.color);
        Assert.False(display.Bar.ActiveSelf);
        Assert.False(display.IsCounting);
    }

    [Fact]
    public void Show_zero_shows_the_bar_and_hides_it_at_the_next_frame()
    {
        var (game, display) = Rig();
        display.Show(0f);
        Assert.True(display.Bar!.ActiveSelf);
        game.Engine.Frame(Quarter);
        Assert.False(display.Bar.ActiveSelf);
        Assert.False(float.IsNaN(display.FillRect!.sizeDelta.X));
    }

    [Fact]
    public void The_countdown_freezes_at_time_scale_zero_and_a_second_show_starts_over()
    {
        var (game, display) = Rig();
        display.Show(1f);
        game.Engine.Frame(Quarter);
        game.Engine.Time.TimeScale = 0f;
        game.Engine.Step(10, Quarter);
        Assert.Equal(0.75f, display.FillRect!.sizeDelta.X, 4);
        game.Engine.Time.TimeScale = 1f;

        display.Show(2f);
        game.Engine.Frame(Quarter);
        Assert.Equal(0.875f, display.FillRect.sizeDelta.X, 4);
        PowerBarTests.AssertColor(ColorRamps.HalfSplit(0.875f), display.FillImage!.color);
    }

    [Fact]
    public void The_bar_is_laid_out_in_the_owners_units_and_turns_with_the_owner()
    {
        var (game, display) = Rig(ownerScale: new Vector3(2f, 2f, 1f));
        var canvas = display.Bar!.GetComponent<Canvas>()!;
        Assert.Equal(CanvasRenderMode.WorldSpace, canvas.renderMode);
        Assert.Equal(10, canvas.sortingOrder);
        Assert.Equal(300f, canvas.dynamicPixelsPerUnit);

        display.Show(1f);
        var owner = display.sceneObject.Transform;
        owner.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        game.Engine.Frame(Quarter);

        var corners = new Vector3[4];
        display.BackgroundRect!.GetWorldCorners(corners);
        // Mirrored with the owner: the "left" corners lie on the world's right.
        Assert.Equal(2f, corners[0].X - corners[2].X, 3);
        Assert.Equal(0.12f, corners[1].Y - corners[0].Y, 3);
        Assert.True(display.Bar.Transform.IsMirrored);
        Assert.Equal(new Vector3(0f, 0.8f, 0f), display.Bar.Transform.Position);
    }
}
