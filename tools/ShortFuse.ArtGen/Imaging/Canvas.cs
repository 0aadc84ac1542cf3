/*
 * Stores a picture as a flat pixel array and paints on it in whole pixels. Most shapes end in Put,
 * which blends one pixel and ignores positions off the canvas, so callers may draw over the edges;
 * Set and Outline overwrite instead. The ellipse methods share ForEllipse, which finds the covered
 * pixels and leaves the colour to a callback. Layer combines painting, Outline and Draw to add a
 * part with its own ring. Shifted, Cropped, Rotated and Scaled return new canvases and leave this
 * one as it was.
 */
namespace ShortFuse.ArtGen.Imaging;

/// <summary>
/// An RGBA pixel grid with the few painting operations pixel art needs. Shapes test pixel
/// centres, so a circle at (8, 8) with radius 4 covers exactly the pixels whose centres lie in it.
/// </summary>
public sealed class Canvas
{
    /// <summary>
    /// Row by row from the top: pixel (x, y) is at y * Width + x.
    /// </summary>
    private readonly Rgba[] _pixels;

    public Canvas(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _pixels = new Rgba[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// A view of the live array, not a copy: later painting shows through it.
    /// </summary>
    public ReadOnlySpan<Rgba> Pixels => _pixels;

    public bool Contains(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    /// <summary>
    /// Reads off the canvas give clear pixels, which Rotated relies on for corners that come from
    /// outside.
    /// </summary>
    public Rgba Get(int x, int y) => Contains(x, y) ? _pixels[y * Width + x] : Rgba.Transparent;

    /// <summary>
    /// Replaces the pixel, alpha included, so it can also make a painted pixel clear; Put can't be
    /// used for that.
    /// </summary>
    public void Set(int x, int y, Rgba c)
    {
        if (Contains(x, y))
        {
            _pixels[y * Width + x] = c;
        }
    }

    /// <summary>Paints <paramref name="c"/> over what is there (alpha-blended).</summary>
    public void Put(int x, int y, Rgba c)
    {
        if (Contains(x, y))
        {
            int i = y * Width + x;
            _pixels[i] = Rgba.Over(c, _pixels[i]);
        }
    }

    public void Clear(Rgba c) => Array.Fill(_pixels, c);

    public void FillRect(int x, int y, int w, int h, Rgba c)
    {
        for (int j = y; j < y + h; j++)
        {
            for (int i = x; i < x + w; i++)
            {
                Put(i, j, c);
            }
        }
    }

    /// <summary>
    /// The sides leave out the top and bottom rows, so a half-clear colour isn't blended twice at
    /// the corners. A 5 by 4 frame is two rows of 5 and two sides of 2. Sizes of at least 2 keep
    /// the opposite edges apart.
    /// </summary>
    public void StrokeRect(int x, int y, int w, int h, Rgba c)
    {
        FillRect(x, y, w, 1, c);
        FillRect(x, y + h - 1, w, 1, c);
        FillRect(x, y + 1, 1, h - 2, c);
        FillRect(x + w - 1, y + 1, 1, h - 2, c);
    }

    /// <summary>
    /// Both ends are painted and may come in either order: from 7 to 3 covers the 5 pixels 3 to 7.
    /// </summary>
    public void HLine(int x0, int x1, int y, Rgba c) => FillRect(Math.Min(x0, x1), y, Math.Abs(x1 - x0) + 1, 1, c);

    public void VLine(int x, int y0, int y1, Rgba c) => FillRect(x, Math.Min(y0, y1), 1, Math.Abs(y1 - y0) + 1, c);

    /// <summary>Bresenham line, both ends included.</summary>
    public void Line(int x0, int y0, int x1, int y1, Rgba c)
    {
        int dx = Math.Abs(x1 - x0), sx = x0 < x1 ? 1 : -1;
        int dy = -Math.Abs(y1 - y0), sy = y0 < y1 ? 1 : -1;
        // dy is kept negative, so one error value serves both axes and all directions. From (0, 0)
        // to (3, 1) it starts at 3 - 1 = 2 and the line visits (0, 0), (1, 0), (2, 1) and (3, 1).
        int err = dx + dy;
        while (true)
        {
            Put(x0, y0, c);
            if (x0 == x1 && y0 == y1)
            {
                return;
            }

            // Taken before either step changes err, so both tests judge the same state; when both
            // pass, the line moves diagonally.
            int e2 = 2 * err;
            if (e2 >= dy)
            {
                err += dy;
                x0 += sx;
            }

            if (e2 <= dx)
            {
                err += dx;
                y0 += sy;
            }
        }
    }

    public void FillEllipse(double cx, double cy, double rx, double ry, Rgba c) =>
        ForEllipse(cx, cy, rx, ry, (x, y, _, _) => Put(x, y, c));

    public void FillCircle(double cx, double cy, double r, Rgba c) => FillEllipse(cx, cy, r, r, c);

    /// <summary>
    /// Cel-shaded ellipse lit from the upper left, with a small shine spot:
    /// the look of every round thing in the game (heads, bombs, puffs).
    /// </summary>
    public void ShadeEllipse(double cx, double cy, double rx, double ry, Ramp ramp, bool shine = true)
    {
        ShadeEllipse(cx, cy, rx, ry, (_, _, lit) => ramp.Pick(lit));
        if (shine)
        {
            // One fifth of the smaller radius, but at least 0.9, so that even on tiny shapes the
            // spot covers a pixel centre. For radius 10 at (16, 16) it is 2 wide by 1.7 high in
            // radius, centred on (12.2, 11.8).
            double sr = Math.Max(0.9, Math.Min(rx, ry) * 0.2);
            FillEllipse(cx - rx * 0.38, cy - ry * 0.42, sr, sr * 0.85, ramp.Shine);
        }
    }

    /// <summary>
    /// Ellipse painted by <paramref name="shader"/>, which gets the pixel and its lighting in
    /// [-1, 0.7] (the far rim is pushed dark so small forms still read as round).
    /// </summary>
    public void ShadeEllipse(double cx, double cy, double rx, double ry, Func<int, int, double, Rgba?> shader)
    {
        ForEllipse(cx, cy, rx, ry, (x, y, nx, ny) =>
        {
            // y grows downwards, so negative nx and ny, the upper left, give positive light. The
            // centre gets 0, and the cap of 0.7 flattens the brightest part.
            double lit = Math.Min(-(nx * 0.62 + ny * 0.78), 0.7);
            // Starts at about 85% of the radius. At nx = 0.9, ny = 0 the light is -0.56 and the
            // squared distance 0.81, so the pixel drops to -1.
            if (nx * nx + ny * ny > 0.72 && lit < 0.1)
            {
                lit = -1;
            }

            Rgba? c = shader(x, y, lit);
            // A shader returns null to leave the pixel as it is.
            if (c is { } colour)
            {
                Put(x, y, colour);
            }
        });
    }

    /// <summary>Bounds of the painted pixels, or null when nothing is painted.</summary>
    public (int MinX, int MinY, int MaxX, int MaxY)? Bounds()
    {
        // maxX stays -1 only if no pixel is painted, which the return tests. The bounds are
        // inclusive, so the painted width is MaxX - MinX + 1.
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (_pixels[y * Width + x].A > 0)
                {
                    minX = Math.Min(minX, x);
                    maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y);
                    maxY = Math.Max(maxY, y);
                }
            }
        }

        return maxX < 0 ? null : (minX, minY, maxX, maxY);
    }

    /// <summary>The same pixels moved by (dx, dy); what leaves the canvas is lost.</summary>
    public Canvas Shifted(int dx, int dy)
    {
        var c = new Canvas(Width, Height);
        c.Draw(this, dx, dy);
        return c;
    }

    /// <summary>The top-left <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public Canvas Cropped(int width, int height)
    {
        // A size larger than this canvas is allowed; the extra area stays clear.
        var c = new Canvas(width, height);
        c.Draw(this, 0, 0);
        return c;
    }

    /// <summary>
    /// A thick line with round ends: it paints the pixels whose centre lies within r of the
    /// segment.
    /// </summary>
    public void FillCapsule(double x0, double y0, double x1, double y1, double r, Rgba c)
    {
        int minX = (int)Math.Floor(Math.Min(x0, x1) - r), maxX = (int)Math.Ceiling(Math.Max(x0, x1) + r);
        int minY = (int)Math.Floor(Math.Min(y0, y1) - r), maxY = (int)Math.Ceiling(Math.Max(y0, y1) + r);
        double vx = x1 - x0, vy = y1 - y0;
        double len2 = vx * vx + vy * vy;
        for (int y = minY; y <= maxY; y++)
        {
            for (int x = minX; x <= maxX; x++)
            {
                double px = x + 0.5 - x0, py = y + 0.5 - y0;
                // t is the nearest point's place along the segment, held to 0..1 so that the ends
                // are round. Equal end points would divide by zero, so t is 0 and the shape is a
                // circle. From (2, 2) to (10, 2) with r = 2, pixel (11, 2) gets t = 1 and squared
                // distance 2.5, within 4, so it is painted.
                double t = len2 == 0 ? 0 : DetMath.Clamp01((px * vx + py * vy) / len2);
                double ex = px - vx * t, ey = py - vy * t;
                if (ex * ex + ey * ey <= r * r)
                {
                    Put(x, y, c);
                }
            }
        }
    }

    /// <summary>Even-odd scanline fill of a polygon given as x0, y0, x1, y1, ...</summary>
    public void FillPolygon(Rgba c, params double[] xy)
    {
        double minY = double.MaxValue, maxY = double.MinValue;
        for (int i = 1; i < xy.Length; i += 2)
        {
            minY = Math.Min(minY, xy[i]);
            maxY = Math.Max(maxY, xy[i]);
        }

        var crossings = new List<double>();
        for (int y = (int)Math.Floor(minY); y <= (int)Math.Ceiling(maxY); y++)
        {
            double sy = y + 0.5;
            crossings.Clear();
            int n = xy.Length / 2;
            for (int i = 0; i < n; i++)
            {
                // The modulo joins the last point to the first, so callers needn't repeat the
                // first point.
                double ax = xy[2 * i], ay = xy[2 * i + 1];
                double bx = xy[2 * ((i + 1) % n)], by = xy[2 * ((i + 1) % n) + 1];
                // Only one end of an edge counts as touching the scanline, so a corner shared by
                // two edges isn't counted twice as the outline passes through it. Horizontal edges
                // fail both tests, which keeps by - ay from being zero below.
                if ((ay <= sy && by > sy) || (by <= sy && ay > sy))
                {
                    crossings.Add(ax + (sy - ay) / (by - ay) * (bx - ax));
                }
            }

            crossings.Sort();
            for (int k = 0; k + 1 < crossings.Count; k += 2)
            {
                // Takes pixels whose centre lies between the two crossings, ends included: 2.2 and
                // 5.5 give x = 2 to 5.
                for (int x = (int)Math.Ceiling(crossings[k] - 0.5); x + 0.5 <= crossings[k + 1]; x++)
                {
                    Put(x, y, c);
                }
            }
        }
    }

    /// <summary>Rings the shape: every clear pixel touching a painted one becomes <paramref name="c"/>.</summary>
    public void Outline(Rgba c, bool corners = false)
    {
        // A snapshot from before the ring: testing the live pixels would take fresh ring pixels
        // for painted ones and let the ring spread across the canvas.
        var painted = new bool[_pixels.Length];
        for (int i = 0; i < _pixels.Length; i++)
        {
            painted[i] = _pixels[i].A > 0;
        }

        bool At(int x, int y) => Contains(x, y) && painted[y * Width + x];
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (painted[y * Width + x])
                {
                    continue;
                }

                bool edge = At(x - 1, y) || At(x + 1, y) || At(x, y - 1) || At(x, y + 1);
                if (!edge && corners)
                {
                    edge = At(x - 1, y - 1) || At(x + 1, y - 1) || At(x - 1, y + 1) || At(x + 1, y + 1);
                }

                if (edge)
                {
                    _pixels[y * Width + x] = c;
                }
            }
        }
    }

    /// <summary>Composites <paramref name="src"/> with its top-left at (dx, dy).</summary>
    public void Draw(Canvas src, int dx, int dy, bool flipX = false)
    {
        for (int y = 0; y < src.Height; y++)
        {
            for (int x = 0; x < src.Width; x++)
            {
                // Flipping changes only where the colour is read: for a source 4 wide, column 0
                // reads column 3. The target position stays the same.
                Rgba c = src.Get(flipX ? src.Width - 1 - x : x, y);
                if (c.A > 0)
                {
                    Put(dx + x, dy + y, c);
                }
            }
        }
    }

    /// <summary>Paints on a fresh layer, outlines it and composites it: parts stay separated by ink.</summary>
    public void Layer(Action<Canvas> paint, Rgba outline)
    {
        // The fresh canvas holds only this part, so Outline rings it alone, and the ring also
        // covers earlier parts beneath it.
        var layer = new Canvas(Width, Height);
        paint(layer);
        layer.Outline(outline);
        Draw(layer, 0, 0);
    }

    /// <summary>
    /// Clear pixels are skipped, so f can't fill the background.
    /// </summary>
    public void Map(Func<Rgba, Rgba> f)
    {
        for (int i = 0; i < _pixels.Length; i++)
        {
            if (_pixels[i].A > 0)
            {
                _pixels[i] = f(_pixels[i]);
            }
        }
    }

    /// <summary>Nearest-neighbour rotation about (cx, cy); radians, positive turns clockwise on screen.</summary>
    public Canvas Rotated(double angle, double cx, double cy)
    {
        var c = new Canvas(Width, Height);
        double cos = DetMath.Cos(angle), sin = DetMath.Sin(angle);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                double px = x + 0.5 - cx, py = y + 0.5 - cy;
                // Goes from each target pixel back to its source, so the result has no holes. At a
                // quarter turn (cos 0, sin 1) the pixel 1 to the right of the centre reads the one
                // 1 above it, which makes the turn clockwise.
                double sx = px * cos + py * sin + cx, sy = -px * sin + py * cos + cy;
                c.Set(x, y, Get((int)Math.Floor(sx), (int)Math.Floor(sy)));
            }
        }

        return c;
    }

    /// <summary>Nearest-neighbour enlargement, for looking at the art.</summary>
    public Canvas Scaled(int factor)
    {
        var c = new Canvas(Width * factor, Height * factor);
        for (int y = 0; y < c.Height; y++)
        {
            for (int x = 0; x < c.Width; x++)
            {
                // Integer division repeats each source pixel: at factor 4, columns 4 to 7 read
                // column 1. The factor must be at least 1, or the constructor throws.
                c._pixels[y * c.Width + x] = _pixels[y / factor * Width + x / factor];
            }
        }

        return c;
    }

    /// <summary>
    /// Passes on offsets scaled by the radii, so the rim lies at length 1 whatever the shape. A
    /// zero or negative radius paints nothing, which also avoids dividing by zero. Positions may
    /// lie off the canvas; the callbacks leave the clipping to Put.
    /// </summary>
    private void ForEllipse(double cx, double cy, double rx, double ry, Action<int, int, double, double> plot)
    {
        if (rx <= 0 || ry <= 0)
        {
            return;
        }

        for (int y = (int)Math.Floor(cy - ry); y <= (int)Math.Ceiling(cy + ry); y++)
        {
            for (int x = (int)Math.Floor(cx - rx); x <= (int)Math.Ceiling(cx + rx); x++)
            {
                double nx = (x + 0.5 - cx) / rx, ny = (y + 0.5 - cy) / ry;
                if (nx * nx + ny * ny <= 1.0)
                {
                    plot(x, y, nx, ny);
                }
            }
        }
    }
}
