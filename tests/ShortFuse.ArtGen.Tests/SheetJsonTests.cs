/*
 * Validates the committed sprite sheets, where each JSON file describes the PNG of the same name.
 * The general test checks metadata, frame rectangles, tags and visible content for the listed
 * sheets; the others pin down frame sizes, tag order, animation times and required frame names. A
 * frame's name is the sheet name, a space and its own name, and tags refer to frames by index in
 * the frames array. Each test parses the JSON afresh and keeps the document open while it uses its
 * elements.
 */
using System.Text.Json;

namespace ShortFuse.ArtGen.Tests;

public class SheetJsonTests
{
    /// <summary>
    /// A sheet has to be listed here to get the general checks; the folder is not scanned.
    /// </summary>
    public static TheoryData<string> SheetNames() =>
    [
        "player", "bomb", "door", "fx", "tiles", "tiles_cave", "tiles_fortress", "background", "background_cave", "background_fortress", "background_thanks", "ui",
        "bald_pirate", "cap", "captain", "cucumber", "big_guy", "whale", "alarm",
    ];

    [Theory]
    [MemberData(nameof(SheetNames))]
    public void Frames_lie_inside_the_image_and_tags_cover_existing_frames(string name)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(RepoContent.At("sprites", name + ".json")));
        JsonElement meta = doc.RootElement.GetProperty("meta");
        Assert.Equal("ShortFuse.ArtGen", meta.GetProperty("app").GetString());
        Assert.Equal(name + ".png", meta.GetProperty("image").GetString());
        Assert.Equal("RGBA8888", meta.GetProperty("format").GetString());
        Assert.Equal(32, meta.GetProperty("pixelsPerUnit").GetInt32());

        PngFile png = PngFile.Read(RepoContent.At("sprites", name + ".png"));
        Assert.Equal(png.Width, meta.GetProperty("size").GetProperty("w").GetInt32());
        Assert.Equal(png.Height, meta.GetProperty("size").GetProperty("h").GetInt32());

        var frames = doc.RootElement.GetProperty("frames").EnumerateArray().ToList();
        // The loops below would pass on an empty array, so emptiness is ruled out first.
        Assert.NotEmpty(frames);
        var names = new HashSet<string>();
        foreach (JsonElement f in frames)
        {
            string filename = f.GetProperty("filename").GetString()!;
            Assert.StartsWith(name + " ", filename, StringComparison.Ordinal);
            // Add returns false for a name already in the set, which is how duplicates are caught.
            Assert.True(names.Add(filename), $"duplicate frame name {filename}");
            JsonElement r = f.GetProperty("frame");
            int x = r.GetProperty("x").GetInt32(), y = r.GetProperty("y").GetInt32();
            int w = r.GetProperty("w").GetInt32(), h = r.GetProperty("h").GetInt32();
            // The right and bottom edges are exclusive, so x + w may equal the image width: a 48
            // wide frame at x = 48 fits a 96 wide image.
            Assert.True(x >= 0 && y >= 0 && w > 0 && h > 0 && x + w <= png.Width && y + h <= png.Height, $"{filename} at {x},{y} {w}x{h}");
            Assert.True(f.GetProperty("duration").GetInt32() > 0, filename);
        }

        foreach (JsonElement tag in meta.GetProperty("frameTags").EnumerateArray())
        {
            int from = tag.GetProperty("from").GetInt32(), to = tag.GetProperty("to").GetInt32();
            // Both ends of a tag are inclusive, so to must stay below the frame count and a
            // one-frame tag has from equal to to.
            Assert.True(0 <= from && from <= to && to < frames.Count, $"tag {tag.GetProperty("name").GetString()} {from}..{to}");
            Assert.Equal("forward", tag.GetProperty("direction").GetString());
        }

        // a frame that is all clear means art went missing or the rectangle is off
        foreach (JsonElement f in frames)
        {
            JsonElement r = f.GetProperty("frame");
            Assert.True(HasInk(png, r), $"{f.GetProperty("filename").GetString()} is blank");
        }
    }

    [Theory]
    [InlineData("player", 48, 48, "idle,run,jump,fall,land,hit,dead,door_in,door_out")]
    [InlineData("bomb", 96, 96, "bomb_on,bomb_off,bomb_explotion")]
    [InlineData("door", 48, 64, "door_closed,door_open,door_opened")]
    [InlineData("fx", 32, 16, "jump_dust,land_dust,run_dust")]
    [InlineData("tiles", 32, 32, "")]
    [InlineData("tiles_cave", 32, 32, "")]
    [InlineData("tiles_fortress", 32, 32, "")]
    public void Animation_sheet_has_its_tags_and_one_frame_size(string name, int w, int h, string tags)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(RepoContent.At("sprites", name + ".json")));
        foreach (JsonElement f in doc.RootElement.GetProperty("frames").EnumerateArray())
        {
            JsonElement r = f.GetProperty("frame");
            // Checked for each frame, since one size per sheet lets a frame be swapped for another
            // without shifting the drawing.
            Assert.Equal((w, h), (r.GetProperty("w").GetInt32(), r.GetProperty("h").GetInt32()));
        }

        var actual = doc.RootElement.GetProperty("meta").GetProperty("frameTags").EnumerateArray().Select(t => t.GetProperty("name").GetString()).ToArray();
        // Order counts as well as content. The empty case is separate because splitting an empty
        // string gives one empty entry, not an empty array.
        Assert.Equal(tags.Length == 0 ? [] : tags.Split(','), actual);
    }

    [Theory]
    [InlineData("player", "door_in", 700, 900)]
    [InlineData("player", "door_out", 500, 700)]
    [InlineData("bomb", "bomb_explotion", 700, 900)]
    public void Passage_takes_about_its_intended_time(string sheet, string tag, int minMs, int maxMs)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(RepoContent.At("sprites", sheet + ".json")));
        var frames = doc.RootElement.GetProperty("frames").EnumerateArray().ToList();
        // Single throws when the tag is missing or appears twice, so the total can't come from the
        // wrong frames.
        JsonElement t = doc.RootElement.GetProperty("meta").GetProperty("frameTags").EnumerateArray().Single(x => x.GetProperty("name").GetString() == tag);
        int total = 0;
        // The loop includes the last frame, as tags are inclusive: a tag 3..5 adds up the
        // milliseconds of three frames.
        for (int i = t.GetProperty("from").GetInt32(); i <= t.GetProperty("to").GetInt32(); i++)
        {
            total += frames[i].GetProperty("duration").GetInt32();
        }

        Assert.InRange(total, minMs, maxMs);
    }

    [Theory]
    [InlineData("tiles", "ground_top,ground_fill,ground_left,ground_right,platform_left,platform_middle,platform_right,wall,background_brick")]
    [InlineData("ui", "heart_full,heart_empty,button_left,button_right,button_jump,button_bomb,button_kick,button_pause,panel,white,board,button_wide,plate,bar_frame,skull")]
    public void Named_frames_are_present(string sheet, string expected)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(RepoContent.At("sprites", sheet + ".json")));
        var names = doc.RootElement.GetProperty("frames").EnumerateArray().Select(f => f.GetProperty("filename").GetString()).ToHashSet();
        foreach (string n in expected.Split(','))
        {
            // Only presence is required; a sheet may hold further frames, in whatever order.
            Assert.Contains($"{sheet} {n}", names);
        }
    }

    /// <summary>
    /// Scans the frame row by row in image coordinates and stops at the first pixel with alpha
    /// above 0, so one faint pixel is enough to count as ink.
    /// </summary>
    private static bool HasInk(PngFile png, JsonElement r)
    {
        int x0 = r.GetProperty("x").GetInt32(), y0 = r.GetProperty("y").GetInt32();
        for (int y = y0; y < y0 + r.GetProperty("h").GetInt32(); y++)
        {
            for (int x = x0; x < x0 + r.GetProperty("w").GetInt32(); x++)
            {
                if (png.Alpha(x, y) > 0)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
