using System.Reflection;
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Data;

/// <summary>
/// The content folder opened for a run: the store, the project file and the level reader. The
/// host makes one, builds the engine from <see cref="Project"/>'s settings and hands it the build list.
/// </summary>
public sealed class GameContent
{
    private GameContent(ContentStore store, ProjectDefinition project, LevelReader levels)
    {
        Store = store;
        Project = project;
        Levels = levels;
    }

    public ContentStore Store { get; }

    public ProjectDefinition Project { get; }

    public LevelReader Levels { get; }

    /// <summary>Opens the folder and reads project.json; its mistakes throw one <see cref="ContentLoadException"/>.</summary>
    /// <param name="assemblies">Where the component types live: the platform's assembly and the game's.</param>
    public static GameContent Open(string contentRoot, IEnumerable<Assembly> assemblies)
    {
        var store = new ContentStore(contentRoot);
        return new GameContent(store, ProjectFile.Load(store), new LevelReader(store, new TypeRegistry(assemblies)));
    }

    /// <summary>Gives the engine the project's scenes; the engine must have been made with <see cref="Project"/>'s settings.</summary>
    public void InstallBuildList(Engine engine)
    {
        if (!ReferenceEquals(engine.Settings, Project.Settings))
        {
            throw new ArgumentException("the engine was made with other settings than this project's", nameof(engine));
        }
        engine.Scenes.SetBuildList(Levels.BuildList(Project));
    }
}
