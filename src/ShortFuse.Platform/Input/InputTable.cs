namespace ShortFuse.Platform.Input;

/// <summary>How devices map onto the axes and buttons the game reads by name.</summary>
public sealed class InputTable
{
    public List<AxisBinding> Axes { get; } = new();

    public List<ButtonBinding> Buttons { get; } = new();

    /// <summary>
    /// A held mouse button counts as one touch, so on-screen controls that watch the touch count
    /// behave with the mouse as they do with a finger.
    /// </summary>
    public bool MouseCountsAsTouch { get; set; } = true;

    /// <summary>The desktop defaults: arrows/A-D and the left stick for "Horizontal", Space for "Jump".</summary>
    public static InputTable Default()
    {
        var table = new InputTable();
        table.Axes.Add(new AxisBinding
        {
            Name = "Horizontal",
            NegativeKeys = { "Left", "A" },
            PositiveKeys = { "Right", "D" },
            GamepadAxes = { "LeftStickX" },
            NegativeButtons = { "DPadLeft" },
            PositiveButtons = { "DPadRight" },
        });
        table.Buttons.Add(new ButtonBinding { Name = "Jump", Keys = { "Space", "W", "Up" }, GamepadButtons = { "A" } });
        return table;
    }
}

/// <summary>A raw axis of -1, 0 or +1 from keys, pad buttons and a stick.</summary>
public sealed class AxisBinding
{
    public string Name { get; set; } = "";

    public List<string> NegativeKeys { get; } = new();

    public List<string> PositiveKeys { get; } = new();

    /// <summary>Gamepad axes by name (<see cref="GamepadAxis"/>): past the dead zone they count as a direction.</summary>
    public List<string> GamepadAxes { get; } = new();

    public List<string> NegativeButtons { get; } = new();

    public List<string> PositiveButtons { get; } = new();

    /// <summary>A stick must be further than this from the centre to count.</summary>
    public float DeadZone { get; set; } = 0.3f;
}

/// <summary>A virtual button held while any of its keys or pad buttons is.</summary>
public sealed class ButtonBinding
{
    public string Name { get; set; } = "";

    public List<string> Keys { get; } = new();

    public List<string> GamepadButtons { get; } = new();
}
