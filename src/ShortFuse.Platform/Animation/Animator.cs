using ShortFuse.Platform.Core;
using ShortFuse.Platform.Rendering;

namespace ShortFuse.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: parameters, one running state per
/// layer, and the sprite of the object's <see cref="SpriteRenderer"/>. The animation system
/// advances it once per frame, after routines, in scaled frame time.
/// </summary>
/// <remarks>
/// Queries and commands work from creation on, also before the first frame: the controller is
/// bound on first use. <see cref="Play"/> takes effect at once; a cross-fade reports its source
/// as the current state until it ends (<see cref="IsInTransition"/>, <see cref="GetNextStateName"/>).
/// When the animator is disabled (or its object deactivated) it starts over from the default
/// states and parameter defaults next time, unless <see cref="keepStateOnDisable"/> is set.
/// </remarks>
public sealed partial class Animator : Component
{
    public AnimatorController? controller;

    /// <summary>Playback rate of every layer; values below 0 count as 0.</summary>
    public float speed = 1f;

    public bool keepStateOnDisable;

    private ControllerPlan? _plan;
    private AnimatorController? _boundController;
    private int _boundVersion;
    private int _bindSerial;
    private ParameterValue[] _values = Array.Empty<ParameterValue>();
    private LayerRun[] _layers = Array.Empty<LayerRun>();

    /// <summary>0 without a controller (or with one that has a fault).</summary>
    public int layerCount => Bound() ? _layers.Length : 0;

    public IReadOnlyList<AnimatorParameter> parameters => Bound() ? _plan!.Parameters : Array.Empty<AnimatorParameter>();

    // ---- states -----------------------------------------------------------------------------

    /// <summary>
    /// Switches the layer to <paramref name="state"/> at once, starting at
    /// <paramref name="normalizedTime"/> (0 restarts a state that is already playing;
    /// <see cref="float.NegativeInfinity"/> leaves a state that is already playing alone).
    /// An unknown state is logged once and ignored.
    /// </summary>
    public void Play(string state, int layer = 0, float normalizedTime = 0f)
    {
        int s = StateOf(state, layer, nameof(Play));
        if (s < 0)
        {
            return;
        }
        ref var run = ref _layers[layer];
        if (float.IsNegativeInfinity(normalizedTime) && run.State == s && run.Next < 0)
        {
            return;
        }
        float t = float.IsFinite(normalizedTime) ? Math.Max(0f, normalizedTime) : 0f;
        Enter(layer, s, t * _plan!.Layers[layer].States[s].Length);
    }

    /// <summary>
    /// Fades from the current state to <paramref name="state"/> over
    /// <paramref name="normalizedDuration"/> lengths of the current state's clip. The new state's
    /// sprite shows from the start of the fade; it becomes the current state when the fade ends.
    /// </summary>
    public void CrossFade(string state, float normalizedDuration, int layer = 0, float normalizedTimeOffset = 0f)
    {
        int s = StateOf(state, layer, nameof(CrossFade));
        if (s < 0)
        {
            return;
        }
        var lp = _plan!.Layers[layer];
        float offset = float.IsFinite(normalizedTimeOffset) ? Math.Max(0f, normalizedTimeOffset) : 0f;
        double start = offset * lp.States[s].Length;
        if (!(normalizedDuration > 0f) || !float.IsFinite(normalizedDuration))
        {
            Enter(layer, s, start);
            return;
        }
        if (_layers[layer].Next >= 0)
        {
            // A fade in progress is cut short: its destination becomes the source of the new one.
            CompleteFade(layer);
        }
        StartFade(layer, s, start, normalizedDuration * lp.States[_layers[layer].State].Length);
    }

    public bool HasState(int layer, string stateName) =>
        Bound() && layer >= 0 && layer < _layers.Length && _plan!.Layers[layer].StateIndex.ContainsKey(stateName);

    /// <summary>The current state's name, or "" when the layer does not exist.</summary>
    public string GetCurrentStateName(int layer) => Current(layer)?.State.name ?? "";

    public bool IsInState(int layer, string stateName) => Current(layer)?.State.name == stateName;

    /// <summary>The current state's clip: its <c>length</c> is the state's length in seconds at speed 1.</summary>
    public AnimationClip? GetCurrentClip(int layer) => Current(layer)?.State.clip;

    /// <summary>Time in the current state in lengths of its clip; it goes past 1 (loops counted, or a finished clip held).</summary>
    public float GetNormalizedTime(int layer)
    {
        var state = Current(layer);
        return state == null ? 0f : (float)(_layers[layer].Time / state.Length);
    }

    public bool IsInTransition(int layer) => Current(layer) != null && _layers[layer].Next >= 0;

    /// <summary>The destination of a fade in progress, or "".</summary>
    public string GetNextStateName(int layer)
    {
        if (Current(layer) == null || _layers[layer].Next < 0)
        {
            return "";
        }
        return _plan!.Layers[layer].States[_layers[layer].Next].State.name;
    }

    public string GetLayerName(int layer) => Bound() && layer >= 0 && layer < _layers.Length ? _plan!.Layers[layer].Layer.name : "";

    /// <summary>The index of a layer by name, or -1.</summary>
    public int GetLayerIndex(string layerName)
    {
        if (!Bound())
        {
            return -1;
        }
        for (int i = 0; i < _layers.Length; i++)
        {
            if (_plan!.Layers[i].Layer.name == layerName)
            {
                return i;
            }
        }
        return -1;
    }

    public float GetLayerWeight(int layer) => Current(layer) != null ? _layers[layer].Weight : 0f;

    /// <summary>Clamped to [0, 1]. A layer at weight 0 keeps running but fires nothing and shows nothing.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (!CheckLayer(layer, nameof(SetLayerWeight)) || float.IsNaN(weight))
        {
            return;
        }
        _layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
    }

    // ---- lifecycle --------------------------------------------------------------------------

    protected internal override void onEnabled() => Engine.Animation.Register(this);

    protected internal override void onDisabled()
    {
        Engine.Animation.Unregister(this);
        if (!keepStateOnDisable)
        {
            RestoreAllKeyed();
            Unbind();
        }
    }

    // ---- binding ----------------------------------------------------------------------------

    /// <summary>Binds the controller on first use or after it changed; false while there is nothing to play.</summary>
    private bool Bound()
    {
        var c = controller;
        if (c == null)
        {
            if (_plan != null)
            {
                Unbind();
            }
            return false;
        }
        if (_plan == null || !ReferenceEquals(_boundController, c) || _boundVersion != c.Version)
        {
            Bind(c);
        }
        return _plan!.Problem == null;
    }

    private void Bind(AnimatorController c)
    {
        var plan = c.Plan;
        _plan = plan;
        _boundController = c;
        _boundVersion = c.Version;
        _bindSerial++;
        if (plan.Problem != null)
        {
            if (!plan.ProblemLogged)
            {
                plan.ProblemLogged = true;
                Log.Error("Animator on \"{0}\": {1}", sceneObject.Name, plan.Problem.Message);
            }
            _values = Array.Empty<ParameterValue>();
            _layers = Array.Empty<LayerRun>();
            return;
        }
        _values = new ParameterValue[plan.Parameters.Length];
        for (int i = 0; i < _values.Length; i++)
        {
            var p = plan.Parameters[i];
            _values[i] = new ParameterValue { Number = p.defaultFloat, Integer = p.defaultInt, Flag = p.type == AnimatorParameterType.Bool && p.defaultBool };
        }
        _layers = new LayerRun[plan.Layers.Length];
        for (int l = 0; l < _layers.Length; l++)
        {
            _layers[l] = new LayerRun
            {
                State = plan.Layers[l].DefaultState,
                Fresh = true,
                Next = -1,
                Weight = plan.Layers[l].Layer.defaultWeight,
            };
        }
        RestoreAllKeyed();
    }

    private void Unbind()
    {
        _plan = null;
        _boundController = null;
        _bindSerial++;
        _values = Array.Empty<ParameterValue>();
        _layers = Array.Empty<LayerRun>();
    }

    private bool CheckLayer(int layer, string operation)
    {
        if (!Bound())
        {
            return false;
        }
        if (layer < 0 || layer >= _layers.Length)
        {
            if (_plan!.FirstWarning(operation, "", layer))
            {
                Log.Warning("Animator on \"{0}\": {1} on layer {2}, but controller \"{3}\" has {4} layer(s)", sceneObject.Name, operation, layer, _plan.Source.name, _layers.Length);
            }
            return false;
        }
        return true;
    }

    private int StateOf(string state, int layer, string operation)
    {
        if (!CheckLayer(layer, operation))
        {
            return -1;
        }
        if (_plan!.Layers[layer].StateIndex.TryGetValue(state, out int s))
        {
            return s;
        }
        if (_plan.FirstWarning("state", state, layer))
        {
            Log.Warning("Animator on \"{0}\": {1}: layer {2} of controller \"{3}\" has no state \"{4}\"", sceneObject.Name, operation, layer, _plan.Source.name, state);
        }
        return -1;
    }

    private StatePlan? Current(int layer)
    {
        if (!Bound() || layer < 0 || layer >= _layers.Length)
        {
            return null;
        }
        return _plan!.Layers[layer].States[_layers[layer].State];
    }

    /// <summary>What one layer is doing. Times are seconds of clip time since the state was entered.</summary>
    private struct LayerRun
    {
        public int State;
        public double Time;

        /// <summary>Not advanced since entering: cues exactly at the start time still fire.</summary>
        public bool Fresh;

        public int Next;
        public double NextTime;
        public bool NextFresh;
        public double FadeElapsed;
        public double FadeLength;
        public float Weight;

        /// <summary>Bumped on every state change, so cue firing notices a change made by a called method.</summary>
        public int Epoch;
    }
}
