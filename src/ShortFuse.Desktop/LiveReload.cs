using ShortFuse.Platform.Core;
using ShortFuse.Platform.Data;

namespace ShortFuse.Desktop;

/// <summary>
/// --watch: when files under content/ change, the store forgets them (and what was made from
/// them) and the running scene is loaded again from the new files at the end of the next frame.
/// A load that fails leaves the last good scene running; its mistakes stay on screen until a
/// later change loads cleanly.
/// </summary>
internal sealed class LiveReload : IDisposable
{
    // Long enough to cover an editor's save (temporary file, rename, second write).
    private static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(300);

    private readonly Session _session;
    private readonly ContentWatcher _watcher;
    private readonly Action<IReadOnlyList<string>> _forgetDrawn;
    private readonly List<string> _problems = new();
    private bool _reloading;

    /// <param name="forgetDrawn">Drops what the host drew from changed files (textures).</param>
    public LiveReload(Session session, Action<IReadOnlyList<string>> forgetDrawn)
    {
        _session = session;
        _forgetDrawn = forgetDrawn;
        _watcher = new ContentWatcher(session.ContentRoot);
        session.Engine.Scenes.LoadFailed += OnLoadFailed;
        session.Engine.Scenes.SceneLoaded += OnSceneLoaded;
        session.Engine.Log.Info("Short Fuse: watching {0} for changes", session.ContentRoot);
    }

    /// <summary>The mistakes of the last failed load ("file at place: what is wrong"); empty when the content is good.</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>Called before each frame: takes settled changes and asks for the scene to be built again.</summary>
    public void BeforeFrame()
    {
        var changed = _watcher.TakeSettled(Quiet);
        if (changed == null)
        {
            return;
        }
        var engine = _session.Engine;
        var scene = engine.Scenes.ActiveScene;
        engine.Log.Info("Short Fuse: content changed ({0}); reloading the scene \"{1}\"", string.Join(", ", changed.Take(5)) + (changed.Count > 5 ? ", ..." : ""), scene.Name);
        _session.Content.Store.Forget(changed);
        _session.Content.Levels.ForgetTemplates(engine);
        _forgetDrawn(changed);
        if (changed.Any(p => p.StartsWith("fonts/", StringComparison.Ordinal)))
        {
            _session.ReloadDefaultFont();
        }
        if (changed.Contains(ProjectFile.Path))
        {
            engine.Log.Warning("Short Fuse: {0} changed; its settings and build list apply when the game starts again", ProjectFile.Path);
        }
        if (scene.BuildIndex >= 0)
        {
            _reloading = true;
            engine.Scenes.LoadScene(scene.BuildIndex);
        }
    }

    private void OnLoadFailed(string scene, ContentException e)
    {
        _reloading = false;
        _problems.Clear();
        foreach (var p in ContentLoadException.ProblemsOf(e))
        {
            _problems.Add(p.ToString());
        }
        _session.Engine.Log.Error("Short Fuse: the scene \"{0}\" keeps running as it was; fix {1} problem{2} to reload it", scene, _problems.Count, _problems.Count == 1 ? "" : "s");
        foreach (var line in _problems)
        {
            _session.Engine.Log.Error(line);
        }
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (_reloading || _problems.Count > 0)
        {
            _session.Engine.Log.Info("Short Fuse: reloaded the scene \"{0}\" from the changed content", scene.Name);
        }
        _reloading = false;
        _problems.Clear();
    }

    public void Dispose()
    {
        _session.Engine.Scenes.LoadFailed -= OnLoadFailed;
        _session.Engine.Scenes.SceneLoaded -= OnSceneLoaded;
        _watcher.Dispose();
    }
}
