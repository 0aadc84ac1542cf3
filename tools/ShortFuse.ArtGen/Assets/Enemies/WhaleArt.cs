using ShortFuse.ArtGen.Imaging;

namespace ShortFuse.ArtGen.Assets.Enemies;

/// <summary>
/// The whale: a round slate-blue whale with a cream belly and a raised tail, hopping along on
/// its belly. It bites the player and swallows bombs: the skill gapes wide and gulps at 300 ms.
/// The game grows it by scaling, so the shapes are big and the details few. 64x48 frames,
/// pivot at the centre, belly's outline on row 46 (0.6875 units below the pivot); faces right.
/// At rest the ink spans x 3..54 (52 px, the tail included) and the body at mid-height is 40 px wide.
/// </summary>
public static class WhaleArt
{
    public const int Width = 64, Height = 48;
    private const double Rx = 19, Ry = 14.5;
    private const double RootX = 35;
    private const int Ground = Height - 3;

    private static readonly Stance Rest = new();

    public static SpriteSheet Build()
    {
        var sheet = new SpriteSheet("whale");
        sheet.AddAnimation("idle", Clips.Idle(Paint, Rest), 170);
        sheet.AddAnimation("run", Hop(), 90);
        sheet.AddAnimation("attack", Clips.Attack(
            Paint,
            Rest with { Dx = -2, Tilt = -0.12, ScaleX = 0.95, ScaleY = 1.05, Look = Look.Angry, Extra = 0.4 },
            Rest with { Dx = 4, Tilt = 0.08, ScaleX = 1.08, ScaleY = 0.95, Look = Look.Angry, Extra = 1, Swoosh = 1 },
            Rest with { Dx = 3, ScaleX = 1.04, ScaleY = 0.97, Look = Look.Angry, Jaw = Jaw.Grin, Swoosh = 0.4 }));
        sheet.AddAnimation("skill", Gulp());
        var recoil = Rest with { Dx = -2, Tilt = -0.15, ScaleX = 0.94, ScaleY = 1.06, Look = Look.Squint, Extra = 0.3, Phase = 0.25 };
        sheet.AddAnimation("hit", Clips.Hit(Paint, recoil));
        sheet.AddAnimation("dead", Dead(recoil with { Look = Look.Dead, Extra = 0.5 }));
        return sheet;
    }

    /// <summary>Flash, rear back, flop over and float belly-up with the tail gone limp.</summary>
    private static IEnumerable<(Canvas, int)> Dead(Stance struck)
    {
        yield return (Kit.Flash(Paint(struck)), 90);
        yield return (Kit.Grounded(Paint(struck with { Tilt = -0.35 }), 4), 110);
        // flopped over, it sags flat on its back
        var belly = struck with { Dx = 0, Tilt = 0, ScaleX = 1.06, ScaleY = 0.84, Extra = 0.35 };
        yield return (Kit.Grounded(BellyUp(belly with { ScaleY = 0.94 }), 3), 110);
        yield return (Kit.Grounded(BellyUp(belly)), 110);
        yield return (Kit.Grounded(BellyUp(belly), 2), 90);
        yield return (Kit.Grounded(BellyUp(belly)), 400);
    }

    /// <summary>Bounces along on its belly: squash, spring up, hang, drop.</summary>
    private static IEnumerable<Canvas> Hop()
    {
        (double Dy, double Sx, double Sy, double Tilt)[] steps =
            [(0, 1.1, 0.9, 0), (-2, 0.97, 1.04, -0.06), (-5, 0.95, 1.06, -0.04), (-6, 1, 1, 0.02), (-4, 1, 1, 0.06), (-1, 1.02, 0.98, 0.04)];
        for (int i = 0; i < steps.Length; i++)
        {
            var (dy, sx, sy, tilt) = steps[i];
            yield return Paint(Rest with { Dy = dy, ScaleX = sx, ScaleY = sy, Tilt = tilt, Phase = i / 6.0 });
        }
    }

    /// <summary>Gape (to 300 ms), snap shut on the bomb with bulging cheeks, swallow it down.</summary>
    private static IEnumerable<(Canvas, int)> Gulp()
    {
        yield return (Paint(Rest with { Tilt = -0.06, Look = Look.Wide, Extra = 0.6 }), 150);
        yield return (Paint(Rest with { Tilt = -0.12, ScaleY = 1.05, Look = Look.Wide, Extra = 1.15 }), 150);
        yield return (Paint(Rest with { ScaleX = 1.08, ScaleY = 0.94, Look = Look.Squint, Jaw = Jaw.Flat, Extra = -1 }), 150);
        yield return (Paint(Rest with { ScaleX = 1.03, ScaleY = 0.98, Look = Look.Blink, Jaw = Jaw.Grin, Extra = -0.5 }), 150);
    }

    /// <summary>
    /// Paints the whale. <see cref="Stance.Extra"/> above 0 opens the mouth (1 wide open), below
    /// 0 bulges the throat with something swallowed.
    /// </summary>
    public static Canvas Paint(Stance s) => Paint(s, bellyUp: false);

    /// <summary>The whale on its back: painted lit from below, then turned over, so the light still falls from above.</summary>
    private static Canvas BellyUp(Stance s) => Kit.FlipY(Paint(s, bellyUp: true));

    private static Canvas Paint(Stance s, bool bellyUp)
    {
        // a whale breathes by spreading on its belly, not by sinking into the floor
        double cx = RootX + s.Dx, floor = Ground + 1 + s.Dy;
        double rx = Rx * s.ScaleX * (1 + s.BodyDy * 0.025), ry = Ry * s.ScaleY * (1 - s.BodyDy * 0.04);
        double cy = floor - ry;
        double gape = Math.Max(0, s.Extra), bulge = Math.Max(0, -s.Extra);
        double wag = DetMath.SinCycles(s.Phase) * 1.5;
        var parts = new List<Action<Canvas>>
        {
            l => Tail(l, cx - rx * 0.78, cy - ry * 0.05, wag, limp: s.Look == Look.Dead),
            l => Flipper(l, cx - rx * 0.05, cy + ry * 0.35, wag, far: true),
            l => BodyShape(l, cx, cy, rx, ry, gape, bulge, s, bellyUp),
            l => Flipper(l, cx + rx * 0.1, cy + ry * 0.45, wag, far: false),
        };
        if (s.Swoosh > 0)
        {
            parts.Add(l => Kit.Swoosh(l, cx - rx * 0.9, cy - ry * 0.2, 1, s.Swoosh));
        }

        Canvas c = Kit.Compose(Width, Height, s, RootX, Ground - Ry, parts);
        if (s.Dy == 0 && s.Tilt != 0)
        {
            // rocking on its belly: whatever the turn, the lowest ink stays on the floor row
            c = c.Shifted(0, Height - 2 - c.Bounds()!.Value.MaxY);
        }

        return c;
    }

    /// <summary>The canvas's upper-left lighting mirrored top to bottom.</summary>
    private static double LitFromBelow(double px, double py, double cx, double cy, double rx, double ry)
    {
        double nx = (px - cx) / rx, ny = -(py - cy) / ry;
        double lit = Math.Min(-(nx * 0.62 + ny * 0.78), 0.7);
        return nx * nx + ny * ny > 0.72 && lit < 0.1 ? -1 : lit;
    }

    private static void Tail(Canvas c, double x, double y, double wag, bool limp)
    {
        double tx = x - 8, ty = limp ? y + 1 : y - 10 + wag;
        c.FillCapsule(x + 2, y + 2, tx, ty, 3.2, Palette.Slate.Mid);
        c.FillCapsule(x + 1, y, tx, ty, 1.3, Palette.Slate.Light);
        // the flukes: two lobes spreading from the tail's tip
        c.ShadeEllipse(tx - 3.5, ty - 2.5, 4.2, 2.4, Palette.Slate, shine: false);
        c.ShadeEllipse(tx + 2.5, ty - 3.5, 3.6, 2.2, Palette.Slate, shine: false);
    }

    private static void Flipper(Canvas c, double x, double y, double wag, bool far)
    {
        Ramp r = far ? Kit.Far(Palette.Slate) : Palette.Slate;
        double dx = far ? 4 : -5, dy = 4 + wag * 0.5;
        c.FillCapsule(x, y, x + dx, y + dy, 2.6, r.Mid);
        c.FillCapsule(x, y - 0.6, x + dx, y + dy - 0.6, 1.1, r.Light);
    }

    private static void BodyShape(Canvas c, double cx, double cy, double rx, double ry, double gape, double bulge, Stance s, bool bellyUp)
    {
        // the mouth is a wedge cut into the front, hinged under the eye
        double hingeX = cx + rx * 0.25, hingeY = cy + ry * 0.25;
        double open = gape * ry * 0.75;
        c.ShadeEllipse(cx, cy, rx, ry, (x, y, lit) =>
        {
            double px = x + 0.5, py = y + 0.5;
            if (open > 0.5 && px > hingeX)
            {
                double t = (px - hingeX) / (cx + rx - hingeX);
                double upper = hingeY - open * 0.45 * t, lower = hingeY + open * 0.55 * t;
                if (py > upper && py < lower)
                {
                    return py > lower - 2.5 ? Palette.Tongue : Palette.Hold;
                }
            }

            // the cream belly under the mouth line, with grooves
            bool belly = py > hingeY + 1 + (px < hingeX ? (hingeX - px) * 0.25 : 0) + (open > 0.5 && px > hingeX ? open * 0.55 * (px - hingeX) / (cx + rx - hingeX) : 0);
            if (belly)
            {
                return (y % 3 == 0 && px > cx - rx * 0.5) ? Palette.Dust.Mid : Palette.Cream;
            }

            return Palette.Slate.Pick(bellyUp ? LitFromBelow(px, py, cx, cy, rx, ry) : lit);
        });
        if (bulge > 0)
        {
            // a gulped bomb bulging out of the throat
            c.ShadeEllipse(cx + rx * 0.35, cy + ry * 0.55, 5 * bulge + 1, 4 * bulge + 1, (_, _, lit) => lit > 0.2 ? Palette.Cream : Palette.Dust.Mid);
        }

        if (open <= 0.5)
        {
            // the closed mouth: a long smile-line from the snout back past the eye
            int y0 = (int)Math.Floor(hingeY);
            c.Line((int)Math.Floor(hingeX - rx * 0.2), y0 - 1, (int)Math.Floor(hingeX), y0, Palette.Outline);
            c.Line((int)Math.Floor(hingeX), y0, (int)Math.Floor(cx + rx - 1.5), y0 - 1, Palette.Outline);
            if (s.Jaw == Jaw.Grin)
            {
                c.Set((int)Math.Floor(hingeX + 4), y0 + 1, Palette.White);
                c.Set((int)Math.Floor(hingeX + 7), y0 + 1, Palette.White);
            }
        }
        else
        {
            // two rows of little teeth
            for (int k = 1; k <= 3; k++)
            {
                double t = k / 4.0;
                double tx = hingeX + (cx + rx - hingeX) * t;
                c.Set((int)Math.Floor(tx), (int)Math.Floor(hingeY - open * 0.45 * t) + 1, Palette.White);
                c.Set((int)Math.Floor(tx), (int)Math.Floor(hingeY + open * 0.55 * t) - 3, Palette.White);
            }
        }

        double ex = cx + rx * 0.45, ey = cy - ry * 0.05;
        Face.Eye(c, ex, ey, s.Look, 4);
        Face.Brow(c, ex, ey, s.Look, 4);
        // a cheek and the blowhole
        c.HLine((int)Math.Floor(ex - 3), (int)Math.Floor(ex - 2), (int)Math.Floor(ey + 2), Palette.Blush);
        c.FillRect((int)Math.Floor(cx - rx * 0.1), (int)Math.Floor(cy - ry + 1.5), 2, 1, Palette.Slate.Dark);
    }
}
