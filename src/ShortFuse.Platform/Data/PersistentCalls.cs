/*
 * Turns one listener object from level JSON into a PersistentCallData that can later be invoked.
 * TryRead first checks the object's shape and required keys, then resolves target, component and
 * method name separately so that one pass can report several mistakes, and only then runs the
 * checks that need all of them together. The reflection helpers share one filter, Callable, so the
 * lookup and the spelling suggestions agree on which methods count.
 */
using System.Reflection;
using System.Text.Json;
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Data;

/// <summary>
/// Reads {"target": "Scene/Path", "component": "Type", "method": "Name", "arg": value}: the method must be
/// a public operation of that component type (not of the platform's base class) taking no argument, or
/// one argument when "arg" is given; the argument is read as the parameter's type.
/// </summary>
internal static class PersistentCalls
{
    /// <summary>
    /// Only "arg" is optional; the loop in TryRead demands the other three.
    /// </summary>
    private static readonly string[] Keys = { "target", "component", "method", "arg" };

    /// <summary>
    /// The value stays null on every false return, as it is assigned only just before the single
    /// return of true.
    /// </summary>
    public static bool TryRead(ValueContext context, JsonElement json, string place, out object? value)
    {
        value = null;
        var report = context.FileReport;
        if (!JsonText.CheckObject(report, json, place, "a listener {\"target\", \"component\", \"method\", \"arg\"}", Keys))
        {
            return false;
        }
        bool ok = true;
        SceneObject? target = null;
        Type? componentType = null;
        string method = "";
        foreach (var key in new[] { "target", "component", "method" })
        {
            if (!JsonText.Has(json, key, out _))
            {
                report.Add(place, $"missing \"{key}\": a listener names its target object, component and method");
                ok = false;
            }
        }
        if (JsonText.Has(json, "target", out var t) && Scalars.TryString(report, t, JsonText.Key(place, "target"), out var path, allowEmpty: false))
        {
            // The &= still makes the lookup when ok is already false, so a missing key elsewhere
            // does not hide a bad path here.
            ok &= context.TryFindObject(path, JsonText.Key(place, "target"), out target);
        }
        if (JsonText.Has(json, "component", out var c) && Scalars.TryString(report, c, JsonText.Key(place, "component"), out var name, allowEmpty: false))
        {
            if (context.Types.TryFind(name, out var found, out var problem))
            {
                componentType = found;
            }
            else
            {
                report.Add(JsonText.Key(place, "component"), problem);
                ok = false;
            }
        }
        if (JsonText.Has(json, "method", out var m))
        {
            ok &= Scalars.TryString(report, m, JsonText.Key(place, "method"), out method, allowEmpty: false);
        }
        // A target or component that TryString refuses skips its block and leaves ok true, so the
        // null tests are what stop that case.
        if (!ok || target == null || componentType == null)
        {
            return false;
        }
        // Invoke returns false without a message when no component matches, so the mismatch is
        // reported here, at load.
        if (!HasComponent(target, componentType))
        {
            report.Add(JsonText.Key(place, "component"), $"\"{target.Name}\" has no {componentType.Name} component; expected the listener's target to carry it");
            return false;
        }
        // The presence of "arg" selects the overload: given Play() and Play(string), a listener
        // with "arg" gets the second and one without gets the first.
        bool hasArg = JsonText.Has(json, "arg", out var argJson);
        var candidates = Operations(componentType, method, hasArg ? 1 : 0);
        // The argument's JSON type does not break ties, so Set(int) beside Set(string) is refused
        // as ambiguous.
        if (candidates.Count != 1)
        {
            var takes = hasArg ? "one argument" : "no argument";
            // A count of -1 matches any number of parameters; a spelling suggestion is added only
            // when the name itself is unknown, not when just the argument count is wrong.
            var all = Operations(componentType, method, -1);
            report.Add(JsonText.Key(place, "method"), candidates.Count == 0
                ? $"{componentType.Name} has no public method \"{method}\" taking {takes}{(all.Count > 0 ? "" : Suggest.DidYouMean(method, AllNames(componentType)))}"
                : $"{componentType.Name} has {candidates.Count} methods \"{method}\" taking {takes}; expected just one");
            return false;
        }
        var operation = candidates[0];
        object? argument = null;
        if (hasArg && !context.TryRead(operation.GetParameters()[0].ParameterType, argJson, JsonText.Key(place, "arg"), out argument))
        {
            return false;
        }
        value = new PersistentCallData(target, componentType, operation, hasArg, argument);
        return true;
    }

    /// <summary>
    /// IsInstanceOfType also accepts derived components, matching the type test in
    /// PersistentCallData.Invoke.
    /// </summary>
    private static bool HasComponent(SceneObject obj, Type type)
    {
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            if (type.IsInstanceOfType(obj.GetComponentAt(i)))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Public instance methods of the component class itself; the platform's base helpers are off limits.</summary>
    private static List<MethodInfo> Operations(Type type, string name, int parameters)
    {
        // GetMethods includes inherited methods, so one declared on a class between Component and
        // this type is found too.
        var found = new List<MethodInfo>();
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name == name && Callable(m) && (parameters < 0 || m.GetParameters().Length == parameters))
            {
                found.Add(m);
            }
        }
        return found;
    }

    /// <summary>
    /// Overloads share a name, hence Distinct.
    /// </summary>
    private static IEnumerable<string> AllNames(Type type) =>
        type.GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(Callable).Select(m => m.Name).Distinct();

    /// <summary>
    /// Special names cover property and event accessors; open generic methods cannot be invoked
    /// without type arguments, and by-reference parameters are left out.
    /// </summary>
    private static bool Callable(MethodInfo m) =>
        !m.IsSpecialName && !m.ContainsGenericParameters
        && m.DeclaringType != typeof(Component) && m.DeclaringType != typeof(object)
        && m.GetParameters().All(p => !p.ParameterType.IsByRef);
}
