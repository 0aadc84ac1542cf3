namespace ShortFuse.Platform.UI;

/// <summary>
/// Run-time listeners of an event. Invocation walks a snapshot, so listeners added or removed
/// while the event runs take effect from the next invocation; the snapshot is only rebuilt
/// after a change.
/// </summary>
internal sealed class ListenerList<TDelegate> where TDelegate : Delegate
{
    private readonly List<TDelegate> _listeners = new();
    private TDelegate[] _snapshot = [];
    private bool _changed;

    public int Count => _listeners.Count;

    public void Add(TDelegate listener)
    {
        _listeners.Add(listener);
        _changed = true;
    }

    public void Remove(TDelegate listener)
    {
        if (_listeners.Remove(listener))
        {
            _changed = true;
        }
    }

    public void Clear()
    {
        if (_listeners.Count > 0)
        {
            _listeners.Clear();
            _changed = true;
        }
    }

    public TDelegate[] Snapshot()
    {
        if (_changed)
        {
            _snapshot = _listeners.ToArray();
            _changed = false;
        }
        return _snapshot;
    }
}
