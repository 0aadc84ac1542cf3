using System.Globalization;

namespace ShortFuse.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record LaunchOptions
{
    /// <summary>No window and no sound device: frames of 1/60 s, as fast as they run.</summary>
    public bool Headless { get; init; }

    /// <summary>Quit after this many frames; null runs until the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Folder for preferences and the log; null for the user's data folder.</summary>
    public string? DataDirectory { get; init; }

    public bool ShowHelp { get; init; }
}

/// <summary>Reads the options. Nothing on the command line is run or opened other than as a folder name.</summary>
internal static class CommandLine
{
    public const string Usage =
        """
        Usage: ShortFuse [options]
          --headless        run without a window or sound device, frames of 1/60 s as fast as they go
          --frames N        quit after N frames (N at least 1)
          --data-dir DIR    keep preferences and the log in DIR instead of the user's data folder
          --help            show this text
        """;

    /// <summary>The options, or null with <paramref name="error"/> saying what is wrong.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--help" or "-h":
                    options = options with { ShowHelp = true };
                    break;
                case "--frames":
                    if (i + 1 >= args.Count || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    {
                        error = "--frames needs a whole number of frames, 1 or more";
                        return null;
                    }
                    options = options with { Frames = frames };
                    i++;
                    break;
                case "--data-dir":
                    if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]))
                    {
                        error = "--data-dir needs a folder";
                        return null;
                    }
                    options = options with { DataDirectory = args[i + 1] };
                    i++;
                    break;
                default:
                    error = "unknown option \"" + arg + "\"";
                    return null;
            }
        }
        return options;
    }
}
