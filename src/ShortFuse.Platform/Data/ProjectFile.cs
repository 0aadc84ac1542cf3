/*
 * Turns project.json into a ProjectDefinition and gathers its mistakes in a ProblemList instead of
 * stopping at the first. Load is the throwing entry over Read, which hands one FileReport and one
 * ProjectSettings to a helper per section. Each helper changes the settings in place, so a key
 * that is absent or refused leaves what ProjectSettings starts with. Only "scenes" has to be
 * there. Layers must be read before the ignored collisions, which look up layer names in the same
 * settings.
 */
using System.Text.Json;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Input;

namespace ShortFuse.Platform.Data;

/// <summary>Reads content/project.json: build list, tags, layers and what does not collide, physics, input.</summary>
public static class ProjectFile
{
    public const string Path = "project.json";

    /// <summary>
    /// Holds each key that Read and its helpers look up, for CheckObject to compare the file with;
    /// a new setting needs its key here too.
    /// </summary>
    private static readonly string[] Keys =
    {
        "scenes", "tags", "layers", "ignoredCollisions", "gravity", "fixedStep", "maxStepsPerFrame", "queriesHitTriggers", "input",
    };

    /// <summary>
    /// Tags a project that lists its own must include; ReadTags reports a missing one. A file
    /// without "tags" is not tested against this.
    /// </summary>
    private static readonly string[] RequiredTags = { "Untagged" };

    /// <summary>Reads the project file; every mistake in it is reported in one <see cref="ContentLoadException"/>.</summary>
    public static ProjectDefinition Load(ContentStore store)
    {
        var problems = new ProblemList();
        var project = Read(store, problems);
        problems.ThrowIfAny();
        // The ! relies on Read adding at least one problem whenever it returns null, so that
        // ThrowIfAny has thrown before this line.
        return project!;
    }

    /// <summary>The project with its problems added to <paramref name="problems"/>; null when it cannot be used at all.</summary>
    internal static ProjectDefinition? Read(ContentStore store, ProblemList problems)
    {
        var report = new FileReport(Path, problems);
        JsonElement json;
        try
        {
            json = store.ReadJson(Path);
        }
        catch (ContentException e)
        {
            // The store's own problems join the same list, so a file that can't be read is
            // reported like a mistake inside it. Other exception types pass through.
            problems.AddAll(e);
            return null;
        }
        var place = JsonText.Root;
        if (!JsonText.CheckObject(report, json, place, "the project settings", Keys))
        {
            return null;
        }

        var settings = new ProjectSettings();
        // Filled by ReadScenes in step with the scenes: places[n] tells where scenes[n] stands in
        // the file.
        var places = new List<string>();
        var scenes = ReadScenes(report, json, place, places);
        ReadTags(report, json, settings);
        ReadLayers(report, json, settings);
        // Has to follow ReadLayers: the pairs are names, and NameToLayer finds them only once the
        // file's layers are set.
        ReadIgnoredCollisions(report, json, settings);
        // The same pattern serves the plain values below: the reader reports a bad value and
        // returns false, the assignment is skipped, and reading goes on so that later mistakes are
        // found as well.
        if (JsonText.Has(json, "gravity", out var gravity) && Scalars.TryVector2(report, gravity, JsonText.Key(place, "gravity"), out var g))
        {
            settings.Gravity = g;
        }
        if (JsonText.Has(json, "fixedStep", out var step) && Scalars.TryFloat(report, step, JsonText.Key(place, "fixedStep"), out var dt, 0.001f, 1f))
        {
            settings.FixedStep = dt;
        }
        // Accepts 1 to 100, both included; 0 or 101 is reported and the starting value stays.
        if (JsonText.Has(json, "maxStepsPerFrame", out var max) && Scalars.TryInt(report, max, JsonText.Key(place, "maxStepsPerFrame"), out var steps, 1, 100))
        {
            settings.MaxStepsPerFrame = steps;
        }
        if (JsonText.Has(json, "queriesHitTriggers", out var hit) && Scalars.TryBool(report, hit, JsonText.Key(place, "queriesHitTriggers"), out var hits))
        {
            settings.QueriesHitTriggers = hits;
        }
        if (JsonText.Has(json, "input", out var input))
        {
            settings.Input = InputTableReader.Read(report, input, JsonText.Key(place, "input"));
        }
        // Returned even when problems were added, so a caller of Read must look at the list as
        // well as test for null.
        return new ProjectDefinition(settings, scenes, places);
    }

    private static List<string> ReadScenes(FileReport report, JsonElement json, string root, List<string> places)
    {
        var scenes = new List<string>();
        var place = JsonText.Key(root, "scenes");
        if (!JsonText.Has(json, "scenes", out var list))
        {
            report.Add(root, "missing \"scenes\": expected the build list of scene files, the main menu first");
            return scenes;
        }
        // One bad entry gives up the whole list. Past this point no entry was left out, so index i
        // in paths is also the index in the JSON and the places below are right.
        if (!Scalars.TryNames(report, list, place, out var paths))
        {
            return scenes;
        }
        if (paths.Count == 0)
        {
            report.Add(place, "expected at least one scene (the main menu comes first)");
        }
        // Compared by exact case and without folder or extension: "a/Level1.json" and
        // "b/Level1.tmj" clash, while "Level1.json" and "level1.json" do not.
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < paths.Count; i++)
        {
            var path = paths[i];
            var problem = ContentPaths.Check(path);
            if (problem != null)
            {
                report.Add(JsonText.Index(place, i), $"the path \"{path}\" is refused: {problem}");
                continue;
            }
            if (!path.EndsWith(".json", StringComparison.Ordinal) && !path.EndsWith(Tiled.TiledMapReader.Extension, StringComparison.Ordinal))
            {
                report.Add(JsonText.Index(place, i), $"expected a scene file ending in \".json\" or a Tiled map ending in \".tmj\", found \"{path}\"");
                continue;
            }
            // Comes after the path and extension checks, so a refused entry doesn't take its name
            // away from a later good one.
            if (!names.Add(ProjectDefinition.SceneName(path)))
            {
                report.Add(JsonText.Index(place, i), $"a second scene named \"{ProjectDefinition.SceneName(path)}\"; scene names (file names) must be unique");
                continue;
            }
            // Both lists grow together and only for accepted entries. If entry 1 of three is
            // refused, scenes holds entries 0 and 2, and places still points at 0 and 2.
            scenes.Add(path);
            places.Add(JsonText.Index(place, i));
        }
        return scenes;
    }

    private static void ReadTags(FileReport report, JsonElement json, ProjectSettings settings)
    {
        var place = JsonText.Key(JsonText.Root, "tags");
        if (!JsonText.Has(json, "tags", out var list) || !Scalars.TryNames(report, list, place, out var tags))
        {
            return;
        }
        // Reached only when the whole list could be read; from here the file's tags replace the
        // starting ones instead of adding to them.
        settings.Tags.Clear();
        foreach (var tag in tags)
        {
            if (settings.Tags.Contains(tag))
            {
                report.Add(place, $"the tag \"{tag}\" is listed twice; expected each tag once");
                continue;
            }
            settings.Tags.Add(tag);
        }
        foreach (var required in RequiredTags)
        {
            if (!settings.Tags.Contains(required))
            {
                report.Add(place, $"expected the tag \"{required}\" (every new object has it)");
                // Inserted although it was reported, so the settings that Read returns contain the
                // tag in any case.
                settings.Tags.Insert(0, required);
            }
        }
    }

    private static void ReadLayers(FileReport report, JsonElement json, ProjectSettings settings)
    {
        var place = JsonText.Key(JsonText.Root, "layers");
        if (!JsonText.Has(json, "layers", out var list))
        {
            return;
        }
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() > ProjectSettings.LayerCount)
        {
            report.Add(place, $"expected a list of at most {ProjectSettings.LayerCount} layer names (the position is the layer number, null for an unused one), {JsonText.Found(list)}");
            return;
        }
        // Clears each slot first: a short list leaves the rest unnamed, and a starting name can't
        // be mistaken for a duplicate below.
        for (int i = 0; i < ProjectSettings.LayerCount; i++)
        {
            settings.SetLayerName(i, null);
        }
        int index = 0;
        foreach (var item in list.EnumerateArray())
        {
            var at = JsonText.Index(place, index);
            // A null skips a number, except at index 0, where it falls through to TryString and is
            // reported because the first layer needs a name.
            if (item.ValueKind == JsonValueKind.Null && index > 0)
            {
                index++;
                continue;
            }
            if (Scalars.TryString(report, item, at, out var name, allowEmpty: false))
            {
                // The first use of a name keeps its number; the slot of the second stays unnamed.
                if (settings.NameToLayer(name) >= 0)
                {
                    report.Add(at, $"the layer \"{name}\" is listed twice; expected each layer once");
                }
                else
                {
                    settings.SetLayerName(index, name);
                }
            }
            // Counts refused entries too, so later names keep their position: in ["Default", 5,
            // "Enemy"], "Enemy" is still layer 2.
            index++;
        }
    }

    private static void ReadIgnoredCollisions(FileReport report, JsonElement json, ProjectSettings settings)
    {
        var place = JsonText.Key(JsonText.Root, "ignoredCollisions");
        if (!JsonText.Has(json, "ignoredCollisions", out var list))
        {
            return;
        }
        if (list.ValueKind != JsonValueKind.Array)
        {
            report.Add(place, $"expected a list of layer pairs that do not collide, such as [\"Enemy\", \"Enemy\"], {JsonText.Found(list)}");
            return;
        }
        int i = 0;
        foreach (var pair in list.EnumerateArray())
        {
            var at = JsonText.Index(place, i++);
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
            {
                report.Add(at, $"expected a pair of layer names such as [\"Enemy\", \"Enemy\"], {JsonText.Found(pair)}");
                continue;
            }
            // Both names are looked up before either result is tested, so two unknown names give
            // two messages. The same name twice gives a equal to b, which stops a layer from
            // colliding with itself.
            int a = Layer(report, settings, pair[0], JsonText.Index(at, 0));
            int b = Layer(report, settings, pair[1], JsonText.Index(at, 1));
            if (a >= 0 && b >= 0)
            {
                settings.SetLayersCollide(a, b, false);
            }
        }
    }

    /// <summary>
    /// Gives the number of a named layer, or a negative value once the problem has been reported,
    /// so the caller only has to skip the pair.
    /// </summary>
    private static int Layer(FileReport report, ProjectSettings settings, JsonElement json, string place)
    {
        if (!Scalars.TryString(report, json, place, out var name, allowEmpty: false))
        {
            return -1;
        }
        int layer = settings.NameToLayer(name);
        if (layer < 0)
        {
            report.Add(place, Layers.Unknown(settings, name));
        }
        return layer;
    }
}
