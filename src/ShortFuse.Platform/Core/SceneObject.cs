/*
 * Keeps one node of the scene tree: its components, its own active switch and a cached flag for
 * whether it is active in effect. Parent and child links live in Transform, which calls
 * MoveToScene and OnHierarchyChanged once it has relinked an object. SetActive and such a move
 * lead to RefreshActive, which hands the object to the engine's lifecycle; CollectActiveChanges
 * recomputes the cached flags from the top of a subtree down and lists what flipped. Destroyed
 * components stay listed until RemoveComponent, so lookups skip them by their flag.
 */
namespace ShortFuse.Platform.Core;

/// <summary>
/// A thing in a scene: a name, a tag, a physics layer, a transform, components and children.
/// Objects are created through the engine or a component (<see cref="Component.CreateObject"/>).
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Written in CollectActiveChanges alone, so after a change of parent, scene or switch it holds
    /// the old answer until the next refresh.
    /// </summary>
    private bool _activeInHierarchy;
    private int _layer;

    internal SceneObject(Engine engine, string name, Scene? scene)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
        Scene = scene;
    }

    public Engine Engine { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer index (0..31).</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "a layer is 0..31");
            }
            if (_layer == value)
            {
                return;
            }
            _layer = value;
            // An index loop keeps working if a component's callback adds another component; a
            // foreach would throw.
            for (int i = 0; i < _components.Count; i++)
            {
                _components[i].OnLayerChanged();
            }
        }
    }

    public Transform Transform { get; }

    /// <summary>The scene the object lives in; null for templates held outside every scene.</summary>
    public Scene? Scene { get; private set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, every ancestor active, and part of a running scene.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Destroyed objects are absent: see <see cref="Presence"/>.</summary>
    public bool IsDestroyed { get; private set; }

    internal bool DestroyRequested { get; set; }

    /// <summary>
    /// While set, CollectActiveChanges counts the object, and with it the whole subtree, as
    /// inactive, even if IsDestroyed is still false.
    /// </summary>
    internal bool Destroying { get; set; }

    /// <summary>
    /// Counts components marked destroyed too, until they are removed; GetComponent may therefore
    /// find fewer.
    /// </summary>
    public int ComponentCount => _components.Count;

    public Component GetComponentAt(int index) => _components[index];

    internal List<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    // ---- components -------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        }
        return AttachComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// Attach comes first so that the component knows its owner before it can be found in the list
    /// or reaches the lifecycle. On an inactive object the lifecycle is not told here.
    /// </summary>
    private Component AttachComponent(Component c)
    {
        c.Attach(this);
        _components.Add(c);
        if (_activeInHierarchy)
        {
            Engine.Lifecycle.OnComponentAdded(c);
        }
        return c;
    }

    /// <summary>
    /// Returns the first match in the order of attachment. T may be an interface, since the
    /// constraint asks for a reference type and not for a Component.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends without clearing, so a caller that reuses a list clears it first.
    /// GetComponentsInChildren relies on this to gather a subtree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>The first component of a type on this object or below it, in tree order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Nothing below an inactive object is active, so the whole subtree is skipped. An object
        // outside every scene passes: it has no running scene to be active in, and templates could
        // otherwise not be searched without includeInactive.
        if (!includeInactive && !_activeInHierarchy && Scene != null)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every component of a type on this object and below it, in tree order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && Scene != null)
        {
            return;
        }
        GetComponents(results);
        foreach (var child in Transform.Children)
        {
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Starts with this object itself and climbs to the root, whether or not the objects on the way
    /// are active.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }
        return null;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    // ---- activation -------------------------------------------------------------------------

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }
        _activeSelf = active;
        RefreshActive();
    }

    /// <summary>
    /// Recomputes the hierarchy flag for this subtree, then runs the hooks. All flags change
    /// first, so an <c>onCreate</c> that searches the scene already sees every object of a newly
    /// started template copy as active.
    /// </summary>
    internal void RefreshActive() => Engine.Lifecycle.RefreshActive(this);

    /// <summary>
    /// A root takes its parent state from the scene, a child from its parent's cached flag, so the
    /// flag above the starting object must already be right. Parents enter the list before their
    /// children: switching off a root with one active child lists the root, then the child.
    /// </summary>
    internal void CollectActiveChanges(List<SceneObject> changed)
    {
        bool parentActive = Transform.Parent == null
            ? Scene != null && Scene.IsRunning
            : Transform.Parent.SceneObject._activeInHierarchy;
        bool now = _activeSelf && parentActive && !IsDestroyed && !Destroying;
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            changed.Add(this);
        }
        // The walk goes on even when this object's flag stayed the same, because a descendant's
        // own switch or destroy mark may have changed.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.CollectActiveChanges(changed);
        }
    }

    internal void OnHierarchyChanged(bool wasActive)
    {
        // Compares the state before the move with the one the new place gives. An active object
        // put below an inactive parent yields true against false and is refreshed; with equal
        // values the flags below stay valid too, and no hooks need to run.
        if (wasActive != (_activeSelf && (Transform.Parent?.SceneObject._activeInHierarchy ?? (Scene?.IsRunning ?? false))))
        {
            RefreshActive();
        }
    }

    /// <summary>
    /// Changes the scene reference of the whole subtree and nothing else; SetParent looks after the
    /// root lists and has the activity checked afterwards.
    /// </summary>
    internal void MoveToScene(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children)
        {
            child.SceneObject.MoveToScene(scene);
        }
    }

    /// <summary>
    /// Marks this object and its components but does not descend to children, and leaves the
    /// components in the list.
    /// </summary>
    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var c in _components)
        {
            c.MarkDestroyed();
        }
    }

    public override string ToString() => Name;
}
