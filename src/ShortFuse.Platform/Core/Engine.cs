using System.Numerics;
using ShortFuse.Platform.Animation;
using ShortFuse.Platform.Audio;
using ShortFuse.Platform.Input;
using ShortFuse.Platform.Physics;
using ShortFuse.Platform.Rendering;
using ShortFuse.Platform.UI;

namespace ShortFuse.Platform.Core;

/// <summary>
/// The frame loop and the services every component reaches. One engine runs one game; the
/// desktop host drives it with real frame times, tests and tools with fixed ones.
/// </summary>
public sealed class Engine
{
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<(SceneObject Target, double At)> _delayedDestroys = new();
    private readonly List<SceneObject> _destroyBatch = new();
    private double _physicsAccumulator;

    /// <param name="playerSettings">The player's settings store (a file of its own beside the preferences); in memory when null.</param>
    public Engine(ProjectSettings? settings = null, Log? log = null, Prefs? prefs = null, Prefs? playerSettings = null)
    {
        Settings = settings ?? new ProjectSettings();
        Log = log ?? new Log();
        Prefs = prefs ?? new Prefs(null, Log);
        PlayerSettings = playerSettings ?? new Prefs(null, Log);
        Time = new GameTime { FixedDeltaTime = Settings.FixedStep };
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Scenes = new SceneManager(this);
        Input = new InputState(Settings.Input, Log);
        Physics = new PhysicsWorld(this);
        Animation = new AnimationSystem(this);
        Audio = new AudioSystem(this);
        Ui = new UiSystem(this);
        Screen = new Screen();
        Debug = new DebugDraw();
        Rendering = new RenderWorld(this);
        Random = new GameRandom(1);
    }

    public ProjectSettings Settings { get; }

    /// <summary>The program's version as its host names it (shown on menus); empty when the host names none.</summary>
    public string Version { get; set; } = "";

    public Log Log { get; }

    public Prefs Prefs { get; }

    /// <summary>
    /// The player's settings (volumes, screen, controls): a store of its own, so deleting every
    /// preference (a new game) leaves them alone.
    /// </summary>
    public Prefs PlayerSettings { get; }

    public GameTime Time { get; }

    public SceneManager Scenes { get; }

    public InputState Input { get; }

    public PhysicsWorld Physics { get; }

    public AnimationSystem Animation { get; }

    public AudioSystem Audio { get; }

    public UiSystem Ui { get; }

    public Screen Screen { get; }

    public DebugDraw Debug { get; }

    /// <summary>Renderers, cameras and sorting layers for the host to draw.</summary>
    public RenderWorld Rendering { get; }

    public RoutineRunner Routines { get; }

    /// <summary>The one source of chance; the host seeds it and recordings store the seed.</summary>
    public GameRandom Random { get; }

    internal Lifecycle Lifecycle { get; }

    /// <summary>Raised by the host when the window gains (true) or loses (false) focus.</summary>
    public event Action<bool>? FocusChanged;

    public bool HasFocus { get; private set; } = true;

    public void SetFocus(bool focused)
    {
        if (focused == HasFocus)
        {
            return;
        }
        HasFocus = focused;
        FocusChanged?.Invoke(focused);
    }

    /// <summary>Loads the first scene at once; its components begin in the first frame.</summary>
    public bool Start(int buildIndex = 0)
    {
        if (buildIndex < 0 || buildIndex >= Scenes.SceneCountInBuildSettings)
        {
            Log.Error("Engine: no scene with build index {0} to start (the build list has {1})", buildIndex, Scenes.SceneCountInBuildSettings);
            return false;
        }
        return Scenes.LoadNow(buildIndex);
    }

    /// <summary>One frame, in the order the game relies on.</summary>
    public void Frame(float unscaledDelta)
    {
        Time.BeginFrame(unscaledDelta);

        Input.BeginFrame();

        // Begun before the pointers: a button pressed in a scene's first frame has found its targets.
        Lifecycle.RunBegins();
        Scenes.DeliverNotifications();
        Lifecycle.RunBegins();

        Ui.DispatchPointers();
        Ui.Navigation.Update();

        RunPhysics();

        Lifecycle.RunFrame();
        Routines.Resume();

        Animation.Advance(Time.FrameDeltaTime);

        Lifecycle.RunLateFrame();
        Audio.Update();

        Debug.Clear();
        if (Debug.Enabled)
        {
            Lifecycle.RunDebugDraw();
        }

        ProcessDestroys();
        if (Scenes.RunPendingLoad())
        {
            // The time the old scene's physics had not yet stepped is not the new scene's: it
            // starts in step with its first frame, as the first scene does, so a level plays
            // the same whenever it is entered.
            _physicsAccumulator = 0;
        }
        Log.Flush();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="delta"/> seconds each.</summary>
    public void Step(int frames, float delta = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            Frame(delta);
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(float seconds, float delta = 1f / 60f)
    {
        int frames = (int)Math.Ceiling(seconds / delta - 1e-4);
        Step(frames, delta);
    }

    private void RunPhysics()
    {
        float step = Settings.FixedStep;
        Time.FixedDeltaTime = step;
        _physicsAccumulator += Time.FrameDeltaTime;
        int steps = 0;
        while (_physicsAccumulator + 1e-7 >= step && steps < Settings.MaxStepsPerFrame)
        {
            Time.InPhysicsStep = true;
            try
            {
                Lifecycle.RunPhysicsStep();
                Physics.Step(step);
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
            _physicsAccumulator -= step;
            steps++;
        }
        if (_physicsAccumulator > step)
        {
            // A frame too long to catch up: drop the backlog instead of spiralling.
            _physicsAccumulator = 0;
        }
    }

    /// <summary>Saves what must be saved; the host calls this when the program ends normally.</summary>
    public void Shutdown()
    {
        Prefs.Flush();
        PlayerSettings.Flush();
    }

    // ---- objects ----------------------------------------------------------------------------

    /// <summary>A new object at the root of the active scene.</summary>
    public SceneObject CreateObject(string name) => Scenes.ActiveScene.CreateObject(name);

    /// <summary>A new object outside every scene, for templates: it never runs hooks itself.</summary>
    public SceneObject CreateTemplate(string name) => new(this, name, null);

    /// <summary>Copies a template into the active scene (or below a parent) at a world position.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(template);
        if (parent != null)
        {
            // Placed before it is attached: its onCreate already sees where it is.
            copy.Transform.LocalPosition = parent.InverseTransformPoint(position);
            copy.Transform.LocalRotation = Quaternion.Inverse(parent.Rotation) * rotation;
            copy.Transform.SetParent(parent, keepWorld: false);
        }
        else
        {
            copy.Transform.LocalPosition = position;
            copy.Transform.LocalRotation = rotation;
            Scenes.ActiveScene.AddRoot(copy);
            copy.RefreshActive();
        }
        return copy;
    }

    public SceneObject Instantiate(SceneObject template) =>
        Instantiate(template, template.Transform.LocalPosition, template.Transform.LocalRotation);

    /// <summary>
    /// Copies a template below <paramref name="parent"/> keeping the template's own local
    /// placement: local position, rotation and scale, and its layout rect's anchors and offsets,
    /// now read in the parent's space (a panel made under the canvas lands where it was laid out).
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Transform parent)
    {
        var copy = ObjectCloner.Clone(template);
        copy.Transform.SetParent(parent, keepWorld: false);
        return copy;
    }

    /// <summary>Destroys at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(SceneObject target, float delay = 0f)
    {
        if (!target.Exists())
        {
            return;
        }
        if (delay > 0f)
        {
            _delayedDestroys.Add((target, Time.PreciseTime + delay));
            return;
        }
        if (!target.DestroyRequested)
        {
            target.DestroyRequested = true;
            _destroyQueue.Add(target);
        }
    }

    public void Destroy(Component target)
    {
        if (target.Exists())
        {
            _componentDestroyQueue.Add(target);
        }
    }

    /// <summary>Destroys now, with every hook, instead of at the end of the frame.</summary>
    public void DestroyImmediate(SceneObject target)
    {
        if (target.Exists())
        {
            DestroyTree(target);
        }
    }

    private void ProcessDestroys()
    {
        double now = Time.PreciseTime;
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroys[i].At <= now + 1e-7)
            {
                Destroy(_delayedDestroys[i].Target);
                _delayedDestroys.RemoveAt(i);
            }
        }
        while (_componentDestroyQueue.Count > 0)
        {
            var c = _componentDestroyQueue[^1];
            _componentDestroyQueue.RemoveAt(_componentDestroyQueue.Count - 1);
            if (c.Exists())
            {
                Lifecycle.OnComponentDestroyed(c);
                c.sceneObject.RemoveComponent(c);
            }
        }
        while (_destroyQueue.Count > 0)
        {
            _destroyBatch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var obj in _destroyBatch)
            {
                if (obj.Exists())
                {
                    DestroyTree(obj);
                }
            }
            _destroyBatch.Clear();
        }
    }

    private void DestroyTree(SceneObject root)
    {
        root.Destroying = true;
        root.RefreshActive();
        FinishDestroy(root);
        if (root.Transform.Parent != null)
        {
            root.Transform.DetachForDestroy();
        }
        else
        {
            root.Scene?.RemoveRoot(root);
        }
    }

    private void FinishDestroy(SceneObject obj)
    {
        // By index: an onDestroyed may detach or add children while this runs.
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            FinishDestroy(children[i].SceneObject);
        }
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (!components[i].IsDestroyed)
            {
                Lifecycle.OnComponentDestroyed(components[i]);
            }
        }
        obj.MarkDestroyed();
    }

    internal void Unload(Scene scene)
    {
        // Stopped first: objects that the closing hooks create in this scene never start.
        scene.IsRunning = false;
        var roots = scene.RootList.ToArray();
        foreach (var root in roots)
        {
            root.SceneObject.Destroying = true;
        }
        Lifecycle.RefreshActive(roots);
        foreach (var root in roots)
        {
            FinishDestroy(root.SceneObject);
        }
        foreach (var root in scene.RootList)
        {
            if (!root.SceneObject.IsDestroyed)
            {
                FinishDestroy(root.SceneObject);
            }
        }
        scene.RootList.Clear();
        scene.IsLoaded = false;
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroys[i].Target.IsDestroyed)
            {
                _delayedDestroys.RemoveAt(i);
            }
        }
    }

    // ---- finding ----------------------------------------------------------------------------

    /// <summary>An active object by name, in the active scene or among those kept across loads.</summary>
    public SceneObject? Find(string name)
    {
        return FindIn(Scenes.ActiveScene, name) ?? FindIn(Scenes.KeptScene, name);

        static SceneObject? FindIn(Scene scene, string name)
        {
            foreach (var root in scene.RootList)
            {
                var found = FindActive(root, name);
                if (found != null)
                {
                    return found;
                }
            }
            return null;
        }

        static SceneObject? FindActive(Transform t, string name)
        {
            var obj = t.SceneObject;
            if (!obj.ActiveInHierarchy)
            {
                return null;
            }
            if (obj.Name == name)
            {
                return obj;
            }
            foreach (var child in t.Children)
            {
                var found = FindActive(child, name);
                if (found != null)
                {
                    return found;
                }
            }
            return null;
        }
    }

    /// <summary>The first component of a type on an active object, in scene-tree order.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var root in Scenes.ActiveScene.RootList)
        {
            var found = root.SceneObject.GetComponentInChildren<T>();
            if (found != null)
            {
                return found;
            }
        }
        foreach (var root in Scenes.KeptScene.RootList)
        {
            var found = root.SceneObject.GetComponentInChildren<T>();
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every component of a type on active objects, in scene-tree order.</summary>
    public void FindAll<T>(List<T> results) where T : class
    {
        foreach (var root in Scenes.ActiveScene.RootList)
        {
            root.SceneObject.GetComponentsInChildren(results);
        }
        foreach (var root in Scenes.KeptScene.RootList)
        {
            root.SceneObject.GetComponentsInChildren(results);
        }
    }

    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        FindAll(list);
        return list;
    }
}
