using ShortFuse.Desktop.Input;
using ShortFuse.Desktop.Stats;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Data;

namespace ShortFuse.Desktop;

/// <summary>Reads the command line, then runs the game in a window or headless.</summary>
internal static class Launcher
{
    public const float HeadlessFrameTime = 1f / 60f;

    /// <summary>Unexpected failures end the program with this code and one line of explanation.</summary>
    public const int InternalError = 70;

    public static int Run(string[] args)
    {
        try
        {
            return RunGame(args);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Console.Error.WriteLine(LogText.Clean($"ShortFuse: stopped by an unexpected error: {e.GetType().Name}: {e.Message}"));
            return InternalError;
        }
    }

    private static int RunGame(string[] args)
    {
        var options = CommandLine.Parse(args, out string? error);
        if (options == null)
        {
            return UsageError(error!);
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine(AppVersion.Banner);
            return 0;
        }
        string? contentRoot = ContentFolder.Choose(options.ContentDirectory, out error);
        if (contentRoot == null)
        {
            return UsageError(error!);
        }
        if (options.CheckContent)
        {
            return CheckContent(contentRoot);
        }

        IReadOnlyList<ScriptEvent>? script = null;
        if (options.InputFile != null)
        {
            try
            {
                script = InputScript.Load(options.InputFile);
            }
            catch (InputScriptException e)
            {
                return UsageError(e.Message);
            }
        }

        var stats = options.Stats ? new FrameStats() : null;
        // In a window the content opens while MonoGame starts SDL and makes the window (hidden
        // until the game runs), which shortens the wait for the first frame.
        var opening = options.Headless
            ? Task.FromResult(OpenSession(options, contentRoot))
            : Task.Run(() => OpenSession(options, contentRoot));
        using var game = options.Headless ? null : MakeWindow(options, script, stats, opening);
        var session = opening.Result;
        if (session == null)
        {
            return 1; // the session has logged every problem
        }
        using var _ = session;
        var engine = session.Engine;
        int scenes = engine.Scenes.SceneCountInBuildSettings;
        if (options.Scene >= scenes)
        {
            return UsageError($"--scene {options.Scene}: the build list has {scenes} scene{(scenes == 1 ? "" : "s")} (0 to {scenes - 1})");
        }
        engine.Screen.Resize(options.Width, options.Height);

        if (options.Headless)
        {
            if (script != null)
            {
                engine.Input.Source = new ScriptedInputSource(script, engine.Time, null, engine.Log, options.InputFile!);
            }
            if (!session.Start(options.Scene))
            {
                return 1;
            }
            RunHeadless(session, options, stats);
        }
        else
        {
            game!.Run(session);
            if (!game.Started)
            {
                return 1;
            }
            if (options.Screenshot != null && !game.ScreenshotSaved)
            {
                engine.Log.Error("Short Fuse: the screenshot of frame {0} was not saved to {1}; the run ended after {2} frames",
                    options.ScreenshotFrame, options.Screenshot, engine.Time.FrameCount);
                return 1;
            }
        }
        engine.Log.Info("Short Fuse: stopped after {0} frames", engine.Time.FrameCount);
        stats?.Print(Console.Out);
        return 0;
    }

    /// <summary>The window; when it cannot be made, the session that opened meanwhile is closed first.</summary>
    private static ShortFuseGame MakeWindow(LaunchOptions options, IReadOnlyList<ScriptEvent>? script, FrameStats? stats, Task<Session?> opening)
    {
        try
        {
            return new ShortFuseGame(options, script, stats);
        }
        catch
        {
            opening.Result?.Dispose();
            throw;
        }
    }

    private static Session? OpenSession(LaunchOptions options, string contentRoot)
    {
        try
        {
            return new Session(options.DataDirectory ?? Prefs.DefaultDataDirectory(), contentRoot, options.ConsoleLevel);
        }
        catch (Exception e) when (e is ContentException or IOException)
        {
            return null;
        }
    }

    /// <summary>Whether the run is over after this frame: the game quit, or a limit of the command line is reached.</summary>
    public static bool Done(Session session, LaunchOptions options) =>
        session.ShouldQuit
        || session.Engine.Time.FrameCount >= options.Frames
        || session.Engine.Time.Time >= options.Seconds - 1e-5f;

    private static void RunHeadless(Session session, LaunchOptions options, FrameStats? stats)
    {
        float dt = options.FrameTime ?? HeadlessFrameTime;
        do
        {
            long started = FrameStats.Now();
            session.Engine.Frame(dt);
            stats?.Updated(started);
        }
        while (!Done(session, options));
    }

    /// <summary>Lists every problem of the content folder; 0 when there are none.</summary>
    private static int CheckContent(string contentRoot)
    {
        IReadOnlyList<ContentProblem> problems;
        try
        {
            problems = ContentValidator.ValidateAll(contentRoot, Session.ComponentAssemblies);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problems = new[] { new ContentProblem(contentRoot, "", $"cannot be read ({e.GetType().Name}: {e.Message})") };
        }
        foreach (var p in problems)
        {
            Console.WriteLine(LogText.Clean(p.ToString()));
        }
        Console.WriteLine(problems.Count == 0
            ? $"Short Fuse: the content in {contentRoot} has no problems"
            : $"Short Fuse: {problems.Count} problem{(problems.Count == 1 ? "" : "s")} in the content in {contentRoot}");
        return problems.Count == 0 ? 0 : 1;
    }

    private static int UsageError(string error)
    {
        Console.Error.WriteLine(LogText.Clean("ShortFuse: " + error));
        Console.Error.WriteLine(CommandLine.Usage);
        return 2;
    }
}
