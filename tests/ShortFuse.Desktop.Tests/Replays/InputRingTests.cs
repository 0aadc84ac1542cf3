/*
 * Checks InputRing, which holds recent input for a bug report, and that recording into it
 * allocates nothing. The first test fills rings directly, writes one out through RecordingWriter
 * and parses the text back to see which frames survived. The second drives a whole engine with an
 * InputRecorder as its input source, so sampling and recording are measured together.
 */
using ShortFuse.Desktop.Input;
using ShortFuse.Desktop.Replays;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Input;
using ShortFuse.Tests.Shared;

namespace ShortFuse.Desktop.Tests.Replays;

public sealed class InputRingTests
{
    [Theory]
    // frames, frame time, events a frame, ring sizes -> first kept frame
    [InlineData(600, 0.1f, 1, 20000, 1000, 1)] //          exactly 60 s: all kept
    [InlineData(7200, 1f / 60f, 1, 20000, 100000, 3601)] // two minutes: the last one
    [InlineData(500, 0.01f, 0, 100, 1000, 401)] //         more frames than slots
    [InlineData(100, 0.01f, 5, 1000, 50, 91)] //           more events than slots
    public void The_ring_keeps_the_last_minute_within_its_slots_and_writes_it_as_a_replay_from_its_first_frame(
        int frames, float frameTime, int eventsPerFrame, int frameSlots, int eventSlots, int firstKept)
    {
        // Made before measuring and shared by all frames, so the events themselves add nothing to
        // the allocation count.
        var events = new ScriptEvent[eventsPerFrame];
        for (int i = 0; i < events.Length; i++)
        {
            events[i] = new ScriptEvent(0, i % 2 == 0 ? ScriptAction.KeyDown : ScriptAction.KeyUp, Key.J, default, default, 0);
        }

        // Each pass fills a ring of its own from empty, so wrapping round is measured every time.
        var rings = new[] { new InputRing(frameSlots, eventSlots), new InputRing(frameSlots, eventSlots), new InputRing(frameSlots, eventSlots) };
        // Picks the ring for each pass. Quietest is given rings.Length passes: more would run past
        // the array, and fewer would leave the last ring, which the asserts below read, empty.
        int pass = 0;
        long allocated = Allocations.Quietest(() =>
        {
            var fresh = rings[pass++];
            for (int f = 1; f <= frames; f++)
            {
                fresh.Add(f, f * frameTime, frameTime, events);
            }
        }, rings.Length);
        var ring = rings[^1];

        Assert.Equal(0, allocated);
        Assert.Equal(firstKept, ring.FirstFrameNumber);
        // Two minutes at 60 frames a second keep 3601 to 7200, which is 3600 frames. In the last
        // row 50 event slots at 5 events a frame hold 10 frames, 91 to 100.
        Assert.Equal(frames - firstKept + 1, ring.FrameCount);
        var text = new StringWriter();
        var writer = new RecordingWriter(text);
        writer.Header("test", 1, 1280, 720, 7, "{\"version\":1,\"values\":{}}", "{\"version\":1,\"values\":{}}", ring.FirstFrameNumber);
        ring.WriteTo(writer);
        var replay = Recording.Parse(text.ToString(), "bug.replay");
        Assert.Equal(firstKept, replay.FirstFrame);
        Assert.Equal(ring.FrameCount, replay.Frames.Count);
        Assert.Equal(ring.FrameCount * eventsPerFrame, replay.Events.Count);
        // Frames keep their own numbers in the replay; they are not counted again from 1.
        Assert.Equal(frames, replay.Frames[^1].Number);
    }

    [Fact]
    public void Keeping_every_frame_for_bug_reports_allocates_nothing()
    {
        var engine = new Engine();
        var devices = new ManualInputSource();
        var recorder = new InputRecorder(devices, engine, new InputRing(), file: null);
        engine.Input.Source = recorder;
        // Changes the key, the axis and the pointer from frame to frame, with a press and release
        // inside every fourth, so the recorder keeps having something new to store.
        void Frame(int i)
        {
            devices.SetKey(Key.Right, i % 2 == 0);
            devices.SetAxis(GamepadAxis.LeftStickX, i % 3 / 3f);
            devices.MovePointer(i, 2 * i);
            if (i % 4 == 0)
            {
                devices.PressPointer(i, i);
                devices.ReleasePointer();
            }
            engine.Frame(1f / 60f);
        }
        // Warms up first, so one-time allocations of the early frames stay out of the measurement.
        for (int i = 0; i < 100; i++)
        {
            Frame(i);
        }

        long allocated = Allocations.Quietest(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                Frame(i);
            }
        });

        Assert.Equal(0, allocated);
    }
}
