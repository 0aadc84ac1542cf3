using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.UI;

/// <summary>
/// Points level-data listeners of a template copy at the copy's own objects. Template copies
/// share nested objects such as events, so UI components make their own copies, and a target
/// inside the template becomes the object at the same place in the copy.
/// </summary>
internal readonly struct TemplateRemap
{
    private readonly Transform _sourceRoot;
    private readonly Transform _copyRoot;

    private TemplateRemap(Transform sourceRoot, Transform copyRoot)
    {
        _sourceRoot = sourceRoot;
        _copyRoot = copyRoot;
    }

    /// <summary>While a copy is being made its root has no parent yet; walk both up to it.</summary>
    public static TemplateRemap Between(Component source, Component copy)
    {
        var s = source.transform;
        var c = copy.transform;
        while (c.Parent != null && s.Parent != null)
        {
            c = c.Parent;
            s = s.Parent;
        }
        return new TemplateRemap(s, c);
    }

    public SceneObject? Map(SceneObject? target)
    {
        if (target == null || !target.Transform.IsChildOf(_sourceRoot))
        {
            return target;
        }
        return MapTransform(target.Transform)?.SceneObject ?? target;
    }

    private Transform? MapTransform(Transform t)
    {
        if (t == _sourceRoot)
        {
            return _copyRoot;
        }
        var parent = MapTransform(t.Parent!);
        int index = t.GetSiblingIndex();
        return parent != null && index < parent.ChildCount ? parent.GetChild(index) : null;
    }
}
