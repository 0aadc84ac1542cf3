using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace ShortFuse.Desktop.Tests.Rendering;

/// <summary>
/// A MonoGame graphics device in this test process, on a virtual display. OpenGL belongs to the
/// thread that made it, so every piece of drawing work runs on one thread of its own.
/// </summary>
public sealed class GraphicsThread : IDisposable
{
    public const int Width = 320;
    public const int Height = 180;

    private readonly VirtualDisplay _display = new();
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private readonly TaskCompletionSource _ready = new();
    private DeviceGame? _game;

    public GraphicsThread()
    {
        if (VirtualDisplay.Unavailable != null)
        {
            throw new InvalidOperationException(VirtualDisplay.Unavailable);
        }
        // SDL reads the native environment, which Environment.SetEnvironmentVariable does not change.
        _ = SetEnv("DISPLAY", _display.Name, 1);
        _thread = new Thread(Loop) { IsBackground = true, Name = "graphics" };
        _thread.Start();
        _ready.Task.Wait(TimeSpan.FromSeconds(60));
    }

    /// <summary>Runs <paramref name="work"/> on the graphics thread with the device and waits for it.</summary>
    public T Run<T>(Func<GraphicsDevice, T> work) => RunWithGame(game => work(game.GraphicsDevice));

    /// <summary>Runs <paramref name="work"/> on the graphics thread with the window's game and waits for it.</summary>
    public T RunWithGame<T>(Func<Microsoft.Xna.Framework.Game, T> work)
    {
        var done = new TaskCompletionSource<T>();
        _work.Add(() =>
        {
            try
            {
                done.SetResult(work(_game!));
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    private void Loop()
    {
        try
        {
            _game = new DeviceGame();
            _game.RunOneFrame();
            _ready.SetResult();
        }
        catch (Exception e)
        {
            _ready.SetException(e);
            return;
        }
        foreach (var work in _work.GetConsumingEnumerable())
        {
            work();
        }
        _game.Dispose();
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(30));
        _display.Dispose();
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    private sealed class DeviceGame : Microsoft.Xna.Framework.Game
    {
        public DeviceGame() => _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Width,
            PreferredBackBufferHeight = Height,
        };
    }
}
