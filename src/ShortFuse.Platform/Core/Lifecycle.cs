namespace ShortFuse.Platform.Core;

/// <summary>
/// Runs the lifecycle hooks: creation and enabling as objects become active, the begin queue,
/// and the per-frame hook lists that only hold components that override a hook.
/// </summary>
internal sealed class Lifecycle
{
    private static readonly Action<Component> CallFrame = static c => c.onFrame();
    private static readonly Action<Component> CallPhysics = static c => c.onPhysicsStep();
    private static readonly Action<Component> CallLate = static c => c.onLateFrame();
    private static readonly Action<Component> CallDebug = static c => c.onDebugDraw();

    private readonly Engine _engine;
    private readonly List<Component> _beginQueue = new();
    private readonly List<Component> _beginBatch = new();
    private readonly HookList _frame = new();
    private readonly HookList _physics = new();
    private readonly HookList _late = new();
    private readonly HookList _debug = new();
    private readonly Stack<List<SceneObject>> _changeLists = new();

    public Lifecycle(Engine engine) => _engine = engine;

    public void RunFrame() => _frame.Run(CallFrame, _engine.Log, nameof(Component.onFrame));

    public void RunPhysicsStep() => _physics.Run(CallPhysics, _engine.Log, nameof(Component.onPhysicsStep));

    public void RunLateFrame() => _late.Run(CallLate, _engine.Log, nameof(Component.onLateFrame));

    public void RunDebugDraw() => _debug.Run(CallDebug, _engine.Log, nameof(Component.onDebugDraw));

    /// <summary>Calls <c>onBegin</c> on every enabled component that has not begun, including ones those calls create.</summary>
    public void RunBegins()
    {
        while (_beginQueue.Count > 0)
        {
            _beginBatch.AddRange(_beginQueue);
            _beginQueue.Clear();
            foreach (var c in _beginBatch)
            {
                if (c.Begun || !c.isActiveAndEnabled)
                {
                    continue;
                }
                c.Begun = true;
                try
                {
                    c.onBegin();
                }
                catch (Exception e)
                {
                    Report(_engine.Log, c, nameof(Component.onBegin), e);
                }
                if (c.isActiveAndEnabled)
                {
                    Join(c);
                }
            }
            _beginBatch.Clear();
        }
    }

    /// <summary>Recomputes the active flags of a subtree, then runs the hooks of what changed.</summary>
    public void RefreshActive(SceneObject obj)
    {
        var changed = RentChangeList();
        obj.CollectActiveChanges(changed);
        ApplyActiveChanges(changed);
    }

    /// <summary>
    /// The same for several roots at once: every flag of a starting scene is set before its first
    /// <c>onCreate</c>, so a component that collects others in <c>onCreate</c> finds them all.
    /// </summary>
    public void RefreshActive(IReadOnlyList<Transform> roots)
    {
        var changed = RentChangeList();
        for (int i = 0; i < roots.Count; i++)
        {
            roots[i].SceneObject.CollectActiveChanges(changed);
        }
        ApplyActiveChanges(changed);
    }

    // Hooks may activate other objects while a batch runs, so each batch has its own list.
    private List<SceneObject> RentChangeList() => _changeLists.Count > 0 ? _changeLists.Pop() : new List<SceneObject>();

    private void ApplyActiveChanges(List<SceneObject> changed)
    {
        try
        {
            for (int i = 0; i < changed.Count; i++)
            {
                // A hook earlier in the batch may have flipped this object again: its flag now decides.
                var obj = changed[i];
                if (obj.ActiveInHierarchy)
                {
                    OnObjectActivated(obj);
                }
                else
                {
                    OnObjectDeactivated(obj);
                }
            }
        }
        finally
        {
            changed.Clear();
            _changeLists.Push(changed);
        }
    }

    private void OnObjectActivated(SceneObject obj)
    {
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!obj.ActiveInHierarchy)
            {
                return;
            }
            Activate(c);
        }
    }

    public void OnComponentAdded(Component c) => Activate(c);

    private void Activate(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        if (!c.Created)
        {
            c.Created = true;
            Call(c, static x => x.onCreate(), nameof(Component.onCreate));
        }
        if (c.enabled && c.sceneObject.ActiveInHierarchy && !c.IsDestroyed)
        {
            Enable(c);
        }
    }

    private void OnObjectDeactivated(SceneObject obj)
    {
        _engine.Routines.StopAllOf(obj);
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            Disable(list[i]);
        }
    }

    public void OnEnabledChanged(Component c)
    {
        if (c.enabled)
        {
            Enable(c);
        }
        else
        {
            Disable(c);
        }
    }

    private void Enable(Component c)
    {
        if (c.EnabledHookRan)
        {
            return;
        }
        c.EnabledHookRan = true;
        Call(c, static x => x.onEnabled(), nameof(Component.onEnabled));
        if (!c.isActiveAndEnabled)
        {
            return;
        }
        if (c.Begun)
        {
            Join(c);
        }
        else
        {
            _beginQueue.Add(c);
        }
    }

    private void Disable(Component c)
    {
        if (!c.EnabledHookRan)
        {
            return;
        }
        c.EnabledHookRan = false;
        Leave(c);
        Call(c, static x => x.onDisabled(), nameof(Component.onDisabled));
    }

    /// <summary>Final hooks of a component that goes: disabled first if it was live, then destroyed.</summary>
    public void OnComponentDestroyed(Component c)
    {
        Disable(c);
        _engine.Routines.StopAll(c);
        if (c.Created)
        {
            Call(c, static x => x.onDestroyed(), nameof(Component.onDestroyed));
        }
        c.MarkDestroyed();
    }

    private void Join(Component c)
    {
        var hooks = c.Hooks;
        if ((hooks & HookMask.Frame) != 0)
        {
            _frame.Add(c);
        }
        if ((hooks & HookMask.PhysicsStep) != 0)
        {
            _physics.Add(c);
        }
        if ((hooks & HookMask.LateFrame) != 0)
        {
            _late.Add(c);
        }
        if ((hooks & HookMask.DebugDraw) != 0)
        {
            _debug.Add(c);
        }
    }

    private void Leave(Component c)
    {
        _frame.Remove(c);
        _physics.Remove(c);
        _late.Remove(c);
        _debug.Remove(c);
    }

    private void Call(Component c, Action<Component> hook, string name)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Report(_engine.Log, c, name, e);
        }
    }

    internal static void Report(Log log, Component c, string hook, Exception e) =>
        log.Error("{0} of \"{1}\" ({2}) failed: {3}", hook, c.sceneObject.Name, c.GetType().Name, e);
}
