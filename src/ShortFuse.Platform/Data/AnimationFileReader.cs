using System.Text.Json;
using ShortFuse.Platform.Animation;

namespace ShortFuse.Platform.Data;

/// <summary>
/// Reads an animation file: clips made from sprite-sheet frame tags (with loop flag, length,
/// events and activation keys) and the controller's parameters, layers, states and transitions.
/// Every mistake is collected with its JSON path before anything is built.
/// </summary>
internal static class AnimationFileReader
{
    private static readonly string[] FileKeys = { "clips", "parameters", "layers" };

    public static AnimationFile Read(ContentStore store, string path)
    {
        var problems = new ProblemList();
        var report = new FileReport(path, problems);
        var json = store.ReadJson(path);
        if (!JsonText.CheckObject(report, json, JsonText.Root, "an animation file", FileKeys))
        {
            throw new ContentLoadException(problems.Items);
        }
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        if (JsonText.Has(json, "clips", out var clipsJson))
        {
            AnimationClipReader.ReadClips(store, report, clipsJson, JsonText.Key(JsonText.Root, "clips"), clips);
        }
        AnimatorController? controller = null;
        if (JsonText.Has(json, "layers", out var layers))
        {
            controller = new AnimatorController(PlatformLoaders.FileStem(path));
            var types = AnimatorControllerReader.ReadParameters(report, json, controller);
            AnimatorControllerReader.ReadLayers(report, layers, JsonText.Key(JsonText.Root, "layers"), controller, clips, types);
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
}
