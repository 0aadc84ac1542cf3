using ShortFuse.Game.Bombs;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Data;

namespace ShortFuse.Game.Tests.Support;

/// <summary>The game's real content/ folder, read through the level-data reader.</summary>
internal static class RealContent
{
    public static string Root { get; } = Find();

    public static GameContent Open() =>
        GameContent.Open(Root, new[] { typeof(Engine).Assembly, typeof(Bomb).Assembly });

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
