using ShortFuse.Platform.Audio;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.UI;

namespace ShortFuse.Platform.Data;

/// <summary>The loaders of the platform's asset types; every content store starts with them.</summary>
internal static class PlatformLoaders
{
    public static void Register(ContentStore store)
    {
        // A clip is named after its file, as the game's sound names are.
        store.RegisterLoader((s, path) => AudioClip.FromWav(s.RawBytes(path), FileStem(path), path));
        store.RegisterLoader(LoadFont);
    }

    public static string FileStem(string path) => ProjectDefinition.SceneName(path);

    /// <summary>The folder part of a content path, with its trailing '/' ("" at the top).</summary>
    public static string FolderOf(string path) => path[..(path.LastIndexOf('/') + 1)];

    /// <summary>A plain-text BMFont file; its page images lie beside it and must be there.</summary>
    private static BitmapFont LoadFont(ContentStore store, string path)
    {
        var font = BitmapFont.Parse(store.ReadText(path), path);
        for (int i = 0; i < font.Pages.Count; i++)
        {
            var page = FolderOf(path) + font.Pages[i];
            var problem = ContentPaths.Check(page);
            if (problem != null || !store.Exists(page))
            {
                throw new ContentException(path, $"page id={i}", problem != null
                    ? $"the page image \"{font.Pages[i]}\" is refused: {problem}"
                    : $"the page image \"{page}\" does not exist");
            }
        }
        return font;
    }
}
