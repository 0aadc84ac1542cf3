/*
 * Paints one canvas from back to front, so the call order in Paint is what layers the scene: sky
 * and fireworks first, then sun, sea, ship and bunting. Each helper draws straight onto the shared
 * canvas and returns nothing. The sun, the sea and the ship all take their height from Horizon, so
 * moving it moves them together.
 */
using ShortFuse.ArtGen.Imaging;

namespace ShortFuse.ArtGen.Assets;

/// <summary>
/// The closing scene's 640x360 backdrop: sunset over the sea, the ship sailing home, bunting
/// along the top and bomb-fireworks in the sky. The middle is kept calm for the thank-you text.
/// </summary>
public static class ThanksBackgroundArt
{
    private const int Width = BackgroundArt.Width, Height = BackgroundArt.Height;
    private const int Horizon = 262;

    public static SpriteSheet Build() => BackgroundArt.Sheet("background_thanks", Paint());

    private static Canvas Paint()
    {
        var c = new Canvas(Width, Height);
        BackgroundArt.Bands(c, [Palette.Navy.Mid, Palette.Navy.Light.MixRgb(Palette.Blush, 0.4), Palette.Blush, Palette.FireOrange.MixRgb(Palette.Blush, 0.4), Palette.Brass.Light], 0, Horizon);
        Firework(c, 90, 80, 34, Palette.FireYellow, 3);
        Firework(c, 560, 60, 28, Palette.Heart.Light, 5);
        Firework(c, 470, 150, 18, Palette.Sea.Shine, 7);
        // The sun is centred on the horizon and must come before the sea, whose rows then cover
        // its lower half.
        Sun(c, 320);
        SeaAtSunset(c);
        Ship(c, 190);
        Bunting(c);
        return c;
    }

    /// <summary>A burst: rays of dots out from a bright centre.</summary>
    private static void Firework(Canvas c, double x, double y, double r, Rgba tone, uint seed)
    {
        var rng = new Rng(seed);
        const int rays = 14;
        for (int k = 0; k < rays; k++)
        {
            // Rays sit about 25.7 degrees apart, and the jitter is at most a fifth of that gap, so
            // neighbours cannot cross.
            double a = DetMath.TwoPi * (k + rng.Range(-0.2, 0.2)) / rays;
            // The step of 4 matches the d > r - 4 test below, so just the last dot of a ray is
            // large: r = 34 gives dots at 11.9, 15.9 and so on to 31.9.
            for (double d = r * 0.35; d <= r; d += 4)
            {
                double fade = 1 - (d - r * 0.35) / r;
                c.FillCircle(x + DetMath.Cos(a) * d, y + DetMath.Sin(a) * d, d > r - 4 ? 1.6 : 1.1, tone.WithAlpha(0.35 + 0.65 * fade));
            }
        }

        c.FillCircle(x, y, 2.5, Palette.FireWhite);
    }

    private static void Sun(Canvas c, double x)
    {
        // Widest first, so the faint halos lie under the solid discs instead of tinting them.
        c.FillCircle(x, Horizon, 60, Palette.FireYellow.WithAlpha(0.15));
        c.FillCircle(x, Horizon, 44, Palette.FireYellow.WithAlpha(0.25));
        c.FillCircle(x, Horizon, 32, Palette.FireYellow);
        c.FillCircle(x, Horizon, 24, Palette.FireWhite);
    }

    private static void SeaAtSunset(Canvas c)
    {
        Ramp sea = Palette.Sea;
        for (int y = Horizon; y < Height; y++)
        {
            // Runs from 0 to just under 1 over 98 rows, giving bands of 15, 34 and 49 rows.
            double t = (double)(y - Horizon) / (Height - Horizon);
            c.HLine(0, Width - 1, y, t < 0.15 ? sea.Mid.MixRgb(Palette.Blush, 0.35) : t < 0.5 ? sea.Mid.MixRgb(sea.Dark, 0.4) : sea.Dark);
        }

        c.HLine(0, Width - 1, Horizon, Palette.Brass.Light);
        // the sun's path on the water: warm dashes, wider nearer the viewer
        var rng = new Rng(83);
        for (int k = 0; k < 90; k++)
        {
            int y = Horizon + 2 + rng.Range(0, Height - Horizon - 3);
            double t = (double)(y - Horizon) / (Height - Horizon);
            // The spread grows from about 21 to 69 pixels either side of 320, which must match the
            // x passed to Sun.
            int half = (int)(20 + 50 * t), x = 320 + rng.Range(-half, half);
            c.HLine(x, x + 2 + (int)(8 * t), y, k % 3 == 0 ? Palette.FireYellow : Palette.FireOrange.MixRgb(sea.Mid, 0.3));
        }
    }

    /// <summary>The ship in silhouette with the sunset behind its sails.</summary>
    private static void Ship(Canvas c, double x)
    {
        Rgba hull = Palette.DarkWood.Dark, sail = Palette.Cream.MixRgb(Palette.Blush, 0.35);
        double y = Horizon + 8;
        c.FillPolygon(hull, x - 40, y - 14, x + 44, y - 14, x + 34, y, x - 32, y);
        c.FillPolygon(hull, x + 44, y - 14, x + 58, y - 20, x + 44, y - 10);
        // Both masts end at y - 14, the hull's top edge, so a new top needs a new height too.
        c.FillRect((int)x - 2, (int)y - 78, 3, 64, hull);
        c.FillRect((int)x + 24, (int)y - 60, 3, 46, hull);
        c.FillPolygon(sail, x - 26, y - 72, x + 0, y - 74, x + 0, y - 22, x - 30, y - 24);
        c.FillPolygon(sail, x + 4, y - 70, x + 22, y - 56, x + 22, y - 24, x + 4, y - 22);
        c.FillPolygon(sail, x + 28, y - 54, x + 42, y - 26, x + 28, y - 24);
        c.FillRect((int)x - 1, (int)y - 86, 12, 7, Palette.Bandana.Mid);
        c.HLine((int)x - 40, (int)x + 40, (int)y + 1, Palette.Sea.Dark.MixRgb(Palette.Hold, 0.3));
    }

    /// <summary>A sagging string of pennants along the top edge.</summary>
    private static void Bunting(Canvas c)
    {
        Rgba[] colours = [Palette.Bandana.Mid, Palette.Brass.Light, Palette.Sea.Light, Palette.Cream];
        int i = 0;
        for (int x = 0; x < Width; x += 20)
        {
            // Hangs at 10 on multiples of 160 and 24 midway between, so the 640 width holds four
            // whole swags.
            double sag(double px) => 10 + 14 * DetMath.Sin((px % 160) / 160 * DetMath.Pi);
            c.Line(x, (int)sag(x), x + 20, (int)sag(x + 20), Palette.Ink);
            double mx = x + 10, my = sag(mx);
            c.FillPolygon(colours[i++ % colours.Length], mx - 6, my, mx + 6, my, mx, my + 13);
        }
    }
}
