using ShortFuse.ArtGen.Imaging;

namespace ShortFuse.ArtGen.Assets.Enemies;

/// <summary>
/// The cucumber: a tall, warty green pickle on stubby legs, with a red pirate sash and a stalk
/// on top. It head-butts the player and blows burning fuses out: the skill puffs up and blows at
/// 300 ms. 48x64 frames, pivot at the centre, feet's outline on row 62 (0.9375 units below the
/// pivot); faces right. At rest the ink spans x 11..32 (22 px) and the body at mid-height is 17 px wide.
/// </summary>
public static class CucumberArt
{
    private const double BodyR = 7.5;

    private static readonly Figure Body = new(48, 64)
    {
        HipHeight = 8,
        BodyHeight = 24,
        HeadHeight = 40,
        ShoulderDx = 3,
        ShoulderRise = 0,
        HandDx = 6,
        HandDrop = 6,
        FootDx = 3,
        LegR = 1.6,
        ArmR = 1.4,
        SleeveR = 1.4,
        SleeveLength = 0,
        HandR = 2,
        BootRx = 3.2,
        BootRy = 2,
        Skin = Palette.Leaf,
        Sleeve = Palette.Leaf,
        Trousers = Palette.Leaf,
        Boot = Palette.DarkWood,
        HandSwoosh = false,
        Torso = Pickle,
        // the face is painted on the pickle itself, so no ink ring parts a head from the body
        Head = (_, _) => { },
    };

    private static readonly Stance Rest = new();

    public static SpriteSheet Build()
    {
        var sheet = new SpriteSheet("cucumber");
        sheet.AddAnimation("idle", Clips.Idle(Body.Paint, Rest), 150);
        sheet.AddAnimation("run", Clips.Run(Body.Paint, Rest, stride: 0.8), 90);
        sheet.AddAnimation("attack", Clips.Attack(
            Body.Paint,
            // a head-butt: the whole pickle rears back, then whips its top forward
            Rest with { Lean = -4, ScaleY = 1.04, FrontHandX = -4, FrontHandY = -2, BackHandX = -4, BackHandY = -2, BackFootX = -1, Look = Look.Angry, Jaw = Jaw.Grin },
            Rest with { Lean = 5, ScaleY = 0.96, FrontHandX = 4, FrontHandY = -2, BackHandX = 3, FrontFootX = 3, BackFootX = -2, Look = Look.Angry, Jaw = Jaw.Shout, Swoosh = 1 },
            Rest with { Lean = 4, ScaleY = 0.98, FrontHandX = 3, FrontHandY = 0, BackHandX = 2, FrontFootX = 3, BackFootX = -2, Look = Look.Angry, Jaw = Jaw.Grin, Swoosh = 0.4 }));
        sheet.AddAnimation("skill", BlowOut());
        Clips.AddHurt(sheet, Body.Paint, Clips.Recoil with { HeadDx = 0, HeadDy = 0, FrontHandY = -9, BackHandY = -10 }, fallenLength: 0.75);
        return sheet;
    }

    /// <summary>A deep breath (300 ms), the blow that puts the fuse out, and a sigh.</summary>
    private static IEnumerable<(Canvas, int)> BlowOut()
    {
        var breath = Rest with { Lean = -1, ScaleY = 1.04, FrontHandX = -2, FrontHandY = -4, BackHandX = -2, BackHandY = -4, Look = Look.Wide, Jaw = Jaw.Flat };
        yield return (Body.Paint(breath with { Extra = 0.5 }), 150);
        yield return (Body.Paint(breath with { Lean = -2, ScaleY = 1.06, Extra = 1 }), 150);
        var blow = Rest with { Lean = 1, FrontHandX = 1, FrontHandY = -6, BackHandX = -3, FrontFootX = 1, Look = Look.Angry, Jaw = Jaw.Blow };
        yield return (Puff(Body.Paint(blow), blow, 0), 100);
        var after = blow with { Lean = 0.5 };
        yield return (Puff(Body.Paint(after), after, 1), 100);
        yield return (Body.Paint(Rest with { Look = Look.Blink, Jaw = Jaw.Flat }), 100);
    }

    /// <summary>Gusts of air in front of the mouth, travelling outwards.</summary>
    private static Canvas Puff(Canvas c, Stance s, int stage)
    {
        var j = new Joints(Body, s);
        var (mx, my) = Mouth(j.Head);
        var air = new Canvas(c.Width, c.Height);
        for (int k = 0; k < 3; k++)
        {
            double d = 4 + (k + stage) * 3;
            double r = 1.6 + (k + stage) * 0.5;
            if (mx + d + r + 2 > c.Width - 1)
            {
                break;
            }

            air.ShadeEllipse(mx + d, my + (k % 2 == 0 ? -1 : 1.5), r, r, (_, _, lit) => lit < -0.5 ? Palette.CloudShade : Palette.Cloud);
        }

        air.Outline(Palette.Outline);
        c.Draw(air, 0, 0);
        return c;
    }

    private static (double X, double Y) Mouth((double X, double Y) head) => (head.X + BodyR * 0.35 + 2, head.Y + BodyR * 0.6);

    /// <summary>The pickle: one long shaded capsule from the hips to the crown, with warts and a sash.</summary>
    private static void Pickle(Canvas c, Joints j)
    {
        var (bx, by) = j.FrontHip;
        var (tx, ty) = j.Head;
        double bottomX = (bx + j.BackHip.X) / 2, bottomY = by - 1;
        double r = j.Rx(BodyR) * (1 + j.Stance.Extra * 0.08);
        double topY = ty - 2;
        var body = new Canvas(c.Width, c.Height);
        body.FillCapsule(bottomX, bottomY, tx, topY, r, Palette.Leaf.Mid);
        // shade by where the pixel lies across the body: lit on the left, dark on the right rim
        double ax = tx - bottomX, ay = topY - bottomY, len = Math.Sqrt(ax * ax + ay * ay);
        for (int y = 0; y < c.Height; y++)
        {
            for (int x = 0; x < c.Width; x++)
            {
                if (body.Get(x, y).A == 0)
                {
                    continue;
                }

                double px = x + 0.5 - bottomX, py = y + 0.5 - bottomY;
                double across = (px * -ay + py * ax) / len / r; // -1 left rim .. 1 right rim
                double along = (px * ax + py * ay) / (len * len);
                double lit = -across * 0.8 + (along > 1 ? 0.3 : 0);
                Rgba shade = across > 0.7 ? Palette.Leaf.Dark : Palette.Leaf.Pick(lit);
                if (across > -0.45 && across < -0.25 && along > 0.1 && along < 0.95)
                {
                    shade = Palette.Leaf.Shine;
                }

                c.Set(x, y, shade);
            }
        }

        // warts: dark dots with a light tip, on a fixed pattern up the body
        (double Along, double Across)[] warts = [(0.15, 0.3), (0.3, -0.5), (0.42, 0.45), (0.58, -0.1), (0.72, 0.5), (0.25, 0.75)];
        foreach (var (al, ac) in warts)
        {
            double wx = bottomX + ax * al + (-ay / len) * ac * r;
            double wy = bottomY + ay * al + (ax / len) * ac * r;
            c.Set((int)Math.Floor(wx), (int)Math.Floor(wy), Palette.Leaf.Dark);
            c.Set((int)Math.Floor(wx), (int)Math.Floor(wy) - 1, Palette.Leaf.Light);
        }

        // the sash round the middle, knotted at the back
        double sy = bottomY + ay * 0.32, sxm = bottomX + ax * 0.32;
        for (int y = (int)Math.Floor(sy - 1); y <= (int)Math.Floor(sy + 1); y++)
        {
            for (int x = (int)(sxm - r - 1); x <= (int)(sxm + r + 1); x++)
            {
                if (c.Get(x, y).A > 0)
                {
                    c.Set(x, y, y == (int)Math.Floor(sy - 1) ? Palette.Bandana.Light : Palette.Bandana.Mid);
                }
            }
        }

        c.FillCapsule(sxm - r, sy, sxm - r - 3, sy + 4, 1, Palette.Bandana.Dark);

        // the stalk
        c.FillCapsule(tx - 1, topY - r + 1, tx - 2.5, topY - r - 2, 1.1, Palette.Wood.Mid);
        Features(c, j);
        if (j.Stance.Swoosh > 0)
        {
            // the head-butt trails speed lines from the crown
            Kit.Swoosh(c, tx - r, topY, 2, j.Stance.Swoosh);
        }
    }

    private static void Features(Canvas c, Joints j)
    {
        var (hx, hy) = j.Head;
        double rx = j.Rx(BodyR), ry = j.Ry(BodyR);
        double puff = j.Stance.Extra;
        if (puff > 0)
        {
            // cheeks blown round, ringed in the dark green
            double cx = hx + rx * 0.45, cy = hy + ry * 0.6, crx = 2 + puff * 1.5, cry = 1.6 + puff;
            c.FillEllipse(cx, cy, crx + 1, cry + 1, Palette.Leaf.Dark);
            c.ShadeEllipse(cx, cy, crx, cry, Palette.Leaf, shine: false);
        }

        Face.Features(c, hx - 1, hy, rx, ry, j.Stance, eyeH: 4);
    }
}
