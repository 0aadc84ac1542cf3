/*
 * Converts single JSON values to .NET ones and reports each misfit with its place and what was
 * expected. The Try methods share one contract: false means a problem was added to the report, and
 * the out value should then be ignored. The narrower readers build on the wider ones, TryFloat on
 * TryDouble, TryInt on TryInteger and the vectors on TryNumbers, so range checks and messages stay
 * in one spot.
 */
using System.Numerics;
using System.Text.Json;

namespace ShortFuse.Platform.Data;

/// <summary>Plain values read with a report of what was expected: numbers in range, flags, text, vectors.</summary>
internal static class Scalars
{
    public static bool TryDouble(FileReport report, JsonElement json, string place, double min, double max, out double value)
    {
        value = 0;
        // The kind is tested first because TryGetDouble throws on anything but a number. IsFinite
        // refuses a literal too large for a double, such as 1e999, and both limits are included.
        if (json.ValueKind != JsonValueKind.Number || !json.TryGetDouble(out value) || !double.IsFinite(value)
            || value < min || value > max)
        {
            report.Add(place, $"expected a number{Range(min, max)}, {JsonText.Found(json)}");
            return false;
        }
        return true;
    }

    public static bool TryFloat(FileReport report, JsonElement json, string place, out float value, float min = float.MinValue, float max = float.MaxValue)
    {
        // The default limits are those of float, so 1e39 is reported instead of turning into
        // infinity in the cast below.
        bool ok = TryDouble(report, json, place, min, max, out var d);
        value = (float)d;
        return ok;
    }

    /// <summary>A whole number in [min, max]; 3.0 counts, 3.5 does not.</summary>
    public static bool TryInteger(FileReport report, JsonElement json, string place, long min, long max, out long value)
    {
        value = 0;
        bool ok = false;
        if (json.ValueKind == JsonValueKind.Number)
        {
            // Fails for 3.0, which is written with a fraction; the double branch below then
            // accepts it as 3 and turns down 3.5.
            if (json.TryGetInt64(out value))
            {
                ok = true;
            }
            else if (json.TryGetDouble(out var d) && Math.Floor(d) == d && Math.Abs(d) < 9e18)
            {
                value = (long)d;
                ok = true;
            }
        }
        if (!ok || value < min || value > max)
        {
            report.Add(place, $"expected a whole number from {min} to {max}, {JsonText.Found(json)}");
            return false;
        }
        return true;
    }

    public static bool TryInt(FileReport report, JsonElement json, string place, out int value, int min = int.MinValue, int max = int.MaxValue)
    {
        // The limits are at most those of int, so a value that passed survives the cast unchanged.
        bool ok = TryInteger(report, json, place, min, max, out var l);
        value = (int)l;
        return ok;
    }

    public static bool TryBool(FileReport report, JsonElement json, string place, out bool value)
    {
        // Also false when the JSON is no flag at all; only the returned bool tells the two apart.
        value = json.ValueKind == JsonValueKind.True;
        if (json.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return true;
        }
        report.Add(place, $"expected true or false, {JsonText.Found(json)}");
        return false;
    }

    public static bool TryString(FileReport report, JsonElement json, string place, out string value, bool allowEmpty = true)
    {
        // Gives "" and not null for other kinds, so the value can be used without a null test.
        value = json.ValueKind == JsonValueKind.String ? json.GetString()! : "";
        // Only the length counts: with allowEmpty false, a text of one space still passes.
        if (json.ValueKind == JsonValueKind.String && (allowEmpty || value.Length > 0))
        {
            return true;
        }
        report.Add(place, $"expected {(allowEmpty ? "text" : "a name (non-empty text)")}, {JsonText.Found(json)}");
        return false;
    }

    /// <summary>A list of names; each bad entry is reported and left out.</summary>
    public static bool TryNames(FileReport report, JsonElement json, string place, out List<string> names)
    {
        names = new List<string>();
        if (json.ValueKind != JsonValueKind.Array)
        {
            report.Add(place, $"expected a list of names, {JsonText.Found(json)}");
            return false;
        }
        // One bad entry makes the result false, but the loop goes on to report the others. ["A",
        // 5, "B"] gives A and B with false, and B has moved from index 2 to 1. An empty list is
        // true.
        bool ok = true;
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            if (TryString(report, item, JsonText.Index(place, i), out var name, allowEmpty: false))
            {
                names.Add(name);
            }
            else
            {
                ok = false;
            }
            i++;
        }
        return ok;
    }

    /// <summary>[x, y] or [x, y, z] (or [x, y, z, w]) with between <paramref name="minCount"/> and <paramref name="maxCount"/> numbers.</summary>
    public static bool TryNumbers(FileReport report, JsonElement json, string place, int minCount, int maxCount, string shape, out Vector4 value)
    {
        value = default;
        // A value that is no array counts as -1, so it fails the minimum and shares the message
        // for a wrong length.
        int count = json.ValueKind == JsonValueKind.Array ? json.GetArrayLength() : -1;
        if (count < minCount || count > maxCount)
        {
            report.Add(place, $"expected {shape}, {JsonText.Found(json)}");
            return false;
        }
        // Four slots match the components of Vector4; a maxCount above 4 would let the loop index
        // past the end.
        Span<float> parts = stackalloc float[4];
        bool ok = true;
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // Uses &= and not &&, so the numbers after a bad one are still read: ["a", "b"] gives
            // two messages.
            ok &= TryFloat(report, item, JsonText.Index(place, i), out parts[i]);
            i++;
        }
        value = new Vector4(parts[0], parts[1], parts[2], parts[3]);
        return ok;
    }

    public static bool TryVector2(FileReport report, JsonElement json, string place, out Vector2 value)
    {
        bool ok = TryNumbers(report, json, place, 2, 2, "[x, y]", out var v);
        value = new Vector2(v.X, v.Y);
        return ok;
    }

    /// <summary>[x, y, z]; [x, y] leaves z at 0, which is what a 2D level means.</summary>
    public static bool TryVector3(FileReport report, JsonElement json, string place, out Vector3 value)
    {
        bool ok = TryNumbers(report, json, place, 2, 3, "[x, y, z] or [x, y]", out var v);
        value = new Vector3(v.X, v.Y, v.Z);
        return ok;
    }

    private static string Range(double min, double max)
    {
        // A limit at the edge of float counts as no limit and is left out of the message: 0 to 1
        // reads " from 0 to 1", and 0 with the default maximum " of at least 0".
        bool low = min > float.MinValue;
        bool high = max < float.MaxValue;
        return (low, high) switch
        {
            (true, true) => $" from {Format(min)} to {Format(max)}",
            (true, false) => $" of at least {Format(min)}",
            (false, true) => $" of at most {Format(max)}",
            _ => "",
        };
    }

    /// <summary>
    /// The invariant culture keeps the decimal point, so 0.5 reads as it is written in JSON on
    /// every system.
    /// </summary>
    private static string Format(double d) => d.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
}
