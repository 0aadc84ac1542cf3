using System.Collections.Concurrent;
using System.Reflection;
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Animation;

/// <summary>
/// Finds, once per component type and name, the public parameterless instance method an
/// animation event calls, and keeps a ready delegate so that firing allocates nothing.
/// </summary>
internal static class AnimationEventTargets
{
    private static readonly ConcurrentDictionary<(Type Type, string Name), Action<Component>?> Cache = new();

    private static readonly MethodInfo WrapVoid =
        typeof(AnimationEventTargets).GetMethod(nameof(Wrap), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>The call for <paramref name="name"/> on <paramref name="type"/>, or null when it has no such method.</summary>
    public static Action<Component>? For(Type type, string name) => Cache.GetOrAdd((type, name), static key => Build(key.Type, key.Name));

    private static Action<Component>? Build(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, null, Type.EmptyTypes, null);
        if (method == null || method.IsSpecialName || method.ContainsGenericParameters)
        {
            return null;
        }
        // The platform's own plumbing (and object's) is not something level data calls.
        var declaring = method.GetBaseDefinition().DeclaringType;
        if (declaring == typeof(object) || declaring == typeof(Component))
        {
            return null;
        }
        if (method.ReturnType == typeof(void))
        {
            // Called through a delegate, not reflection: a second reflected call of the same
            // method has the runtime compile a stub for it, mid-play.
            var wrap = WrapVoid.MakeGenericMethod(type).CreateDelegate<Func<MethodInfo, Action<Component>>>();
            return wrap(method);
        }
        return c => method.Invoke(c, null);
    }

    private static Action<Component> Wrap<T>(MethodInfo method) where T : Component
    {
        var call = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), method);
        return c => call((T)c);
    }
}
