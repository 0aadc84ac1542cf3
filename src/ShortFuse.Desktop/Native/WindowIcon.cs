using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using ShortFuse.Platform.Core;

namespace ShortFuse.Desktop.Native;

/// <summary>
/// Puts the game's icon on its window through SDL, which DesktopGL's window is. Desktops show
/// it in the title bar, the task bar and the window switcher. Without it the window keeps the
/// system's default icon; the game itself is unaffected.
/// </summary>
internal static class WindowIcon
{
    /// <summary>The picture used: large enough for task bars and switchers, which scale it down.</summary>
    public const string ContentPath = "icons/shortfuse_64.png";

    public static void Set(GameWindow window, GraphicsDevice device, Func<string, Stream> open, Log log)
    {
        if (Sdl.CreateRgbSurfaceWithFormatFrom == null || Sdl.SetWindowIcon == null || Sdl.FreeSurface == null)
        {
            log.Warning("Short Fuse: the window has no icon: SDL lacks the functions to set one");
            return;
        }
        byte[] rgba;
        int width, height;
        try
        {
            using var stream = open(ContentPath);
            using var texture = Texture2D.FromStream(device, stream, DefaultColorProcessors.ZeroTransparentPixels);
            (width, height) = (texture.Width, texture.Height);
            rgba = new byte[width * height * 4];
            texture.GetData(rgba);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentException
                                      or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            log.Warning("Short Fuse: the window has no icon: cannot read \"{0}\": {1}", ContentPath, e.Message);
            return;
        }

        // SDL copies the pixels into the window's icon, so the surface is freed at once.
        var pinned = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            IntPtr surface = Sdl.CreateRgbSurfaceWithFormatFrom(pinned.AddrOfPinnedObject(), width, height, 32, width * 4, Sdl.PixelFormatRgba32);
            if (surface == IntPtr.Zero)
            {
                log.Warning("Short Fuse: the window has no icon: SDL could not make a {0}x{1} picture", width, height);
                return;
            }
            Sdl.SetWindowIcon(window.Handle, surface);
            Sdl.FreeSurface(surface);
        }
        finally
        {
            pinned.Free();
        }
    }
}
