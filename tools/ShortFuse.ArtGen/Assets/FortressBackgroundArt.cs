/*
 * Paints the backdrop from back to front: sky bands, stars, moon, two lines of hills, then the
 * fortress. Each step draws over the last on one shared canvas, so the order of calls in Paint
 * decides what hides what. Stars come from a fixed seed and hills from sine waves, so the layout
 * is the same on each run.
 */
using ShortFuse.ArtGen.Imaging;

namespace ShortFuse.ArtGen.Assets;

/// <summary>
/// The fortress's 640x360 backdrop: a dusk sky with stars and a low moon, dim hills, and the
/// fortress's towers against them with a few lit windows.
/// </summary>
public static class FortressBackgroundArt
{
    private const int Width = BackgroundArt.Width, Height = BackgroundArt.Height;

    public static SpriteSheet Build() => BackgroundArt.Sheet("background_fortress", Paint());

    private static Canvas Paint()
    {
        var c = new Canvas(Width, Height);
        Ramp navy = Palette.Navy;
        BackgroundArt.Bands(c, [navy.Dark, navy.Dark.MixRgb(navy.Mid, 0.5), navy.Mid.MixRgb(Palette.Brick.Light, 0.5), Palette.Brick.Light.MixRgb(Palette.Blush, 0.35), Palette.Blush.MixRgb(Palette.Brick.Light, 0.3)], 0, Height);
        Stars(c);
        Moon(c, 140, 90);
        // The far hills come first; the nearer line starts lower and covers their foot.
        Hills(c, 250, Palette.Brick.Light.MixRgb(navy.Mid, 0.4), 61, 22);
        Hills(c, 290, Palette.Brick.Mid.MixRgb(navy.Dark, 0.3), 67, 16);
        Towers(c);
        return c;
    }

    private static void Stars(Canvas c)
    {
        // The draws are taken in a fixed order, so one more or one fewer call shifts the stars
        // that follow.
        var rng = new Rng(71);
        for (int k = 0; k < 90; k++)
        {
            // Multiplying two draws from 0 to 1 crowds the stars towards the top: the average row
            // is about 50, not 100.
            int x = rng.Range(0, Width), y = (int)(rng.NextDouble() * rng.NextDouble() * 200);
            Rgba star = rng.NextDouble() < 0.25 ? Palette.Cream : Palette.Navy.Shine;
            c.Set(x, y, star);
            if (rng.NextDouble() < 0.1)
            {
                c.Put(x - 1, y, star.WithAlpha(0.5));
                c.Put(x + 1, y, star.WithAlpha(0.5));
                c.Put(x, y - 1, star.WithAlpha(0.5));
                c.Put(x, y + 1, star.WithAlpha(0.5));
            }
        }
    }

    private static void Moon(Canvas c, double x, double y)
    {
        c.FillCircle(x, y, 40, Palette.Cream.WithAlpha(0.08));
        c.FillCircle(x, y, 30, Palette.Cream.WithAlpha(0.1));
        c.FillCircle(x, y, 22, Palette.Cream);
        c.FillCircle(x + 6, y - 4, 5, Palette.Shirt.Light);
        c.FillCircle(x - 8, y + 7, 4, Palette.Shirt.Light);
        c.FillCircle(x - 3, y - 10, 2.5, Palette.Shirt.Light);
    }

    /// <summary>A rolling line of hills from <paramref name="baseY"/> to the bottom edge.</summary>
    private static void Hills(Canvas c, int baseY, Rgba tone, uint seed, double height)
    {
        // The seed only shifts the phase of the waves, so that the two hill lines don't run in
        // parallel.
        double p = seed * 0.37;
        for (int x = 0; x < Width; x++)
        {
            // The factors range over 0.2 to 1 and 0.4 to 1, so a crest rises between 0.08 and 1
            // times the height above baseY. With baseY 250 and height 22, top stays within rows
            // 228 to 249.
            int top = baseY - (int)(height * (0.6 + 0.4 * DetMath.Sin(x * 0.011 + p)) * (0.7 + 0.3 * DetMath.Sin(x * 0.037 + p * 2)));
            c.VLine(x, top, Height - 1, tone);
        }
    }

    /// <summary>The fortress: a curtain wall between towers, all crenellated, with lit slits.</summary>
    private static void Towers(Canvas c)
    {
        Rgba wall = Palette.Navy.Dark.MixRgb(Palette.Brick.Dark, 0.5);
        Rgba lit = Palette.FireYellow.MixRgb(Palette.FireOrange, 0.3);
        const int ground = 300;
        // The wall and the towers share one tone, so where they overlap they merge into a single
        // silhouette.
        Battlement(c, 330, 640, 236, wall);
        (int X, int W, int Top)[] towers = [(360, 44, 170), (470, 34, 200), (560, 54, 150)];
        foreach (var (x, w, top) in towers)
        {
            Battlement(c, x, x + w, top, wall);
            // a pointed roof on the tallest
            if (top < 160)
            {
                // The eaves lie at top - 6, level with the merlons' tops, and overhang the tower
                // by 4 px on each side. For the tower at 560 the roof runs from x 556 to 618 with
                // its tip at row 104.
                c.FillPolygon(Palette.Bandana.Dark.MixRgb(wall, 0.5), x - 4, top - 6, x + w + 4, top - 6, x + w / 2.0, top - 46);
                c.VLine(x + w / 2, top - 60, top - 46, wall);
                c.FillRect(x + w / 2 + 1, top - 60, 8, 5, Palette.Bandana.Mid.MixRgb(wall, 0.3));
            }

            // Slits repeat every 28 rows and stop short of the ground: a top of 170 gives rows
            // 188, 216, 244 and 272.
            for (int y = top + 18; y < ground - 20; y += 28)
            {
                c.FillRect(x + w / 2 - 1, y, 3, 7, lit);
            }
        }

        c.FillRect(330, ground, Width - 330, Height - ground, wall);
    }

    /// <summary>A solid block from <paramref name="top"/> down with merlons along its top edge.</summary>
    private static void Battlement(Canvas c, int x0, int x1, int top, Rgba tone)
    {
        c.FillRect(x0, top, x1 - x0, Height - top, tone);
        for (int x = x0; x < x1; x += 10)
        {
            // Merlons are 6 px wide with 4 px gaps. The last is clipped to the block's edge: on a
            // 44 px tower it starts at 40 and is 4 px wide.
            c.FillRect(x, top - 6, Math.Min(6, x1 - x), 6, tone);
        }
    }
}
