using ShortFuse.ArtGen.Imaging;

namespace ShortFuse.ArtGen.Assets;

/// <summary>
/// The third world, a fortress: dressed stone under a capstone course, brick walls, iron-bound
/// beams as one-way platforms, and banners, torches and arrow-slit windows. Same frame names as
/// the ship's tiles.
/// </summary>
public static partial class FortressTileArt
{
    private const int Size = TileArt.Size;

    // the capstone course on top of ground tiles
    private const int CapDepth = 8;

    public static SpriteSheet Build()
    {
        var sheet = new SpriteSheet("tiles_fortress", extrude: true);
        TileKit.AddGround(sheet, GroundTop, GroundFill, new TileKit.Edge(CapDepth, Palette.Stone.Shine, Palette.Stone.Shine, Palette.Stone.Mid, Palette.Stone.Light));
        TileKit.AddPlatforms(sheet, Beam);
        sheet.Add(Wall(), 100, "wall");
        sheet.Add(BackWall(), 100, "back_wall");
        sheet.Add(Banner(), 100, "deco_banner");
        sheet.Add(Torch(), 100, "deco_torch");
        sheet.Add(Window(), 100, "deco_window");
        return sheet;
    }

    /// <summary>Ashlar: long blocks in running bond, each bevelled; tiles seamlessly.</summary>
    private static Canvas Blocks(int blockW, int blockH, Rgba face, Rgba alt, Rgba lit, Rgba joint, Rgba shade)
    {
        var c = new Canvas(Size, Size);
        for (int y = 0; y < Size; y++)
        {
            int row = y / blockH, iy = y % blockH;
            int offset = row % 2 == 0 ? 0 : blockW / 2;
            for (int x = 0; x < Size; x++)
            {
                int bx = (x + offset) / blockW, ix = (x + offset) % blockW;
                Rgba col = (bx + row) % 3 == 1 ? alt : face;
                col = iy == blockH - 1 || ix == blockW - 1 ? joint : iy == 0 || ix == 0 ? lit : iy == blockH - 2 ? shade : col;
                c.Set(x, y, col);
            }
        }

        return c;
    }

    private static Canvas GroundFill()
    {
        Ramp stone = Palette.Stone;
        Rgba face = stone.Mid.MixRgb(stone.Dark, 0.3);
        return Blocks(32, 12, face, face.MixRgb(stone.Dark, 0.25), stone.Mid, stone.Dark.MixRgb(Palette.Outline, 0.4), face.MixRgb(stone.Dark, 0.5));
    }

    /// <summary>Stone blocks under a pale capstone with a dark joint every half tile.</summary>
    private static Canvas GroundTop()
    {
        Canvas c = GroundFill();
        Ramp stone = Palette.Stone;
        for (int x = 0; x < Size; x++)
        {
            bool joint = x % 16 == 15;
            c.Set(x, 0, Palette.Outline);
            c.Set(x, 1, joint ? stone.Light : stone.Shine);
            for (int y = 2; y < CapDepth - 1; y++)
            {
                c.Set(x, y, joint ? stone.Dark : y < 4 ? stone.Light : stone.Light.MixRgb(stone.Mid, 0.5));
            }

            c.Set(x, CapDepth - 1, stone.Dark);
            c.Set(x, CapDepth, Palette.Outline);
            c.Set(x, CapDepth + 1, c.Get(x, CapDepth + 1).MixRgb(Palette.Outline, 0.35));
        }

        c.Set(5, 3, stone.Shine);
        c.Set(22, 4, stone.Mid);
        return c;
    }

    /// <summary>Brick courses: smaller and warmer than the floor blocks.</summary>
    private static Canvas Wall()
    {
        Ramp stone = Palette.Stone;
        Rgba face = stone.Mid.MixRgb(Palette.Rock.Mid, 0.35);
        return Blocks(16, 8, face, face.MixRgb(Palette.Rock.Light, 0.3), face.MixRgb(stone.Light, 0.6), stone.Dark.MixRgb(Palette.Outline, 0.5), face.MixRgb(stone.Dark, 0.4));
    }

    /// <summary>The hall's far wall: large, dim blocks.</summary>
    private static Canvas BackWall()
    {
        Ramp brick = Palette.Brick;
        return Blocks(32, 16, brick.Mid, brick.Mid.MixRgb(brick.Dark, 0.4), brick.Light, brick.Dark, brick.Mid.MixRgb(brick.Dark, 0.6));
    }

    /// <summary>A dark wooden beam with iron bands; iron brackets hold its ends.</summary>
    private static Canvas Beam(PlatformPart part)
    {
        var board = new Canvas(Size, Size);
        Ramp wood = Palette.DarkWood, iron = Palette.Metal;
        int x0 = part == PlatformPart.Left ? 1 : 0;
        int x1 = part == PlatformPart.Right ? Size - 2 : Size - 1;
        for (int x = x0; x <= x1; x++)
        {
            bool band = x % 16 is 6 or 7 or 8;
            Ramp r = band ? iron : wood;
            board.Set(x, 1, r.Shine);
            board.Set(x, 2, r.Light);
            board.Set(x, 3, r.Mid);
            board.Set(x, 4, r.Mid);
            board.Set(x, 5, r.Mid);
            board.Set(x, 6, r.Dark);
        }

        foreach (int x in new[] { 7, 23 })
        {
            board.Set(x, 3, iron.Shine);
        }

        if (part != PlatformPart.Middle)
        {
            // an L-shaped bracket under the end
            int bx = part == PlatformPart.Left ? 3 : Size - 6;
            board.FillRect(bx, 7, 3, 9, iron.Mid);
            board.VLine(bx, 7, 15, iron.Light);
            board.FillPolygon(iron.Dark, bx + (part == PlatformPart.Left ? 3 : 0), 7, bx + (part == PlatformPart.Left ? 9 : -6), 7, bx + (part == PlatformPart.Left ? 3 : 0), 13);
        }

        return TileKit.FinishPlatform(board, part, 1, 6);
    }
}
