using System.Collections;
using System.Reflection;
using System.Text.Json;

namespace ShortFuse.Platform.Data;

/// <summary>Lists and arrays of any readable value, and plain data objects held in a component's fields.</summary>
internal static class CollectionValues
{
    public static Type? ElementOf(Type type) =>
        type.IsArray && type.GetArrayRank() == 1 ? type.GetElementType()
        : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
        : null;

    public static bool TryReadList(ValueContext context, Type type, Type element, JsonElement json, string place, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Array)
        {
            context.Report(place, $"expected a list (JSON array), {JsonText.Found(json)}");
            return false;
        }
        var items = new List<object?>();
        bool ok = true;
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            ok &= context.TryRead(element, item, JsonText.Index(place, i++), out var one);
            items.Add(one);
        }
        if (!ok)
        {
            return false;
        }
        if (type.IsArray)
        {
            var array = Array.CreateInstance(element, items.Count);
            for (int k = 0; k < items.Count; k++)
            {
                array.SetValue(items[k], k);
            }
            value = array;
        }
        else
        {
            var list = (IList)Activator.CreateInstance(type, items.Count)!;
            foreach (var one in items)
            {
                list.Add(one);
            }
            value = list;
        }
        return true;
    }

    /// <summary>
    /// A class or struct of the game or the platform whose stored fields level data fills by name.
    /// The type is always the field's own declared type: level data never names it.
    /// </summary>
    public static bool IsPlainData(Type type) =>
        !ReferenceValues.IsFrameworkType(type) && !type.IsAbstract && !type.IsInterface && !type.ContainsGenericParameters
        && !typeof(Delegate).IsAssignableFrom(type)
        && (type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes) != null);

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
}
