namespace ShortFuse.Platform.Core;

/// <summary>
/// Components that receive one hook, in the order they joined. During a pass, one who leaves keeps
/// its slot until the pass ends (and gets it back if it rejoins), and one who joins waits for the
/// next pass, so a pass never skips or repeats anyone.
/// </summary>
internal sealed class HookList
{
    private readonly List<Component> _items = new();
    private readonly HashSet<Component> _slotted = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Component> _members = new(ReferenceEqualityComparer.Instance);
    private bool _stale;
    private int _passes;

    public int Count => _members.Count;

    public void Add(Component c)
    {
        if (_members.Add(c) && _slotted.Add(c))
        {
            _items.Add(c);
        }
    }

    public void Remove(Component c)
    {
        if (!_members.Remove(c))
        {
            return;
        }
        if (_passes > 0)
        {
            _stale = true;
            return;
        }
        _items.Remove(c);
        _slotted.Remove(c);
    }

    public void Run(Action<Component> call, Log log, string hook)
    {
        _passes++;
        try
        {
            int count = _items.Count;
            for (int i = 0; i < count; i++)
            {
                var c = _items[i];
                if (!_members.Contains(c))
                {
                    continue;
                }
                try
                {
                    call(c);
                }
                catch (Exception e)
                {
                    Lifecycle.Report(log, c, hook, e);
                }
            }
        }
        finally
        {
            _passes--;
        }
        if (_passes == 0 && _stale)
        {
            Compact();
        }
    }

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            var c = _items[i];
            if (_members.Contains(c))
            {
                _items[kept++] = c;
            }
            else
            {
                _slotted.Remove(c);
            }
        }
        _items.RemoveRange(kept, _items.Count - kept);
        _stale = false;
    }
}
