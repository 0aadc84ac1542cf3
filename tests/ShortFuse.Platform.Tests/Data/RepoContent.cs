/*
 * Finds the real content folder by walking up from the test binaries' directory to the nearest
 * ancestor that holds ShortFuse.sln, and throws when none does.
 */
namespace ShortFuse.Platform.Tests.Data;

/// <summary>The repository's real content folder.</summary>
internal static class RepoContent
{
    public static string Root
    {
        get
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
}
