using ShortFuse.Platform.Input;

namespace ShortFuse.Game.Options;

/// <summary>
/// A control of play the player can bind: a virtual button of the input table, or one direction
/// of an axis. Its keys and pad buttons are the table's own lists, so a rebinding reaches the game
/// by the road the default keys take.
/// </summary>
public sealed class BindableAction
{
    private readonly string _input;
    private readonly int _direction;

    /// <param name="direction">0 for a button; -1 or +1 for that side of an axis.</param>
    private BindableAction(string id, string label, string input, int direction)
    {
        Id = id;
        Label = label;
        _input = input;
        _direction = direction;
    }

    /// <summary>The name in the settings file ("keys.WalkLeft").</summary>
    public string Id { get; }

    /// <summary>The name on the Options screen.</summary>
    public string Label { get; }

    /// <summary>Every action the game lets the player bind, in the order the Options screen lists them.</summary>
    internal static IReadOnlyList<BindableAction> All { get; } = new[]
    {
        new BindableAction("WalkLeft", "Walk left", "Horizontal", -1),
        new BindableAction("WalkRight", "Walk right", "Horizontal", +1),
        new BindableAction("Jump", "Jump", "Jump", 0),
        new BindableAction("Bomb", "Drop a bomb", "Bomb", 0),
        new BindableAction("Kick", "Kick", "Kick", 0),
        new BindableAction("Pause", "Pause", "Pause", 0),
        new BindableAction("Mute", "Sound on/off", "Mute", 0),
    };

    /// <summary>The table's list of key names for this action; null when the table has no such input.</summary>
    internal List<string>? Keys(InputTable table)
    {
        if (_direction == 0)
        {
            return Button(table)?.Keys;
        }
        var axis = Axis(table);
        return axis == null ? null : _direction < 0 ? axis.NegativeKeys : axis.PositiveKeys;
    }

    /// <summary>The table's list of pad button names for this action; null when the table has no such input.</summary>
    internal List<string>? Pad(InputTable table)
    {
        if (_direction == 0)
        {
            return Button(table)?.GamepadButtons;
        }
        var axis = Axis(table);
        return axis == null ? null : _direction < 0 ? axis.NegativeButtons : axis.PositiveButtons;
    }

    private ButtonBinding? Button(InputTable table)
    {
        foreach (var b in table.Buttons)
        {
            if (b.Name == _input)
            {
                return b;
            }
        }
        return null;
    }

    private AxisBinding? Axis(InputTable table)
    {
        foreach (var a in table.Axes)
        {
            if (a.Name == _input)
            {
                return a;
            }
        }
        return null;
    }

    public override string ToString() => Id;
}
