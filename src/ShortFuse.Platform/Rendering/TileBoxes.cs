namespace ShortFuse.Platform.Rendering;

/// <summary>
/// Covers the filled cells of a tile map with few boxes: each row's runs of adjacent cells become
/// one box, and runs that span the same columns in consecutive rows are stacked into one. Fewer
/// seams means fewer edges for a sliding body to catch on.
/// </summary>
internal static class TileBoxes
{
    public static void Compute(Tilemap map, List<CellRange> boxes)
    {
        boxes.Clear();
        var area = map.cellBounds;
        if (area.IsEmpty)
        {
            return;
        }
        // Boxes still open for stacking: those that end in the row below the current one.
        var open = new List<int>();
        var stillOpen = new List<int>();
        for (int y = area.yMin; y < area.yMin + area.height; y++)
        {
            stillOpen.Clear();
            int x = area.xMin;
            int end = area.xMin + area.width;
            while (x < end)
            {
                if (!map.HasTile(x, y))
                {
                    x++;
                    continue;
                }
                int start = x;
                while (x < end && map.HasTile(x, y))
                {
                    x++;
                }
                int width = x - start;
                int stacked = open.FindIndex(i => boxes[i].xMin == start && boxes[i].width == width);
                if (stacked >= 0)
                {
                    int index = open[stacked];
                    var b = boxes[index];
                    boxes[index] = b with { height = b.height + 1 };
                    stillOpen.Add(index);
                }
                else
                {
                    boxes.Add(new CellRange(start, y, width, 1));
                    stillOpen.Add(boxes.Count - 1);
                }
            }
            (open, stillOpen) = (stillOpen, open);
        }
    }
}
