using ShortFuse.ArtGen.Imaging;

namespace ShortFuse.ArtGen.Assets;

/// <summary>The ship's props: a barrel, a crate and an anchor, each standing on the tile's bottom edge.</summary>
public static partial class TileArt
{
    /// <summary>A round light from the upper left: 1 on the lit side of a cylinder, -1 on the far side.</summary>
    internal static double CylinderLight(double u) => 0.55 - 1.1 * u * u - 0.5 * u;

    private static Canvas Barrel() => TileKit.Prop(c =>
    {
        const int top = 5, bottom = 30, cx = 16;
        for (int y = top; y <= bottom; y++)
        {
            double t = (double)(y - top) / (bottom - top);
            int hw = 7 + (int)Math.Round(2 * DetMath.Sin(t * DetMath.Pi));
            bool hoop = y is 8 or 9 or 26 or 27 or 17;
            for (int x = cx - hw; x < cx + hw; x++)
            {
                double u = (x + 0.5 - cx) / hw;
                Rgba col = hoop ? Palette.Metal.Pick(CylinderLight(u)) : Palette.Wood.Pick(CylinderLight(u));
                // the joins between staves
                if (!hoop && (x - cx + 32) % 5 == 0)
                {
                    col = Palette.Wood.Dark;
                }

                c.Set(x, y, col);
            }
        }

        // the lid: darker end grain with a bung
        c.FillEllipse(cx, top + 1, 7, 2, Palette.DarkWood.Light);
        c.HLine(cx - 5, cx + 4, top + 1, Palette.DarkWood.Shine);
        c.Set(cx + 2, top + 1, Palette.DarkWood.Dark);
    });

    private static Canvas Crate() => TileKit.Prop(c =>
    {
        const int x0 = 4, y0 = 8, w = 24, h = 23;
        Ramp wood = Palette.Wood;
        c.FillRect(x0, y0, w, h, wood.Mid);
        for (int y = y0 + 3; y < y0 + h - 3; y += 5)
        {
            c.HLine(x0 + 3, x0 + w - 4, y, wood.Mid.MixRgb(wood.Dark, 0.5));
        }

        // the frame and a diagonal brace
        c.StrokeRect(x0, y0, w, h, wood.Light);
        c.StrokeRect(x0 + 1, y0 + 1, w - 2, h - 2, wood.Light);
        c.StrokeRect(x0 + 2, y0 + 2, w - 4, h - 4, wood.Dark);
        c.Line(x0 + 3, y0 + h - 4, x0 + w - 4, y0 + 3, wood.Shine);
        c.Line(x0 + 3, y0 + h - 5, x0 + w - 5, y0 + 3, wood.Light);
        c.HLine(x0, x0 + w - 1, y0, wood.Shine);
        foreach (var (nx, ny) in new[] { (x0 + 1, y0 + 1), (x0 + w - 2, y0 + 1), (x0 + 1, y0 + h - 2), (x0 + w - 2, y0 + h - 2) })
        {
            c.Set(nx, ny, Palette.Metal.Light);
        }
    });

    private static Canvas Anchor() => TileKit.Prop(c =>
    {
        Ramp iron = Palette.Metal;
        c.FillCircle(16.5, 6.5, 3.6, iron.Mid);
        for (int y = 4; y <= 8; y++)
        {
            for (int x = 14; x <= 18; x++)
            {
                if ((x + 0.5 - 16.5) * (x + 0.5 - 16.5) + (y + 0.5 - 6.5) * (y + 0.5 - 6.5) < 2.6)
                {
                    c.Set(x, y, Rgba.Transparent);
                }
            }
        }

        c.Set(14, 4, iron.Light);
        c.FillRect(15, 9, 3, 17, iron.Mid);
        c.VLine(15, 10, 24, iron.Light);
        c.FillRect(10, 11, 13, 2, iron.Mid);
        c.HLine(10, 22, 11, iron.Light);
        // the arms: a curve round the crown, flukes at the tips
        for (int k = 0; k <= 12; k++)
        {
            double a = DetMath.Pi * (0.1 + 0.8 * k / 12.0);
            c.FillCircle(16.5 - 9 * DetMath.Cos(a), 20 + 8 * DetMath.Sin(a), 1.4, k < 6 ? iron.Mid : iron.Dark);
        }

        c.FillPolygon(iron.Light, 4, 17, 10, 21, 6, 23);
        c.FillPolygon(iron.Mid, 29, 17, 23, 21, 27, 23);
    });
}
