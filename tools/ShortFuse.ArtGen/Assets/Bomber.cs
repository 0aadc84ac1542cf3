/*
 * Turns a Pose into a 48x48 picture of the bomber. Paint builds a Rig, which works out the joint
 * positions, then has Torso, Leg, Arm and Head draw on separate layers that are turned, outlined
 * and stacked. The Rig holds its joints without squash, and the part painters pass them through
 * its X, Y, Rx and Ry. Head draws the bandana and its tails, and hands the face on to Face and
 * Eye.
 */
using ShortFuse.ArtGen.Imaging;

namespace ShortFuse.ArtGen.Assets;

/// <summary>
/// Side faces right: the eyes and toes lie to the right and the bandana's knot to the left. A
/// left-facing figure has no value here.
/// </summary>
public enum View
{
    Side,
    Front,
    Back,
}

/// <summary>
/// Eye draws Dead in its default branch, so a value added here shows as crosses until it gets its
/// own case.
/// </summary>
public enum Eyes
{
    Open,
    Blink,
    Wide,
    Squint,
    Dead,
}

/// <summary>
/// Face draws Wavy in its default branch, so a value added here looks wavy until it gets its own
/// case.
/// </summary>
public enum Mouth
{
    Smile,
    Open,
    Flat,
    Wavy,
}

/// <summary>
/// One drawing of the bomber: offsets are in pixels from the rest pose, which stands on the
/// frame's bottom with the feet at row <see cref="Bomber.Ground"/>.
/// </summary>
public sealed record Pose
{
    public View View { get; init; } = View.Side;

    /// <summary>Whole-body offset, feet included (hops, knock-backs).</summary>
    public double Dx { get; init; }

    /// <summary>
    /// Positive is down, so a hop needs a negative value.
    /// </summary>
    public double Dy { get; init; }

    /// <summary>Offset of everything above the hips; the feet stay put, so the legs bend.</summary>
    public double BodyDy { get; init; }

    /// <summary>
    /// Added on top of the body's offset, so the head follows the body even at 0.
    /// </summary>
    public double HeadDx { get; init; }

    public double HeadDy { get; init; }

    /// <summary>Squash and stretch about the feet.</summary>
    public double ScaleX { get; init; } = 1;

    public double ScaleY { get; init; } = 1;

    /// <summary>
    /// Counted from the foot's rest place in the chosen view. The feet follow Dx and Dy but not
    /// BodyDy.
    /// </summary>
    public double FrontFootX { get; init; }

    public double FrontFootY { get; init; }

    public double BackFootX { get; init; }

    public double BackFootY { get; init; }

    /// <summary>
    /// Counted from the body, so the hands also follow BodyDy, unlike the feet.
    /// </summary>
    public double FrontHandX { get; init; }

    public double FrontHandY { get; init; }

    public double BackHandX { get; init; }

    public double BackHandY { get; init; }

    public Eyes Eyes { get; init; } = Eyes.Open;

    public Mouth Mouth { get; init; } = Mouth.Smile;

    /// <summary>Phase (0..1) of the bandana tails' flapping.</summary>
    public double Flutter { get; init; }

    /// <summary>Turn of the whole figure about its middle, in radians (clockwise on screen).</summary>
    public double Tilt { get; init; }

    /// <summary>How far the tails blow back: 0 hanging, 1 streaming.</summary>
    public double Wind { get; init; } = 0.3;
}

/// <summary>
/// Paints the player character: a round-headed little sailor in a red bandana and a striped
/// shirt, drawn part by part so each part gets its own dark outline.
/// </summary>
public static class Bomber
{
    public const int Size = 48;

    /// <summary>Bottom row of the boots' fill; the outline sits one row lower.</summary>
    public const int Ground = 45;

    private const double RootX = 24;
    private const double HeadR = 10.5;
    /// <summary>
    /// A fixed row of the frame: the turn does not follow Dx and Dy, so a pose that is both moved
    /// and tilted swings round this point.
    /// </summary>
    private const double TiltPivotY = 28;

    public static Canvas Paint(Pose p)
    {
        var c = new Canvas(Size, Size);
        var b = new Rig(p);
        // The order decides what covers what. From the side, the far arm and leg go behind the
        // torso and the near arm over everything. From the front or back, the head goes last, over
        // the shoulders.
        Action<Canvas>[] parts = p.View == View.Side
            ?
            [
                l => Arm(l, b, front: false),
                l => Leg(l, b, front: false),
                l => Torso(l, b),
                l => Leg(l, b, front: true),
                l => Head(l, b),
                l => Arm(l, b, front: true),
            ]
            :
            [
                l => Leg(l, b, front: false),
                l => Leg(l, b, front: true),
                l => Torso(l, b),
                l => Arm(l, b, front: false),
                l => Arm(l, b, front: true),
                l => Head(l, b),
            ];
        foreach (Action<Canvas> part in parts)
        {
            // A layer for each part gives it an outline even where it lies over another part; one
            // shared canvas would be outlined round the whole figure alone.
            var layer = new Canvas(Size, Size);
            part(layer);
            if (p.Tilt != 0)
            {
                // turn before outlining, so the ink stays one clean pixel wide
                layer = layer.Rotated(p.Tilt, RootX, TiltPivotY);
            }

            layer.Outline(Palette.Outline);
            c.Draw(layer, 0, 0);
        }

        return c;
    }

    /// <summary>Joint positions of a pose, with squash applied about the feet.</summary>
    private sealed class Rig
    {
        /// <summary>
        /// Positions are stored without squash. Code that draws from them has to use X and Y for
        /// points and Rx and Ry for radii, or the part will not scale with the rest.
        /// </summary>
        public Rig(Pose p)
        {
            Pose = p;
            bool side = p.View == View.Side;
            BodyX = RootX + p.Dx;
            BodyY = 32 + p.Dy + p.BodyDy;
            HeadX = BodyX + p.HeadDx + (side ? 0.5 : 0);
            HeadY = 16 + p.Dy + p.BodyDy + p.HeadDy;
            double spread = side ? 0 : 4;
            // BodyDy is left out here but is part of the hip's height, so lowering the body
            // shortens the legs while the boots stay put. A boot centred at 43.5 with radius 2.2
            // ends in row 45, which is Ground.
            FrontFoot = (RootX + p.Dx + (side ? 2.5 : spread) + p.FrontFootX, 43.5 + p.Dy + p.FrontFootY);
            BackFoot = (RootX + p.Dx - (side ? 3.5 : spread) + p.BackFootX, 43.5 + p.Dy + p.BackFootY);
            FrontHip = (BodyX + (side ? 1.5 : 2.5), BodyY + 4);
            BackHip = (BodyX - (side ? 2 : 2.5), BodyY + 4);
            double shoulder = side ? 3 : 6;
            FrontShoulder = (BodyX + shoulder, BodyY - 3);
            BackShoulder = (BodyX - shoulder, BodyY - 3);
            FrontHand = (BodyX + (side ? 5 : 8) + p.FrontHandX, BodyY + 3 + p.FrontHandY);
            BackHand = (BodyX - (side ? 6 : 8) + p.BackHandX, BodyY + 3 + p.BackHandY);
        }

        public Pose Pose { get; }

        public double BodyX { get; }

        public double BodyY { get; }

        public double HeadX { get; }

        public double HeadY { get; }

        public (double X, double Y) FrontFoot { get; }

        public (double X, double Y) BackFoot { get; }

        public (double X, double Y) FrontHip { get; }

        public (double X, double Y) BackHip { get; }

        public (double X, double Y) FrontShoulder { get; }

        public (double X, double Y) BackShoulder { get; }

        public (double X, double Y) FrontHand { get; }

        public (double X, double Y) BackHand { get; }

        /// <summary>
        /// Scales about the figure's own middle column, Dx included, so squashing does not shift it
        /// sideways. With ScaleX 1.2 and no offset, x = 34 becomes 24 + 10 * 1.2 = 36.
        /// </summary>
        public double X(double x) => RootX + Pose.Dx + (x - RootX - Pose.Dx) * Pose.ScaleX;

        /// <summary>
        /// Scales about row 46, the lower edge of the Ground row, so standing feet stay on the
        /// floor. With ScaleY 0.9 the head's centre moves from 16 to 46 - 30 * 0.9 = 19. Dy is not
        /// taken out, so the height of a hop is scaled too.
        /// </summary>
        public double Y(double y) => Ground + 1 + (y - Ground - 1) * Pose.ScaleY;

        public double Rx(double r) => r * Pose.ScaleX;

        public double Ry(double r) => r * Pose.ScaleY;
    }

    private static void Torso(Canvas c, Rig b)
    {
        double cx = b.X(b.BodyX), cy = b.Y(b.BodyY);
        double rx = b.Rx(7), ry = b.Ry(6.5);
        double top = cy - ry;
        c.ShadeEllipse(cx, cy, rx, ry, (x, y, lit) =>
        {
            // Rows are counted from the torso's top, not the frame's, so the stripes travel with
            // the body. Two shirt rows are followed by one navy row.
            int row = (int)Math.Floor(y + 0.5 - top);
            bool stripe = row % 3 == 2;
            return (stripe ? Palette.Navy : Palette.Shirt).Pick(lit);
        });

        // belt with a brass buckle, facing the way the body faces
        int beltY = (int)Math.Round(cy + ry * 0.45);
        for (int x = (int)(cx - rx); x <= (int)(cx + rx); x++)
        {
            for (int y = beltY; y <= beltY + 1; y++)
            {
                // The layer holds just the torso at this point, so testing for paint trims the
                // belt to the body's curve.
                if (c.Get(x, y).A > 0)
                {
                    c.Set(x, y, y == beltY ? Palette.Wood.Mid : Palette.Wood.Dark);
                }
            }
        }

        if (b.Pose.View != View.Back)
        {
            // From the side the buckle shifts towards the front of the body; from the front,
            // starting at cx - 1 centres its 3 px.
            int bx = (int)Math.Round(b.Pose.View == View.Side ? cx + rx * 0.35 : cx - 1);
            c.FillRect(bx, beltY - 1, 3, 3, Palette.Brass.Mid);
            c.Set(bx, beltY - 1, Palette.Brass.Shine);
            c.Set(bx + 1, beltY, Palette.Brass.Dark);
        }
    }

    private static void Leg(Canvas c, Rig b, bool front)
    {
        var hip = front ? b.FrontHip : b.BackHip;
        var foot = front ? b.FrontFoot : b.BackFoot;
        // The back leg gets the darker colours in all views, not just from the side.
        Ramp pants = front ? Palette.Navy : Shade(Palette.Navy);
        double hx = b.X(hip.X), hy = b.Y(hip.Y), fx = b.X(foot.X), fy = b.Y(foot.Y);
        // A straight capsule from hip to ankle, with no knee. It stops 1.5 px above the boot's
        // centre, where the boot covers its end.
        c.FillCapsule(hx, hy, fx, fy - 1.5, 2.3, pants.Mid);
        c.FillCapsule(hx - 0.8, hy, fx - 0.8, fy - 1.5, 1.0, pants.Light);

        Ramp boot = front ? Palette.Boot : Shade(Palette.Boot);
        bool side = b.Pose.View == View.Side;
        // Pushes the boot forward so it points right; from the front or back it stays centred
        // under the leg.
        double toe = side ? 1.5 : 0;
        c.ShadeEllipse(fx + toe, fy, b.Rx(side ? 3.6 : 3), b.Ry(2.2), boot);
        // sole
        int sole = (int)Math.Floor(fy + b.Ry(2.2) - 0.5);
        for (int x = (int)(fx + toe - 4); x <= (int)(fx + toe + 4); x++)
        {
            if (c.Get(x, sole).A > 0)
            {
                c.Set(x, sole, boot.Dark);
            }
        }
    }

    private static void Arm(Canvas c, Rig b, bool front)
    {
        var sh = front ? b.FrontShoulder : b.BackShoulder;
        var hand = front ? b.FrontHand : b.BackHand;
        // Runs after the joints are chosen, so it swaps the colours alone: from behind, the arm
        // with the back joints gets the light shades and the other the dark ones.
        if (b.Pose.View == View.Back)
        {
            front = !front;
        }

        Ramp skin = front ? Palette.Skin : Shade(Palette.Skin);
        Ramp sleeve = front ? Palette.Shirt : Shade(Palette.Shirt);
        double sx = b.X(sh.X), sy = b.Y(sh.Y), hx = b.X(hand.X), hy = b.Y(hand.Y);
        c.FillCapsule(sx, sy, hx, hy, 1.6, skin.Mid);
        // The sleeve covers the first 30 percent of the way from shoulder to hand and is drawn
        // over the bare arm.
        double mx = DetMath.Lerp(sx, hx, 0.3), my = DetMath.Lerp(sy, hy, 0.3);
        c.FillCapsule(sx, sy, mx, my, 2.3, sleeve.Mid);
        c.FillCapsule(sx, sy - 0.6, mx, my - 0.6, 1.0, sleeve.Light);
        // The radius is not scaled, so the hands stay round when the figure is squashed.
        c.ShadeEllipse(hx, hy, 2.4, 2.4, skin, shine: false);
    }

    private static void Head(Canvas c, Rig b)
    {
        Pose p = b.Pose;
        double hx = b.X(b.HeadX), hy = b.Y(b.HeadY);
        double rx = b.Rx(HeadR), ry = b.Ry(HeadR);
        bool side = p.View == View.Side, back = p.View == View.Back;

        // bandana tails flap behind the knot; drawn first so the head covers their roots
        double knotX = side ? hx - rx + 1.5 : back ? hx : hx - rx + 2;
        double knotY = side ? hy - ry * 0.35 : back ? hy - ry * 0.1 : hy - ry * 0.3;
        Tails(c, knotX, knotY, p, back);

        c.ShadeEllipse(hx, hy, rx, ry, (x, y, lit) => Palette.Skin.Pick(lit + 0.1));
        if (side)
        {
            // ear: a light lobe ringed in the shadow tone
            double ex = hx - rx * 0.22, ey = hy + ry * 0.2;
            c.FillEllipse(ex, ey, 2.2, 2.6, Palette.Skin.Dark);
            c.FillEllipse(ex + 0.3, ey, 1.3, 1.7, Palette.Skin.Light);
        }

        // bandana: the cap of the head above a line that dips towards the knot
        double Edge(double x) => side ? hy - ry * 0.2 - (x - hx) * 0.18 : back ? hy + ry * 0.05 : hy - ry * 0.25;
        // Draws the head's ellipse again, a hair larger so its rim is covered. Returning null
        // leaves the skin below the edge as it was. From the side the edge slopes: 10 px behind
        // the middle it is about 3.6 px lower than 10 px in front.
        c.ShadeEllipse(hx, hy, rx + 0.01, ry + 0.01, (x, y, lit) =>
        {
            double edge = Edge(x + 0.5);
            if (y + 0.5 > edge)
            {
                return null;
            }

            // The last row above the edge is dark and reads as a hem.
            return y + 1.5 > edge ? Palette.Bandana.Dark : Palette.Bandana.Pick(lit);
        });
        Dots(c, hx, hy, rx, ry, p.View);
        // The lower limits on the radii keep the shine visible when the head is squashed flat.
        c.FillEllipse(hx - rx * 0.35, hy - ry * 0.68, Math.Max(1, rx * 0.22), Math.Max(0.8, ry * 0.14), Palette.Bandana.Shine);
        // From behind, the knot sits on top of the cloth and there is no face to draw. From the
        // front no knot is drawn, and the tails alone show past the head.
        if (back)
        {
            c.ShadeEllipse(knotX, knotY, 2.8, 2.4, Palette.Bandana, shine: false);
            return;
        }

        if (side)
        {
            c.ShadeEllipse(knotX, knotY, 2.6, 2.6, Palette.Bandana, shine: false);
        }

        Face(c, hx, hy, rx, ry, p);
    }

    private static void Tails(Canvas c, double kx, double ky, Pose p, bool hanging)
    {
        double flap = DetMath.SinCycles(p.Flutter);
        for (int i = 0; i < 2; i++)
        {
            double len = i == 0 ? 7 : 5.5;
            double ex, ey;
            if (hanging)
            {
                // Seen from behind, the tails hang to either side of the knot and sway the same
                // way together.
                ex = kx + (i == 0 ? -2.5 : 2.5) + flap * 0.8;
                ey = ky + len;
            }
            else
            {
                // droop angle below the horizontal: hangs in still air, streams in wind
                double droop = DetMath.Lerp(1.25, 0.15, p.Wind) + (i == 0 ? -0.2 : 0.35) + flap * 0.3 * (i == 0 ? 1 : -1);
                // The tails trail to the left, behind a figure that faces right. The droop, in
                // radians, goes from 1.25 in still air, nearly straight down, to 0.15 at full
                // wind, nearly level, before the small shift for each tail. The flap has opposite
                // signs, so the tails swing against each other.
                ex = kx - DetMath.Cos(droop) * len;
                ey = ky + DetMath.Sin(droop) * len;
            }

            Rgba colour = i == 0 ? Palette.Bandana.Mid : Palette.Bandana.Dark;
            c.FillCapsule(kx, ky, ex, ey, 1.5, colour);
            c.FillCircle(ex, ey, 1.8, colour);
        }
    }

    private static void Dots(Canvas c, double hx, double hy, double rx, double ry, View view)
    {
        (double X, double Y)[] spots = view == View.Side
            ? [(-0.15, -0.65), (0.45, -0.55), (-0.55, -0.35)]
            : [(-0.45, -0.55), (0.2, -0.72), (0.55, -0.4)];
        foreach (var (sx, sy) in spots)
        {
            int x = (int)Math.Floor(hx + sx * rx), y = (int)Math.Floor(hy + sy * ry);
            // Paints a dot just where bandana cloth already is, so a spot that falls below the
            // slanting edge does not mark the skin.
            if (c.Get(x, y) == Palette.Bandana.Mid || c.Get(x, y) == Palette.Bandana.Light || c.Get(x, y) == Palette.Bandana.Dark)
            {
                c.Set(x, y, Palette.Cream);
            }
        }
    }

    private static void Face(Canvas c, double hx, double hy, double rx, double ry, Pose p)
    {
        bool side = p.View == View.Side;
        double ey = hy + ry * 0.12;
        // From the side both eyes lie in the front half of the head, and the mouth's 0.5 is midway
        // between their 0.28 and 0.72.
        double e1 = side ? hx + rx * 0.28 : hx - rx * 0.38;
        double e2 = side ? hx + rx * 0.72 : hx + rx * 0.38;
        Eye(c, e1, ey, p.Eyes, mirrored: false);
        Eye(c, e2, ey, p.Eyes, mirrored: true);

        double my = hy + ry * 0.58;
        double mx = side ? hx + rx * 0.5 : hx;
        int x0 = (int)Math.Floor(mx), y0 = (int)Math.Floor(my);
        Rgba ink = Palette.Outline;
        switch (p.Mouth)
        {
            case Mouth.Smile:
                // The corners sit one row above the middle, which turns the line up into a smile.
                c.Set(x0 - 2, y0, ink);
                c.HLine(x0 - 1, x0 + 1, y0 + 1, ink);
                c.Set(x0 + 2, y0, ink);
                break;
            case Mouth.Open:
                c.FillRect(x0 - 1, y0, 3, 3, ink);
                // A light red pixel in the bottom row serves as the tongue.
                c.Set(x0, y0 + 2, Palette.Bandana.Light);
                break;
            case Mouth.Flat:
                c.HLine(x0 - 1, x0 + 1, y0 + 1, ink);
                break;
            default:
                c.Set(x0 - 2, y0 + 1, ink);
                c.Set(x0 - 1, y0, ink);
                c.Set(x0, y0 + 1, ink);
                c.Set(x0 + 1, y0, ink);
                c.Set(x0 + 2, y0 + 1, ink);
                break;
        }

        // cheeks
        double ch1 = side ? hx + rx * 0.02 : hx - rx * 0.62;
        double ch2 = side ? hx + rx * 0.9 : hx + rx * 0.62;
        c.HLine((int)ch1, (int)ch1 + 1, y0 - 1, Palette.Blush);
        // From the side the far cheek is turned away, so one blush is enough.
        if (!side)
        {
            c.HLine((int)ch2 - 1, (int)ch2, y0 - 1, Palette.Blush);
        }
    }

    private static void Eye(Canvas c, double ex, double ey, Eyes eyes, bool mirrored)
    {
        int x = (int)Math.Floor(ex), y = (int)Math.Floor(ey);
        Rgba ink = Palette.Outline;
        switch (eyes)
        {
            case Eyes.Open:
                // Two columns by four rows, with a white glint at the upper left that stays on
                // that side in both eyes.
                c.FillRect(x - 1, y - 2, 2, 4, ink);
                c.Set(x - 1, y - 2, Palette.White);
                break;
            case Eyes.Wide:
                c.FillRect(x - 1, y - 3, 3, 5, ink);
                c.FillRect(x - 1, y - 3, 1, 1, Palette.White);
                c.Set(x, y - 2, Palette.White);
                c.Set(x - 1, y - 3, ink);
                c.Set(x + 1, y - 3, Palette.White);
                break;
            case Eyes.Blink:
                // Placed low in the eye's area, where the lid would come to rest.
                c.HLine(x - 1, x + 1, y + 1, ink);
                break;
            case Eyes.Squint:
                // '>' then '<': both point at the nose
                int d = mirrored ? 1 : -1;
                c.Set(x + d, y - 1, ink);
                c.Set(x, y, ink);
                c.Set(x + d, y + 1, ink);
                break;
            default:
                c.Line(x - 1, y - 1, x + 1, y + 1, ink);
                c.Line(x - 1, y + 1, x + 1, y - 1, ink);
                break;
        }
    }

    /// <summary>The far-side version of a ramp, a touch darker for depth.</summary>
    private static Ramp Shade(Ramp r) => new(
        r.Dark.MixRgb(Palette.Outline, 0.2),
        r.Mid.MixRgb(r.Dark, 0.45),
        r.Light.MixRgb(r.Mid, 0.5),
        r.Light.MixRgb(r.Mid, 0.5));
}
