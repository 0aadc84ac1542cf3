/*
 * Checks how the filled cells of a tile map are merged into rectangles: runs along a row first,
 * then equal runs stacked upwards. BoxesOf draws the map from text rows and returns what
 * TileBoxes.Compute puts in the list, and the tests compare exact boxes or count how often a cell
 * is covered.
 */
using ShortFuse.Platform.Rendering;
using ShortFuse.Platform.Tests.Animation;

namespace ShortFuse.Platform.Tests.Rendering;

public sealed class TileBoxesTests
{
    /// <summary>Rows top to bottom, '#' a tile; the bottom row is y = 0 and the first column x = 0.</summary>
    private static List<CellRange> BoxesOf(params string[] rows)
    {
        var world = new TestWorld();
        var map = world.Create("Ground").AddComponent<Tilemap>();
        var tile = TestWorld.Sprite("ground");
        for (int r = 0; r < rows.Length; r++)
        {
            for (int x = 0; x < rows[r].Length; x++)
            {
                if (rows[r][x] == '#')
                {
                    // The text reads downwards while y grows upwards, so with four rows the first
                    // one lands at y = 3.
                    map.SetTile(x, rows.Length - 1 - r, tile);
                }
            }
        }
        var boxes = new List<CellRange>();
        TileBoxes.Compute(map, boxes);
        return boxes;
    }

    [Fact]
    public void A_row_of_adjacent_tiles_is_one_box_and_gaps_split_it()
    {
        Assert.Equal(new[] { new CellRange(0, 0, 3, 1), new CellRange(4, 0, 2, 1) }, BoxesOf("###.##"));
    }

    [Fact]
    public void Equal_runs_in_rows_above_each_other_stack_into_one_box()
    {
        var boxes = BoxesOf(
            "#....#",
            "#....#",
            "######",
            "######");
        // The two full rows merge into a 6x2 box. Above them the runs at x = 0 and x = 5 differ
        // from the full width, so each starts its own 1x2 box. The list order is part of the
        // expectation.
        Assert.Equal(new[] { new CellRange(0, 0, 6, 2), new CellRange(0, 2, 1, 2), new CellRange(5, 2, 1, 2) }, boxes);
    }

    [Fact]
    public void Every_filled_cell_is_covered_exactly_once()
    {
        string[] rows = { "##.###", ".#####", "###..#", "#.####" };
        var boxes = BoxesOf(rows);
        for (int r = 0; r < rows.Length; r++)
        {
            for (int x = 0; x < rows[r].Length; x++)
            {
                int y = rows.Length - 1 - r;
                // The upper edges are exclusive, otherwise neighbouring boxes would both claim a
                // border cell.
                int covering = boxes.Count(b => x >= b.xMin && x < b.xMin + b.width && y >= b.yMin && y < b.yMin + b.height);
                Assert.Equal(rows[r][x] == '#' ? 1 : 0, covering);
            }
        }
    }

    [Fact]
    public void An_empty_map_has_no_boxes() => Assert.Empty(BoxesOf("....", "...."));
}
