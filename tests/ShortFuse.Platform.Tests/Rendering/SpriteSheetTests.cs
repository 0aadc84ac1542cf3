/*
 * Checks how sprite sheet JSON becomes sprites, tags and clips, and the exact message a malformed
 * sheet produces. The well-formed sheet in Good feeds the parsing, clip and loading tests, while
 * the error theories assemble small sheets through Meta, WithFrame and WithTag so that a row can
 * break one detail. Parse takes the text together with the sheet's path, which both locates the
 * image and prefixes the errors; Load finds the text below a root folder on disk.
 */
using System.Numerics;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Rendering;

namespace ShortFuse.Platform.Tests.Rendering;

public sealed class SpriteSheetTests
{
    /// <summary>
    /// The frames lie two pixels apart and end exactly at the image edge: 98 + 96 = 194 and 98 + 48
    /// = 146. A change to a rectangle or to the size must keep each frame inside the image, or
    /// parsing fails before the assertions run. The third frame is half as high and lasts longer,
    /// so a mixed-up frame shows.
    /// </summary>
    private const string Good = """
        {"frames":[
          {"filename":"bomb 0","frame":{"x":0,"y":0,"w":96,"h":96},"duration":80},
          {"filename":"bomb 1","frame":{"x":98,"y":0,"w":96,"h":96},"duration":80},
          {"filename":"bomb 2","frame":{"x":0,"y":98,"w":96,"h":48},"duration":150}
        ],
        "meta":{"app":"ShortFuse.ArtGen","image":"bomb.png","size":{"w":194,"h":146},
          "frameTags":[
            {"name":"bomb_on","from":0,"to":1,"direction":"forward"},
            {"name":"bomb_explotion","from":0,"to":2,"direction":"pingpong"}
          ],
          "pixelsPerUnit":32,"pivot":{"x":0.5,"y":0.25}}}
        """;

    [Fact]
    public void A_sheet_gives_sprites_cut_from_its_texture_with_durations_and_tags()
    {
        var sheet = SpriteSheet.Parse(Good, "sprites/bomb.json");
        // The image name is resolved against the folder of the sheet, not against the content
        // root, so "bomb.png" gains the "sprites/" prefix.
        Assert.Equal("sprites/bomb.png", sheet.texturePath);
        Assert.Equal(3, sheet.frames.Count);
        var last = sheet.frames[2];
        Assert.Equal("bomb 2", last.name);
        Assert.Equal("sprites/bomb.png", last.texturePath);
        // The rectangle keeps the pixel coordinates of the JSON; y stays 98 and is not flipped to
        // count from the bottom.
        Assert.Equal(new PixelRect(0, 98, 96, 48), last.rect);
        Assert.Equal(new Vector2(0.5f, 0.25f), last.pivot);
        // Size is in world units, pixels divided by pixelsPerUnit: 96 / 32 = 3 and 48 / 32 = 1.5.
        Assert.Equal(new Vector2(3f, 1.5f), last.size);
        // The JSON counts milliseconds and the sheet seconds, so 80 becomes 0.08. The comparison
        // is exact, without a tolerance.
        Assert.Equal(new[] { 0.08f, 0.08f, 0.15f }, sheet.frameDurations);
        Assert.Equal(new[] { "bomb_on", "bomb_explotion" }, sheet.tags.Select(t => t.name));
        // A tag's "to" is inclusive: 0 to 1 gives two frames.
        Assert.Equal(new[] { 0.08f, 0.08f }, sheet.FindTag("bomb_on")!.frameDurations);
    }

    [Fact]
    public void A_tag_becomes_a_clip_of_its_frames_in_its_direction()
    {
        var sheet = SpriteSheet.Parse(Good, "sprites/bomb.json");
        var on = sheet.CreateClip("bomb_on", isLooping: true);
        Assert.Equal("bomb_on", on.name);
        Assert.True(on.isLooping);
        // The length is the sum of the two 0.08 durations, compared to five decimals because float
        // sums may be slightly off.
        Assert.Equal(0.16f, on.length, 5);

        var blast = sheet.CreateClip("bomb_explotion", isLooping: false, clipName: "blast");
        Assert.Equal("blast", blast.name);
        // Pingpong runs 0, 1, 2 and then back to 1. Neither end is repeated, so a loop can
        // continue with frame 0 without showing it twice in a row.
        Assert.Equal(new[] { "bomb 0", "bomb 1", "bomb 2", "bomb 1" }, blast.frames.Select(f => f.sprite!.name));
        // The frame shown again on the way back counts with its own duration, which makes 0.39
        // seconds from three frames.
        Assert.Equal(0.08f + 0.08f + 0.15f + 0.08f, blast.length, 5);

        // The call passes no path, yet the message names the file, so a parsed sheet has to
        // remember where it came from.
        var e = Assert.Throws<ContentException>(() => sheet.CreateClip("bomb_off", false));
        Assert.Equal("sprites/bomb.json at meta.frameTags: there is no tag \"bomb_off\"", e.Message);
    }

    [Fact]
    public void Frames_may_be_an_object_keyed_by_filename_and_defaults_fill_the_rest()
    {
        // "door 1" is written first on purpose: frames must keep the order of the document,
        // because tags refer to them by index and sorting by name would shift them.
        const string hash = """
            {"frames":{
              "door 1":{"frame":{"x":48,"y":0,"w":48,"h":64},"duration":100},
              "door 0":{"frame":{"x":0,"y":0,"w":48,"h":64},"duration":100}},
             "meta":{"image":"../shared/door.png","size":{"w":96,"h":64}}}
            """;
        var sheet = SpriteSheet.Parse(hash, "sprites/door/door.json");
        Assert.Equal(new[] { "door 1", "door 0" }, sheet.frames.Select(f => f.name));
        // Going up a folder is allowed while the result stays below the content root: from
        // "sprites/door/", "../shared" leads to "sprites/shared".
        Assert.Equal("sprites/shared/door.png", sheet.texturePath);
        // This sheet leaves out pixelsPerUnit, pivot and frameTags, so the values here are the
        // defaults: 100, the centre, and an empty list rather than null.
        Assert.Equal(100f, sheet.pixelsPerUnit);
        Assert.Equal(new Vector2(0.5f, 0.5f), sheet.pivot);
        Assert.Empty(sheet.tags);
    }

    /// <summary>
    /// A constant rather than a helper method, because the InlineData arguments below splice it in
    /// and attribute arguments must be compile-time constants. Its 64x32 image is the limit the
    /// frame rectangles are checked against.
    /// </summary>
    private const string Meta = "\"meta\":{\"image\":\"a.png\",\"size\":{\"w\":64,\"h\":32}}";

    /// <summary>
    /// The given frame is the only one, so its errors are reported at frames[0].
    /// </summary>
    private static string WithFrame(string frame) => "{\"frames\":[" + frame + "]," + Meta + "}";

    private const string OkFrame = "{\"filename\":\"a\",\"frame\":{\"x\":0,\"y\":0,\"w\":32,\"h\":32},\"duration\":100}";

    /// <summary>
    /// Builds two valid frames, "a" and "b", so tag indices 0 and 1 exist and 2 does not. The
    /// argument is pasted between the brackets as it is, which lets one row pass two tags separated
    /// by a comma.
    /// </summary>
    private static string WithTag(string tag) =>
        "{\"frames\":[" + OkFrame + "," + OkFrame.Replace("\"a\"", "\"b\"", StringComparison.Ordinal) + "],\"meta\":{\"image\":\"a.png\",\"size\":{\"w\":64,\"h\":32},\"frameTags\":[" + tag + "]}}";

    /// <summary>
    /// Several rows pair an empty frame list with a bad "meta" and expect the complaint about
    /// "meta", so it has to be checked before the frames are counted. The first row holds 11 bytes
    /// and breaks off, hence byte 12, counted from 1. "../../x.png" fails because the first step up
    /// from "s/" reaches the content root and the second leaves it.
    /// </summary>
    [Theory]
    [InlineData("{\"frames\":[", "s/a.json at line 1, byte 12: this is not valid JSON")]
    [InlineData("[]", "s/a.json at $: expected an object with \"frames\" and \"meta\", found an array")]
    [InlineData("{\"frames\":[]}", "s/a.json at $: \"meta\" is missing")]
    [InlineData("{" + Meta + "}", "s/a.json at $: \"frames\" is missing")]
    [InlineData("{\"frames\":5," + Meta + "}", "s/a.json at frames: expected an array of frames or an object of frames keyed by filename, found 5")]
    [InlineData("{\"frames\":[]," + Meta + "}", "s/a.json at frames: expected at least one frame")]
    [InlineData("{\"frames\":[],\"meta\":{\"image\":\"../../x.png\",\"size\":{\"w\":1,\"h\":1}}}", "s/a.json at meta.image: \"../../x.png\", read from the sheet's folder, is not a file inside content/")]
    [InlineData("{\"frames\":[],\"meta\":{\"image\":\"/etc/x.png\",\"size\":{\"w\":1,\"h\":1}}}", "s/a.json at meta.image: \"/etc/x.png\" is not relative to the sheet's folder")]
    [InlineData("{\"frames\":[],\"meta\":{\"image\":\"a.png\"}}", "s/a.json at meta: \"size\" is missing")]
    [InlineData("{\"frames\":[],\"meta\":{\"image\":\"a.png\",\"size\":{\"w\":1,\"h\":1},\"pixelsPerUnit\":0}}", "s/a.json at meta.pixelsPerUnit: expected a number above 0, found 0")]
    [InlineData("{\"frames\":[],\"meta\":{\"image\":7,\"size\":{\"w\":1,\"h\":1}}}", "s/a.json at meta.image: expected a non-empty string, found 7")]
    public void A_broken_sheet_says_where_and_what(string json, string message)
    {
        var e = Assert.Throws<ContentException>(() => SpriteSheet.Parse(json, "s/a.json"));
        // The whole text is compared, so rewording a message in the parser means changing these
        // rows too.
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// The rows rely on the 64x32 image of Meta. With x = 40 and w = 32 the rectangle would end at
    /// 72, beyond 64, though each number is acceptable alone. A width of 0 is refused while an x of
    /// 0 is fine.
    /// </summary>
    [Theory]
    [InlineData("{\"frame\":{\"x\":0,\"y\":0,\"w\":32,\"h\":32},\"duration\":100}", "frames[0]: \"filename\" is missing")]
    [InlineData("{\"filename\":\"a\",\"duration\":100}", "frames[0]: \"frame\" is missing")]
    [InlineData("{\"filename\":\"a\",\"frame\":{\"x\":0,\"y\":0,\"w\":\"32\",\"h\":32},\"duration\":100}", "frames[0].frame.w: expected a whole number, found the string \"32\"")]
    [InlineData("{\"filename\":\"a\",\"frame\":{\"x\":0,\"y\":0,\"w\":0,\"h\":32},\"duration\":100}", "frames[0].frame.w: expected 1 or more, found 0")]
    [InlineData("{\"filename\":\"a\",\"frame\":{\"x\":-1,\"y\":0,\"w\":2,\"h\":32},\"duration\":100}", "frames[0].frame.x: expected 0 or more, found -1")]
    [InlineData("{\"filename\":\"a\",\"frame\":{\"x\":40,\"y\":0,\"w\":32,\"h\":32},\"duration\":100}", "frames[0].frame: the rectangle (40, 0, 32, 32) reaches outside the 64x32 image")]
    [InlineData("{\"filename\":\"a\",\"frame\":{\"x\":0,\"y\":0,\"w\":32,\"h\":32}}", "frames[0]: \"duration\" is missing")]
    [InlineData("{\"filename\":\"a\",\"frame\":{\"x\":0,\"y\":0,\"w\":32,\"h\":32},\"duration\":0}", "frames[0].duration: expected milliseconds above 0, found 0")]
    [InlineData("{\"filename\":\"a\",\"rotated\":true,\"frame\":{\"x\":0,\"y\":0,\"w\":32,\"h\":32},\"duration\":1}", "frames[0].rotated: rotated frames are not supported; export the sheet without rotation")]
    public void A_broken_frame_says_where_and_what(string frame, string place)
    {
        var e = Assert.Throws<ContentException>(() => SpriteSheet.Parse(WithFrame(frame), "s/a.json"));
        Assert.Equal("s/a.json at " + place, e.Message);
    }

    /// <summary>
    /// With two frames the last valid index is 1, so "to":2 is out of range. In the last row the
    /// error points at the second tag, the one that repeats the name, and not at the first.
    /// </summary>
    [Theory]
    [InlineData("{\"from\":0,\"to\":1}", "meta.frameTags[0]: \"name\" is missing")]
    [InlineData("{\"name\":\"run\",\"from\":0,\"to\":2}", "meta.frameTags[0]: frames 0 to 2 are not all in the sheet (frames 0 to 1)")]
    [InlineData("{\"name\":\"run\",\"from\":1,\"to\":0}", "meta.frameTags[0]: \"from\" (1) comes after \"to\" (0)")]
    [InlineData("{\"name\":\"run\",\"from\":0,\"to\":1,\"direction\":\"sideways\"}", "meta.frameTags[0].direction: expected \"forward\", \"reverse\", \"pingpong\" or \"pingpong_reverse\", found \"sideways\"")]
    [InlineData("{\"name\":\"run\",\"from\":0,\"to\":1},{\"name\":\"run\",\"from\":0,\"to\":0}", "meta.frameTags[1].name: a second tag is named \"run\"")]
    public void A_broken_tag_says_where_and_what(string tag, string place)
    {
        var e = Assert.Throws<ContentException>(() => SpriteSheet.Parse(WithTag(tag), "s/a.json"));
        Assert.Equal("s/a.json at " + place, e.Message);
    }

    [Fact]
    public void Loading_reads_below_the_content_folder_and_refuses_paths_outside_it()
    {
        // A fresh, uniquely named folder plays the content root, so parallel runs do not meet in
        // the same files.
        var root = Directory.CreateTempSubdirectory("shortfuse-sheets").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "sprites"));
            File.WriteAllText(Path.Combine(root, "sprites", "bomb.json"), Good);
            Assert.Equal(3, SpriteSheet.Load(root, "sprites/bomb.json").frames.Count);

            var missing = Assert.Throws<ContentException>(() => SpriteSheet.Load(root, "sprites/none.json"));
            // A problem with the file as a whole has no "at" part, unlike the errors inside the
            // JSON.
            Assert.Equal("sprites/none.json: the file does not exist", missing.Message);
            // The test creates no such file, yet the message speaks of the path and not of a
            // missing file: the path is judged first.
            var outside = Assert.Throws<ContentException>(() => SpriteSheet.Load(root, "../bomb.json"));
            Assert.Equal("../bomb.json: \"../bomb.json\" leaves content/", outside.Message);
        }
        finally
        {
            // Runs even when an assertion throws, so failed runs leave no folders behind.
            Directory.Delete(root, recursive: true);
        }
    }
}
