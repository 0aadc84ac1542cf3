/*
 * Paints the frames of the player's nine animations and gathers them into one sheet. Each
 * animation method is an iterator that varies the shared Rest pose, has Bomber.Paint draw it and
 * yields the canvas, so the painting happens only as the sequence is read. Some frames are altered
 * after painting: Flash and Fade recolour the canvas they are given, and Grounded moves a tilted
 * figure back over the ground line. Pose values are offsets from rest, with y growing downwards,
 * so a negative Y lifts a hand or foot.
 */
using ShortFuse.ArtGen.Imaging;

namespace ShortFuse.ArtGen.Assets;

/// <summary>
/// The player's sheet: 48x48 frames, pivot at the centre, boots on row 45 (the outline on 46),
/// so the feet are 22 px (0.69 units) below the pivot. Faces right; the game mirrors it.
/// </summary>
public static class PlayerArt
{
    public static SpriteSheet Build()
    {
        var sheet = new SpriteSheet("player");
        sheet.AddAnimation("idle", Idle(), 150);
        sheet.AddAnimation("run", Run(), 80);
        sheet.AddAnimation("jump", Jump(), 100);
        sheet.AddAnimation("fall", Fall(), 100);
        // Land, Hit and Dead yield a time with each frame, so they take no common frame time here.
        sheet.AddAnimation("land", Land());
        sheet.AddAnimation("hit", Hit());
        sheet.AddAnimation("dead", Dead());
        sheet.AddAnimation("door_in", DoorIn(), 100);
        sheet.AddAnimation("door_out", DoorOut(), 100);
        return sheet;
    }

    /// <summary>
    /// The base for the poses below. A with expression makes a changed copy, so frames cannot leak
    /// settings into one another through it.
    /// </summary>
    private static readonly Pose Rest = new();

    private static IEnumerable<Canvas> Idle()
    {
        // breathe: the body sinks a pixel and the hands follow; one blink near the end
        int[] sink = [0, 0, 1, 1, 0, 0, 1, 1];
        // The divisor 8.0 and the blink at index 6 are both tied to the eight entries of sink;
        // change them together.
        for (int i = 0; i < sink.Length; i++)
        {
            yield return Bomber.Paint(Rest with
            {
                BodyDy = sink[i],
                FrontHandY = sink[i] * 0.5,
                BackHandY = sink[i] * 0.5,
                Eyes = i == 6 ? Eyes.Blink : Eyes.Open,
                Flutter = i / 8.0,
                Wind = 0.1,
            });
        }
    }

    private static IEnumerable<Canvas> Run()
    {
        const int Frames = 6;
        for (int i = 0; i < Frames; i++)
        {
            // Runs from 0 to 5/6 and never reaches 1, which would repeat the first frame when the
            // cycle loops.
            double t = (double)i / Frames;
            // The stride: 1, 0.5, -0.5, -1, -0.5, 0.5 over the six frames. The feet take it with
            // opposite signs, and each hand moves against the foot on its own side.
            double swing = DetMath.Cos(t * DetMath.TwoPi);
            // A foot rises only while it swings forwards. In frames 4 and 5 the sine is about
            // -0.87, so the front foot lifts about 3.5 px; the back foot does the same in frames 1
            // and 2. Otherwise the foot stays down and slides back.
            double lift = Math.Max(0, -DetMath.Sin(t * DetMath.TwoPi));
            double liftBack = Math.Max(0, DetMath.Sin(t * DetMath.TwoPi));
            // the body is highest while the legs pass each other
            double bob = -Math.Round(Math.Abs(DetMath.Sin(t * DetMath.TwoPi)) * 1.6);
            yield return Bomber.Paint(Rest with
            {
                BodyDy = bob + 1,
                HeadDx = 1,
                FrontFootX = 5.5 * swing,
                FrontFootY = -4 * lift,
                BackFootX = -5.5 * swing,
                BackFootY = -4 * liftBack,
                FrontHandX = -4 * swing,
                FrontHandY = -1 - Math.Abs(swing),
                BackHandX = 4 * swing,
                BackHandY = -1 - Math.Abs(swing),
                Flutter = t * 2,
                Wind = 0.9,
            });
        }
    }

    /// <summary>
    /// Stretched tall and narrow. The second frame tucks both feet and raises the front hand one
    /// pixel further.
    /// </summary>
    private static IEnumerable<Canvas> Jump()
    {
        for (int i = 0; i < 2; i++)
        {
            yield return Bomber.Paint(Rest with
            {
                Dy = -2,
                ScaleX = 0.9,
                ScaleY = 1.08,
                FrontFootX = 2,
                FrontFootY = -2 - i,
                BackFootX = -1,
                BackFootY = -3 - i,
                // reach forward and up, the other arm swung back
                FrontHandX = 5,
                FrontHandY = -6 - i,
                BackHandX = -2,
                BackHandY = 1,
                Eyes = Eyes.Wide,
                Mouth = Mouth.Open,
                Flutter = 0.25 + i * 0.5,
                Wind = 0.2,
            });
        }
    }

    private static IEnumerable<Canvas> Fall()
    {
        for (int i = 0; i < 2; i++)
        {
            // Flips the sign between the two frames so the arms alternate: the front hand goes
            // from -7 to -3 while the back hand goes from -4 to -8.
            double flail = i == 0 ? 1 : -1;
            yield return Bomber.Paint(Rest with
            {
                Dy = -2,
                FrontFootX = 1 + flail,
                FrontFootY = -1,
                BackFootX = -1 + flail,
                BackFootY = 0,
                FrontHandX = 5,
                FrontHandY = -5 - 2 * flail,
                BackHandX = -1,
                BackHandY = -6 + 2 * flail,
                Eyes = Eyes.Wide,
                Mouth = Mouth.Wavy,
                Flutter = i * 0.5,
                Wind = 0,
            });
        }
    }

    /// <summary>
    /// A squash that springs back: wide and low, half recovered, then slightly too tall at 1.03
    /// before the figure settles.
    /// </summary>
    private static IEnumerable<(Canvas, int)> Land()
    {
        yield return (Bomber.Paint(Rest with
        {
            ScaleX = 1.18,
            ScaleY = 0.8,
            BodyDy = 2,
            FrontFootX = 2,
            BackFootX = -2,
            FrontHandX = 2,
            FrontHandY = 1,
            BackHandX = -2,
            BackHandY = 1,
            Eyes = Eyes.Blink,
            Mouth = Mouth.Flat,
            Wind = 0,
        }), 70);
        yield return (Bomber.Paint(Rest with
        {
            ScaleX = 1.08,
            ScaleY = 0.92,
            BodyDy = 1,
            FrontFootX = 1,
            BackFootX = -1,
            Wind = 0,
        }), 70);
        yield return (Bomber.Paint(Rest with { ScaleX = 0.97, ScaleY = 1.03, Wind = 0.1 }), 90);
    }

    private static IEnumerable<(Canvas, int)> Hit()
    {
        var recoil = Rest with
        {
            Dx = -2,
            HeadDx = -2,
            HeadDy = -1,
            FrontHandX = -1,
            FrontHandY = -5,
            BackHandX = -2,
            BackHandY = -6,
            FrontFootX = 2,
            Eyes = Eyes.Squint,
            Mouth = Mouth.Open,
            Wind = 0.5,
        };
        // The recoil is painted again for the next frame because Flash whitens its canvas in
        // place.
        yield return (Flash(Bomber.Paint(recoil)), 80);
        yield return (Bomber.Paint(recoil), 100);
        yield return (Bomber.Paint(Rest with { Dx = -1, HeadDx = -1, Eyes = Eyes.Squint, Mouth = Mouth.Wavy }), 120);
    }

    /// <summary>
    /// Tips the figure over in steps of -0.45, -1.2 and finally a quarter turn, in radians. Tilting
    /// moves the drawing off its footing, so the tilted frames go through Grounded; the first is
    /// still upright and does not.
    /// </summary>
    private static IEnumerable<(Canvas, int)> Dead()
    {
        var struck = Rest with
        {
            Dx = -2,
            HeadDx = -2,
            FrontHandY = -6,
            BackHandY = -7,
            Eyes = Eyes.Dead,
            Mouth = Mouth.Open,
            Wind = 0.6,
        };
        yield return (Flash(Bomber.Paint(struck)), 90);
        yield return (Grounded(Bomber.Paint(struck with { FrontFootX = 3, BackFootX = 1, Tilt = -0.45 }), -5), 110);
        yield return (Grounded(Bomber.Paint(struck with { Tilt = -1.2 }), -3), 110);
        var lying = Bomber.Paint(struck with { Mouth = Mouth.Wavy, FrontHandY = 0, BackHandY = 0, Wind = 0.2, Tilt = -DetMath.Pi / 2 });
        // One drawing placed three times makes the bounce: on the ground, 2 px up, then down
        // again, with the longest time on the last frame.
        yield return (Grounded(lying, 0), 110);
        yield return (Grounded(lying, -2), 90);
        yield return (Grounded(lying, 0), 400);
    }

    private static IEnumerable<Canvas> DoorIn()
    {
        // two steps towards the doorway, turn away, then walk into the dark and fade
        yield return Bomber.Paint(Rest with { FrontFootX = 3, BackFootX = -2, FrontHandX = -2, BackHandX = 2, Wind = 0.3 });
        yield return Bomber.Paint(Rest with { FrontFootX = -1, FrontFootY = -2, BackFootX = 2, BodyDy = -1, FrontHandX = 2, BackHandX = -2 });
        var back = Rest with { View = View.Back, Wind = 0 };
        yield return Bomber.Paint(back);
        // Five steps that shrink the figure to 0.88 of its size while alpha falls from 0.81 to
        // 0.05. Odd and even frames swap the raised foot, and the hands swap with them.
        for (int i = 0; i < 5; i++)
        {
            double t = (i + 1) / 5.0;
            bool step = i % 2 == 0;
            var pose = back with
            {
                ScaleX = 1 - 0.12 * t,
                ScaleY = 1 - 0.12 * t,
                FrontFootY = step ? -2 : 0,
                BackFootY = step ? 0 : -2,
                BodyDy = step ? -1 : 0,
                FrontHandY = step ? 1 : -1,
                BackHandY = step ? -1 : 1,
                Flutter = i * 0.25,
            };
            yield return Fade(Bomber.Paint(pose), darkness: 0.22 * (i + 1), alpha: 1 - 0.19 * (i + 1));
        }
    }

    /// <summary>
    /// The way out mirrors the way in: size, brightness and alpha climb back over three frames,
    /// then come a small hop with both hands up, a squashed landing and a return to the side view.
    /// </summary>
    private static IEnumerable<Canvas> DoorOut()
    {
        var front = Rest with { View = View.Front, Wind = 0 };
        yield return Fade(Bomber.Paint(front with { ScaleX = 0.9, ScaleY = 0.9, FrontFootY = -2, BodyDy = -1 }), darkness: 0.85, alpha: 0.4);
        yield return Fade(Bomber.Paint(front with { ScaleX = 0.95, ScaleY = 0.95, BackFootY = -2, BodyDy = -1 }), darkness: 0.5, alpha: 0.75);
        yield return Fade(Bomber.Paint(front with { FrontFootY = -2, BodyDy = -1 }), darkness: 0.15, alpha: 1);
        yield return Bomber.Paint(front with { Dy = -3, FrontFootY = -1, BackFootY = -1, FrontHandY = -6, BackHandY = -6, Mouth = Mouth.Open, Eyes = Eyes.Wide });
        yield return Bomber.Paint(Rest with { ScaleX = 1.12, ScaleY = 0.88, BodyDy = 1, Wind = 0 });
        yield return Bomber.Paint(Rest with { Wind = 0.1 });
    }

    /// <summary>The hurt flash: every pixel pushed most of the way to white.</summary>
    private static Canvas Flash(Canvas c)
    {
        c.Map(p => p.MixRgb(Palette.White, 0.75));
        return c;
    }

    /// <summary>
    /// Darkness is the share of Palette.Hold mixed into the colour; alpha scales the opacity a
    /// pixel already has.
    /// </summary>
    private static Canvas Fade(Canvas c, double darkness, double alpha)
    {
        // Multiplying by the pixel's own alpha, taken from 0-255 to 0-1, keeps the empty
        // background empty; setting alpha outright would fill the frame.
        c.Map(p => p.MixRgb(Palette.Hold, darkness).WithAlpha(p.A / 255.0 * alpha));
        return c;
    }

    /// <summary>Centres a tipped-over drawing and sets it back on the ground, lifted by <paramref name="lift"/>.</summary>
    private static Canvas Grounded(Canvas c, int lift)
    {
        // Needs a canvas with something drawn on it: Value throws when there are no bounds.
        var box = c.Bounds()!.Value;
        // Brings the middle of the box to column 24. A box from 10 to 33 gives 24 - 22 = 2 and
        // ends up at 12 to 35, with 12 free columns on both sides.
        int dx = 24 - (box.MinX + box.MaxX + 1) / 2;
        // With no lift, the lowest drawn row lands one below Bomber.Ground, where the outline
        // belongs. Lift is added to y, so raising the figure takes a negative value: -5 leaves it
        // 5 px up.
        int dy = Bomber.Ground + 1 - box.MaxY + lift;
        return c.Shifted(dx, dy);
    }
}
