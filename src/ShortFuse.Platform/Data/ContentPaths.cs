namespace ShortFuse.Platform.Data;

/// <summary>
/// The rules for paths in level data: relative to content/, forward slashes, plain names only,
/// and never reaching outside the content folder, not even through a link.
/// </summary>
public static class ContentPaths
{
    private const int MaxLinkHops = 40;

    /// <summary>Null when <paramref name="path"/> is a well-formed content path, otherwise what is wrong with it.</summary>
    public static string? Check(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return "a content path must not be empty";
        }
        if (path.Contains('\\'))
        {
            return "a content path uses forward slashes only, not '\\'";
        }
        if (path.Contains(':'))
        {
            return "a content path must not contain ':' (no drive letters or streams)";
        }
        if (path[0] == '/' || Path.IsPathRooted(path))
        {
            return "a content path is relative to the content folder, not absolute";
        }
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0)
            {
                return "a content path must not have empty parts (\"//\" or a trailing '/')";
            }
            if (segment is "." or "..")
            {
                return $"a content path must not contain \"{segment}\" parts";
            }
            foreach (char c in segment)
            {
                if (char.IsControl(c))
                {
                    return "a content path must not contain control characters";
                }
            }
        }
        return null;
    }

    /// <summary>
    /// The real location of <paramref name="path"/> below <paramref name="realRoot"/> with every link
    /// followed; null with <paramref name="problem"/> set when it leads outside the root.
    /// </summary>
    internal static string? Resolve(string realRoot, string path, out string problem)
    {
        problem = "";
        string current = realRoot;
        int hops = 0;
        foreach (var segment in path.Split('/'))
        {
            current = Step(current, segment, ref hops, out problem);
            if (problem.Length > 0)
            {
                return null;
            }
        }
        if (!IsInside(realRoot, current))
        {
            problem = "the path leads outside the content folder through a link";
            return null;
        }
        return current;
    }

    /// <summary>Resolves an existing directory with every link followed, for the content root itself.</summary>
    internal static string RealPath(string fullPath)
    {
        var root = Path.GetPathRoot(fullPath) ?? "/";
        string current = root;
        int hops = 0;
        foreach (var segment in fullPath[root.Length..].Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar))
        {
            if (segment.Length == 0)
            {
                continue;
            }
            current = Step(current, segment, ref hops, out var problem);
            if (problem.Length > 0)
            {
                throw new IOException($"{fullPath}: {problem}");
            }
        }
        return current;
    }

    private static string Step(string current, string segment, ref int hops, out string problem)
    {
        problem = "";
        if (segment == "..")
        {
            return Path.GetDirectoryName(current) ?? current;
        }
        if (segment == ".")
        {
            return current;
        }
        var next = Path.Combine(current, segment);
        var target = LinkTargetOf(next);
        if (target == null)
        {
            return next;
        }
        if (++hops > MaxLinkHops)
        {
            problem = "the path goes through too many links";
            return next;
        }
        // A relative link target is read from the link's own (already real) folder, one part at a time,
        // so ".." inside it climbs real folders just as the operating system would.
        string baseDir = current;
        string rest = target;
        if (Path.IsPathRooted(target))
        {
            baseDir = Path.GetPathRoot(target)!;
            rest = target[baseDir.Length..];
        }
        foreach (var part in rest.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar))
        {
            if (part.Length == 0)
            {
                continue;
            }
            baseDir = Step(baseDir, part, ref hops, out problem);
            if (problem.Length > 0)
            {
                return baseDir;
            }
        }
        return baseDir;
    }

    private static string? LinkTargetOf(string path)
    {
        FileSystemInfo info = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
        return info.LinkTarget;
    }

    internal static bool IsInside(string realRoot, string candidate)
    {
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            ? StringComparison.OrdinalIgnoreCase
            : StringComparison.Ordinal;
        if (string.Equals(candidate, realRoot, comparison))
        {
            return true;
        }
        var prefix = Path.EndsInDirectorySeparator(realRoot) ? realRoot : realRoot + Path.DirectorySeparatorChar;
        return candidate.StartsWith(prefix, comparison);
    }
}
