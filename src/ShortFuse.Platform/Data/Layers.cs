/*
 * Composes the error text for a layer or tag missing from the project settings, adding a
 * near-match suggestion and the accepted names.
 */
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Data;

/// <summary>Messages for layer and tag names the project settings do not know.</summary>
internal static class Layers
{
    public static List<string> Names(ProjectSettings settings)
    {
        var names = new List<string>();
        for (int i = 0; i < ProjectSettings.LayerCount; i++)
        {
            // Layer slots without a name are skipped, so a position in this list is not a layer
            // number.
            if (settings.LayerName(i) is { } name)
            {
                names.Add(name);
            }
        }
        return names;
    }

    public static string Unknown(ProjectSettings settings, string name)
    {
        var names = Names(settings);
        return $"unknown layer \"{name}\"{Suggest.DidYouMean(name, names)}; expected a layer of project.json: {string.Join(", ", names)}";
    }

    public static string UnknownTag(ProjectSettings settings, string tag) =>
        $"unknown tag \"{tag}\"{Suggest.DidYouMean(tag, settings.Tags)}; expected a tag of project.json: {string.Join(", ", settings.Tags)}";
}
