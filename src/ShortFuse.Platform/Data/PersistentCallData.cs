using System.Reflection;
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Data;

/// <summary>
/// A listener written in level data: call <see cref="Method"/> on the first
/// <see cref="ComponentType"/> component of <see cref="Target"/>, with <see cref="Argument"/> when
/// the method takes one. Buttons and persistent events keep these beside their run-time listeners.
/// </summary>
public sealed class PersistentCallData
{
    public PersistentCallData(SceneObject target, Type componentType, MethodInfo method, bool hasArgument, object? argument)
    {
        Target = target;
        ComponentType = componentType;
        Method = method;
        HasArgument = hasArgument;
        Argument = argument;
    }

    public SceneObject Target { get; }

    public Type ComponentType { get; }

    public MethodInfo Method { get; }

    public string MethodName => Method.Name;

    public bool HasArgument { get; }

    public object? Argument { get; }

    /// <summary>The same call aimed at another object, for template copies whose targets were copied too.</summary>
    public PersistentCallData WithTarget(SceneObject target) => new(target, ComponentType, Method, HasArgument, Argument);

    /// <summary>Makes the call; false when the target is gone or no longer has the component. The method's own exceptions pass through.</summary>
    public bool Invoke()
    {
        if (!Target.Exists())
        {
            return false;
        }
        for (int i = 0; i < Target.ComponentCount; i++)
        {
            var c = Target.GetComponentAt(i);
            if (!c.IsDestroyed && ComponentType.IsInstanceOfType(c))
            {
                Method.Invoke(c, BindingFlags.DoNotWrapExceptions, null, HasArgument ? new[] { Argument } : null, null);
                return true;
            }
        }
        return false;
    }

    public override string ToString() => $"{Target.Name}.{ComponentType.Name}.{Method.Name}";
}
