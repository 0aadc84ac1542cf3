/*
 * Turns a JSON element into an InputTable, reporting mistakes to the FileReport at their place in
 * the JSON instead of throwing them. Read drives the work: Items walks the axis and button lists,
 * Name takes each entry's name and checks it for repeats, and Names copies the listed keys,
 * buttons or gamepad axes that match an enum member. Faulty parts are skipped while the rest is
 * still read, so one pass can report several mistakes. The caller gets a table even then and has
 * to look at the report to know whether it is complete.
 */
using System.Text.Json;
using ShortFuse.Platform.Input;

namespace ShortFuse.Platform.Data;

/// <summary>The "input" section of project.json: named axes and buttons and the devices behind them.</summary>
internal static class InputTableReader
{
    /// <summary>
    /// Handed to JsonText.CheckObject for each axis; a key that Read looks up on an axis belongs
    /// here too.
    /// </summary>
    private static readonly string[] AxisKeys =
    {
        "name", "negativeKeys", "positiveKeys", "gamepadAxes", "negativeButtons", "positiveButtons", "deadZone",
    };

    private static readonly string[] ButtonKeys = { "name", "keys", "gamepadButtons" };

    /// <summary>
    /// The accepted names come straight from the enums, so renaming a member changes what
    /// project.json may say.
    /// </summary>
    private static readonly string[] KeyNames = Enum.GetNames<Key>();
    private static readonly string[] PadButtonNames = Enum.GetNames<GamepadButton>();
    private static readonly string[] PadAxisNames = Enum.GetNames<GamepadAxis>();

    public static InputTable Read(FileReport report, JsonElement json, string place)
    {
        var table = new InputTable();
        if (!JsonText.CheckObject(report, json, place, "the input table", "axes", "buttons", "mouseCountsAsTouch"))
        {
            return table;
        }
        // Without this key, or with a value that is not accepted, the table keeps the setting it
        // was constructed with.
        if (JsonText.Has(json, "mouseCountsAsTouch", out var mouse) && Scalars.TryBool(report, mouse, JsonText.Key(place, "mouseCountsAsTouch"), out var counts))
        {
            table.MouseCountsAsTouch = counts;
        }
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (item, at) in Items(report, json, place, "axes"))
        {
            if (!JsonText.CheckObject(report, item, at, "an axis", AxisKeys))
            {
                continue;
            }
            var axis = new AxisBinding { Name = Name(report, item, at, names, "axis") };
            Names(report, item, at, "negativeKeys", axis.NegativeKeys, KeyNames, "key");
            Names(report, item, at, "positiveKeys", axis.PositiveKeys, KeyNames, "key");
            Names(report, item, at, "gamepadAxes", axis.GamepadAxes, PadAxisNames, "gamepad axis");
            Names(report, item, at, "negativeButtons", axis.NegativeButtons, PadButtonNames, "gamepad button");
            Names(report, item, at, "positiveButtons", axis.PositiveButtons, PadButtonNames, "gamepad button");
            // The bounds passed are 0 and 0.99; a refused value leaves the binding's initial dead
            // zone in place.
            if (JsonText.Has(item, "deadZone", out var dz) && Scalars.TryFloat(report, dz, JsonText.Key(at, "deadZone"), out var deadZone, 0f, 0.99f))
            {
                axis.DeadZone = deadZone;
            }
            table.Axes.Add(axis);
        }
        // Names are unique per list only: an axis and a button may both be called "Jump".
        names.Clear();
        foreach (var (item, at) in Items(report, json, place, "buttons"))
        {
            if (!JsonText.CheckObject(report, item, at, "a button", ButtonKeys))
            {
                continue;
            }
            var button = new ButtonBinding { Name = Name(report, item, at, names, "button") };
            Names(report, item, at, "keys", button.Keys, KeyNames, "key");
            Names(report, item, at, "gamepadButtons", button.GamepadButtons, PadButtonNames, "gamepad button");
            table.Buttons.Add(button);
        }
        return table;
    }

    /// <summary>
    /// A missing key gives no items and no problem, as both lists are optional. Being an iterator,
    /// it reports a wrong kind of value only once the caller starts its loop.
    /// </summary>
    private static IEnumerable<(JsonElement Item, string Place)> Items(FileReport report, JsonElement json, string place, string key)
    {
        if (!JsonText.Has(json, key, out var list))
        {
            yield break;
        }
        var at = JsonText.Key(place, key);
        if (list.ValueKind != JsonValueKind.Array)
        {
            report.Add(at, $"expected a list of {key}, {JsonText.Found(list)}");
            yield break;
        }
        int i = 0;
        foreach (var item in list.EnumerateArray())
        {
            yield return (item, JsonText.Index(at, i++));
        }
    }

    /// <summary>
    /// An entry with a missing or repeated name is still added to the table by Read, so its other
    /// keys get checked too. Of two axes named "Move", the second is reported, at its own "name".
    /// </summary>
    private static string Name(FileReport report, JsonElement item, string place, HashSet<string> names, string what)
    {
        if (!JsonText.Has(item, "name", out var json))
        {
            report.Add(place, $"missing \"name\": expected the {what}'s name");
            return "";
        }
        // The order matters: only a name that TryString accepted enters the set.
        if (Scalars.TryString(report, json, JsonText.Key(place, "name"), out var name, allowEmpty: false) && !names.Add(name))
        {
            report.Add(JsonText.Key(place, "name"), $"a second {what} named \"{name}\"; expected each name once");
        }
        return name;
    }

    private static void Names(FileReport report, JsonElement item, string place, string key, List<string> into, string[] allowed, string what)
    {
        if (!JsonText.Has(item, key, out var json))
        {
            return;
        }
        var at = JsonText.Key(place, key);
        if (json.ValueKind != JsonValueKind.Array)
        {
            report.Add(at, $"expected a list of names, {JsonText.Found(json)}");
            return;
        }
        int i = 0;
        foreach (var entry in json.EnumerateArray())
        {
            // The index advances for refused entries too, so reported places match positions in
            // the file.
            var entryAt = JsonText.Index(at, i++);
            if (!Scalars.TryString(report, entry, entryAt, out var name, allowEmpty: false))
            {
                continue;
            }
            // The match is exact, including case: "space" does not stand for "Space".
            if (Array.IndexOf(allowed, name) < 0)
            {
                report.Add(entryAt, $"unknown {what} \"{name}\"{Suggest.DidYouMean(name, allowed)}; expected {Expected(allowed)}");
                continue;
            }
            into.Add(name);
        }
    }

    // The key list is long; a few examples say more than two hundred names.
    private static string Expected(string[] allowed) => allowed.Length <= 30
        ? "one of: " + string.Join(", ", allowed)
        : "a key name as MonoGame writes it, such as A, D1, Space, Left, LeftControl, Enter, F1";
}
