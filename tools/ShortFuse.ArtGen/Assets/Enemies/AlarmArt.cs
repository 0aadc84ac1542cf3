using ShortFuse.ArtGen.Imaging;

namespace ShortFuse.ArtGen.Assets.Enemies;

/// <summary>
/// The sign over an enemy that has noticed something: a cream speech bubble with a red
/// exclamation mark that pops in and wobbles, 600 ms in all. 16x16 frames, pivot at the centre.
/// </summary>
public static class AlarmArt
{
    public const int Size = 16;

    public static SpriteSheet Build()
    {
        var sheet = new SpriteSheet("alarm");
        sheet.AddAnimation("alarm", Frames());
        return sheet;
    }

    private static IEnumerable<(Canvas, int)> Frames()
    {
        // pop: small, overshoot, settle; then a wobble that dies down
        (double Scale, double Turn, int Ms)[] steps =
            [(0.45, 0, 50), (1.1, 0, 50), (0.95, 0, 70), (1, -0.22, 90), (1, 0.18, 90), (1, -0.1, 90), (1, 0.05, 80), (1, 0, 80)];
        foreach (var (scale, turn, ms) in steps)
        {
            yield return (Bubble(scale, turn), ms);
        }
    }

    private static Canvas Bubble(double scale, double turn)
    {
        const double Cx = 8, Cy = 6.75;
        var bubble = new Canvas(Size, Size);
        double r = 5 * scale;
        bubble.ShadeEllipse(Cx, Cy, r, r * 0.95, (_, _, lit) => lit < -0.5 ? Palette.Dust.Light : Palette.Cream);
        // the pointer down towards the enemy's head
        bubble.FillPolygon(Palette.Cream, Cx - 2.5 * scale, Cy + r * 0.5, Cx + 0.5 * scale, Cy + r * 0.7, Cx - 3 * scale, Cy + r + 2 * scale);
        if (turn != 0)
        {
            bubble = bubble.Rotated(turn, Cx, Cy + r);
        }

        bubble.Outline(Palette.Outline);

        // the mark stays upright (a turned 2 px bar breaks up) and leans with the bubble instead
        int dx = (int)Math.Round(turn * 8);
        if (scale < 0.7)
        {
            bubble.FillRect(7 + dx, 6, 2, 2, Palette.Bandana.Mid);
            return bubble;
        }

        int bar = scale > 1.05 ? 5 : 4;
        int top = (int)Math.Floor(Cy - 3.5 * scale);
        bubble.FillRect(7 + dx, top, 2, bar, Palette.Bandana.Mid);
        bubble.Set(7 + dx, top, Palette.Bandana.Light);
        bubble.FillRect(7 + dx, top + bar + 1, 2, 2, Palette.Bandana.Mid);
        return bubble;
    }
}
