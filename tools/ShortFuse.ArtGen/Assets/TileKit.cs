using ShortFuse.ArtGen.Imaging;

namespace ShortFuse.ArtGen.Assets;

/// <summary>Painting steps the worlds' tile sets share: block ends, plank joins and a tiling cell texture.</summary>
internal static class TileKit
{
    public const int Size = TileArt.Size;

    /// <summary>The colours of a ground block's bevelled end.</summary>
    public readonly record struct Edge(int TopDepth, Rgba TopLight, Rgba TopShine, Rgba FillLight, Rgba Bevel);

    /// <summary>Turns a top or fill tile into the end of a block: an outlined, bevelled side, the outer top corner rounded.</summary>
    public static Canvas Side(Canvas c, bool left, bool top, Edge edge)
    {
        int x0 = left ? 0 : Size - 1, step = left ? 1 : -1;
        for (int y = 0; y < Size; y++)
        {
            c.Set(x0, y, Palette.Outline);
            c.Set(x0 + step, y, top && y < edge.TopDepth ? edge.TopLight : edge.FillLight);
            c.Set(x0 + 2 * step, y, c.Get(x0 + 2 * step, y).MixRgb(edge.Bevel, 0.25));
        }

        if (top)
        {
            c.Set(x0, 0, Rgba.Transparent);
            c.Set(x0 + step, 0, Palette.Outline);
            c.Set(x0, 1, Palette.Outline);
            c.Set(x0 + step, 1, edge.TopShine);
        }

        return c;
    }

    /// <summary>The six ground tiles of a world from its top and fill painters.</summary>
    public static void AddGround(SpriteSheet sheet, Func<Canvas> top, Func<Canvas> fill, Edge edge)
    {
        sheet.Add(top(), 100, "ground_top");
        sheet.Add(fill(), 100, "ground_fill");
        sheet.Add(Side(fill(), left: true, top: false, edge), 100, "ground_left");
        sheet.Add(Side(fill(), left: false, top: false, edge), 100, "ground_right");
        sheet.Add(Side(top(), left: true, top: true, edge), 100, "ground_top_left");
        sheet.Add(Side(top(), left: false, top: true, edge), 100, "ground_top_right");
    }

    /// <summary>Outlines a one-way platform piece, then opens its joins so neighbouring pieces read as one plank.</summary>
    public static Canvas FinishPlatform(Canvas board, PlatformPart part, int joinTop, int joinBottom)
    {
        board.Outline(Palette.Outline);
        for (int y = joinTop; y <= joinBottom; y++)
        {
            if (part != PlatformPart.Left && board.Get(0, y) == Palette.Outline)
            {
                board.Set(0, y, board.Get(1, y));
            }

            if (part != PlatformPart.Right && board.Get(Size - 1, y) == Palette.Outline)
            {
                board.Set(Size - 1, y, board.Get(Size - 2, y));
            }
        }

        return board;
    }

    public static void AddPlatforms(SpriteSheet sheet, Func<PlatformPart, Canvas> platform)
    {
        sheet.Add(platform(PlatformPart.Left), 100, "platform_left");
        sheet.Add(platform(PlatformPart.Middle), 100, "platform_middle");
        sheet.Add(platform(PlatformPart.Right), 100, "platform_right");
    }

    /// <summary>
    /// A tiling cell texture (rough stone): each pixel belongs to the nearest of the seeds, measured
    /// round the tile's edges so it repeats seamlessly. Returns the cell of each pixel and whether it
    /// lies on a crack between cells.
    /// </summary>
    public static (int[,] Cell, bool[,] Crack) Cells(int count, uint seed, int width = Size, int height = Size)
    {
        var rng = new Rng(seed);
        var seeds = new (double X, double Y)[count];
        for (int i = 0; i < count; i++)
        {
            seeds[i] = (rng.NextDouble() * width, rng.NextDouble() * height);
        }

        var cell = new int[width, height];
        var crack = new bool[width, height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                double best = double.MaxValue, second = double.MaxValue;
                for (int i = 0; i < count; i++)
                {
                    double dx = Math.Abs(x + 0.5 - seeds[i].X), dy = Math.Abs(y + 0.5 - seeds[i].Y);
                    dx = Math.Min(dx, width - dx);
                    dy = Math.Min(dy, height - dy);
                    double d = Math.Sqrt(dx * dx + dy * dy);
                    if (d < best)
                    {
                        second = best;
                        best = d;
                        cell[x, y] = i;
                    }
                    else if (d < second)
                    {
                        second = d;
                    }
                }

                crack[x, y] = second - best < 0.9;
            }
        }

        return (cell, crack);
    }

    /// <summary>
    /// Paints a cell texture lit from above: cracks dark, the pixels just below a crack lit (a
    /// stone's top edge), those just above it shaded (its underside).
    /// </summary>
    public static void PaintCells(Canvas c, (int[,] Cell, bool[,] Crack) cells, Func<int, Rgba> face, Rgba crackColour, Rgba lit, Rgba shade)
    {
        int w = c.Width, h = c.Height;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                Rgba col = face(cells.Cell[x, y]);
                if (cells.Crack[x, y])
                {
                    col = crackColour;
                }
                else if (cells.Crack[x, (y + h - 1) % h])
                {
                    col = lit;
                }
                else if (cells.Crack[x, (y + 1) % h])
                {
                    col = shade;
                }

                c.Set(x, y, col);
            }
        }
    }

    /// <summary>A prop on its own layer, outlined in ink like the characters.</summary>
    public static Canvas Prop(Action<Canvas> paint)
    {
        var c = new Canvas(Size, Size);
        c.Layer(paint, Palette.Outline);
        return c;
    }
}

/// <summary>Which piece of a one-way platform.</summary>
internal enum PlatformPart
{
    Left,
    Middle,
    Right,
}
