namespace ShortFuse.Platform.Core;

/// <summary>A loaded level or menu: a list of root objects with a name and a build index.</summary>
public sealed class Scene
{
    private readonly List<Transform> _roots = new();

    internal Scene(Engine engine, string name, int buildIndex)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
    }

    public Engine Engine { get; }

    public string Name { get; }

    /// <summary>Position in the build list; -1 for the scene that holds objects kept across loads.</summary>
    public int BuildIndex { get; }

    /// <summary>True from activation until the scene is replaced.</summary>
    public bool IsRunning { get; internal set; }

    public bool IsLoaded { get; internal set; }

    public int RootCount => _roots.Count;

    internal List<Transform> RootList => _roots;

    public SceneObject GetRoot(int index) => _roots[index].SceneObject;

    public void GetRootObjects(List<SceneObject> results)
    {
        foreach (var t in _roots)
        {
            results.Add(t.SceneObject);
        }
    }

    /// <summary>Creates an object at the scene root. In a running scene it is live at once.</summary>
    public SceneObject CreateObject(string name)
    {
        var obj = new SceneObject(Engine, name, this);
        _roots.Add(obj.Transform);
        if (IsRunning)
        {
            obj.RefreshActive();
        }
        return obj;
    }

    internal void AddRoot(SceneObject obj)
    {
        obj.MoveToScene(this);
        if (!_roots.Contains(obj.Transform))
        {
            _roots.Add(obj.Transform);
        }
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj.Transform);

    public override string ToString() => $"{Name} ({BuildIndex})";
}
