/*
 * Turns a session's start state and input into text lines on a TextWriter that the caller owns and
 * closes. Callers write the header once, then frames and events in play order. Each frame or event
 * line is built in one shared buffer: Start resets it and writes the time and verb, Word, Append
 * and Number add to it, and End sends it out. Since the buffer and its length are shared state,
 * one line must be finished before the next begins, and an instance cannot serve two threads at
 * once.
 */
using System.Globalization;
using ShortFuse.Desktop.Input;
using ShortFuse.Platform.Input;

namespace ShortFuse.Desktop.Replays;

/// <summary>
/// Writes recordings (see <see cref="Recording"/>) line by line. Numbers are written in their
/// shortest form that reads back to the same bits, so a replay gets exactly the recorded values;
/// lines are formatted in a reused buffer, so writing a frame makes no garbage.
/// </summary>
internal sealed class RecordingWriter
{
    /// <summary>
    /// Indexed by the enum's numeric value, so a value must lie below its slot count or the lookup
    /// throws. Built once, which spares a name lookup per event.
    /// </summary>
    private static readonly string[] KeyNames = Names<Key>(InputSample.KeySlots);
    private static readonly string[] ButtonNames = Names<GamepadButton>(InputSample.ButtonSlots);
    private static readonly string[] AxisNames = Names<GamepadAxis>(InputSample.AxisSlots);

    private readonly TextWriter _out;
    /// <summary>
    /// A frame or event line, with its line break, must fit here, as the buffer does not grow.
    /// Header lines bypass it, so preferences can be longer.
    /// </summary>
    private readonly char[] _line = new char[256];
    private int _length;

    public RecordingWriter(TextWriter output) => _out = output;

    /// <summary>
    /// The preferences and settings must each be a single line, because they are written unescaped
    /// up to the line's end.
    /// </summary>
    public void Header(string comment, int scene, int width, int height, long seed, string prefs, string settings, int firstFrame = 1)
    {
        foreach (string line in comment.Split('\n'))
        {
            _out.Write("# ");
            _out.WriteLine(line);
        }
        // Left out for a recording that starts at frame 1; a start at frame 41 adds " first 41".
        string first = firstFrame > 1 ? " first " + firstFrame.ToString(CultureInfo.InvariantCulture) : "";
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"0 recording {Recording.FormatVersion} scene {scene} size {width} {height} seed {seed}{first}"));
        _out.Write("0 prefs ");
        _out.WriteLine(prefs);
        _out.Write("0 settings ");
        _out.WriteLine(settings);
    }

    /// <summary>
    /// Frame(1.5f, 90, 0.25f) gives "1.5 frame 90 0.25".
    /// </summary>
    public void Frame(float time, int number, float frameTime)
    {
        Start(time, "frame");
        Number(number);
        Number(frameTime);
        End();
    }

    public void Event(float time, in ScriptEvent e)
    {
        switch (e.Action)
        {
            case ScriptAction.KeyDown or ScriptAction.KeyUp:
                Start(time, e.Action == ScriptAction.KeyDown ? "down" : "up");
                Word(KeyNames[(int)e.Key]);
                break;
            case ScriptAction.ButtonDown or ScriptAction.ButtonUp:
                Start(time, e.Action == ScriptAction.ButtonDown ? "down" : "up");
                // Keys share the verbs down and up, so this prefix tells buttons apart. Append
                // adds the name without a space, keeping it one word.
                Word("Buttons.");
                Append(ButtonNames[(int)e.Button]);
                break;
            case ScriptAction.Axis:
                Start(time, "axis");
                Word(AxisNames[(int)e.Axis]);
                Number(e.Value);
                break;
            case ScriptAction.Press or ScriptAction.Release or ScriptAction.Click or ScriptAction.Move:
                Start(time, e.Action switch { ScriptAction.Press => "press", ScriptAction.Release => "release", ScriptAction.Click => "click", _ => "move" });
                Number(e.Position.X);
                Number(e.Position.Y);
                // The "or" belongs to the pattern, so the mouse test covers both actions. Pointer
                // 2 pressed at 10, 20 ends in "press 10 20 2"; the mouse omits the id.
                if (e.Pointer != PointerEvent.MouseId && e.Action is ScriptAction.Press or ScriptAction.Release)
                {
                    Number(e.Pointer);
                }
                break;
            case ScriptAction.Finger:
                Start(time, "finger");
                Number(e.Pointer);
                Number(e.Position.X);
                Number(e.Position.Y);
                break;
            case ScriptAction.FingerOff:
                Start(time, "finger");
                Number(e.Pointer);
                Word("off");
                break;
            case ScriptAction.PointerHeld or ScriptAction.PointerFree:
                Start(time, "pointer");
                Word(e.Action == ScriptAction.PointerHeld ? "held" : "free");
                break;
            case ScriptAction.Focus:
                Start(time, "focus");
                Word(e.Value != 0f ? "back" : "lost");
                break;
            case ScriptAction.Size:
                Start(time, "size");
                // The cast drops any fraction and selects the int overload.
                Number((int)e.Position.X);
                Number((int)e.Position.Y);
                break;
        }
        End();
    }

    public void Flush() => _out.Flush();

    private void Start(float time, string verb)
    {
        _length = 0;
        time.TryFormat(_line, out _length, default, CultureInfo.InvariantCulture);
        Word(verb);
    }

    private void Word(string word)
    {
        _line[_length++] = ' ';
        Append(word);
    }

    private void Append(string text)
    {
        text.CopyTo(0, _line, _length, text.Length);
        _length += text.Length;
    }

    private void Number(float value)
    {
        _line[_length++] = ' ';
        value.TryFormat(_line.AsSpan(_length), out int n, default, CultureInfo.InvariantCulture);
        _length += n;
    }

    private void Number(int value)
    {
        _line[_length++] = ' ';
        value.TryFormat(_line.AsSpan(_length), out int n, default, CultureInfo.InvariantCulture);
        _length += n;
    }

    private void End()
    {
        _line[_length++] = '\n';
        _out.Write(_line, 0, _length);
    }

    /// <summary>
    /// T must have int as its underlying type, since Enum.IsDefined throws when given an int for
    /// any other.
    /// </summary>
    private static string[] Names<T>(int slots) where T : struct, Enum
    {
        var names = new string[slots];
        for (int i = 0; i < slots; i++)
        {
            // A slot with no name cannot be read back; write its number so the load says which.
            names[i] = Enum.IsDefined(typeof(T), i) ? Enum.GetName(typeof(T), i)! : i.ToString(CultureInfo.InvariantCulture);
        }
        return names;
    }
}
