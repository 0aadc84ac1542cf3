using ShortFuse.ArtGen.Imaging;

namespace ShortFuse.ArtGen.Assets;

/// <summary>
/// The level's interface pieces: the board behind the menus, wide menu buttons, the dark plates
/// behind the clock and the level label, and the boss bar with its skull. Drawn at half the size
/// they show at in a 1280x720 window, so they stay whole pixels there and at 640x360.
/// </summary>
public static partial class UiArt
{
    public const int BoardWidth = 200, BoardHeight = 136;
    public const int WideButtonWidth = 112, WideButtonHeight = 28;
    public const int PlateWidth = 72, PlateHeight = 22;
    public const int BarWidth = 132, BarHeight = 12;
    public const int Skull = 16;

    private static void AddHud(SpriteSheet sheet)
    {
        sheet.Add(Board(BoardWidth, BoardHeight), 100, "board");
        sheet.Add(WideButton(), 100, "button_wide");
        sheet.Add(Plate(), 100, "plate");
        sheet.Add(BarFrame(), 100, "bar_frame");
        sheet.Add(SkullIcon(), 100, "skull");
    }

    /// <summary>A parchment board in a timber frame with brass studs in the corners.</summary>
    private static Canvas Board(int width, int height)
    {
        var c = new Canvas(width, height);
        Ramp wood = Palette.Wood;
        Rgba paper = Palette.Cream.MixRgb(Palette.Dust.Light, 0.35);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int cx = Math.Min(x, width - 1 - x), cy = Math.Min(y, height - 1 - y);
                int d = Math.Min(cx, cy);
                if (cx + cy < 3)
                {
                    continue;
                }

                bool lit = x / (double)width + y / (double)height < 1;
                Rgba col = d == 0 || (cx + cy == 3) ? Palette.Outline
                    : d == 1 ? (lit ? wood.Shine : wood.Mid)
                    : d < 5 ? wood.Mid
                    : d == 5 ? wood.Dark
                    : d == 6 ? Palette.Outline.MixRgb(wood.Dark, 0.4)
                    : d == 7 ? paper.MixRgb(Palette.Dust.Mid, 0.5)
                    : paper;
                if (d is >= 2 and <= 4 && !lit)
                {
                    col = wood.Mid.MixRgb(wood.Dark, 0.35);
                }

                // faint grain along the frame so the long sides do not look flat
                if (d is >= 2 and <= 4 && ((cy == d ? x : y) * 7 + d * 3) % 23 == 0)
                {
                    col = col.MixRgb(wood.Dark, 0.5);
                }

                c.Set(x, y, col);
            }
        }

        foreach (var (x, y) in new[] { (3, 3), (width - 5, 3), (3, height - 5), (width - 5, height - 5) })
        {
            c.Set(x, y, Palette.Brass.Shine);
            c.Set(x + 1, y, Palette.Brass.Mid);
            c.Set(x, y + 1, Palette.Brass.Mid);
            c.Set(x + 1, y + 1, Palette.Brass.Dark);
        }

        return c;
    }

    /// <summary>A brass plate with a lit top edge and a dark lip below, so it reads as pressable.</summary>
    private static Canvas WideButton()
    {
        int w = WideButtonWidth, h = WideButtonHeight;
        var c = new Canvas(w, h);
        Ramp brass = Palette.Brass;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int cx = Math.Min(x, w - 1 - x), cy = Math.Min(y, h - 1 - y);
                if (cx + cy < 3)
                {
                    continue;
                }

                Rgba col = Math.Min(cx, cy) == 0 || cx + cy == 3 ? Palette.Outline
                    : y >= h - 4 ? brass.Dark
                    : y == 1 ? brass.Shine
                    : y < h / 2 ? brass.Light
                    : brass.Light.MixRgb(brass.Mid, 0.6);
                if (cx == 1 && y > 1 && y < h - 4)
                {
                    col = x < w / 2 ? brass.Shine : brass.Mid;
                }

                c.Set(x, y, col);
            }
        }

        return c;
    }

    /// <summary>A dark see-through plate with a light rim: behind white text over any part of the level.</summary>
    private static Canvas Plate()
    {
        int w = PlateWidth, h = PlateHeight;
        return CutBox(w, h, 3, Palette.Outline.WithAlpha(0.8), (_, y, cx, cy) =>
            Math.Min(cx, cy) == 1 ? Palette.White.WithAlpha(y < h / 2 ? 0.45 : 0.25) : Palette.Ink.WithAlpha(0.62));
    }

    /// <summary>The boss bar's case: an iron frame with rivets around a dark groove the fill runs in.</summary>
    private static Canvas BarFrame()
    {
        int w = BarWidth, h = BarHeight;
        Ramp iron = Palette.Metal;
        var c = CutBox(w, h, 2, Palette.Outline, (_, y, cx, cy) => Math.Min(cx, cy) switch
        {
            1 => y < h / 2 ? iron.Light : iron.Mid,
            2 => iron.Dark,
            _ => Palette.Hold.WithAlpha(0.85),
        });
        for (int x = 8; x < w - 4; x += 31)
        {
            c.Set(x, 1, iron.Shine);
            c.Set(w - 1 - x, h - 2, iron.Dark);
        }

        return c;
    }

    private static Canvas SkullIcon()
    {
        var c = new Canvas(Skull, Skull);
        c.FillEllipse(8, 6.5, 6, 5.5, Palette.Shirt.Mid);
        c.FillRect(4, 10, 8, 4, Palette.Shirt.Mid);
        c.FillEllipse(5.5, 7, 1.7, 1.9, Palette.Outline);
        c.FillEllipse(10.5, 7, 1.7, 1.9, Palette.Outline);
        c.Set(8, 10, Palette.Outline);
        c.Set(7, 10, Palette.Outline);
        foreach (int x in new[] { 5, 7, 9, 11 })
        {
            c.Set(x, 13, Palette.Outline);
        }

        c.FillRect(4, 3, 3, 1, Palette.White);
        c.Outline(Palette.Outline);
        return c;
    }
}
