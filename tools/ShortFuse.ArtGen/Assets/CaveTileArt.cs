using ShortFuse.ArtGen.Imaging;

namespace ShortFuse.ArtGen.Assets;

/// <summary>
/// The second world, a cave: cobbled rock under a mossy lip, boulder walls, stone ledges as
/// one-way platforms, and stalactites, crystals and mushrooms. Same frame names as the ship's tiles.
/// </summary>
public static partial class CaveTileArt
{
    private const int Size = TileArt.Size;

    // the moss on top of ground tiles, at its shallowest
    private const int MossDepth = 5;

    public static SpriteSheet Build()
    {
        var sheet = new SpriteSheet("tiles_cave", extrude: true);
        TileKit.AddGround(sheet, GroundTop, GroundFill, new TileKit.Edge(MossDepth, Palette.Moss.Light, Palette.Moss.Shine, Palette.Rock.Light, Palette.Rock.Shine));
        TileKit.AddPlatforms(sheet, Ledge);
        sheet.Add(Wall(), 100, "wall");
        sheet.Add(BackWall(), 100, "back_wall");
        sheet.Add(Stalactite(), 100, "deco_stalactite");
        sheet.Add(Crystals(), 100, "deco_crystals");
        sheet.Add(Mushrooms(), 100, "deco_mushrooms");
        return sheet;
    }

    /// <summary>Cobbled rock: stones of two tones split by dark cracks; tiles seamlessly.</summary>
    private static Canvas GroundFill()
    {
        var c = new Canvas(Size, Size);
        Ramp rock = Palette.Rock;
        TileKit.PaintCells(c, TileKit.Cells(5, 9001), i => i % 3 == 0 ? rock.Mid.MixRgb(rock.Dark, 0.35) : i % 3 == 1 ? rock.Mid : rock.Mid.MixRgb(rock.Light, 0.2), rock.Dark, rock.Light, rock.Mid.MixRgb(rock.Dark, 0.6));
        // a few pebbles
        var rng = new Rng(9011);
        for (int k = 0; k < 5; k++)
        {
            int x = rng.Range(1, Size - 2), y = rng.Range(1, Size - 2);
            c.Set(x, y, rock.Shine);
            c.Set(x + 1, y, rock.Light);
        }

        return c;
    }

    /// <summary>Rock with a moss lip whose lower edge hangs in short drips.</summary>
    private static Canvas GroundTop()
    {
        Canvas c = GroundFill();
        Ramp moss = Palette.Moss;
        int[] drip = [0, 1, 1, 0, 0, 2, 3, 2, 0, 0, 1, 0, 0, 0, 1, 2, 1, 0, 0, 0, 3, 4, 2, 0, 1, 1, 0, 0, 2, 1, 0, 0];
        for (int x = 0; x < Size; x++)
        {
            int depth = MossDepth + drip[x];
            c.Set(x, 0, Palette.Outline);
            c.Set(x, 1, moss.Shine);
            c.Set(x, 2, moss.Light);
            for (int y = 3; y < depth; y++)
            {
                c.Set(x, y, y == depth - 1 ? moss.Dark : moss.Mid);
            }

            c.Set(x, depth, Palette.Outline.MixRgb(moss.Dark, 0.3));
            c.Set(x, depth + 1, c.Get(x, depth + 1).MixRgb(Palette.Outline, 0.35));
        }

        foreach (int x in new[] { 5, 13, 26 })
        {
            c.Set(x, 2, moss.Shine);
            c.Set(x + 1, 3, moss.Light);
        }

        return c;
    }

    /// <summary>Big boulders packed together, deeper-toned than the floor so walls read as solid.</summary>
    private static Canvas Wall()
    {
        var c = new Canvas(Size, Size);
        Ramp rock = Palette.Rock;
        TileKit.PaintCells(c, TileKit.Cells(4, 9021), i => i % 2 == 0 ? rock.Mid.MixRgb(rock.Dark, 0.25) : rock.Mid.MixRgb(rock.Light, 0.2), Palette.Outline, rock.Light, rock.Dark);
        return c;
    }

    /// <summary>The far rock: dim and soft, so the play layer stands out.</summary>
    private static Canvas BackWall()
    {
        var c = new Canvas(Size, Size);
        Rgba face = Palette.Brick.Mid.MixRgb(Palette.Rock.Dark, 0.5);
        TileKit.PaintCells(c, TileKit.Cells(5, 9031), i => i % 2 == 0 ? face : face.MixRgb(Palette.Brick.Dark, 0.3), Palette.Brick.Dark, face.MixRgb(Palette.Brick.Light, 0.3), face.MixRgb(Palette.Brick.Dark, 0.5));
        return c;
    }

    /// <summary>A stone slab, thicker and rougher than a plank, moss on its top and rock hanging from its ends.</summary>
    private static Canvas Ledge(PlatformPart part)
    {
        var board = new Canvas(Size, Size);
        Ramp rock = Palette.Rock;
        int x0 = part == PlatformPart.Left ? 1 : 0;
        int x1 = part == PlatformPart.Right ? Size - 2 : Size - 1;
        int[] under = [0, 1, 1, 2, 1, 0, 0, 1, 2, 2, 1, 0, 1, 1, 0, 0, 1, 2, 1, 1, 0, 0, 1, 0, 1, 2, 2, 1, 0, 1, 1, 0];
        for (int x = x0; x <= x1; x++)
        {
            board.Set(x, 1, Palette.Moss.Light);
            board.Set(x, 2, x % 7 == 3 ? Palette.Moss.Mid : rock.Light);
            for (int y = 3; y <= 6 + under[x]; y++)
            {
                board.Set(x, y, y == 6 + under[x] ? rock.Dark : rock.Mid);
            }
        }

        if (part != PlatformPart.Middle)
        {
            // a rock knob under the end
            int cx = part == PlatformPart.Left ? 7 : Size - 8;
            board.FillPolygon(rock.Mid, cx - 4, 7, cx + 4, 7, cx + 1, 14, cx - 1, 14);
            board.FillPolygon(rock.Light, cx - 4, 7, cx - 1, 7, cx - 1, 13);
        }
        else
        {
            board.Set(11, 4, rock.Dark);
            board.Set(12, 4, rock.Light);
            board.Set(22, 5, rock.Dark);
        }

        return TileKit.FinishPlatform(board, part, 1, 6);
    }
}
