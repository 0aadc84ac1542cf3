using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Data;

/// <summary>The templates being built by one load, innermost last, to catch templates that contain themselves.</summary>
internal sealed class TemplateBuild
{
    private readonly List<(string Path, SceneObject? Root)> _stack = new();

    public bool IsBuilding(string path) => _stack.Exists(e => e.Path == path);

    /// <summary>The root of a template still being built, so that its own fields can name it.</summary>
    public SceneObject? RootOf(string path) => _stack.Find(e => e.Path == path).Root;

    public string Chain(string path)
    {
        var names = _stack.Select(e => e.Path).ToList();
        names.Add(path);
        return string.Join(" -> ", names.SkipWhile(p => p != path));
    }

    public void Push(string path) => _stack.Add((path, null));

    public void SetRoot(string path, SceneObject root)
    {
        int i = _stack.FindLastIndex(e => e.Path == path);
        _stack[i] = (path, root);
    }

    public void Pop() => _stack.RemoveAt(_stack.Count - 1);
}
