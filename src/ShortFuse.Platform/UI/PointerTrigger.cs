using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.UI;

public enum PointerEventKind
{
    PointerDown,
    PointerUp,
    PointerClick,
    PointerEnter,
    PointerExit,
}

/// <summary>
/// Listeners for pointer events on this object, as a list of (kind, listeners) entries run in
/// list order. The object handles only the kinds it has entries for; others pass on to its
/// parents.
/// </summary>
public sealed class PointerTrigger : Component
{
    public sealed class Entry : ITemplateCopied
    {
        public PointerEventKind kind;

        public UiEvent<PointerEventData> callback = new();

        public Entry()
        {
        }

        public Entry(PointerEventKind kind) => this.kind = kind;

        // A template copy gets its own entries, their level-data calls aimed at the copy.
        object ITemplateCopied.CopyWith(IReadOnlyDictionary<object, object> map) =>
            new Entry(kind) { callback = (UiEvent<PointerEventData>)((ITemplateCopied)callback).CopyWith(map) };
    }

    public List<Entry> entries = new();

    /// <summary>Appends an entry for <paramref name="kind"/> with one listener and returns it.</summary>
    public Entry Add(PointerEventKind kind, Action<PointerEventData> listener)
    {
        var entry = new Entry(kind);
        entry.callback.AddListener(listener);
        entries.Add(entry);
        return entry;
    }

    public bool Handles(PointerEventKind kind)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].kind == kind)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Runs the entries of a kind; a failing entry is logged and the next one still runs.</summary>
    internal void Run(PointerEventKind kind, PointerEventData data, Log log)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].kind != kind)
            {
                continue;
            }
            try
            {
                entries[i].callback.Invoke(data);
            }
            catch (Exception e)
            {
                Lifecycle.Report(log, this, kind.ToString(), e);
            }
        }
    }
}
