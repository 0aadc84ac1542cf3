/*
 * Paints the backdrop in code, from back to front on one canvas: sky, clouds, island, sea and
 * sail. The order matters, since the sea hides the island's lower half and the sail has to lie
 * over the sea. Horizon is the row where sky and water meet, and the island and the sail are
 * placed from it. The random generators have fixed seeds, so a rebuild draws the same picture.
 */
using ShortFuse.ArtGen.Imaging;

namespace ShortFuse.ArtGen.Assets;

/// <summary>
/// The first world's 640x360 backdrop: a calm sky over the open sea, a far island and a sail.
/// Low contrast and no outlines, so it stays behind the play layer; the other worlds' backdrops
/// follow the same rules.
/// </summary>
public static class BackgroundArt
{
    public const int Width = 640, Height = 360;
    private const int Horizon = 250;

    public static SpriteSheet Build() => Sheet("background", Paint());

    /// <summary>A backdrop's sheet: its one unlabelled frame is "<c>name 0</c>", packed without padding.</summary>
    internal static SpriteSheet Sheet(string name, Canvas backdrop)
    {
        var sheet = new SpriteSheet(name) { Padding = 0 };
        sheet.Add(backdrop, 100);
        return sheet;
    }

    private static Canvas Paint()
    {
        var c = new Canvas(Width, Height);
        Sky(c);
        // The clouds share this generator and take five numbers each, so adding or moving one in
        // the list changes the lumps of those after it.
        var rng = new Rng(2024);
        (double X, double Y, double W)[] clouds = [(80, 70, 90), (300, 45, 120), (520, 95, 80), (430, 170, 60), (170, 180, 70)];
        foreach (var (x, y, w) in clouds)
        {
            Cloud(c, x, y, w, rng);
        }

        Island(c, 90, Horizon);
        Sea(c);
        Sail(c, 470, Horizon);
        return c;
    }

    /// <summary>Bands from deep blue overhead to pale at the horizon.</summary>
    private static void Sky(Canvas c) =>
        Bands(c, [Palette.SkyHigh, Palette.SkyHigh.MixRgb(Palette.Sky, 0.5), Palette.Sky, Palette.Sky.MixRgb(Palette.SkyLight, 0.5), Palette.SkyLight], 0, Horizon);

    /// <summary>Flat colour bands from <paramref name="y0"/> down to <paramref name="y1"/>, ordered-dithered where one meets the next.</summary>
    internal static void Bands(Canvas c, Rgba[] bands, int y0, int y1)
    {
        // Thresholds for a 2x2 dither: (value + 0.5) / 4 gives 0.125, 0.625, 0.875 and 0.375.
        int[,] bayer = { { 0, 2 }, { 3, 1 } };
        for (int y = y0; y < y1; y++)
        {
            // Position counted in bands. With five bands over 250 rows a band is 62.5 rows, and t
            // ends at 249 / 250 * 4 = 3.984, so the last colour comes in through the dither alone.
            double t = (double)(y - y0) / (y1 - y0) * (bands.Length - 1);
            int band = (int)t;
            double frac = t - band;
            for (int x = 0; x < c.Width; x++)
            {
                // Mixes in the next colour over the last quarter of a band. At frac 0.875 the
                // right side is 0.5, which the thresholds 0.125 and 0.375 pass, so half the pixels
                // change, as a checkerboard. The length check keeps a single band from reading
                // past the array.
                bool next = band + 1 < bands.Length && frac > 0.75 && (bayer[y % 2, x % 2] + 0.5) / 4 < (frac - 0.75) * 4;
                c.Set(x, y, bands[next ? band + 1 : band]);
            }
        }
    }

    internal static void Cloud(Canvas c, double x, double y, double w, Rng rng)
    {
        // A scratch canvas lets the trimming below test the cloud's own pixels without touching
        // the sky.
        var cloud = new Canvas(Width, Height);
        int lumps = 5;
        for (int k = 0; k < lumps; k++)
        {
            double lx = x - w / 2 + w * (k + 0.5) / lumps;
            // The sine makes the middle lump the largest, about 0.24 of the width against 0.17 at
            // the ends, before a random change of up to a tenth.
            double r = w * (0.14 + 0.1 * DetMath.Sin((k + 0.5) / lumps * DetMath.Pi)) * (0.9 + rng.NextDouble() * 0.2);
            cloud.FillCircle(lx, y - r * 0.4, r, Palette.Cloud);
        }

        // flat underside with a band of shade
        for (int py = 0; py < Height; py++)
        {
            for (int px = 0; px < Width; px++)
            {
                if (cloud.Get(px, py).A == 0)
                {
                    continue;
                }

                if (py > y + 2)
                {
                    // Cuts the lumps off two rows below y, which gives the flat base.
                    cloud.Set(px, py, Rgba.Transparent);
                }
                else if (py > y - 3 || cloud.Get(px, py + 4).A == 0)
                {
                    cloud.Set(px, py, Palette.CloudShade);
                }
            }
        }

        c.Draw(cloud, 0, 0);
    }

    private static void Island(Canvas c, double x, int horizon)
    {
        Rgba far = Palette.Sea.Light.MixRgb(Palette.SkyLight, 0.35);
        Rgba near = Palette.Sea.Light.MixRgb(Palette.Sea.Mid, 0.3);
        // Both hills are centred on the horizon; Sea later paints over their lower halves.
        c.FillEllipse(x, horizon, 70, 18, far);
        c.FillEllipse(x + 40, horizon, 45, 26, near);
        // a leaning palm
        for (int k = 0; k < 16; k++)
        {
            // The trunk rises 16 rows and leans 6 px to the right, ending just under the point
            // where the fronds start.
            c.FillRect((int)(x + 52 + k * 0.4), horizon - 26 - k, 2, 1, near);
        }

        double tx = x + 58.5, ty = horizon - 42;
        foreach (double a in new[] { -2.6, -2.0, -0.9, -0.4, 0.3 })
        {
            c.FillCapsule(tx, ty, tx + DetMath.Cos(a) * 11, ty + DetMath.Sin(a) * 6 + 3, 1.3, near);
        }
    }

    private static void Sea(Canvas c)
    {
        Ramp sea = Palette.Sea;
        var rng = new Rng(77);
        for (int y = Horizon; y < Height; y++)
        {
            double t = (double)(y - Horizon) / (Height - Horizon);
            // Of the 110 rows, the first 14 are light, the next 36 mid and the remaining 60 dark.
            Rgba row = t < 0.12 ? sea.Light : t < 0.45 ? sea.Mid : sea.Dark.MixRgb(sea.Mid, 0.35);
            c.HLine(0, Width - 1, y, row);
        }

        c.HLine(0, Width - 1, Horizon, sea.Shine.MixRgb(sea.Light, 0.4));
        // glints: short light dashes, longer and sparser nearer the viewer
        for (int k = 0; k < 140; k++)
        {
            // Multiplying two random numbers favours small results, so the glints crowd towards
            // the horizon. The row stays between 3 and 106 below it, inside the sea.
            int y = Horizon + 3 + (int)(rng.NextDouble() * rng.NextDouble() * (Height - Horizon - 6));
            double t = (double)(y - Horizon) / (Height - Horizon);
            int x = rng.Range(0, Width);
            int len = 2 + (int)(t * 10);
            c.HLine(x, x + len, y, t < 0.45 ? sea.Light.MixRgb(sea.Shine, 0.4) : sea.Mid.MixRgb(sea.Light, 0.6));
        }
    }

    private static void Sail(Canvas c, double x, int horizon)
    {
        Rgba hull = Palette.Sea.Mid.MixRgb(Palette.Outline, 0.25);
        Rgba sail = Palette.Cloud.MixRgb(Palette.SkyLight, 0.4);
        // The hull reaches one row below the horizon, so it has to be drawn after the sea.
        c.FillPolygon(hull, x - 14, horizon - 5, x + 14, horizon - 5, x + 10, horizon + 1, x - 10, horizon + 1);
        c.VLine((int)x, horizon - 30, horizon - 5, hull);
        c.FillPolygon(sail, x + 1, horizon - 29, x + 13, horizon - 8, x + 1, horizon - 8);
        c.FillPolygon(sail, x - 1, horizon - 24, x - 1, horizon - 8, x - 11, horizon - 8);
        c.FillRect((int)x, horizon - 33, 5, 3, Palette.Bandana.Mid);
    }
}
