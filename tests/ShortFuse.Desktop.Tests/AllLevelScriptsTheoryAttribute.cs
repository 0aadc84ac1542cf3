namespace ShortFuse.Desktop.Tests;

/// <summary>A theory that needs a play script for every level of the build list; skipped, naming the missing ones, until they all exist.</summary>
public sealed class AllLevelScriptsTheoryAttribute : TheoryAttribute
{
    public AllLevelScriptsTheoryAttribute()
    {
        var missing = LevelScripts.AllLevels().Except(PlayScriptRun.Levels()).ToList();
        if (missing.Count > 0)
        {
            Skip = $"no play script yet for {string.Join(", ", missing.Select(l => $"PlayScripts/Level{l}.txt"))}";
        }
    }
}
