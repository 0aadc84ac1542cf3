using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Data;

/// <summary>
/// The objects of one file, for references by scene path: "Canvas/Pause" is the child "Pause" of
/// the root object "Canvas". A template file has one root and its paths start with that root's name.
/// </summary>
internal sealed class ObjectScope
{
    private readonly List<SceneObject> _roots = new();
    private readonly Dictionary<string, SceneObject> _aliases = new(StringComparer.Ordinal);

    public void AddRoot(SceneObject root) => _roots.Add(root);

    public void AddAlias(string key, SceneObject obj) => _aliases[key] = obj;

    /// <summary>The one object at <paramref name="path"/>, or null with what went wrong.</summary>
    public SceneObject? Find(string path, out string problem)
    {
        if (_aliases.TryGetValue(path, out var aliased))
        {
            problem = "";
            return aliased;
        }
        return Find(_roots, path, "", out problem);
    }

    /// <summary>The one object at <paramref name="path"/> below <paramref name="root"/>; "" is the root itself.</summary>
    public static SceneObject? FindBelow(SceneObject root, string path, out string problem)
    {
        problem = "";
        return path.Length == 0 ? root : Find(ChildrenOf(root), path, root.Name, out problem);
    }

    private static SceneObject? Find(List<SceneObject> candidates, string path, string above, out string problem)
    {
        problem = "";
        var names = path.Split('/');
        if (path.Length == 0 || Array.IndexOf(names, "") >= 0)
        {
            problem = $"expected a scene path of object names separated by '/', such as \"Canvas/Pause\", found \"{path}\"";
            return null;
        }
        string reached = above;
        for (int i = 0; i < names.Length; i++)
        {
            var matches = candidates.FindAll(o => o.Name == names[i]);
            if (matches.Count == 0)
            {
                var where = reached.Length == 0 ? "there is no root object" : $"\"{reached}\" has no child";
                problem = $"no object at \"{path}\": {where} named \"{names[i]}\"{Suggest.DidYouMean(names[i], candidates.Select(c => c.Name))}";
                return null;
            }
            reached = reached.Length == 0 ? names[i] : reached + "/" + names[i];
            if (matches.Count > 1)
            {
                problem = $"\"{reached}\" names more than one object; expected names that tell them apart where level data refers to them";
                return null;
            }
            if (i == names.Length - 1)
            {
                return matches[0];
            }
            candidates = ChildrenOf(matches[0]);
        }
        return null;
    }

    private static List<SceneObject> ChildrenOf(SceneObject obj)
    {
        var children = new List<SceneObject>(obj.Transform.ChildCount);
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            children.Add(obj.Transform.GetChild(i).SceneObject);
        }
        return children;
    }
}
