using System.Reflection;
using System.Text.Json;
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Data;

/// <summary>
/// Data objects held in a component's fields: classes and structs whose stored fields level data
/// fills by name, and immutable records (a viewport rectangle) built through their constructor.
/// The type is always the field's own declared type: level data never names it.
/// </summary>
internal static class DataObjectValues
{
    public static bool IsPlainData(Type type) =>
        !ReferenceValues.IsFrameworkType(type) && !type.IsAbstract && !type.IsInterface && !type.ContainsGenericParameters
        && !typeof(Delegate).IsAssignableFrom(type)
        && (type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes) != null);

    /// <summary>Nothing to set field by field, but a constructor that takes every value.</summary>
    public static bool IsRecord(Type type) =>
        IsPlainData(type) && ObjectCloner.FieldsOf(type).Length == 0 && RecordConstructor(type) != null;

    public static bool TryReadPlainData(ValueContext context, Type type, JsonElement json, string place, out object? value)
    {
        value = null;
        if (json.ValueKind == JsonValueKind.Null && !type.IsValueType)
        {
            return true;
        }
        if (json.ValueKind != JsonValueKind.Object)
        {
            context.Report(place, $"expected {type.Name} as an object of its fields, {JsonText.Found(json)}");
            return false;
        }
        // Boxed, so that struct fields can be set in place before the box is stored.
        var instance = Activator.CreateInstance(type)!;
        if (!context.SetFields(instance, json, place))
        {
            return false;
        }
        value = instance;
        return true;
    }

    /// <summary>A record as a list in constructor order ([x, y, width, height]) or an object of its parameters by name.</summary>
    public static bool TryReadRecord(ValueContext context, Type type, JsonElement json, string place, out object? value)
    {
        value = null;
        var constructor = RecordConstructor(type)!;
        var parameters = constructor.GetParameters();
        var names = string.Join(", ", parameters.Select(p => p.Name));
        var args = new object?[parameters.Length];
        bool ok = true;
        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() == parameters.Length)
        {
            for (int i = 0; i < parameters.Length; i++)
            {
                ok &= context.TryRead(parameters[i].ParameterType, json[i], JsonText.Index(place, i), out args[i]);
            }
        }
        else if (json.ValueKind == JsonValueKind.Object)
        {
            if (!JsonText.CheckObject(context.FileReport, json, place, type.Name, parameters.Select(p => p.Name!).ToArray()))
            {
                return false;
            }
            for (int i = 0; i < parameters.Length; i++)
            {
                var p = parameters[i];
                if (JsonText.Has(json, p.Name!, out var item))
                {
                    ok &= context.TryRead(p.ParameterType, item, JsonText.Key(place, p.Name!), out args[i]);
                }
                else if (p.HasDefaultValue)
                {
                    args[i] = p.DefaultValue;
                }
                else
                {
                    context.Report(place, $"missing \"{p.Name}\": {type.Name} needs {names}");
                    ok = false;
                }
            }
        }
        else
        {
            context.Report(place, $"expected {type.Name} as [{names}] or {{\"{parameters[0].Name}\": ...}}, {JsonText.Found(json)}");
            return false;
        }
        if (!ok)
        {
            return false;
        }
        try
        {
            value = constructor.Invoke(args);
            return true;
        }
        catch (TargetInvocationException e) when (e.InnerException is ArgumentException inner)
        {
            context.Report(place, $"not a valid {type.Name}: {inner.Message}");
            return false;
        }
    }

    private static ConstructorInfo? RecordConstructor(Type type)
    {
        ConstructorInfo? best = null;
        foreach (var c in type.GetConstructors(BindingFlags.Instance | BindingFlags.Public))
        {
            var parameters = c.GetParameters();
            // A record's copy constructor takes the record itself; that is not a way to write one.
            if (parameters.Length > 0 && !(parameters.Length == 1 && parameters[0].ParameterType == type)
                && (best == null || parameters.Length > best.GetParameters().Length))
            {
                best = c;
            }
        }
        return best;
    }
}
