using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Animation;

/// <summary>
/// Animation data shared by every animator that uses it: parameters and layers of states.
/// Build it fully, then hand it to animators; adding parts later resets the animators that use it.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorLayer> _layers = new();
    private ControllerPlan? _plan;

    public AnimatorController(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        this.name = name;
    }

    public string name { get; }

    public IReadOnlyList<AnimatorParameter> parameters => _parameters;

    public IReadOnlyList<AnimatorLayer> layers => _layers;

    /// <summary>Bumped by every structural change; animators rebuild when it moves.</summary>
    internal int Version { get; private set; }

    public AnimatorParameter AddParameter(AnimatorParameter parameter)
    {
        ArgumentNullException.ThrowIfNull(parameter);
        _parameters.Add(parameter);
        Touch();
        return parameter;
    }

    public AnimatorLayer AddLayer(string layerName, float defaultWeight = 1f)
    {
        var layer = new AnimatorLayer(this, layerName, defaultWeight);
        _layers.Add(layer);
        Touch();
        return layer;
    }

    /// <summary>Throws a <see cref="ContentException"/> naming <paramref name="file"/> and the faulty part.</summary>
    public void Validate(string file)
    {
        var problem = ControllerPlan.FindProblem(this, file);
        if (problem != null)
        {
            throw problem;
        }
    }

    public override string ToString() => name;

    internal void Touch()
    {
        Version++;
        _plan = null;
    }

    internal ControllerPlan Plan => _plan ??= ControllerPlan.Build(this);
}
