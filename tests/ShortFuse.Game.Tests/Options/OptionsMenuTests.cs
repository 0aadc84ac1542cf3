/*
 * Works the Options screen as a player would, through keys, pad buttons, the mouse or a finger,
 * and reads back focus, settings, sound and labels. Scene 0 gives the main menu and scene 1 a
 * level with its pause menu; both lead to the screen. Input goes into the engine's
 * ManualInputSource and takes effect as the engine is stepped, so each action is followed by a
 * step. The tests find controls by counting presses from the first focused one, so adding or
 * moving a control in a menu changes those counts.
 */
using ShortFuse.Game.Hud;
using ShortFuse.Game.Options;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Input;
using ShortFuse.Platform.UI;

namespace ShortFuse.Game.Tests.Options;

/// <summary>The Options screen of the real main menu and pause menu, worked with the keyboard alone.</summary>
public sealed class OptionsMenuTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    private readonly Engine _engine;

    public OptionsMenuTests() => _engine = RealContent.Engine(_log);

    public void Dispose() => RealContent.Forget();

    /// <summary>
    /// The cast throws if the engine has another kind of source. Despite the name, the pad, pointer
    /// and touches go through it too.
    /// </summary>
    private ManualInputSource Keys => (ManualInputSource)_engine.Input.Source;

    private GameSettings Settings => GameSettings.For(_engine);

    private UiNavigator Menus => _engine.Ui.Navigation;

    /// <summary>
    /// One step with the key down and one with it up make each tap a press of its own; without the
    /// second, repeated taps would be one long hold. A tap therefore costs two steps of engine
    /// time.
    /// </summary>
    private void Tap(Key key, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            Keys.SetKey(key, true);
            _engine.Step(1);
            Keys.SetKey(key, false);
            _engine.Step(1);
        }
    }

    private void Tap(GamepadButton button, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            Keys.SetButton(button, true);
            _engine.Step(1);
            Keys.SetButton(button, false);
            _engine.Step(1);
        }
    }

    /// <summary>
    /// Null until Options is first read. That first read must come while the screen is open, or the
    /// search finds nothing and the read throws.
    /// </summary>
    private SceneObject? _options;

    // Found while open (an inactive object is not searched), kept for after it closes.
    private SceneObject Options => _options ??= _engine.FindFirst<OptionsMenu>()!.sceneObject;

    [Fact]
    public void The_keyboard_alone_opens_the_screen_steps_a_volume_rebinds_a_key_and_goes_back()
    {
        Assert.True(_engine.Start(0));
        _engine.Step(2);
        Tap(Key.Down, 4); // the first press shows the focus on "Continue"
        Assert.Equal("Options", Menus.Focused!.name);
        Tap(Key.Enter);
        Assert.True(Options.ActiveInHierarchy);
        // Opening the screen moves the focus to its first control, from which the presses below
        // are counted.
        Assert.Equal("Music Volume", Menus.Focused!.name);

        Tap(Key.Left);
        Tap(Key.Down);
        // Each press takes off a tenth: one press left the music at 0.9, and three bring the
        // effects from 1 to 0.7. The checks allow for rounding, since repeated steps of 0.1 are
        // not exact in a float.
        Tap(Key.Left, 3);
        Assert.Equal(0.9f, Settings.MusicVolume, 4);
        Assert.Equal(0.7f, Settings.EffectsVolume, 4);
        Assert.Equal(0.9f, _engine.Audio.GetGroupVolume(GameSettings.MusicGroup), 4);

        Tap(Key.Down, 3);
        Assert.Equal("Jump Key 1", Menus.Focused!.name);
        Tap(Key.Enter);
        // While a binding waits for its key, the menu must not act on key presses itself, or the
        // key meant for the binding would also work the menu.
        Assert.True(Menus.KeysTaken);
        Tap(Key.M); // the mute key is read as the new key, and mutes nothing
        Assert.Equal(new[] { "M", "W", "Up" }, Settings.KeysOf(Settings.Actions.Single(a => a.Id == "Jump")));
        // Jump's displaced Space goes to Mute, which would otherwise have no key left.
        Assert.Equal(new[] { "Space" }, Settings.KeysOf(Settings.Actions.Single(a => a.Id == "Mute")));
        Assert.Equal(1f, _engine.Audio.MasterVolume);
        Assert.Equal("Jump Key 1", Menus.Focused!.name);

        Tap(Key.Escape);
        Assert.False(Options.ActiveInHierarchy);
        Assert.Equal("Options", Menus.Focused!.name);
        // The main menu's help is read only after the screen has closed, and must show both halves
        // of the swap.
        string help = _engine.Find("Keys Help")!.GetComponent<Label>()!.text;
        Assert.Contains("hold M, W or Up: jump", help, StringComparison.Ordinal);
        Assert.Contains("Space: sound on or off", help, StringComparison.Ordinal);
    }

    [Fact]
    public void Escape_ends_a_rebinding_then_closes_the_screen_over_the_pause_menu_which_stays_paused()
    {
        Assert.True(_engine.Start(1));
        _engine.Step(5);
        // The first of four Escapes, each with its own effect: pause, give up the rebinding, close
        // the screen, resume.
        Tap(Key.Escape);
        Assert.Equal(0f, _engine.Time.TimeScale);
        Tap(Key.Down, 2);
        Assert.Equal("Options Button", Menus.Focused!.name);
        Tap(Key.Enter);
        Assert.True(Options.ActiveInHierarchy);
        Assert.Null(Options.Transform.Parent); // out of the pause menu, a screen of its own

        Tap(Key.Down, 3);
        Assert.Equal("WalkRight Key 1", Menus.Focused!.name);
        Tap(Key.Enter);
        // This Escape ends the wait for a key. It is not bound, and it must not close the screen
        // in the same press.
        Tap(Key.Escape);
        Assert.True(Options.ActiveInHierarchy);
        Assert.Equal(new[] { "D", "Right" }, Settings.KeysOf(Settings.Actions.Single(a => a.Id == "WalkRight")));

        Tap(Key.Escape);
        Assert.False(Options.ActiveInHierarchy);
        // Closing the screen leads back to the pause menu, so game time still has to stand still.
        Assert.Equal(0f, _engine.Time.TimeScale);
        Assert.True(UIManager.instance!.pauseMenu!.ActiveInHierarchy);
        Tap(Key.Escape);
        Assert.Equal(1f, _engine.Time.TimeScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_volume_follows_the_mouse_or_a_finger_dragged_along_its_groove_past_either_end(bool finger)
    {
        Assert.True(_engine.Start(0));
        _engine.Step(2);
        Tap(Key.Down, 4);
        Tap(Key.Enter);
        var music = _engine.FindFirst<VolumeSlider>()!;
        var corners = new System.Numerics.Vector3[4];
        // Only two opposite corners are needed: their X values are the ends of the groove, and the
        // mean of their Y values is its middle height.
        music.GetComponent<LayoutRect>()!.GetWorldCorners(corners);
        // A screen canvas lies in window pixels with y upwards; the pointer counts y down.
        float left = corners[0].X, right = corners[2].X, y = _engine.Screen.Height - (corners[0].Y + corners[2].Y) / 2f;
        // Turns a part of the groove into a window position. Values outside 0 to 1 lie past the
        // ends: 1.5 is half a groove length beyond the right one.
        float At(float fraction) => left + (right - left) * fraction;
        // The sideways part is a fraction of the groove but dy is in pixels. The finger number
        // must be the one used when the touch was added.
        void Move(float fraction, float dy = 0f)
        {
            if (finger)
            {
                Keys.MoveTouch(3, At(fraction), y + dy);
            }
            else
            {
                Keys.MovePointer(At(fraction), y + dy);
            }
            _engine.Step(1);
        }

        if (finger)
        {
            Keys.AddTouch(3, At(0.25f), y);
        }
        else
        {
            Keys.PressPointer(At(0.25f), y);
        }
        _engine.Step(1);
        // Pressing on the groove sets the value at once, before any movement.
        Assert.Equal(0.25f, Settings.MusicVolume, 2);
        Move(0.75f, 40f); // off the groove, still held
        Assert.Equal(0.75f, Settings.MusicVolume, 2);
        Move(1.5f);
        // Beyond an end the value is held at exactly 1 or 0, so these two checks need no
        // tolerance.
        Assert.Equal(1f, Settings.MusicVolume);
        Move(-1f);
        Assert.Equal(0f, Settings.MusicVolume);
        Move(0.5f);
        if (finger)
        {
            Keys.RemoveTouch(3);
        }
        else
        {
            Keys.ReleasePointer();
        }
        _engine.Step(1);
        // A mouse still has a position after its button is up, so moving it to 0.9 must no longer
        // change the volume. A lifted finger has none, so this applies to the mouse alone.
        if (!finger)
        {
            Keys.MovePointer(At(0.9f), y);
            _engine.Step(1);
        }

        Assert.Equal(0.5f, Settings.MusicVolume, 2);
        // The value must be in the store as well as in the settings object, and the label must
        // agree with both.
        Assert.Equal(0.5f, _engine.PlayerSettings.GetFloat(SettingKeys.MusicVolume), 2);
        Assert.Equal("50%", _engine.Find("Music Value")!.GetComponent<Label>()!.text);
        Assert.Equal(1f, Settings.EffectsVolume);
    }

    [Fact]
    public void The_pad_alone_opens_the_screen_binds_a_pad_button_and_closes_it_with_B()
    {
        Assert.True(_engine.Start(0));
        _engine.Step(2);
        Tap(GamepadButton.DPadDown, 4);
        Tap(GamepadButton.A);
        Assert.True(Options.ActiveInHierarchy);
        // Four presses down reach the Jump row and three to the right pass its key slots to the
        // pad column.
        Tap(GamepadButton.DPadDown, 4);
        Tap(GamepadButton.DPadRight, 3);
        Assert.Equal("Jump Pad", Menus.Focused!.name);

        Tap(GamepadButton.A);
        // Y is read as the new button and replaces A. The screen must stay open, and only the B
        // that follows closes it.
        Tap(GamepadButton.Y);
        Assert.Equal(new[] { "Y" }, Settings.PadOf(Settings.Actions.Single(a => a.Id == "Jump")));
        Assert.True(Options.ActiveInHierarchy);

        Tap(GamepadButton.B);
        Assert.False(Options.ActiveInHierarchy);
    }
}
