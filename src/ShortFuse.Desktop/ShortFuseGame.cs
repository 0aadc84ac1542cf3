using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace ShortFuse.Desktop;

/// <summary>The MonoGame window: one engine frame per update with the real elapsed time.</summary>
internal sealed class ShortFuseGame : Game
{
    public const int StartWidth = 1280;
    public const int StartHeight = 720;

    // A stall (window dragged, machine asleep) must not burn fuses out in a single frame.
    private const float MaxFrameTime = 0.25f;

    private static readonly Color Background = new(12, 20, 48);

    private readonly Session _session;
    private readonly int? _frameLimit;
    private int _frames;

    public ShortFuseGame(Session session, int? frameLimit)
    {
        _session = session;
        _frameLimit = frameLimit;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = StartWidth,
            PreferredBackBufferHeight = StartHeight,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = "Short Fuse";
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += (_, _) => UpdateScreenSize();
        Activated += (_, _) => _session.Engine.SetFocus(true);
        Deactivated += (_, _) => _session.Engine.SetFocus(false);
    }

    protected override void Initialize()
    {
        base.Initialize();
        UpdateScreenSize();
        var screen = _session.Engine.Screen;
        _session.Engine.Log.Info("Short Fuse: window open at {0}x{1}", screen.Width, screen.Height);
    }

    protected override void Update(GameTime gameTime)
    {
        float dt = Math.Min((float)gameTime.ElapsedGameTime.TotalSeconds, MaxFrameTime);
        _session.Engine.Frame(dt);
        _frames++;
        if (_session.ShouldQuit || _frames >= _frameLimit)
        {
            Exit();
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Background);
        base.Draw(gameTime);
    }

    private void UpdateScreenSize()
    {
        var size = Window.ClientBounds;
        _session.Engine.Screen.Resize(size.Width, size.Height);
    }
}
