using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Physics;

/// <summary>
/// The pairs of colliders that overlap (at least one of them a trigger) and their events. Each
/// step's pass marks the pairs it finds; afterwards every pair gets exactly one event: begin
/// when new, stay while it lasts, end when it is gone. A pair that ends because a collider was
/// disabled, deactivated or destroyed gets its end at the next step's delivery, once.
/// <para>
/// Each side's events go to the components of the collider's own object and, when the collider
/// hangs on a body of another object (a child trigger), of that body's object too: each object
/// once, each passed the other side's collider itself. Which body is fixed when the pair is
/// found, so the objects that heard a begin also hear its end. Only enabled components that
/// have begun hear anything.
/// </para>
/// </summary>
internal sealed class OverlapTracker
{
    private enum Kind : byte
    {
        Begin,
        Stay,
        End,
    }

    private sealed class Pair
    {
        public Pair(Collider a, Collider b, long key)
        {
            A = a;
            B = b;
            Key = key;
            BodyOfA = BodyObjectOf(a);
            BodyOfB = BodyObjectOf(b);
        }

        public Collider A { get; }

        public Collider B { get; }

        /// <summary>The object of the body A hangs on, when that is not A's own object.</summary>
        public SceneObject? BodyOfA { get; }

        public SceneObject? BodyOfB { get; }

        public long Key { get; }

        public int Stamp { get; set; }

        /// <summary>Its begin has been delivered, so an end is owed.</summary>
        public bool Began { get; set; }

        public bool Gone { get; set; }
    }

    private readonly record struct Event(Pair Pair, Kind Kind);

    private readonly Log _log;
    private readonly Dictionary<long, Pair> _byKey = new();
    private readonly List<Pair> _pairs = new();
    private readonly List<Event> _events = new();
    private readonly List<Pair> _endsOwed = new();
    private readonly List<Pair> _endsBatch = new();
    private readonly List<Component> _recipients = new();
    private int _stamp;

    public OverlapTracker(Log log) => _log = log;

    public int Count => _pairs.Count;

    public void BeginPass() => _stamp++;

    public bool SeenThisPass(Collider a, Collider b) =>
        _byKey.TryGetValue(KeyOf(a, b), out var pair) && pair.Stamp == _stamp;

    public void Touch(Collider a, Collider b)
    {
        long key = KeyOf(a, b);
        if (_byKey.TryGetValue(key, out var pair))
        {
            pair.Stamp = _stamp;
            return;
        }
        pair = a.Order < b.Order ? new Pair(a, b, key) : new Pair(b, a, key);
        pair.Stamp = _stamp;
        _byKey.Add(key, pair);
        _pairs.Insert(IndexOf(key), pair);
    }

    /// <summary>Turns the pass into this step's events, in pair order; pairs not seen are gone.</summary>
    public void EndPass()
    {
        int kept = 0;
        for (int i = 0; i < _pairs.Count; i++)
        {
            var pair = _pairs[i];
            if (pair.Stamp != _stamp)
            {
                pair.Gone = true;
                _byKey.Remove(pair.Key);
                if (pair.Began)
                {
                    _events.Add(new Event(pair, Kind.End));
                }
                continue;
            }
            _events.Add(new Event(pair, pair.Began ? Kind.Stay : Kind.Begin));
            _pairs[kept++] = pair;
        }
        _pairs.RemoveRange(kept, _pairs.Count - kept);
    }

    /// <summary>Ends every pair of a collider that leaves the physics (disabled, deactivated, destroyed).</summary>
    public void EndAllOf(Collider c)
    {
        int kept = 0;
        for (int i = 0; i < _pairs.Count; i++)
        {
            var pair = _pairs[i];
            if (pair.A != c && pair.B != c)
            {
                _pairs[kept++] = pair;
                continue;
            }
            pair.Gone = true;
            _byKey.Remove(pair.Key);
            if (pair.Began)
            {
                _endsOwed.Add(pair);
            }
        }
        _pairs.RemoveRange(kept, _pairs.Count - kept);
    }

    /// <summary>Delivers the ends owed since the last step, then this step's events.</summary>
    public void Deliver()
    {
        // Callbacks may disable colliders and so owe new ends: those wait for the next step.
        _endsBatch.AddRange(_endsOwed);
        _endsOwed.Clear();
        foreach (var pair in _endsBatch)
        {
            Send(pair, Kind.End);
        }
        _endsBatch.Clear();

        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            var pair = e.Pair;
            switch (e.Kind)
            {
                case Kind.Begin:
                    if (pair.Gone)
                    {
                        continue;
                    }
                    pair.Began = true;
                    break;
                case Kind.Stay:
                    if (pair.Gone)
                    {
                        continue;
                    }
                    break;
            }
            Send(pair, e.Kind);
        }
        _events.Clear();
    }

    private void Send(Pair pair, Kind kind)
    {
        SendTo(pair.A.sceneObject, pair.B, kind);
        if (pair.BodyOfA != null)
        {
            SendTo(pair.BodyOfA, pair.B, kind);
        }
        SendTo(pair.B.sceneObject, pair.A, kind);
        if (pair.BodyOfB != null)
        {
            SendTo(pair.BodyOfB, pair.A, kind);
        }
    }

    private static SceneObject? BodyObjectOf(Collider c)
    {
        var body = c.AttachedTo?.sceneObject;
        return body == c.sceneObject ? null : body;
    }

    private void SendTo(SceneObject obj, Collider other, Kind kind)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
        {
            return;
        }
        // A snapshot: a callback may add or remove components of this object.
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if ((components[i].Hooks & HookMask.Overlap) != 0)
            {
                _recipients.Add(components[i]);
            }
        }
        foreach (var c in _recipients)
        {
            // One made or enabled during this physics phase has its onBegin first, next frame.
            if (!c.isActiveAndEnabled || !c.Begun)
            {
                continue;
            }
            try
            {
                switch (kind)
                {
                    case Kind.Begin:
                        c.onOverlapBegin(other);
                        break;
                    case Kind.Stay:
                        c.onOverlapStay(other);
                        break;
                    default:
                        c.onOverlapEnd(other);
                        break;
                }
            }
            catch (Exception ex)
            {
                Lifecycle.Report(_log, c, HookName(kind), ex);
            }
        }
        _recipients.Clear();
    }

    private static string HookName(Kind kind) => kind switch
    {
        Kind.Begin => nameof(Component.onOverlapBegin),
        Kind.Stay => nameof(Component.onOverlapStay),
        _ => nameof(Component.onOverlapEnd),
    };

    private static long KeyOf(Collider a, Collider b)
    {
        int lo = Math.Min(a.Order, b.Order), hi = Math.Max(a.Order, b.Order);
        return ((long)lo << 32) | (uint)hi;
    }

    private int IndexOf(long key)
    {
        int lo = 0, hi = _pairs.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_pairs[mid].Key < key)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }
}
