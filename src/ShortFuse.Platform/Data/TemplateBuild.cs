using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Data;

/// <summary>The templates being built by one load, innermost last, to catch templates that contain themselves.</summary>
internal sealed class TemplateBuild
{
    /// <summary>Templates inside templates (or variants of variants) this deep are refused.</summary>
    public const int MaxDepth = 32;

    /// <summary>Objects one file may make, its template copies counted in full.</summary>
    public const int MaxObjects = 20000;

    /// <summary>Templates named in a chain of a message: the first and the last few.</summary>
    public const int ShownInChain = 6;

    private readonly List<(string Path, SceneObject? Root)> _stack = new();

    public int Depth => _stack.Count;

    public bool IsBuilding(string path) => _stack.Exists(e => e.Path == path);

    /// <summary>The root of a template still being built, so that its own fields can name it.</summary>
    public SceneObject? RootOf(string path) => _stack.Find(e => e.Path == path).Root;

    public string Chain(string path, int shown = int.MaxValue)
    {
        var names = _stack.Select(e => e.Path).ToList();
        names.Add(path);
        int start = Math.Max(0, _stack.FindIndex(e => e.Path == path));
        var chain = names.Skip(start).ToList();
        if (chain.Count > shown)
        {
            int tail = shown - 1;
            chain = chain.Take(1).Append($"... {chain.Count - shown} more ...").Concat(chain.Skip(chain.Count - tail)).ToList();
        }
        return string.Join(" -> ", chain);
    }

    public void Push(string path) => _stack.Add((path, null));

    public void SetRoot(string path, SceneObject root)
    {
        int i = _stack.FindLastIndex(e => e.Path == path);
        _stack[i] = (path, root);
    }

    public void Pop() => _stack.RemoveAt(_stack.Count - 1);
}
