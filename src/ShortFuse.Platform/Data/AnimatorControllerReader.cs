/*
 * Turns the parameters and layers of a JSON animation file into calls on an AnimatorController,
 * writing mistakes to a FileReport and reading on instead of stopping at the first. ReadParameters
 * has to run before ReadLayers, because ReadCondition checks conditions against the name-to-type
 * table it returns. ReadLayers finishes one layer before the next: states through ReadState, then
 * the default state, then both kinds of transition through ReadTransition. The state names
 * gathered by ReadState are what those later steps check their references against. After a mistake
 * the controller can be only partly filled, so the report must be checked before it is used.
 */
using System.Text.Json;
using ShortFuse.Platform.Animation;

namespace ShortFuse.Platform.Data;

/// <summary>
/// The controller part of an animation file: parameters, then layers of states whose transitions
/// are read once every state of the layer is known, so they may point forward.
/// </summary>
internal static class AnimatorControllerReader
{
    private static readonly string[] ParameterKeys = { "name", "type", "default" };
    private static readonly string[] LayerKeys = { "name", "weight", "defaultState", "states", "anyState" };
    private static readonly string[] StateKeys = { "name", "clip", "speed", "transitions" };
    private static readonly string[] TransitionKeys = { "to", "conditions", "hasExitTime", "exitTime", "duration", "offset" };
    /// <summary>
    /// Differs from TransitionKeys only by canTransitionToSelf. ReadTransition serves both kinds,
    /// and the key list passed to it is how the caller says which one it is reading.
    /// </summary>
    private static readonly string[] AnyStateKeys = { "to", "conditions", "hasExitTime", "exitTime", "duration", "offset", "canTransitionToSelf" };
    private static readonly string[] ConditionKeys = { "parameter", "mode", "threshold" };

    /// <summary>
    /// Adds each valid parameter to the controller and returns the type of each accepted name, or
    /// an empty table when the file has no parameters.
    /// </summary>
    public static Dictionary<string, AnimatorParameterType> ReadParameters(FileReport report, JsonElement json, AnimatorController controller)
    {
        // Ordinal comparison makes names case-sensitive, so "Speed" and "speed" are two
        // parameters.
        var types = new Dictionary<string, AnimatorParameterType>(StringComparer.Ordinal);
        if (!JsonText.Has(json, "parameters", out var list))
        {
            return types;
        }
        foreach (var (item, at) in JsonFields.Items(report, list, JsonText.Key(JsonText.Root, "parameters"), "parameters"))
        {
            // The checks short-circuit, so a later one can rely on what an earlier one read, and
            // the first failure drops the item.
            if (!JsonText.CheckObject(report, item, at, "a parameter", ParameterKeys)
                || !JsonFields.Name(report, item, at, "parameter", out var name)
                || !JsonFields.Required(report, item, at, "type", "Float, Int, Bool or Trigger", out var typeJson)
                || !JsonFields.Enum<AnimatorParameterType>(report, typeJson, JsonText.Key(at, "type"), out var type))
            {
                continue;
            }
            // The type is recorded before the default is read. A parameter with a bad default
            // therefore stays known to ReadCondition, and conditions that use it are not reported
            // as naming an unknown parameter.
            if (!types.TryAdd(name, type))
            {
                report.Add(JsonText.Key(at, "name"), $"a second parameter named \"{name}\"; expected each name once");
                continue;
            }
            bool hasDefault = JsonText.Has(item, "default", out var d);
            var dAt = JsonText.Key(at, "default");
            switch (type)
            {
                case AnimatorParameterType.Float:
                    float f = 0;
                    // Without a default the read is skipped and the zero above is used; a default
                    // that fails to read keeps the parameter out of the controller. Int and Bool
                    // below follow the same pattern.
                    if (!hasDefault || Scalars.TryFloat(report, d, dAt, out f))
                    {
                        controller.AddParameter(AnimatorParameter.Float(name, f));
                    }
                    break;
                case AnimatorParameterType.Int:
                    int n = 0;
                    if (!hasDefault || Scalars.TryInt(report, d, dAt, out n))
                    {
                        controller.AddParameter(AnimatorParameter.Int(name, n));
                    }
                    break;
                case AnimatorParameterType.Bool:
                    bool b = false;
                    if (!hasDefault || Scalars.TryBool(report, d, dAt, out b))
                    {
                        controller.AddParameter(AnimatorParameter.Bool(name, b));
                    }
                    break;
                default:
                    // A default on a trigger is reported, but the trigger is still added because
                    // nothing else about it is in doubt.
                    if (hasDefault)
                    {
                        report.Add(dAt, "a trigger has no default (it always starts unset)");
                    }
                    controller.AddParameter(AnimatorParameter.Trigger(name));
                    break;
            }
        }
        return types;
    }

    /// <summary>
    /// Expects the type table from ReadParameters for the same controller and the clips already
    /// read, since states take their clip objects straight from that dictionary.
    /// </summary>
    public static void ReadLayers(FileReport report, JsonElement list, string place, AnimatorController controller,
        Dictionary<string, AnimationClip> clips, Dictionary<string, AnimatorParameterType> types)
    {
        // Enumerated once into a list, so that the count and the loop below work on the same
        // items.
        var items = JsonFields.Items(report, list, place, "layers").ToList();
        // Testing the kind as well keeps a value that is not a list from also being described as
        // an empty one.
        if (list.ValueKind == JsonValueKind.Array && items.Count == 0)
        {
            report.Add(place, "expected at least one layer");
        }
        var layerNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (item, at) in items)
        {
            if (!JsonText.CheckObject(report, item, at, "a layer", LayerKeys) || !JsonFields.Name(report, item, at, "layer", out var name))
            {
                continue;
            }
            // A repeated layer name is reported without skipping the layer, so mistakes inside it
            // are still found in the same run. A repeated state name, in contrast, drops that
            // state.
            if (!layerNames.Add(name))
            {
                report.Add(JsonText.Key(at, "name"), $"a second layer named \"{name}\"; expected each name once");
            }
            // A layer without a weight gets 1; a given one is read with the bounds 0 and 1. The
            // result of the read is not tested, because the layer is needed either way to read its
            // states.
            float weight = 1f;
            if (JsonText.Has(item, "weight", out var w))
            {
                Scalars.TryFloat(report, w, JsonText.Key(at, "weight"), out weight, 0f, 1f);
            }
            var layer = controller.AddLayer(name, weight);
            // Created anew for each layer, so two layers may use the same state name and a
            // transition can only reach states of its own layer. A list keeps file order, which
            // the error messages show.
            var stateNames = new List<string>();
            // Holds each accepted state with its JSON and path until the names are complete.
            var pending = new List<(AnimatorState State, JsonElement Json, string Place)>();
            if (!JsonText.Has(item, "states", out var states))
            {
                report.Add(at, "missing \"states\": expected the layer's states");
            }
            else
            {
                foreach (var (stateJson, stateAt) in JsonFields.Items(report, states, JsonText.Key(at, "states"), "states"))
                {
                    var state = ReadState(report, stateJson, stateAt, layer, clips, stateNames);
                    if (state != null)
                    {
                        pending.Add((state, stateJson, stateAt));
                    }
                }
                // Counts the raw JSON elements, not the accepted states, so a list whose states
                // were all rejected is not also called empty.
                if (states.ValueKind == JsonValueKind.Array && states.GetArrayLength() == 0)
                {
                    report.Add(JsonText.Key(at, "states"), "expected at least one state");
                }
            }
            // Optional: when the key is absent, layer.defaultState keeps the value the layer was
            // created with.
            if (JsonText.Has(item, "defaultState", out var defaultJson)
                && Scalars.TryString(report, defaultJson, JsonText.Key(at, "defaultState"), out var defaultState, allowEmpty: false))
            {
                if (stateNames.Contains(defaultState))
                {
                    layer.defaultState = defaultState;
                }
                else
                {
                    report.Add(JsonText.Key(at, "defaultState"), UnknownState(defaultState, stateNames));
                }
            }
            // Transitions once every state of the layer is known, so they may point forward.
            foreach (var (state, stateJson, stateAt) in pending)
            {
                if (JsonText.Has(stateJson, "transitions", out var transitions))
                {
                    foreach (var (t, tAt) in JsonFields.Items(report, transitions, JsonText.Key(stateAt, "transitions"), "transitions"))
                    {
                        // The lambda ties the new transition to this state; ReadTransition calls
                        // it only after the target name has been found.
                        ReadTransition(report, t, tAt, TransitionKeys, stateNames, types, to => state.AddTransition(to));
                    }
                }
            }
            // Any-state transitions belong to the layer rather than to one state, so they are
            // added through the layer.
            if (JsonText.Has(item, "anyState", out var anyState))
            {
                foreach (var (t, tAt) in JsonFields.Items(report, anyState, JsonText.Key(at, "anyState"), "transitions"))
                {
                    ReadTransition(report, t, tAt, AnyStateKeys, stateNames, types, to => layer.AddAnyStateTransition(to));
                }
            }
        }
    }

    /// <summary>
    /// Returns null when no state was added: the JSON is malformed, has no usable name or repeats a
    /// name. A bad clip or speed is only reported and the state is still added, so transitions
    /// pointing at it do not cause further messages.
    /// </summary>
    private static AnimatorState? ReadState(FileReport report, JsonElement json, string place, AnimatorLayer layer,
        Dictionary<string, AnimationClip> clips, List<string> stateNames)
    {
        if (!JsonText.CheckObject(report, json, place, "a state", StateKeys) || !JsonFields.Name(report, json, place, "state", out var name))
        {
            return null;
        }
        if (stateNames.Contains(name))
        {
            report.Add(JsonText.Key(place, "name"), $"a second state named \"{name}\" in this layer; expected each name once");
            return null;
        }
        // Recorded only after the duplicate check, which would otherwise find the state's own
        // name.
        stateNames.Add(name);
        AnimationClip? clip = null;
        // A missing clip and an explicit null both give a state without a clip. The message below
        // is reached only when a name was read and the lookup failed, which leaves clip null.
        if (JsonText.Has(json, "clip", out var clipJson) && clipJson.ValueKind != JsonValueKind.Null
            && Scalars.TryString(report, clipJson, JsonText.Key(place, "clip"), out var clipName, allowEmpty: false)
            && !clips.TryGetValue(clipName, out clip))
        {
            report.Add(JsonText.Key(place, "clip"), $"no clip named \"{clipName}\" in this file{Suggest.DidYouMean(clipName, clips.Keys)}; expected one of: {string.Join(", ", clips.Keys)}");
        }
        // Speed is 1 unless given, and is read with the bounds 0 and 100.
        float speed = 1f;
        if (JsonText.Has(json, "speed", out var speedJson))
        {
            Scalars.TryFloat(report, speedJson, JsonText.Key(place, "speed"), out speed, 0f, 100f);
        }
        return layer.AddState(name, clip, speed);
    }

    /// <summary>
    /// Reads one transition of either kind. The add callback creates it on its owner and returns
    /// it, and the optional settings are then filled in on that object.
    /// </summary>
    private static void ReadTransition(FileReport report, JsonElement json, string place, string[] keys, List<string> stateNames,
        Dictionary<string, AnimatorParameterType> types, Func<string, AnimatorTransition> add)
    {
        if (!JsonText.CheckObject(report, json, place, "a transition", keys)
            || !JsonFields.Required(report, json, place, "to", "the state it goes to", out var toJson)
            || !Scalars.TryString(report, toJson, JsonText.Key(place, "to"), out var to, allowEmpty: false))
        {
            return;
        }
        // Has to come before add, so that no transition to an unknown state reaches the
        // controller.
        if (!stateNames.Contains(to))
        {
            report.Add(JsonText.Key(place, "to"), UnknownState(to, stateNames));
            return;
        }
        var transition = add(to);
        // Giving an exitTime switches the exit time on by itself, and an explicit hasExitTime then
        // overrides that. With "exitTime": 0.5 alone the flag is true; adding "hasExitTime": false
        // still stores 0.5 but turns the flag off, so the transition then needs a condition.
        bool hasExitTime = JsonText.Has(json, "exitTime", out var exitJson);
        if (hasExitTime && Scalars.TryFloat(report, exitJson, JsonText.Key(place, "exitTime"), out var exitTime, 0f, 1000f))
        {
            transition.exitTime = exitTime;
        }
        if (JsonText.Has(json, "hasExitTime", out var hasJson))
        {
            Scalars.TryBool(report, hasJson, JsonText.Key(place, "hasExitTime"), out hasExitTime);
        }
        transition.hasExitTime = hasExitTime;
        // Duration and offset are assigned only when present and readable; otherwise the
        // transition keeps the values it was created with.
        if (JsonText.Has(json, "duration", out var d) && Scalars.TryFloat(report, d, JsonText.Key(place, "duration"), out var duration, 0f, 1000f))
        {
            transition.duration = duration;
        }
        if (JsonText.Has(json, "offset", out var o) && Scalars.TryFloat(report, o, JsonText.Key(place, "offset"), out var offset, 0f, 1000f))
        {
            transition.offset = offset;
        }
        if (JsonText.Has(json, "canTransitionToSelf", out var self) && Scalars.TryBool(report, self, JsonText.Key(place, "canTransitionToSelf"), out var toSelf))
        {
            transition.canTransitionToSelf = toSelf;
        }
        int conditions = 0;
        if (JsonText.Has(json, "conditions", out var list))
        {
            foreach (var (c, cAt) in JsonFields.Items(report, list, JsonText.Key(place, "conditions"), "conditions"))
            {
                // Counted before it is read, so a condition with a mistake in it does not also set
                // off the message about having no conditions.
                conditions++;
                ReadCondition(report, c, cAt, types, transition);
            }
        }
        // Uses the final flag, after any override: {"to": "Idle"} is reported, while adding
        // "exitTime": 1 or one condition is enough to pass.
        if (!hasExitTime && conditions == 0)
        {
            report.Add(place, "a transition without conditions needs an exit time; expected \"conditions\" or \"exitTime\"");
        }
    }

    /// <summary>
    /// Adds the condition to the transition only when the parameter exists, the mode suits its type
    /// and the threshold matches what that type needs. Each failure is reported and returns early.
    /// </summary>
    private static void ReadCondition(FileReport report, JsonElement json, string place, Dictionary<string, AnimatorParameterType> types, AnimatorTransition transition)
    {
        if (!JsonText.CheckObject(report, json, place, "a condition", ConditionKeys)
            || !JsonFields.Required(report, json, place, "parameter", "the parameter it tests", out var pJson)
            || !Scalars.TryString(report, pJson, JsonText.Key(place, "parameter"), out var parameter, allowEmpty: false)
            || !JsonFields.Required(report, json, place, "mode", "If, IfNot, Greater, Less, Equals or NotEqual", out var mJson)
            || !JsonFields.Enum<AnimatorConditionMode>(report, mJson, JsonText.Key(place, "mode"), out var mode))
        {
            return;
        }
        if (!types.TryGetValue(parameter, out var type))
        {
            report.Add(JsonText.Key(place, "parameter"), $"no parameter named \"{parameter}\"{Suggest.DidYouMean(parameter, types.Keys)}; expected one of: {string.Join(", ", types.Keys)}");
            return;
        }
        // The modes allowed for each type; the last arm serves Int. Equals on a Float is therefore
        // reported, as is IfNot on a Trigger, because IndexOf gives -1 for them.
        var fits = type switch
        {
            AnimatorParameterType.Trigger => new[] { AnimatorConditionMode.If },
            AnimatorParameterType.Bool => new[] { AnimatorConditionMode.If, AnimatorConditionMode.IfNot },
            AnimatorParameterType.Float => new[] { AnimatorConditionMode.Greater, AnimatorConditionMode.Less },
            _ => new[] { AnimatorConditionMode.Greater, AnimatorConditionMode.Less, AnimatorConditionMode.Equals, AnimatorConditionMode.NotEqual },
        };
        if (Array.IndexOf(fits, mode) < 0)
        {
            report.Add(JsonText.Key(place, "mode"), $"the {type} parameter \"{parameter}\" cannot be tested with {mode}; expected {string.Join(" or ", fits)}");
            return;
        }
        float threshold = 0f;
        // Numbers must have a threshold and the other types must not, so both a missing and a
        // surplus one are reported.
        bool needsThreshold = type is AnimatorParameterType.Float or AnimatorParameterType.Int;
        bool hasThreshold = JsonText.Has(json, "threshold", out var tJson);
        if (needsThreshold && !hasThreshold)
        {
            report.Add(place, $"missing \"threshold\": expected the number \"{parameter}\" is compared with");
            return;
        }
        if (!needsThreshold && hasThreshold)
        {
            report.Add(JsonText.Key(place, "threshold"), $"a {type} parameter is tested without a threshold; expected none");
            return;
        }
        // Here hasThreshold and needsThreshold agree, so Bool and Trigger conditions skip the read
        // and pass 0 on.
        if (hasThreshold && !Scalars.TryFloat(report, tJson, JsonText.Key(place, "threshold"), out threshold))
        {
            return;
        }
        transition.When(mode, parameter, threshold);
    }

    /// <summary>
    /// Shared by the default state and transition targets, so both list the layer's accepted states
    /// in the same way.
    /// </summary>
    private static string UnknownState(string name, List<string> states) =>
        $"no state named \"{name}\" in this layer{Suggest.DidYouMean(name, states)}; expected one of: {string.Join(", ", states)}";
}
