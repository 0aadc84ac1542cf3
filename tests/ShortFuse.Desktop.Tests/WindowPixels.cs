/*
 * Opens its own connection to the X server for each read, fetches the block as one image, unpacks
 * it pixel by pixel and closes the connection again. A display that cannot be opened or an image
 * that is not returned fails the calling test through an assertion.
 */
using System.Runtime.InteropServices;

namespace ShortFuse.Desktop.Tests;

/// <summary>Reads what a window shows now, straight from the X server (libX11's XGetImage).</summary>
internal static class WindowPixels
{
    private const int ZPixmap = 2;

    /// <summary>The 0xRRGGBB colours of a block of the window, row by row.</summary>
    public static int[,] Read(string display, string window, int x, int y, int width, int height)
    {
        var dpy = XOpenDisplay(display);
        Assert.True(dpy != 0, "cannot open the X display " + display);
        try
        {
            // The window id is parsed as a decimal number. The plane mask has all bits set, so no
            // colour bits are left out.
            var image = XGetImage(dpy, ulong.Parse(window, System.Globalization.CultureInfo.InvariantCulture), x, y, (uint)width, (uint)height, ulong.MaxValue, ZPixmap);
            Assert.True(image != 0, "XGetImage gave nothing for window " + window);
            // Indexed row first: the pixel at (x + 3, y + 1) of the window is pixels[1, 3].
            var pixels = new int[height, width];
            for (int j = 0; j < height; j++)
            {
                for (int i = 0; i < width; i++)
                {
                    // Keeps the low 24 bits, so a pixel of 0xFF30405A compares equal to the colour
                    // 0x30405A.
                    pixels[j, i] = (int)(XGetPixel(image, i, j) & 0xFFFFFF);
                }
            }
            XDestroyImage(image);
            return pixels;
        }
        finally
        {
            // Runs after a failed assertion too, so the connection is not left open.
            XCloseDisplay(dpy);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    /// <summary>
    /// The ulong parameters stand for C's unsigned long, which is 64 bits wide on 64-bit Linux.
    /// </summary>
    [DllImport("libX11.so.6")]
    private static extern nint XGetImage(nint display, ulong drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [DllImport("libX11.so.6")]
    private static extern ulong XGetPixel(nint image, int x, int y);

    [DllImport("libX11.so.6")]
    private static extern int XDestroyImage(nint image);
}
