namespace ShortFuse.ArtGen;

public static class RepoRoot
{
    public const string SolutionFile = "ShortFuse.sln";

    /// <summary>Walks up from <paramref name="start"/> to the folder that holds the solution file.</summary>
    public static string? Find(string start)
    {
        var dir = new DirectoryInfo(Path.GetFullPath(start));
        while (dir is not null)
        {
            if (File.Exists(Path.Combine(dir.FullName, SolutionFile)))
            {
                return dir.FullName;
            }

            dir = dir.Parent;
        }

        return null;
    }
}
