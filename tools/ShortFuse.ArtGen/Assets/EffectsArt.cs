/*
 * Draws three short dust clips and collects them in one sheet. Each clip method steps a progress
 * value from 0 to 1 over its table of radii, so puffs swell, shrink, drift and fade together.
 * Every frame starts on a fresh canvas, and all drawing goes through one shared helper that layers
 * puffs in call order.
 */
using ShortFuse.ArtGen.Imaging;

namespace ShortFuse.ArtGen.Assets;

/// <summary>Dust puffs for jumping, landing and running: 32x16 frames, pivot at the centre.</summary>
public static class EffectsArt
{
    public const int Width = 32, Height = 16;

    public static SpriteSheet Build()
    {
        var sheet = new SpriteSheet("fx");
        sheet.AddAnimation("jump_dust", Jump(), 60);
        sheet.AddAnimation("land_dust", Land(), 60);
        sheet.AddAnimation("run_dust", Run(), 70);
        return sheet;
    }

    /// <summary>A straight-up burst from under the feet.</summary>
    private static IEnumerable<Canvas> Jump()
    {
        double[] size = [2.2, 3.2, 3.4, 2.6, 1.6];
        for (int i = 0; i < size.Length; i++)
        {
            // The divisor is one less than the number of radii, so the last frame lands on t = 1;
            // change both together.
            double t = i / 4.0;
            var c = new Canvas(Width, Height);
            foreach (int side in new[] { -1, 1 })
            {
                Puff(c, 16 + side * (3 + 5 * t), 12 - 3 * t, size[i], 1 - t * 0.5);
            }

            Puff(c, 16, 13 - t, size[i] * 0.7, 1 - t * 0.6);
            yield return c;
        }
    }

    /// <summary>Two rolls of dust thrown out to both sides.</summary>
    private static IEnumerable<Canvas> Land()
    {
        double[] size = [2.6, 3.6, 3.6, 2.8, 1.8];
        for (int i = 0; i < size.Length; i++)
        {
            double t = i / 4.0;
            var c = new Canvas(Width, Height);
            foreach (int side in new[] { -1, 1 })
            {
                // At t = 1 the centres reach x 3 and 29 with radius 1.8, still inside the 32 px
                // frame.
                Puff(c, 16 + side * (4 + 9 * t), 12 - 2 * t, size[i], 1 - t * 0.5);
                Puff(c, 16 + side * (1 + 5 * t), 13 - t, size[i] * 0.65, 1 - t * 0.6);
            }

            yield return c;
        }
    }

    /// <summary>A small kick of dust left behind (the art faces right, so behind is left).</summary>
    private static IEnumerable<Canvas> Run()
    {
        double[] size = [1.8, 2.8, 3.0, 2.0];
        for (int i = 0; i < size.Length; i++)
        {
            double t = i / 3.0;
            var c = new Canvas(Width, Height);
            Puff(c, 14 - 6 * t, 12 - 3 * t, size[i], 1 - t * 0.55);
            Puff(c, 18 - 3 * t, 13 - t, size[i] * 0.55, 1 - t * 0.7);
            yield return c;
        }
    }

    private static void Puff(Canvas c, double x, double y, double r, double alpha)
    {
        // A scratch canvas keeps the outline and the fade off puffs already in the frame.
        var puff = new Canvas(Width, Height);
        puff.ShadeEllipse(x, y, r, r * 0.9, Palette.Dust, shine: r > 2.5);
        puff.Outline(Palette.Dust.Dark);
        // Runs after the outline so the rim fades too; multiplying by the pixel's own alpha leaves
        // empty pixels empty.
        puff.Map(p => p.WithAlpha(p.A / 255.0 * alpha));
        c.Draw(puff, 0, 0);
    }
}
