using System.Diagnostics;

namespace ShortFuse.Desktop;

/// <summary>
/// Notes which files below content/ change. An editor's save is often several writes (a
/// temporary file, a rename, a second write); <see cref="TakeSettled"/> hands the changes over
/// only once the folder has been quiet for a moment, so one save reloads once.
/// </summary>
internal sealed class ContentWatcher : IDisposable
{
    private readonly string _root;
    private readonly FileSystemWatcher _watcher;
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private readonly Func<TimeSpan> _clock;
    private TimeSpan _lastChange;

    /// <param name="clock">Real time by default; tests step their own.</param>
    public ContentWatcher(string root, Func<TimeSpan>? clock = null)
    {
        _root = root;
        var stopwatch = Stopwatch.StartNew();
        _clock = clock ?? (() => stopwatch.Elapsed);
        _watcher = new FileSystemWatcher(root)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
        };
        _watcher.Changed += (_, e) => Note(e.FullPath);
        _watcher.Created += (_, e) => Note(e.FullPath);
        _watcher.Deleted += (_, e) => Note(e.FullPath);
        _watcher.Renamed += (_, e) =>
        {
            Note(e.OldFullPath);
            Note(e.FullPath);
        };
        // Events were lost (too many at once): count every file as changed.
        _watcher.Error += (_, _) =>
        {
            foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
            {
                Note(file);
            }
        };
        _watcher.EnableRaisingEvents = true;
    }

    /// <summary>The content paths changed since the last call, once nothing has changed for <paramref name="quiet"/>; else null.</summary>
    public IReadOnlyList<string>? TakeSettled(TimeSpan quiet)
    {
        lock (_changed)
        {
            if (_changed.Count == 0 || _clock() - _lastChange < quiet)
            {
                return null;
            }
            var paths = _changed.Order(StringComparer.Ordinal).ToList();
            _changed.Clear();
            return paths;
        }
    }

    private void Note(string fullPath)
    {
        var relative = Path.GetRelativePath(_root, fullPath).Replace('\\', '/');
        if (relative.StartsWith("..", StringComparison.Ordinal))
        {
            return;
        }
        lock (_changed)
        {
            _changed.Add(relative);
            _lastChange = _clock();
        }
    }

    /// <summary>How many changed paths wait to be taken.</summary>
    public int PendingCount
    {
        get
        {
            lock (_changed)
            {
                return _changed.Count;
            }
        }
    }

    public void Dispose() => _watcher.Dispose();
}
