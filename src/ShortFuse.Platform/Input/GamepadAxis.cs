namespace ShortFuse.Platform.Input;

/// <summary>Analogue gamepad inputs: sticks from -1 to +1 (Y positive up), triggers from 0 to 1.</summary>
public enum GamepadAxis
{
    LeftStickX,
    LeftStickY,
    RightStickX,
    RightStickY,
    LeftTrigger,
    RightTrigger,
}
