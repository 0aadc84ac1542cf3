using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.UI;

/// <summary>
/// An event with two kinds of listener: calls written in level data (<see cref="PersistentCalls"/>),
/// which stay, and listeners added by code, which <see cref="RemoveAllListeners"/> removes as a
/// group. Level-data calls run first, then code listeners in the order they were added. A
/// failing listener's exception reaches the caller (the pointer dispatcher logs it).
/// </summary>
public sealed class UiEvent : ITemplateCopied
{
    private readonly ListenerList<Action> _listeners = new();

    /// <summary>The calls written in level data; filled by the level-data reader.</summary>
    public List<PersistentCall> PersistentCalls { get; } = new();

    /// <summary>Listeners added by code.</summary>
    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    /// <summary>Removes the listeners added by code; level-data calls stay.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        for (int i = 0; i < PersistentCalls.Count; i++)
        {
            PersistentCalls[i].Invoke();
        }
        foreach (var listener in _listeners.Snapshot())
        {
            listener();
        }
    }

    object ITemplateCopied.CopyWith(IReadOnlyDictionary<object, object> map)
    {
        var copy = new UiEvent();
        foreach (var call in PersistentCalls)
        {
            copy.PersistentCalls.Add(call.CopyWithTarget(Mapped(map, call.TargetObject)));
        }
        return copy;
    }

    internal static SceneObject? Mapped(IReadOnlyDictionary<object, object> map, SceneObject? target) =>
        target != null && map.TryGetValue(target, out var copy) ? (SceneObject)copy : target;
}

/// <summary>
/// An event that passes a value; see <see cref="UiEvent"/>. A component may name its own event
/// type by deriving one without members; level data fills it like this one.
/// </summary>
public class UiEvent<T> : ITemplateCopied
{
    private readonly ListenerList<Action<T>> _listeners = new();

    /// <summary>
    /// The calls written in level data. A call without a fixed argument may name a method that
    /// takes the event's value.
    /// </summary>
    public List<PersistentCall> PersistentCalls { get; } = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        for (int i = 0; i < PersistentCalls.Count; i++)
        {
            PersistentCalls[i].Invoke(value);
        }
        foreach (var listener in _listeners.Snapshot())
        {
            listener(value);
        }
    }

    object ITemplateCopied.CopyWith(IReadOnlyDictionary<object, object> map)
    {
        // A component's own event type (derived without members) stays that type in the copy.
        var copy = (UiEvent<T>)Activator.CreateInstance(GetType())!;
        foreach (var call in PersistentCalls)
        {
            copy.PersistentCalls.Add(call.CopyWithTarget(UiEvent.Mapped(map, call.TargetObject)));
        }
        return copy;
    }
}
