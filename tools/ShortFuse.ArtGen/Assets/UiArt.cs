using ShortFuse.ArtGen.Imaging;

namespace ShortFuse.ArtGen.Assets;

/// <summary>
/// Interface pieces on one sheet, each a named frame of its own size: health hearts (24),
/// touch buttons (64), a 9-slice panel (48, 16 px borders) and a white square for fills; the
/// level's HUD pieces are in UiArt.Hud.cs, the Options screen's in UiArt.Options.cs.
/// </summary>
public static partial class UiArt
{
    public const int Heart = 24, Button = 64, PanelSize = 48, PanelBorder = 16, WhiteSize = 8;

    public static SpriteSheet Build()
    {
        var sheet = new SpriteSheet("ui");
        sheet.Add(HeartIcon(full: true), 100, "heart_full");
        sheet.Add(HeartIcon(full: false), 100, "heart_empty");
        sheet.Add(ButtonArt(Arrow(left: true)), 100, "button_left");
        sheet.Add(ButtonArt(Arrow(left: false)), 100, "button_right");
        sheet.Add(ButtonArt(JumpIcon()), 100, "button_jump");
        sheet.Add(ButtonArt(BombIcon()), 100, "button_bomb");
        sheet.Add(ButtonArt(KickIcon()), 100, "button_kick");
        sheet.Add(ButtonArt(PauseIcon()), 100, "button_pause");
        sheet.Add(Panel(), 100, "panel");
        var white = new Canvas(WhiteSize, WhiteSize);
        white.Clear(Palette.White);
        sheet.Add(white, 100, "white");
        AddHud(sheet);
        AddOptions(sheet);
        return sheet;
    }

    /// <summary>
    /// A box whose corners are cut off <paramref name="cut"/> pixels deep, with a one-pixel
    /// <paramref name="outline"/> along its edges and cuts; <paramref name="inside"/> colours every
    /// other pixel from its place and its distances to the nearer side and end (x, y, cx, cy).
    /// </summary>
    private static Canvas CutBox(int w, int h, int cut, Rgba outline, Func<int, int, int, int, Rgba> inside)
    {
        var c = new Canvas(w, h);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int cx = Math.Min(x, w - 1 - x), cy = Math.Min(y, h - 1 - y);
                if (cx + cy < cut)
                {
                    continue;
                }

                c.Set(x, y, Math.Min(cx, cy) == 0 || cx + cy == cut ? outline : inside(x, y, cx, cy));
            }
        }

        return c;
    }

    private static void HeartShape(Canvas c, Rgba fill)
    {
        c.FillCircle(8, 9, 5.6, fill);
        c.FillCircle(16, 9, 5.6, fill);
        c.FillPolygon(fill, 2.6, 10.5, 21.4, 10.5, 12, 20.5);
    }

    private static Canvas HeartIcon(bool full)
    {
        var c = new Canvas(Heart, Heart);
        if (full)
        {
            HeartShape(c, Palette.Heart.Mid);
            var shade = new Canvas(Heart, Heart);
            HeartShape(shade, Palette.Heart.Dark);
            // keep the shade only along the lower right
            for (int y = 0; y < Heart; y++)
            {
                for (int x = 0; x < Heart; x++)
                {
                    bool inner = shade.Get(x - 2, y - 2).A > 0;
                    if (shade.Get(x, y).A > 0 && !inner)
                    {
                        c.Set(x, y, Palette.Heart.Dark);
                    }
                }
            }

            c.FillCircle(7.5, 8, 2.4, Palette.Heart.Light);
            c.FillRect(6, 6, 2, 2, Palette.Heart.Shine);
        }
        else
        {
            HeartShape(c, Palette.Smoke.Dark.MixRgb(Palette.Brick.Mid, 0.5));
            c.FillCircle(7.5, 8, 1.8, Palette.Smoke.Mid);
        }

        c.Outline(Palette.Outline);
        return c;
    }

    /// <summary>A dark see-through disc with a light rim, so it reads over sky and hold alike.</summary>
    private static Canvas ButtonArt(Canvas icon)
    {
        var c = new Canvas(Button, Button);
        for (int y = 0; y < Button; y++)
        {
            for (int x = 0; x < Button; x++)
            {
                double dx = x + 0.5 - 32, dy = y + 0.5 - 32;
                double d = Math.Sqrt(dx * dx + dy * dy);
                Rgba? col = d <= 27 ? Palette.Ink.WithAlpha(dy < -14 ? 0.3 : 0.4)
                    : d <= 29.5 ? Palette.White.WithAlpha(dx + dy < 0 ? 0.75 : 0.55)
                    : d <= 30.6 ? Palette.Outline.WithAlpha(0.5)
                    : null;
                if (col is { } colour)
                {
                    c.Set(x, y, colour);
                }
            }
        }

        // icons are drawn opaque, then outlined and made slightly see-through as a whole
        icon.Outline(Palette.Outline);
        icon.Map(p => p.WithAlpha(p == Palette.Outline ? 0.7 : 0.92));
        c.Draw(icon, 0, 0);
        return c;
    }

    private static Rgba IconFill => Palette.White;

    private static Canvas Arrow(bool left)
    {
        var c = new Canvas(Button, Button);
        c.FillPolygon(IconFill, 17, 32, 33, 17, 33, 26, 46, 26, 46, 38, 33, 38, 33, 47);
        if (!left)
        {
            var flipped = new Canvas(Button, Button);
            flipped.Draw(c, 0, 0, flipX: true);
            return flipped;
        }

        return c;
    }

    private static Canvas JumpIcon()
    {
        var c = new Canvas(Button, Button);
        c.FillPolygon(IconFill, 32, 14, 47, 29, 38, 29, 38, 36, 26, 36, 26, 29, 17, 29);
        c.FillRect(26, 40, 12, 4, IconFill);
        c.FillRect(26, 47, 12, 3, IconFill);
        return c;
    }

    private static Canvas BombIcon()
    {
        var c = new Canvas(Button, Button);
        c.FillCircle(30, 37, 12, IconFill);
        c.FillPolygon(IconFill, 34, 23, 38, 19, 44, 25, 40, 29);
        c.FillCapsule(41, 21, 44, 17, 1.3, IconFill);
        c.FillCapsule(44, 17, 47, 16, 1.3, IconFill);
        // spark rays
        c.FillRect(49, 11, 2, 3, IconFill);
        c.FillRect(52, 15, 3, 2, IconFill);
        c.FillRect(45, 10, 2, 2, IconFill);
        // the shine, cut as a ring so the icon stays one colour
        for (int y = 27; y < 36; y++)
        {
            for (int x = 21; x < 30; x++)
            {
                double dx = x + 0.5 - 25.5, dy = y + 0.5 - 32;
                double d2 = dx * dx + dy * dy;
                if (d2 <= 9 && d2 > 3 && dx + dy < -0.5)
                {
                    c.Set(x, y, Rgba.Transparent);
                }
            }
        }

        return c;
    }

    private static Canvas KickIcon()
    {
        var c = new Canvas(Button, Button);
        // a boot swinging forward with motion lines behind it
        c.FillRect(28, 16, 10, 18, IconFill);
        c.FillPolygon(IconFill, 28, 32, 38, 32, 48, 36, 49, 44, 28, 44);
        c.FillCircle(46, 40, 4, IconFill);
        c.FillRect(28, 45, 22, 3, IconFill);
        c.FillRect(15, 26, 9, 3, IconFill);
        c.FillRect(12, 33, 12, 3, IconFill);
        c.FillRect(15, 40, 9, 3, IconFill);
        return c;
    }

    private static Canvas PauseIcon()
    {
        var c = new Canvas(Button, Button);
        c.FillRect(21, 18, 8, 28, IconFill);
        c.FillRect(35, 18, 8, 28, IconFill);
        return c;
    }

    /// <summary>
    /// A parchment board in a timber frame. Everything between the 16 px corners is the same along
    /// its length (but for a faint grain), so the panel stretches to any size without smearing details.
    /// </summary>
    private static Canvas Panel() => Board(PanelSize, PanelSize);
}
