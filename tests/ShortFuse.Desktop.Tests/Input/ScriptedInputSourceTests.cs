/*
 * Runs scripts through a ScriptedInputSource on an Engine and reads the result from that engine's
 * Input. The source is installed before the frames under test; each Frame call then moves the
 * clock on, the source applies the lines that have come due, and the assertions look at the state
 * of that frame. The source must be given the Time of the engine it feeds, and its Scenes too when
 * the script has scene lines. Steps of 0.25 s add up without rounding, so an event can be placed
 * exactly on a frame.
 */
using System.Numerics;
using ShortFuse.Desktop.Input;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Input;

namespace ShortFuse.Desktop.Tests.Input;

public sealed class ScriptedInputSourceTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no clock or input is left over
    /// from another one.
    /// </summary>
    private readonly Engine _engine = new();

    private ScriptedInputSource Play(string script, IInputSource? live = null)
    {
        var source = new ScriptedInputSource(InputScript.Parse(script, "s.txt"), _engine.Time, live);
        _engine.Input.Source = source;
        return source;
    }

    [Fact]
    public void An_event_takes_effect_in_the_first_frame_that_reaches_its_time()
    {
        Play("0.5 down J\n1 up J");

        // The clock reads 0.25, 0.5, 0.75 and 1 after the four frames, so J goes down in the
        // second, is held in the third and comes up in the fourth.
        _engine.Frame(0.25f);
        Assert.False(_engine.Input.GetKey(Key.J));
        _engine.Frame(0.25f);
        Assert.True(_engine.Input.GetKeyDown(Key.J));
        _engine.Frame(0.25f);
        Assert.True(_engine.Input.GetKey(Key.J));
        _engine.Frame(0.25f);
        Assert.True(_engine.Input.GetKeyUp(Key.J));
    }

    [Fact]
    public void A_press_and_release_between_two_frames_still_holds_for_one_frame()
    {
        var source = Play("0.30 down Space\n0.35 up Space\n0.4 down Buttons.A\n0.45 up Buttons.A");

        // All four lines fall between the frames at 0.25 and 0.5. If the releases took effect at
        // once the game would see no press, so they wait for the next frame.
        _engine.Frame(0.25f);
        _engine.Frame(0.25f);
        Assert.True(_engine.Input.GetButtonDown("Jump"));
        Assert.True(_engine.Input.GetGamepadButton(GamepadButton.A));
        _engine.Frame(0.25f);
        Assert.False(_engine.Input.GetButton("Jump"));
        Assert.True(source.Finished);
    }

    [Fact]
    public void Fingers_touch_and_lift_as_touches_with_their_numbers_or_go_to_the_injector()
    {
        const string Script = "0.1 touch 2 10 20\n0.1 touch 0 30 40\n0.6 lift 2\n0.6 lift 0";
        Play(Script);
        _engine.Frame(0.25f);
        // Touches are listed by id, 0 before 2, although finger 2 came down first; the release
        // events below keep the script's order.
        Assert.Equal(new[] { (0, new Vector2(30, 40)), (2, new Vector2(10, 20)) }, _engine.Input.Touches.ToArray().Select(t => (t.Id, t.Position)));
        Assert.Equal(new[] { PointerAction.Press, PointerAction.Press }, _engine.Input.PointerEvents.ToArray().Select(e => e.Action));
        _engine.Frame(0.25f);
        Assert.Equal(2, _engine.Input.touchCount);
        _engine.Frame(0.25f);
        Assert.Equal(0, _engine.Input.touchCount);
        Assert.Equal(new[] { (PointerAction.Release, 2), (PointerAction.Release, 0) }, _engine.Input.PointerEvents.ToArray().Select(e => (e.Action, e.PointerId)));

        var injector = new RecordingInjector();
        var engine = new Engine();
        engine.Input.Source = new ScriptedInputSource(InputScript.Parse(Script, "s.txt"), engine.Time, fingers: injector);
        engine.Step(3, 0.25f);
        // A lift line has no position, so the source must remember where each finger went down and
        // pass that to Up.
        Assert.Equal(new[] { "down 2 <10, 20>", "down 0 <30, 40>", "up 2 <10, 20>", "up 0 <30, 40>" }, injector.Calls);
        Assert.Equal(0, engine.Input.touchCount);
    }

    private sealed class RecordingInjector : IFingerInjector
    {
        public List<string> Calls { get; } = new();

        public void Down(int finger, Vector2 position) => Calls.Add($"down {finger} {position}");

        public void Up(int finger, Vector2 position) => Calls.Add($"up {finger} {position}");
    }

    [Fact]
    public void The_script_runs_on_unscaled_time_while_the_game_is_paused()
    {
        Play("1 down J");
        // With a scale of 0 the game's Time stands still, yet four frames of 0.25 s bring the
        // unscaled clock to 1 s, when J is due.
        _engine.Time.TimeScale = 0f;

        _engine.Step(4, 0.25f);

        Assert.True(_engine.Input.GetKey(Key.J));
        Assert.Equal(0f, _engine.Time.Time);
    }

    [Fact]
    public void Axes_and_fingers_hold_until_the_script_changes_them()
    {
        Play("0 axis LeftStickX -0.5\n0 finger 4 10 20\n0 press 10 20 4\n0.2 finger 4 30 20\n0.4 finger 4 off\n0.4 axis LeftStickX 0");

        _engine.Frame(0.1f);
        Assert.Equal(-0.5f, _engine.Input.GetGamepadAxis(GamepadAxis.LeftStickX));
        // The finger line makes the touch and the press line makes the pointer event, so there is
        // one of each. The press belongs to pointer 4, which is why the mouse does not count as
        // held.
        Assert.Equal(new Touch(4, new Vector2(10, 20), TouchPhase.Began), Assert.Single(_engine.Input.Touches.ToArray()));
        Assert.Equal(new PointerEvent(PointerAction.Press, new Vector2(10, 20), 4), Assert.Single(_engine.Input.PointerEvents.ToArray()));
        Assert.False(_engine.Input.PointerHeld);
        _engine.Frame(0.1f);
        Assert.Equal(-0.5f, _engine.Input.GetGamepadAxis(GamepadAxis.LeftStickX));
        Assert.Equal(new Touch(4, new Vector2(30, 20), TouchPhase.Moved), Assert.Single(_engine.Input.Touches.ToArray()));
        _engine.Frame(0.2f);

        Assert.Empty(_engine.Input.Touches.ToArray());
        Assert.Equal(0f, _engine.Input.GetGamepadAxis(GamepadAxis.LeftStickX));
    }

    [Fact]
    public void A_click_is_a_press_and_a_release_at_one_place_in_one_frame()
    {
        Play("0 press 10 20\n0.5 click 300 400");

        _engine.Frame(0.1f);
        Assert.True(_engine.Input.PointerHeld);
        Assert.Equal(1, _engine.Input.touchCount);
        // The clock goes from 0.1 to 0.6, past the click at 0.5. The click reports a new press
        // although the mouse was still held from the first line, and its release ends that hold.
        _engine.Frame(0.5f);

        Assert.Equal(
            new[]
            {
                new PointerEvent(PointerAction.Press, new Vector2(300, 400), PointerEvent.MouseId),
                new PointerEvent(PointerAction.Release, new Vector2(300, 400), PointerEvent.MouseId),
            },
            _engine.Input.PointerEvents.ToArray());
        Assert.False(_engine.Input.PointerHeld);
        Assert.Equal(new Vector2(300, 400), _engine.Input.PointerPosition);
    }

    [Fact]
    public void Over_live_devices_both_count_and_the_live_mouse_is_kept_while_the_script_leaves_the_pointer_alone()
    {
        var live = new ManualInputSource();
        live.SetKey(Key.K, true);
        live.MovePointer(50, 60);
        Play("0 down J\n1 press 5 6", live);

        // At 0.5 s the script has pressed J but given no pointer line, so the live position shows
        // through. The press at 1 s takes the pointer over.
        _engine.Frame(0.5f);
        Assert.True(_engine.Input.GetKey(Key.J));
        Assert.True(_engine.Input.GetKey(Key.K));
        Assert.Equal(new Vector2(50, 60), _engine.Input.PointerPosition);

        _engine.Frame(0.5f);
        Assert.Equal(new Vector2(5, 6), _engine.Input.PointerPosition);
        Assert.True(_engine.Input.PointerHeld);
    }

    [Fact]
    public void After_a_scene_line_the_times_count_from_that_scenes_first_frame_and_what_the_scene_before_still_had_due_is_dropped()
    {
        _engine.Scenes.SetBuildList(new[] { new SceneEntry("Menu", new CodeScene(_ => { })), new SceneEntry("Level", new CodeScene(_ => { })) });
        _engine.Start(0);
        var source = new ScriptedInputSource(InputScript.Parse("0 down D\n9 down K\nscene Level\n0.5 down J", "s.txt"), _engine.Time, log: _engine.Log,
            scenes: _engine.Scenes);
        _engine.Input.Source = source;

        _engine.Frame(0.25f);
        Assert.True(_engine.Input.GetKey(Key.D));
        _engine.Scenes.LoadScene(1);
        _engine.Frame(0.25f); // the load takes effect at the end of this frame
        Assert.True(_engine.Input.GetKey(Key.D));

        _engine.Frame(0.25f); // the scene's first frame: D is let go and K (due at 9 s) never comes
        Assert.False(_engine.Input.GetKey(Key.D));
        Assert.False(_engine.Input.GetKey(Key.J));
        // The scene's first frame ended at 0.25 s on its own clock, so this one reaches 0.5 and J
        // is due.
        _engine.Frame(0.25f);
        Assert.True(_engine.Input.GetKeyDown(Key.J));
        Assert.False(_engine.Input.GetKey(Key.K));
        Assert.True(source.Finished);
    }

    [Fact]
    public void A_scene_line_waits_through_the_start_scene_and_other_scenes_loads()
    {
        _engine.Scenes.SetBuildList(new[] { new SceneEntry("Level", new CodeScene(_ => { })), new SceneEntry("Other", new CodeScene(_ => { })) });
        _engine.Start(0);
        // Level is already running when the source is made, and that does not satisfy the scene
        // line; nor does the load of Other. The later load of Level does, and J, due at 0, goes
        // down in its first frame.
        var source = new ScriptedInputSource(InputScript.Parse("scene Level\n0 down J", "s.txt"), _engine.Time, scenes: _engine.Scenes);
        _engine.Input.Source = source;

        _engine.Frame(0.25f);
        _engine.Scenes.LoadScene(1);
        _engine.Frame(0.25f);
        _engine.Frame(0.25f);
        Assert.False(_engine.Input.GetKey(Key.J));

        _engine.Scenes.LoadScene(0);
        _engine.Frame(0.25f);
        _engine.Frame(0.25f);
        Assert.True(_engine.Input.GetKeyDown(Key.J));
    }

    /// <summary>The frames, from the scene's first, in which J went down: the scene started the run or was loaded after <paramref name="framesBefore"/> frames.</summary>
    private static List<int> PressFrames(string script, int framesBefore)
    {
        var engine = new Engine();
        engine.Scenes.SetBuildList(new[] { new SceneEntry("Menu", new CodeScene(_ => { })), new SceneEntry("Level", new CodeScene(_ => { })) });
        // With 0 frames before, the run starts in Level (index 1) and needs no scene line.
        // Otherwise it starts in Menu, and the scene line holds the script back until Level loads.
        engine.Start(framesBefore == 0 ? 1 : 0);
        engine.Input.Source = new ScriptedInputSource(InputScript.Parse(framesBefore == 0 ? script : "scene Level\n" + script, "s.txt"), engine.Time,
            scenes: engine.Scenes);
        int before = 0;
        if (framesBefore > 0)
        {
            // These steps and the frame that carries out the load make framesBefore in all. The
            // count is taken after that, so the scene's first frame is number 1 in the result.
            engine.Step(framesBefore - 1);
            engine.Scenes.LoadScene(1);
            engine.Frame(1f / 60f);
            before = engine.Time.FrameCount;
        }
        var frames = new List<int>();
        // 1900 frames of 1/60 s are about 31.7 s, enough for the last press at 29.95 s.
        for (int i = 1; i <= 1900; i++)
        {
            engine.Frame(1f / 60f);
            if (engine.Input.GetKeyDown(Key.J))
            {
                frames.Add(engine.Time.FrameCount - before);
            }
        }
        return frames;
    }

    /// <summary>
    /// At 60 frames a second these are about 70.0 and 70.4 s, where the clock rounds differently
    /// from one begun at zero. An event must not slip by a frame because of it.
    /// </summary>
    [Theory]
    [InlineData(4201)]
    [InlineData(4222)]
    public void A_scene_a_minute_into_the_run_gets_each_event_in_the_same_frame_as_a_run_started_in_it(int framesBefore)
    {
        // A press every 50 ms for 30 s: many fall on a frame's edge.
        var script = new System.Text.StringBuilder();
        for (int i = 20; i < 600; i++)
        {
            // The script format needs a decimal point, so the culture is fixed. 50 ms is three
            // frames of 1/60 s, so the first press, at 1 s, belongs on frame 60.
            script.Append(System.Globalization.CultureInfo.InvariantCulture, $"{i * 0.05} down J\n{i * 0.05 + 0.025} up J\n");
        }

        Assert.Equal(PressFrames(script.ToString(), 0), PressFrames(script.ToString(), framesBefore));
    }
}
