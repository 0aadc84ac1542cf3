namespace ShortFuse.Bench;

/// <summary>The repository's folders, found from wherever the bench runs.</summary>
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
}
