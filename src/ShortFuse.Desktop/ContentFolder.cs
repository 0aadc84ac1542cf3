namespace ShortFuse.Desktop;

/// <summary>
/// Where content/ is: beside the program (builds copy it there), else the nearest content/
/// folder above it (running from a source tree).
/// </summary>
internal static class ContentFolder
{
    /// <summary>
    /// The folder given on the command line (relative to the working folder), or the game's
    /// own when none is given; null with <paramref name="error"/> when the given one is no folder.
    /// </summary>
    public static string? Choose(string? given, out string? error)
    {
        error = null;
        if (given == null)
        {
            return Find();
        }
        string full = Path.GetFullPath(given);
        if (!Directory.Exists(full))
        {
            error = "--content " + given + ": there is no such folder";
            return null;
        }
        return full;
    }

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
