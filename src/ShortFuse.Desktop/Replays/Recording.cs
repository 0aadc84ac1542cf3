using System.Globalization;
using System.Numerics;
using ShortFuse.Desktop.Input;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Input;

namespace ShortFuse.Desktop.Replays;

/// <summary>One recorded frame: its number, its unscaled time, how long it lasted, and its events.</summary>
public readonly record struct RecordedFrame(int Number, double Time, float FrameTime, int FirstEvent, int EventCount);

/// <summary>
/// A recorded session, as <c>--record</c> and the bug reports write it: an input script whose
/// every event belongs to a numbered frame. The lines beyond those of input scripts:
/// <code>
/// 0 recording 1 scene N size W H seed S [first F]   the first line: what the session started from
/// 0 prefs {JSON}                                   the preferences at the start, as prefs.json holds them
/// 0 settings {JSON}                                the player's settings at the start (bindings, volumes), as settings.json holds them
/// T frame N DT                                     frame N began at unscaled time T and lasted DT seconds
/// T focus lost|back                                the window lost or regained the focus before the frame
/// T size W H                                       the screen became W x H pixels before the frame
/// </code>
/// Every other line is an input-script event (keys, pad buttons and axes, the mouse, fingers)
/// that happened in the frame of the last frame line: it changes what the devices hold from that
/// frame on. Frames are numbered one by one from 1 (or from F after a bug report cut the
/// oldest ones). Input scripts skip the replay lines, so a recording also plays as <c>--input</c>.
/// </summary>
public sealed class Recording
{
    public const int FormatVersion = 1;

    private static readonly string[] ReplayVerbs = { "recording", "prefs", "settings", "frame", "focus", "size" };

    public int Scene { get; init; }

    public int Width { get; init; } = LaunchOptions.DefaultWidth;

    public int Height { get; init; } = LaunchOptions.DefaultHeight;

    public long Seed { get; init; }

    /// <summary>The preferences the session started with, as one line of JSON; null when the file gives none.</summary>
    public string? Prefs { get; init; }

    /// <summary>The player's settings the session started with, as one line of JSON; null when the file gives none (older recordings).</summary>
    public string? Settings { get; init; }

    /// <summary>The number of the first recorded frame (1 unless a bug report cut older ones).</summary>
    public int FirstFrame { get; init; } = 1;

    public IReadOnlyList<RecordedFrame> Frames { get; init; } = Array.Empty<RecordedFrame>();

    public IReadOnlyList<ScriptEvent> Events { get; init; } = Array.Empty<ScriptEvent>();

    /// <summary>Whether an input script should skip <paramref name="line"/> as a line only replays use.</summary>
    public static bool IsReplayLine(string line)
    {
        var parts = line.AsSpan();
        int space = parts.IndexOfAny(' ', '\t');
        if (space < 0)
        {
            return false;
        }
        var rest = parts[(space + 1)..].TrimStart();
        int end = rest.IndexOfAny(' ', '\t');
        var verb = end < 0 ? rest : rest[..end];
        foreach (string v in ReplayVerbs)
        {
            if (verb.Equals(v, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A recording takes about 31 bytes a frame: this is some nine hours at 60 frames a second.</summary>
    public const int MaxBytes = 64 * 1024 * 1024;

    /// <exception cref="InputScriptException">the file cannot be read, is too big, or a line is wrong.</exception>
    public static Recording Load(string path)
    {
        string text;
        try
        {
            text = InputScript.ReadCapped(path, MaxBytes, "recording");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new InputScriptException($"{path}: cannot read the recording: {e.Message}", e);
        }
        return Parse(text, path);
    }

    /// <exception cref="InputScriptException">a line is wrong: the file, the line and what is wrong.</exception>
    public static Recording Parse(string text, string file)
    {
        var reader = new Reader(file);
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length > 0 && line[0] != '#')
            {
                reader.Line(line, i + 1);
            }
        }
        return reader.Finish(lines.Length);
    }

    private sealed class Reader
    {
        private readonly string _file;
        private readonly List<RecordedFrame> _frames = new();
        private readonly List<ScriptEvent> _events = new();
        private Recording? _header;
        private string? _prefs;
        private string? _settings;
        private double _time;
        private int _frameStart;

        public Reader(string file) => _file = file;

        public void Line(string line, int number)
        {
            string[] parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string verb = parts.Length > 1 ? parts[1].ToLowerInvariant() : "";
            if (_header == null)
            {
                _header = verb == "recording" ? Header(parts, line, number)
                    : throw Problem(number, "a recording starts with \"0 recording 1 scene <index> size <width> <height> seed <seed>\"; found \"" + line + "\"");
                return;
            }
            double time = Time(parts[0], number);
            switch (verb)
            {
                case "recording":
                    throw Problem(number, "a second \"recording\" line: a file holds one recording");
                case "prefs":
                    _prefs = Store(line, number, _prefs, "prefs", "preferences");
                    return;
                case "settings":
                    _settings = Store(line, number, _settings, "settings", "settings");
                    return;
                case "frame":
                    Frame(parts, time, line, number);
                    return;
            }
            if (_frames.Count == 0)
            {
                throw Problem(number, $"\"{line}\" comes before the first frame line: every event belongs to a frame");
            }
            var e = verb switch
            {
                "focus" when parts.Length == 3 && parts[2] is "lost" or "back" =>
                    new ScriptEvent(time, ScriptAction.Focus, Key.None, default, default, number, Value: parts[2] == "back" ? 1f : 0f),
                "focus" => throw Problem(number, $"expected \"<time> focus lost|back\", found \"{line}\""),
                "size" => new ScriptEvent(time, ScriptAction.Size, Key.None, default, Size(parts, 2, line, number), number),
                _ => InputScript.ParseLine(line, _file, number),
            };
            _events.Add(e);
            var last = _frames[^1];
            _frames[^1] = last with { EventCount = last.EventCount + 1 };
        }

        public Recording Finish(int lines)
        {
            if (_header == null)
            {
                throw Problem(lines, "the file holds no recording: it starts with \"0 recording 1 scene <index> size <width> <height> seed <seed>\"");
            }
            return new Recording
            {
                Scene = _header.Scene,
                Width = _header.Width,
                Height = _header.Height,
                Seed = _header.Seed,
                FirstFrame = _header.FirstFrame,
                Prefs = _prefs,
                Settings = _settings,
                Frames = _frames,
                Events = _events,
            };
        }

        private Recording Header(string[] parts, string line, int number)
        {
            // 0 recording 1 scene N size W H seed S [first F]
            if (parts.Length is not (10 or 12) || parts[3] != "scene" || parts[5] != "size" || parts[8] != "seed" || (parts.Length == 12 && parts[10] != "first"))
            {
                throw Problem(number, "expected \"0 recording 1 scene <index> size <width> <height> seed <seed> [first <frame>]\", found \"" + line + "\"");
            }
            if (parts[2] != FormatVersion.ToString(CultureInfo.InvariantCulture))
            {
                throw Problem(number, $"recording format \"{parts[2]}\" is not one this version reads (it reads {FormatVersion})");
            }
            var size = Size(parts, 6, line, number);
            if (!long.TryParse(parts[9], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long seed))
            {
                throw Problem(number, $"the seed \"{parts[9]}\" is not a whole number");
            }
            return new Recording
            {
                Scene = Whole(parts[4], 0, "scene", number),
                Width = (int)size.X,
                Height = (int)size.Y,
                Seed = seed,
                FirstFrame = parts.Length == 12 ? Whole(parts[11], 1, "first frame", number) : 1,
            };
        }

        /// <summary>A "prefs" or "settings" line: once, before the first frame, and readable as the store's JSON.</summary>
        private string Store(string line, int number, string? before, string verb, string what)
        {
            if (before != null || _frames.Count > 0)
            {
                throw Problem(number, $"the \"{verb}\" line comes once, before the first frame");
            }
            int at = line.IndexOf('{', StringComparison.Ordinal);
            string json = at < 0 ? "" : line[at..];
            string? problem = new Prefs(null, new Log()).LoadJson(json);
            if (problem != null)
            {
                throw Problem(number, $"the {what} are not readable: " + problem);
            }
            return json;
        }

        private void Frame(string[] parts, double time, string line, int number)
        {
            if (parts.Length != 4)
            {
                throw Problem(number, $"expected \"<time> frame <number> <seconds>\", found \"{line}\"");
            }
            int expected = _frames.Count == 0 ? _header!.FirstFrame : _frames[^1].Number + 1;
            int n = Whole(parts[2], 1, "frame", number);
            if (n != expected)
            {
                throw Problem(number, $"frame {n} is out of order: frame {expected} comes next");
            }
            if (!float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) || !(dt >= 0f && dt <= 1f))
            {
                throw Problem(number, $"the frame time \"{parts[3]}\" is not a number of seconds from 0 to 1");
            }
            _frameStart = _events.Count;
            _frames.Add(new RecordedFrame(n, time, dt, _frameStart, 0));
        }

        private double Time(string text, int number)
        {
            if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double t) || !double.IsFinite(t) || t < 0)
            {
                throw Problem(number, $"the time \"{text}\" is not a number of seconds, 0 or more");
            }
            if (t < _time)
            {
                throw Problem(number, $"the time {text} is before the time of an earlier line ({_time.ToString(CultureInfo.InvariantCulture)}): lines come in time order");
            }
            _time = t;
            return t;
        }

        private Vector2 Size(string[] parts, int at, string line, int number)
        {
            if (parts.Length < at + 2)
            {
                throw Problem(number, $"expected a size \"<width> <height>\" in pixels, found \"{line}\"");
            }
            int w = Whole(parts[at], 1, "width", number);
            int h = Whole(parts[at + 1], 1, "height", number);
            if (w > 16384 || h > 16384)
            {
                throw Problem(number, $"the size {w}x{h} is larger than 16384 pixels");
            }
            return new Vector2(w, h);
        }

        private int Whole(string text, int min, string what, int number)
        {
            if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) || v < min)
            {
                throw Problem(number, $"the {what} \"{text}\" is not a whole number, {min} or more");
            }
            return v;
        }

        private InputScriptException Problem(int line, string what) => new(_file, line, what);
    }
}
