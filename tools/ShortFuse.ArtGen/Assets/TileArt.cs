using ShortFuse.ArtGen.Imaging;

namespace ShortFuse.ArtGen.Assets;

/// <summary>
/// 32x32 level tiles (one tile = one metre) of the first world, the ship: deck and hull planks,
/// one-way platforms, stone walls, a dark brick backdrop and deck props. Named frames, no
/// animations; the cave and the fortress sheets use the same names.
/// </summary>
public static partial class TileArt
{
    public const int Size = 32;

    // the deck board on top of ground tiles
    private const int DeckDepth = 7;

    public static SpriteSheet Build()
    {
        var sheet = new SpriteSheet("tiles", extrude: true);
        TileKit.AddGround(sheet, GroundTop, GroundFill, new TileKit.Edge(DeckDepth, Palette.Wood.Light, Palette.Wood.Shine, Palette.DarkWood.Light, Palette.DarkWood.Shine));
        TileKit.AddPlatforms(sheet, Platform);
        sheet.Add(Wall(), 100, "wall");
        sheet.Add(BackgroundBrick(), 100, "background_brick");
        // every world names its back wall alike, so a level changes look by changing the sheet alone
        sheet.Add(BackgroundBrick(), 100, "back_wall");
        sheet.Add(Barrel(), 100, "deco_barrel");
        sheet.Add(Crate(), 100, "deco_crate");
        sheet.Add(Anchor(), 100, "deco_anchor");
        return sheet;
    }

    /// <summary>Hull boards: horizontal planks with staggered joints; tiles seamlessly.</summary>
    private static Canvas GroundFill()
    {
        var c = new Canvas(Size, Size);
        Ramp wood = Palette.DarkWood;
        for (int y = 0; y < Size; y++)
        {
            int board = y / 8, inBoard = y % 8;
            int joint = board % 2 == 0 ? 6 : 22;
            for (int x = 0; x < Size; x++)
            {
                Rgba col = inBoard == 7 ? Palette.Outline.MixRgb(wood.Dark, 0.5) : inBoard == 0 ? wood.Light : inBoard < 3 ? wood.Mid : wood.Mid.MixRgb(wood.Dark, 0.3);
                if (x == joint && inBoard < 7)
                {
                    col = wood.Dark;
                }
                else if (x == joint + 1 && inBoard < 7)
                {
                    col = wood.Light;
                }

                c.Set(x, y, col);
            }

            // nail heads either side of each joint
            if (inBoard == 3)
            {
                c.Set(joint - 2, y, wood.Shine);
                c.Set(joint + 3, y, wood.Shine);
            }
        }

        return c;
    }

    /// <summary>Hull boards with the lighter deck board on top and a dark line above it.</summary>
    private static Canvas GroundTop()
    {
        Canvas c = GroundFill();
        Ramp wood = Palette.Wood;
        for (int x = 0; x < Size; x++)
        {
            c.Set(x, 0, Palette.Outline);
            c.Set(x, 1, wood.Shine);
            c.Set(x, 2, wood.Light);
            for (int y = 3; y < DeckDepth - 1; y++)
            {
                c.Set(x, y, wood.Mid);
            }

            c.Set(x, DeckDepth - 1, wood.Dark);
            c.Set(x, DeckDepth, Palette.Outline);
            // the deck's shadow on the hull below
            c.Set(x, DeckDepth + 1, c.Get(x, DeckDepth + 1).MixRgb(Palette.Outline, 0.35));
        }

        foreach (int x in new[] { 7, 23 })
        {
            c.Set(x, 4, wood.Dark);
            c.Set(x + 1, 4, wood.Light);
        }

        c.Set(15, 3, wood.Light);
        c.HLine(11, 14, 3, wood.Mid.MixRgb(wood.Dark, 0.5));
        c.HLine(26, 29, 5, wood.Mid.MixRgb(wood.Dark, 0.5));
        return c;
    }

    /// <summary>A one-way plank: solid-looking top board, open below, brackets at the ends.</summary>
    private static Canvas Platform(PlatformPart part)
    {
        var c = new Canvas(Size, Size);
        var board = new Canvas(Size, Size);
        Ramp wood = Palette.Wood;
        int x0 = part == PlatformPart.Left ? 1 : 0;
        int x1 = part == PlatformPart.Right ? Size - 2 : Size - 1;
        for (int x = x0; x <= x1; x++)
        {
            board.Set(x, 1, wood.Shine);
            board.Set(x, 2, wood.Light);
            board.Set(x, 3, wood.Mid);
            board.Set(x, 4, wood.Mid);
            board.Set(x, 5, wood.Dark);
        }

        if (part != PlatformPart.Middle)
        {
            // rope lashing and a bracket under the end of the plank
            int bx = part == PlatformPart.Left ? 4 : Size - 8;
            board.FillRect(bx, 6, 4, 4, Palette.DarkWood.Mid);
            board.FillRect(bx, 6, 4, 1, Palette.DarkWood.Light);
            board.FillPolygon(Palette.DarkWood.Mid, bx, 9, bx + 4, 9, bx + 2, 13);
            board.FillRect(bx, 2, 4, 2, Palette.Fuse);
            board.Set(bx + 1, 2, Palette.Cream);
        }
        else
        {
            board.Set(15, 3, wood.Dark);
            board.Set(16, 3, wood.Light);
        }

        c.Draw(TileKit.FinishPlatform(board, part, 1, 5), 0, 0);
        return c;
    }

    /// <summary>Stone blocks in running bond, two courses per tile.</summary>
    private static Canvas Wall()
    {
        var c = new Canvas(Size, Size);
        Ramp stone = Palette.Stone;
        var rng = new Rng(4242);
        for (int course = 0; course < 2; course++)
        {
            int offset = course == 0 ? 0 : 8;
            for (int block = -1; block < 2; block++)
            {
                int bx = block * 16 + offset, by = course * 16;
                Rgba face = rng.NextDouble() < 0.5 ? stone.Mid : stone.Mid.MixRgb(stone.Light, 0.25);
                for (int y = by; y < by + 16; y++)
                {
                    for (int x = bx; x < bx + 16; x++)
                    {
                        int ix = x - bx, iy = y - by;
                        Rgba col = ix == 15 || iy == 15 ? stone.Dark : ix == 0 || iy == 0 ? stone.Light : ix == 14 || iy == 14 ? face.MixRgb(stone.Dark, 0.4) : face;
                        c.Set(((x % Size) + Size) % Size, y, col);
                    }
                }

                // a chip and a crack for texture
                int cx = ((bx + 4 + rng.Range(0, 6)) % Size + Size) % Size, cy = by + 4 + rng.Range(0, 6);
                c.Set(cx, cy, stone.Dark);
                c.Set(cx + 1, cy, stone.Shine);
                c.Set(cx, cy + 1, stone.Light);
            }
        }

        return c;
    }

    /// <summary>Dim bricks for the back wall: low contrast so the play layer stands out.</summary>
    private static Canvas BackgroundBrick()
    {
        var c = new Canvas(Size, Size);
        Ramp brick = Palette.Brick;
        for (int y = 0; y < Size; y++)
        {
            int row = y / 8, iy = y % 8;
            int offset = row % 2 == 0 ? 0 : 8;
            for (int x = 0; x < Size; x++)
            {
                int ix = ((x + offset) % 16 + 16) % 16;
                Rgba col = iy == 7 || ix == 15 ? brick.Dark : iy == 0 ? brick.Light : brick.Mid;
                if ((x * 3 + y * 5) % 17 == 0 && iy > 1 && iy < 6 && ix < 14)
                {
                    col = brick.Shine;
                }

                c.Set(x, y, col);
            }
        }

        return c;
    }
}
