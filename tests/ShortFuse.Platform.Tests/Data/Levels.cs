using ShortFuse.Platform.Core;
using ShortFuse.Platform.Data;

namespace ShortFuse.Platform.Tests.Data;

/// <summary>A content folder, a reader that knows the test components, and an engine to load into.</summary>
internal sealed class Levels : IDisposable
{
    public Levels(params (string Path, string Text)[] files)
    {
        Content = new TempContent(files);
        Store = Content.Store();
        TextAsset.Register(Store);
        var types = new TypeRegistry(TypeRegistry.PlatformAssembly);
        types.Register(typeof(Kinds));
        types.Register(typeof(Marker));
        Reader = new LevelReader(Store, types);
        Engine = new Engine(TempContent.Settings());
        Engine.Log.AddSink(LogSink);
    }

    public TempContent Content { get; }

    public ContentStore Store { get; }

    public LevelReader Reader { get; }

    public Engine Engine { get; }

    public MemoryLogSink LogSink { get; } = new();

    /// <summary>Starts the scene file as the engine's only scene; fails the test if it does not load.</summary>
    public Scene Start(string path)
    {
        Engine.Scenes.SetBuildList(new[] { new SceneEntry(ProjectDefinition.SceneName(path), new JsonSceneSource(Reader, path)) });
        Assert.True(Engine.Start(0), string.Join("\n", LogSink.Entries.Select(e => e.Message)));
        return Engine.Scenes.ActiveScene;
    }

    /// <summary>The mistakes of a scene file (none when it loads).</summary>
    public IReadOnlyList<ContentProblem> Problems(string path)
    {
        try
        {
            Reader.ReadScene(new Scene(Engine, "Check", 0), path);
            return Array.Empty<ContentProblem>();
        }
        catch (ContentLoadException e)
        {
            return e.Problems;
        }
    }

    public SceneObject Find(Scene scene, string path)
    {
        var names = path.Split('/', 2);
        for (int i = 0; i < scene.RootCount; i++)
        {
            var root = scene.GetRoot(i);
            if (root.Name == names[0])
            {
                return names.Length == 1 ? root : root.Transform.Find(names[1])!.SceneObject;
            }
        }
        throw new InvalidOperationException($"no {path} in the scene");
    }

    public void Dispose() => Content.Dispose();
}
