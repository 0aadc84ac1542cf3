namespace ShortFuse.Desktop;

/// <summary>
/// Where content/ is: beside the program (builds copy it there), else the nearest content/
/// folder above it (running from a source tree).
/// </summary>
internal static class ContentFolder
{
    public static string Find()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside))
        {
            return Path.GetFullPath(beside);
        }
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }
        return Path.GetFullPath(beside);
    }
}
