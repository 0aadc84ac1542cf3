using ShortFuse.ArtGen.Imaging;

namespace ShortFuse.ArtGen.Assets.Enemies;

/// <summary>
/// The captain: a black tricorn with gold trim, an eye patch, a curled moustache and a long plum
/// coat whose tails swing behind him. He slashes at the player and shies away from bombs: his
/// skill is a startled step backwards that loops while he backs off. 48x48 frames, pivot at the
/// centre, feet's outline on row 46 (0.6875 units below the pivot); faces right. At rest the
/// ink spans x 11..37 (27 px, the cutlass included) and the body at mid-height is 17 px wide.
/// </summary>
public static class CaptainArt
{
    private const double HeadR = 8.5;

    private static readonly Figure Body = new(48, 48)
    {
        HipHeight = 10,
        HeadHeight = 29,
        BodyHeight = 14,
        ShoulderDx = 3.5,
        ShoulderRise = 3.5,
        HandDx = 5.5,
        HandDrop = 4,
        ArmR = 1.6,
        SleeveR = 2.3,
        SleeveLength = 0.8,
        HandR = 2.3,
        Sleeve = Palette.Plum,
        Trousers = Palette.Dust,
        Boot = Palette.Boot,
        BootRx = 3.8,
        Behind = CoatTails,
        Item = Cutlass,
        Torso = Coat,
        Head = Head,
        Hat = Tricorn,
    };

    private static readonly Stance Rest = new();

    public static SpriteSheet Build()
    {
        var sheet = new SpriteSheet("captain");
        sheet.AddAnimation("idle", Clips.Idle(Body.Paint, Rest), 160);
        sheet.AddAnimation("run", Clips.Run(Body.Paint, Rest), 90);
        sheet.AddAnimation("attack", Clips.Attack(
            Body.Paint,
            Rest with { Lean = -2, BodyDy = 1, FrontHandX = -8, FrontHandY = -10, BackHandX = 3, BackHandY = -1, BackFootX = -2, Look = Look.Angry, Jaw = Jaw.Grin },
            Rest with { Lean = 3, FrontHandX = 4, FrontHandY = 0, BackHandX = -3, BackHandY = -2, FrontFootX = 4, BackFootX = -3, Look = Look.Angry, Jaw = Jaw.Shout, Swoosh = 1 },
            Rest with { Lean = 2, FrontHandX = 3, FrontHandY = 2, BackHandX = -2, FrontFootX = 4, BackFootX = -3, Look = Look.Angry, Jaw = Jaw.Grin, Swoosh = 0.4 }));
        sheet.AddAnimation("skill", StepBack(), 100);
        Clips.AddHurt(sheet, Body.Paint, Clips.Recoil);
        return sheet;
    }

    /// <summary>
    /// Eight frames of backing off from a bomb: he leans away, hands up, and walks backwards;
    /// the last frame leads into the first so the clip loops while the bomb is near.
    /// </summary>
    private static IEnumerable<Canvas> StepBack()
    {
        const int Frames = 8;
        for (int i = 0; i < Frames; i++)
        {
            double t = (double)i / Frames;
            double swing = DetMath.Cos(t * DetMath.TwoPi);
            double lift = Math.Max(0, DetMath.Sin(t * DetMath.TwoPi));
            double liftBack = Math.Max(0, -DetMath.Sin(t * DetMath.TwoPi));
            double bob = -Math.Round(Math.Abs(DetMath.Sin(t * DetMath.TwoPi)));
            yield return Body.Paint(Rest with
            {
                Lean = -2.5,
                BodyDy = bob,
                FrontFootX = 3.5 * swing,
                FrontFootY = -2.5 * lift,
                BackFootX = -3.5 * swing,
                BackFootY = -2.5 * liftBack,
                // both hands thrown up in front of him, shaking
                FrontHandX = 3 + (i % 2),
                FrontHandY = -9 + (i % 2),
                BackHandX = 8 - (i % 2),
                BackHandY = -10,
                Look = Look.Wide,
                Jaw = Jaw.Shout,
                Phase = t,
                Extra = 1,
            });
        }
    }

    /// <summary>A short curved blade, pointing along the forearm.</summary>
    private static void Cutlass(Canvas c, Joints j)
    {
        if (j.Stance.Look == Look.Dead)
        {
            // struck down, he lets go of it
            return;
        }

        var (hx, hy) = j.FrontHand;
        var (sx, sy) = j.FrontShoulder;
        double dx = hx - sx, dy = hy - sy, len = Math.Sqrt(dx * dx + dy * dy);
        (dx, dy) = len < 0.01 ? (0.0, 1.0) : (dx / len, dy / len);
        // held with the blade turned up from the forearm, so at rest it points ahead, not at the floor
        double cos = DetMath.Cos(-0.85), sin = DetMath.Sin(-0.85);
        (dx, dy) = (dx * cos - dy * sin, dx * sin + dy * cos);
        // the blade curves back towards its spine near the tip
        double tx = hx + dx * 8.5 - dy * 1.5, ty = hy + dy * 8.5 + dx * 1.5;
        double mx = hx + dx * 5, my = hy + dy * 5;
        c.FillCapsule(hx, hy, mx, my, 1.1, Palette.Metal.Light);
        c.FillCapsule(mx, my, tx, ty, 0.8, Palette.Metal.Light);
        c.Line((int)Math.Floor(hx + dx * 2), (int)Math.Floor(hy + dy * 2), (int)Math.Floor(tx), (int)Math.Floor(ty), Palette.Metal.Shine);
        c.FillCapsule(hx - dy * 2.5, hy + dx * 2.5, hx + dy * 2.5, hy - dx * 2.5, 0.9, Palette.Brass.Mid);
    }

    private static void CoatTails(Canvas c, Joints j)
    {
        var (hx, hy) = j.BackHip;
        double sway = DetMath.SinCycles(j.Stance.Phase) * 1.2 - j.Stance.Lean * 0.4;
        double hem = j.FrontFoot.Y - 7;
        c.FillPolygon(Palette.Plum.Dark, hx - 3, hy - 4, hx + 6, hy - 4, hx + 5 + sway * 0.5, hem, hx - 5 + sway, hem + 1);
        c.FillPolygon(Palette.Plum.Mid, hx - 2, hy - 3, hx + 1, hy - 3, hx - 1 + sway, hem, hx - 4 + sway, hem);
        c.HLine((int)(hx - 4 + sway), (int)(hx + 4 + sway * 0.5), (int)hem, Palette.Brass.Mid);
    }

    private static void Coat(Canvas c, Joints j)
    {
        var (cx, cy) = j.Body;
        double rx = j.Rx(7.5), ry = j.Ry(8);
        c.ShadeEllipse(cx, cy, rx, ry, (x, y, lit) =>
        {
            // lapels part over a cream shirt front
            bool shirt = x + 0.5 > cx + rx * 0.45 && y + 0.5 < cy - ry * 0.1;
            return shirt ? Palette.Cream : Palette.Plum.Pick(lit);
        });
        for (int k = 0; k < 3; k++)
        {
            int bx = (int)Math.Floor(cx + rx * 0.4), by = (int)Math.Floor(cy - ry * 0.05 + k * 3);
            c.Set(bx, by, Palette.Brass.Light);
        }

        int belt = (int)Math.Floor(cy + ry * 0.55);
        for (int x = (int)(cx - rx); x <= (int)(cx + rx); x++)
        {
            if (c.Get(x, belt).A > 0)
            {
                c.Set(x, belt, Palette.Outline);
            }
        }

        c.FillRect((int)(cx + rx * 0.2), belt - 1, 3, 3, Palette.Brass.Mid);
    }

    private static void Head(Canvas c, Joints j)
    {
        var (hx, hy) = j.Head;
        double rx = j.Rx(HeadR), ry = j.Ry(HeadR);
        Face.Head(c, hx, hy, rx, ry, Palette.Skin, nose: 2);
        Face.Features(c, hx, hy, rx, ry, j.Stance, eyeH: 3, patch: true);
        // the moustache curls up at both ends under the nose
        int mx = (int)Math.Floor(hx + rx * 0.55), my = (int)Math.Floor(hy + ry * 0.45);
        c.FillRect(mx - 2, my, 7, 2, Palette.DarkWood.Mid);
        c.Set(mx - 3, my - 1, Palette.DarkWood.Mid);
        c.Set(mx + 5, my - 1, Palette.DarkWood.Mid);
        c.HLine(mx - 1, mx + 3, my, Palette.DarkWood.Light);
    }

    private static void Tricorn(Canvas c, Joints j)
    {
        var (hx, hy) = j.Head;
        double rx = j.Rx(HeadR), ry = j.Ry(HeadR);
        // a startled captain's hat jumps off his head
        double lift = j.Stance.Extra;
        double brim = hy - ry * 0.45 - lift;
        // charcoal felt, lighter than the ink so the hat reads against the dark hold
        Ramp felt = new(Palette.Ink, Palette.Brick.Shine, Palette.Stone.Dark, Palette.Stone.Mid);
        c.ShadeEllipse(hx - 0.5, brim - 2, rx * 0.85, ry * 0.7, (x, y, lit) => y + 0.5 < brim ? felt.Pick(lit) : null);
        // brim turned up into points at front and back; struck down, the hat is crushed narrower
        double wing = j.Stance.Look == Look.Dead ? 1 : 4;
        c.FillPolygon(felt.Mid, hx - rx - wing, brim - 1 - wing, hx - rx * 0.3, brim - 1, hx + rx * 0.3, brim - 1, hx + rx + wing, brim - wing, hx + rx + 1, brim + 1.5, hx - rx - 1, brim + 1.5);
        c.HLine((int)(hx - rx), (int)(hx + rx + 1), (int)Math.Floor(brim + 0.5), Palette.Brass.Mid);
        // the skull badge
        int sx = (int)Math.Floor(hx + 1), sy = (int)Math.Floor(brim - 4);
        c.FillRect(sx, sy, 3, 2, Palette.Cream);
        c.Set(sx + 1, sy + 2, Palette.Cream);
    }
}
