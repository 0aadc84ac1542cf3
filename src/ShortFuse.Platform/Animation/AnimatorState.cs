namespace ShortFuse.Platform.Animation;

/// <summary>A named state of a layer: the clip it plays, how fast, and where it may go next.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();
    private readonly AnimatorController _owner;
    private AnimationClip? _clip;

    internal AnimatorState(AnimatorController owner, string name, AnimationClip? clip, float speed)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        _owner = owner;
        this.name = name;
        _clip = clip;
        this.speed = speed;
    }

    public string name { get; }

    /// <summary>No clip: the state lasts one second and shows nothing of its own.</summary>
    public AnimationClip? clip
    {
        get => _clip;
        set
        {
            _clip = value;
            _owner.Touch();
        }
    }

    public float speed { get; set; }

    /// <summary>Tested in order; the first that can fire wins.</summary>
    public IReadOnlyList<AnimatorTransition> transitions => _transitions;

    public AnimatorTransition AddTransition(string destinationState)
    {
        var t = new AnimatorTransition(_owner, destinationState);
        _transitions.Add(t);
        _owner.Touch();
        return t;
    }

    public override string ToString() => name;
}
