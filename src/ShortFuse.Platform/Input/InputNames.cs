/*
 * Builds one dictionary per input enum once, from its member names, so InputState can resolve
 * binding names every frame by lookup alone.
 */
namespace ShortFuse.Platform.Input;

/// <summary>Names in the input table to keys, buttons and axes (case does not matter).</summary>
public static class InputNames
{
    private static readonly Dictionary<string, Key> Keys = Build<Key>();
    private static readonly Dictionary<string, GamepadButton> Buttons = Build<GamepadButton>();
    private static readonly Dictionary<string, GamepadAxis> Axes = Build<GamepadAxis>();

    public static bool TryKey(string name, out Key key) => Keys.TryGetValue(name, out key);

    /// <summary>
    /// On a miss the out value is A, the zero member, so check the returned bool first.
    /// </summary>
    public static bool TryButton(string name, out GamepadButton button) => Buttons.TryGetValue(name, out button);

    public static bool TryAxis(string name, out GamepadAxis axis) => Axes.TryGetValue(name, out axis);

    private static Dictionary<string, T> Build<T>() where T : struct, Enum
    {
        var map = new Dictionary<string, T>(StringComparer.OrdinalIgnoreCase);
        foreach (var value in Enum.GetValues<T>())
        {
            // Enum members sharing a value also share one ToString name; the indexer overwrites
            // where Add would throw.
            map[value.ToString()] = value;
        }
        return map;
    }
}
