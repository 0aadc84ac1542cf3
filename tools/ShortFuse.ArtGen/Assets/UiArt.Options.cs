using ShortFuse.ArtGen.Imaging;

namespace ShortFuse.ArtGen.Assets;

/// <summary>
/// The Options screen's pieces: its board, a volume slider (groove, brass fill, knob), an on/off
/// switch and a key cap for the bindings. Drawn at half the size they show at in a 1280x720 window.
/// </summary>
public static partial class UiArt
{
    public const int OptionsBoardWidth = 550, OptionsBoardHeight = 340;
    public const int TrackWidth = 120, TrackHeight = 8;
    public const int KnobWidth = 10, KnobHeight = 14;
    public const int ToggleWidth = 28, ToggleHeight = 14;
    public const int KeyCapWidth = 52, KeyCapHeight = 16;

    private static void AddOptions(SpriteSheet sheet)
    {
        sheet.Add(Board(OptionsBoardWidth, OptionsBoardHeight), 100, "options_board");
        sheet.Add(Track(), 100, "slider_track");
        sheet.Add(TrackFill(), 100, "slider_fill");
        sheet.Add(Knob(), 100, "slider_knob");
        sheet.Add(Toggle(on: false), 100, "toggle_off");
        sheet.Add(Toggle(on: true), 100, "toggle_on");
        sheet.Add(KeyCap(), 100, "key_cap");
    }

    /// <summary>A dark groove sunk into the board: a shadowed top lip, a lit bottom one.</summary>
    private static Canvas Track()
    {
        int h = TrackHeight;
        return CutBox(TrackWidth, h, 2, Palette.Outline, (_, y, _, _) =>
            y == 1 ? Palette.Hold : y == h - 2 ? Palette.Wood.Light : Palette.DarkWood.Dark);
    }

    /// <summary>The brass that fills the groove up to the volume; the same outline as the groove, so it sits inside it.</summary>
    private static Canvas TrackFill()
    {
        int w = TrackWidth, h = TrackHeight;
        var c = new Canvas(w, h);
        Ramp brass = Palette.Brass;
        for (int y = 2; y < h - 2; y++)
        {
            for (int x = 2; x < w - 2; x++)
            {
                c.Set(x, y, y == 2 ? brass.Shine : y == h - 3 ? brass.Mid : brass.Light);
            }
        }

        return c;
    }

    /// <summary>A brass knob, lit on the left, that stands proud of the groove.</summary>
    private static Canvas Knob()
    {
        int w = KnobWidth, h = KnobHeight;
        Ramp brass = Palette.Brass;
        var c = CutBox(w, h, 2, Palette.Outline, (x, y, _, _) =>
            y >= h - 3 ? brass.Dark
            : x == 1 || y == 1 ? brass.Shine
            : x == w - 2 ? brass.Mid
            : brass.Light);

        // grip lines
        for (int y = 4; y < h - 4; y += 2)
        {
            c.HLine(3, w - 4, y, brass.Mid);
        }

        return c;
    }

    /// <summary>A switch: a rounded slot, red-brown when off with the knob left, green when on with the knob right.</summary>
    private static Canvas Toggle(bool on)
    {
        int w = ToggleWidth, h = ToggleHeight;
        var c = new Canvas(w, h);
        Ramp slot = on ? Palette.Leaf : Palette.Bandana;
        double r = h / 2.0;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                double px = x + 0.5, py = y + 0.5;
                double nx = Math.Clamp(px, r, w - r);
                double d = Math.Sqrt((px - nx) * (px - nx) + (py - r) * (py - r));
                if (d > r)
                {
                    continue;
                }

                c.Set(x, y, d > r - 1 ? Palette.Outline : py < r - 2 ? slot.Dark : slot.Mid);
            }
        }

        double knobX = on ? w - r : r;
        c.FillCircle(knobX, r, r - 2, Palette.Outline);
        c.FillCircle(knobX, r, r - 3, Palette.Cream);
        c.FillCircle(knobX - 1, r - 1, 1.6, Palette.White);
        return c;
    }

    /// <summary>A keyboard key seen from above: a cream top on a darker base, for the names of bound keys.</summary>
    private static Canvas KeyCap()
    {
        int h = KeyCapHeight;
        return CutBox(KeyCapWidth, h, 3, Palette.Outline, (_, y, cx, _) =>
            y >= h - 3 ? Palette.Dust.Dark : y == 1 || cx == 1 ? Palette.White : Palette.Cream);
    }
}
