using System.Reflection;
using System.Runtime.InteropServices;
using ShortFuse.Game.Level;
using ShortFuse.Game.Options;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Data;
using ShortFuse.Platform.UI;

namespace ShortFuse.Desktop;

/// <summary>
/// One run of the game: the content folder, the engine made with its project settings and build
/// list, the log and the preferences. Disposing it is the normal end of the program: preferences
/// are saved and the log file closed.
/// </summary>
internal sealed class Session : IDisposable
{
    public const string PrefsFileName = DataFolder.PrefsFileName;
    public const string SettingsFileName = DataFolder.SettingsFileName;
    public const string LogFileName = "shortfuse.log";

    /// <summary>The font of labels that name none.</summary>
    public const string DefaultFontPath = "fonts/pixel.fnt";

    /// <summary>Where the component types level data may name live.</summary>
    public static readonly Assembly[] ComponentAssemblies = { TypeRegistry.PlatformAssembly, typeof(GameManager).Assembly };

    private readonly FileLogSink? _fileLog;
    private readonly DataFolder _data;
    private readonly PosixSignalRegistration[] _signals;
    private volatile bool _interrupted;
    private bool _closed;

    /// <exception cref="ContentException">project.json or the content folder is unusable; the problems are in the log.</exception>
    /// <param name="replayPrefs">A replay's preferences (see <see cref="Replays.Recording.Prefs"/>): kept in memory, so the player's own are not touched.</param>
    /// <param name="replaySettings">A replay's player settings, kept in memory; null in a replay reads the player's own without changing them.</param>
    public Session(string dataDirectory, string contentRoot, LogLevel consoleLevel = LogLevel.Info, string? replayPrefs = null, string? replaySettings = null)
    {
        DataDirectory = Path.GetFullPath(dataDirectory);
        // Ctrl+C or a polite kill ends the run like a quit, so the preferences are still saved;
        // taken first, so that it also ends a start-up that takes long.
        _signals = new[]
        {
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
        };
        var log = new Log();
        var console = new ConsoleLogSink(consoleLevel);
        log.AddSink(console);
        _data = DataFolder.Open(DataDirectory, log);
        // A game that does not own the folder leaves its log to the one that does.
        if (_data.IsOwned)
        {
            _fileLog = new FileLogSink(Path.Combine(DataDirectory, LogFileName), console);
            log.AddSink(_fileLog);
        }
        log.Info(AppVersion.Banner);
        try
        {
            Content = GameContent.Open(contentRoot, ComponentAssemblies);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever went wrong reading content is told as a problem of the content, never as a stack trace.
            log.Error("Short Fuse: cannot start: the content in {0} is not usable", contentRoot);
            var problems = e is ContentException c ? ContentLoadException.ProblemsOf(c)
                : new[] { new ContentProblem(contentRoot, "", e is IOException ? e.Message : $"cannot be read ({e.GetType().Name}: {e.Message})") };
            foreach (var p in problems)
            {
                log.Error(p.ToString());
            }
            _fileLog?.Dispose();
            _data.Dispose();
            DisposeSignals();
            throw e as ContentException ?? new ContentException(contentRoot, "", problems[0].Problem);
        }
        var prefs = _data.Prefs;
        var playerSettings = _data.Settings;
        if (replayPrefs != null)
        {
            prefs = new Prefs(null, log);
            prefs.LoadJson(replayPrefs);
            // The recorded settings (the bindings decide what a key does); a recording older than
            // them plays with the player's own, read but never changed.
            if (replaySettings != null)
            {
                playerSettings = new Prefs(null, log, what: "settings");
                playerSettings.LoadJson(replaySettings);
            }
            else
            {
                playerSettings = new Prefs(Path.Combine(DataDirectory, DataFolder.SettingsFileName), log, readOnly: true, what: "settings");
            }
        }
        Engine = new Engine(Content.Project.Settings, log, prefs, playerSettings) { Version = AppVersion.Text };
        Content.InstallBuildList(Engine);
        Engine.Ui.DefaultFont = LoadDefaultFont();
        Settings = GameSettings.For(Engine);
    }

    /// <summary>The player's settings (volumes, screen, bindings), applied to the engine already.</summary>
    public GameSettings Settings { get; }

    public Engine Engine { get; }

    /// <summary>The recorder or the replay of this run; the launcher sets it before the first frame.</summary>
    public Replays.SessionTape? Tape { get; set; }

    public GameContent Content { get; }

    /// <summary>The content folder's full path.</summary>
    public string ContentRoot => Content.Store.Root;

    /// <summary>
    /// Opens a content-relative file; paths that leave content/ are refused, and an image only
    /// opens once its header and chunks are checked, so no broken or huge image reaches the decoder.
    /// </summary>
    public Stream OpenContent(string path)
    {
        if (path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            Content.Store.Load<ImageInfo>(path);
        }
        return Content.Store.OpenRead(path);
    }

    public string DataDirectory { get; }

    /// <summary>What the window tells the player about saving; null when all is well.</summary>
    public string? SaveNoticeText => _data.Notice;

    /// <summary>The game asked to quit, or the terminal interrupted it.</summary>
    public bool ShouldQuit => _interrupted || Engine.Scenes.QuitRequested;

    /// <summary>Loads the default font again (its files changed under --watch).</summary>
    public void ReloadDefaultFont() => Engine.Ui.DefaultFont = LoadDefaultFont();

    private BitmapFont? LoadDefaultFont()
    {
        if (!Content.Store.Exists(DefaultFontPath))
        {
            return null;
        }
        try
        {
            return Content.Store.Load<BitmapFont>(DefaultFontPath);
        }
        catch (ContentException e)
        {
            Engine.Log.Error("Short Fuse: labels without a font show no text: {0}", e.Message);
            return null;
        }
    }

    public bool Start(int buildIndex = 0)
    {
        Engine.Log.Info("Short Fuse: preferences and log in {0}", DataDirectory);
        if (!Engine.Start(buildIndex))
        {
            return false;
        }
        if (_data.Notice != null)
        {
            SaveNotice.Show(Engine, _data.Notice);
        }
        return true;
    }

    /// <summary>How long the game may take to reach the end of a frame after Ctrl+C or SIGTERM before it is ended at once.</summary>
    public static readonly TimeSpan SignalGrace = TimeSpan.FromSeconds(3);

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        if (_interrupted)
        {
            // A second Ctrl+C: the player means it.
            Environment.Exit(ExitCodeFor(context.Signal));
        }
        _interrupted = true;
        var signal = context.Signal;
        // The frame loop ends the run after this frame. Should it be stuck (a long load, a hung
        // device), end anyway: a signal must always stop the game. Saves are whole at any moment.
        _ = Task.Delay(SignalGrace).ContinueWith(_ =>
        {
            if (!_closed)
            {
                Console.Error.WriteLine($"Short Fuse: did not stop within {SignalGrace.TotalSeconds} s of {signal}; ending now");
                Environment.Exit(ExitCodeFor(signal));
            }
        }, TaskScheduler.Default);
    }

    private void DisposeSignals()
    {
        _closed = true;
        foreach (var signal in _signals)
        {
            signal.Dispose();
        }
    }

    private static int ExitCodeFor(PosixSignal signal) => signal == PosixSignal.SIGINT ? 130 : 143;

    public void Dispose()
    {
        if (_closed)
        {
            return;
        }
        _closed = true;
        DisposeSignals();
        Engine.Shutdown();
        _data.Dispose();
        _fileLog?.Dispose();
    }
}
