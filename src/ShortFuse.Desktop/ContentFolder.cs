namespace ShortFuse.Desktop;

/// <summary>
/// Where content/ is: beside the program (builds copy it there), else the nearest content/
/// folder above it (running from a source tree). Files are opened only inside it.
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

    /// <summary>Opens a content-relative path ('/' separators); a path that would leave the folder is refused.</summary>
    public static Stream Open(string root, string path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path) || path.Contains('\\') || path.Contains(':')
            || path.Split('/').Contains(".."))
        {
            throw new IOException($"\"{path}\" is not a path inside content/");
        }
        string full = Path.GetFullPath(Path.Combine(root, path));
        string top = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(top, StringComparison.Ordinal))
        {
            throw new IOException($"\"{path}\" is not a path inside content/");
        }
        return File.OpenRead(full);
    }
}
