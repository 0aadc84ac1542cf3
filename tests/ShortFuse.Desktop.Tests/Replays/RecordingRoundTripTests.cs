/*
 * Checks that a recorded session replays exactly. A first engine runs scripted devices through an
 * InputRecorder that writes text; a second engine runs the parsed text through a
 * ReplayInputSource. A Probe wraps the source in both runs and turns what the engine receives in a
 * frame, with its time, focus and screen size, into one line, so comparing the two lists compares
 * the sessions. The header has to be written before the first frame.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using ShortFuse.Desktop.Input;
using ShortFuse.Desktop.Replays;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Input;

namespace ShortFuse.Desktop.Tests.Replays;

public sealed class RecordingRoundTripTests
{
    /// <summary>What a device writes in each frame, with odd values on purpose: taps, -0, fingers that swap places.</summary>
    private static readonly Action<InputSample>[] Devices =
    {
        s => { s.SetKey(Key.Right, true); s.PointerPosition = new Vector2(10.25f, 20f); },
        s => { s.SetKey(Key.Right, true); s.SetKey(Key.J, true); s.SetAxis(GamepadAxis.LeftStickX, 0.1f); s.AddTouch(3, new Vector2(1, 2)); },
        s => { s.SetButton(GamepadButton.A, true); s.SetAxis(GamepadAxis.LeftStickX, -0f); s.AddTouch(3, new Vector2(1, 2.5f)); s.AddTouch(7, new Vector2(9, 9)); },
        s => { s.AddTouch(7, new Vector2(9, 9)); s.AddTouch(3, new Vector2(1, 2.5f)); s.AddPointerEvent(PointerAction.Press, new Vector2(1, 2.5f), 3); },
        s => { s.PointerPosition = new Vector2(640, 360); s.PointerHeld = true; s.AddPointerEvent(PointerAction.Press, new Vector2(640, 360), PointerEvent.MouseId); },
        s => { s.PointerPosition = new Vector2(650, 361); s.AddPointerEvent(PointerAction.Release, new Vector2(650, 361), PointerEvent.MouseId); s.AddPointerEvent(PointerAction.Press, new Vector2(650, 361), PointerEvent.MouseId); s.AddPointerEvent(PointerAction.Release, new Vector2(650, 361), PointerEvent.MouseId); },
        s => { s.PointerHeld = true; s.SetAxis(GamepadAxis.RightTrigger, 1f / 3f); },
        _ => { },
    };

    /// <summary>
    /// One time for each entry of Devices, by the same index, so the two arrays must stay equally
    /// long. Values such as 1/144 have no short decimal form and show up any rounding in the text.
    /// </summary>
    private static readonly float[] FrameTimes = { 1f / 60f, 0.0171f, 0.25f, 0f, 1f / 144f, 0.0333f, 0.02f, 0.1f };

    [Fact]
    public void A_recording_replays_every_frame_exactly_as_the_devices_gave_it_and_also_reads_as_an_input_script()
    {
        var text = new StringWriter();
        var recorded = new List<string>();
        var engine = new Engine();
        var writer = new RecordingWriter(text);
        writer.Header("test", 0, engine.Screen.Width, engine.Screen.Height, 1, engine.Prefs.ToJson(), engine.PlayerSettings.ToJson());
        // The probe is outermost, so it sees the sample after the recorder has handled it.
        engine.Input.Source = new Probe(new InputRecorder(new Frames(engine), engine, new InputRing(), writer), engine, recorded);
        for (int i = 0; i < Devices.Length; i++)
        {
            // Focus and size change between frames, not through the sample, so the recording has
            // to carry them as well. Frames 3 to 5 run without focus, and from frame 3 the screen
            // is 800 x 600.
            if (i == 2)
            {
                engine.SetFocus(false);
                engine.Screen.Resize(800, 600);
            }
            if (i == 5)
            {
                engine.SetFocus(true);
            }
            engine.Frame(FrameTimes[i]);
        }

        var recording = Recording.Parse(text.ToString(), "session.replay");
        var replayed = new List<string>();
        var again = new Engine();
        var player = new ReplayInputSource(recording, again, resizeScreen: true);
        again.Input.Source = new Probe(player, again, replayed);
        // FrameCount still holds the last finished frame, so + 1 names the coming one. BeforeFrame
        // has to run ahead of Frame because it supplies that frame's time; null means the
        // recording has ended.
        for (float? dt; (dt = player.BeforeFrame(again.Time.FrameCount + 1)) != null;)
        {
            again.Frame(dt.Value);
        }

        Assert.Equal(recorded, replayed);
        // The same text must also parse as an input script and yield something.
        Assert.NotEmpty(InputScript.Parse(text.ToString(), "session.replay"));
    }

    /// <summary>The devices of <see cref="Devices"/>, one entry a frame.</summary>
    private sealed class Frames : IInputSource
    {
        private readonly Engine _engine;

        public Frames(Engine engine) => _engine = engine;

        /// <summary>
        /// The engine has already counted the current frame when it samples, so frame 1 reads entry
        /// 0.
        /// </summary>
        public void Sample(InputSample into) => Devices[_engine.Time.FrameCount - 1](into);
    }

    /// <summary>Writes down what the engine is given each frame, from the sample itself.</summary>
    private sealed class Probe : IInputSource
    {
        private readonly IInputSource _inner;
        private readonly Engine _engine;
        private readonly List<string> _seen;

        public Probe(IInputSource inner, Engine engine, List<string> seen) => (_inner, _engine, _seen) = (inner, engine, seen);

        public void Sample(InputSample into)
        {
            // The inner source fills the sample first; the lines below only read it.
            _inner.Sample(into);
            var b = new StringBuilder();
            var t = _engine.Time;
            b.Append(CultureInfo.InvariantCulture, $"frame {t.FrameCount} dt {t.UnscaledDeltaTime:R} focus {_engine.HasFocus} screen {_engine.Screen.Width}x{_engine.Screen.Height};");
            // Goes through all slots rather than the keys used above, so a key wrongly held in the
            // replay shows up too.
            for (int k = 0; k < InputSample.KeySlots; k++)
            {
                b.Append(into.IsKeyHeld((Key)k) ? $" key {k}" : "");
            }
            for (int k = 0; k < InputSample.ButtonSlots; k++)
            {
                b.Append(into.IsButtonHeld((GamepadButton)k) ? $" button {k}" : "");
            }
            for (int k = 0; k < InputSample.AxisSlots; k++)
            {
                // Written as bits because -0 and 0 compare equal as floats: -0 gives -2147483648
                // here and 0 gives 0.
                b.Append(CultureInfo.InvariantCulture, $" axis {BitConverter.SingleToInt32Bits(into.GetAxis((GamepadAxis)k))}");
            }
            // Fingers are written in sample order, so the swap in frame 4, where 7 comes before 3,
            // has to survive the recording.
            foreach (var f in into.Fingers)
            {
                b.Append(CultureInfo.InvariantCulture, $" finger {f.Id} {f.Position}");
            }
            b.Append(CultureInfo.InvariantCulture, $" pointer {into.PointerPosition} held {into.PointerHeld}");
            // Order counts here too: frame 6 has a release, a press and a release, which the held
            // flag alone could not show.
            foreach (var e in into.PointerEvents)
            {
                b.Append(CultureInfo.InvariantCulture, $" {e.Action} {e.Position} {e.PointerId}");
            }
            _seen.Add(b.ToString());
        }
    }
}
