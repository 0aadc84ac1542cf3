using ShortFuse.ArtGen.Imaging;

namespace ShortFuse.ArtGen.Assets.Enemies;

/// <summary>Painting steps every enemy sheet shares: layering, the hurt flash, lying down, motion lines.</summary>
public static class Kit
{
    /// <summary>
    /// Paints each part on its own layer, turns it by the stance's tilt about (pivotX, pivotY)
    /// before outlining (so the ink stays one clean pixel wide) and stacks the layers. A turned
    /// figure is turned on a larger canvas and, if it would poke out of the frame, moved back in
    /// rather than cut: a tall body tipping over needs the room.
    /// </summary>
    public static Canvas Compose(int width, int height, Stance s, double pivotX, double pivotY, IEnumerable<Action<Canvas>> parts)
    {
        int pad = s.Tilt == 0 ? 0 : Math.Max(width, height) / 2;
        var c = new Canvas(width + 2 * pad, height + 2 * pad);
        foreach (Action<Canvas> part in parts)
        {
            var layer = new Canvas(width, height);
            part(layer);
            var room = pad == 0 ? layer : new Canvas(c.Width, c.Height);
            if (pad > 0)
            {
                room.Draw(layer, pad, pad);
                room = room.Rotated(s.Tilt, pivotX + pad, pivotY + pad);
            }

            room.Outline(Palette.Outline);
            c.Draw(room, 0, 0);
        }

        if (pad == 0)
        {
            return c;
        }

        var box = c.Bounds()!.Value;
        int x0 = pad, y0 = pad;
        if (box.MinX < x0 + 1 || box.MaxX > x0 + width - 2)
        {
            x0 = (box.MinX + box.MaxX + 1) / 2 - width / 2;
        }

        if (box.MaxY > y0 + height - 2)
        {
            y0 = box.MaxY - (height - 2);
        }

        if (box.MinY < y0 + 1)
        {
            y0 = box.MinY - 1;
        }

        return c.Shifted(-x0, -y0).Cropped(width, height);
    }

    /// <summary>The far-side version of a ramp, a touch darker for depth.</summary>
    public static Ramp Far(Ramp r) => new(
        r.Dark.MixRgb(Palette.Outline, 0.2),
        r.Mid.MixRgb(r.Dark, 0.45),
        r.Light.MixRgb(r.Mid, 0.5),
        r.Light.MixRgb(r.Mid, 0.5));

    /// <summary>The hurt flash: every fill pushed most of the way to white, the ink kept so the shape holds.</summary>
    public static Canvas Flash(Canvas c)
    {
        c.Map(p => p == Palette.Outline ? p : p.MixRgb(Palette.White, 0.72));
        return c;
    }

    /// <summary>
    /// Centres a drawing across the frame and sets its lowest ink on the second-last row, raised
    /// by <paramref name="lift"/>: where a tipped-over body comes to rest.
    /// </summary>
    public static Canvas Grounded(Canvas c, int lift = 0)
    {
        var box = c.Bounds()!.Value;
        int dx = c.Width / 2 - (box.MinX + box.MaxX + 1) / 2;
        int dy = Math.Max(c.Height - 2 - box.MaxY - lift, 1 - box.MinY);
        return c.Shifted(dx, dy);
    }

    /// <summary>The drawing upside down (mirrored top to bottom): a fish floating belly-up.</summary>
    public static Canvas FlipY(Canvas c)
    {
        var f = new Canvas(c.Width, c.Height);
        for (int y = 0; y < c.Height; y++)
        {
            for (int x = 0; x < c.Width; x++)
            {
                f.Set(x, c.Height - 1 - y, c.Get(x, y));
            }
        }

        return f;
    }

    /// <summary>Speed lines trailing behind (to the left of) a striking hand or foot.</summary>
    public static void Swoosh(Canvas c, double x, double y, double gap, double amount)
    {
        double len = 3 + 5 * amount;
        for (int k = -1; k <= 1; k++)
        {
            double ly = y + k * 3;
            double l = k == 0 ? len : len * 0.65;
            c.FillCapsule(x - gap - l, ly, x - gap, ly, 0.5, Palette.Cream);
        }
    }

    /// <summary>A few beads of sweat or tears flying off, for strain and pain.</summary>
    public static void Drops(Canvas c, double x, double y, int count)
    {
        for (int k = 0; k < count; k++)
        {
            double dx = x + k * 3.5, dy = y - (k % 2) * 2.5;
            c.FillEllipse(dx, dy, 1.1, 1.6, Palette.SkyLight);
            c.Set((int)Math.Floor(dx), (int)Math.Floor(dy) - 1, Palette.White);
        }
    }
}
