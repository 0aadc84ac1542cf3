using ShortFuse.ArtGen.Imaging;

namespace ShortFuse.ArtGen.Assets;

/// <summary>
/// The cave's 640x360 backdrop: a deep cavern with hanging and rising rock in two dim layers, a
/// shaft of daylight from a crack overhead, far glowing crystals and a still pool.
/// </summary>
public static class CaveBackgroundArt
{
    private const int Width = BackgroundArt.Width, Height = BackgroundArt.Height;
    private const int Pool = 318;

    public static SpriteSheet Build() => BackgroundArt.Sheet("background_cave", Paint());

    private static Canvas Paint()
    {
        var c = new Canvas(Width, Height);
        Rgba deep = Palette.Hold, mid = Palette.Brick.Dark, glow = Palette.Brick.Mid.MixRgb(Palette.Rock.Dark, 0.4);
        BackgroundArt.Bands(c, [deep, mid, glow, glow, mid], 0, Pool);
        Shaft(c);
        Rock(c, Palette.Brick.Mid.MixRgb(Palette.Rock.Mid, 0.3), 0.55, 31, 0.5);
        Crystals(c);
        Rock(c, Palette.Brick.Dark.MixRgb(Palette.Hold, 0.4), 1.0, 47, 0.0);
        PoolOfWater(c);
        return c;
    }

    /// <summary>Daylight falling through a crack: pale, see-through bands widening downwards.</summary>
    private static void Shaft(Canvas c)
    {
        Rgba light = Palette.SkyLight;
        for (int y = 0; y < Pool; y++)
        {
            double t = (double)y / Pool;
            int x0 = (int)(430 - 40 * t), x1 = (int)(455 + 90 * t);
            for (int x = x0; x <= x1; x++)
            {
                double u = (double)(x - x0) / Math.Max(1, x1 - x0);
                double a = 0.16 * (1 - t) * (u < 0.2 || u > 0.8 ? 0.5 : 1);
                c.Put(x, y, light.WithAlpha(a));
            }
        }

        c.FillEllipse(442, 2, 16, 4, Palette.SkyLight.MixRgb(Palette.Cloud, 0.5));
    }

    /// <summary>One layer of stalactites and stalagmites; <paramref name="scale"/> sets their size, <paramref name="shift"/> moves them sideways.</summary>
    private static void Rock(Canvas c, Rgba tone, double scale, uint seed, double shift)
    {
        var rng = new Rng(seed);
        for (int x = (int)(-20 + shift * 40); x < Width + 20; x += rng.Range(28, 60))
        {
            double w = rng.Range(10, 26) * scale + 6, len = rng.Range(30, 110) * scale;
            c.FillPolygon(tone, x - w, -1, x + w, -1, x + w * 0.2, len);
            double gw = rng.Range(12, 30) * scale + 6, gh = rng.Range(20, 80) * scale;
            c.FillPolygon(tone, x + 20 - gw, Pool + 1, x + 20 + gw, Pool + 1, x + 20 - gw * 0.1, Pool - gh);
        }

        // the ceiling and floor the rocks grow from
        for (int x = 0; x < Width; x++)
        {
            int ceiling = (int)(8 * scale + 5 * DetMath.Sin(x * 0.031 + seed) + 3 * DetMath.Sin(x * 0.087));
            c.VLine(x, 0, Math.Max(0, ceiling), tone);
            int floor = (int)(10 * scale + 4 * DetMath.Sin(x * 0.023 + seed * 0.5));
            c.VLine(x, Pool - floor, Pool, tone);
        }
    }

    /// <summary>Far crystal clusters, each with a soft halo.</summary>
    private static void Crystals(Canvas c)
    {
        (double X, double Y, Ramp Tone)[] spots = [(120, 270, Palette.Sea), (250, 292, Palette.Heart), (540, 280, Palette.Sea), (600, 300, Palette.Sea)];
        foreach (var (x, y, tone) in spots)
        {
            c.FillCircle(x, y - 4, 16, tone.Light.WithAlpha(0.08));
            c.FillCircle(x, y - 4, 9, tone.Light.WithAlpha(0.12));
            c.FillPolygon(tone.Mid, x - 4, y + 2, x - 1, y - 12, x + 2, y + 2);
            c.FillPolygon(tone.Light, x + 1, y + 2, x + 4, y - 7, x + 6, y + 2);
            c.FillPolygon(tone.Dark, x - 8, y + 2, x - 6, y - 5, x - 3, y + 2);
        }
    }

    /// <summary>A dark, still pool with faint ripples and the light shaft's reflection.</summary>
    private static void PoolOfWater(Canvas c)
    {
        Rgba water = Palette.Sea.Dark.MixRgb(Palette.Hold, 0.55);
        for (int y = Pool; y < Height; y++)
        {
            c.HLine(0, Width - 1, y, water);
        }

        c.HLine(0, Width - 1, Pool, Palette.Sea.Mid.MixRgb(Palette.Hold, 0.4));
        var rng = new Rng(53);
        for (int k = 0; k < 50; k++)
        {
            int y = Pool + 3 + rng.Range(0, Height - Pool - 4), x = rng.Range(0, Width);
            bool lit = x > 400 && x < 560;
            c.HLine(x, x + 3 + rng.Range(0, 8), y, lit ? Palette.Sea.Light.MixRgb(water, 0.4) : Palette.Sea.Mid.MixRgb(water, 0.5));
        }
    }
}
