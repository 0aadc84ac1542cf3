using ShortFuse.ArtGen.Imaging;

namespace ShortFuse.ArtGen.Assets.Enemies;

/// <summary>Eyes, brows and mouths in the bomber's manner, with the moods enemies need.</summary>
public static class Face
{
    private static readonly Rgba Ink = Palette.Outline;

    /// <summary>An eye whose bottom row is <paramref name="y"/>; <paramref name="h"/> is its open height.</summary>
    public static void Eye(Canvas c, double ex, double ey, Look look, int h = 3)
    {
        int x = (int)Math.Floor(ex), y = (int)Math.Floor(ey);
        switch (look)
        {
            case Look.Open:
                c.FillRect(x - 1, y - h + 1, 2, h, Ink);
                c.Set(x - 1, y - h + 1, Palette.White);
                break;
            case Look.Angry:
                c.FillRect(x - 1, y - h + 2, 2, h - 1, Ink);
                c.Set(x - 1, y - h + 2, Palette.White);
                break;
            case Look.Wide:
                c.FillRect(x - 1, y - h, 3, h + 1, Palette.White);
                c.FillRect(x, y - h + 1, 2, h, Ink);
                c.Set(x, y - h + 1, Palette.White);
                break;
            case Look.Blink:
                c.HLine(x - 1, x + 1, y, Ink);
                break;
            case Look.Squint:
                // '>': points at the nose
                c.Set(x - 1, y - 2, Ink);
                c.Set(x, y - 1, Ink);
                c.Set(x + 1, y - 1, Ink);
                c.Set(x - 1, y, Ink);
                break;
            default:
                c.Line(x - 1, y - 2, x + 1, y, Ink);
                c.Line(x - 1, y, x + 1, y - 2, Ink);
                break;
        }
    }

    /// <summary>A brow over an eye of height <paramref name="h"/> whose bottom row is <paramref name="ey"/>.</summary>
    public static void Brow(Canvas c, double ex, double ey, Look look, int h = 3, bool thick = false)
    {
        int x = (int)Math.Floor(ex), y = (int)Math.Floor(ey) - h - 1;
        void Stroke(int x0, int y0, int x1, int y1)
        {
            c.Line(x0, y0, x1, y1, Ink);
            if (thick)
            {
                c.Line(x0, y0 - 1, x1, y1 - 1, Ink);
            }
        }

        switch (look)
        {
            case Look.Angry:
                Stroke(x - 2, y - 1, x + 1, y + 1);
                break;
            case Look.Wide:
                Stroke(x - 2, y - 2, x + 1, y - 3);
                break;
            case Look.Squint:
                Stroke(x - 2, y + 1, x + 1, y - 1);
                break;
            case Look.Dead:
                break;
            default:
                Stroke(x - 2, y, x + 1, y);
                break;
        }
    }

    /// <summary>A mouth whose left end is (x, y).</summary>
    public static void Mouth(Canvas c, double mx, double my, Jaw jaw, int w = 4)
    {
        int x = (int)Math.Floor(mx), y = (int)Math.Floor(my);
        switch (jaw)
        {
            case Jaw.Flat:
                c.HLine(x, x + w - 1, y, Ink);
                break;
            case Jaw.Grin:
                c.FillRect(x, y - 1, w, 3, Ink);
                c.HLine(x + 1, x + w - 2, y, Palette.White);
                break;
            case Jaw.Open:
                c.FillRect(x, y - 1, w - 1, 3, Ink);
                c.HLine(x + 1, x + w - 3, y + 1, Palette.Tongue);
                break;
            case Jaw.Shout:
                c.FillRect(x, y - 2, w, 5, Ink);
                c.HLine(x + 1, x + w - 2, y - 1, Palette.White);
                c.HLine(x + 1, x + w - 2, y + 1, Palette.Tongue);
                break;
            case Jaw.Blow:
                c.FillRect(x + w - 3, y - 1, 3, 3, Ink);
                c.Set(x + w - 2, y, Palette.Tongue);
                break;
            default:
                for (int i = 0; i < w + 1; i++)
                {
                    c.Set(x + i, y + (i % 2 == 0 ? 0 : -1), Ink);
                }

                break;
        }
    }

    /// <summary>A round head seen from the side: shaded skin, an ear and a nose that sticks out past the face.</summary>
    public static void Head(Canvas c, double hx, double hy, double rx, double ry, Ramp skin, double nose = 1.8)
    {
        c.ShadeEllipse(hx, hy, rx, ry, (_, _, lit) => skin.Pick(lit + 0.1));
        double ex = hx - rx * 0.25, ey = hy + ry * 0.15;
        c.FillEllipse(ex, ey, 2.1, 2.5, skin.Dark);
        c.FillEllipse(ex + 0.3, ey, 1.2, 1.6, skin.Light);
        if (nose > 0)
        {
            c.ShadeEllipse(hx + rx * 0.93, hy + ry * 0.28, nose, nose * 0.85, skin, shine: false);
        }
    }

    /// <summary>Two eyes, their brows and the mouth of a side-view head, in the stance's mood.</summary>
    public static void Features(Canvas c, double hx, double hy, double rx, double ry, Stance s, int eyeH = 3, bool thickBrows = false, bool patch = false)
    {
        double ey = hy + ry * 0.1;
        double e1 = hx + rx * 0.3, e2 = hx + rx * 0.72;
        if (patch)
        {
            // the far eye under a patch, its strap across the head
            c.Line((int)(hx - rx * 0.5), (int)(hy - ry * 0.6), (int)e1 + 1, (int)ey - 1, Palette.Outline);
            c.FillRect((int)e1 - 1, (int)ey - 2, 3, 3, Palette.Outline);
        }
        else
        {
            Eye(c, e1, ey, s.Look, eyeH);
            Brow(c, e1, ey, s.Look, eyeH, thickBrows);
        }

        Eye(c, e2, ey, s.Look, eyeH);
        Brow(c, e2, ey, s.Look, eyeH, thickBrows);
        Mouth(c, hx + rx * 0.35, hy + ry * 0.6, s.Jaw);
    }
}
