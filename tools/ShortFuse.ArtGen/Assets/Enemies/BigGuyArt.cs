using ShortFuse.ArtGen.Imaging;

namespace ShortFuse.ArtGen.Assets.Enemies;

/// <summary>
/// The big guy: a barrel of a brute with a small head sunk between huge shoulders, bare arms,
/// an orange vest and short heavy legs. He smashes with both fists and lifts bombs overhead to
/// throw them back. 64x64 frames, pivot at the centre, feet's outline on row 62 (0.9375 units
/// below the pivot); faces right. At rest the ink spans x 14..48 (35 px) and the body at mid-height is 31 px wide. While he carries a
/// bomb (skill, 200 to 800 ms) his hands grip it from both sides above his head, at x 22 and 42,
/// y 10 px from the frame's top left: a bomb (radius 10 px) centred at (32, 6) px, which is
/// 0.0 units ahead of and 0.8125 units above the pivot. The template's pickup point belongs there.
/// </summary>
public static class BigGuyArt
{
    private const double HeadR = 7;

    private static readonly Figure Body = new(64, 64)
    {
        HipHeight = 12,
        BodyHeight = 23,
        HeadHeight = 38,
        ShoulderDx = 9,
        ShoulderRise = 6,
        HandDx = 12,
        HandDrop = 6,
        FootDx = 6,
        LegR = 4,
        ArmR = 3.3,
        SleeveR = 3.3,
        SleeveLength = 0,
        HandR = 4.3,
        BootRx = 5.5,
        BootRy = 3,
        Skin = Palette.Umber,
        Sleeve = Palette.Umber,
        Trousers = Palette.Navy,
        Torso = Torso,
        Head = Head,
    };

    private static readonly Stance Rest = new();

    /// <summary>Arms straight up either side of the head, the hands 20 px apart: a bomb's width.</summary>
    private static readonly Stance Carry = Rest with
    {
        Lean = -1,
        FrontHandX = -1,
        FrontHandY = -34,
        BackHandX = 4,
        BackHandY = -34,
        Look = Look.Angry,
        Jaw = Jaw.Grin,
    };

    public static SpriteSheet Build()
    {
        var sheet = new SpriteSheet("big_guy");
        sheet.AddAnimation("idle", Clips.Idle(Body.Paint, Rest), 170);
        sheet.AddAnimation("run", Clips.Run(Body.Paint, Rest, stride: 1.2), 100);
        sheet.AddAnimation("attack", Clips.Attack(
            Body.Paint,
            Rest with { Lean = -3, BodyDy = -1, FrontHandX = 1, FrontHandY = -31, BackHandX = 8, BackHandY = -32, Look = Look.Angry, Jaw = Jaw.Grin },
            Rest with { Lean = 4, BodyDy = 3, FrontHandX = 9, FrontHandY = 0, BackHandX = 20, BackHandY = 0, FrontFootX = 3, Look = Look.Angry, Jaw = Jaw.Shout, Swoosh = 1 },
            Rest with { Lean = 3, BodyDy = 3, FrontHandX = 8, FrontHandY = 3, BackHandX = 18, BackHandY = 3, FrontFootX = 3, Look = Look.Angry, Jaw = Jaw.Grin, Swoosh = 0.4 }));
        sheet.AddAnimation("skill", LiftAndThrow());
        Clips.AddHurt(sheet, Body.Paint, Clips.Recoil with { FrontHandX = -3, FrontHandY = -10, BackHandX = 2, BackHandY = -12 });
        return sheet;
    }

    /// <summary>
    /// Bend and grab (up to 200 ms), hold it overhead straining (to 800 ms), heave it forward
    /// and straighten up (to 1200 ms).
    /// </summary>
    private static IEnumerable<(Canvas, int)> LiftAndThrow()
    {
        var bend = Rest with { Lean = 4, BodyDy = 5, FrontHandX = 5, FrontHandY = 8, BackHandX = 14, BackHandY = 8, FrontFootX = 2, BackFootX = -2, Look = Look.Angry, Jaw = Jaw.Flat };
        yield return (Body.Paint(Clips.Between(bend, 0.5)), 100);
        yield return (Body.Paint(bend), 100);
        int[] strain = [0, 1, 0];
        for (int i = 0; i < strain.Length; i++)
        {
            var pose = Carry with { BodyDy = strain[i], FrontHandY = Carry.FrontHandY + strain[i], BackHandY = Carry.BackHandY + strain[i] };
            Canvas c = Body.Paint(pose);
            if (i > 0)
            {
                var j = new Joints(Body, pose);
                var sweat = new Canvas(c.Width, c.Height);
                Kit.Drops(sweat, j.Head.X - HeadR - 2, j.Head.Y - 4 + i, 2);
                sweat.Outline(Palette.Outline);
                c.Draw(sweat, 0, 0);
            }

            yield return (c, 200);
        }

        yield return (Body.Paint(Rest with { Lean = 4, FrontHandX = 10, FrontHandY = -14, BackHandX = 20, BackHandY = -14, FrontFootX = 4, BackFootX = -3, Look = Look.Angry, Jaw = Jaw.Shout, Swoosh = 1 }), 200);
        yield return (Body.Paint(Rest with { Lean = 2, FrontHandX = 4, FrontHandY = -2, BackHandX = 8, BackHandY = -2, FrontFootX = 2, Jaw = Jaw.Grin }), 200);
    }

    private static void Torso(Canvas c, Joints j)
    {
        var (cx, cy) = j.Body;
        double rx = j.Rx(13.5), ry = j.Ry(12);
        c.ShadeEllipse(cx, cy, rx, ry, (x, y, lit) =>
        {
            // the vest hangs open over a bare chest and belly
            bool chest = x + 0.5 > cx + rx * 0.2 && x + 0.5 < cx + rx * 0.75;
            return chest ? Palette.Umber.Pick(lit + 0.15) : Palette.Rust.Pick(lit);
        });
        // a chest line and a belly button
        c.Set((int)Math.Floor(cx + rx * 0.5), (int)Math.Floor(cy + ry * 0.2), Palette.Umber.Dark);
        c.HLine((int)Math.Floor(cx + rx * 0.3), (int)Math.Floor(cx + rx * 0.65), (int)Math.Floor(cy - ry * 0.2), Palette.Umber.Dark);
        int belt = (int)Math.Floor(cy + ry * 0.62);
        for (int y = belt; y <= belt + 2; y++)
        {
            for (int x = (int)(cx - rx); x <= (int)(cx + rx); x++)
            {
                if (c.Get(x, y).A > 0)
                {
                    c.Set(x, y, y == belt ? Palette.DarkWood.Light : Palette.DarkWood.Mid);
                }
            }
        }

        c.FillRect((int)(cx + rx * 0.45), belt - 1, 4, 4, Palette.Brass.Mid);
        c.FillRect((int)(cx + rx * 0.45) + 1, belt, 2, 2, Palette.DarkWood.Mid);
    }

    private static void Head(Canvas c, Joints j)
    {
        var (hx, hy) = j.Head;
        double rx = j.Rx(HeadR), ry = j.Ry(HeadR);
        Face.Head(c, hx, hy, rx, ry, Palette.Umber, nose: 1.8);
        // a black topknot and a scar over the brow
        c.ShadeEllipse(hx - rx * 0.45, hy - ry - 1, 2.3, 2, Palette.DarkWood, shine: false);
        Face.Features(c, hx - 1, hy, rx, ry, j.Stance, eyeH: 2, thickBrows: true);
        // the lower teeth stick up over the lip
        if (j.Stance.Jaw == Jaw.Flat)
        {
            int mx = (int)Math.Floor(hx + rx * 0.35 - 1), my = (int)Math.Floor(hy + ry * 0.6);
            c.Set(mx, my - 1, Palette.Cream);
            c.Set(mx + 3, my - 1, Palette.Cream);
        }
    }
}
