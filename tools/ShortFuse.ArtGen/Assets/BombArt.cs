/*
 * Draws the bomb's three animations in code: burning, put out and exploding. Lit and PutOut both
 * start from Bomb, then add a spark or smoke at the last point of FusePath, so moving that point
 * moves both effects. Explosion runs from Flash through Fireball to SmokeCloud, nine frames in
 * all, centred on the same Cx and Cy as the bomb. The random seeds are fixed or worked out from
 * the frame or stage number, so a rebuild gives the same art.
 */
using ShortFuse.ArtGen.Imaging;

namespace ShortFuse.ArtGen.Assets;

/// <summary>
/// The bomb and its blast on one sheet of 96x96 frames, pivot at the centre: the 20 px bomb
/// sits at the middle and the blast fills the frame around it.
/// </summary>
public static class BombArt
{
    public const int Size = 96;
    private const double Cx = 48, Cy = 48, R = 10;

    // the fuse leaves the cap up and to the right and curls over
    private static readonly (double X, double Y)[] FusePath =
        [(54.5, 37.5), (56, 35), (58, 33.5), (60.5, 33.5), (62, 32)];

    public static SpriteSheet Build()
    {
        var sheet = new SpriteSheet("bomb");
        sheet.AddAnimation("bomb_on", Lit(), 80);
        sheet.AddAnimation("bomb_off", PutOut(), 150);
        sheet.AddAnimation("bomb_explotion", Explosion(), 90);
        return sheet;
    }

    private static IEnumerable<Canvas> Lit()
    {
        for (int i = 0; i < 4; i++)
        {
            // Odd frames swell the body by 0.4 px. Spark switches shape on the same parity, so
            // pulse and spark keep time.
            var c = Bomb(lit: true, swell: i % 2 == 1 ? 0.4 : 0);
            Spark(c, FusePath[^1].X, FusePath[^1].Y, i);
            yield return c;
        }
    }

    private static IEnumerable<Canvas> PutOut()
    {
        for (int i = 0; i < 4; i++)
        {
            var c = Bomb(lit: false, swell: 0);
            var (tx, ty) = FusePath[^1];
            // a wisp that rises, leans with the draught and thins out
            for (int k = 0; k < 3; k++)
            {
                // The three puffs are a third of the four-frame loop apart, and the remainder
                // wraps them round so the loop has no jump. In frame 0 they stand at 0, 1/3 and
                // 2/3; in frame 3 the second has wrapped to 0.083.
                double t = (i + k * 4 / 3.0) % 4 / 4.0;
                double x = tx + DetMath.Sin((t + k * 0.3) * DetMath.TwoPi) * 2 + t * 3;
                double y = ty - 2 - t * 14;
                double r = 1.8 + t * 3;
                // Each puff has its own canvas, so the outline and the fade apply to it and not to
                // the bomb or the other puffs.
                var puff = new Canvas(Size, Size);
                puff.ShadeEllipse(x, y, r, r, Palette.Smoke);
                puff.Outline(Palette.Smoke.Dark);
                // Scales the alpha a pixel already has, so empty pixels stay empty. The factor is
                // 1 at the start, 0.8 halfway and close to 0.2 at the end.
                puff.Map(p => p.WithAlpha(p.A / 255.0 * (1 - t * t * 0.8)));
                c.Draw(puff, 0, 0);
            }

            yield return c;
        }
    }

    private static Canvas Bomb(bool lit, double swell)
    {
        var c = new Canvas(Size, Size);
        // The fuse goes first, so that the body and cap drawn after it cover its root.
        c.Layer(l =>
        {
            Rgba fuse = lit ? Palette.Fuse : Palette.FuseDark;
            // Joins neighbouring points: five points make four capsules.
            for (int i = 0; i + 1 < FusePath.Length; i++)
            {
                l.FillCapsule(FusePath[i].X, FusePath[i].Y, FusePath[i + 1].X, FusePath[i + 1].Y, 1.05, fuse);
            }

            if (!lit)
            {
                l.FillCircle(FusePath[^1].X, FusePath[^1].Y, 1.1, Palette.Outline);
            }
        }, Palette.Outline);
        c.Layer(l =>
        {
            l.ShadeEllipse(Cx, Cy, R + swell, R + swell, Palette.BombBody);
            // a second, softer shine keeps the dark ball readable on the dark hold
            l.FillCircle(Cx - 5.5, Cy - 2, 1, Palette.BombBody.Light);
        }, Palette.Outline);
        c.Layer(l =>
        {
            // the brass cap, turned towards the fuse
            l.FillPolygon(Palette.Brass.Mid, 51, 41, 54.5, 37.5, 58.5, 41.5, 55, 45);
            l.FillPolygon(Palette.Brass.Light, 51.5, 41, 54.5, 38, 56, 39.5, 53, 42.5);
            l.Line(55, 44, 58, 41, Palette.Brass.Dark);
        }, Palette.Outline);
        return c;
    }

    private static void Spark(Canvas c, double x, double y, int frame)
    {
        int sx = (int)Math.Floor(x), sy = (int)Math.Floor(y);
        // Even frames draw an upright cross 5 px long, odd ones a diagonal cross of 4 steps, which
        // is about 5.7 px and so looks much the same size.
        int reach = frame % 2 == 0 ? 5 : 4;
        bool diagonal = frame % 2 == 1;
        for (int k = 1; k <= reach; k++)
        {
            Rgba ray = k <= 1 ? Palette.FireWhite : k <= 2 ? Palette.FireYellow : Palette.FireOrange;
            if (diagonal)
            {
                c.Set(sx + k, sy + k, ray);
                c.Set(sx - k, sy - k, ray);
                c.Set(sx + k, sy - k, ray);
                c.Set(sx - k, sy + k, ray);
            }
            else
            {
                c.Set(sx + k, sy, ray);
                c.Set(sx - k, sy, ray);
                c.Set(sx, sy + k, ray);
                c.Set(sx, sy - k, ray);
            }
        }

        // Drawn after the rays to cover their inner ends with a round core.
        c.FillCircle(x, y, frame % 2 == 0 ? 2.2 : 1.7, Palette.FireYellow);
        c.FillCircle(x, y, 1, Palette.FireWhite);
        // flying embers, different each frame
        var rng = new Rng((uint)(71 + frame * 13));
        for (int k = 0; k < 3; k++)
        {
            // Negative y is up, so this range throws most embers above the spark.
            int ex = sx + rng.Range(-6, 7), ey = sy + rng.Range(-7, 3);
            c.Set(ex, ey, k == 0 ? Palette.FireWhite : Palette.FireOrange);
        }
    }

    private static IEnumerable<Canvas> Explosion()
    {
        // flash, fireball growing, peak with rays, break-up into smoke, fade
        yield return Flash();
        // Growth slows towards the peak. The index is also the stage, which picks the seed and the
        // colours in Fireball.
        double[] radius = [16, 30, 40, 44];
        for (int i = 0; i < radius.Length; i++)
        {
            yield return Fireball(radius[i], i);
        }

        for (int i = 0; i < 4; i++)
        {
            yield return SmokeCloud(i);
        }
    }

    private static Canvas Flash()
    {
        var c = new Canvas(Size, Size);
        c.FillCircle(Cx, Cy, R + 5, Palette.FireYellow);
        c.FillCircle(Cx, Cy, R + 3, Palette.FireWhite);
        for (int k = 0; k < 8; k++)
        {
            double a = k * DetMath.Pi / 4;
            // Eight rays, 45 degrees apart, start at the centre and stick out 7 px beyond the 15
            // px ball.
            c.FillCapsule(Cx, Cy, Cx + DetMath.Cos(a) * 22, Cy + DetMath.Sin(a) * 22, 1.2, Palette.FireWhite);
        }

        c.Outline(Palette.FireOrange);
        return c;
    }

    private static Canvas Fireball(double r, int stage)
    {
        var c = new Canvas(Size, Size);
        var rng = new Rng((uint)(500 + stage));
        // a lumpy ball: a ring of overlapping puffs around the core
        int puffs = 11;
        for (int k = 0; k < puffs; k++)
        {
            // The shift is at most 0.4 of a slot, so neighbouring puffs still overlap and the ring
            // has no gaps.
            double a = (k + rng.NextDouble() * 0.4) / puffs * DetMath.TwoPi;
            double d = r * 0.62;
            // A puff reaches at most 0.62 + 0.46 = 1.08 of r from the centre, which is 47.5 px at
            // the largest radius, just inside the 48 px half-frame.
            double pr = r * (0.36 + rng.NextDouble() * 0.1);
            c.FillCircle(Cx + DetMath.Cos(a) * d, Cy + DetMath.Sin(a) * d, pr, stage >= 3 ? Palette.FireRed : Palette.FireOrange);
        }

        c.FillCircle(Cx, Cy, r * 0.8, stage >= 3 ? Palette.FireRed : Palette.FireOrange);
        // The hotter cores shrink and slide up and to the left, so the ball looks rounded instead
        // of ringed like a target.
        c.FillCircle(Cx - r * 0.1, Cy - r * 0.12, r * 0.66, Palette.FireOrange);
        c.FillCircle(Cx - r * 0.16, Cy - r * 0.2, r * 0.46, Palette.FireYellow);
        c.FillCircle(Cx - r * 0.2, Cy - r * 0.26, r * (stage >= 2 ? 0.22 : 0.3), Palette.FireWhite);
        c.Outline(stage >= 3 ? Palette.Ember : Palette.FireRed);
        // The second outline goes round the first, leaving a coloured rim inside the dark line.
        c.Outline(Palette.Outline);
        Debris(c, r + 4, stage);
        return c;
    }

    private static Canvas SmokeCloud(int stage)
    {
        var c = new Canvas(Size, Size);
        // The seed is the same for all stages, and the draws per puff depend on k alone. So a puff
        // keeps its place in the cloud from frame to frame and drifts instead of jumping.
        var rng = new Rng(900);
        double spread = 34 + stage * 5;
        double fade = 1 - stage * 0.18;
        for (int k = 0; k < 12; k++)
        {
            // Nine puffs form the outer ring and the last three fill the middle; the divisor in
            // the angle spreads each group over a full turn.
            bool inner = k >= 9;
            double a = (k + rng.NextDouble() * 0.5) / (inner ? 3 : 9) * DetMath.TwoPi;
            double d = spread * (inner ? 0.2 : 0.5 + rng.NextDouble() * 0.3);
            // The base radius shrinks from 16 to 7 over the four stages while the spread grows, so
            // the cloud breaks up.
            double pr = (16 - stage * 3) * (0.8 + rng.NextDouble() * 0.4);
            double x = Cx + DetMath.Cos(a) * d, y = Cy + DetMath.Sin(a) * d - stage * 3;
            var puff = new Canvas(Size, Size);
            // fluffy: mostly light, a shadowed crescent low on the far side
            puff.ShadeEllipse(x, y, pr, pr, (_, _, lit) => lit < -0.5 ? Palette.Smoke.Mid : Palette.Smoke.Light);
            if (stage == 0)
            {
                // the last of the fire glowing inside the smoke
                puff.FillCircle(x + pr * 0.15, y + pr * 0.2, pr * 0.5, Palette.FireOrange);
            }

            puff.Outline(Palette.Smoke.Dark);
            puff.Map(p => p.WithAlpha(p.A / 255.0 * fade));
            c.Draw(puff, 0, 0);
        }

        if (stage < 2)
        {
            // Adding 4 carries on from the fireball stages 0 to 3, so the scatter differs from
            // theirs.
            Debris(c, spread + 8, stage + 4);
        }

        return c;
    }

    private static void Debris(Canvas c, double r, int stage)
    {
        var rng = new Rng((uint)(300 + stage * 7));
        for (int k = 0; k < 10; k++)
        {
            double a = rng.NextDouble() * DetMath.TwoPi;
            // Scatters the chips between 0.85 and 1.1 of r, so they do not form a clean circle.
            double d = r * (0.85 + rng.NextDouble() * 0.25);
            int x = (int)(Cx + DetMath.Cos(a) * d), y = (int)(Cy + DetMath.Sin(a) * d);
            Rgba colour = k % 3 == 0 ? Palette.FireYellow : k % 3 == 1 ? Palette.FireOrange : Palette.Wood.Dark;
            c.FillRect(x, y, 2, 2, colour);
        }
    }
}
