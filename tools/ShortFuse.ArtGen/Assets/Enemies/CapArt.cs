using ShortFuse.ArtGen.Imaging;

namespace ShortFuse.ArtGen.Assets.Enemies;

/// <summary>
/// The pirate in a cap: a lanky sailor in a teal knit cap with a bobbing pompom and a mustard
/// jersey, buck-toothed and quick with a jab and a kick. 48x48 frames, pivot at the centre,
/// feet's outline on row 46 (0.6875 units below the pivot); faces right. At rest the ink spans x
/// 14..35 (22 px) and the body at mid-height is 15 px wide.
/// </summary>
public static class CapArt
{
    private const double HeadR = 8.5;

    private static readonly Figure Body = new(48, 48)
    {
        HipHeight = 11,
        HeadHeight = 29,
        BodyHeight = 15,
        ShoulderRise = 4,
        HandDx = 5,
        HandDrop = 4,
        FootDx = 3,
        LegR = 2,
        ArmR = 1.5,
        SleeveR = 2,
        SleeveLength = 0.7,
        Sleeve = Palette.Brass,
        Trousers = Palette.DarkWood,
        Torso = Torso,
        Head = Head,
        Hat = Cap,
    };

    private static readonly Stance Rest = new() { Jaw = Jaw.Grin };

    public static SpriteSheet Build()
    {
        var sheet = new SpriteSheet("cap");
        sheet.AddAnimation("idle", Clips.Idle(Body.Paint, Rest), 150);
        sheet.AddAnimation("run", Clips.Run(Body.Paint, Rest, stride: 1.2), 80);
        sheet.AddAnimation("attack", Clips.Attack(
            Body.Paint,
            Rest with { Lean = -3, BodyDy = 1, FrontHandX = -7, FrontHandY = -10, BackHandX = 6, BackHandY = -5, BackFootX = -2, Look = Look.Angry },
            Rest with { Lean = 3, FrontHandX = 10, FrontHandY = -6, BackHandX = -2, BackHandY = -3, FrontFootX = 4, BackFootX = -3, Look = Look.Angry, Jaw = Jaw.Shout, Swoosh = 1 },
            Rest with { Lean = 2, FrontHandX = 8, FrontHandY = -5, BackHandX = -1, FrontFootX = 4, BackFootX = -3, Look = Look.Angry, Swoosh = 0.4 }));
        sheet.AddAnimation("skill", Clips.Attack(
            Body.Paint,
            Rest with { Lean = 1, BodyDy = 1, FrontFootX = -5, FrontFootY = -5, FrontHandX = 3, FrontHandY = -4, BackHandX = -3, BackHandY = -4, Look = Look.Angry },
            Rest with { Lean = -2, FrontFootX = 10, FrontFootY = -7, FrontHandX = -4, FrontHandY = -6, BackHandX = -4, BackHandY = -6, Look = Look.Angry, Jaw = Jaw.Shout, KickSwoosh = 1 },
            Rest with { Lean = -1, FrontFootX = 7, FrontFootY = -4, FrontHandX = -2, FrontHandY = -4, BackHandX = -3, BackHandY = -4, Look = Look.Angry, KickSwoosh = 0.4 }));
        Clips.AddHurt(sheet, Body.Paint, Clips.Recoil);
        return sheet;
    }

    private static void Torso(Canvas c, Joints j)
    {
        var (cx, cy) = j.Body;
        double rx = j.Rx(6.5), ry = j.Ry(7.5);
        double top = cy - ry;
        c.ShadeEllipse(cx, cy, rx, ry, (x, y, lit) =>
        {
            // a ribbed jersey: darker bands every third row
            int row = (int)Math.Floor(y + 0.5 - top);
            return row % 3 == 2 ? Palette.Brass.Pick(lit - 0.7) : Palette.Brass.Pick(lit);
        });
        int belt = (int)Math.Floor(cy + ry * 0.6);
        for (int x = (int)(cx - rx); x <= (int)(cx + rx); x++)
        {
            if (c.Get(x, belt).A > 0)
            {
                c.Set(x, belt, Palette.DarkWood.Dark);
            }
        }
    }

    private static void Head(Canvas c, Joints j)
    {
        var (hx, hy) = j.Head;
        double rx = j.Rx(HeadR), ry = j.Ry(HeadR);
        Face.Head(c, hx, hy, rx, ry, Palette.Skin, nose: 2.4);
        Face.Features(c, hx, hy, rx, ry, j.Stance, eyeH: 3);
        // freckles
        c.Set((int)(hx + rx * 0.5), (int)(hy + ry * 0.3), Palette.Skin.Dark);
        c.Set((int)(hx + rx * 0.2), (int)(hy + ry * 0.35), Palette.Skin.Dark);
    }

    private static void Cap(Canvas c, Joints j)
    {
        var (hx, hy) = j.Head;
        double rx = j.Rx(HeadR), ry = j.Ry(HeadR);
        // pompom on a short stalk, swinging behind the crown
        double swing = DetMath.SinCycles(j.Stance.Phase) * 1.2;
        double px = hx - rx * 0.5 + swing, py = hy - ry - 2.5;
        c.ShadeEllipse(px, py, 2.6, 2.4, Palette.Shirt, shine: false);

        // the crown rises a little above the skull; the rolled cuff sits on the brows
        double cuff = hy - ry * 0.55;
        c.ShadeEllipse(hx - 0.5, hy - 1.5, rx + 1, ry + 1.5, (x, y, lit) =>
        {
            if (y + 0.5 > cuff + 2)
            {
                return null;
            }

            if (y + 0.5 > cuff - 1)
            {
                return Palette.Teal.Pick(lit - 0.4);
            }

            return (x % 3 == 0) ? Palette.Teal.Pick(lit - 0.5) : Palette.Teal.Pick(lit);
        });
        int seam = (int)Math.Floor(cuff - 1.5);
        for (int x = (int)(hx - rx - 2); x <= (int)(hx + rx + 2); x++)
        {
            if (c.Get(x, seam).A > 0)
            {
                c.Set(x, seam, Palette.Teal.Dark);
            }
        }
    }
}
