namespace ShortFuse.Platform.Core;

/// <summary>
/// The build list and scene switching. A load takes effect at the end of the frame that asked
/// for it; the notifications follow in the new scene's first frame, after its <c>onBegin</c> calls.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly List<SceneEntry> _buildList = new();
    private int _pendingLoad = -1;
    private Scene? _notifyLoaded;
    private Scene? _notifyPrevious;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        KeptScene = new Scene(engine, "DontDestroyOnLoad", -1) { IsRunning = true, IsLoaded = true };
        ActiveScene = new Scene(engine, "", -1);
    }

    /// <summary>Raised with the new scene and how it was loaded.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised with the previous and the new active scene.</summary>
    public event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>Raised with the scene's name and its mistakes when a load fails and the running scene stays.</summary>
    public event Action<string, ContentException>? LoadFailed;

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects kept across loads.</summary>
    public Scene KeptScene { get; }

    public IReadOnlyList<SceneEntry> BuildList => _buildList;

    public int SceneCountInBuildSettings => _buildList.Count;

    public bool QuitRequested { get; private set; }

    public void SetBuildList(IEnumerable<SceneEntry> entries)
    {
        _buildList.Clear();
        _buildList.AddRange(entries);
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < _buildList.Count; i++)
        {
            if (_buildList[i].Name == name)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Asks for a scene by build index; an index outside the list is logged and ignored.</summary>
    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
        {
            _engine.Log.Error("SceneManager: no scene with build index {0} (the build list has {1})", buildIndex, _buildList.Count);
            return;
        }
        _pendingLoad = buildIndex;
    }

    public void LoadScene(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            _engine.Log.Error("SceneManager: no scene named \"{0}\" in the build list", name);
            return;
        }
        _pendingLoad = index;
    }

    public void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root.Scene == KeptScene || root.Scene == null)
        {
            return;
        }
        root.Scene.RemoveRoot(root);
        KeptScene.AddRoot(root);
        // Kept objects run at once, even when moved out of a scene that is still being built.
        root.RefreshActive();
    }

    public void Quit() => QuitRequested = true;

    /// <summary>Replaces the active scene now; false (and the old scene kept) when it cannot be built.</summary>
    internal bool LoadNow(int buildIndex)
    {
        _pendingLoad = -1;
        var entry = _buildList[buildIndex];
        var scene = new Scene(_engine, entry.Name, buildIndex);
        try
        {
            entry.Source.Build(scene);
        }
        catch (ContentException e)
        {
            _engine.Log.Error("SceneManager: scene \"{0}\" could not be loaded: {1}", entry.Name, e.Message);
            DiscardUnstarted(scene);
            LoadFailed?.Invoke(entry.Name, e);
            return false;
        }
        catch (Exception e)
        {
            // A fault in a scene source must not take the running scene with it.
            _engine.Log.Error("SceneManager: scene \"{0}\" could not be built: {1}", entry.Name, e);
            DiscardUnstarted(scene);
            return false;
        }

        var previous = ActiveScene;
        _engine.Unload(previous);
        ActiveScene = scene;
        scene.IsLoaded = true;
        scene.IsRunning = true;
        _engine.Lifecycle.RefreshActive(scene.RootList.ToArray());
        _notifyLoaded = scene;
        _notifyPrevious = previous;
        return true;
    }

    /// <summary>Replaces the scene when a load was asked for; whether a new scene took its place.</summary>
    internal bool RunPendingLoad() => _pendingLoad >= 0 && LoadNow(_pendingLoad);

    /// <summary>Delivers the notifications of a freshly loaded scene (once, in its first frame).</summary>
    internal void DeliverNotifications()
    {
        // No lambdas here: their captured locals would be allocated on every frame, even with nothing to say.
        if (_notifyLoaded == null)
        {
            return;
        }
        var loaded = _notifyLoaded;
        var previous = _notifyPrevious!;
        _notifyLoaded = null;
        _notifyPrevious = null;
        try
        {
            SceneLoaded?.Invoke(loaded, LoadSceneMode.Single);
        }
        catch (Exception e)
        {
            _engine.Log.Error("SceneManager: a scene-loaded listener failed: {0}", e);
        }
        try
        {
            ActiveSceneChanged?.Invoke(previous, loaded);
        }
        catch (Exception e)
        {
            _engine.Log.Error("SceneManager: an active-scene-changed listener failed: {0}", e);
        }
    }

    private static void DiscardUnstarted(Scene scene)
    {
        foreach (var root in scene.RootList)
        {
            root.SceneObject.MarkDestroyed();
        }
        scene.RootList.Clear();
    }
}
