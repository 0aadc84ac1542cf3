/*
 * Drives the UI's button focus with simulated keys, pad buttons and pointer presses, and checks
 * which button is focused, whether the focus shows and which buttons were clicked. The constructor
 * binds the inputs, Menu and Add build the buttons, and Tap plays a key press over two frames.
 * Clicks are collected by name in _pressed, in the order they happen. xUnit makes a new instance
 * for each test, so the engine, the bindings and that list start afresh. A frame has to run after
 * building or changing the UI, before the focus is checked.
 */
using System.Numerics;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Input;
using ShortFuse.Platform.UI;

namespace ShortFuse.Platform.Tests.UI;

public sealed class UiNavigatorTests
{
    private readonly UiFixture _ui = new();
    private readonly List<string> _pressed = new();

    public UiNavigatorTests()
    {
        var table = _ui.Engine.Input.Table;
        table.Axes.Add(new AxisBinding { Name = "Vertical", NegativeKeys = { "Down" }, PositiveKeys = { "Up" }, NegativeButtons = { "DPadDown" }, PositiveButtons = { "DPadUp" } });
        table.Axes[0].NegativeKeys.Add("Left");
        table.Axes[0].PositiveKeys.Add("Right");
        // Enter and the pad's A share one binding, so the key tests and the pad test reach the
        // same "Submit" action.
        table.Buttons.Add(new ButtonBinding { Name = "Submit", Keys = { "Enter" }, GamepadButtons = { "A" } });
    }

    private UiNavigator Navigation => _ui.Engine.Ui.Navigation;

    private ManualInputSource Input => _ui.Pointer;

    /// <summary>A menu: three buttons in a column and one to the right of the middle one.</summary>
    private Canvas Menu(int sortingOrder = 0, string prefix = "")
    {
        var canvas = _ui.ScreenCanvas(prefix + "Menu", sortingOrder);
        Add(canvas, prefix + "Top", new Vector2(0, 100));
        Add(canvas, prefix + "Middle", new Vector2(0, 0));
        Add(canvas, prefix + "Bottom", new Vector2(0, -100));
        // Sits 10 lower than Middle and 250 to its right. Right from Middle has to find it, while
        // Down from Middle must not take it for a button below.
        Add(canvas, prefix + "Side", new Vector2(250, -10));
        return canvas;
    }

    private Button Add(Canvas canvas, string name, Vector2 position)
    {
        var button = _ui.ImageElement(name, canvas.transform, new Vector2(200, 60), position).sceneObject.AddComponent<Button>();
        // The listener records the name, so _pressed shows real clicks and not mere changes of
        // focus.
        button.onClick.AddListener(() => _pressed.Add(name));
        return button;
    }

    /// <summary>
    /// Runs one frame with the key down and one with it up. Without the second frame the key would
    /// still be held, and the next Tap of it would not count as a new press.
    /// </summary>
    private void Tap(Key key)
    {
        Input.SetKey(key, true);
        _ui.Frame();
        Input.SetKey(key, false);
        _ui.Frame();
    }

    /// <summary>
    /// Null when nothing has the focus, as while navigation is suspended.
    /// </summary>
    private string? FocusedName => Navigation.Focused?.name;

    [Fact]
    public void The_top_button_takes_the_focus_and_Enter_presses_it_without_showing_the_way_first()
    {
        Menu();
        _ui.Frame();
        Assert.Equal("Top", FocusedName);
        Assert.False(Navigation.FocusVisible);

        // Enter acts on a focus that is still hidden and shows it as well, unlike an arrow, whose
        // first press is spent on showing it.
        Tap(Key.Enter);

        Assert.Equal(new[] { "Top" }, _pressed);
        Assert.True(Navigation.FocusVisible);
    }

    [Fact]
    public void Arrows_first_show_the_focus_then_move_it_to_the_nearest_button_that_way()
    {
        Menu();
        _ui.Frame();

        Tap(Key.Down);
        Assert.Equal(("Top", true), (FocusedName, Navigation.FocusVisible));
        Tap(Key.Down);
        Assert.Equal("Middle", FocusedName);
        Tap(Key.Right);
        Assert.Equal("Side", FocusedName);
        Tap(Key.Right); // nothing further right: stays
        Assert.Equal("Side", FocusedName);
        // Goes back to Middle first, so that the Down after it lands on Bottom.
        Tap(Key.Left);
        Tap(Key.Down);
        Assert.Equal("Bottom", FocusedName);
        Assert.Empty(_pressed);
    }

    [Fact]
    public void The_pad_navigates_and_presses_even_while_the_game_is_paused()
    {
        Menu();
        // Game time stands still at scale 0, so this fails if navigation is tied to scaled time.
        _ui.Engine.Time.TimeScale = 0f;
        _ui.Frame();

        // The first DPadDown shows the focus on Top, the second moves it to Middle, and A clicks
        // Middle.
        foreach (var button in new[] { GamepadButton.DPadDown, GamepadButton.DPadDown, GamepadButton.A })
        {
            Input.SetButton(button, true);
            _ui.Frame();
            Input.SetButton(button, false);
            _ui.Frame();
        }

        Assert.Equal(new[] { "Middle" }, _pressed);
    }

    [Fact]
    public void Holding_a_direction_moves_again_after_the_repeat_delay()
    {
        var canvas = _ui.ScreenCanvas();
        for (int i = 0; i < 6; i++)
        {
            // The buttons are 60 high and 80 apart, from y = 250 for B0 down to -150 for B5, which
            // leaves room below for the repeats.
            Add(canvas, "B" + i, new Vector2(0, 250 - i * 80));
        }
        _ui.Frame();
        Tap(Key.Down); // shows the focus on B0

        Input.SetKey(Key.Down, true);
        _ui.Frame();
        Assert.Equal("B1", FocusedName);
        // Stops 0.05 s short of the delay, so the held key must not have moved the focus a second
        // time.
        _ui.Engine.StepSeconds(UiNavigator.RepeatDelay - 0.05f);
        Assert.Equal("B1", FocusedName);
        // Passes the delay, which moves to B2, and then one repeat interval, which moves to B3.
        _ui.Engine.StepSeconds(0.05f + UiNavigator.RepeatInterval);

        Assert.Equal("B3", FocusedName);
    }

    [Fact]
    public void Buttons_that_cannot_take_the_focus_are_passed_over_and_a_lost_focus_moves_on()
    {
        var canvas = Menu();
        // Two ways to be left out: Top refuses navigation and Bottom is not interactable. Middle
        // is then the first button that can take the focus.
        canvas.transform.Find("Top")!.SceneObject.GetComponent<Button>()!.navigation = Button.Navigation.None;
        canvas.transform.Find("Bottom")!.SceneObject.GetComponent<Button>()!.interactable = false;
        _ui.Frame();
        Assert.Equal("Middle", FocusedName);
        Tap(Key.Down);
        // The first Down showed the focus; this one looks for a button below Middle, finds just
        // the disabled Bottom, and stays.
        Tap(Key.Down);
        Assert.Equal("Middle", FocusedName);

        // With the focused button inactive, Side is the one button left that can take the focus.
        canvas.transform.Find("Middle")!.SceneObject.SetActive(false);
        _ui.Frame();

        Assert.Equal("Side", FocusedName);
    }

    [Fact]
    public void A_menu_on_a_higher_canvas_takes_the_focus_and_gives_it_back_when_it_closes()
    {
        Menu();
        _ui.Frame();
        Tap(Key.Down);
        // Leaves the focus on Middle, so the last check can tell a fresh start from a remembered
        // place.
        Tap(Key.Down);
        var pause = Menu(sortingOrder: 5, prefix: "Pause ");
        _ui.Frame();
        Assert.Equal("Pause Top", FocusedName);

        // Closing the upper menu gives the focus to the lower menu's Top, not to Middle where it
        // was before.
        pause.sceneObject.SetActive(false);
        _ui.Frame();

        Assert.Equal("Top", FocusedName);
    }

    [Fact]
    public void A_panel_that_opens_takes_the_focus_from_a_button_that_was_there_before_it_even_while_suspended()
    {
        var canvas = _ui.ScreenCanvas();
        // Placed higher than the panel's buttons, so choosing by height alone would keep the focus
        // here once the panel opens.
        Add(canvas, "Pause", new Vector2(300, 250));
        _ui.Frame();
        Assert.Equal("Pause", FocusedName);

        Navigation.Suspended = true;
        var panel = _ui.Engine.CreateObject("Panel");
        panel.Transform.SetParent(canvas.transform, keepWorld: false);
        panel.AddComponent<LayoutRect>().sizeDelta = new Vector2(400, 300);
        // Add builds the button under the canvas. Moving it with keepWorld off makes its offset
        // count from the panel instead.
        Add(canvas, "Resume", new Vector2(0, 0)).transform.SetParent(panel.Transform, keepWorld: false);
        Add(canvas, "Quit", new Vector2(0, -80)).transform.SetParent(panel.Transform, keepWorld: false);
        // The panel appears during this suspended frame, and navigation must still notice it as
        // newly opened.
        _ui.Frame();
        Navigation.Suspended = false;
        _ui.Frame();
        Assert.Equal("Resume", FocusedName);

        panel.SetActive(false);
        _ui.Frame();
        Assert.Equal("Pause", FocusedName);
    }

    [Fact]
    public void A_pointer_press_hides_the_highlight_until_keys_are_used_again()
    {
        Menu();
        _ui.Frame();
        Tap(Key.Down);
        Assert.True(Navigation.FocusVisible);

        // The point is in a corner of the 800x600 window, far from the buttons, so it clicks
        // nothing and just hides the highlight.
        Input.PressPointer(10, 10);
        _ui.Frame();
        Assert.False(Navigation.FocusVisible);
        Input.ReleasePointer();
        // Shows the highlight again and is spent on that, so the focus stays on Top.
        Tap(Key.Down);

        Assert.Equal(("Top", true), (FocusedName, Navigation.FocusVisible));
    }

    [Fact]
    public void While_suspended_nothing_is_focused_moved_or_pressed_and_the_focus_starts_afresh_after()
    {
        Menu();
        _ui.Frame();
        Tap(Key.Down);
        Tap(Key.Down);
        Navigation.Suspended = true;
        Tap(Key.Enter);
        Assert.Equal((null, false), (FocusedName, Navigation.FocusVisible));

        Navigation.Suspended = false;
        // One Enter clicks Top although Middle had the focus before, which shows that suspending
        // forgets the old place.
        Tap(Key.Enter);

        Assert.Equal(new[] { "Top" }, _pressed);
    }

    [Fact]
    public void Without_the_table_entries_nothing_is_read_or_reported()
    {
        // Needs a fixture of its own, because the constructor has already added bindings to _ui.
        var ui = new UiFixture();
        var canvas = ui.ScreenCanvas();
        ui.ImageElement("Only", canvas.transform, new Vector2(100, 40)).sceneObject.AddComponent<Button>();
        ui.Pointer.SetKey(Key.Enter, true);
        ui.Frame();
        ui.Frame();

        Assert.Empty(ui.Log.Entries);
    }

    private sealed class Stepper : Component, IMoveHandler
    {
        public readonly List<Vector2> Moves = new();

        public bool OnMove(Vector2 direction)
        {
            Moves.Add(direction);
            // True tells the navigator that the move was used, so the focus stays. Left and right
            // are taken here; up and down are passed on.
            return direction.X != 0f;
        }
    }

    [Fact]
    public void A_control_that_takes_the_move_keys_keeps_the_focus_for_those_it_takes()
    {
        Menu();
        _ui.Frame();
        var middle = _ui.Engine.Find("Middle")!;
        // Both Downs that follow are pressed while Top has the focus, so the stepper does not see
        // them and Moves holds just the later Right and Down.
        var stepper = middle.AddComponent<Stepper>();
        Tap(Key.Down);
        Tap(Key.Down);
        Assert.Equal("Middle", FocusedName);

        Tap(Key.Right);
        Assert.Equal("Middle", FocusedName);
        Tap(Key.Down);
        Assert.Equal("Bottom", FocusedName);
        Assert.Equal(new[] { Vector2.UnitX, -Vector2.UnitY }, stepper.Moves);
    }

    [Fact]
    public void Keys_taken_by_a_control_neither_move_nor_press_until_the_frame_after_they_are_given_back()
    {
        Menu();
        _ui.Frame();
        Navigation.KeysTaken = true;
        Tap(Key.Down);
        Tap(Key.Enter);
        Assert.Equal("Top", FocusedName);
        Assert.Empty(_pressed);

        Input.SetKey(Key.Enter, true);
        _ui.Frame();
        // Giving the keys back takes effect a frame later. Otherwise the Enter that ended the
        // control's input would also click Top.
        Navigation.KeysTaken = false; // in the frame Enter went down: it is spent
        Assert.True(Navigation.KeysTaken);
        Input.SetKey(Key.Enter, false);
        _ui.Frame();
        Assert.False(Navigation.KeysTaken);
        Assert.Empty(_pressed);
        Tap(Key.Enter);
        Assert.Equal(new[] { "Top" }, _pressed);
    }

    [Fact]
    public void The_key_that_went_down_this_frame_is_read_for_a_new_binding()
    {
        _ui.Frame();
        // No key has gone down yet, so the call must report false rather than some default key.
        Assert.False(_ui.Engine.Input.TryGetKeyDown(out _));
        Input.SetKey(Key.Q, true);
        Input.SetButton(GamepadButton.Y, true);
        _ui.Frame();
        Assert.True(_ui.Engine.Input.TryGetKeyDown(out var key));
        Assert.True(_ui.Engine.Input.TryGetGamepadButtonDown(out var button));
        Assert.Equal((Key.Q, GamepadButton.Y), (key, button));
        _ui.Frame();
        Assert.False(_ui.Engine.Input.TryGetKeyDown(out _)); // held, not going down
    }
}
