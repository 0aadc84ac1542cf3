using ShortFuse.ArtGen.Imaging;

namespace ShortFuse.ArtGen.Assets.Enemies;

/// <summary>
/// The bald pirate: a stocky deckhand with a shining bald head, a black chin beard and a brown
/// vest over a cream shirt; he punches and kicks bombs away. 48x48 frames, pivot at the centre,
/// feet's outline on row 46 (0.6875 units below the pivot); faces right. At rest the ink spans x
/// 13..35 (23 px) and the body at mid-height is 20 px wide.
/// </summary>
public static class BaldPirateArt
{
    private const double HeadR = 9.5;

    private static readonly Figure Body = new(48, 48)
    {
        HeadHeight = 28,
        BodyHeight = 12.5,
        ShoulderDx = 4,
        HandDx = 6.5,
        ArmR = 2,
        SleeveR = 2.6,
        SleeveLength = 0.2,
        Sleeve = Palette.Wood,
        HandR = 2.6,
        FootDx = 3.5,
        LegR = 2.5,
        Trousers = Palette.Stone,
        Torso = Torso,
        Head = Head,
    };

    private static readonly Stance Rest = new();

    public static SpriteSheet Build()
    {
        var sheet = new SpriteSheet("bald_pirate");
        sheet.AddAnimation("idle", Clips.Idle(Body.Paint, Rest), 150);
        sheet.AddAnimation("run", Clips.Run(Body.Paint, Rest), 90);
        sheet.AddAnimation("attack", Clips.Attack(Body.Paint, Punch.WindUp, Punch.Blow, Punch.Follow));
        sheet.AddAnimation("skill", Clips.Attack(Body.Paint, Kick.WindUp, Kick.Blow, Kick.Follow));
        Clips.AddHurt(sheet, Body.Paint, Clips.Recoil with { FrontHandX = -3, FrontHandY = -6, BackHandY = -7 });
        return sheet;
    }

    /// <summary>A right hook: the fist cocked behind the head, then thrown at head height.</summary>
    internal static readonly (Stance WindUp, Stance Blow, Stance Follow) Punch = (
        Rest with { Lean = -2, BodyDy = 1, FrontHandX = -9, FrontHandY = -12, BackHandX = 5, BackHandY = -3, FrontFootX = 1, BackFootX = -2, Look = Look.Angry, Jaw = Jaw.Grin },
        Rest with { Lean = 3, FrontHandX = 9, FrontHandY = -5, BackHandX = -3, FrontFootX = 3, BackFootX = -3, Look = Look.Angry, Jaw = Jaw.Shout, Swoosh = 1 },
        Rest with { Lean = 2, FrontHandX = 7, FrontHandY = -3, BackHandX = -2, FrontFootX = 3, BackFootX = -3, Look = Look.Angry, Jaw = Jaw.Grin, Swoosh = 0.4 });

    /// <summary>A kick that sends a bomb flying: the knee drawn back, then the boot swung out.</summary>
    internal static readonly (Stance WindUp, Stance Blow, Stance Follow) Kick = (
        Rest with { Lean = 1, BodyDy = 1, FrontFootX = -6, FrontFootY = -4, FrontHandX = 2, FrontHandY = -3, BackHandX = -2, BackHandY = -3, Look = Look.Angry, Jaw = Jaw.Grin },
        Rest with { Lean = -2, FrontFootX = 9, FrontFootY = -5, FrontHandX = -3, FrontHandY = -5, BackHandX = -4, BackHandY = -5, Look = Look.Angry, Jaw = Jaw.Shout, KickSwoosh = 1 },
        Rest with { Lean = -1, FrontFootX = 6, FrontFootY = -3, FrontHandX = -2, FrontHandY = -3, BackHandX = -3, BackHandY = -3, Look = Look.Angry, Jaw = Jaw.Grin, KickSwoosh = 0.4 });


    private static void Torso(Canvas c, Joints j)
    {
        var (cx, cy) = j.Body;
        double rx = j.Rx(8.5), ry = j.Ry(7);
        c.ShadeEllipse(cx, cy, rx, ry, (x, y, lit) =>
        {
            // the vest covers the back and sides; the shirt shows down the front
            bool shirt = x + 0.5 > cx + rx * 0.25;
            return shirt ? Palette.Dust.Pick(lit + 0.2) : Palette.Wood.Pick(lit);
        });
        c.VLine((int)Math.Floor(cx + rx * 0.25), (int)(cy - ry + 2), (int)(cy + ry - 3), Palette.Wood.Dark);
        int belt = (int)Math.Floor(cy + ry * 0.55);
        for (int x = (int)(cx - rx); x <= (int)(cx + rx); x++)
        {
            for (int y = belt; y <= belt + 1; y++)
            {
                if (c.Get(x, y).A > 0)
                {
                    c.Set(x, y, Palette.DarkWood.Mid);
                }
            }
        }

        c.FillRect((int)(cx + rx * 0.35), belt - 1, 3, 3, Palette.Brass.Mid);
        c.Set((int)(cx + rx * 0.35), belt - 1, Palette.Brass.Shine);
    }

    private static void Head(Canvas c, Joints j)
    {
        var (hx, hy) = j.Head;
        double rx = j.Rx(HeadR), ry = j.Ry(HeadR);
        Face.Head(c, hx, hy, rx, ry, Palette.Skin, nose: 2.1);
        // the bald shine: a long gleam and a white spark
        c.FillEllipse(hx - rx * 0.22, hy - ry * 0.6, rx * 0.4, ry * 0.2, Palette.Skin.Shine);
        c.HLine((int)(hx - rx * 0.3), (int)(hx - rx * 0.05), (int)(hy - ry * 0.64), Palette.White);

        // chin beard from under the ear round the jaw, a little past the chin
        c.ShadeEllipse(hx + rx * 0.2, hy + ry * 0.78, rx * 0.78, ry * 0.42, (x, y, lit) =>
            y + 0.5 > hy + ry * 0.52 ? Palette.DarkWood.Pick(lit - 0.3) : null);
        c.FillRect((int)(hx - rx * 0.3), (int)(hy + ry * 0.42), 2, 2, Palette.Brass.Light);

        Face.Features(c, hx, hy, rx, ry, j.Stance, eyeH: 3, thickBrows: true);
    }
}
