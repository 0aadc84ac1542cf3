/*
 * Reads lists, required keys, names and enum values from parsed JSON, turning each mistake into a
 * FileReport entry instead of an exception. The bool methods return false once they have reported,
 * so a caller only has to skip the value; Name chains Required and Scalars.TryString.
 */
using System.Text.Json;

namespace ShortFuse.Platform.Data;

/// <summary>Reading keys of a JSON object with a report of what is missing or wrong.</summary>
internal static class JsonFields
{
    /// <summary>The items of a list with their places; a value that is not a list is reported.</summary>
    public static IEnumerable<(JsonElement Item, string Place)> Items(FileReport report, JsonElement json, string place, string what)
    {
        // As this is an iterator, the check and its report run only when the caller starts
        // enumerating.
        if (json.ValueKind != JsonValueKind.Array)
        {
            report.Add(place, $"expected a list of {what}, {JsonText.Found(json)}");
            yield break;
        }
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            yield return (item, JsonText.Index(place, i++));
        }
    }

    public static bool Required(FileReport report, JsonElement obj, string place, string key, string what, out JsonElement value)
    {
        // A key holding JSON null counts as present; rejecting it is left to whoever reads the
        // value.
        if (JsonText.Has(obj, key, out value))
        {
            return true;
        }
        report.Add(place, $"missing \"{key}\": expected {what}");
        return false;
    }

    public static bool Name(FileReport report, JsonElement obj, string place, string what, out string name)
    {
        name = "";
        return Required(report, obj, place, "name", $"the {what}'s name", out var json)
            && Scalars.TryString(report, json, JsonText.Key(place, "name"), out name, allowEmpty: false);
    }

    public static bool Enum<T>(FileReport report, JsonElement json, string place, out T value) where T : struct, System.Enum
    {
        value = default;
        var names = System.Enum.GetNames<T>();
        // Exact, case-sensitive names are matched before Enum.Parse, which alone would also accept
        // numbers such as "1" and comma-separated lists.
        if (json.ValueKind == JsonValueKind.String && Array.IndexOf(names, json.GetString()) >= 0)
        {
            value = System.Enum.Parse<T>(json.GetString()!);
            return true;
        }
        var hint = json.ValueKind == JsonValueKind.String ? Suggest.DidYouMean(json.GetString()!, names) : "";
        report.Add(place, $"expected one of {string.Join(", ", names)}, {JsonText.Found(json)}{hint}");
        return false;
    }
}
