using System.Globalization;
using System.Text;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Input;

namespace ShortFuse.Desktop.Replays;

/// <summary>
/// The session's tape: what it started from (scene, screen size, seed, preferences), the input
/// recorder that always fills the bug-report ring (and the <c>--record</c> file), or, with
/// <c>--replay</c>, the recording played instead of the devices with its frame times.
/// </summary>
internal sealed class SessionTape : IDisposable
{
    private readonly Session _session;
    private readonly InputRing _ring = new();
    private readonly StreamWriter? _recordStream;
    private readonly RecordingWriter? _record;
    private readonly bool _bugReports;
    private ReplayInputSource? _player;
    private int _scene;
    private int _width;
    private int _height;
    private string _prefs = "{}";
    private string _settings = "{}";

    /// <exception cref="IOException">the --record file cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">the --record file cannot be written.</exception>
    /// <param name="bugReports">Whether logged errors write bug reports (never while replaying: the report is the replay).</param>
    public SessionTape(Session session, Recording? replay, string? recordFile, bool bugReports = true)
    {
        _session = session;
        Replay = replay;
        _bugReports = bugReports && replay == null;
        if (recordFile != null)
        {
            _recordStream = new StreamWriter(recordFile, append: false, new UTF8Encoding(false));
            _record = new RecordingWriter(_recordStream);
        }
    }

    /// <summary>Preferences for a replay whose file names none.</summary>
    public const string NoPrefs = "{\"version\":1,\"values\":{}}";

    /// <summary>What is wrong with combining --replay or --record with the other options; null when nothing.</summary>
    public static string? Conflict(LaunchOptions o, IReadOnlyList<string> args)
    {
        if (o.ReplayFile == null)
        {
            return null;
        }
        foreach (string option in new[] { "--input", "--record", "--scene", "--size", "--dt", "--watch" })
        {
            if (args.Contains(option))
            {
                return option switch
                {
                    "--input" => "--replay plays a recording's input; it cannot go with --input",
                    "--record" => "--replay cannot go with --record (a replay is already a recording)",
                    "--dt" => "--replay plays the recorded frame times; it cannot go with --dt",
                    "--watch" => "--replay plays the content the session had; it cannot go with --watch, which reloads it",
                    _ => $"--replay starts from the recording's scene and screen size; it cannot go with {option}",
                };
            }
        }
        return null;
    }

    /// <summary>The recording being played; null when the devices are live.</summary>
    public Recording? Replay { get; }

    public bool Replaying => Replay != null;

    /// <summary>The replay has played its last frame.</summary>
    public bool Over => _player != null && _session.Engine.Time.FrameCount >= _player.Length;

    /// <summary>The session's current frame.</summary>
    public int Frame => _session.Engine.Time.FrameCount;

    /// <summary>The bug reports written so far.</summary>
    public int BugReports { get; private set; }

    /// <summary>
    /// Notes what the session starts from, just before its first scene starts: the seed (the
    /// recording's, 1 headless so runs repeat, else a fresh one), the screen and the preferences.
    /// </summary>
    public void Begin(int scene, bool headless)
    {
        var engine = _session.Engine;
        engine.Random.Reset(Replay?.Seed ?? (headless ? 1 : System.Random.Shared.NextInt64(1, long.MaxValue)));
        _scene = scene;
        _width = engine.Screen.Width;
        _height = engine.Screen.Height;
        _prefs = engine.Prefs.ToJson();
        _settings = engine.PlayerSettings.ToJson();
        _record?.Header($"Short Fuse recording, {AppVersion.Banner}\nreplay it with: ShortFuse --replay FILE (see the README)", _scene, _width, _height, engine.Random.Seed, _prefs, _settings);
        if (_bugReports)
        {
            engine.Log.AddSink(new BugReport(this, engine.Log));
        }
    }

    /// <summary>The source the engine samples: the replay, or the recorder around <paramref name="live"/>.</summary>
    public IInputSource Wrap(IInputSource? live, bool headless)
    {
        var engine = _session.Engine;
        if (Replay != null)
        {
            _player = new ReplayInputSource(Replay, engine, resizeScreen: headless, live);
            return _player;
        }
        return new InputRecorder(live ?? new ManualInputSource(), engine, _ring, _record);
    }

    /// <summary>The time of the next frame: the recorded one while replaying, else <paramref name="live"/>.</summary>
    public float FrameTime(float live) => _player?.BeforeFrame(_session.Engine.Time.FrameCount + 1) ?? live;

    /// <summary>Writes the kept input beside the log as a replay file; returns its path, or null when it could not be written.</summary>
    public string? WriteBugReport(string error)
    {
        var engine = _session.Engine;
        int frame = engine.Time.FrameCount;
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string stem = Path.Combine(_session.DataDirectory, $"bug-{stamp}-frame{frame}");
        string path = stem + ".replay";
        for (int n = 2; File.Exists(path); n++)
        {
            path = $"{stem}-{n}.replay";
        }
        try
        {
            using var stream = new StreamWriter(path, append: false, new UTF8Encoding(false));
            var writer = new RecordingWriter(stream);
            int first = _ring.FirstFrameNumber;
            string cut = first > 1
                ? $"\nonly the last {InputRing.KeptSeconds:0} s are kept: this replay plays frames {first} on from the session's first scene and preferences, so it may not reach the same state"
                : "";
            writer.Header($"Short Fuse bug report, {AppVersion.Banner}\nreplay it with: ShortFuse --replay {path}{cut}\nerror at frame {frame}:\n{error}", _scene, _width, _height, engine.Random.Seed, _prefs, _settings, first);
            _ring.WriteTo(writer);
            BugReports++;
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning("Short Fuse: could not write a bug report to {0}: {1}", path, e.Message);
            return null;
        }
    }

    public void Dispose() => _recordStream?.Dispose();
}
