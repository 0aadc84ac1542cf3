using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Data;

/// <summary>What project.json holds: the settings the engine starts with and the build list of scenes.</summary>
public sealed class ProjectDefinition
{
    public ProjectDefinition(ProjectSettings settings, IReadOnlyList<string> scenes)
    {
        Settings = settings;
        Scenes = scenes;
        ScenePlaces = scenes.Select((_, i) => $"$.scenes[{i}]").ToArray();
    }

    internal ProjectDefinition(ProjectSettings settings, IReadOnlyList<string> scenes, IReadOnlyList<string> places)
    {
        Settings = settings;
        Scenes = scenes;
        ScenePlaces = places;
    }

    public ProjectSettings Settings { get; }

    /// <summary>Content paths of the scenes in build order; index 0 is the main menu.</summary>
    public IReadOnlyList<string> Scenes { get; }

    /// <summary>Where in project.json each scene is listed, for messages about it.</summary>
    internal IReadOnlyList<string> ScenePlaces { get; }

    /// <summary>A scene's name: its file name without the extension ("scenes/Level1.json" is "Level1").</summary>
    public static string SceneName(string path)
    {
        int slash = path.LastIndexOf('/');
        var file = path[(slash + 1)..];
        int dot = file.LastIndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }
}
