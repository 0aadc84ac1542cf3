/*
 * Checks the committed enemy sprite sheets, and the alarm sign, against fixed numbers and drawing
 * rules. Each test calls Sheet.Load, which reads a sheet's JSON for frame rectangles, durations
 * and tag ranges and its PNG for pixels. The tests then ask the Sheet for clip lengths, ink
 * bounds, brightness or single pixels. Frame numbers index the whole sheet, while x and y count
 * from the top left corner of one frame, with y growing downwards.
 */
using System.Text.Json;

namespace ShortFuse.ArtGen.Tests;

/// <summary>
/// What the enemy code counts on in the committed enemy sheets: the clip lengths its hit boxes
/// and animation events are timed to, the feet row its colliders stand on, and whole outlines.
/// </summary>
public class EnemySheetTests
{
    /// <summary>
    /// Packed as 0xRRGGBB, the form Sheet.Rgb returns, so the two compare directly. Alpha has no
    /// part in it.
    /// </summary>
    private const uint Outline = 0x24162B;

    public static TheoryData<string> Kinds() => ["bald_pirate", "cap", "captain", "cucumber", "big_guy", "whale"];

    /// <summary>
    /// The alarm sheet has the single tag "alarm", so it can join only tests that look up no enemy
    /// tag such as "idle" or "dead".
    /// </summary>
    public static TheoryData<string> AllSheets() => ["bald_pirate", "cap", "captain", "cucumber", "big_guy", "whale", "alarm"];

    /// <summary>
    /// The four numbers are frame width, frame height and the length of the skill clip in
    /// milliseconds, after the sheet name. Attack and hit last the same for all kinds, so their
    /// lengths stand in the body.
    /// </summary>
    [Theory]
    [InlineData("bald_pirate", 48, 48, 500)]
    [InlineData("cap", 48, 48, 500)]
    [InlineData("captain", 48, 48, 800)]
    [InlineData("cucumber", 48, 64, 600)]
    [InlineData("big_guy", 64, 64, 1200)]
    [InlineData("whale", 64, 48, 600)]
    public void Kind_has_its_frame_size_tags_and_clip_lengths(string name, int w, int h, int skillMs)
    {
        var sheet = Sheet.Load(name);

        Assert.All(sheet.Frames, f => Assert.Equal((w, h), (f.W, f.H)));
        // The comparison includes order, so the tags must stand in the sheet's JSON in this
        // sequence.
        Assert.Equal(["idle", "run", "attack", "skill", "hit", "dead"], sheet.TagNames);
        Assert.Equal(500, sheet.Length("attack"));
        Assert.Equal(skillMs, sheet.Length("skill"));
        Assert.Equal(300, sheet.Length("hit"));
        // Death has only a lower limit, unlike the other timed clips, which must match to the
        // millisecond.
        Assert.True(sheet.Length("dead") >= 600, $"dead lasts {sheet.Length("dead")} ms");
    }

    [Fact]
    public void Alarm_sign_pops_for_its_clip_length()
    {
        var sheet = Sheet.Load("alarm");

        Assert.All(sheet.Frames, f => Assert.Equal((16, 16), (f.W, f.H)));
        Assert.Equal(["alarm"], sheet.TagNames);
        Assert.Equal(600, sheet.Length("alarm"));
    }

    /// <summary>
    /// Run and skill frames are not held to this rule, and of the death clip only the last frame
    /// is, so the figure may leave the ground in between.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Standing_frames_put_the_feet_on_the_second_last_row(string name)
    {
        var sheet = Sheet.Load(name);
        foreach (string tag in new[] { "idle", "attack", "hit" })
        {
            foreach (int i in sheet.FramesOf(tag))
            {
                // Rows count from 0 at the top: in a frame 48 high the lowest ink must be on row
                // 46, which leaves row 47 clear.
                Assert.True(sheet.Bounds(i).MaxY == sheet.Frames[i].H - 2, $"{name} {tag} frame {i} ends on row {sheet.Bounds(i).MaxY}");
            }
        }

        int last = sheet.FramesOf("dead").Last();
        Assert.Equal(sheet.Frames[last].H - 2, sheet.Bounds(last).MaxY);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_dead_body_ends_lower_than_it_stands(string name)
    {
        var sheet = Sheet.Load(name);

        int standing = sheet.Bounds(sheet.FramesOf("idle").First()).MinY;
        int lying = sheet.Bounds(sheet.FramesOf("dead").Last()).MinY;

        // A larger row number is lower on screen. With the standing top on row 10, the body's top
        // must be on row 15 or below.
        Assert.True(lying > standing + 4, $"{name}: dead body's top on row {lying}, standing top on row {standing}");
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_hit_opens_with_a_flash(string name)
    {
        var sheet = Sheet.Load(name);

        double rest = sheet.MeanBrightness(sheet.FramesOf("idle").First());
        double flash = sheet.MeanBrightness(sheet.FramesOf("hit").First());

        // Brightness runs from 0 to 255 and is averaged over inked pixels only, so the size of the
        // figure does not sway the result.
        Assert.True(flash > rest + 40, $"{name}: hit frame brightness {flash:F0} against {rest:F0} at rest");
    }

    [Theory]
    [MemberData(nameof(AllSheets))]
    public void Every_shape_is_closed_in_ink_and_nothing_touches_the_frame_edge(string name)
    {
        var sheet = Sheet.Load(name);
        for (int i = 0; i < sheet.Frames.Count; i++)
        {
            var f = sheet.Frames[i];
            for (int y = 0; y < f.H; y++)
            {
                for (int x = 0; x < f.W; x++)
                {
                    byte a = sheet.Alpha(i, x, y);
                    // Alpha must be fully on or off, so the tests for clear neighbours below have
                    // no in-between case.
                    Assert.True(a is 0 or 255, $"{name} frame {i} ({x}, {y}) is half clear");
                    if (a == 0)
                    {
                        continue;
                    }

                    // Ink on the outermost row or column fails even in the outline colour, because
                    // a shape that reaches it may have been cut off.
                    Assert.False(x == 0 || y == 0 || x == f.W - 1 || y == f.H - 1, $"{name} frame {i} is cut by the frame edge at ({x}, {y})");
                    // Only the four direct neighbours count. A pixel that meets clear space just
                    // at a corner is not an edge and may have any colour.
                    bool edge = sheet.Alpha(i, x - 1, y) == 0 || sheet.Alpha(i, x + 1, y) == 0 || sheet.Alpha(i, x, y - 1) == 0 || sheet.Alpha(i, x, y + 1) == 0;
                    Assert.True(!edge || sheet.Rgb(i, x, y) == Outline, $"{name} frame {i} has an unlined edge pixel at ({x}, {y})");
                }
            }
        }
    }

    /// <summary>A committed sheet: its frames, tags and pixels.</summary>
    private sealed class Sheet
    {
        private readonly PngFile _png;

        private Sheet(PngFile png, List<(int X, int Y, int W, int H, int Ms)> frames, Dictionary<string, (int From, int To)> tags)
        {
            _png = png;
            Frames = frames;
            Tags = tags;
        }

        public List<(int X, int Y, int W, int H, int Ms)> Frames { get; }

        public Dictionary<string, (int From, int To)> Tags { get; }

        /// <summary>Tag names in sheet order.</summary>
        public List<string> TagNames { get; private init; } = [];

        /// <summary>
        /// Fails with an exception if a file or property is missing, or if two tags share a name,
        /// since ToDictionary rejects duplicate keys.
        /// </summary>
        public static Sheet Load(string name)
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(RepoContent.At("sprites", name + ".json")));
            var frames = doc.RootElement.GetProperty("frames").EnumerateArray().Select(f =>
            {
                JsonElement r = f.GetProperty("frame");
                return (r.GetProperty("x").GetInt32(), r.GetProperty("y").GetInt32(), r.GetProperty("w").GetInt32(), r.GetProperty("h").GetInt32(), f.GetProperty("duration").GetInt32());
            }).ToList();
            var list = doc.RootElement.GetProperty("meta").GetProperty("frameTags").EnumerateArray()
                .Select(t => (Name: t.GetProperty("name").GetString()!, From: t.GetProperty("from").GetInt32(), To: t.GetProperty("to").GetInt32())).ToList();
            var tags = list.ToDictionary(t => t.Name, t => (t.From, t.To));
            // The names come from the list because a Dictionary does not promise to keep its
            // order.
            return new Sheet(PngFile.Read(RepoContent.At("sprites", name + ".png")), frames, tags) { TagNames = [.. list.Select(t => t.Name)] };
        }

        /// <summary>
        /// Both ends of a tag are inclusive, hence the + 1: from 4 to 6 gives frames 4, 5 and 6. An
        /// unknown tag throws.
        /// </summary>
        public IEnumerable<int> FramesOf(string tag) => Enumerable.Range(Tags[tag].From, Tags[tag].To - Tags[tag].From + 1);

        public int Length(string tag) => FramesOf(tag).Sum(i => Frames[i].Ms);

        /// <summary>Alpha at (x, y) of frame <paramref name="i"/>; outside the frame counts as clear.</summary>
        public byte Alpha(int i, int x, int y)
        {
            var f = Frames[i];
            return x < 0 || y < 0 || x >= f.W || y >= f.H ? (byte)0 : _png.Alpha(f.X + x, f.Y + y);
        }

        /// <summary>
        /// The colour as 0xRRGGBB. Unlike Alpha it does not check the range, so x and y must lie
        /// inside the frame, or a pixel of a neighbouring frame could be read.
        /// </summary>
        public uint Rgb(int i, int x, int y)
        {
            // Four bytes per pixel, row by row over the whole sheet. In a sheet 100 wide, pixel
            // (2, 1) of a frame at (48, 0) starts at byte (100 + 48 + 2) * 4 = 600.
            int p = ((Frames[i].Y + y) * _png.Width + Frames[i].X + x) * 4;
            return (uint)(_png.Rgba[p] << 16 | _png.Rgba[p + 1] << 8 | _png.Rgba[p + 2]);
        }

        /// <summary>
        /// The first and last rows that hold ink. A frame without ink keeps the starting values, so
        /// MaxY is -1 and cannot equal a real row.
        /// </summary>
        public (int MinY, int MaxY) Bounds(int i)
        {
            int min = int.MaxValue, max = -1;
            for (int y = 0; y < Frames[i].H; y++)
            {
                for (int x = 0; x < Frames[i].W; x++)
                {
                    if (Alpha(i, x, y) > 0)
                    {
                        min = Math.Min(min, y);
                        max = Math.Max(max, y);
                    }
                }
            }

            return (min, max);
        }

        /// <summary>
        /// The mean of (R + G + B) / 3 over inked pixels. With no ink this is 0.0 / 0, which is
        /// NaN, and every greater-than comparison with NaN is false.
        /// </summary>
        public double MeanBrightness(int i)
        {
            double sum = 0;
            int n = 0;
            for (int y = 0; y < Frames[i].H; y++)
            {
                for (int x = 0; x < Frames[i].W; x++)
                {
                    if (Alpha(i, x, y) > 0)
                    {
                        uint c = Rgb(i, x, y);
                        sum += ((c >> 16) + ((c >> 8) & 0xFF) + (c & 0xFF)) / 3.0;
                        n++;
                    }
                }
            }

            return sum / n;
        }
    }
}
