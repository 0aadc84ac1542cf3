namespace ShortFuse.Platform.UI;

public enum PersistentArgumentKind
{
    None,
    Bool,
    Int,
    Float,
    String,
}

/// <summary>The fixed argument a level-data listener passes to its method, if any.</summary>
public readonly record struct PersistentArgument(
    PersistentArgumentKind Kind,
    bool BoolValue = false,
    int IntValue = 0,
    float FloatValue = 0f,
    string? StringValue = null)
{
    public static readonly PersistentArgument None = default;

    public static PersistentArgument Of(bool value) => new(PersistentArgumentKind.Bool, BoolValue: value);

    public static PersistentArgument Of(int value) => new(PersistentArgumentKind.Int, IntValue: value);

    public static PersistentArgument Of(float value) => new(PersistentArgumentKind.Float, FloatValue: value);

    public static PersistentArgument Of(string value) => new(PersistentArgumentKind.String, StringValue: value);

    /// <summary>The parameter type a method needs to take this argument; null for none.</summary>
    public Type? ParameterType => Kind switch
    {
        PersistentArgumentKind.Bool => typeof(bool),
        PersistentArgumentKind.Int => typeof(int),
        PersistentArgumentKind.Float => typeof(float),
        PersistentArgumentKind.String => typeof(string),
        _ => null,
    };
}
