/*
 * Defines the typed parameters that a controller holds and its conditions test. Instances come
 * only from the four static factories, each of which sets no more than the default that suits its
 * type, and nothing can change them afterwards.
 */
namespace ShortFuse.Platform.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    Trigger,
}

/// <summary>A named, typed value that transitions test; each animator keeps its own copy.</summary>
public sealed class AnimatorParameter
{
    /// <summary>
    /// Private, so that a type cannot be paired with another type's default. A null, empty or blank
    /// name throws here, before the parameter can reach a controller.
    /// </summary>
    private AnimatorParameter(string name, AnimatorParameterType type)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        this.name = name;
        this.type = type;
    }

    public string name { get; }

    public AnimatorParameterType type { get; }

    public float defaultFloat { get; private init; }

    public int defaultInt { get; private init; }

    /// <summary>The starting value of a bool; triggers always start unset.</summary>
    public bool defaultBool { get; private init; }

    public static AnimatorParameter Float(string name, float value = 0f) => new(name, AnimatorParameterType.Float) { defaultFloat = value };

    public static AnimatorParameter Int(string name, int value = 0) => new(name, AnimatorParameterType.Int) { defaultInt = value };

    public static AnimatorParameter Bool(string name, bool value = false) => new(name, AnimatorParameterType.Bool) { defaultBool = value };

    public static AnimatorParameter Trigger(string name) => new(name, AnimatorParameterType.Trigger);

    public override string ToString() => $"{name} ({type})";
}
