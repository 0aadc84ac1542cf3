/*
 * Paints three small cave decorations from hard-coded shapes. Each method passes a painting
 * callback to TileKit.Prop, and Build adds the returned canvas to the sheet. Later calls paint
 * over earlier ones, so base shapes come before highlights.
 */
using ShortFuse.ArtGen.Imaging;

namespace ShortFuse.ArtGen.Assets;

/// <summary>The cave's props: a stalactite hanging from the top edge, crystals and mushrooms on the bottom edge.</summary>
public static partial class CaveTileArt
{
    private static Canvas Stalactite() => TileKit.Prop(c =>
    {
        Ramp rock = Palette.Rock;
        c.FillPolygon(rock.Mid, 6, 0, 22, 0, 14, 28);
        c.FillPolygon(rock.Light, 6, 0, 12, 0, 13, 24);
        c.FillPolygon(rock.Mid, 19, 0, 27, 0, 23, 15);
        c.FillPolygon(rock.Dark, 23, 0, 27, 0, 23, 15);
        // a drop about to fall
        c.FillRect(14, 29, 1, 2, Palette.Sea.Light);
    });

    private static Canvas Crystals() => TileKit.Prop(c =>
    {
        Ramp glow = Palette.Sea;
        (double X, double Top, double Half, Ramp Tone)[] shards = [(9, 16, 3, glow), (16, 7, 4, glow), (23, 14, 3, Palette.Heart)];
        foreach (var (x, top, half, tone) in shards)
        {
            c.FillPolygon(tone.Mid, x - half, 30, x - half, top + half, x, top, x + half, top + half, x + half, 30);
            // Covers only the left half, leaving the middle tone on the right. The shard at 16,
            // with top 7 and half 4, has its shoulders at row 11.
            c.FillPolygon(tone.Light, x - half, 30, x - half, top + half, x, top, x, 30);
            c.VLine((int)x - (int)half + 1, (int)(top + half) + 1, 27, tone.Shine);
        }

        c.FillEllipse(16, 30, 12, 1.5, Palette.Rock.Mid);
    });

    private static Canvas Mushrooms() => TileKit.Prop(c =>
    {
        (double X, double CapY, double R)[] shrooms = [(10, 19, 6), (21, 23, 4.5)];
        foreach (var (x, capY, r) in shrooms)
        {
            c.FillRect((int)x - 1, (int)capY, 3, 30 - (int)capY + 1, Palette.Cream);
            c.VLine((int)x + 1, (int)capY + 1, 30, Palette.Shirt.Dark);
            // Stopping one row below the cap's centre cuts the circle into a flat-bottomed dome;
            // capY 23 with r 4.5 scans rows 18 to 24.
            for (int y = (int)(capY - r); y <= (int)capY + 1; y++)
            {
                for (int px = (int)(x - r) - 1; px <= (int)(x + r) + 1; px++)
                {
                    double dx = (px + 0.5 - x) / r, dy = (y + 0.5 - capY) / r;
                    if (dx * dx + dy * dy <= 1 && y <= capY + 1)
                    {
                        // The value falls from left to right and drops by a further 1 from row
                        // capY down, setting the underside apart.
                        c.Set(px, y, Palette.Bandana.Pick(0.9 - dy * 0.2 - dx * 0.9 - (y >= capY ? 1 : 0)));
                    }
                }
            }

            c.Set((int)x - 2, (int)(capY - r * 0.5), Palette.Cream);
            c.Set((int)x + 2, (int)(capY - r * 0.3), Palette.Cream);
        }
    });
}
