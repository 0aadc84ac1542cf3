/*
 * Builds an array or List<T> from a JSON array, with ElementOf supplying the element type and
 * TryReadList passing each element back to ValueContext.TryRead.
 */
using System.Collections;
using System.Text.Json;

namespace ShortFuse.Platform.Data;

/// <summary>Lists and arrays of any readable value.</summary>
internal static class CollectionValues
{
    /// <summary>
    /// Null means the type is not a supported collection: int[,] and IList&lt;int&gt; both give
    /// null, as only one-dimensional arrays and List&lt;&gt; itself match.
    /// </summary>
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
            // &= keeps reading after a failure, so each bad element is reported; the collection is
            // built only if all succeed.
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
            // The count is passed as the list's capacity, so it starts empty and is filled by Add.
            var list = (IList)Activator.CreateInstance(type, items.Count)!;
            foreach (var one in items)
            {
                list.Add(one);
            }
            value = list;
        }
        return true;
    }
}
