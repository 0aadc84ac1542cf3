using System.Numerics;
using ShortFuse.Platform.Input;

namespace ShortFuse.Desktop.Input;

/// <summary>A finger coming down or lifting, as the device reported it, in screen pixels.</summary>
internal readonly record struct FingerEvent(bool Down, long TouchId, long FingerId, Vector2 Position);

/// <summary>A finger on the screen when the devices were polled, in screen pixels.</summary>
internal readonly record struct FingerPoint(long TouchId, long FingerId, Vector2 Position);

/// <summary>
/// Turns the device's fingers into the platform's touches and pointer presses. Device finger ids
/// are large and arbitrary; the game sees small ones (0, 1, ...), the lowest free one for each
/// new finger, kept while it stays down. Presses and releases come from the device's events when
/// it has them (so a tap shorter than a frame still clicks) and otherwise from fingers appearing
/// and disappearing between polls. A finger that the polls never list (it exists only through
/// events, as those a test pushes into SDL's queue) stays down until its lifting event.
/// </summary>
internal sealed class FingerTracker
{
    private readonly Dictionary<(long Touch, long Finger), Finger> _fingers = new();
    private readonly List<(long, long)> _gone = new();
    private readonly Stack<Finger> _pool = new();
    private bool _liftAll;

    public int Count => _fingers.Count;

    /// <summary>Lifts every finger at the next sample (the window lost focus).</summary>
    public void LiftAll() => _liftAll = true;

    public void Sample(InputSample into, IReadOnlyList<FingerEvent> events, IReadOnlyList<FingerPoint> polled)
    {
        if (_liftAll)
        {
            _liftAll = false;
            foreach (var f in _fingers.Values)
            {
                if (!f.Lifted)
                {
                    f.Lifted = true;
                    into.AddPointerEvent(PointerAction.Release, f.Position, f.Id);
                }
            }
        }
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Down)
            {
                var f = Get(e.TouchId, e.FingerId);
                if (!f.Announced)
                {
                    f.Announced = true;
                    into.AddPointerEvent(PointerAction.Press, e.Position, f.Id);
                }
                f.Position = e.Position;
                f.FromEvent = true;
            }
            else if (_fingers.TryGetValue((e.TouchId, e.FingerId), out var f) && !f.Lifted)
            {
                f.Lifted = true;
                into.AddPointerEvent(PointerAction.Release, e.Position, f.Id);
            }
        }

        for (int i = 0; i < polled.Count; i++)
        {
            var p = polled[i];
            var f = Get(p.TouchId, p.FingerId);
            if (f.Lifted)
            {
                continue; // its release is out; the device drops it at the next poll
            }
            if (!f.Announced)
            {
                f.Announced = true;
                into.AddPointerEvent(PointerAction.Press, p.Position, f.Id);
            }
            f.Seen = true;
            f.Polled = true;
            f.Position = p.Position;
            into.AddTouch(f.Id, p.Position);
        }

        foreach (var (key, f) in _fingers)
        {
            if (f.Seen)
            {
                f.Seen = false;
                continue;
            }
            if (f.FromEvent && !f.Polled && !f.Lifted)
            {
                into.AddTouch(f.Id, f.Position); // only its lifting event ends it
                continue;
            }
            if (!f.Lifted)
            {
                into.AddPointerEvent(PointerAction.Release, f.Position, f.Id);
            }
            _gone.Add(key);
        }
        foreach (var key in _gone)
        {
            _pool.Push(_fingers[key]);
            _fingers.Remove(key);
        }
        _gone.Clear();
    }

    private Finger Get(long touch, long finger)
    {
        if (_fingers.TryGetValue((touch, finger), out var f))
        {
            return f;
        }
        f = _pool.Count > 0 ? _pool.Pop() : new Finger();
        f.Id = LowestFreeId();
        f.Announced = f.Lifted = f.Seen = f.Polled = f.FromEvent = false;
        _fingers.Add((touch, finger), f);
        return f;
    }

    private int LowestFreeId()
    {
        for (int id = 0; ; id++)
        {
            bool taken = false;
            foreach (var f in _fingers.Values)
            {
                taken |= f.Id == id;
            }
            if (!taken)
            {
                return id;
            }
        }
    }

    private sealed class Finger
    {
        public int Id;
        public bool Announced;
        public bool Lifted;
        public bool Seen;

        /// <summary>A poll has listed it: from then on, a poll without it lifts it.</summary>
        public bool Polled;

        /// <summary>A device event brought it down.</summary>
        public bool FromEvent;

        public Vector2 Position;
    }
}
