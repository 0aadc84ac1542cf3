namespace ShortFuse.Platform.Input;

/// <summary>Gamepad buttons with the names of MonoGame's <c>Buttons</c> (not its flag values).</summary>
public enum GamepadButton
{
    A,
    B,
    X,
    Y,
    Start,
    Back,
    BigButton,
    LeftShoulder,
    RightShoulder,
    LeftStick,
    RightStick,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    LeftTrigger,
    RightTrigger,
}
