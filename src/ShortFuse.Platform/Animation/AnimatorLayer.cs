namespace ShortFuse.Platform.Animation;

/// <summary>A state machine of its own; layers play side by side and the top visible one shows.</summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyState = new();
    private readonly AnimatorController _owner;
    private string? _defaultState;

    internal AnimatorLayer(AnimatorController owner, string name, float defaultWeight)
    {
        ArgumentNullException.ThrowIfNull(name);
        _owner = owner;
        this.name = name;
        this.defaultWeight = defaultWeight;
    }

    public string name { get; }

    public float defaultWeight { get; set; }

    /// <summary>The state the layer starts in; the first state when not set.</summary>
    public string? defaultState
    {
        get => _defaultState ?? (_states.Count > 0 ? _states[0].name : null);
        set
        {
            _defaultState = value;
            _owner.Touch();
        }
    }

    public IReadOnlyList<AnimatorState> states => _states;

    /// <summary>Tested before the current state's own transitions.</summary>
    public IReadOnlyList<AnimatorTransition> anyStateTransitions => _anyState;

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        var s = new AnimatorState(_owner, name, clip, speed);
        _states.Add(s);
        _owner.Touch();
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(string destinationState)
    {
        var t = new AnimatorTransition(_owner, destinationState);
        _anyState.Add(t);
        _owner.Touch();
        return t;
    }

    public AnimatorState? FindState(string stateName)
    {
        foreach (var s in _states)
        {
            if (s.name == stateName)
            {
                return s;
            }
        }
        return null;
    }

    public override string ToString() => name;
}
