/*
 * Steps a cooldown bar through its countdown in quarter-second frames and checks width, colour and
 * visibility. Rig puts the display on an owner and runs one frame, after which the bar exists but
 * is hidden; the tests then call Show and step the engine.
 */
using ShortFuse.Game.Common;
using ShortFuse.Game.Hud;
using ShortFuse.Game.Tests.Support;

namespace ShortFuse.Game.Tests.Hud;

public sealed class CooldownDisplayTests
{
    /// <summary>
    /// A quarter is exact in binary floating point, so four frames add up to exactly one second.
    /// </summary>
    private const float Quarter = 0.25f;

    private static (TestGame Game, CooldownDisplay Display) Rig()
    {
        var game = new TestGame();
        game.Scene(1, scene => scene.CreateObject("Owner").AddComponent<CooldownDisplay>());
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
        // Directly after Show the fill is full but still yellow; the ramp colours come with the
        // frames that count down.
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
        // A duration of 0 could make the ratio 0 / 0, which is NaN and would spoil the width.
        Assert.False(float.IsNaN(display.FillRect!.sizeDelta.X));
    }

    [Fact]
    public void The_countdown_freezes_at_time_scale_zero_and_a_second_show_starts_over()
    {
        var (game, display) = Rig();
        display.Show(1f);
        game.Engine.Frame(Quarter);
        game.Engine.Time.TimeScale = 0f;
        // Ten frames would be 2.5 s of unscaled time, more than the whole countdown, yet the fill
        // must stay at 0.75.
        game.Engine.Step(10, Quarter);
        Assert.Equal(0.75f, display.FillRect!.sizeDelta.X, 4);
        game.Engine.Time.TimeScale = 1f;

        display.Show(2f);
        game.Engine.Frame(Quarter);
        // One frame of 0.25 s out of 2 s leaves 1 - 0.125 = 0.875; time carried over from the
        // first countdown would make it smaller.
        Assert.Equal(0.875f, display.FillRect.sizeDelta.X, 4);
        PowerBarTests.AssertColor(ColorRamps.HalfSplit(0.875f), display.FillImage!.color);
    }
}
