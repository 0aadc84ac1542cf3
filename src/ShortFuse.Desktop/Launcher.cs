using ShortFuse.Platform.Core;

namespace ShortFuse.Desktop;

/// <summary>Reads the command line, then runs the game in a window or headless.</summary>
internal static class Launcher
{
    public const float HeadlessFrameTime = 1f / 60f;

    public static int Run(string[] args)
    {
        var options = CommandLine.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine("ShortFuse: " + error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        using var session = new Session(options.DataDirectory ?? Prefs.DefaultDataDirectory());
        if (!session.Start())
        {
            return 1;
        }
        if (options.Headless)
        {
            RunHeadless(session, options.Frames);
        }
        else
        {
            using var game = new ShortFuseGame(session, options.Frames);
            game.Run();
        }
        session.Engine.Log.Info("Short Fuse: stopped after {0} frames", session.Engine.Time.FrameCount);
        return 0;
    }

    private static void RunHeadless(Session session, int? frames)
    {
        for (int i = 0; frames == null || i < frames; i++)
        {
            session.Engine.Frame(HeadlessFrameTime);
            if (session.ShouldQuit)
            {
                break;
            }
        }
    }
}
