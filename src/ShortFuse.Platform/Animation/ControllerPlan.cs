/*
 * Checks an animator controller and resolves it into arrays and indices for playback. Build runs
 * FindProblem first and stops there on a fault; otherwise it indexes the parameters, then builds
 * the layers, whose transitions are resolved through that index and the layer's own state index.
 * The dictionary lookups made while building have no error handling and rely on the check having
 * passed. The controller caches the result until its next structural change, so animators bound to
 * the same controller share one plan, including its record of what has been logged.
 */
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Animation;

/// <summary>
/// A controller resolved for playback: names turned into indices once, so a frame compares
/// numbers only. Built on first use; a controller with a fault gets a plan that only holds the fault.
/// </summary>
internal sealed class ControllerPlan
{
    /// <summary>
    /// Created by the first warning. It lives and dies with the plan, so after a structural change
    /// the same mistake can be logged once more.
    /// </summary>
    private HashSet<(string Kind, string Name, int Extra)>? _warned;

    private ControllerPlan(AnimatorController source) => Source = source;

    public AnimatorController Source { get; }

    /// <summary>
    /// While this is set, Parameters and Layers stay empty, so test it before indexing into them,
    /// as Animator.Bound does.
    /// </summary>
    public ContentException? Problem { get; private set; }

    /// <summary>
    /// Set by the first animator that logs the problem when binding; others that share the plan
    /// then stay silent.
    /// </summary>
    public bool ProblemLogged { get; set; }

    public AnimatorParameter[] Parameters { get; private set; } = Array.Empty<AnimatorParameter>();

    public Dictionary<string, int> ParameterIndex { get; } = new(StringComparer.Ordinal);

    public LayerPlan[] Layers { get; private set; } = Array.Empty<LayerPlan>();

    /// <summary>True the first time a mistake is seen, so each is logged once per controller.</summary>
    public bool FirstWarning(string kind, string name, int extra = 0) => (_warned ??= new()).Add((kind, name, extra));

    public static ControllerPlan Build(AnimatorController controller)
    {
        var plan = new ControllerPlan(controller);
        // No file is known during playback, so the quoted controller name takes its place in the
        // message.
        plan.Problem = FindProblem(controller, "controller \"" + controller.name + "\"");
        if (plan.Problem != null)
        {
            return plan;
        }
        // A parameter's position in this array is its index from here on: conditions store it, and
        // each animator lays out its own values in the same order.
        plan.Parameters = controller.parameters.ToArray();
        for (int i = 0; i < plan.Parameters.Length; i++)
        {
            plan.ParameterIndex[plan.Parameters[i].name] = i;
        }
        plan.Layers = new LayerPlan[controller.layers.Count];
        for (int l = 0; l < plan.Layers.Length; l++)
        {
            plan.Layers[l] = plan.BuildLayer(controller.layers[l]);
        }
        return plan;
    }

    private LayerPlan BuildLayer(AnimatorLayer layer)
    {
        var lp = new LayerPlan(layer, new StatePlan[layer.states.Count]);
        // All names are indexed before any transition is built, because a transition may lead to a
        // later state. With states "Idle" and "Run", a transition from "Idle" to "Run" needs index
        // 1 before the plan of "Run" exists.
        for (int s = 0; s < lp.States.Length; s++)
        {
            lp.StateIndex[layer.states[s].name] = s;
        }
        for (int s = 0; s < lp.States.Length; s++)
        {
            var state = layer.states[s];
            lp.States[s] = new StatePlan(state, BuildTransitions(state.transitions, lp));
        }
        lp.AnyState = BuildTransitions(layer.anyStateTransitions, lp);
        // With no default set, the layer reports its first state's name, which gives index 0. The
        // name cannot be null here, since FindProblem rejects a layer without states.
        lp.DefaultState = lp.StateIndex[layer.defaultState!];
        return lp;
    }

    private TransitionPlan[] BuildTransitions(IReadOnlyList<AnimatorTransition> source, LayerPlan layer)
    {
        var result = new TransitionPlan[source.Count];
        for (int i = 0; i < result.Length; i++)
        {
            var t = source[i];
            var conditions = new ConditionPlan[t.conditions.Count];
            for (int c = 0; c < conditions.Length; c++)
            {
                var cond = t.conditions[c];
                int p = ParameterIndex[cond.parameter];
                // Greater and Less accept both float and int parameters, so the mode alone does
                // not tell which kind of value is compared; the type is stored with the index.
                conditions[c] = new ConditionPlan(cond.mode, p, Parameters[p].type, cond.threshold);
            }
            result[i] = new TransitionPlan(t, layer.StateIndex[t.destinationState], conditions);
        }
        return result;
    }

    /// <summary>The first fault of the controller, or null when it can play.</summary>
    public static ContentException? FindProblem(AnimatorController c, string file)
    {
        // Ordinal comparison, as in the plan's dictionaries: "Jump" and "jump" are two different
        // parameters. A looser comparison here would disagree with the lookups made while
        // building.
        var names = new HashSet<string>(StringComparer.Ordinal);
        var types = new Dictionary<string, AnimatorParameterType>(StringComparer.Ordinal);
        foreach (var p in c.parameters)
        {
            if (!names.Add(p.name))
            {
                return new ContentException(file, $"parameter \"{p.name}\"", "a second parameter has this name");
            }
            types[p.name] = p.type;
        }
        if (c.layers.Count == 0)
        {
            return new ContentException(file, "layers", "a controller needs at least one layer");
        }
        for (int l = 0; l < c.layers.Count; l++)
        {
            var layer = c.layers[l];
            string lplace = $"layer {l} (\"{layer.name}\")";
            // Written as a negated range so that NaN is rejected too: it fails both comparisons,
            // whereas a test for below 0 or above 1 would let it pass.
            if (!(layer.defaultWeight >= 0f && layer.defaultWeight <= 1f))
            {
                return new ContentException(file, lplace, $"the default weight {layer.defaultWeight} is not between 0 and 1");
            }
            if (layer.states.Count == 0)
            {
                return new ContentException(file, lplace, "a layer needs at least one state");
            }
            var stateNames = new HashSet<string>(StringComparer.Ordinal);
            foreach (var s in layer.states)
            {
                if (!stateNames.Add(s.name))
                {
                    return new ContentException(file, $"{lplace}, state \"{s.name}\"", "a second state of this layer has this name");
                }
            }
            // Runs after the empty-layer check, which guarantees a non-null name. Only an
            // explicitly set default can be missing here.
            if (!stateNames.Contains(layer.defaultState!))
            {
                return new ContentException(file, lplace, $"the default state \"{layer.defaultState}\" is not a state of this layer");
            }
            foreach (var s in layer.states)
            {
                string splace = $"{lplace}, state \"{s.name}\"";
                // The negated comparison catches negative numbers and NaN, the second test
                // positive infinity. Speed 0 is allowed.
                if (!(s.speed >= 0f) || float.IsInfinity(s.speed))
                {
                    return new ContentException(file, splace, $"the speed {s.speed} is not a finite number of 0 or more");
                }
                var clipProblem = s.clip == null ? null : ClipProblem(s.clip);
                if (clipProblem != null)
                {
                    return new ContentException(file, $"{splace}, clip \"{s.clip!.name}\"", clipProblem);
                }
                var tp = TransitionsProblem(s.transitions, $"{splace}, transition", stateNames, types, file);
                if (tp != null)
                {
                    return tp;
                }
            }
            var ap = TransitionsProblem(layer.anyStateTransitions, $"{lplace}, any-state transition", stateNames, types, file);
            if (ap != null)
            {
                return ap;
            }
        }
        return null;
    }

    /// <summary>
    /// Returns the first fault instead of throwing, so that Build can store it while Validate
    /// throws it. The place names the transition by index and destination, such as: layer 0
    /// ("Base"), state "Idle", transition 1 (to "Run").
    /// </summary>
    private static ContentException? TransitionsProblem(
        IReadOnlyList<AnimatorTransition> transitions,
        string placePrefix,
        HashSet<string> stateNames,
        Dictionary<string, AnimatorParameterType> types,
        string file)
    {
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            string place = $"{placePrefix} {i} (to \"{t.destinationState}\")";
            if (!stateNames.Contains(t.destinationState))
            {
                return new ContentException(file, place, $"\"{t.destinationState}\" is not a state of this layer");
            }
            // An empty condition list counts as fulfilled, so without an exit time nothing would
            // hold such a transition back.
            if (!t.hasExitTime && t.conditions.Count == 0)
            {
                return new ContentException(file, place, "a transition needs an exit time or at least one condition");
            }
            if (!IsTime(t.exitTime) || !IsTime(t.duration) || !IsTime(t.offset))
            {
                return new ContentException(file, place, "exit time, duration and offset are finite normalized times of 0 or more");
            }
            foreach (var cond in t.conditions)
            {
                // The lookup comes first because Fits needs the parameter's type.
                if (!types.TryGetValue(cond.parameter, out var type))
                {
                    return new ContentException(file, place, $"the condition tests \"{cond.parameter}\", which is not a parameter of the controller");
                }
                if (!Fits(cond.mode, type))
                {
                    return new ContentException(file, place, $"the condition {cond.mode} cannot test the {type} parameter \"{cond.parameter}\"");
                }
                // Tested for every mode, also for If and IfNot, where the threshold is 0 unless
                // the caller passes one.
                if (!float.IsFinite(cond.threshold))
                {
                    return new ContentException(file, place, $"the threshold of \"{cond.parameter}\" is not a finite number");
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Returns only the message, or null when the keys fit; the caller adds the layer, state and
    /// clip.
    /// </summary>
    private static string? ClipProblem(AnimationClip clip)
    {
        // The margin of 0.0001 s keeps rounding from rejecting a key placed at the very end: in a
        // clip of 0.5 s, a key at 0.50005 s passes and one at 0.501 s does not.
        float end = clip.length + 1e-4f;
        foreach (var e in clip.events)
        {
            if (e.time > end)
            {
                return $"the event \"{e.functionName}\" at {e.time} s lies past the clip's end ({clip.length} s)";
            }
        }
        foreach (var k in clip.activationKeys)
        {
            if (k.time > end)
            {
                return $"the activation key of \"{k.path}\" at {k.time} s lies past the clip's end ({clip.length} s)";
            }
        }
        return null;
    }

    /// <summary>
    /// NaN fails the comparison; positive infinity passes it and is stopped by the second test.
    /// There is no upper limit, so an exit time of 2.5, two and a half clip lengths, is valid.
    /// </summary>
    private static bool IsTime(float t) => t >= 0f && float.IsFinite(t);

    /// <summary>
    /// A trigger can only be tested for being set, so IfNot is refused for it, and a float cannot
    /// be tested for equality. A mode without a case here fits no type, so its condition is
    /// reported as a fault.
    /// </summary>
    private static bool Fits(AnimatorConditionMode mode, AnimatorParameterType type) => mode switch
    {
        AnimatorConditionMode.If => type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
        AnimatorConditionMode.IfNot => type == AnimatorParameterType.Bool,
        AnimatorConditionMode.Greater or AnimatorConditionMode.Less => type is AnimatorParameterType.Float or AnimatorParameterType.Int,
        AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual => type == AnimatorParameterType.Int,
        _ => false,
    };
}

/// <summary>
/// Created with an array of unfilled slots, because building a state's transitions already needs
/// this object's StateIndex. BuildLayer fills the slots, then sets AnyState and DefaultState,
/// before the plan is handed out.
/// </summary>
internal sealed class LayerPlan
{
    public LayerPlan(AnimatorLayer layer, StatePlan[] states)
    {
        Layer = layer;
        States = states;
    }

    public AnimatorLayer Layer { get; }

    public StatePlan[] States { get; }

    public Dictionary<string, int> StateIndex { get; } = new(StringComparer.Ordinal);

    public TransitionPlan[] AnyState { get; set; } = Array.Empty<TransitionPlan>();

    public int DefaultState { get; set; }
}

/// <summary>A state with its transitions resolved.</summary>
internal sealed record StatePlan(AnimatorState State, TransitionPlan[] Transitions)
{
    /// <summary>Seconds that normalized time 1 stands for: the clip's length, or 1 without a clip.</summary>
    public float Length => State.clip is { } clip && clip.length > 0f ? clip.length : 1f;
}

/// <summary>
/// Destination indexes the States of the same layer. Source is the live transition, so a later
/// change to its exit time, duration or offset shows through without a rebuild, whereas Conditions
/// is a copy and adding a condition makes the controller drop the plan.
/// </summary>
internal sealed record TransitionPlan(AnimatorTransition Source, int Destination, ConditionPlan[] Conditions);

internal readonly record struct ConditionPlan(AnimatorConditionMode Mode, int Parameter, AnimatorParameterType Type, float Threshold);
