using ShortFuse.Desktop.Input;

namespace ShortFuse.Desktop.Replays;

/// <summary>
/// The last <see cref="KeptSeconds"/> of recorded input, always kept for bug reports: frames and
/// their events in two fixed rings, so keeping a frame allocates nothing. The oldest frames go
/// first, when the kept frames cover more than a minute or a ring is full (a frame rate above
/// <see cref="FrameSlots"/> a minute, or a storm of events, keeps less).
/// </summary>
internal sealed class InputRing
{
    public const double KeptSeconds = 60;
    public const int FrameSlots = 60 * 300;
    public const int EventSlots = 1 << 16;

    private readonly RecordedFrame[] _frames;
    private readonly ScriptEvent[] _events;
    private int _firstFrame;
    private int _frameCount;
    private long _firstEvent;
    private long _eventEnd;
    private double _keptSeconds;

    public InputRing(int frameSlots = FrameSlots, int eventSlots = EventSlots)
    {
        _frames = new RecordedFrame[frameSlots];
        _events = new ScriptEvent[eventSlots];
    }

    public int FrameCount => _frameCount;

    /// <summary>The number of the oldest kept frame; 1 while nothing has been dropped.</summary>
    public int FirstFrameNumber => _frameCount == 0 ? 1 : _frames[_firstFrame].Number;

    /// <summary>Keeps a frame; its events are <paramref name="events"/> (at most the ring's size; the rest are dropped).</summary>
    public void Add(int number, float time, float frameTime, ReadOnlySpan<ScriptEvent> events)
    {
        if (events.Length > _events.Length)
        {
            events = events[.._events.Length];
        }
        while (_frameCount > 0
            && (_frameCount == _frames.Length
                || _eventEnd + events.Length - _firstEvent > _events.Length
                || _keptSeconds + frameTime - _frames[_firstFrame].FrameTime > KeptSeconds))
        {
            DropOldest();
        }
        foreach (var e in events)
        {
            _events[(int)(_eventEnd++ % _events.Length)] = e;
        }
        int slot = (_firstFrame + _frameCount) % _frames.Length;
        _frames[slot] = new RecordedFrame(number, time, frameTime, 0, events.Length);
        _frameCount++;
        _keptSeconds += frameTime;
    }

    /// <summary>Writes the kept frames and events as recording lines.</summary>
    public void WriteTo(RecordingWriter writer)
    {
        long at = _firstEvent;
        for (int i = 0; i < _frameCount; i++)
        {
            var f = _frames[(_firstFrame + i) % _frames.Length];
            writer.Frame((float)f.Time, f.Number, f.FrameTime);
            for (int e = 0; e < f.EventCount; e++)
            {
                writer.Event((float)f.Time, _events[(int)(at++ % _events.Length)]);
            }
        }
    }

    private void DropOldest()
    {
        var oldest = _frames[_firstFrame];
        _firstEvent += oldest.EventCount;
        _keptSeconds -= oldest.FrameTime;
        _firstFrame = (_firstFrame + 1) % _frames.Length;
        _frameCount--;
    }
}
