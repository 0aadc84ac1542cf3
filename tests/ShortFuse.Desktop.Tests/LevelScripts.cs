namespace ShortFuse.Desktop.Tests;

/// <summary>The levels of the build list: every scene between the main menu and the closing scene.</summary>
internal static class LevelScripts
{
    public const string ClosingScene = "Thanks";

    /// <summary>The build indices of the levels, in playing order.</summary>
    public static IReadOnlyList<int> AllLevels()
    {
        var levels = new List<int>();
        for (int i = 1; PlayThroughTests.SceneName(i) != ClosingScene; i++)
        {
            levels.Add(i);
        }
        return levels;
    }
}
