using ShortFuse.ArtGen.Imaging;

namespace ShortFuse.ArtGen.Assets;

/// <summary>
/// The program's icon: the bomb with its fuse lit, on a rounded tile of the menu's sky and sea so
/// it reads on light and dark panels alike. Small sizes are painted at their own size, so every
/// pixel is chosen; the big ones are the 64 px picture enlarged, keeping the pixel-art look.
/// </summary>
public static class IconArt
{
    /// <summary>The sizes desktops ask for, in pixels.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The tallest size painted pixel by pixel; larger ones enlarge it.</summary>
    private const int LargestPainted = 64;

    // the fuse leaves the cap up and to the right and curls over, in units of the bomb's radius
    private static readonly (double X, double Y)[] FusePath =
        [(0.72, -0.72), (0.85, -0.98), (1.06, -1.16), (1.32, -1.16), (1.5, -1.36)];

    /// <summary>The sizes in the Windows icon: what Explorer and the task bar show.</summary>
    public static readonly int[] WindowsSizes = [16, 24, 32, 48, 256];

    public const string WindowsFileName = "shortfuse.ico";

    public static string FileName(int size) => $"shortfuse_{size}.png";

    public static IEnumerable<(int Size, Canvas Image)> Build()
    {
        foreach (int size in Sizes)
        {
            yield return (size, size <= LargestPainted ? Paint(size) : Paint(LargestPainted).Scaled(size / LargestPainted));
        }
    }

    /// <summary>The icon painted at <paramref name="n"/> pixels; the layout is drawn on a 32-unit grid.</summary>
    public static Canvas Paint(int n)
    {
        double s = n / 32.0;
        var c = new Canvas(n, n);
        c.Layer(l => Tile(l, n, s), Palette.Outline);

        double cx = 13.5 * s, cy = 19.5 * s, r = 8.6 * s;
        c.Layer(l =>
        {
            double width = Math.Max(0.55, 1.05 * s);
            for (int i = 0; i + 1 < FusePath.Length; i++)
            {
                l.FillCapsule(cx + FusePath[i].X * r, cy + FusePath[i].Y * r, cx + FusePath[i + 1].X * r, cy + FusePath[i + 1].Y * r, width, Palette.Fuse);
            }
        }, Palette.Outline);
        c.Layer(l => l.ShadeEllipse(cx, cy, r, r, Palette.BombBody), Palette.Outline);
        c.Layer(l => Cap(l, cx, cy, r), Palette.Outline);
        var (fx, fy) = FusePath[^1];
        Spark(c, cx + fx * r, cy + fy * r, s);
        return c;
    }

    private static void Tile(Canvas l, int n, double s)
    {
        // inside the outline, which takes the outermost ring of pixels
        double corner = Math.Max(2, 6 * s);
        int lo = 1, hi = n - 1;
        l.FillRect(lo + (int)corner, lo, hi - lo - 2 * (int)corner, hi - lo, Palette.SkyHigh);
        l.FillRect(lo, lo + (int)corner, hi - lo, hi - lo - 2 * (int)corner, Palette.SkyHigh);
        foreach (var (x, y) in new[] { (lo + corner, lo + corner), (hi - corner, lo + corner), (lo + corner, hi - corner), (hi - corner, hi - corner) })
        {
            l.FillCircle(x, y, corner, Palette.SkyHigh);
        }

        // the sea below the horizon, as on the menu
        int horizon = (int)Math.Round(23 * s);
        for (int y = horizon; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                if (l.Get(x, y).A > 0)
                {
                    l.Set(x, y, y == horizon ? Palette.Sea.Light : Palette.Sea.Mid);
                }
            }
        }
    }

    private static void Cap(Canvas l, double cx, double cy, double r)
    {
        // the brass cap, turned towards the fuse: a small square on the body's upper right
        double k = r / 10;
        (double X, double Y) P(double x, double y) => (cx + x * k, cy + y * k);
        var (ax, ay) = P(3, -7);
        var (bx, by) = P(6.5, -10.5);
        var (ex, ey) = P(10.5, -6.5);
        var (dx, dy) = P(7, -3);
        l.FillPolygon(Palette.Brass.Mid, ax, ay, bx, by, ex, ey, dx, dy);
        if (r >= 6)
        {
            var (hx, hy) = P(8, -8.5);
            var (gx, gy) = P(5, -5.5);
            l.FillPolygon(Palette.Brass.Light, ax + 0.5 * k, ay, bx, by + 0.5 * k, hx, hy, gx, gy);
        }
    }

    private static void Spark(Canvas c, double x, double y, double s)
    {
        int sx = (int)Math.Floor(x), sy = (int)Math.Floor(y);
        int reach = Math.Max(2, (int)Math.Round(5 * s));
        for (int k = 1; k <= reach; k++)
        {
            Rgba ray = k * 3 <= reach ? Palette.FireWhite : k * 3 <= reach * 2 ? Palette.FireYellow : Palette.FireOrange;
            c.Set(sx + k, sy, ray);
            c.Set(sx - k, sy, ray);
            c.Set(sx, sy + k, ray);
            c.Set(sx, sy - k, ray);
            // shorter diagonals make the star
            if (k * 3 <= reach * 2)
            {
                c.Set(sx + k, sy - k, ray);
                c.Set(sx - k, sy - k, ray);
                c.Set(sx + k, sy + k, ray);
                c.Set(sx - k, sy + k, ray);
            }
        }

        c.FillCircle(x, y, Math.Max(1, 2.2 * s), Palette.FireYellow);
        c.FillCircle(x, y, Math.Max(0.6, 1 * s), Palette.FireWhite);
    }
}
