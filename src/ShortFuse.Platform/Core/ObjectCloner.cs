using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace ShortFuse.Platform.Core;

/// <summary>
/// Copies a template: objects, components and their stored fields. References that point inside
/// the template are redirected to the copies; references to assets and outside objects are shared.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> StoredFields = new();

    public static SceneObject Clone(SceneObject template)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(template, map, null);
        foreach (var (source, target) in map)
        {
            if (source is Component from)
            {
                CopyFields(from, (Component)target, map);
            }
        }
        return copy;
    }

    private static SceneObject CloneTree(SceneObject source, Dictionary<object, object> map, Transform? parent)
    {
        var copy = new SceneObject(source.Engine, source.Name, null)
        {
            Tag = source.Tag,
        };
        // Parent first, while the copy has no children: hanging a finished subtree on would walk
        // all of it at every level, and a deep copy would cost the square of its depth.
        if (parent != null)
        {
            copy.Transform.SetParent(parent, keepWorld: false);
        }
        copy.Layer = source.Layer;
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }
        copy.Transform.CopyLocalFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.Components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }
            var cc = copy.AddComponent(c.GetType());
            cc.enabled = c.enabled;
            map[c] = cc;
        }
        foreach (var child in source.Transform.Children)
        {
            CloneTree(child.SceneObject, map, copy.Transform);
        }
        return copy;
    }

    /// <summary>Public fields (unless non-serialized) and fields marked <see cref="SerializedAttribute"/>.</summary>
    public static FieldInfo[] FieldsOf(Type type) => StoredFields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x != null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), false))
                {
                    continue;
                }
                if (f.IsPublic || f.IsDefined(typeof(SerializedAttribute), false))
                {
                    list.Add(f);
                }
            }
        }
        return list.ToArray();
    });

    private static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(from.GetType()))
        {
            f.SetValue(to, CopyValue(f.GetValue(from), map));
        }
        if (to is ICopyAware aware)
        {
            aware.OnCopied(from);
        }
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component or Transform:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case ITemplateCopied own:
                return own.CopyWith(map);
            case Array array:
                var newArray = (Array)array.Clone();
                for (int i = 0; i < newArray.Length; i++)
                {
                    newArray.SetValue(CopyValue(array.GetValue(i), map), i);
                }
                return newArray;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var newList = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                {
                    newList.Add(CopyValue(item, map));
                }
                return newList;
            default:
                return value;
        }
    }
}

/// <summary>A component that keeps state outside its stored fields and must copy it itself.</summary>
public interface ICopyAware
{
    void OnCopied(Component source);
}
