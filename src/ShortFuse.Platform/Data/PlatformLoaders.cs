using ShortFuse.Platform.Animation;
using ShortFuse.Platform.Audio;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Rendering;
using ShortFuse.Platform.UI;

namespace ShortFuse.Platform.Data;

/// <summary>The loaders of the platform's asset types; every content store starts with them.</summary>
internal static class PlatformLoaders
{
    public static void Register(ContentStore store)
    {
        // A clip is named after its file, as the game's sound names are.
        store.RegisterLoader((s, path) => AudioClip.FromWav(s.RawBytes(path), FileStem(path), path));
        store.RegisterLoader((s, path) => PngCheck.Read(s.RawBytes(path), path));
        store.RegisterLoader(LoadFont);
        store.RegisterLoader(LoadSheet);
        store.RegisterPartLoader((s, path, frame) => s.Load<SpriteSheet>(path).FindFrame(frame));
        store.RegisterLoader(AnimationFileReader.Read);
        store.RegisterLoader((s, path) => s.Load<AnimationFile>(path).Controller
            ?? throw new ContentException(path, "$", "this animation file has no \"layers\"; expected a controller's layers of states"));
        store.RegisterPartLoader((s, path, clip) => s.Load<AnimationFile>(path).Clips.GetValueOrDefault(clip));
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
            store.Load<ImageInfo>(page, path, $"page id={i}");
        }
        return font;
    }

    /// <summary>A sprite sheet; its image ("meta.image", beside the sheet) must be there.</summary>
    private static SpriteSheet LoadSheet(ContentStore store, string path)
    {
        var sheet = SpriteSheet.Parse(store.ReadText(path), path);
        var problem = ContentPaths.Check(sheet.texturePath);
        if (problem != null || !store.Exists(sheet.texturePath))
        {
            throw new ContentException(path, "meta.image", problem != null
                ? $"the image \"{sheet.texturePath}\" is refused: {problem}"
                : $"the image \"{sheet.texturePath}\" does not exist");
        }
        // The image must be one the game can draw; its size may differ from "meta.size" (a picture
        // being redrawn), as the frames are cut from whatever the file holds.
        store.Load<ImageInfo>(sheet.texturePath, path, "meta.image");
        return sheet;
    }
}
