using ShortFuse.ArtGen.Imaging;

namespace ShortFuse.ArtGen.Assets.Enemies;

/// <summary>
/// A two-legged crew member built like the bomber (back arm, back leg, torso, front leg, head,
/// front arm, each on its own outlined layer), with the proportions and the clothes of a kind.
/// Heights are pixels above <see cref="Ground"/>, the bottom row of the boots' fill.
/// </summary>
public sealed class Figure
{
    public Figure(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Bottom row of the feet's fill; the outline sits one row lower, on the second-last row.</summary>
    public int Ground => Height - 3;

    public double RootX => Width / 2.0;

    public double HipHeight { get; init; } = 9;

    public double BodyHeight { get; init; } = 13;

    public double HeadHeight { get; init; } = 29;

    public double ShoulderDx { get; init; } = 3;

    /// <summary>Shoulders' height above the torso's centre.</summary>
    public double ShoulderRise { get; init; } = 3;

    public double HandDx { get; init; } = 5;

    /// <summary>Hands' drop below the torso's centre at rest.</summary>
    public double HandDrop { get; init; } = 3;

    public double FootDx { get; init; } = 3;

    public double LegR { get; init; } = 2.3;

    public double ArmR { get; init; } = 1.6;

    public double SleeveR { get; init; } = 2.3;

    /// <summary>How far down the arm the sleeve reaches, 0 to 1.</summary>
    public double SleeveLength { get; init; } = 0.35;

    public double HandR { get; init; } = 2.4;

    public double BootRx { get; init; } = 3.6;

    public double BootRy { get; init; } = 2.2;

    /// <summary>Whether a stance's swoosh trails the front hand; a kind that strikes otherwise draws its own.</summary>
    public bool HandSwoosh { get; init; } = true;

    public Ramp Skin { get; init; } = Palette.Skin;

    public Ramp Sleeve { get; init; } = Palette.Shirt;

    public Ramp Trousers { get; init; } = Palette.Stone;

    public Ramp Boot { get; init; } = Palette.Boot;

    public required Action<Canvas, Joints> Torso { get; init; }

    public required Action<Canvas, Joints> Head { get; init; }

    /// <summary>Headgear on a layer of its own, so ink separates it from the head.</summary>
    public Action<Canvas, Joints>? Hat { get; init; }

    /// <summary>Held in the front hand, painted under the fingers.</summary>
    public Action<Canvas, Joints>? Item { get; init; }

    /// <summary>Painted behind everything (coat tails, a cape).</summary>
    public Action<Canvas, Joints>? Behind { get; init; }

    public Canvas Paint(Stance s)
    {
        var j = new Joints(this, s);
        var parts = new List<Action<Canvas>>();
        if (Behind is { } behind)
        {
            parts.Add(l => behind(l, j));
        }

        parts.Add(l => Arm(l, j, front: false));
        parts.Add(l => Leg(l, j, front: false));
        parts.Add(l => Torso(l, j));
        parts.Add(l => Leg(l, j, front: true));
        parts.Add(l => Head(l, j));
        if (Hat is { } hat)
        {
            parts.Add(l => hat(l, j));
        }

        parts.Add(l => Arm(l, j, front: true));
        return Kit.Compose(Width, Height, s, RootX, Ground - (HeadHeight * 0.5), parts);
    }

    private void Leg(Canvas c, Joints j, bool front)
    {
        var hip = front ? j.FrontHip : j.BackHip;
        var foot = front ? j.FrontFoot : j.BackFoot;
        Ramp pants = front ? Trousers : Kit.Far(Trousers);
        c.FillCapsule(hip.X, hip.Y, foot.X, foot.Y - 1.5, LegR, pants.Mid);
        c.FillCapsule(hip.X - 0.8, hip.Y, foot.X - 0.8, foot.Y - 1.5, LegR * 0.43, pants.Light);

        Ramp boot = front ? Boot : Kit.Far(Boot);
        double toe = BootRx * 0.42;
        double rx = j.Rx(BootRx), ry = j.Ry(BootRy);
        c.ShadeEllipse(foot.X + toe, foot.Y, rx, ry, boot);
        int sole = (int)Math.Floor(foot.Y + ry - 0.5);
        for (int x = (int)(foot.X + toe - rx - 1); x <= (int)(foot.X + toe + rx + 1); x++)
        {
            if (c.Get(x, sole).A > 0)
            {
                c.Set(x, sole, boot.Dark);
            }
        }

        if (front && j.Stance.KickSwoosh > 0)
        {
            Kit.Swoosh(c, foot.X + toe, foot.Y, rx + 2, j.Stance.KickSwoosh);
        }
    }

    private void Arm(Canvas c, Joints j, bool front)
    {
        var sh = front ? j.FrontShoulder : j.BackShoulder;
        var hand = front ? j.FrontHand : j.BackHand;
        Ramp skin = front ? Skin : Kit.Far(Skin);
        Ramp sleeve = front ? Sleeve : Kit.Far(Sleeve);
        c.FillCapsule(sh.X, sh.Y, hand.X, hand.Y, ArmR, skin.Mid);
        double mx = DetMath.Lerp(sh.X, hand.X, SleeveLength), my = DetMath.Lerp(sh.Y, hand.Y, SleeveLength);
        c.FillCapsule(sh.X, sh.Y, mx, my, SleeveR, sleeve.Mid);
        c.FillCapsule(sh.X, sh.Y - 0.6, mx, my - 0.6, SleeveR * 0.43, sleeve.Light);
        if (front && Item is { } item)
        {
            item(c, j);
        }

        c.ShadeEllipse(hand.X, hand.Y, HandR, HandR, skin, shine: false);
        if (front && HandSwoosh && j.Stance.Swoosh > 0)
        {
            Kit.Swoosh(c, hand.X, hand.Y, HandR + 2, j.Stance.Swoosh);
        }
    }
}

/// <summary>Joint positions of a stance, squash applied about the feet.</summary>
public sealed class Joints
{
    private readonly Figure _f;

    public Joints(Figure f, Stance s)
    {
        _f = f;
        Stance = s;
        double root = f.RootX + s.Dx, ground = f.Ground + s.Dy;
        double bodyX = root + s.Lean;
        double bodyY = ground - f.BodyHeight + s.BodyDy;
        Body = P(bodyX, bodyY);
        Head = P(root + s.Lean * 1.4 + s.HeadDx + 0.5, ground - f.HeadHeight + s.BodyDy + s.HeadDy);
        // the boot's ellipse reaches down to the ground row and no further
        double foot = ground + 1 - f.BootRy;
        FrontFoot = P(root + f.FootDx - 0.5 + s.FrontFootX, foot + s.FrontFootY);
        BackFoot = P(root - f.FootDx - 0.5 + s.BackFootX, foot + s.BackFootY);
        double hipY = ground - f.HipHeight + s.BodyDy;
        FrontHip = P(root + s.Lean * 0.3 + f.ShoulderDx * 0.5, hipY);
        BackHip = P(root + s.Lean * 0.3 - f.ShoulderDx * 0.66, hipY);
        FrontShoulder = P(bodyX + f.ShoulderDx, bodyY - f.ShoulderRise);
        BackShoulder = P(bodyX - f.ShoulderDx, bodyY - f.ShoulderRise);
        FrontHand = P(bodyX + f.HandDx + s.FrontHandX, bodyY + f.HandDrop + s.FrontHandY);
        BackHand = P(bodyX - f.HandDx - 1 + s.BackHandX, bodyY + f.HandDrop + s.BackHandY);
    }

    public Stance Stance { get; }

    public (double X, double Y) Body { get; }

    public (double X, double Y) Head { get; }

    public (double X, double Y) FrontFoot { get; }

    public (double X, double Y) BackFoot { get; }

    public (double X, double Y) FrontHip { get; }

    public (double X, double Y) BackHip { get; }

    public (double X, double Y) FrontShoulder { get; }

    public (double X, double Y) BackShoulder { get; }

    public (double X, double Y) FrontHand { get; }

    public (double X, double Y) BackHand { get; }

    public double Rx(double r) => r * Stance.ScaleX;

    public double Ry(double r) => r * Stance.ScaleY;

    private (double X, double Y) P(double x, double y)
    {
        double rootX = _f.RootX + Stance.Dx, floor = _f.Ground + 1 + Stance.Dy;
        return (rootX + (x - rootX) * Stance.ScaleX, floor + (y - floor) * Stance.ScaleY);
    }
}
