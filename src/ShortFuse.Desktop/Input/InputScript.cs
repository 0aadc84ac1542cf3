using System.Globalization;
using System.Numerics;
using ShortFuse.Platform.Input;

namespace ShortFuse.Desktop.Input;

public enum ScriptAction
{
    KeyDown,
    KeyUp,
    ButtonDown,
    ButtonUp,
    Press,
    Release,

    /// <summary>A press and a release at the same place, in the same frame.</summary>
    Click,

    /// <summary>The mouse moves (for drags); no press or release.</summary>
    Move,

    /// <summary>A finger comes down on the screen and stays there.</summary>
    Touch,

    /// <summary>A finger lifts where it was.</summary>
    Lift,

    /// <summary>A pad stick or trigger holds <see cref="ScriptEvent.Value"/> from now on.</summary>
    Axis,

    /// <summary>Recordings: finger <see cref="ScriptEvent.Pointer"/> is on the screen at the position (it came down or moved); no press.</summary>
    Finger,

    /// <summary>Recordings: finger <see cref="ScriptEvent.Pointer"/> is off the screen; no release.</summary>
    FingerOff,

    /// <summary>The mouse button is held, or (<see cref="PointerFree"/>) not, with no press or release.</summary>
    PointerHeld,
    PointerFree,

    /// <summary>Recordings only: the window gained (Value 1) or lost (0) the focus.</summary>
    Focus,

    /// <summary>Recordings only: the screen is Position.X by Position.Y pixels.</summary>
    Size,

    /// <summary>
    /// The lines after this one wait for the game to load the scene <see cref="ScriptEvent.Scene"/>
    /// and count their time from its first frame.
    /// </summary>
    Scene,
}

/// <summary>One line of an input script; <see cref="Finger"/> numbers the fingers of touch and lift lines.</summary>
/// <remarks><see cref="Pointer"/> is the pointer a press or release is of (the mouse, or a finger's id) and the finger of Finger and FingerOff lines.</remarks>
public readonly record struct ScriptEvent(double Time, ScriptAction Action, Key Key, GamepadButton Button, Vector2 Position, int Line, int Finger = 0,
    GamepadAxis Axis = default, float Value = 0f, int Pointer = PointerEvent.MouseId, string? Scene = null);

/// <summary>A bad line in an input script: the file, the line and what was expected.</summary>
public sealed class InputScriptException : Exception
{
    public InputScriptException(string file, int line, string problem)
        : base($"{file} line {line}: {problem}")
    {
        File = file;
        Line = line;
    }

    public InputScriptException(string message)
        : base(message)
    {
        File = "";
    }

    public InputScriptException(string message, Exception inner)
        : base(message, inner)
    {
        File = "";
    }

    public InputScriptException()
        : this("bad input script")
    {
    }

    public string File { get; }

    public int Line { get; }
}

/// <summary>
/// Scripted input, one event a line:
/// <c>TIME down|up NAME</c> for keys (MonoGame's <c>Keys</c> names) and gamepad buttons (its
/// <c>Buttons</c> names; where a name is both, as A or Back, it is the key, and "Buttons.A" is the
/// button), <c>TIME press|release|click|move X Y</c> for the pointer in screen pixels, origin
/// top-left (press and release may name a finger's id after the position), and
/// <c>TIME touch N X Y</c> / <c>TIME lift N</c> for finger N (0 to 9). Recordings add
/// <c>TIME axis NAME VALUE</c> (a stick or trigger, as LeftStickX), <c>TIME finger ID X Y</c> /
/// <c>TIME finger ID off</c> (what the fingers hold, presses apart) and <c>TIME pointer held|free</c>.
/// TIME is seconds of unscaled time since start. A line <c>scene NAME</c> makes the lines after
/// it wait until the game loads the scene NAME (the scene the program starts in does not count)
/// and count their TIME from that scene's first frame, so the scripts of levels played one after
/// another compose. Blank lines and lines starting with '#' are skipped, and so are the lines
/// only replays use (see <see cref="Replays.Recording"/>). Events keep the order of the file
/// among equal times.
/// </summary>
public static class InputScript
{
    public const int MaxFingers = 10;

    private const string Expected = "expected \"<time> down|up <key or button>\", \"<time> press|release|click|move <x> <y>\", \"<time> touch <finger> <x> <y>\" or \"<time> lift <finger>\"";

    /// <summary>Far more than hours of recorded play; a bigger file is a mistake (or a device that never ends).</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    public const int MaxLineLength = 1000;

    /// <summary>Characters of a bad line quoted in a message.</summary>
    private const int ExcerptLength = 60;

    public static IReadOnlyList<ScriptEvent> Load(string path)
    {
        string text;
        try
        {
            text = ReadCapped(path, MaxBytes, "input script");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            throw new InputScriptException($"{path}: cannot read the input script: {e.Message}", e);
        }
        return Parse(text, path);
    }

    /// <summary>
    /// Reads at most <paramref name="maxBytes"/>, whatever the file claims: a pipe or a device such
    /// as /dev/zero has no length to trust.
    /// </summary>
    internal static string ReadCapped(string path, int maxBytes, string what)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        var buffer = new byte[64 * 1024];
        using var bytes = new MemoryStream();
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (bytes.Length + n > maxBytes)
            {
                throw new InputScriptException($"{path}: the {what} is larger than {maxBytes / (1024 * 1024)} MB; expected one of at most that size");
            }
            bytes.Write(buffer, 0, n);
        }
        return new System.Text.UTF8Encoding(false, throwOnInvalidBytes: false).GetString(bytes.GetBuffer(), 0, (int)bytes.Length);
    }

    public static IReadOnlyList<ScriptEvent> Parse(string text, string file)
    {
        var events = new List<ScriptEvent>();
        int section = 0;
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length > MaxLineLength)
            {
                throw new InputScriptException(file, i + 1, $"the line is {lines[i].Length} characters long; expected at most {MaxLineLength} (it begins {Excerpt(lines[i])})");
            }
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#' || Replays.Recording.IsReplayLine(line))
            {
                continue;
            }
            if (SceneLine(line, file, i + 1) is { } scene)
            {
                SortSection(events, section);
                events.Add(scene);
                section = events.Count;
                continue;
            }
            events.Add(ParseLine(line, file, i + 1));
        }
        SortSection(events, section);
        return events;
    }

    /// <summary>Sorts the events from <paramref name="start"/> on by time; equal times keep the file's order.</summary>
    private static void SortSection(List<ScriptEvent> events, int start) =>
        events.Sort(start, events.Count - start, Comparer<ScriptEvent>.Create(static (a, b) => a.Time != b.Time ? a.Time.CompareTo(b.Time) : a.Line.CompareTo(b.Line)));

    /// <summary>A <c>scene NAME</c> line as its event; null for every other line.</summary>
    private static ScriptEvent? SceneLine(string line, string file, int number)
    {
        const string Verb = "scene";
        if (!line.StartsWith(Verb, StringComparison.OrdinalIgnoreCase) || (line.Length > Verb.Length && !char.IsWhiteSpace(line[Verb.Length])))
        {
            return null;
        }
        string name = line[Verb.Length..].Trim();
        if (name.Length == 0)
        {
            throw new InputScriptException(file, number, "expected \"scene <name>\", the scene whose load the lines after it wait for, found \"scene\" alone");
        }
        return new ScriptEvent(0, ScriptAction.Scene, Key.None, default, default, number, Scene: name);
    }

    internal static ScriptEvent ParseLine(string line, string file, int number)
    {
        string[] parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2)
        {
            throw new InputScriptException(file, number, $"{Expected}, found {Excerpt(line)}");
        }
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double time)
            || double.IsNaN(time) || double.IsInfinity(time) || time < 0)
        {
            throw new InputScriptException(file, number, $"the time {Excerpt(parts[0])} is not a number of seconds, 0 or more");
        }
        string verb = parts[1].ToLowerInvariant();
        switch (verb)
        {
            case "down" or "up":
                if (parts.Length != 3)
                {
                    throw new InputScriptException(file, number, $"expected \"<time> {verb} <key or button>\", found {Excerpt(line)}");
                }
                return KeyOrButton(time, verb == "down", parts[2], file, number);
            case "press" or "release" when parts.Length == 5:
                var at = new Vector2(Coordinate(parts[2], "x", file, number), Coordinate(parts[3], "y", file, number));
                int finger = FingerId(parts[4], file, number);
                return new ScriptEvent(time, verb == "press" ? ScriptAction.Press : ScriptAction.Release, Key.None, default, at, number, Pointer: finger);
            case "press" or "release" or "click" or "move":
                if (parts.Length != 4)
                {
                    throw new InputScriptException(file, number, $"expected \"<time> {verb} <x> <y>\" in screen pixels, found {Excerpt(line)}");
                }
                var position = new Vector2(Coordinate(parts[2], "x", file, number), Coordinate(parts[3], "y", file, number));
                var action = verb switch
                {
                    "press" => ScriptAction.Press,
                    "release" => ScriptAction.Release,
                    "click" => ScriptAction.Click,
                    _ => ScriptAction.Move,
                };
                return new ScriptEvent(time, action, Key.None, default, position, number);
            case "touch":
                if (parts.Length != 5)
                {
                    throw new InputScriptException(file, number, $"expected \"<time> touch <finger> <x> <y>\" (a finger 0 to {MaxFingers - 1}, screen pixels), found {Excerpt(line)}");
                }
                return new ScriptEvent(time, ScriptAction.Touch, Key.None, default,
                    new Vector2(Coordinate(parts[3], "x", file, number), Coordinate(parts[4], "y", file, number)), number, Finger(parts[2], file, number));
            case "lift":
                if (parts.Length != 3)
                {
                    throw new InputScriptException(file, number, $"expected \"<time> lift <finger>\", found {Excerpt(line)}");
                }
                return new ScriptEvent(time, ScriptAction.Lift, Key.None, default, default, number, Finger(parts[2], file, number));
            case "axis" or "finger" or "pointer":
                return PadOrFinger(time, verb, parts, line, file, number);
            default:
                throw new InputScriptException(file, number, $"unknown action {Excerpt(parts[1])}: {Expected}");
        }
    }

    private static ScriptEvent PadOrFinger(double time, string verb, string[] parts, string line, string file, int number)
    {
        switch (verb)
        {
            case "axis" when parts.Length == 4:
                if (!TryName(parts[2], out GamepadAxis axis))
                {
                    throw new InputScriptException(file, number, $"\"{parts[2]}\" is not a pad axis ({string.Join(", ", Enum.GetNames<GamepadAxis>())})");
                }
                if (!float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
                {
                    throw new InputScriptException(file, number, $"the axis value \"{parts[3]}\" is not a number");
                }
                return new ScriptEvent(time, ScriptAction.Axis, Key.None, default, default, number, Axis: axis, Value: value);
            case "finger" when parts.Length == 5:
                int id = FingerId(parts[2], file, number);
                var position = new Vector2(Coordinate(parts[3], "x", file, number), Coordinate(parts[4], "y", file, number));
                return new ScriptEvent(time, ScriptAction.Finger, Key.None, default, position, number, Pointer: id);
            case "finger" when parts.Length == 4 && parts[3] == "off":
                return new ScriptEvent(time, ScriptAction.FingerOff, Key.None, default, default, number, Pointer: FingerId(parts[2], file, number));
            case "pointer" when parts.Length == 3 && parts[2] is "held" or "free":
                return new ScriptEvent(time, parts[2] == "held" ? ScriptAction.PointerHeld : ScriptAction.PointerFree, Key.None, default, default, number);
            default:
                string form = verb switch
                {
                    "axis" => "<time> axis <name> <value>",
                    "finger" => "<time> finger <id> <x> <y>\" or \"<time> finger <id> off",
                    _ => "<time> pointer held|free",
                };
                throw new InputScriptException(file, number, $"expected \"{form}\", found \"{line}\"");
        }
    }

    private static int FingerId(string text, string file, int number)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int id))
        {
            throw new InputScriptException(file, number, $"the finger \"{text}\" is not a finger id (a whole number, 0 or more)");
        }
        return id;
    }

    private static ScriptEvent KeyOrButton(double time, bool down, string name, string file, int number)
    {
        const string KeysPrefix = "Keys.";
        const string ButtonsPrefix = "Buttons.";
        bool onlyButton = name.StartsWith(ButtonsPrefix, StringComparison.OrdinalIgnoreCase);
        bool onlyKey = name.StartsWith(KeysPrefix, StringComparison.OrdinalIgnoreCase);
        string bare = onlyButton ? name[ButtonsPrefix.Length..] : onlyKey ? name[KeysPrefix.Length..] : name;
        if (!onlyButton && TryName(bare, out Key key) && key != Key.None)
        {
            return new ScriptEvent(time, down ? ScriptAction.KeyDown : ScriptAction.KeyUp, key, default, default, number);
        }
        if (!onlyKey && TryName(bare, out GamepadButton button))
        {
            return new ScriptEvent(time, down ? ScriptAction.ButtonDown : ScriptAction.ButtonUp, Key.None, button, default, number);
        }
        string what = onlyButton ? "a gamepad button (MonoGame's Buttons)" : onlyKey ? "a key (MonoGame's Keys)"
            : "a key (MonoGame's Keys) or a gamepad button (its Buttons)";
        throw new InputScriptException(file, number, $"{Excerpt(name)} is not {what}");
    }

    /// <summary>
    /// By one name only, any case: numbers are not names, and neither is a list such as "A,B",
    /// which the enum parser would read as the two values' bits together (another key).
    /// </summary>
    private static bool TryName<T>(string name, out T value) where T : struct, Enum
    {
        value = default;
        foreach (char c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c))
            {
                return false;
            }
        }
        return name.Length > 0 && char.IsLetter(name[0]) && Enum.TryParse(name, ignoreCase: true, out value) && Enum.IsDefined(value);
    }

    private static int Finger(string text, string file, int number)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int finger) || finger >= MaxFingers)
        {
            throw new InputScriptException(file, number, $"the finger {Excerpt(text)} is not a number from 0 to {MaxFingers - 1}");
        }
        return finger;
    }

    /// <summary>The start of a bad piece of text, quoted, with control characters shown as escapes.</summary>
    private static string Excerpt(string text)
    {
        var quoted = new System.Text.StringBuilder("\"");
        foreach (char c in text.Length > ExcerptLength ? text[..ExcerptLength] : text)
        {
            quoted.Append(char.IsControl(c) ? $"\\u{(int)c:X4}" : c);
        }
        return quoted.Append(text.Length > ExcerptLength ? "...\"" : "\"").ToString();
    }

    private static float Coordinate(string text, string axis, string file, int number)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
        {
            throw new InputScriptException(file, number, $"{axis} {Excerpt(text)} is not a number of pixels");
        }
        return v;
    }
}
