using System.Reflection;
using ShortFuse.Platform.Audio;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Rendering;
using ShortFuse.Platform.UI;

namespace ShortFuse.Platform.Data;

/// <summary>
/// Loads everything a level designer can break (project.json, every scene of the build list, every
/// template under prefabs/, every Tiled map under maps/, every sheet, animation file, sound and font in their folders) without
/// running any of it, and lists every mistake in one go.
/// </summary>
public static class ContentValidator
{
    public const string TemplateFolder = "prefabs";

    /// <summary>Where Tiled maps live.</summary>
    public const string MapFolder = "maps";

    /// <summary>Asset files checked even when nothing refers to them yet.</summary>
    private static readonly (string Folder, string Extension, Type Type)[] AssetFolders =
    {
        ("sprites", ".json", typeof(SpriteSheet)),
        ("anim", ".json", typeof(AnimationFile)),
        ("audio", ".wav", typeof(AudioClip)),
        ("fonts", ".fnt", typeof(BitmapFont)),
    };

    /// <summary>Every mistake in the content folder; empty when it is all usable.</summary>
    /// <param name="assemblies">Where the component types live: the platform's assembly and the game's.</param>
    public static IReadOnlyList<ContentProblem> ValidateAll(string contentRoot, IEnumerable<Assembly> assemblies)
    {
        ContentStore store;
        try
        {
            store = new ContentStore(contentRoot);
        }
        catch (IOException e)
        {
            return new[] { new ContentProblem(contentRoot, "", e.Message) };
        }
        return Validate(new LevelReader(store, new TypeRegistry(assemblies)));
    }

    /// <summary>The same for a reader set up by the caller (with its own value readers and asset loaders).</summary>
    public static IReadOnlyList<ContentProblem> Validate(LevelReader reader)
    {
        var problems = new ProblemList();
        var project = ProjectFile.Read(reader.Store, problems);
        if (project == null)
        {
            return problems.Items;
        }
        // A private engine: templates built here are not shared with a running game.
        var engine = new Engine(project.Settings);
        for (int i = 0; i < project.Scenes.Count; i++)
        {
            var path = project.Scenes[i];
            try
            {
                reader.Store.ReadJson(path, ProjectFile.Path, project.ScenePlaces[i]);
            }
            catch (ContentException e)
            {
                problems.AddAll(e);
                continue;
            }
            var scene = new Scene(engine, ProjectDefinition.SceneName(path), i);
            reader.ReadScene(scene, path, problems);
        }
        // Maps not in the build list yet are checked too: a designer draws them before listing them.
        foreach (var path in reader.Store.ListFiles(MapFolder, Tiled.TiledMapReader.Extension))
        {
            if (!project.Scenes.Contains(path))
            {
                reader.ReadScene(new Scene(engine, ProjectDefinition.SceneName(path), -1), path, problems);
            }
        }
        foreach (var path in reader.Store.ListFiles(TemplateFolder, ".json"))
        {
            foreach (var p in reader.CheckTemplate(engine, path))
            {
                problems.Add(p);
            }
        }
        foreach (var (folder, extension, type) in AssetFolders)
        {
            foreach (var path in reader.Store.ListFiles(folder, extension))
            {
                Check(reader.Store, type, path, problems);
            }
        }
        // Every image anywhere, named by something or not: its header and every chunk.
        foreach (var folder in reader.Store.ListFolders())
        {
            foreach (var path in reader.Store.ListFiles(folder, ".png"))
            {
                Check(reader.Store, typeof(ImageInfo), path, problems);
            }
        }
        return problems.Items;
    }

    private static void Check(ContentStore store, Type type, string path, ProblemList problems)
    {
        try
        {
            store.Load(type, path, null);
        }
        catch (ContentException e)
        {
            problems.AddAll(e);
        }
    }
}
