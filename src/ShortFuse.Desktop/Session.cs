using System.Reflection;
using System.Runtime.InteropServices;
using ShortFuse.Game.Level;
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
    public const string PrefsFileName = "prefs.json";
    public const string LogFileName = "shortfuse.log";

    /// <summary>The font of labels that name none.</summary>
    public const string DefaultFontPath = "fonts/pixel.fnt";

    /// <summary>Where the component types level data may name live.</summary>
    public static readonly Assembly[] ComponentAssemblies = { TypeRegistry.PlatformAssembly, typeof(GameManager).Assembly };

    private readonly FileLogSink _fileLog;
    private readonly PosixSignalRegistration[] _signals;
    private volatile bool _interrupted;
    private bool _closed;

    /// <exception cref="ContentException">project.json or the content folder is unusable; the problems are in the log.</exception>
    public Session(string dataDirectory, string contentRoot, LogLevel consoleLevel = LogLevel.Info)
    {
        DataDirectory = Path.GetFullPath(dataDirectory);
        var log = new Log();
        log.AddSink(new ConsoleLogSink(consoleLevel));
        _fileLog = new FileLogSink(Path.Combine(DataDirectory, LogFileName));
        log.AddSink(_fileLog);
        log.Info(AppVersion.Banner);
        try
        {
            Content = GameContent.Open(contentRoot, ComponentAssemblies);
        }
        catch (Exception e) when (e is ContentException or IOException)
        {
            log.Error("Short Fuse: cannot start: the content in {0} is not usable", contentRoot);
            var problems = e is ContentException c ? ContentLoadException.ProblemsOf(c) : new[] { new ContentProblem(contentRoot, "", e.Message) };
            foreach (var p in problems)
            {
                log.Error(p.ToString());
            }
            _fileLog.Dispose();
            throw;
        }
        Engine = new Engine(Content.Project.Settings, log, new Prefs(Path.Combine(DataDirectory, PrefsFileName), log)) { Version = AppVersion.Text };
        Content.InstallBuildList(Engine);
        Engine.Ui.DefaultFont = LoadDefaultFont();
        // Ctrl+C or a polite kill ends the run like a quit, so the preferences are still saved.
        _signals = new[]
        {
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
        };
    }

    public Engine Engine { get; }

    public GameContent Content { get; }

    /// <summary>The content folder's full path.</summary>
    public string ContentRoot => Content.Store.Root;

    /// <summary>Opens a content-relative file; paths that leave content/ are refused.</summary>
    public Stream OpenContent(string path) => Content.Store.OpenRead(path);

    public string DataDirectory { get; }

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
        return Engine.Start(buildIndex);
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _interrupted = true;
    }

    public void Dispose()
    {
        if (_closed)
        {
            return;
        }
        _closed = true;
        foreach (var signal in _signals)
        {
            signal.Dispose();
        }
        Engine.Shutdown();
        _fileLog.Dispose();
    }
}
