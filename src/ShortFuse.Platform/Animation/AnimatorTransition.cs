namespace ShortFuse.Platform.Animation;

/// <summary>
/// A way from a state (or from any state) to <see cref="destinationState"/>. It fires when all
/// conditions hold and, with <see cref="hasExitTime"/>, once the source state has played to
/// <see cref="exitTime"/>. Times are normalized: 1 is one full length of the state's clip.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();
    private readonly AnimatorController _owner;

    internal AnimatorTransition(AnimatorController owner, string destinationState)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(destinationState);
        _owner = owner;
        this.destinationState = destinationState;
    }

    public string destinationState { get; }

    public IReadOnlyList<AnimatorCondition> conditions => _conditions;

    public bool hasExitTime { get; set; }

    /// <summary>
    /// Below 1 on a looping state: the point of every loop at which the transition may fire
    /// (tested in the frame that passes it). Otherwise: from that point on, whenever the
    /// conditions hold.
    /// </summary>
    public float exitTime { get; set; } = 1f;

    /// <summary>Cross-fade length, normalized to the source state's clip length; 0 switches at once.</summary>
    public float duration { get; set; }

    /// <summary>Normalized time at which the destination state starts.</summary>
    public float offset { get; set; }

    /// <summary>For "any state" transitions: whether it may fire while its destination already plays.</summary>
    public bool canTransitionToSelf { get; set; }

    public AnimatorTransition When(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        _conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        _owner.Touch();
        return this;
    }

    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition WithDuration(float normalizedDuration)
    {
        duration = normalizedDuration;
        return this;
    }

    public override string ToString() => "-> " + destinationState;
}
