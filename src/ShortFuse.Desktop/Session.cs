using System.Runtime.InteropServices;
using ShortFuse.Platform.Core;

namespace ShortFuse.Desktop;

/// <summary>
/// One run of the game: the engine with its log and preferences, and the build list. Disposing it
/// is the normal end of the program: preferences are saved and the log file closed.
/// </summary>
internal sealed class Session : IDisposable
{
    public const string PrefsFileName = "prefs.json";
    public const string LogFileName = "shortfuse.log";

    private readonly FileLogSink _fileLog;
    private readonly PosixSignalRegistration[] _signals;
    private volatile bool _interrupted;
    private bool _closed;

    public Session(string dataDirectory, LogLevel consoleLevel = LogLevel.Info)
    {
        DataDirectory = Path.GetFullPath(dataDirectory);
        var log = new Log();
        log.AddSink(new ConsoleLogSink(consoleLevel));
        _fileLog = new FileLogSink(Path.Combine(DataDirectory, LogFileName));
        log.AddSink(_fileLog);
        Engine = new Engine(log: log, prefs: new Prefs(Path.Combine(DataDirectory, PrefsFileName), log));
        Engine.Scenes.SetBuildList(BuildList());
        // Ctrl+C or a polite kill ends the run like a quit, so the preferences are still saved.
        _signals = new[]
        {
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
        };
    }

    public Engine Engine { get; }

    /// <summary>The content folder's full path.</summary>
    public string ContentRoot { get; } = ContentFolder.Find();

    /// <summary>Opens a content-relative file; paths that leave content/ are refused.</summary>
    public Stream OpenContent(string path) => ContentFolder.Open(ContentRoot, path);

    public string DataDirectory { get; }

    /// <summary>The game asked to quit, or the terminal interrupted it.</summary>
    public bool ShouldQuit => _interrupted || Engine.Scenes.QuitRequested;

    /// <summary>The scenes in build order; the levels come from content/ once the game has them.</summary>
    private static SceneEntry[] BuildList() => new[]
    {
        new SceneEntry("Empty", new CodeScene(static _ => { })),
    };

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
