/*
 * Feeds FingerTracker made-up fingers and reads the outcome from the engine's input, as a game
 * would. Fingers arrive in two ways: _events holds presses and lifts, which happen once, and
 * _polled holds the fingers that are down now. A test fills these lists and calls Frame, in which
 * the engine samples the tracker through TrackerSource. Frame then empties _events but leaves
 * _polled alone, so a test has to take a lifted finger out of it by itself.
 */
using System.Numerics;
using ShortFuse.Desktop.Input;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Input;

namespace ShortFuse.Desktop.Tests.Input;

public sealed class FingerTrackerTests
{
    private const long Screen = 7;

    private readonly FingerTracker _tracker = new();
    private readonly Engine _engine = new();
    private readonly List<FingerEvent> _events = new();
    private readonly List<FingerPoint> _polled = new();

    public FingerTrackerTests() => _engine.Input.Source = new TrackerSource(this);

    private void Frame()
    {
        _engine.Frame(1f / 60f);
        _events.Clear();
    }

    private PointerEvent[] Events => _engine.Input.PointerEvents.ToArray();

    [Fact]
    public void Device_fingers_become_small_ids_the_lowest_free_one_for_each_new_finger()
    {
        _events.Add(new FingerEvent(true, Screen, 9001, new Vector2(10, 10)));
        _events.Add(new FingerEvent(true, Screen, 4242, new Vector2(20, 20)));
        _polled.Add(new FingerPoint(Screen, 9001, new Vector2(10, 10)));
        _polled.Add(new FingerPoint(Screen, 4242, new Vector2(20, 20)));
        Frame();
        // The first finger, 9001, becomes 0 and the second, 4242, becomes 1, whatever the size of
        // the device's numbers.
        Assert.Equal(new[] { 0, 1 }, _engine.Input.Touches.ToArray().Select(t => t.Id));
        Assert.Equal(2, _engine.Input.touchCount);

        _events.Add(new FingerEvent(false, Screen, 9001, new Vector2(11, 11)));
        _polled.RemoveAt(0);
        Frame();
        // The finger was last polled at (10, 10), but the release carries the place from its
        // lifting event.
        Assert.Equal(new[] { new PointerEvent(PointerAction.Release, new Vector2(11, 11), 0) }, Events);

        _events.Add(new FingerEvent(true, Screen, 5555, new Vector2(30, 30)));
        _polled.Add(new FingerPoint(Screen, 5555, new Vector2(30, 30)));
        Frame();
        var touches = _engine.Input.Touches.ToArray();
        // The new finger takes the 0 that was set free, while 4242 keeps its 1. The list is not
        // sorted by id: the older touch comes first.
        Assert.Equal(new[] { (1, TouchPhase.Stationary), (0, TouchPhase.Began) }, touches.Select(t => (t.Id, t.Phase)));
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_still_presses_and_releases()
    {
        _events.Add(new FingerEvent(true, Screen, 1, new Vector2(5, 6)));
        // Both events fall into one frame and the finger never shows up in _polled, so the tap is
        // known from the events alone.
        _events.Add(new FingerEvent(false, Screen, 1, new Vector2(5, 6)));
        Frame();

        Assert.Equal(
            new[]
            {
                new PointerEvent(PointerAction.Press, new Vector2(5, 6), 0),
                new PointerEvent(PointerAction.Release, new Vector2(5, 6), 0),
            },
            Events);
        Assert.Equal(0, _engine.Input.touchCount);
        Frame();
        Assert.Empty(Events);
        // Checked one frame after the release, by which time the tracker must have forgotten the
        // finger.
        Assert.Equal(0, _tracker.Count);
    }

    [Fact]
    public void Without_device_events_fingers_press_when_they_appear_and_release_where_they_were_last_seen()
    {
        _polled.Add(new FingerPoint(Screen, 3, new Vector2(1, 2)));
        Frame();
        Assert.Equal(new[] { new PointerEvent(PointerAction.Press, new Vector2(1, 2), 0) }, Events);

        _polled[0] = new FingerPoint(Screen, 3, new Vector2(4, 5));
        Frame();
        // A move makes no pointer event; it shows only in the touch's phase.
        Assert.Empty(Events);
        Assert.Equal(TouchPhase.Moved, _engine.Input.Touches[0].Phase);

        _polled.Clear();
        Frame();
        // With no lifting event to give a place, the release happens at the last polled one, (4,
        // 5), and not at the press.
        Assert.Equal(new[] { new PointerEvent(PointerAction.Release, new Vector2(4, 5), 0) }, Events);
    }

    [Fact]
    public void A_finger_known_only_from_events_stays_down_until_its_lifting_event()
    {
        _events.Add(new FingerEvent(true, Screen, 77, new Vector2(8, 9)));
        // _polled stays empty throughout. A finger that polling has never shown must not count as
        // lifted because it is missing there, unlike the one in the test before.
        Frame();
        Frame();
        Frame();
        Assert.Equal(1, _engine.Input.touchCount);
        Assert.Empty(Events);

        _events.Add(new FingerEvent(false, Screen, 77, new Vector2(8, 9)));
        Frame();

        Assert.Equal(new[] { new PointerEvent(PointerAction.Release, new Vector2(8, 9), 0) }, Events);
        Assert.Equal(0, _engine.Input.touchCount);
        Frame();
        Assert.Equal(0, _tracker.Count);
    }

    [Fact]
    public void Losing_focus_lifts_every_finger_once()
    {
        _polled.Add(new FingerPoint(Screen, 3, new Vector2(1, 2)));
        Frame();

        // LiftAll is called between frames; its release reaches the engine with the next sample,
        // and the frame after that must not repeat it.
        _tracker.LiftAll();
        _polled.Clear();
        Frame();

        Assert.Equal(new[] { new PointerEvent(PointerAction.Release, new Vector2(1, 2), 0) }, Events);
        Frame();
        Assert.Empty(Events);
    }

    private sealed class TrackerSource(FingerTrackerTests test) : IInputSource
    {
        /// <summary>
        /// Hands over the test's own lists, so whatever a test adds before Frame is seen in that
        /// frame.
        /// </summary>
        public void Sample(InputSample into) => test._tracker.Sample(into, test._events, test._polled);
    }
}
