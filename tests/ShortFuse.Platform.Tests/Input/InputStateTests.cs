/*
 * Checks how InputState turns raw device state into keys, axes, virtual buttons, touches and
 * pointer events. A test changes the ManualInputSource, calls BeginFrame to sample it, and then
 * reads the results for that frame. Bindings come from an InputTable, and mistakes in names go to
 * the log, which the tests read back. The last test leaves the sampling to the engine and reads
 * the input from a component.
 */
using System.Numerics;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Input;
using ShortFuse.Tests.Shared;

namespace ShortFuse.Platform.Tests.Input;

public sealed class InputStateTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so held keys and logged messages do
    /// not carry over.
    /// </summary>
    private readonly ManualInputSource _devices = new();
    private readonly MemoryLogSink _log = new();

    /// <summary>
    /// Wires a state to the shared devices and log. Without a table it uses the default one, which
    /// the tests for "Horizontal" and touches rely on.
    /// </summary>
    private InputState Input(InputTable? table = null)
    {
        var log = new Log();
        log.AddSink(_log);
        return new InputState(table ?? InputTable.Default(), log) { Source = _devices };
    }

    [Fact]
    public void A_key_is_down_in_its_first_frame_held_while_held_and_up_in_the_frame_it_lifts()
    {
        var input = Input();
        var seen = new List<string>();
        void Frame()
        {
            // The edges are worked out against the frame before, so each line of the list stands
            // for exactly one sampling.
            input.BeginFrame();
            seen.Add($"{input.GetKeyDown(Key.J)} {input.GetKey(Key.J)} {input.GetKeyUp(Key.J)}");
        }

        _devices.SetKey(Key.J, true);
        Frame();
        Frame();
        _devices.SetKey(Key.J, false);
        Frame();
        Frame();
        // The columns are down, held and up. In the frame of release the key already counts as not
        // held.
        Assert.Equal(new[] { "True True False", "False True False", "False False True", "False False False" }, seen);
    }

    [Fact]
    public void A_tap_between_two_frames_is_down_in_one_and_up_in_the_next()
    {
        var input = Input();
        _devices.SetKey(Key.J, true);
        _devices.SetKey(Key.J, false);
        // Press and release both fall before this call, so comparing the key's state at the frames
        // alone would miss the tap. The press is reported now and the release kept for the next
        // frame.
        input.BeginFrame();
        Assert.True(input.GetKeyDown(Key.J));
        input.BeginFrame();
        Assert.True(input.GetKeyUp(Key.J));
        Assert.False(input.GetKey(Key.J));
    }

    /// <summary>
    /// The stick counts only beyond 0.3: at 0.3 it gives 0 and at -0.31 a full -1. Opposite
    /// directions cancel, also between devices, so Right with the stick at -0.9 gives 0. Equal ones
    /// do not add up: Right with 0.9 stays 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Right" }, new string[0], 0f, 1f)]
    [InlineData(new[] { "A" }, new string[0], 0f, -1f)]
    [InlineData(new[] { "Left", "Right" }, new string[0], 0f, 0f)]
    [InlineData(new[] { "Left", "D" }, new string[0], 0f, 0f)]
    [InlineData(new string[0], new[] { "DPadLeft" }, 0f, -1f)]
    [InlineData(new string[0], new string[0], 0.5f, 1f)]
    [InlineData(new string[0], new string[0], -0.31f, -1f)]
    [InlineData(new string[0], new string[0], 0.3f, 0f)]
    [InlineData(new string[0], new string[0], -0.2f, 0f)]
    [InlineData(new[] { "Right" }, new string[0], -0.9f, 0f)]
    [InlineData(new[] { "Right" }, new string[0], 0.9f, 1f)]
    public void Horizontal_is_minus_one_zero_or_one_from_keys_pad_and_stick(string[] keys, string[] buttons, float stick, float expected)
    {
        var input = Input();
        foreach (var k in keys)
        {
            _devices.SetKey(Enum.Parse<Key>(k), true);
        }
        foreach (var b in buttons)
        {
            _devices.SetButton(Enum.Parse<GamepadButton>(b), true);
        }
        _devices.SetAxis(GamepadAxis.LeftStickX, stick);
        input.BeginFrame();
        Assert.Equal(expected, input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void A_virtual_button_follows_any_of_its_keys_and_pad_buttons_with_edges()
    {
        var table = new InputTable();
        // The key is written "space" in lower case on purpose: the name must still be found, and
        // the empty log at the end shows that it raised no complaint.
        table.Buttons.Add(new ButtonBinding { Name = "Jump", Keys = { "K", "space" }, GamepadButtons = { "B" } });
        var input = Input(table);

        _devices.SetKey(Key.K, true);
        input.BeginFrame();
        Assert.True(input.GetButtonDown("Jump"));
        Assert.True(input.GetButton("Jump"));

        // The pad button takes over in the same frame in which the key is let go. The virtual
        // button is held as long as one of its bindings is, so this handover gives neither a down
        // nor an up.
        _devices.SetButton(GamepadButton.B, true);
        _devices.SetKey(Key.K, false);
        input.BeginFrame();
        Assert.False(input.GetButtonDown("Jump"));
        Assert.False(input.GetButtonUp("Jump"));
        Assert.True(input.GetButton("Jump"));

        _devices.SetButton(GamepadButton.B, false);
        input.BeginFrame();
        Assert.True(input.GetButtonUp("Jump"));
        Assert.False(input.GetButton("Jump"));

        _devices.SetKey(Key.Space, true);
        input.BeginFrame();
        Assert.True(input.GetButtonDown("Jump"));
        Assert.Empty(_log.Entries);
    }

    /// <summary>
    /// The mouse adds one only if it is held and the table lets it count: two fingers and a held
    /// mouse make 3, while a held mouse alone with the setting off makes 0.
    /// </summary>
    [Theory]
    [InlineData(0, false, true, 0)]
    [InlineData(0, true, true, 1)]
    [InlineData(0, true, false, 0)]
    [InlineData(2, true, true, 3)]
    [InlineData(2, false, false, 2)]
    public void Touch_count_is_the_fingers_plus_a_held_mouse_when_the_mouse_counts(int fingers, bool mouseHeld, bool mouseCounts, int expected)
    {
        var table = InputTable.Default();
        table.MouseCountsAsTouch = mouseCounts;
        var input = Input(table);
        for (int i = 0; i < fingers; i++)
        {
            _devices.AddTouch(i, 10 * i, 20);
        }
        if (mouseHeld)
        {
            _devices.PressPointer(5, 5);
        }
        input.BeginFrame();
        Assert.Equal(expected, input.touchCount);
        // The mouse raises the count but gets no entry in Touches, so code that loops up to
        // touchCount can run past the end of that span.
        Assert.Equal(fingers, input.Touches.Length);
    }

    [Fact]
    public void Fingers_begin_stay_and_move_and_leave_the_count_when_lifted()
    {
        var input = Input();
        _devices.AddTouch(7, 100, 200);
        input.BeginFrame();
        Assert.Equal(new Touch(7, new Vector2(100, 200), TouchPhase.Began), input.Touches[0]);

        _devices.AddTouch(8, 300, 200);
        input.BeginFrame();
        // The phase is relative to the last frame: finger 7 has not moved since then, while finger
        // 8 is new.
        Assert.Equal(TouchPhase.Stationary, input.Touches[0].Phase);
        Assert.Equal(TouchPhase.Began, input.Touches[1].Phase);

        _devices.MoveTouch(7, 110, 200);
        _devices.RemoveTouch(8);
        input.BeginFrame();
        // A lifted finger drops out at once and leaves no entry with an end phase behind.
        Assert.Equal(1, input.touchCount);
        Assert.Equal(new Touch(7, new Vector2(110, 200), TouchPhase.Moved), input.Touches[0]);
    }

    [Fact]
    public void Pointer_presses_and_releases_arrive_once_in_order_with_position_and_id()
    {
        var input = Input();
        // Press and release fall within one frame at different places, so both events must be
        // kept, each with its own position.
        _devices.PressPointer(40, 50);
        _devices.ReleasePointer(42, 51);
        _devices.AddTouch(3, 600, 10);
        input.BeginFrame();
        Assert.Equal(new[]
        {
            new PointerEvent(PointerAction.Press, new Vector2(40, 50), PointerEvent.MouseId),
            new PointerEvent(PointerAction.Release, new Vector2(42, 51), PointerEvent.MouseId),
            new PointerEvent(PointerAction.Press, new Vector2(600, 10), 3),
        }, input.PointerEvents.ToArray());
        // The mouse is up again by the time of sampling, and finger 3, though still down, does not
        // make the pointer count as held.
        Assert.False(input.PointerHeld);

        // Events last for one frame. The finger is still down, but holding it does not send
        // another press.
        input.BeginFrame();
        Assert.True(input.PointerEvents.IsEmpty);

        _devices.RemoveTouch(3);
        input.BeginFrame();
        // RemoveTouch passes only the id, so the release takes the finger's last known position.
        Assert.Equal(new PointerEvent(PointerAction.Release, new Vector2(600, 10), 3), input.PointerEvents[0]);
    }

    [Fact]
    public void An_unknown_axis_or_button_reads_as_nothing_and_is_reported_once_each()
    {
        var input = Input();
        Assert.Equal(0f, input.GetAxisRaw("Horizontal")); // known, before the first frame: quiet
        // Three frames with one axis read and two button reads each must still log one message per
        // name. GetButtonDown and GetButton share the report for "Fire1".
        for (int i = 0; i < 3; i++)
        {
            input.BeginFrame();
            Assert.Equal(0f, input.GetAxisRaw("Vertical"));
            Assert.False(input.GetButtonDown("Fire1"));
            Assert.False(input.GetButton("Fire1"));
        }
        Assert.Equal(new[]
        {
            "Input: axis \"Vertical\" is not set up in the input table",
            "Input: button \"Fire1\" is not set up in the input table",
        }, _log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_binding_naming_a_key_that_does_not_exist_is_reported_once_and_the_rest_still_works()
    {
        var table = new InputTable();
        table.Buttons.Add(new ButtonBinding { Name = "Jump", Keys = { "Spacebar", "Space" } });
        var input = Input(table);
        _devices.SetKey(Key.Space, true);
        input.BeginFrame();
        // The second frame is there to show that the unknown name is not reported again at each
        // sampling.
        input.BeginFrame();
        Assert.True(input.GetButton("Jump"));
        Assert.Equal(new[] { "Input: \"Jump\" in the input table names the unknown key \"Spacebar\"" }, _log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Sampling_allocates_nothing_per_frame()
    {
        var input = Input();
        _devices.SetKey(Key.Right, true);
        _devices.SetAxis(GamepadAxis.LeftStickX, 0.8f);
        _devices.AddTouch(1, 5, 5);
        // A few frames are run first so that buffers can grow to their working size before
        // measuring starts.
        for (int i = 0; i < 3; i++)
        {
            input.BeginFrame();
            _devices.PressPointer(1, 1);
            _devices.ReleasePointer(2, 2);
        }
        long allocated = Allocations.Quietest(() =>
        {
            // A hundred frames run in each measurement, and they include clicks, a held finger, a
            // key and the stick, so that an allocation on any of these paths shows in the total.
            for (int i = 0; i < 100; i++)
            {
                _devices.PressPointer(1, 1);
                _devices.ReleasePointer(2, 2);
                input.BeginFrame();
                _ = input.GetAxisRaw("Horizontal") + input.touchCount;
                _ = input.GetButtonDown("Jump");
            }
        });
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Notes what a component sees in each frame: two edges and one axis that lasts while the key
    /// is held.
    /// </summary>
    private sealed class JumpReader : Component
    {
        public readonly List<string> Seen = new();

        protected internal override void onFrame() =>
            Seen.Add($"{Input.GetButtonDown("Jump")} {Input.GetKeyDown(Key.J)} {Input.GetAxisRaw("Horizontal")}");
    }

    [Fact]
    public void Components_read_the_frame_sampled_by_the_engine()
    {
        var engine = new Engine();
        engine.Input.Source = _devices;
        engine.Scenes.SetBuildList(new[] { new SceneEntry("Level", new CodeScene(s => s.CreateObject("Player").AddComponent<JumpReader>())) });
        Assert.True(engine.Start(0));
        var reader = engine.Find("Player")!.GetComponent<JumpReader>()!;

        _devices.SetKey(Key.Space, true);
        _devices.SetKey(Key.J, true);
        _devices.SetKey(Key.Left, true);
        // The test does not call BeginFrame: the engine samples before the components run, once
        // per frame. Both edges are therefore true in the first of the two frames and gone in the
        // second, while the held Left key keeps the axis at -1.
        engine.Step(2);
        Assert.Equal(new[] { "True True -1", "False False -1" }, reader.Seen);
    }
}
