using ShortFuse.ArtGen.Imaging;

namespace ShortFuse.ArtGen.Assets;

/// <summary>
/// The on-screen touch buttons: see-through dark discs in a brass ring with a cream icon, drawn
/// small and shown at twice their size so their pixels match the world's. Walking, bomb and kick
/// are 48 px; the jump, the thumb's main button, is 56 px. Each has a held look ("_held"): the
/// glass lit warm, the ring bright and the icon pushed a pixel down.
/// </summary>
public static class TouchArt
{
    public const int Small = 48, Large = 56;

    public static SpriteSheet Build()
    {
        var sheet = new SpriteSheet("touch");
        foreach (bool held in new[] { false, true })
        {
            string suffix = held ? "_held" : "";
            sheet.Add(Disc(Small, ArrowIcon(pointsLeft: true), held), 100, "left" + suffix);
            sheet.Add(Disc(Small, ArrowIcon(pointsLeft: false), held), 100, "right" + suffix);
            sheet.Add(Disc(Large, ChevronsIcon(), held), 100, "jump" + suffix);
            sheet.Add(Disc(Small, BombIcon(), held), 100, "bomb" + suffix);
            sheet.Add(Disc(Small, BootIcon(), held), 100, "kick" + suffix);
        }

        return sheet;
    }

    private static readonly Rgba IconInk = Palette.Cream;

    /// <summary>The disc: a dim glassy middle (lighter up top), a brass ring lit from the top left, a dark rim.</summary>
    private static Canvas Disc(int size, Canvas icon, bool held)
    {
        var c = new Canvas(size, size);
        double mid = size / 2.0, outer = mid - 1.0;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                double dx = x + 0.5 - mid, dy = y + 0.5 - mid;
                double d = Math.Sqrt(dx * dx + dy * dy);
                bool lit = dx + dy < 0;
                Rgba? col = d > outer ? null
                    : d > outer - 1 ? Palette.Outline.WithAlpha(0.8)
                    : d > outer - 3 ? (held ? (lit ? Palette.Brass.Shine : Palette.Brass.Light) : lit ? Palette.Brass.Light : Palette.Brass.Mid).WithAlpha(0.9)
                    : d > outer - 4 ? Palette.Brass.Dark.WithAlpha(0.8)
                    : d > outer - 7 && dx + dy < -mid * 0.7 ? Palette.Smoke.Light.WithAlpha(0.38) // glassy glint
                    : held ? Palette.Brass.Mid.MixRgb(Palette.Ink, 0.35).WithAlpha(0.6)
                    : Palette.Ink.MixRgb(Palette.Navy.Dark, 0.45).WithAlpha(0.5);
                if (col is { } colour)
                {
                    c.Set(x, y, colour);
                }
            }
        }

        icon.Outline(Palette.Outline);
        c.Draw(icon, (size - icon.Width) / 2, (size - icon.Height) / 2 + (held ? 1 : 0));
        return c;
    }

    // Icons are 24 px squares (the middle of the small disc).
    private const int Icon = 24;

    private static Canvas ArrowIcon(bool pointsLeft)
    {
        var c = new Canvas(Icon, Icon);
        c.FillPolygon(IconInk, 3, 12, 13, 3, 13, 8.5, 21, 8.5, 21, 15.5, 13, 15.5, 13, 21);
        c.FillRect(14, 9, 6, 1, Palette.Dust.Light); // a light edge along the shaft's top
        if (pointsLeft)
        {
            return c;
        }

        var flipped = new Canvas(Icon, Icon);
        flipped.Draw(c, 0, 0, flipX: true);
        return flipped;
    }

    private static Canvas ChevronsIcon()
    {
        var c = new Canvas(Icon + 4, Icon + 4);
        foreach (int top in new[] { 3, 12 })
        {
            c.FillPolygon(IconInk, 14, top, 25, top + 10, 25, top + 14, 14, top + 5, 3, top + 14, 3, top + 10);
        }

        return c;
    }

    private static Canvas BombIcon()
    {
        var c = new Canvas(Icon, Icon);
        c.FillCircle(11, 14, 7.5, IconInk);
        c.FillPolygon(IconInk, 14, 6, 17, 4, 19, 7, 16, 9); // the cap, tipped towards the fuse
        c.FillCircle(8.5, 11.5, 1.6, Palette.Dust.Light);
        c.FillCapsule(18, 5, 20, 2, 0.7, Palette.Fuse);
        c.Set(21, 1, Palette.FireYellow);
        c.Set(22, 0, Palette.FireWhite);
        c.Set(22, 2, Palette.FireOrange);
        c.Set(20, 0, Palette.FireOrange);
        return c;
    }

    private static Canvas BootIcon()
    {
        var c = new Canvas(Icon, Icon);
        c.FillRect(9, 2, 7, 12, IconInk); // the leg
        c.FillPolygon(IconInk, 9, 12, 16, 12, 20, 14, 20, 19, 9, 19); // the foot
        c.FillCircle(20, 16.5, 2.5, IconInk); // a round toe
        c.FillRect(9, 19, 13, 2, Palette.Dust.Mid); // the sole
        // swish lines behind the swing
        c.FillRect(1, 8, 5, 1, IconInk);
        c.FillRect(0, 12, 6, 1, IconInk);
        c.FillRect(1, 16, 5, 1, IconInk);
        return c;
    }
}
