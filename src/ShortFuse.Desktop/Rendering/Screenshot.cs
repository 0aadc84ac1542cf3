using Microsoft.Xna.Framework.Graphics;
using ShortFuse.Platform.Core;
using XColor = Microsoft.Xna.Framework.Color;

namespace ShortFuse.Desktop.Rendering;

/// <summary>Saves what the back buffer shows as a PNG file.</summary>
internal static class Screenshot
{
    /// <summary>Call after drawing and before the frame is presented. A file that cannot be written is logged, and the game goes on.</summary>
    public static bool Save(GraphicsDevice device, string path, Log log, int frame)
    {
        var pp = device.PresentationParameters;
        int w = pp.BackBufferWidth;
        int h = pp.BackBufferHeight;
        var pixels = new XColor[w * h];
        device.GetBackBufferData(pixels);
        for (int i = 0; i < pixels.Length; i++)
        {
            pixels[i].A = 255; // the window shows no transparency; neither does its picture
        }
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            using var texture = new Texture2D(device, w, h);
            texture.SetData(pixels);
            using (var file = File.Create(full))
            {
                texture.SaveAsPng(file, w, h);
            }
            log.Info("Short Fuse: frame {0} saved to {1} ({2}x{3})", frame, full, w, h);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            log.Error("Short Fuse: cannot save the screenshot to {0}: {1}", path, e.Message);
            return false;
        }
    }
}
