namespace ShortFuse.Platform.Core;

/// <summary>
/// Components that receive one hook, in the order they joined. Removal during a pass leaves a
/// hole that is closed after the pass, and those who join during a pass wait for the next one,
/// so a pass never skips or repeats anyone.
/// </summary>
internal sealed class HookList
{
    private readonly List<Component?> _items = new();
    private readonly HashSet<Component> _members = new(ReferenceEqualityComparer.Instance);
    private int _holes;
    private int _passes;

    public int Count => _members.Count;

    public void Add(Component c)
    {
        if (_members.Add(c))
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
        int i = _items.IndexOf(c);
        if (_passes > 0)
        {
            _items[i] = null;
            _holes++;
        }
        else
        {
            _items.RemoveAt(i);
        }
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
                if (c == null)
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
        if (_passes == 0 && _holes > 0)
        {
            _items.RemoveAll(static c => c == null);
            _holes = 0;
        }
    }
}
