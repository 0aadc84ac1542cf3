using System.Text.Json;
using ShortFuse.Platform.Animation;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Rendering;

namespace ShortFuse.Platform.Data;

/// <summary>
/// Reads an animation file: clips made from sprite-sheet frame tags (with loop flag, length,
/// events and activation keys) and the controller's parameters, layers, states and transitions.
/// Every mistake is collected with its JSON path before anything is built.
/// </summary>
internal static class AnimationFileReader
{
    private static readonly string[] FileKeys = { "clips", "parameters", "layers" };
    private static readonly string[] ClipKeys = { "sheet", "tag", "loop", "length", "events", "keys" };
    private static readonly string[] EventKeys = { "time", "function" };
    private static readonly string[] KeyKeys = { "path", "time", "active" };
    private static readonly string[] ParameterKeys = { "name", "type", "default" };
    private static readonly string[] LayerKeys = { "name", "weight", "defaultState", "states", "anyState" };
    private static readonly string[] StateKeys = { "name", "clip", "speed", "transitions" };
    private static readonly string[] TransitionKeys = { "to", "conditions", "hasExitTime", "exitTime", "duration", "offset" };
    private static readonly string[] AnyStateKeys = { "to", "conditions", "hasExitTime", "exitTime", "duration", "offset", "canTransitionToSelf" };
    private static readonly string[] ConditionKeys = { "parameter", "mode", "threshold" };

    public static AnimationFile Read(ContentStore store, string path)
    {
        var problems = new ProblemList();
        var report = new FileReport(path, problems);
        var json = store.ReadJson(path);
        if (!JsonText.CheckObject(report, json, JsonText.Root, "an animation file", FileKeys))
        {
            problems.ThrowIfAny();
        }
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        if (JsonText.Has(json, "clips", out var clipsJson))
        {
            ReadClips(store, report, clipsJson, JsonText.Key(JsonText.Root, "clips"), clips);
        }
        AnimatorController? controller = null;
        if (JsonText.Has(json, "layers", out var layers))
        {
            controller = new AnimatorController(PlatformLoaders.FileStem(path));
            var types = ReadParameters(report, json, controller);
            ReadLayers(report, layers, JsonText.Key(JsonText.Root, "layers"), controller, clips, types);
        }
        else if (JsonText.Has(json, "parameters", out _))
        {
            report.Add(JsonText.Root, "parameters without \"layers\": expected the layers of states that use them");
        }
        problems.ThrowIfAny();
        // The animation system's own checks; everything they test was checked above with a JSON path.
        controller?.Validate(path);
        return new AnimationFile(clips, controller);
    }

    // ---- clips ------------------------------------------------------------------------------

    private static void ReadClips(ContentStore store, FileReport report, JsonElement json, string place, Dictionary<string, AnimationClip> clips)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            report.Add(place, $"expected the clips as an object of name: clip, {JsonText.Found(json)}");
            return;
        }
        foreach (var property in json.EnumerateObject())
        {
            var at = JsonText.Key(place, property.Name);
            if (clips.ContainsKey(property.Name))
            {
                report.Add(at, $"a second clip named \"{property.Name}\"; expected each name once");
                continue;
            }
            var clip = ReadClip(store, report, property.Name, property.Value, at);
            if (clip != null)
            {
                clips[property.Name] = clip;
            }
        }
    }

    private static AnimationClip? ReadClip(ContentStore store, FileReport report, string name, JsonElement json, string place)
    {
        if (!JsonText.CheckObject(report, json, place, "a clip", ClipKeys))
        {
            return null;
        }
        bool loop = false;
        if (JsonText.Has(json, "loop", out var loopJson))
        {
            Scalars.TryBool(report, loopJson, JsonText.Key(place, "loop"), out loop);
        }
        AnimationClip? clip = null;
        bool hasSheet = JsonText.Has(json, "sheet", out var sheetJson);
        bool hasTag = JsonText.Has(json, "tag", out var tagJson);
        if (hasSheet != hasTag)
        {
            report.Add(place, "a clip from a sprite sheet names both \"sheet\" and \"tag\"; expected both or neither");
            return null;
        }
        if (hasSheet)
        {
            var sheetAt = JsonText.Key(place, "sheet");
            if (!Scalars.TryString(report, sheetJson, sheetAt, out var sheetPath, allowEmpty: false)
                | !Scalars.TryString(report, tagJson, JsonText.Key(place, "tag"), out var tag, allowEmpty: false))
            {
                return null;
            }
            SpriteSheet sheet;
            try
            {
                sheet = store.Load<SpriteSheet>(sheetPath, report.File, sheetAt);
            }
            catch (ContentException e)
            {
                report.Problems.AddAll(e);
                if (e.File != report.File)
                {
                    report.Add(sheetAt, $"cannot use \"{sheetPath}\": it has mistakes (listed with that file)");
                }
                return null;
            }
            if (sheet.FindTag(tag) == null)
            {
                var tags = sheet.tags.Select(t => t.name).ToArray();
                report.Add(JsonText.Key(place, "tag"), $"\"{sheetPath}\" has no frame tag \"{tag}\"{Suggest.DidYouMean(tag, tags)}; expected one of: {string.Join(", ", tags)}");
                return null;
            }
            clip = sheet.CreateClip(tag, loop, name);
        }
        clip ??= new AnimationClip(name, loop);
        if (JsonText.Has(json, "length", out var lengthJson) && Scalars.TryFloat(report, lengthJson, JsonText.Key(place, "length"), out var length, 0f, 3600f))
        {
            clip.length = length;
        }
        if (JsonText.Has(json, "events", out var events))
        {
            foreach (var (item, at) in Items(report, events, JsonText.Key(place, "events"), "events"))
            {
                if (JsonText.CheckObject(report, item, at, "an event", EventKeys)
                    && Time(report, clip, item, at, out var time)
                    && Required(report, item, at, "function", "the public method it calls", out var fn)
                    && Scalars.TryString(report, fn, JsonText.Key(at, "function"), out var function, allowEmpty: false))
                {
                    clip.AddEvent(time, function);
                }
            }
        }
        if (JsonText.Has(json, "keys", out var keys))
        {
            foreach (var (item, at) in Items(report, keys, JsonText.Key(place, "keys"), "activation keys"))
            {
                if (JsonText.CheckObject(report, item, at, "an activation key", KeyKeys)
                    && Time(report, clip, item, at, out var time)
                    && Required(report, item, at, "path", "the child it switches (\"\" for the object itself)", out var pathJson)
                    && Scalars.TryString(report, pathJson, JsonText.Key(at, "path"), out var childPath)
                    && Required(report, item, at, "active", "true or false", out var activeJson)
                    && Scalars.TryBool(report, activeJson, JsonText.Key(at, "active"), out var active))
                {
                    clip.AddActivationKey(childPath, time, active);
                }
            }
        }
        return clip;
    }

    /// <summary>A time on the clip: 0 or more and not past its end, where it would never be reached.</summary>
    private static bool Time(FileReport report, AnimationClip clip, JsonElement item, string place, out float time)
    {
        time = 0;
        return Required(report, item, place, "time", "seconds into the clip", out var json)
            && Scalars.TryFloat(report, json, JsonText.Key(place, "time"), out time, 0f, clip.length + 1e-4f);
    }

    // ---- controller -------------------------------------------------------------------------

    private static Dictionary<string, AnimatorParameterType> ReadParameters(FileReport report, JsonElement json, AnimatorController controller)
    {
        var types = new Dictionary<string, AnimatorParameterType>(StringComparer.Ordinal);
        if (!JsonText.Has(json, "parameters", out var list))
        {
            return types;
        }
        foreach (var (item, at) in Items(report, list, JsonText.Key(JsonText.Root, "parameters"), "parameters"))
        {
            if (!JsonText.CheckObject(report, item, at, "a parameter", ParameterKeys)
                || !Name(report, item, at, "parameter", out var name)
                || !Required(report, item, at, "type", "Float, Int, Bool or Trigger", out var typeJson)
                || !Enum<AnimatorParameterType>(report, typeJson, JsonText.Key(at, "type"), out var type))
            {
                continue;
            }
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

    private static void ReadLayers(FileReport report, JsonElement list, string place, AnimatorController controller,
        Dictionary<string, AnimationClip> clips, Dictionary<string, AnimatorParameterType> types)
    {
        var items = Items(report, list, place, "layers").ToList();
        if (list.ValueKind == JsonValueKind.Array && items.Count == 0)
        {
            report.Add(place, "expected at least one layer");
        }
        var layerNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (item, at) in items)
        {
            if (!JsonText.CheckObject(report, item, at, "a layer", LayerKeys) || !Name(report, item, at, "layer", out var name))
            {
                continue;
            }
            if (!layerNames.Add(name))
            {
                report.Add(JsonText.Key(at, "name"), $"a second layer named \"{name}\"; expected each name once");
            }
            float weight = 1f;
            if (JsonText.Has(item, "weight", out var w))
            {
                Scalars.TryFloat(report, w, JsonText.Key(at, "weight"), out weight, 0f, 1f);
            }
            var layer = controller.AddLayer(name, weight);
            var stateNames = new List<string>();
            var pending = new List<(AnimatorState State, JsonElement Json, string Place)>();
            if (!JsonText.Has(item, "states", out var states))
            {
                report.Add(at, "missing \"states\": expected the layer's states");
            }
            else
            {
                foreach (var (stateJson, stateAt) in Items(report, states, JsonText.Key(at, "states"), "states"))
                {
                    var state = ReadState(report, stateJson, stateAt, layer, clips, stateNames);
                    if (state != null)
                    {
                        pending.Add((state, stateJson, stateAt));
                    }
                }
                if (states.ValueKind == JsonValueKind.Array && states.GetArrayLength() == 0)
                {
                    report.Add(JsonText.Key(at, "states"), "expected at least one state");
                }
            }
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
                    foreach (var (t, tAt) in Items(report, transitions, JsonText.Key(stateAt, "transitions"), "transitions"))
                    {
                        ReadTransition(report, t, tAt, TransitionKeys, stateNames, types, to => state.AddTransition(to));
                    }
                }
            }
            if (JsonText.Has(item, "anyState", out var anyState))
            {
                foreach (var (t, tAt) in Items(report, anyState, JsonText.Key(at, "anyState"), "transitions"))
                {
                    ReadTransition(report, t, tAt, AnyStateKeys, stateNames, types, to => layer.AddAnyStateTransition(to));
                }
            }
        }
    }

    private static AnimatorState? ReadState(FileReport report, JsonElement json, string place, AnimatorLayer layer,
        Dictionary<string, AnimationClip> clips, List<string> stateNames)
    {
        if (!JsonText.CheckObject(report, json, place, "a state", StateKeys) || !Name(report, json, place, "state", out var name))
        {
            return null;
        }
        if (stateNames.Contains(name))
        {
            report.Add(JsonText.Key(place, "name"), $"a second state named \"{name}\" in this layer; expected each name once");
            return null;
        }
        stateNames.Add(name);
        AnimationClip? clip = null;
        if (JsonText.Has(json, "clip", out var clipJson) && clipJson.ValueKind != JsonValueKind.Null
            && Scalars.TryString(report, clipJson, JsonText.Key(place, "clip"), out var clipName, allowEmpty: false)
            && !clips.TryGetValue(clipName, out clip))
        {
            report.Add(JsonText.Key(place, "clip"), $"no clip named \"{clipName}\" in this file{Suggest.DidYouMean(clipName, clips.Keys)}; expected one of: {string.Join(", ", clips.Keys)}");
        }
        float speed = 1f;
        if (JsonText.Has(json, "speed", out var speedJson))
        {
            Scalars.TryFloat(report, speedJson, JsonText.Key(place, "speed"), out speed, 0f, 100f);
        }
        return layer.AddState(name, clip, speed);
    }

    private static void ReadTransition(FileReport report, JsonElement json, string place, string[] keys, List<string> stateNames,
        Dictionary<string, AnimatorParameterType> types, Func<string, AnimatorTransition> add)
    {
        if (!JsonText.CheckObject(report, json, place, "a transition", keys)
            || !Required(report, json, place, "to", "the state it goes to", out var toJson)
            || !Scalars.TryString(report, toJson, JsonText.Key(place, "to"), out var to, allowEmpty: false))
        {
            return;
        }
        if (!stateNames.Contains(to))
        {
            report.Add(JsonText.Key(place, "to"), UnknownState(to, stateNames));
            return;
        }
        var transition = add(to);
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
            foreach (var (c, cAt) in Items(report, list, JsonText.Key(place, "conditions"), "conditions"))
            {
                conditions++;
                ReadCondition(report, c, cAt, types, transition);
            }
        }
        if (!hasExitTime && conditions == 0)
        {
            report.Add(place, "a transition without conditions needs an exit time; expected \"conditions\" or \"exitTime\"");
        }
    }

    private static void ReadCondition(FileReport report, JsonElement json, string place, Dictionary<string, AnimatorParameterType> types, AnimatorTransition transition)
    {
        if (!JsonText.CheckObject(report, json, place, "a condition", ConditionKeys)
            || !Required(report, json, place, "parameter", "the parameter it tests", out var pJson)
            || !Scalars.TryString(report, pJson, JsonText.Key(place, "parameter"), out var parameter, allowEmpty: false)
            || !Required(report, json, place, "mode", "If, IfNot, Greater, Less, Equals or NotEqual", out var mJson)
            || !Enum<AnimatorConditionMode>(report, mJson, JsonText.Key(place, "mode"), out var mode))
        {
            return;
        }
        if (!types.TryGetValue(parameter, out var type))
        {
            report.Add(JsonText.Key(place, "parameter"), $"no parameter named \"{parameter}\"{Suggest.DidYouMean(parameter, types.Keys)}; expected one of: {string.Join(", ", types.Keys)}");
            return;
        }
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
        if (hasThreshold && !Scalars.TryFloat(report, tJson, JsonText.Key(place, "threshold"), out threshold))
        {
            return;
        }
        transition.When(mode, parameter, threshold);
    }

    // ---- helpers ----------------------------------------------------------------------------

    private static IEnumerable<(JsonElement Item, string Place)> Items(FileReport report, JsonElement json, string place, string what)
    {
        if (json.ValueKind != JsonValueKind.Array)
        {
            report.Add(place, $"expected a list of {what}, {JsonText.Found(json)}");
            yield break;
        }
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            yield return (item, JsonText.Index(place, i++));
        }
    }

    private static bool Required(FileReport report, JsonElement obj, string place, string key, string what, out JsonElement value)
    {
        if (JsonText.Has(obj, key, out value))
        {
            return true;
        }
        report.Add(place, $"missing \"{key}\": expected {what}");
        return false;
    }

    private static bool Name(FileReport report, JsonElement obj, string place, string what, out string name)
    {
        name = "";
        return Required(report, obj, place, "name", $"the {what}'s name", out var json)
            && Scalars.TryString(report, json, JsonText.Key(place, "name"), out name, allowEmpty: false);
    }

    private static bool Enum<T>(FileReport report, JsonElement json, string place, out T value) where T : struct, System.Enum
    {
        value = default;
        var names = System.Enum.GetNames<T>();
        if (json.ValueKind == JsonValueKind.String && Array.IndexOf(names, json.GetString()) >= 0)
        {
            value = System.Enum.Parse<T>(json.GetString()!);
            return true;
        }
        var hint = json.ValueKind == JsonValueKind.String ? Suggest.DidYouMean(json.GetString()!, names) : "";
        report.Add(place, $"expected one of {string.Join(", ", names)}, {JsonText.Found(json)}{hint}");
        return false;
    }

    private static string UnknownState(string name, List<string> states) =>
        $"no state named \"{name}\" in this layer{Suggest.DidYouMean(name, states)}; expected one of: {string.Join(", ", states)}";
}
