using ShortFuse.Platform.Audio;

namespace ShortFuse.Platform.Data;

/// <summary>The loaders of the platform's asset types; every content store starts with them.</summary>
internal static class PlatformLoaders
{
    public static void Register(ContentStore store)
    {
        // A clip is named after its file, as the game's sound names are.
        store.RegisterLoader((s, path) => AudioClip.FromWav(s.RawBytes(path), FileStem(path), path));
    }

    public static string FileStem(string path) => ProjectDefinition.SceneName(path);
}
