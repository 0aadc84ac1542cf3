using System.Globalization;
using System.Text.Json;

namespace ShortFuse.Platform.Data;

/// <summary>JSON paths for error places, short descriptions of values, and key checks.</summary>
internal static class JsonText
{
    public const string Root = "$";

    public static string Key(string place, string key)
    {
        bool plain = key.Length > 0 && !char.IsDigit(key[0]);
        foreach (char c in key)
        {
            plain &= char.IsLetterOrDigit(c) || c == '_';
        }
        return plain ? $"{place}.{key}" : $"{place}['{key.Replace("'", "\\'", StringComparison.Ordinal)}']";
    }

    public static string Index(string place, int index) => $"{place}[{index.ToString(CultureInfo.InvariantCulture)}]";

    /// <summary>"found ..." for an error message: the value itself when short, its kind otherwise.</summary>
    public static string Found(JsonElement value) => "found " + value.ValueKind switch
    {
        JsonValueKind.String => Quote(value.GetString() ?? ""),
        JsonValueKind.Number => value.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => $"a list of {value.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    public static string Quote(string text) => text.Length > 60 ? $"\"{text[..57]}...\"" : $"\"{text}\"";

    /// <summary>The parser's message without the line and path it appends (the place says those).</summary>
    public static string CleanMessage(string message)
    {
        foreach (var marker in new[] { " LineNumber:", " Path:" })
        {
            int at = message.IndexOf(marker, StringComparison.Ordinal);
            if (at >= 0)
            {
                message = message[..at];
            }
        }
        return message.Trim().TrimEnd('.');
    }

    /// <summary>
    /// Reports keys that are repeated or not among <paramref name="allowed"/>; false (and a report)
    /// when <paramref name="value"/> is not an object at all.
    /// </summary>
    public static bool CheckObject(FileReport report, JsonElement value, string place, string what, params string[] allowed)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            report.Add(place, $"expected {what} (a JSON object), {Found(value)}");
            return false;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in value.EnumerateObject())
        {
            if (!seen.Add(property.Name))
            {
                report.Add(Key(place, property.Name), $"the key \"{property.Name}\" appears twice; expected it once");
            }
            else if (Array.IndexOf(allowed, property.Name) < 0)
            {
                report.Add(Key(place, property.Name), $"unknown key \"{property.Name}\" in {what}{Suggest.DidYouMean(property.Name, allowed)}; expected one of: {string.Join(", ", allowed)}");
            }
        }
        return true;
    }

    public static bool Has(JsonElement obj, string key, out JsonElement value) =>
        obj.TryGetProperty(key, out value) && value.ValueKind != JsonValueKind.Undefined;
}
