using System.Globalization;
using ShortFuse.Platform.Core;

namespace ShortFuse.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record LaunchOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>No window and no sound device: fixed frames, as fast as they run.</summary>
    public bool Headless { get; init; }

    /// <summary>Seconds every frame lasts; null: 1/60 headless, the real time in a window.</summary>
    public float? FrameTime { get; init; }

    /// <summary>The window's size, or the virtual screen's when headless.</summary>
    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>The size came from the command line (or a replay), so the remembered window size does not apply.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>Build index of the first scene.</summary>
    public int Scene { get; init; }

    /// <summary>Quit after this many frames; null runs until the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Quit once this much game time has passed.</summary>
    public float? Seconds { get; init; }

    /// <summary>Folder for preferences and the log; null for the user's data folder.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Content folder to run instead of the game's own; null finds the game's.</summary>
    public string? ContentDirectory { get; init; }

    /// <summary>Input script to play (see <see cref="Input.InputScript"/>).</summary>
    public string? InputFile { get; init; }

    /// <summary>PNG file the frame <see cref="ScreenshotFrame"/> is saved to.</summary>
    public string? Screenshot { get; init; }

    public int ScreenshotFrame { get; init; } = 1;

    /// <summary>Frames a second the window draws at most; 0 lifts every cap and vsync; null: vsync, or the display's rate where vsync does not hold.</summary>
    public int? FrameCap { get; init; }

    /// <summary>The least level printed on the console; the log file gets everything.</summary>
    public LogLevel ConsoleLevel { get; init; } = LogLevel.Info;

    /// <summary>Print frame and memory figures when the run ends.</summary>
    public bool Stats { get; init; }

    /// <summary>Record the session's frame times and input into this file.</summary>
    public string? RecordFile { get; init; }

    /// <summary>Play this recording instead of the devices, with its frame times.</summary>
    public string? ReplayFile { get; init; }

    /// <summary>Print a hash of the game state when the program ends.</summary>
    public bool StateHash { get; init; }

    /// <summary>Check every file in content/ and exit.</summary>
    public bool CheckContent { get; init; }

    public bool ShowHelp { get; init; }

    public bool ShowVersion { get; init; }

    /// <summary>Reload the scene when files under content/ change (window only).</summary>
    public bool Watch { get; init; }
}

/// <summary>
/// Reads the options. File and folder names from the command line are only ever opened as the
/// file or folder they name; nothing in them is run.
/// </summary>
internal static class CommandLine
{
    public const int MaxFrameCap = 1000;

    public const string Usage =
        """
        Usage: ShortFuse [options]
          --headless          no window and no sound device; fixed frames run as fast as they go
          --dt S              every frame lasts S seconds (headless default 1/60; a window uses real time)
          --size WxH          window size, or the virtual screen's when headless (default 1280x720)
          --scene N           start at build index N (default 0)
          --frames N          quit after N frames
          --seconds S         quit after S seconds of game time
          --data-dir DIR      keep preferences and the log in DIR instead of the user's data folder
          --content DIR       run the content folder DIR (a project.json and what it names) instead of the game's
          --input FILE        play scripted input from FILE (one event a line, see the README)
          --screenshot FILE   save a frame as PNG to FILE and go on (window only)
          --at-frame N        the frame --screenshot saves (default 1, the first drawn)
          --fps N             draw at most N frames a second (window only; 0: no cap and no vsync)
          --log-level LEVEL   least level on the console: info, warning or error (the log file gets all)
          --stats             print frame times, collections and memory when the run ends
          --record FILE       record every frame's time and input into FILE
          --replay FILE       play a recording (or a bug report) back instead of the devices
          --state-hash        print a hash of the game state and its frame when the program ends
          --check-content     check every file in content/, report what is wrong, and exit
          --version           print the version and exit
          --watch             reload the scene when files under content/ change (window only)
          --help              show this text
        """;

    /// <summary>The options, or null with <paramref name="error"/> saying what is wrong.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        bool atFrameGiven = false;
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? value = i + 1 < args.Count ? args[i + 1] : null;
            switch (arg)
            {
                case "--headless":
                    o = o with { Headless = true };
                    continue;
                case "--check-content":
                    o = o with { CheckContent = true };
                    continue;
                case "--stats":
                    o = o with { Stats = true };
                    continue;
                case "--watch":
                    o = o with { Watch = true };
                    continue;
                case "--help" or "-h":
                    o = o with { ShowHelp = true };
                    continue;
                case "--version":
                    o = o with { ShowVersion = true };
                    continue;
                case "--state-hash":
                    o = o with { StateHash = true };
                    continue;
                case "--record":
                    o = Text(value) ? o with { RecordFile = value } : Fail(out error, "--record needs a file");
                    break;
                case "--replay":
                    o = Text(value) ? o with { ReplayFile = value } : Fail(out error, "--replay needs a file");
                    break;
                case "--frames":
                    o = Count(value, 1, out int frames) ? o with { Frames = frames } : Fail(out error, "--frames needs a whole number of frames, 1 or more");
                    break;
                case "--at-frame":
                    o = Count(value, 1, out int at) ? o with { ScreenshotFrame = at } : Fail(out error, "--at-frame needs a whole number of frames, 1 or more");
                    atFrameGiven = true;
                    break;
                case "--scene":
                    o = Count(value, 0, out int scene) ? o with { Scene = scene } : Fail(out error, "--scene needs a build index, 0 or more");
                    break;
                case "--dt":
                    o = Seconds(value, 1f, out float dt) ? o with { FrameTime = dt } : Fail(out error, "--dt needs seconds per frame, above 0 and at most 1");
                    break;
                case "--seconds":
                    o = Seconds(value, float.MaxValue, out float seconds) ? o with { Seconds = seconds } : Fail(out error, "--seconds needs a number of seconds above 0");
                    break;
                case "--size":
                    o = Size(value, out int w, out int h) ? o with { Width = w, Height = h, SizeGiven = true } : Fail(out error, "--size needs WIDTHxHEIGHT in pixels, each 1 to 16384 (as in 1280x720)");
                    break;
                case "--data-dir":
                    o = Text(value) ? o with { DataDirectory = value } : Fail(out error, "--data-dir needs a folder");
                    break;
                case "--content":
                    o = Text(value) ? o with { ContentDirectory = value } : Fail(out error, "--content needs a folder");
                    break;
                case "--input":
                    o = Text(value) ? o with { InputFile = value } : Fail(out error, "--input needs a file");
                    break;
                case "--screenshot":
                    o = Text(value) ? o with { Screenshot = value } : Fail(out error, "--screenshot needs a file");
                    break;
                case "--fps":
                    o = Count(value, 0, out int fps) && fps <= MaxFrameCap ? o with { FrameCap = fps } : Fail(out error, $"--fps needs a whole number of frames a second, 0 (no cap) to {MaxFrameCap}");
                    break;
                case "--log-level":
                    o = Level(value, out var level) ? o with { ConsoleLevel = level } : Fail(out error, "--log-level needs info, warning or error");
                    break;
                default:
                    error = "unknown option \"" + arg + "\"";
                    return null;
            }
            if (error != null)
            {
                return null;
            }
            i++;
        }
        if (o.Screenshot != null && o.Headless)
        {
            error = "--screenshot needs a window; it cannot be used with --headless";
            return null;
        }
        if (o.FrameCap != null && o.Headless)
        {
            error = "--fps paces a window; headless frames run as fast as they go";
            return null;
        }
        if (o.Watch && o.Headless)
        {
            error = "--watch needs a window; it cannot be used with --headless";
            return null;
        }
        error = Replays.SessionTape.Conflict(o, args);
        if (error != null)
        {
            return null;
        }
        if (atFrameGiven && o.Screenshot == null)
        {
            error = "--at-frame goes with --screenshot";
            return null;
        }
        if (o.Screenshot != null && o.ScreenshotFrame > o.Frames)
        {
            error = $"--at-frame {o.ScreenshotFrame} comes after the last of --frames {o.Frames}: the screenshot would never be taken";
            return null;
        }
        return o;
    }

    private static LaunchOptions Fail(out string? error, string message)
    {
        error = message;
        return new LaunchOptions();
    }

    private static bool Count(string? text, int min, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min;

    private static bool Seconds(string? text, float max, out float value) =>
        float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value)
        && value > 0f && value <= max && float.IsFinite(value);

    private static bool Size(string? text, out int width, out int height)
    {
        width = height = 0;
        int x = text?.IndexOf('x', StringComparison.Ordinal) ?? -1;
        return x > 0
            && Count(text![..x], 1, out width) && width <= 16384
            && Count(text[(x + 1)..], 1, out height) && height <= 16384;
    }

    /// <summary>A name, not the next option: "--data-dir --headless" is a mistake, not a folder.</summary>
    private static bool Text(string? text) => !string.IsNullOrWhiteSpace(text) && !text.StartsWith("--", StringComparison.Ordinal);

    private static bool Level(string? text, out LogLevel level)
    {
        (bool ok, level) = text switch
        {
            "info" => (true, LogLevel.Info),
            "warning" => (true, LogLevel.Warning),
            "error" => (true, LogLevel.Error),
            _ => (false, LogLevel.Info),
        };
        return ok;
    }
}
