/*
 * Reads the "tiles" field of a tile map and sets its cells. Register attaches Read to the Tilemap
 * type, and Read does the rest in one pass. The palette is read before the rows because each row
 * is checked against its keys. Cells are set only after the whole value has passed, so a value
 * with mistakes leaves the map as it was.
 */
using System.Text.Json;
using ShortFuse.Platform.Rendering;

namespace ShortFuse.Platform.Data;

/// <summary>
/// A tile map's "tiles": a palette of one-character keys to sprites and rows of those characters,
/// top row first, drawn so that the first character of the last row sits at "origin".
/// <code>
/// "tiles": {"origin": [0, 0],
///           "palette": {"#": {"asset": "sprites/tiles.json", "name": "tiles ground_top"}},
///           "rows": ["#   #", "#####"]}
/// </code>
/// A space or "." is an empty cell.
/// </summary>
internal static class TilemapTiles
{
    public const string FieldName = "tiles";

    /// <summary>The most rows, and cells a row, a map may have: far beyond any level, small enough to build at once.</summary>
    public const int MaxSide = 4096;

    public static void Register(LevelReader reader) => reader.RegisterExtraField(typeof(Tilemap), FieldName, Read);

    private static bool Read(ValueContext context, object target, JsonElement json, string place)
    {
        var report = context.FileReport;
        if (!JsonText.CheckObject(report, json, place, "tiles {\"origin\", \"palette\", \"rows\"}", "origin", "palette", "rows"))
        {
            return false;
        }
        bool ok = true;
        // Without an "origin" the last row starts at cell (0, 0).
        int originX = 0, originY = 0;
        if (JsonText.Has(json, "origin", out var originJson))
        {
            ok &= Scalars.TryNumbers(report, originJson, JsonText.Key(place, "origin"), 2, 2, "the cell [x, y] of the last row's first character", out var origin);
            originX = (int)origin.X;
            originY = (int)origin.Y;
            // The cast drops the fraction, so 1.5 becomes 1, no longer equals the number read, and
            // is refused.
            if (origin.X != originX || origin.Y != originY)
            {
                report.Add(JsonText.Key(place, "origin"), "expected whole cell numbers [x, y]");
                ok = false;
            }
        }
        var palette = new Dictionary<char, Sprite?>();
        if (!JsonText.Has(json, "palette", out var paletteJson) || paletteJson.ValueKind != JsonValueKind.Object)
        {
            report.Add(JsonText.Key(place, "palette"), "expected a palette: an object of one-character keys to sprites");
            return false;
        }
        foreach (var entry in paletteJson.EnumerateObject())
        {
            var at = JsonText.Key(JsonText.Key(place, "palette"), entry.Name);
            // Space and "." are reserved for empty cells. Length counts UTF-16 units, so a symbol
            // that needs two of them, such as most emoji, is refused too.
            if (entry.Name.Length != 1 || entry.Name[0] is ' ' or '.')
            {
                report.Add(at, $"expected a palette key of one character other than space and \".\", found \"{entry.Name}\"");
                ok = false;
                continue;
            }
            if (context.TryRead(typeof(Sprite), entry.Value, at, out var sprite))
            {
                // A key written twice keeps its last sprite.
                palette[entry.Name[0]] = (Sprite?)sprite;
            }
            else
            {
                ok = false;
            }
        }
        if (!JsonText.Has(json, "rows", out var rowsJson) || rowsJson.ValueKind != JsonValueKind.Array)
        {
            report.Add(JsonText.Key(place, "rows"), "expected the rows as a list of text, top row first");
            return false;
        }
        var rows = new List<string>();
        int r = 0;
        foreach (var rowJson in rowsJson.EnumerateArray())
        {
            // After the increment r is the number of rows seen so far, including this one, so the
            // limit below trips on row 4097.
            var at = JsonText.Index(JsonText.Key(place, "rows"), r++);
            if (!Scalars.TryString(report, rowJson, at, out var row))
            {
                ok = false;
                continue;
            }
            // Ends the reading at once, unlike the other row mistakes, so an oversized list cannot
            // go on producing messages.
            if (row.Length > MaxSide || r > MaxSide)
            {
                report.Add(at, row.Length > MaxSide
                    ? $"a row of {row.Length} cells; expected at most {MaxSide}"
                    : $"more than {MaxSide} rows; expected at most {MaxSide}");
                return false;
            }
            // Remembers the first wrong column, counted from 0, and how many there are. With only
            // "#" in the palette, "#ab" gives column 1 and one more cell.
            int first = -1, bad = 0;
            for (int c = 0; c < row.Length; c++)
            {
                if (row[c] is not (' ' or '.') && !palette.ContainsKey(row[c]))
                {
                    first = first < 0 ? c : first;
                    bad++;
                }
            }
            if (bad > 0)
            {
                // One line a row, however many cells are wrong in it.
                string more = bad > 1 ? $" (and {bad - 1} more cells of this row)" : "";
                report.Add(at, $"column {first}: {JsonText.Quote(row[first].ToString())} is not in the palette{more}; expected one of: {string.Join(", ", palette.Keys.Select(k => JsonText.Quote(k.ToString())))} or a space");
                ok = false;
            }
            rows.Add(row);
        }
        // Last exit before the map is changed.
        if (!ok)
        {
            return false;
        }
        var map = (Tilemap)target;
        for (int i = 0; i < rows.Count; i++)
        {
            // Rows are listed from the top while y grows upwards. With three rows and origin y 0,
            // the first row lands on y 2 and the last on y 0.
            int y = originY + rows.Count - 1 - i;
            for (int c = 0; c < rows[i].Length; c++)
            {
                // Empty cells are never palette keys, so they set nothing. Rows may differ in
                // length; a short one simply ends earlier.
                if (palette.TryGetValue(rows[i][c], out var sprite))
                {
                    map.SetTile(originX + c, y, sprite);
                }
            }
        }
        return true;
    }
}
