namespace ShortFuse.Platform.Rendering;

/// <summary>
/// Paths inside content/, written with '/' and relative to it. Whatever level data writes, a
/// normalized path never leaves content/: no root, no drive, no ".." above the top.
/// </summary>
internal static class ContentPath
{
    /// <summary>The path in normal form, or null with <paramref name="problem"/> saying what is wrong.</summary>
    public static string? Normalize(string path, out string problem)
    {
        problem = "";
        if (string.IsNullOrWhiteSpace(path))
        {
            problem = "the path is empty";
            return null;
        }
        var unified = path.Replace('\\', '/');
        if (unified.StartsWith('/') || unified.Contains(':'))
        {
            problem = $"\"{path}\" is not relative to content/";
            return null;
        }
        foreach (char ch in unified)
        {
            if (char.IsControl(ch))
            {
                problem = $"\"{path}\" holds a control character";
                return null;
            }
        }
        var parts = new List<string>();
        foreach (var part in unified.Split('/'))
        {
            if (part.Length == 0 || part == ".")
            {
                continue;
            }
            if (part == "..")
            {
                if (parts.Count == 0)
                {
                    problem = $"\"{path}\" leaves content/";
                    return null;
                }
                parts.RemoveAt(parts.Count - 1);
                continue;
            }
            parts.Add(part);
        }
        if (parts.Count == 0)
        {
            problem = $"\"{path}\" names no file";
            return null;
        }
        return string.Join('/', parts);
    }

    /// <summary>The folder part of a content path ("" at the top).</summary>
    public static string DirectoryOf(string path)
    {
        int slash = path.Replace('\\', '/').LastIndexOf('/');
        return slash < 0 ? "" : path[..slash];
    }
}
