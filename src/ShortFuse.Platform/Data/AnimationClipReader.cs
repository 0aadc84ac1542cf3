/*
 * Turns the JSON object of clips into AnimationClip objects and gathers mistakes in the report
 * instead of stopping at the first. ReadClips hands each name to ReadClip, which makes the clip
 * from a sheet's tag or empty, sets its length, and then adds events and activation keys. That
 * order matters, because Time checks each entry against the clip's length. A clip that cannot be
 * made is null and is left out, while a bad event or key costs just that entry. The place strings
 * carry the position in the JSON into each message.
 */
using System.Text.Json;
using ShortFuse.Platform.Animation;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Rendering;

namespace ShortFuse.Platform.Data;

/// <summary>
/// The "clips" of an animation file: frames from a sprite sheet's frame tag, loop flag, length,
/// events and activation keys, each clip named by its key.
/// </summary>
internal static class AnimationClipReader
{
    /// <summary>
    /// These three lists name the properties read below and go to CheckObject with each object;
    /// keep them in step with the reading code.
    /// </summary>
    private static readonly string[] ClipKeys = { "sheet", "tag", "loop", "length", "events", "keys" };
    private static readonly string[] EventKeys = { "time", "function" };
    private static readonly string[] KeyKeys = { "path", "time", "active" };

    public static void ReadClips(ContentStore store, FileReport report, JsonElement json, string place, Dictionary<string, AnimationClip> clips)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            report.Add(place, $"expected the clips as an object of name: clip, {JsonText.Found(json)}");
            return;
        }
        foreach (var property in json.EnumerateObject())
        {
            var at = JsonText.Key(place, property.Name);
            // The dictionary belongs to the caller and may already hold clips, so this catches
            // names from earlier calls as well as repeats in this object. The clip already there
            // stays. A name whose first clip failed was not stored, so a second one is still read.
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
        // A missing flag means no loop. The result of TryBool is not tested, so a bad value does
        // not reject the clip.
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
            // The single | runs both checks, so mistakes in the sheet and in the tag show up in
            // one pass; || would skip the tag after a bad sheet.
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
                // Problems that belong to the sheet's own file do not point here, so a line is
                // added at the place that uses it. If they are in this file already, another would
                // repeat them.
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
        // Reached without a clip when neither sheet nor tag is given: such a clip has no frames
        // from a sheet and serves its events and keys.
        clip ??= new AnimationClip(name, loop);
        // Must stay ahead of the events and keys. If the sheet gives 0.4 seconds and "length" says
        // 1, an event at 0.8 is accepted because the new length is already set. A value outside 0
        // to 3600 leaves the clip's length as it was.
        if (JsonText.Has(json, "length", out var lengthJson) && Scalars.TryFloat(report, lengthJson, JsonText.Key(place, "length"), out var length, 0f, 3600f))
        {
            clip.length = length;
        }
        if (JsonText.Has(json, "events", out var events))
        {
            foreach (var (item, at) in JsonFields.Items(report, events, JsonText.Key(place, "events"), "events"))
            {
                // The chain stops at an entry's first failed check, so that entry is dropped and
                // the loop goes on with the next one.
                if (JsonText.CheckObject(report, item, at, "an event", EventKeys)
                    && Time(report, clip, item, at, out var time)
                    && JsonFields.Required(report, item, at, "function", "the public method it calls", out var fn)
                    && Scalars.TryString(report, fn, JsonText.Key(at, "function"), out var function, allowEmpty: false))
                {
                    clip.AddEvent(time, function);
                }
            }
        }
        if (JsonText.Has(json, "keys", out var keys))
        {
            foreach (var (item, at) in JsonFields.Items(report, keys, JsonText.Key(place, "keys"), "activation keys"))
            {
                // Unlike the other strings, the path may be empty, which stands for the object
                // itself.
                if (JsonText.CheckObject(report, item, at, "an activation key", KeyKeys)
                    && Time(report, clip, item, at, out var time)
                    && JsonFields.Required(report, item, at, "path", "the child it switches (\"\" for the object itself)", out var pathJson)
                    && Scalars.TryString(report, pathJson, JsonText.Key(at, "path"), out var childPath)
                    && JsonFields.Required(report, item, at, "active", "true or false", out var activeJson)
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
        // Gives the out parameter a value for the case that "time" is missing and TryFloat is not
        // reached.
        time = 0;
        // The small allowance lets a rounded time at the very end pass: on a clip of 1/3 second,
        // 0.3334 is accepted and 0.34 is refused.
        return JsonFields.Required(report, item, place, "time", "seconds into the clip", out var json)
            && Scalars.TryFloat(report, json, JsonText.Key(place, "time"), out time, 0f, clip.length + 1e-4f);
    }
}
