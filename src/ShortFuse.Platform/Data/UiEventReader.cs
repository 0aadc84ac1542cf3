/*
 * Turns a JSON list of listeners into a UI event that holds the calls to make. Read passes each
 * item to ReadCall, which finds the target object and the type that receives the call, has
 * TryArgument type the fixed argument, and leaves the final check to PersistentCall.TryResolve.
 * The reflection helpers at the end decide which methods and component names count, both for these
 * checks and for the suggestions in messages. The event is created only when no listener in the
 * list has failed.
 */
using System.Reflection;
using System.Text.Json;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.UI;

namespace ShortFuse.Platform.Data;

/// <summary>
/// Level-data listeners of UI events (a button's onClick, a slider's onValueChanged, events of the
/// game's own components): a list of {"target": "Scene/Path", "component": "Type", "method": "Name",
/// "arg": value}. "component" left out calls a method of the object itself; "arg" is true/false, a
/// number or text, passed to a method taking that one argument. Each call is checked against the
/// target as the UI will bind it, so a listener that could not run is a load mistake.
/// </summary>
internal static class UiEventReader
{
    private static readonly string[] Keys = { "target", "component", "method", "arg" };

    /// <summary>
    /// The parameter types a fixed argument can be passed to. A type added here also needs a case
    /// in TryArgument and in Describe, which calls anything it does not know "text".
    /// </summary>
    private static readonly Type[] ArgumentTypes = { typeof(bool), typeof(int), typeof(float), typeof(string) };

    public static void Register(LevelReader reader)
    {
        reader.RegisterValueReader(typeof(UiEvent), Read);
        // Registered by its open definition, for events of any value type; Read creates an
        // instance, so it needs the closed type, such as UiEvent<float>.
        reader.RegisterValueReader(typeof(UiEvent<>), Read);
    }

    private static bool Read(ValueContext context, Type type, JsonElement json, string place, out object? value)
    {
        value = null;
        var eventValue = EventValue(type);
        if (json.ValueKind != JsonValueKind.Array)
        {
            context.Report(place, $"expected a list of listeners such as [{{\"target\": \"GameManager\", \"component\": \"GameManager\", \"method\": \"NewGame\"}}], {JsonText.Found(json)}");
            return false;
        }
        var calls = new List<PersistentCall>();
        bool ok = true;
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            var call = ReadCall(context, item, JsonText.Index(place, i++), eventValue);
            // Goes on after a bad listener so that mistakes in the later ones are reported in the
            // same load.
            if (call == null)
            {
                ok = false;
                continue;
            }
            calls.Add(call);
        }
        if (!ok)
        {
            return false;
        }
        // The type is known only at run time, so its list is fetched by reflection and filled in
        // place; this needs a constructor without parameters and a property that returns the
        // event's own list. An empty JSON list gives an event without listeners.
        var uiEvent = Activator.CreateInstance(type)!;
        var list = (List<PersistentCall>)type.GetProperty(nameof(UiEvent.PersistentCalls))!.GetValue(uiEvent)!;
        list.AddRange(calls);
        value = uiEvent;
        return true;
    }

    // The value an event passes: the argument of the UiEvent<T> it is or derives from; none for UiEvent.
    private static Type? EventValue(Type type)
    {
        // Walks up the base classes, so a class derived from UiEvent<float> gives float just as
        // UiEvent<float> itself does.
        for (var t = type; t != null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(UiEvent<>))
            {
                return t.GetGenericArguments()[0];
            }
        }
        return null;
    }

    private static PersistentCall? ReadCall(ValueContext context, JsonElement json, string place, Type? eventValue)
    {
        var report = context.FileReport;
        if (!JsonText.CheckObject(report, json, place, "a listener", Keys))
        {
            return null;
        }
        bool ok = true;
        // Looks for both keys before giving up, so a listener lacking both gets both messages.
        foreach (var key in new[] { "target", "method" })
        {
            if (!JsonText.Has(json, key, out _))
            {
                report.Add(place, $"missing \"{key}\": a listener names its target object and the method to call");
                ok = false;
            }
        }
        SceneObject? target = null;
        string method = "";
        string? componentName = null;
        // When the path is not text or is empty, ok is left as it was, but target stays null and
        // the check below ends the reading.
        if (JsonText.Has(json, "target", out var t) && Scalars.TryString(report, t, JsonText.Key(place, "target"), out var path, allowEmpty: false))
        {
            ok &= context.TryFindObject(path, JsonText.Key(place, "target"), out target);
        }
        if (JsonText.Has(json, "method", out var m))
        {
            ok &= Scalars.TryString(report, m, JsonText.Key(place, "method"), out method, allowEmpty: false);
        }
        if (JsonText.Has(json, "component", out var c))
        {
            ok &= Scalars.TryString(report, c, JsonText.Key(place, "component"), out var name, allowEmpty: false);
            componentName = name;
        }
        if (!ok || target == null)
        {
            return null;
        }
        // Without a "component" the method is looked up on the scene object itself.
        Type receiver = typeof(SceneObject);
        if (componentName != null)
        {
            var found = ComponentNamed(target, componentName);
            if (found == null)
            {
                report.Add(JsonText.Key(place, "component"), $"\"{target.Name}\" has no {componentName} component{Suggest.DidYouMean(componentName, ComponentNames(target))}; expected a component the target carries");
                return null;
            }
            // May be a base class of the component the object carries, since ComponentNamed also
            // matches bases; the method checks then see only what that class offers.
            receiver = found;
        }
        // Catches methods that come only from Component, to give a clearer message than a failed
        // binding. A name found in neither place passes on to TryResolve, which reports it.
        if (receiver != typeof(SceneObject) && !HasOwnMethod(receiver, method) && HasOwnMethod(typeof(Component), method))
        {
            report.Add(JsonText.Key(place, "method"), $"{method} is a helper every component has, not an operation of {receiver.Name}; expected a public method of {receiver.Name} itself");
            return null;
        }
        var argument = PersistentArgument.None;
        if (JsonText.Has(json, "arg", out var arg) && !TryArgument(context, receiver, method, arg, JsonText.Key(place, "arg"), out argument))
        {
            return null;
        }
        var call = new PersistentCall { TargetObject = target, ComponentType = componentName, MethodName = method, Argument = argument };
        // Checks the call against the value the event passes: float for a UiEvent<float>, null for
        // a plain UiEvent.
        if (!call.TryResolve(eventValue, out var problem))
        {
            var names = Methods(receiver).Select(x => x.Name).ToList();
            // A similar name is suggested only when the method does not exist; if it does, the
            // trouble is something other than its spelling.
            var hint = names.Contains(method) ? "" : Suggest.DidYouMean(method, names);
            report.Add(JsonText.Key(place, "method"), $"{problem}{hint}");
            return null;
        }
        return call;
    }

    /// <summary>The fixed argument, typed by the one-argument method it is meant for.</summary>
    private static bool TryArgument(ValueContext context, Type receiver, string method, JsonElement json, string place, out PersistentArgument argument)
    {
        argument = PersistentArgument.None;
        // The argument types of the overloads that could take a fixed value; it stays empty when
        // there is no such method.
        var takes = new List<Type>();
        foreach (var m in Methods(receiver))
        {
            var parameters = m.GetParameters();
            if (m.Name == method && parameters.Length == 1 && Array.IndexOf(ArgumentTypes, parameters[0].ParameterType) >= 0)
            {
                takes.Add(parameters[0].ParameterType);
            }
        }
        // With int and float overloads, 3 goes to int and 2.5 to float. With an int overload
        // alone, 2.5 is still read as an int, so the number is judged by TryRead below. With
        // neither, a number is read as float.
        Type? wanted = json.ValueKind switch
        {
            JsonValueKind.True or JsonValueKind.False => typeof(bool),
            JsonValueKind.String => typeof(string),
            // A whole number goes to an int overload when there is one, otherwise to a float one.
            JsonValueKind.Number when takes.Contains(typeof(int)) && (!takes.Contains(typeof(float)) || json.TryGetInt32(out _)) => typeof(int),
            JsonValueKind.Number => typeof(float),
            _ => null,
        };
        if (wanted == null)
        {
            context.Report(place, $"expected a listener argument: true or false, a number or text, {JsonText.Found(json)}");
            return false;
        }
        // An empty list passes on purpose to ReadCall, where TryResolve reports that the method
        // does not fit.
        if (takes.Count > 0 && !takes.Contains(wanted))
        {
            context.Report(place, $"{receiver.Name}.{method} takes {string.Join(" or ", takes.Select(Describe))}, {JsonText.Found(json)}");
            return false;
        }
        if (!context.TryRead(wanted, json, place, out var read))
        {
            return false;
        }
        // The value comes back boxed, so its run-time type picks the matching Of overload; what is
        // left can only be text.
        argument = read switch
        {
            bool b => PersistentArgument.Of(b),
            int n => PersistentArgument.Of(n),
            float f => PersistentArgument.Of(f),
            _ => PersistentArgument.Of((string)read!),
        };
        return true;
    }

    private static string Describe(Type type) =>
        type == typeof(bool) ? "true or false" : type == typeof(int) ? "a whole number" : type == typeof(float) ? "a number" : "text";

    /// <summary>The type of a component on the object whose class, or one of its bases, has that name.</summary>
    private static Type? ComponentNamed(SceneObject obj, string name)
    {
        // The first component that matches wins. Each is tried from its own class upwards,
        // stopping before Component, so naming "Component" itself finds nothing.
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            for (var t = obj.GetComponentAt(i).GetType(); t != null && t != typeof(Component); t = t.BaseType)
            {
                if (t.Name == name)
                {
                    return t;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Gives only the components' own class names, not their bases, so suggestions name what the
    /// object really carries.
    /// </summary>
    private static IEnumerable<string> ComponentNames(SceneObject obj)
    {
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            yield return obj.GetComponentAt(i).GetType().Name;
        }
    }

    /// <summary>
    /// For a component class, methods inherited unchanged from Component do not count, but an
    /// override does, since its declaring type is then the overriding class. Asked about Component
    /// itself, its own methods count.
    /// </summary>
    private static bool HasOwnMethod(Type type, string name) =>
        Methods(type).Any(m => m.Name == name && (type == typeof(Component) || m.DeclaringType != typeof(Component)));

    /// <summary>
    /// Public instance methods, inherited ones included. IsSpecialName drops property and event
    /// accessors, and the declaring type test drops what comes straight from object, such as
    /// GetType.
    /// </summary>
    private static IEnumerable<MethodInfo> Methods(Type type) =>
        type.GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => !m.IsSpecialName && m.DeclaringType != typeof(object));
}
