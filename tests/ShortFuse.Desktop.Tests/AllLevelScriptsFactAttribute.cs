namespace ShortFuse.Desktop.Tests;

/// <summary>A test that needs a play script for every level of the build list; skipped, naming the missing ones, until they all exist.</summary>
public sealed class AllLevelScriptsFactAttribute : FactAttribute
{
    public AllLevelScriptsFactAttribute()
    {
        var missing = LevelScripts.AllLevels().Except(PlayScriptRun.Levels()).ToList();
        if (missing.Count > 0)
        {
            Skip = $"no play script yet for {string.Join(", ", missing.Select(l => $"PlayScripts/Level{l}.txt"))}";
        }
    }
}
