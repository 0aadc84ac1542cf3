/*
 * Ties a behaviour to its scene object and gives it short routes to that object and to the engine.
 * Attach must come first: it stores the owner and works out which hooks the class has. Services
 * and helpers then go through sceneObject to the Engine, which does the actual work. The enabled
 * setter and the internal flags are where this state meets the Lifecycle that runs the hooks.
 */
using System.Numerics;
using ShortFuse.Platform.Audio;
using ShortFuse.Platform.Input;
using ShortFuse.Platform.Physics;
using ShortFuse.Platform.Rendering;

namespace ShortFuse.Platform.Core;

/// <summary>
/// A behaviour on a scene object. The engine calls the lifecycle hooks a class overrides, and
/// only those: a component without <c>onFrame</c> costs nothing per frame.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;

    /// <summary>
    /// Throws until Attach has run, so constructors and field initialisers cannot use the services
    /// below. Nothing here clears the owner, so it can still be read after destruction.
    /// </summary>
    public SceneObject sceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    public Transform transform => sceneObject.Transform;

    public string name => sceneObject.Name;

    public string tag => sceneObject.Tag;

    /// <summary>Enabled flag of the component itself; hooks run while it and its object are active.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            // Stored before Lifecycle is told, so code it runs already reads the new value.
            _enabled = value;
            // Otherwise the change is only stored: before creation, or on an inactive object, no
            // notice goes out.
            if (_sceneObject != null && _sceneObject.ActiveInHierarchy && Created)
            {
                _sceneObject.Engine.Lifecycle.OnEnabledChanged(this);
            }
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool isActiveAndEnabled => _enabled && _sceneObject != null && _sceneObject.ActiveInHierarchy && !IsDestroyed;

    public bool IsDestroyed { get; private set; }

    internal bool Created { get; set; }

    internal bool Begun { get; set; }

    internal bool EnabledHookRan { get; set; }

    internal HookMask Hooks { get; private set; }

    /// <summary>The routines this component started that the runner still holds; null until the first.</summary>
    internal List<Routine>? OwnRoutines { get; set; }

    // ---- services ---------------------------------------------------------------------------

    public Engine Engine => sceneObject.Engine;

    public GameTime Time => sceneObject.Engine.Time;

    public Log Log => sceneObject.Engine.Log;

    public Prefs Prefs => sceneObject.Engine.Prefs;

    public SceneManager Scenes => sceneObject.Engine.Scenes;

    public InputState Input => sceneObject.Engine.Input;

    public PhysicsWorld Physics => sceneObject.Engine.Physics;

    public AudioSystem Audio => sceneObject.Engine.Audio;

    public Screen Screen => sceneObject.Engine.Screen;

    public DebugDraw Debug => sceneObject.Engine.Debug;

    // ---- hooks ------------------------------------------------------------------------------

    protected internal virtual void onCreate()
    {
    }

    protected internal virtual void onEnabled()
    {
    }

    protected internal virtual void onBegin()
    {
    }

    /// <summary>
    /// Comes after the frame's physics steps and before routines resume.
    /// </summary>
    protected internal virtual void onFrame()
    {
    }

    /// <summary>
    /// Called just before each Physics.Step, so a frame may run it several times or not at all.
    /// With a step of 0.02, a frame of 0.05 runs it twice and carries 0.01 over to the next.
    /// </summary>
    protected internal virtual void onPhysicsStep()
    {
    }

    /// <summary>
    /// Comes after routines and animation have advanced, so it sees the poses of this frame.
    /// </summary>
    protected internal virtual void onLateFrame()
    {
    }

    protected internal virtual void onOverlapBegin(Collider other)
    {
    }

    protected internal virtual void onOverlapStay(Collider other)
    {
    }

    protected internal virtual void onOverlapEnd(Collider other)
    {
    }

    protected internal virtual void onDisabled()
    {
    }

    protected internal virtual void onDestroyed()
    {
    }

    /// <summary>
    /// Reached only while Debug.Enabled is set, after the frame's Debug.Clear.
    /// </summary>
    protected internal virtual void onDebugDraw()
    {
    }

    /// <summary>Platform components react to their object's layer changing (colliders refilter).</summary>
    protected internal virtual void OnLayerChanged()
    {
    }

    // ---- helpers for behaviours -------------------------------------------------------------

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => sceneObject.AddComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        sceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        sceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>A new empty object in the active scene.</summary>
    public SceneObject CreateObject(string name) => Engine.CreateObject(name);

    /// <summary>
    /// Position and rotation are in world space even with a parent; the engine converts them to the
    /// parent's space.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Engine.Instantiate(template, position, rotation, parent);

    /// <summary>Copies a template below <paramref name="parent"/>, keeping its local placement there.</summary>
    public SceneObject Instantiate(SceneObject template, Transform parent) => Engine.Instantiate(template, parent);

    /// <summary>
    /// Only queues the object: hooks later in this frame can still find it. A delay of zero or less
    /// means the end of this frame.
    /// </summary>
    public void Destroy(SceneObject target, float delay = 0f) => Engine.Destroy(target, delay);

    public void Destroy(Component target) => Engine.Destroy(target);

    /// <summary>
    /// Searches the active scene before the kept one and skips inactive objects with everything
    /// below them.
    /// </summary>
    public SceneObject? Find(string name) => Engine.Find(name);

    public T? FindFirst<T>() where T : class => Engine.FindFirst<T>();

    public Routine StartRoutine(IEnumerator<Wait> steps) => Engine.Routines.Start(this, steps);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    // ---- engine side ------------------------------------------------------------------------

    internal void Attach(SceneObject owner)
    {
        // One component serves one object for life; a second Attach would leave the first owner
        // listing a component that points elsewhere.
        if (_sceneObject != null)
        {
            throw new InvalidOperationException($"{GetType().Name} is already attached to \"{_sceneObject.Name}\"");
        }
        _sceneObject = owner;
        // GetType gives the derived class, whose overrides decide the mask.
        Hooks = HookMasks.For(GetType());
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>
    /// Tests the field itself because name would throw on an unattached component.
    /// </summary>
    public override string ToString() => _sceneObject == null ? GetType().Name : $"{_sceneObject.Name} ({GetType().Name})";
}
