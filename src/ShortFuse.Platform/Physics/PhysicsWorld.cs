using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using ShortFuse.Platform.Core;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace ShortFuse.Platform.Physics;

/// <summary>
/// The 2D physics of the running scenes, on Aether.Physics2D with one world unit to the metre.
/// Bodies and colliders register themselves as they are enabled. Each fixed step brings the
/// engine in line with the components (settings, transforms moved by code), applies gravity per
/// body, steps, writes the bodies back into their transforms and then delivers overlap events.
/// </summary>
public sealed partial class PhysicsWorld
{
    public const int AllLayers = -1;

    private readonly Engine _engine;
    private readonly World _world;
    private readonly OverlapTracker _overlaps;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    // Registered colliders built as triggers, in creation order: the overlap pass needs no others.
    private readonly List<Collider> _triggers = new();
    private readonly List<Collider> _pending = new();
    private readonly List<Collider> _pendingBatch = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly List<ShapeGeometry> _scratchShapes = new();
    private readonly List<Transform> _moved = new();

    internal PhysicsWorld(Engine engine)
    {
        _engine = engine;
        // Gravity is applied per body (times its scale), so the engine's own stays at zero.
        _world = new World(AVector2.Zero);
        _overlaps = new OverlapTracker(engine.Log);
        _triggerQuery = ReportTriggerCandidate;
        _shapeQuery = ReportCandidate;
    }

    internal Engine Engine => _engine;

    private ProjectSettings Settings => _engine.Settings;

    /// <summary>World gravity in units per second squared (the project setting).</summary>
    public Vector2 Gravity
    {
        get => Settings.Gravity;
        set => Settings.Gravity = value;
    }

    /// <summary>Whether overlap queries report trigger colliders (the project setting).</summary>
    public bool QueriesHitTriggers
    {
        get => Settings.QueriesHitTriggers;
        set => Settings.QueriesHitTriggers = value;
    }

    /// <summary>The index of a named physics layer, or -1.</summary>
    public int NameToLayer(string name) => Settings.NameToLayer(name);

    public string? LayerToName(int layer) => Settings.LayerName(layer);

    /// <summary>The mask of the named layers; an unknown name is reported and left out.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int layer = Settings.NameToLayer(name);
            if (layer < 0)
            {
                _engine.Log.Warning("PhysicsWorld: no physics layer named \"{0}\"; it is left out of the mask", name);
                continue;
            }
            mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>One fixed step: bodies follow code-moved transforms, the world steps, transforms follow bodies, overlap events go out.</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0f))
        {
            return;
        }
        Sync();
        var gravity = Poses.ToAether(Settings.Gravity);
        foreach (var body in _bodies)
        {
            body.BeforeStep(gravity, dt);
        }
        _world.Step(dt);
        foreach (var body in _bodies)
        {
            body.AfterStep();
        }
        foreach (var body in _bodies)
        {
            body.WriteToTransform();
        }
        // Bodies carried by a parent that the step just moved follow it now, so that the
        // overlaps below see them where they are drawn.
        foreach (var body in _bodies)
        {
            if (body.bodyType != BodyType.Dynamic)
            {
                body.SyncFromTransform();
            }
            body.SyncedVersion = body.transform.Version;
        }
        // The transforms just written are the bodies' own motion, not code moving them. Only a
        // body writes its transform here, and every collider on or below one hangs on a body;
        // the colliders on static bodies of their own still agree with the sync above.
        foreach (var body in _bodies)
        {
            foreach (var c in body.Colliders)
            {
                if (!c.Queued)
                {
                    c.SyncedVersion = c.transform.Version;
                }
            }
        }
        ForgetMoved();
        FindOverlaps();
        _overlaps.Deliver();
    }

    /// <summary>Brings the engine in line with the components: new colliders, settings, transforms moved by code.</summary>
    internal void Sync()
    {
        ResolvePending();
        foreach (var body in _bodies)
        {
            SyncVisits++;
            body.ApplySettings();
            body.SyncFromTransform();
        }
        // Settings are plain fields, so every collider's are compared; its transform is looked
        // at only when it is on the moved list (every change of a registered collider's
        // transform puts it there). The colliders still go in creation order, as the engine
        // hears of their changes in that order.
        VisitMoved(MovedPass.MarkColliders);
        foreach (var c in _colliders)
        {
            if (c.MaybeMoved)
            {
                c.MaybeMoved = false;
            }
            else if (!c.SettingsChanged())
            {
                continue;
            }
            SyncVisits++;
            Refresh(c);
        }
    }

    /// <summary>
    /// Brings queries in line with settings changed since the last step: collider sizes, offsets
    /// and trigger flags, a body's <c>simulated</c>. Each step does this anyway, and queries see
    /// moved transforms, new colliders and layers at once; this is for code that changes a
    /// setting and queries in the same frame.
    /// </summary>
    public void SyncSettings() => Sync();

    /// <summary>
    /// What a query needs between steps: new colliders, and the bodies and colliders whose
    /// transforms moved since the last sync. Changed settings wait for the next step.
    /// </summary>
    internal void SyncMoved()
    {
        ResolvePending();
        // Bodies first: a collider's shapes are placed relative to its body.
        VisitMoved(MovedPass.SyncBodies);
        VisitMoved(MovedPass.RefreshColliders);
        ForgetMoved();
    }

    private enum MovedPass
    {
        MarkColliders,
        SyncBodies,
        RefreshColliders,
    }

    /// <summary>One pass over the bodies or the registered colliders on the moved transforms, in the order they moved.</summary>
    private void VisitMoved(MovedPass pass)
    {
        foreach (var t in _moved)
        {
            // The transform counts what physics holds on its object: no need to look further.
            int left = t.PhysicsUsers;
            var components = t.SceneObject.Components;
            for (int j = 0; j < components.Count && left > 0; j++)
            {
                switch (components[j])
                {
                    case Collider { Registered: true } c:
                        left--;
                        if (pass == MovedPass.MarkColliders)
                        {
                            c.MaybeMoved = true;
                        }
                        else if (pass == MovedPass.RefreshColliders)
                        {
                            SyncVisits++;
                            Refresh(c);
                        }
                        break;
                    case Rigidbody { Body: not null } rb:
                        left--;
                        if (pass == MovedPass.SyncBodies)
                        {
                            SyncVisits++;
                            rb.SyncFromTransform();
                        }
                        break;
                }
            }
        }
    }

    /// <summary>Bodies, and colliders that moved or changed a setting, brought in line by syncs; a cost probe for tests.</summary>
    internal long SyncVisits { get; private set; }

    internal void NoteMoved(Transform t) => _moved.Add(t);

    private void ForgetMoved()
    {
        foreach (var t in _moved)
        {
            t.PhysicsMoved = false;
        }
        _moved.Clear();
    }

    /// <summary>Attaches the colliders registered (or orphaned) since the last call.</summary>
    internal void ResolvePending()
    {
        while (_pending.Count > 0)
        {
            _pendingBatch.AddRange(_pending);
            _pending.Clear();
            foreach (var c in _pendingBatch)
            {
                c.Queued = false;
                if (c.Registered)
                {
                    Attach(c);
                }
            }
            _pendingBatch.Clear();
        }
    }

    // ---- registration -------------------------------------------------------------------------

    internal void Register(Rigidbody rb)
    {
        if (rb.Body != null)
        {
            return;
        }
        rb.CreateBody(_world);
        _bodies.Add(rb);
        rb.transform.PhysicsUsers++;
        // Colliders below it that hung on a static body or a body further up now belong to it.
        _scratchColliders.Clear();
        rb.sceneObject.GetComponentsInChildren(_scratchColliders);
        foreach (var c in _scratchColliders)
        {
            if (c.Registered)
            {
                Queue(c);
            }
        }
        _scratchColliders.Clear();
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.Body == null)
        {
            return;
        }
        _scratchColliders.Clear();
        _scratchColliders.AddRange(rb.Colliders);
        foreach (var c in _scratchColliders)
        {
            Detach(c);
            Queue(c);
        }
        _scratchColliders.Clear();
        rb.DestroyBody(_world);
        _bodies.Remove(rb);
        rb.transform.PhysicsUsers--;
    }

    internal void Register(Collider c)
    {
        if (c.Registered)
        {
            return;
        }
        c.Registered = true;
        c.transform.PhysicsUsers++;
        _colliders.Insert(IndexByOrder(_colliders, c.Order), c);
        Queue(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered)
        {
            return;
        }
        c.Registered = false;
        c.transform.PhysicsUsers--;
        if (c.Queued)
        {
            c.Queued = false;
            _pending.Remove(c);
        }
        Detach(c);
        int i = IndexByOrder(_colliders, c.Order);
        if (i < _colliders.Count && _colliders[i] == c)
        {
            _colliders.RemoveAt(i);
        }
        ListTrigger(c);
        _overlaps.EndAllOf(c);
    }

    internal void EndOverlapsOf(Rigidbody rb)
    {
        foreach (var c in rb.Colliders)
        {
            _overlaps.EndAllOf(c);
        }
    }

    private void Queue(Collider c)
    {
        if (!c.Queued)
        {
            c.Queued = true;
            _pending.Add(c);
        }
    }

    /// <summary>Keeps the trigger list in step with the collider's registration and the trigger flag it was built with.</summary>
    private void ListTrigger(Collider c)
    {
        bool trigger = c.Registered && c.AppliedTrigger;
        if (trigger == c.ListedAsTrigger)
        {
            return;
        }
        c.ListedAsTrigger = trigger;
        int i = IndexByOrder(_triggers, c.Order);
        if (trigger)
        {
            _triggers.Insert(i, c);
        }
        else
        {
            _triggers.RemoveAt(i);
        }
    }

    /// <summary>First index in a list sorted by creation order whose order is not below <paramref name="order"/>.</summary>
    private static int IndexByOrder(List<Collider> list, int order)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (list[mid].Order < order)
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
