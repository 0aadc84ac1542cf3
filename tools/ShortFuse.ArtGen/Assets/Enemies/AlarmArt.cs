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
        const double Cx = 8, Cy = 7;
        var fill = new Canvas(Size, Size);
        double r = 5 * scale;
        fill.ShadeEllipse(Cx, Cy, r, r * 0.95, (_, _, lit) => lit < -0.5 ? Palette.Dust.Light : Palette.Cream);
        // the pointer towards the enemy's head
        fill.FillPolygon(Palette.Cream, Cx - 2 * scale, Cy + r * 0.6, Cx + 1 * scale, Cy + r * 0.8, Cx - 2.5 * scale, Cy + r + 1.2 * scale);
        if (scale > 0.7)
        {
            int bar = (int)Math.Round(4 * scale);
            int top = (int)Math.Floor(Cy - 3.5 * scale);
            fill.FillRect(7, top, 2, bar, Palette.Bandana.Mid);
            fill.Set(7, top, Palette.Bandana.Light);
            fill.FillRect(7, top + bar + 1, 2, 2, Palette.Bandana.Mid);
        }
        else
        {
            fill.FillRect(7, 7, 2, 2, Palette.Bandana.Mid);
        }

        if (turn != 0)
        {
            fill = fill.Rotated(turn, Cx, Cy + r);
        }

        fill.Outline(Palette.Outline);
        return fill;
    }
}
