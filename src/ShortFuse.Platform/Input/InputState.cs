namespace ShortFuse.Platform.Input;

/// <summary>What the game reads of the devices this frame.</summary>
public sealed class InputState
{
    internal InputState(InputTable table) => Table = table;

    public InputTable Table { get; internal set; }

    /// <summary>Takes this frame's device state from the source the host or a test drives.</summary>
    internal void BeginFrame()
    {
    }
}
