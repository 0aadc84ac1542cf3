using ShortFuse.Platform.Rendering;

namespace ShortFuse.Platform.Animation;

/// <summary>
/// A named piece of animation: sprite frames, events and activation keys on one timeline. Clips
/// are shared assets; what an animator is doing with one lives in the animator.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationFrame> _frames = new();
    private readonly List<AnimationEvent> _events = new();
    private readonly List<ActivationKey> _keys = new();
    private readonly List<float> _frameEnds = new();
    private readonly List<string> _keyedPaths = new();
    private Cue[] _cues = Array.Empty<Cue>();
    private bool _cuesDirty;
    private float _declaredLength;

    public AnimationClip(string name, bool isLooping = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        this.name = name;
        this.isLooping = isLooping;
    }

    public string name { get; }

    public bool isLooping { get; set; }

    /// <summary>
    /// Seconds: the declared length, or the frames' total when that is longer. A clip declared
    /// longer than its frames holds the last frame.
    /// </summary>
    public float length
    {
        get => Math.Max(_declaredLength, FramesLength);
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "a clip length is a finite number of seconds, 0 or more");
            }
            _declaredLength = value;
        }
    }

    public IReadOnlyList<AnimationFrame> frames => _frames;

    /// <summary>In time order; events at the same time keep the order they were added in.</summary>
    public IReadOnlyList<AnimationEvent> events => _events;

    /// <summary>In time order; keys at the same time keep the order they were added in.</summary>
    public IReadOnlyList<ActivationKey> activationKeys => _keys;

    internal float FramesLength => _frameEnds.Count == 0 ? 0f : _frameEnds[^1];

    /// <summary>Distinct paths that the activation keys switch.</summary>
    internal IReadOnlyList<string> KeyedPaths => _keyedPaths;

    public AnimationClip AddFrame(Sprite? sprite, float duration)
    {
        if (!(duration > 0f) || float.IsInfinity(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, $"clip \"{name}\": a frame lasts a finite time above 0 seconds");
        }
        _frames.Add(new AnimationFrame(sprite, duration));
        _frameEnds.Add(FramesLength + duration);
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName)
    {
        CheckTime(time);
        if (string.IsNullOrWhiteSpace(functionName))
        {
            throw new ArgumentException($"clip \"{name}\": an event names the method it calls", nameof(functionName));
        }
        InsertSorted(_events, new AnimationEvent(time, functionName), static e => e.time);
        _cuesDirty = true;
        return this;
    }

    public AnimationClip AddActivationKey(string path, float time, bool active)
    {
        ArgumentNullException.ThrowIfNull(path);
        CheckTime(time);
        InsertSorted(_keys, new ActivationKey(path, time, active), static k => k.time);
        if (!_keyedPaths.Contains(path))
        {
            _keyedPaths.Add(path);
        }
        _cuesDirty = true;
        return this;
    }

    /// <summary>The frame shown at <paramref name="clipTime"/> seconds (already wrapped or clamped), or -1 without frames.</summary>
    public int FrameIndexAt(float clipTime)
    {
        int count = _frameEnds.Count;
        if (count == 0)
        {
            return -1;
        }
        int lo = 0;
        int hi = count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_frameEnds[mid] > clipTime)
            {
                hi = mid;
            }
            else
            {
                lo = mid + 1;
            }
        }
        return lo;
    }

    internal bool KeysPath(string path) => _keyedPaths.Contains(path);

    public override string ToString() => name;

    /// <summary>Events and keys merged in time order, events first at equal times.</summary>
    internal Cue[] Cues
    {
        get
        {
            if (_cuesDirty)
            {
                _cues = BuildCues();
                _cuesDirty = false;
            }
            return _cues;
        }
    }

    private Cue[] BuildCues()
    {
        var cues = new Cue[_events.Count + _keys.Count];
        int e = 0;
        int k = 0;
        for (int i = 0; i < cues.Length; i++)
        {
            bool takeEvent = k >= _keys.Count || (e < _events.Count && _events[e].time <= _keys[k].time);
            cues[i] = takeEvent ? new Cue(_events[e].time, e++, IsKey: false) : new Cue(_keys[k].time, k++, IsKey: true);
        }
        return cues;
    }

    private void CheckTime(float time)
    {
        if (!(time >= 0f) || float.IsInfinity(time))
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, $"clip \"{name}\": a time on the clip is a finite number of seconds, 0 or more");
        }
    }

    private static void InsertSorted<T>(List<T> list, T item, Func<T, float> timeOf)
    {
        float t = timeOf(item);
        int i = list.Count;
        while (i > 0 && timeOf(list[i - 1]) > t)
        {
            i--;
        }
        list.Insert(i, item);
    }

    /// <summary>An event (index into events) or an activation key (index into keys) at a time.</summary>
    internal readonly record struct Cue(float Time, int Index, bool IsKey);
}
