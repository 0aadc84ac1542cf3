using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using ShortFuse.Desktop.Audio;
using ShortFuse.Desktop.Input;
using ShortFuse.Desktop.Native;
using ShortFuse.Desktop.Rendering;
using ShortFuse.Desktop.Stats;
using ShortFuse.Desktop.Timing;
using ShortFuse.Platform.Input;

namespace ShortFuse.Desktop;

/// <summary>
/// The MonoGame window: one engine frame per update with the real elapsed time (or the fixed
/// time of --dt), then the frame drawn, so engine frame N is the Nth frame drawn. Frames are
/// paced by vsync, or by a <see cref="FramePacer"/> cap where vsync does not hold or --fps asks.
/// F11 and Alt+Enter switch full screen; F3 shows the debug shapes; losing the window's focus is
/// passed to the game.
/// </summary>
internal sealed class ShortFuseGame : Microsoft.Xna.Framework.Game
{
    // A stall (window dragged, machine asleep) must not burn fuses out in a single frame.
    private const float MaxFrameTime = 0.25f;

    /// <summary>The rate assumed when the display does not say its own.</summary>
    private const int FallbackDisplayRate = 60;

    private Session _session = null!;
    private readonly LaunchOptions _options;
    private readonly IReadOnlyList<ScriptEvent>? _script;
    private readonly FrameStats? _stats;
    private readonly GraphicsDeviceManager _graphics;
    private DesktopInputSource? _input;
    private SdlFingerInjector? _fingers;
    private MonoGameAudioOutput? _audio;
    private FrameRenderer? _renderer;
    private LiveReload? _liveReload;
    private bool _fullScreenAsked;
    private bool _debugAsked;
    private Point _windowedSize;
    private bool _resized;
    private bool _finished;
    private FramePacer? _pacer;
    private bool _presented;
    private int _updatesBeforePresent;
    private long _lastFrameAt;
    private bool _presentSkipped;
    private bool _mustDraw;
    private bool _iconSet;

    /// <summary>Starts SDL and makes the window, hidden until <see cref="Run(Session)"/>; this may run while the session opens.</summary>
    public ShortFuseGame(LaunchOptions options, IReadOnlyList<ScriptEvent>? script, FrameStats? stats = null)
    {
        _stats = stats;
        _options = options;
        _script = script;
        _windowedSize = new Point(options.Width, options.Height);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            // --fps asks for a rate of its own (or none at all), which vsync would override.
            SynchronizeWithVerticalRetrace = options.FrameCap == null,
            HardwareModeSwitch = false,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = "Short Fuse";
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += (_, _) => _resized = true;
        Window.KeyDown += OnKeyDown;
        Activated += (_, _) => Focus(true);
        Deactivated += (_, _) => Focus(false);
    }

    /// <summary>Shows the window and runs the session's game in it until the run ends.</summary>
    public void Run(Session session)
    {
        _session = session;
        Run();
    }

    /// <summary>The first scene loaded; false when it could not be (the run then ends at once).</summary>
    public bool Started { get; private set; }

    /// <summary>The screenshot --screenshot asked for was written.</summary>
    public bool ScreenshotSaved { get; private set; }

    protected override void Initialize()
    {
        base.Initialize();
        var engine = _session.Engine;
        ApplyRememberedWindow();
        UpdateScreenSize();
        engine.Log.Info("Short Fuse: window open at {0}x{1}", engine.Screen.Width, engine.Screen.Height);

        var output = MonoGameAudioOutput.Open(engine.Log);
        _audio = output as MonoGameAudioOutput;
        engine.Audio.SetOutput(output);

        _input = new DesktopInputSource(this);
        if (SdlFingerInjector.Available && _input.UsesEventWatch)
        {
            _fingers = new SdlFingerInjector(BackBufferSize);
        }
        IInputSource live = _script != null
            ? new ScriptedInputSource(_script, engine.Time, _input, engine.Log, _options.InputFile!, _fingers, engine.Scenes)
            : _input;
        engine.Input.Source = _session.Tape?.Wrap(live, headless: false) ?? live;
        _session.Tape?.Begin(_options.Scene, headless: false);

        _pacer = CreatePacer(engine.Log);
        _renderer = new FrameRenderer(GraphicsDevice, _session.ContentRoot, _session.OpenContent, engine);
        if (_options.Watch)
        {
            _liveReload = new LiveReload(_session, _renderer.Forget);
            _renderer.Problems = _liveReload.Problems;
        }
        Started = _session.Start(_options.Scene);
        if (!Started)
        {
            Exit();
        }
    }

    protected override void Update(GameTime gameTime)
    {
        if (!Started)
        {
            return;
        }
        if (_finished)
        {
            Exit(); // the last frame was not drawn (window hidden): end anyway
            return;
        }
        if (!_presented && _updatesBeforePresent++ < 2)
        {
            // MonoGame updates once before its first draw, and the first draw is a blank one
            // (see Draw): those updates run no engine frame, so frame 1 is the first one drawn
            // (--frames 1 and --at-frame 1 show the scene). A window that never draws (hidden)
            // waits no longer than that.
            _lastFrameAt = Stopwatch.GetTimestamp();
            return;
        }
        _pacer!.BeginFrame();
        long now = Stopwatch.GetTimestamp();
        float elapsed = (float)((now - _lastFrameAt) / (double)Stopwatch.Frequency);
        _lastFrameAt = now;
        if (_resized)
        {
            _resized = false;
            _mustDraw = true;
            ApplyWindowSize();
        }
        HandleWindowKeys();

        _liveReload?.BeforeFrame();
        float dt = _options.FrameTime ?? Math.Min(elapsed, MaxFrameTime);
        long started = FrameStats.Now();
        _session.Engine.Frame(_session.Tape?.FrameTime(dt) ?? dt);
        _stats?.Updated(started);
        _audio?.Pump();
        _finished = Launcher.Done(_session, _options);
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (!Started)
        {
            return;
        }
        var engine = _session.Engine;
        if (engine.Time.FrameCount == 0)
        {
            // A blank first present: the window system may size the window's buffers only at
            // the first swap, and frame 1 must be drawn at the window's real size.
            GraphicsDevice.Clear(Color.Black);
            _presented = true;
            base.Draw(gameTime);
            return;
        }
        long started = FrameStats.Now();
        bool screenshotFrame = _options.Screenshot != null && engine.Time.FrameCount == _options.ScreenshotFrame;
        // A picture that would come out exactly as the one on screen is not drawn again: an idle
        // menu then costs the software renderer nothing. Resizes and focus changes draw anyway.
        _presentSkipped = !_renderer!.DrawIfChanged(screenshotFrame || _mustDraw);
        _mustDraw = false;
        if (_presentSkipped)
        {
            _pacer!.NotPresented();
        }
        _stats?.Drawn(started, _presentSkipped);
        base.Draw(gameTime);
        if (screenshotFrame && _options.Screenshot != null && !ScreenshotSaved)
        {
            ScreenshotSaved = Screenshot.Save(GraphicsDevice, _options.Screenshot, engine.Log, engine.Time.FrameCount);
        }
        if (_finished)
        {
            Exit();
        }
    }

    /// <summary>Presents the frame drawn, unless it was left as it was.</summary>
    protected override void EndDraw()
    {
        if (_presentSkipped)
        {
            _presentSkipped = false;
            return;
        }
        base.EndDraw();
        if (_session.Engine.Time.FrameCount > 0 && !_iconSet)
        {
            // The icon waits until the first frame is on screen: the start is what players wait for.
            _stats?.FirstFramePresented();
            _iconSet = true;
            WindowIcon.Set(Window, GraphicsDevice, _session.OpenContent, _session.Engine.Log);
        }
    }

    private FramePacer CreatePacer(ShortFuse.Platform.Core.Log log)
    {
        int reported = Sdl.RefreshRate(Window.Handle);
        int rate = reported > 0 ? reported : FallbackDisplayRate;
        var pacer = new FramePacer(new SystemPacerClock(), log, _options.FrameCap, rate);
        if (_options.FrameCap == 0)
        {
            log.Info("Short Fuse: frames uncapped, no vsync (--fps 0)");
        }
        else if (_options.FrameCap != null)
        {
            log.Info("Short Fuse: frames capped at {0} a second (--fps)", _options.FrameCap.Value);
        }
        else
        {
            log.Info("Short Fuse: frames paced by vsync; the display runs at {0} Hz{1}", rate, reported > 0 ? "" : " (assumed)");
        }
        return pacer;
    }

    protected override void UnloadContent()
    {
        _input?.Dispose();
        _fingers?.Dispose();
        _liveReload?.Dispose();
        _renderer?.Dispose();
        base.UnloadContent();
    }

    private void Focus(bool focused)
    {
        var engine = _session.Engine;
        if (focused == engine.HasFocus || _session.Tape?.Replaying == true)
        {
            return; // a replay plays the recorded focus
        }
        if (!focused)
        {
            _input?.FocusLost();
        }
        _mustDraw = true;
        engine.Log.Info(focused ? "Short Fuse: the window has the focus again" : "Short Fuse: the window lost the focus");
        engine.SetFocus(focused);
    }

    /// <summary>
    /// The window's own keys, from key events so that a tap shorter than a frame still counts.
    /// They act at the next update.
    /// </summary>
    private void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        var keys = Keyboard.GetState();
        bool alt = keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt);
        _fullScreenAsked |= e.Key == Keys.F11 || (alt && e.Key == Keys.Enter);
        _debugAsked |= e.Key == Keys.F3;
    }

    private void HandleWindowKeys()
    {
        if (_fullScreenAsked)
        {
            _fullScreenAsked = false;
            ToggleFullScreen();
        }
        if (_debugAsked)
        {
            _debugAsked = false;
            var debug = _session.Engine.Debug;
            debug.Enabled = !debug.Enabled;
            _session.Engine.Log.Info(debug.Enabled ? "Short Fuse: debug shapes shown" : "Short Fuse: debug shapes hidden");
        }
    }

    /// <summary>
    /// The window as the player left it: its size (unless the command line gives one) and full
    /// screen. From here on the engine's <c>Screen.FullScreen</c> drives the window, whoever sets it
    /// (the Options screen, F11).
    /// </summary>
    private void ApplyRememberedWindow()
    {
        var settings = _session.Settings;
        if (!_options.SizeGiven && settings.WindowSize is var (width, height))
        {
            _windowedSize = new Point(width, height);
            _graphics.PreferredBackBufferWidth = width;
            _graphics.PreferredBackBufferHeight = height;
            _graphics.ApplyChanges();
        }
        if (_session.Engine.Screen.FullScreen)
        {
            ApplyFullScreen(true);
        }
        _session.Engine.Screen.FullScreenChanged += ApplyFullScreen;
    }

    private void ToggleFullScreen()
    {
        var screen = _session.Engine.Screen;
        screen.FullScreen = !screen.FullScreen;
    }

    private void ApplyFullScreen(bool fullScreen)
    {
        if (fullScreen == _graphics.IsFullScreen)
        {
            return;
        }
        if (_graphics.IsFullScreen)
        {
            _graphics.IsFullScreen = false;
            _graphics.PreferredBackBufferWidth = _windowedSize.X;
            _graphics.PreferredBackBufferHeight = _windowedSize.Y;
        }
        else
        {
            _windowedSize = new Point(Window.ClientBounds.Width, Window.ClientBounds.Height);
            var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            _graphics.IsFullScreen = true;
            _graphics.PreferredBackBufferWidth = display.Width;
            _graphics.PreferredBackBufferHeight = display.Height;
        }
        _graphics.ApplyChanges();
        _mustDraw = true;
        UpdateScreenSize();
        var screen = _session.Engine.Screen;
        _session.Engine.Log.Info(_graphics.IsFullScreen ? "Short Fuse: full screen at {0}x{1}" : "Short Fuse: back in a window at {0}x{1}", screen.Width, screen.Height);
    }

    /// <summary>The back buffer follows the window, so one drawn pixel is one window pixel.</summary>
    private void ApplyWindowSize()
    {
        var size = Window.ClientBounds;
        if (size.Width > 0 && size.Height > 0
            && (size.Width != _graphics.PreferredBackBufferWidth || size.Height != _graphics.PreferredBackBufferHeight))
        {
            _graphics.PreferredBackBufferWidth = size.Width;
            _graphics.PreferredBackBufferHeight = size.Height;
            _graphics.ApplyChanges();
            _session.Engine.Log.Info("Short Fuse: window resized to {0}x{1}", size.Width, size.Height);
        }
        // A size the command line gave is not the player's choice, unless the player resized it since.
        bool given = _options.SizeGiven && size.Width == _options.Width && size.Height == _options.Height;
        if (!_graphics.IsFullScreen && size.Width > 0 && size.Height > 0 && !given)
        {
            _session.Settings.RememberWindowSize(size.Width, size.Height);
        }
        UpdateScreenSize();
    }

    private System.Numerics.Vector2 BackBufferSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        return new System.Numerics.Vector2(pp.BackBufferWidth, pp.BackBufferHeight);
    }

    private void UpdateScreenSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        _session.Engine.Screen.Resize(pp.BackBufferWidth, pp.BackBufferHeight);
    }
}
