using ShortFuse.Game.Bombs;
using ShortFuse.Game.Level;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Data;

namespace ShortFuse.Bench;

/// <summary>The repository's folders, found from wherever the bench runs, and engines on its content.</summary>
public static class ContentRoot
{
    public static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "ShortFuse.sln")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("no ShortFuse.sln above " + AppContext.BaseDirectory);
    }

    public static string Find() => Path.Combine(Repository(), "content");

    /// <summary>The real content, opened as the game opens it.</summary>
    public static GameContent Open() => GameContent.Open(Find(), new[] { typeof(Engine).Assembly, typeof(Bomb).Assembly });

    /// <summary>A headless engine with the real content's settings and build list, its log kept in memory, no preferences file.</summary>
    public static Engine NewEngine(out GameContent content)
    {
        GameManager.instance = null;
        content = Open();
        var log = new Log();
        var engine = new Engine(content.Project.Settings, log, new Prefs(null, log));
        content.InstallBuildList(engine);
        return engine;
    }

    /// <summary>A new engine running the build list's scene <paramref name="index"/>.</summary>
    public static Engine StartScene(int index, out GameContent content)
    {
        var engine = NewEngine(out content);
        if (!engine.Start(index))
        {
            throw new InvalidOperationException($"scene {index} of the build list did not start");
        }
        return engine;
    }
}
