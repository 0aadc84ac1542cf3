/*
 * Feeds script text to InputScript.Parse, and one path to InputScript.Load, and pins what comes
 * back: a list of ScriptEvent values or an InputScriptException. Events and errors carry a line
 * number that counts from 1 over the raw text, so comments, blank lines and skipped lines still
 * use up a number. The order tests compare those numbers alone, since they show where each event
 * came from after sorting. The theory of bad lines compares messages word for word, so rewording
 * one in the parser means changing its row here.
 */
using System.Numerics;
using ShortFuse.Desktop.Input;
using ShortFuse.Platform.Input;

namespace ShortFuse.Desktop.Tests.Input;

public sealed class InputScriptTests
{
    [Fact]
    public void Every_kind_of_line_is_read_and_comments_and_blank_lines_are_skipped()
    {
        var events = InputScript.Parse(
            """
            # walk right, jump, press the pause button
            0     down  Right
            0.5   down  space
            0.75  up    Space

            1.25  down  Buttons.A
            1.5   up    DPadLeft
            2     press 100 200.5
            2.25  move  110 205
            2.5   release 120 210
            3     click 640 360
            3.5   touch 1 200 650
            4     lift  1
            """, "walk.txt");

        // Events are compared by value in full, so a field that a kind of line does not set must
        // keep its default: a lift has a Finger but no position.
        Assert.Equal(
            new[]
            {
                new ScriptEvent(0, ScriptAction.KeyDown, Key.Right, default, default, 2),
                new ScriptEvent(0.5, ScriptAction.KeyDown, Key.Space, default, default, 3),
                new ScriptEvent(0.75, ScriptAction.KeyUp, Key.Space, default, default, 4),
                new ScriptEvent(1.25, ScriptAction.ButtonDown, Key.None, GamepadButton.A, default, 6),
                new ScriptEvent(1.5, ScriptAction.ButtonUp, Key.None, GamepadButton.DPadLeft, default, 7),
                new ScriptEvent(2, ScriptAction.Press, Key.None, default, new Vector2(100, 200.5f), 8),
                new ScriptEvent(2.25, ScriptAction.Move, Key.None, default, new Vector2(110, 205), 9),
                new ScriptEvent(2.5, ScriptAction.Release, Key.None, default, new Vector2(120, 210), 10),
                new ScriptEvent(3, ScriptAction.Click, Key.None, default, new Vector2(640, 360), 11),
                new ScriptEvent(3.5, ScriptAction.Touch, Key.None, default, new Vector2(200, 650), 12, Finger: 1),
                new ScriptEvent(4, ScriptAction.Lift, Key.None, default, default, 13, Finger: 1),
            },
            events);
    }

    [Theory]
    [InlineData("A", ScriptAction.KeyDown, Key.A, GamepadButton.A)]
    [InlineData("Keys.A", ScriptAction.KeyDown, Key.A, GamepadButton.A)]
    [InlineData("Buttons.A", ScriptAction.ButtonDown, Key.None, GamepadButton.A)]
    [InlineData("Back", ScriptAction.KeyDown, Key.Back, GamepadButton.A)]
    [InlineData("Buttons.Back", ScriptAction.ButtonDown, Key.None, GamepadButton.Back)]
    [InlineData("RightShoulder", ScriptAction.ButtonDown, Key.None, GamepadButton.RightShoulder)]
    public void A_name_that_is_both_a_key_and_a_button_is_the_key_unless_it_says_Buttons(string name, ScriptAction action, Key key, GamepadButton button)
    {
        var e = Assert.Single(InputScript.Parse("1 down " + name, "s.txt"));

        Assert.Equal(action, e.Action);
        Assert.Equal(key, e.Key);
        // On key rows the button column is only a filler, because InlineData needs a value for
        // each parameter.
        if (action == ScriptAction.ButtonDown)
        {
            Assert.Equal(button, e.Button);
        }
    }

    [Fact]
    public void Pads_fingers_and_the_held_mouse_have_lines_of_their_own_and_replay_lines_are_skipped()
    {
        var events = InputScript.Parse(
            "0 recording 1 scene 0 size 1280 720 seed 1\n0.1 frame 1 0.1\n0.1 axis lefttrigger 0.5\n0.1 finger 2 10 20\n" +
            "0.1 press 10 20 2\n0.1 focus lost\n0.2 finger 2 off\n0.2 pointer held", "s.txt");

        Assert.Equal(
            new[]
            {
                new ScriptEvent(0.1, ScriptAction.Axis, Key.None, default, default, 3, Axis: GamepadAxis.LeftTrigger, Value: 0.5f),
                new ScriptEvent(0.1, ScriptAction.Finger, Key.None, default, new Vector2(10, 20), 4, Pointer: 2),
                new ScriptEvent(0.1, ScriptAction.Press, Key.None, default, new Vector2(10, 20), 5, Pointer: 2),
                new ScriptEvent(0.2, ScriptAction.FingerOff, Key.None, default, default, 7, Pointer: 2),
                new ScriptEvent(0.2, ScriptAction.PointerHeld, Key.None, default, default, 8),
            },
            events);
    }

    [Fact]
    public void Events_run_in_time_order_and_equal_times_keep_the_file_order()
    {
        var events = InputScript.Parse("2 up J\n1 down J\n2 down K\n0.5 click 1 2", "s.txt");

        Assert.Equal(new[] { 4, 2, 1, 3 }, events.Select(e => e.Line));
    }

    /// <summary>
    /// Enum.TryParse on its own accepts comma lists and plain numbers, so the rows "A,B" and "65"
    /// hold the parser to single names. Control characters in a quoted word come out as visible
    /// escapes. A touch line takes a finger from 0 to 9, whereas finger and press lines take a
    /// whole number of 0 or more.
    /// </summary>
    [Theory]
    [InlineData("1 down", "s.txt line 3: expected \"<time> down <key or button>\", found \"1 down\"")]
    [InlineData("1 down Jump", "s.txt line 3: \"Jump\" is not a key (MonoGame's Keys) or a gamepad button (its Buttons)")]
    [InlineData("1 down A,B", "s.txt line 3: \"A,B\" is not a key (MonoGame's Keys) or a gamepad button (its Buttons)")]
    [InlineData("1 down Keys.A,B", "s.txt line 3: \"Keys.A,B\" is not a key (MonoGame's Keys)")]
    [InlineData("1 down \u001b]0;owned\u0007", "s.txt line 3: \"\\u001B]0;owned\\u0007\" is not a key (MonoGame's Keys) or a gamepad button (its Buttons)")]
    [InlineData("1 down 65", "s.txt line 3: \"65\" is not a key (MonoGame's Keys) or a gamepad button (its Buttons)")]
    [InlineData("1 down Keys.DPadUp", "s.txt line 3: \"Keys.DPadUp\" is not a key (MonoGame's Keys)")]
    [InlineData("1 down Buttons.Space", "s.txt line 3: \"Buttons.Space\" is not a gamepad button (MonoGame's Buttons)")]
    [InlineData("soon down J", "s.txt line 3: the time \"soon\" is not a number of seconds, 0 or more")]
    [InlineData("-1 down J", "s.txt line 3: the time \"-1\" is not a number of seconds, 0 or more")]
    [InlineData("1,5 down J", "s.txt line 3: the time \"1,5\" is not a number of seconds, 0 or more")]
    [InlineData("1 tap J", "s.txt line 3: unknown action \"tap\": expected \"<time> down|up <key or button>\", \"<time> press|release|click|move <x> <y>\", \"<time> touch <finger> <x> <y>\" or \"<time> lift <finger>\"")]
    [InlineData("1 click 10", "s.txt line 3: expected \"<time> click <x> <y>\" in screen pixels, found \"1 click 10\"")]
    [InlineData("1 press 10 left", "s.txt line 3: y \"left\" is not a number of pixels")]
    [InlineData("1 axis LeftStick 0.5", "s.txt line 3: \"LeftStick\" is not a pad axis (LeftStickX, LeftStickY, RightStickX, RightStickY, LeftTrigger, RightTrigger)")]
    [InlineData("1 axis LeftStickX far", "s.txt line 3: the axis value \"far\" is not a number")]
    [InlineData("1 finger one 2 3", "s.txt line 3: the finger \"one\" is not a finger id (a whole number, 0 or more)")]
    [InlineData("1 press 2 3 -4", "s.txt line 3: the finger \"-4\" is not a finger id (a whole number, 0 or more)")]
    [InlineData("1 pointer down", "s.txt line 3: expected \"<time> pointer held|free\", found \"1 pointer down\"")]
    [InlineData("1 touch 10 5 5", "s.txt line 3: the finger \"10\" is not a number from 0 to 9")]
    [InlineData("1 touch 0 5", "s.txt line 3: expected \"<time> touch <finger> <x> <y>\" (a finger 0 to 9, screen pixels), found \"1 touch 0 5\"")]
    [InlineData("1 lift", "s.txt line 3: expected \"<time> lift <finger>\", found \"1 lift\"")]
    [InlineData("J", "s.txt line 3: expected \"<time> down|up <key or button>\", \"<time> press|release|click|move <x> <y>\", \"<time> touch <finger> <x> <y>\" or \"<time> lift <finger>\", found \"J\"")]
    public void A_bad_line_is_an_error_naming_the_file_the_line_and_what_was_expected(string line, string message)
    {
        var error = Assert.Throws<InputScriptException>(() => InputScript.Parse("# header\n0 down J\n" + line + "\n", "s.txt"));

        Assert.Equal(message, error.Message);
        Assert.Equal(3, error.Line);
    }

    [Fact]
    public void A_missing_file_is_an_error_naming_it()
    {
        string path = Path.Combine(Path.GetTempPath(), "no-such-script-" + Guid.NewGuid().ToString("N") + ".txt");

        // Load reports a failed read with the same exception type as a bad line, so a caller has
        // one type to catch.
        var error = Assert.Throws<InputScriptException>(() => InputScript.Load(path));

        Assert.StartsWith(path + ": cannot read the input script:", error.Message);
    }

    [Fact]
    public void A_line_longer_than_the_limit_is_an_error_quoting_only_its_start()
    {
        // The prefix is 7 characters, so the whole line is 100,007, the length the message must
        // give.
        string line = "1 down " + new string('A', 100_000);

        var error = Assert.Throws<InputScriptException>(() => InputScript.Parse("0 down J\n" + line, "s.txt"));

        Assert.Equal(2, error.Line);
        Assert.StartsWith("s.txt line 2: the line is 100007 characters long; expected at most 1000 (it begins \"1 down AAA", error.Message);
        Assert.True(error.Message.Length < 200, error.Message);
    }

    [Fact]
    public void A_scene_line_splits_the_script_into_parts_each_sorted_by_its_own_times()
    {
        var events = InputScript.Parse("2 down D\n1 up A\n  scene Level 2 \n0.5 down J\n0 up J", "s.txt");

        Assert.Equal(new[] { 2, 1, 3, 5, 4 }, events.Select(e => e.Line));
        Assert.Equal(ScriptAction.Scene, events[2].Action);
        // Spaces around the name are trimmed, but the one inside it stays.
        Assert.Equal("Level 2", events[2].Scene);
        var bare = Assert.Throws<InputScriptException>(() => InputScript.Parse("0 down D\nscene", "s.txt"));
        Assert.Equal(2, bare.Line);
    }
}
