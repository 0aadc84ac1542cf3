/*
 * Stores a target, method name and optional fixed argument, and turns them into a typed delegate
 * when first invoked. Both Invoke forms go through Bound, which reuses the cached delegate while
 * its target still exists and otherwise runs TryBind: FindTarget picks the object, then reflection
 * picks the method. Every property setter drops the cached binding, so the next invocation binds
 * from the new values. TryResolve runs the same binding steps without caching, and so reports the
 * same problems that an invocation would log.
 */
using System.Reflection;
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.UI;

/// <summary>
/// A listener written in level data: a public method, named, on a component of a target object
/// (or on the object itself when no component type is given), with an optional fixed argument.
/// Only public, non-static, non-generic methods returning nothing can be named. The method is
/// bound once and rebound when its component goes away.
/// </summary>
public sealed class PersistentCall
{
    private SceneObject? _targetObject;
    private string? _componentType;
    private string _methodName = "";
    private PersistentArgument _argument;

    /// <summary>
    /// The component or scene object that _bound calls into. Null means nothing is bound; these
    /// three fields are set and cleared together.
    /// </summary>
    private object? _boundTarget;
    private Delegate? _bound;
    /// <summary>
    /// True when _bound is an Action over the event's value type, false when it takes the fixed
    /// argument or nothing. Invoke&lt;T&gt; picks its cast by this.
    /// </summary>
    private bool _boundTakesEventValue;

    public SceneObject? TargetObject
    {
        get => _targetObject;
        set
        {
            _targetObject = value;
            Unbind();
        }
    }

    /// <summary>Plain type name of the component (its class or a base class); empty for the object itself.</summary>
    public string? ComponentType
    {
        get => _componentType;
        set
        {
            _componentType = value;
            Unbind();
        }
    }

    public string MethodName
    {
        get => _methodName;
        set
        {
            _methodName = value;
            Unbind();
        }
    }

    public PersistentArgument Argument
    {
        get => _argument;
        set
        {
            _argument = value;
            Unbind();
        }
    }

    /// <summary>
    /// Checks that the call can be bound; the level-data reader uses it to reject bad data up
    /// front. <paramref name="eventValueType"/> is the type an event passes (null for none):
    /// without a fixed argument a method may take that value instead.
    /// </summary>
    public bool TryResolve(Type? eventValueType, out string? problem)
    {
        // Must come before TryBind, which dereferences the target object without checking it.
        if (!_targetObject.Exists())
        {
            problem = "the target object is missing";
            return false;
        }
        return TryBind(eventValueType, out _, out _, out _, out problem);
    }

    /// <summary>
    /// Copies the settings but not the binding, so the copy looks up its method on the new target
    /// when first invoked.
    /// </summary>
    public PersistentCall CopyWithTarget(SceneObject? target) => new()
    {
        _targetObject = target,
        _componentType = _componentType,
        _methodName = _methodName,
        _argument = _argument,
    };

    public override string ToString() =>
        $"{_targetObject?.Name ?? "(none)"}.{(string.IsNullOrEmpty(_componentType) ? "" : _componentType + ".")}{_methodName}";

    internal void Invoke()
    {
        var d = Bound(null);
        if (d == null)
        {
            return;
        }
        InvokeFixed(d);
    }

    internal void Invoke<T>(T value)
    {
        var d = Bound(typeof(T));
        if (d == null)
        {
            return;
        }
        // The cast holds because TryBind built the delegate from typeof(T). An exception thrown by
        // the method passes through to the caller.
        if (_boundTakesEventValue)
        {
            ((Action<T>)d)(value);
        }
        else
        {
            InvokeFixed(d);
        }
    }

    /// <summary>
    /// The casts must mirror PersistentArgument.ParameterType, from which TryBind builds the
    /// delegate type. A new argument kind needs a case in both places, or it falls to the default
    /// and is called without its value.
    /// </summary>
    private void InvokeFixed(Delegate d)
    {
        switch (_argument.Kind)
        {
            case PersistentArgumentKind.Bool:
                ((Action<bool>)d)(_argument.BoolValue);
                break;
            case PersistentArgumentKind.Int:
                ((Action<int>)d)(_argument.IntValue);
                break;
            case PersistentArgumentKind.Float:
                ((Action<float>)d)(_argument.FloatValue);
                break;
            case PersistentArgumentKind.String:
                ((Action<string?>)d)(_argument.StringValue);
                break;
            default:
                ((Action)d)();
                break;
        }
    }

    /// <summary>The bound delegate, or null when the target is gone (an absent target is silent).</summary>
    private Delegate? Bound(Type? eventValueType)
    {
        if (!_targetObject.Exists())
        {
            return null;
        }
        // A scene object as target was already checked above, so only a component needs its own
        // test: it can be destroyed while its object lives on. The search then runs again and may
        // find another matching component.
        bool stale = _boundTarget is Component c ? !c.Exists() : _boundTarget == null;
        if (!stale && _bound != null)
        {
            return _bound;
        }
        Unbind();
        if (!TryBind(eventValueType, out var target, out var bound, out bool takesValue, out var problem))
        {
            // A failure is not cached, so each further invocation tries again and logs again until
            // binding succeeds.
            _targetObject.Engine.Log.Error("UI: listener {0} cannot run: {1}", this, problem);
            return null;
        }
        _boundTarget = target;
        _bound = bound;
        _boundTakesEventValue = takesValue;
        return bound;
    }

    private void Unbind()
    {
        _boundTarget = null;
        _bound = null;
        _boundTakesEventValue = false;
    }

    private bool TryBind(Type? eventValueType, out object? target, out Delegate? bound, out bool takesValue, out string? problem)
    {
        bound = null;
        takesValue = false;
        target = FindTarget();
        if (target == null)
        {
            problem = $"\"{_targetObject!.Name}\" has no component of type {_componentType}";
            return false;
        }
        if (string.IsNullOrEmpty(_methodName))
        {
            problem = "no method is named";
            return false;
        }
        var fixedType = _argument.ParameterType;
        MethodInfo? method = null;
        // Parameter types must match exactly: a fixed int 3 binds to Set(int) but not to
        // Set(float).
        foreach (var m in target.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != _methodName || m.IsGenericMethodDefinition || m.DeclaringType == typeof(object) || m.ReturnType != typeof(void))
            {
                continue;
            }
            var parameters = m.GetParameters();
            if (fixedType == null && parameters.Length == 0)
            {
                method = m;
                // A parameterless overload beats one taking the event value, whatever order
                // reflection lists them in. With a float event, Set(float) may be found first and
                // set takesValue; Set() then replaces it, clears the flag and ends the search.
                takesValue = false;
                break;
            }
            if (parameters.Length == 1 && !parameters[0].ParameterType.IsByRef)
            {
                var p = parameters[0].ParameterType;
                if (fixedType != null && p == fixedType)
                {
                    method = m;
                    break;
                }
                if (fixedType == null && eventValueType != null && p == eventValueType)
                {
                    // No break here, since a parameterless overload may still follow.
                    method = m;
                    takesValue = true;
                }
            }
        }
        if (method == null)
        {
            problem = DescribeMissing(target.GetType(), fixedType, eventValueType);
            return false;
        }
        // takesValue is only set when there is no fixed argument, so the two sources of the type
        // cannot conflict. Neither one gives a plain Action.
        var parameterType = takesValue ? eventValueType : fixedType;
        var delegateType = parameterType == null ? typeof(Action) : typeof(Action<>).MakeGenericType(parameterType);
        bound = method.CreateDelegate(delegateType, target);
        problem = null;
        return true;
    }

    /// <summary>
    /// Returns the first component, in index order, whose class or a base class has the given name,
    /// so "Graphic" finds an Image or a Label. Names are compared without namespace, and the walk
    /// stops before Component itself, so that name matches nothing. Null is returned only when a
    /// component type was given.
    /// </summary>
    private object? FindTarget()
    {
        var obj = _targetObject!;
        if (string.IsNullOrEmpty(_componentType))
        {
            return obj;
        }
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            var c = obj.GetComponentAt(i);
            if (c.IsDestroyed)
            {
                continue;
            }
            for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
            {
                if (t.Name == _componentType)
                {
                    return c;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Builds only the error text. It searches more widely than TryBind, including non-public and
    /// static methods, to tell a method that may not be called from one that is absent or has other
    /// parameters.
    /// </summary>
    private string DescribeMissing(Type type, Type? fixedType, Type? eventValueType)
    {
        bool anyPublic = false;
        bool anyHidden = false;
        foreach (var m in type.GetMethods(BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static))
        {
            if (m.Name == _methodName)
            {
                bool callable = m.IsPublic && !m.IsStatic;
                anyPublic |= callable;
                anyHidden |= !callable;
            }
        }
        // If a public instance overload exists as well, the signature is the likelier problem, so
        // the message below is used.
        if (anyHidden && !anyPublic)
        {
            return $"{type.Name}.{_methodName} is not a public instance method; level data may only call those";
        }
        string wanted = fixedType != null
            ? $"one {fixedType.Name} parameter"
            : eventValueType != null ? $"no parameters or one {eventValueType.Name} parameter" : "no parameters";
        return $"{type.Name} has no public method {_methodName} returning nothing with {wanted}";
    }
}
