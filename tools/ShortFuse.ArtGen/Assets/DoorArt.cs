/*
 * Builds the door's closed, opening and opened animations from one drawing routine. Door layers
 * three things on a fresh canvas: the timber frame, the dark interior, then the panel squeezed
 * sideways against the left post to suggest it swinging. Frame, Interior and Panel all test pixel
 * centres with InDoorway, so they agree on the arched opening. Moving the opening's constants
 * shifts that shape, but the bands, porthole and some rivet rows use fixed coordinates.
 */
using ShortFuse.ArtGen.Imaging;

namespace ShortFuse.ArtGen.Assets;

/// <summary>
/// The exit door: an arched plank door with iron bands and a porthole in a heavy timber frame,
/// 48x64 frames, pivot at the centre, the threshold on the frame's bottom row.
/// </summary>
public static class DoorArt
{
    public const int Width = 48, Height = 64;

    // the doorway: a rectangle with a round arch on top
    private const int OpenX = 10, OpenW = 28, OpenTop = 10, OpenBottom = 61;
    /// <summary>
    /// These come to a centre of 24, 24 and a radius of 14, so the arch peaks exactly at OpenTop.
    /// </summary>
    private const double ArchCx = OpenX + OpenW / 2.0, ArchCy = OpenTop + OpenW / 2.0, ArchR = OpenW / 2.0;

    public static SpriteSheet Build()
    {
        var sheet = new SpriteSheet("door");
        sheet.AddAnimation("door_closed", [Door(1.0)], 100);
        // Over the 28-pixel opening these give panel widths of 24, 19, 14, 9, 4 and 2.
        double[] swing = [0.86, 0.68, 0.5, 0.32, 0.16, 0.06];
        sheet.AddAnimation("door_open", swing.Select(Door), 90);
        // Reuses the last swing value so the resting image matches the frame the opening animation
        // ends on.
        sheet.AddAnimation("door_opened", [Door(swing[^1])], 100);
        return sheet;
    }

    /// <summary>
    /// Below ArchCy only the sides and bottom limit the opening; above it the circle does. At row
    /// 10 the centre is 10.5, which lets in just columns 20 to 27.
    /// </summary>
    private static bool InDoorway(double x, double y) =>
        x >= OpenX && x < OpenX + OpenW && y < OpenBottom + 1 &&
        (y >= ArchCy || (x - ArchCx) * (x - ArchCx) + (y - ArchCy) * (y - ArchCy) <= ArchR * ArchR);

    /// <param name="shut">How much of the doorway the panel still covers, 1 closed.</param>
    private static Canvas Door(double shut)
    {
        var c = new Canvas(Width, Height);
        Frame(c);
        // Must follow Frame and precede the panel: it sets every doorway pixel, and would
        // otherwise hide the door.
        Interior(c);
        Canvas panel = Panel();
        int w = Math.Max(2, (int)Math.Round(OpenW * shut));
        double shade = (1 - shut) * 0.55;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Picks the panel column under the middle of each squeezed pixel. At w 14, x 0
                // reads column 11 and x 13 reads 37; at full width each column maps to itself.
                int sx = OpenX + (int)((x + 0.5) * OpenW / w);
                Rgba p = panel.Get(sx, y);
                if (p.A == 0)
                {
                    continue;
                }

                // the free edge shows the plank ends as the door turns away
                if (shut < 1 && x >= w - 2)
                {
                    // At the narrowest width of 2, both columns are edge, so no plank face shows.
                    p = x == w - 1 ? Palette.Outline : Palette.Wood.Light;
                }

                c.Set(OpenX + x, y, p.MixRgb(Palette.Hold, shade));
            }
        }

        return c;
    }

    private static void Frame(Canvas c)
    {
        var frame = new Canvas(Width, Height);
        for (int y = 4; y < Height; y++)
        {
            for (int x = 4; x < Width - 4; x++)
            {
                double dx = x + 0.5 - ArchCx, dy = y + 0.5 - ArchCy;
                // A radius of 20 makes the arch 6 pixels thick, matching the posts in columns 4 to
                // 9 and 38 to 43.
                bool outer = y >= ArchCy || dx * dx + dy * dy <= (ArchR + 6) * (ArchR + 6);
                if (!outer || InDoorway(x + 0.5, y + 0.5))
                {
                    continue;
                }

                // Distance outwards from the opening's edge, so the same shading bands run up the
                // posts and round the arch.
                double ring = y >= ArchCy ? Math.Min(Math.Abs(x + 0.5 - OpenX), Math.Abs(x + 0.5 - OpenX - OpenW)) : Math.Sqrt(dx * dx + dy * dy) - ArchR;
                Ramp wood = Palette.DarkWood;
                Rgba col = ring < 1.5 ? wood.Dark : ring < 3 ? wood.Light : ring > 5 ? wood.Dark : wood.Mid;
                frame.Set(x, y, col);
            }
        }

        // rivets down the posts and round the arch
        for (int y = 26; y < OpenBottom - 2; y += 8)
        {
            Rivet(frame, 6, y);
            // Rivets are two pixels wide from x, so this fills columns 40 and 41, mirroring 6 and
            // 7.
            Rivet(frame, Width - 8, y);
        }

        for (int k = 0; k <= 4; k++)
        {
            // Y grows downwards, so angles from pi to twice pi run over the top of the arch; k 2
            // lands at row 6.
            double a = DetMath.Pi * (1 + k / 4.0);
            Rivet(frame, (int)Math.Round(ArchCx + DetMath.Cos(a) * (ArchR + 3.5) - 0.5), (int)Math.Round(ArchCy + DetMath.Sin(a) * (ArchR + 3.5) - 0.5));
        }

        // threshold plank
        frame.FillRect(6, OpenBottom + 1, Width - 12, 2, Palette.Wood.Mid);
        frame.FillRect(6, OpenBottom + 1, Width - 12, 1, Palette.Wood.Light);
        frame.Outline(Palette.Outline);
        c.Draw(frame, 0, 0);
    }

    private static void Rivet(Canvas c, int x, int y)
    {
        c.Set(x, y, Palette.Brass.Light);
        c.Set(x + 1, y, Palette.Brass.Mid);
        c.Set(x, y + 1, Palette.Brass.Mid);
        c.Set(x + 1, y + 1, Palette.Brass.Dark);
    }

    private static void Interior(Canvas c)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (InDoorway(x + 0.5, y + 0.5))
                {
                    // darkest at the top; a faint glow of lamplight on the floor inside
                    double t = (double)(y - OpenTop) / (OpenBottom - OpenTop);
                    // The clamp keeps the mix at zero down to row 38; it then climbs to 0.72 at
                    // row 61.
                    Rgba col = Palette.Hold.MixRgb(Palette.Brick.Dark, Math.Max(0, t - 0.55) * 1.6);
                    c.Set(x, y, col);
                }
            }
        }
    }

    private static Canvas Panel()
    {
        var p = new Canvas(Width, Height);
        const int Planks = 4;
        int plankW = OpenW / Planks;
        for (int y = 0; y < Height; y++)
        {
            for (int x = OpenX; x < OpenX + OpenW; x++)
            {
                if (!InDoorway(x + 0.5, y + 0.5))
                {
                    continue;
                }

                int inPlank = (x - OpenX) % plankW;
                Ramp wood = Palette.Wood;
                Rgba col = inPlank == 0 ? wood.Dark : inPlank == 1 ? wood.Light : inPlank == plankW - 1 ? wood.Dark.MixRgb(wood.Mid, 0.5) : wood.Mid;
                // grain: a dark fleck now and then down the middle of each plank
                if (inPlank == 3 && (y * 7 + (x - OpenX) / plankW * 13) % 11 == 0)
                {
                    // Each plank gets a fleck every 11 rows, and the 13 staggers neighbours: rows
                    // 33 and 44 on the first, 28 and 39 on the second.
                    col = wood.Dark.MixRgb(wood.Mid, 0.4);
                }

                p.Set(x, y, col);
            }
        }

        // iron bands with rivets
        foreach (int by in new[] { 30, 50 })
        {
            for (int x = OpenX; x < OpenX + OpenW; x++)
            {
                // No doorway test is needed because both bands lie below ArchCy, where the opening
                // is full width. A band set higher could spill past the arch.
                p.Set(x, by, Palette.Metal.Light);
                p.Set(x, by + 1, Palette.Metal.Mid);
                p.Set(x, by + 2, Palette.Metal.Dark);
            }

            for (int x = OpenX + 3; x < OpenX + OpenW; x += 7)
            {
                p.Set(x, by + 1, Palette.Metal.Shine);
            }
        }

        // porthole
        p.FillCircle(ArchCx, 20, 6, Palette.Brass.Dark);
        p.ShadeEllipse(ArchCx, 20, 5.5, 5.5, Palette.Brass, shine: false);
        p.FillCircle(ArchCx, 20, 3.6, Palette.Sea.Mid);
        p.FillCircle(ArchCx - 0.6, 19.4, 2.6, Palette.Sea.Light);
        p.Set((int)ArchCx - 2, 18, Palette.White);
        p.Set((int)ArchCx - 1, 17, Palette.White);

        // ring handle
        int hx = OpenX + OpenW - 7, hy = 40;
        // The handle sits near the right side, which is the free edge as the panel narrows. The
        // smaller wood-coloured disc on top turns the brass one into a ring.
        p.FillCircle(hx + 0.5, hy + 0.5, 2.2, Palette.Brass.Dark);
        p.FillCircle(hx + 0.5, hy + 0.5, 1.2, Palette.Wood.Dark);
        p.Set(hx - 1, hy - 1, Palette.Brass.Shine);
        p.FillRect(hx - 1, hy - 4, 3, 2, Palette.Metal.Mid);
        return p;
    }
}
