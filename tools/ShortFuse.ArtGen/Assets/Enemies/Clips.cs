using ShortFuse.ArtGen.Imaging;

namespace ShortFuse.ArtGen.Assets.Enemies;

/// <summary>
/// The clips every kind has, drawn from one painter so they share their timing: the game's
/// animator and the hit boxes count on these lengths.
/// </summary>
public static class Clips
{
    /// <summary>Length of the attack; the blow lands between <see cref="BlowFrom"/> and <see cref="BlowTo"/>.</summary>
    public const int AttackMs = 500;
    public const int BlowFrom = 150;
    public const int BlowTo = 350;
    public const int HitMs = 300;

    /// <summary>Breathing in place, with one blink: a figure standing watch.</summary>
    public static IEnumerable<Canvas> Idle(Func<Stance, Canvas> paint, Stance rest)
    {
        int[] sink = [0, 0, 1, 1, 0, 0, 1, 1];
        for (int i = 0; i < sink.Length; i++)
        {
            yield return paint(rest with
            {
                BodyDy = rest.BodyDy + sink[i],
                FrontHandY = rest.FrontHandY + sink[i] * 0.5,
                BackHandY = rest.BackHandY + sink[i] * 0.5,
                Look = i == 5 ? Look.Blink : rest.Look,
                Phase = i / 8.0,
            });
        }
    }

    /// <summary>A walking cycle of six frames; <paramref name="stride"/> scales the steps.</summary>
    public static IEnumerable<Canvas> Run(Func<Stance, Canvas> paint, Stance rest, double stride = 1)
    {
        const int Frames = 6;
        for (int i = 0; i < Frames; i++)
        {
            double t = (double)i / Frames;
            double swing = DetMath.Cos(t * DetMath.TwoPi);
            double lift = Math.Max(0, -DetMath.Sin(t * DetMath.TwoPi));
            double liftBack = Math.Max(0, DetMath.Sin(t * DetMath.TwoPi));
            double bob = -Math.Round(Math.Abs(DetMath.Sin(t * DetMath.TwoPi)) * 1.4);
            yield return paint(rest with
            {
                BodyDy = rest.BodyDy + bob + 1,
                Lean = rest.Lean + 1,
                FrontFootX = 4.5 * stride * swing,
                FrontFootY = -3 * stride * lift,
                BackFootX = -4.5 * stride * swing,
                BackFootY = -3 * stride * liftBack,
                FrontHandX = rest.FrontHandX - 3.5 * stride * swing,
                FrontHandY = rest.FrontHandY - 1 - Math.Abs(swing),
                BackHandX = rest.BackHandX + 3.5 * stride * swing,
                BackHandY = rest.BackHandY - 1 - Math.Abs(swing),
                Phase = t * 2,
            });
        }
    }

    /// <summary>
    /// Wind-up, blow and recovery, timed to the hit box: the wind-up fills the first
    /// <see cref="BlowFrom"/> ms, the blow frames the window up to <see cref="BlowTo"/>.
    /// </summary>
    public static IEnumerable<(Canvas, int)> Attack(Func<Stance, Canvas> paint, Stance windUp, Stance blow, Stance follow)
    {
        yield return (paint(Between(windUp, 0.5)), 60);
        yield return (paint(windUp), 90);
        yield return (paint(blow), 100);
        yield return (paint(follow), 100);
        yield return (paint(Between(follow, 0.45)), 150);
    }

    /// <summary>A two-legged kind thrown back by a blast, arms flung up.</summary>
    public static readonly Stance Recoil = new()
    {
        Dx = -2,
        Lean = -2,
        HeadDx = -1,
        HeadDy = -1,
        FrontHandX = -2,
        FrontHandY = -7,
        BackHandX = -1,
        BackHandY = -8,
        FrontFootX = 2,
        Look = Look.Squint,
        Jaw = Jaw.Open,
    };

    /// <summary>
    /// Adds "hit" and "dead" for a two-legged kind: it staggers back into <paramref name="recoil"/>
    /// and, killed, falls on its back. <paramref name="fallenLength"/> below 1 shortens a body too
    /// tall to lie in its frame.
    /// </summary>
    public static void AddHurt(SpriteSheet sheet, Func<Stance, Canvas> paint, Stance recoil, double fallenLength = 1)
    {
        sheet.AddAnimation("hit", Hit(paint, recoil));
        var struck = recoil with { Look = Look.Dead, Dx = -1, ScaleY = recoil.ScaleY * fallenLength };
        sheet.AddAnimation("dead", Dead(paint, struck, struck with { Tilt = -DetMath.Pi / 2, FrontHandY = 0, BackHandY = 0, Jaw = Jaw.Wavy }));
    }

    /// <summary>The hurt flash, a recoil away from the blow and a shaky recovery.</summary>
    public static IEnumerable<(Canvas, int)> Hit(Func<Stance, Canvas> paint, Stance recoil)
    {
        yield return (Kit.Flash(paint(recoil)), 80);
        yield return (paint(recoil), 100);
        yield return (paint(Between(recoil, 0.5) with { Look = Look.Squint, Jaw = Jaw.Wavy }), 120);
    }

    /// <summary>
    /// Flash, topple backwards, hit the floor, bounce, lie still. The last frame is the body at
    /// rest and it stays there: the clip does not loop.
    /// </summary>
    public static IEnumerable<(Canvas, int)> Dead(Func<Stance, Canvas> paint, Stance struck, Stance lying)
    {
        yield return (Kit.Flash(paint(struck)), 90);
        yield return (Kit.Grounded(paint(struck with { Tilt = lying.Tilt * 0.3 }), 4), 110);
        // the arms come down as the body goes over, which keeps the falling shape inside the frame
        yield return (Kit.Grounded(paint(struck with { Tilt = lying.Tilt * 0.5, FrontHandY = struck.FrontHandY * 0.4, BackHandY = struck.BackHandY * 0.4 }), 2), 110);
        Canvas still = Kit.Grounded(paint(lying));
        yield return (still, 110);
        yield return (Kit.Grounded(paint(lying), 2), 90);
        yield return (Kit.Grounded(paint(lying)), 400);
    }

    /// <summary>The stance part of the way back to rest (offsets scaled, face kept).</summary>
    public static Stance Between(Stance s, double t) => s with
    {
        Dx = s.Dx * t,
        Dy = s.Dy * t,
        BodyDy = s.BodyDy * t,
        Lean = s.Lean * t,
        HeadDx = s.HeadDx * t,
        HeadDy = s.HeadDy * t,
        ScaleX = 1 + (s.ScaleX - 1) * t,
        ScaleY = 1 + (s.ScaleY - 1) * t,
        FrontFootX = s.FrontFootX * t,
        FrontFootY = s.FrontFootY * t,
        BackFootX = s.BackFootX * t,
        BackFootY = s.BackFootY * t,
        FrontHandX = s.FrontHandX * t,
        FrontHandY = s.FrontHandY * t,
        BackHandX = s.BackHandX * t,
        BackHandY = s.BackHandY * t,
        Tilt = s.Tilt * t,
        Swoosh = 0,
        KickSwoosh = 0,
        Extra = s.Extra * t,
    };
}
