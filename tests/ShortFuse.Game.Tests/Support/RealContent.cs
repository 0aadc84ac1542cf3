using ShortFuse.Game.Ads;
using ShortFuse.Game.Bombs;
using ShortFuse.Game.Hud;
using ShortFuse.Game.Level;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Data;

namespace ShortFuse.Game.Tests.Support;

/// <summary>The game's real content/ folder, read through the level-data reader.</summary>
internal static class RealContent
{
    public static string Root { get; } = Find();

    public static GameContent Open() =>
        GameContent.Open(Root, new[] { typeof(Engine).Assembly, typeof(Bomb).Assembly });

    /// <summary>
    /// An engine on the real project's settings and build list, logging into <paramref name="log"/>.
    /// The class-wide managers of an earlier test's engine are forgotten first.
    /// </summary>
    public static Engine Engine(MemoryLogSink? log = null)
    {
        Forget();
        var content = Open();
        var engineLog = new Log();
        if (log != null)
        {
            engineLog.AddSink(log);
        }
        var engine = new Engine(content.Project.Settings, engineLog, new Prefs(null, engineLog));
        content.InstallBuildList(engine);
        return engine;
    }

    /// <summary>Forgets the class-wide managers a test's engine left behind.</summary>
    public static void Forget()
    {
        GameManager.instance = null;
        UIManager.instance = null;
        AdManager.Instance = null;
    }

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "ShortFuse.sln")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }
        throw new DirectoryNotFoundException("no ShortFuse.sln above " + AppContext.BaseDirectory);
    }
}
