/*
 * Turns the command line into an exit code. Run guards RunGame, which parses the options, picks
 * the content folder, loads any script or replay, opens a session, attaches a tape to it and then
 * drives the frames, in a plain loop when headless and through the window otherwise. Both modes
 * share that session, and its tape is in place before either starts a scene. The result is 0 for
 * success, 1 for a failed run or content with problems, 2 for a usage error and 70 for a failure
 * that escapes RunGame.
 */
using System.Globalization;
using ShortFuse.Desktop.Input;
using ShortFuse.Desktop.Replays;
using ShortFuse.Desktop.Stats;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Data;
using ShortFuse.Platform.Diagnostics;

namespace ShortFuse.Desktop;

/// <summary>Reads the command line, then runs the game in a window or headless.</summary>
internal static class Launcher
{
    /// <summary>
    /// Step in seconds for a headless frame when the options name none; it does not depend on how
    /// long the frame really takes.
    /// </summary>
    public const float HeadlessFrameTime = 1f / 60f;

    /// <summary>Unexpected failures end the program with this code and one line of explanation.</summary>
    public const int InternalError = 70;

    /// <summary>
    /// OutOfMemoryException passes through the filter uncaught; other exceptions become the one
    /// line and the exit code.
    /// </summary>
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
        // Help comes before version, and both before the content folder is looked for, so they
        // work without one.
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

        // Script and replay are read before the session opens, so a bad file ends as a usage error
        // with nothing to close.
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

        Recording? replay = null;
        if (options.ReplayFile != null)
        {
            try
            {
                replay = Recording.Load(options.ReplayFile);
            }
            catch (InputScriptException e)
            {
                return UsageError(e.Message);
            }
            // The recording's scene and size replace those of the command line, and must do so
            // before the window and session are made from the options.
            options = options with { Scene = replay.Scene, Width = replay.Width, Height = replay.Height, SizeGiven = true };
        }
        // Null means no replay. A replay that holds no prefs passes NoPrefs instead, so the
        // session can tell the two cases apart.
        string? replayPrefs = replay == null ? null : replay.Prefs ?? SessionTape.NoPrefs;
        string? replaySettings = replay?.Settings;

        var stats = options.Stats ? new FrameStats() : null;
        // In a window the content opens while MonoGame starts SDL and makes the window (hidden
        // until the game runs), which shortens the wait for the first frame.
        var opening = options.Headless
            ? Task.FromResult(OpenSession(options, contentRoot, replayPrefs, replaySettings))
            : Task.Run(() => OpenSession(options, contentRoot, replayPrefs, replaySettings));
        // Declared before the session and the tape, so it is disposed after them: the tape goes
        // first, then the session, then the window.
        using var game = options.Headless ? null : MakeWindow(options, script, stats, opening);
        // Waits for the background open. An exception OpenSession does not catch surfaces here,
        // wrapped in an AggregateException when it came from the task.
        var session = opening.Result;
        if (session == null)
        {
            return 1; // the session has logged every problem
        }
        using var _ = session;
        var engine = session.Engine;
        int scenes = engine.Scenes.SceneCountInBuildSettings;
        // The scene count is known only once the session is open, so this check cannot sit with
        // the parsing. With 3 scenes, --scene 3 is refused as outside 0 to 2.
        if (options.Scene >= scenes)
        {
            return UsageError($"--scene {options.Scene}: the build list has {scenes} scene{(scenes == 1 ? "" : "s")} (0 to {scenes - 1})");
        }
        engine.Screen.Resize(options.Width, options.Height);

        SessionTape tape;
        try
        {
            // With --watch the content changes under the session, so a report could not replay it.
            tape = new SessionTape(session, replay, options.RecordFile, bugReports: !options.Watch);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return UsageError($"--record {options.RecordFile}: cannot write the recording: {e.Message}");
        }
        using var _tape = tape;
        session.Tape = tape;
        if (replay != null)
        {
            engine.Log.Info("Short Fuse: replaying {0} ({1} frames)", options.ReplayFile!, replay.Frames.Count);
        }

        // Exceptions from running frames are caught here, while session and tape are still open to
        // log them, and give 1 rather than InternalError.
        try
        {
            if (options.Headless)
            {
                var scripted = script != null ? new ScriptedInputSource(script, engine.Time, null, engine.Log, options.InputFile!, scenes: engine.Scenes) : null;
                // The tape wraps the script's input, or null without a script, and the engine
                // reads only the wrapped source. This and Begin come before Start, so the first
                // scene already runs under the tape.
                engine.Input.Source = tape.Wrap(scripted, headless: true);
                tape.Begin(options.Scene, headless: true);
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
                // A run can end before the requested frame, for example at a limit of 50 frames
                // with the screenshot set for frame 100; that counts as a failure.
                if (options.Screenshot != null && !game.ScreenshotSaved)
                {
                    engine.Log.Error("Short Fuse: the screenshot of frame {0} was not saved to {1}; the run ended after {2} frames",
                        options.ScreenshotFrame, options.Screenshot, engine.Time.FrameCount);
                    return 1;
                }
            }
        }
        catch (Exception e)
        {
            // Logged as an error, so the bug report of the input that led here is written.
            engine.Log.Error("Short Fuse: stopped by an unexpected error in frame {0}: {1}", engine.Time.FrameCount, e);
            PrintStateHash(session, options);
            return 1;
        }
        engine.Log.Info("Short Fuse: stopped after {0} frames", engine.Time.FrameCount);
        // The scene the run ended in: a scene without a level in it (the closing scene) says
        // nothing of its own when it loads.
        engine.Log.Info("Short Fuse: ended in scene {0} (build index {1})", engine.Scenes.ActiveScene.Name, engine.Scenes.ActiveScene.BuildIndex);
        PrintStateHash(session, options);
        stats?.Print(Console.Out);
        return 0;
    }

    private static void PrintStateHash(Session session, LaunchOptions options)
    {
        if (options.StateHash)
        {
            var engine = session.Engine;
            // The invariant culture and x16 keep the line the same on every machine: a hash of 255
            // prints as 00000000000000ff.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Short Fuse: state hash {StateHash.Of(engine):x16} at frame {engine.Time.FrameCount}"));
        }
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
            // Waits for the session to finish opening, as RunGame will never receive it to
            // dispose; the window's exception is then rethrown.
            opening.Result?.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Runs on a pool thread in window mode, alongside the window's creation. Content and I/O
    /// failures give null, which RunGame turns into exit code 1.
    /// </summary>
    private static Session? OpenSession(LaunchOptions options, string contentRoot, string? replayPrefs, string? replaySettings)
    {
        Warmup.Run();
        try
        {
            return new Session(options.DataDirectory ?? Prefs.DefaultDataDirectory(), contentRoot, options.ConsoleLevel, replayPrefs, replaySettings);
        }
        catch (Exception e) when (e is ContentException or IOException)
        {
            return null;
        }
    }

    /// <summary>Whether the run is over after this frame: the game quit, or a limit of the command line is reached.</summary>
    public static bool Done(Session session, LaunchOptions options) =>
        session.ShouldQuit
        || session.Tape?.Over == true
        || session.Engine.Time.FrameCount >= options.Frames
        || session.Engine.Time.Time >= options.Seconds - 1e-5f;

    /// <summary>
    /// Done is tested after the frame, so at least one frame runs whatever the limits. Its small
    /// tolerance lets 60 steps of 1/60 reach a limit of 1 second even if their sum falls a hair
    /// short.
    /// </summary>
    private static void RunHeadless(Session session, LaunchOptions options, FrameStats? stats)
    {
        float dt = options.FrameTime ?? HeadlessFrameTime;
        do
        {
            long started = FrameStats.Now();
            // The tape may replace the step; dt is used as it is when there is no tape.
            session.Engine.Frame(session.Tape?.FrameTime(dt) ?? dt);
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
            // A validator that throws is reported as a single problem, so it takes the same path
            // to the printed list and exit code 1.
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

    /// <summary>
    /// Also serves errors found after parsing, such as an unreadable script or a scene out of
    /// range. Everything goes to standard error, leaving standard output to results.
    /// </summary>
    private static int UsageError(string error)
    {
        Console.Error.WriteLine(LogText.Clean("ShortFuse: " + error));
        Console.Error.WriteLine(CommandLine.Usage);
        return 2;
    }
}
