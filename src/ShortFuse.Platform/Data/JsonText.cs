using System.Globalization;
using System.Text.Json;
using ShortFuse.Platform.Core;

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

    /// <summary>Text from level data in quotes: at most 60 characters of it, control characters (line breaks too) as escapes.</summary>
    public static string Quote(string text)
    {
        var quoted = new System.Text.StringBuilder("\"");
        bool cut = text.Length > 60;
        foreach (char c in cut ? text.AsSpan(0, 57) : text.AsSpan())
        {
            LogText.AppendVisible(quoted, c, keepLineBreaks: false);
        }
        return quoted.Append(cut ? "...\"" : "\"").ToString();
    }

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

    /// <summary>
    /// The place of the first key or text that is not valid UTF-8 or holds half of a surrogate
    /// pair (which no reader could turn into a string); null when all text is whole.
    /// </summary>
    public static string? FindBrokenText(JsonElement value, string place = Root)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                return Readable(value) ? null : place;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in value.EnumerateArray())
                {
                    if (FindBrokenText(item, Index(place, i++)) is { } bad)
                    {
                        return bad;
                    }
                }
                return null;
            case JsonValueKind.Object:
                int n = 0;
                foreach (var property in value.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = property.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        return $"{place} (key {n.ToString(CultureInfo.InvariantCulture)})";
                    }
                    if (FindBrokenText(property.Value, Key(place, name)) is { } bad)
                    {
                        return bad;
                    }
                    n++;
                }
                return null;
            default:
                return null;
        }
    }

    private static bool Readable(JsonElement text)
    {
        try
        {
            _ = text.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>The place of the first key given twice in one object, anywhere in <paramref name="value"/>; null when none is.</summary>
    public static string? FindRepeatedKey(JsonElement value, string place = Root)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in value.EnumerateArray())
                {
                    if (FindRepeatedKey(item, Index(place, i++)) is { } bad)
                    {
                        return bad;
                    }
                }
                return null;
            case JsonValueKind.Object:
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var property in value.EnumerateObject())
                {
                    if (!seen.Add(property.Name))
                    {
                        return Key(place, property.Name);
                    }
                    if (FindRepeatedKey(property.Value, Key(place, property.Name)) is { } bad)
                    {
                        return bad;
                    }
                }
                return null;
            default:
                return null;
        }
    }
}
