/*
 * Pins how a content store turns relative paths into bytes, text, JSON and assets, and how it
 * reports failure. Each test fills its own TempContent folder, takes a store from it and reads
 * through that store. Failures must arrive as ContentException, whose file and place point at the
 * referring file when the reference is wrong, and at the content file when its own content is
 * wrong. The other tests cover caching, symbolic links and folder listing.
 */
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Data;

namespace ShortFuse.Platform.Tests.Data;

public sealed class ContentStoreTests
{
    /// <summary>
    /// The second value is the part of the message that tells the rules apart. "C:/Windows/win.ini"
    /// is refused for its colon, and "scenes/" for the empty part after its last slash.
    /// </summary>
    [Theory]
    [InlineData("../secret.txt", "\"..\"")]
    [InlineData("scenes/../../secret.txt", "\"..\"")]
    [InlineData("./scenes/a.json", "\".\"")]
    [InlineData("/etc/passwd", "not absolute")]
    [InlineData("C:/Windows/win.ini", "':'")]
    [InlineData("scenes\\a.json", "forward slashes")]
    [InlineData("scenes//a.json", "empty parts")]
    [InlineData("scenes/", "empty parts")]
    [InlineData("", "must not be empty")]
    public void Badly_formed_paths_are_refused_with_the_referring_place(string path, string expected)
    {
        using var content = new TempContent(("scenes/a.json", "{}"));
        var store = content.Store();

        var e = Assert.Throws<ContentException>(() => store.ReadBytes(path, "scenes/a.json", "$.objects[0]"));

        Assert.Equal("scenes/a.json", e.File);
        Assert.Equal("$.objects[0]", e.Place);
        Assert.Contains("refused", e.Problem);
        Assert.Contains(expected, e.Problem);
        // Exists answers false for a refused path and does not throw.
        Assert.False(store.Exists(path));
    }

    [Fact]
    public void Links_that_lead_out_of_the_folder_are_refused_and_links_inside_it_work()
    {
        using var content = new TempContent(("audio/jump.txt", "inside"));
        File.WriteAllText(Path.Combine(content.Parent, "secret.txt"), "outside");
        Directory.CreateDirectory(Path.Combine(content.Parent, "elsewhere"));
        File.WriteAllText(Path.Combine(content.Parent, "elsewhere", "x.txt"), "outside");
        File.CreateSymbolicLink(Path.Combine(content.Root, "secret.txt"), Path.Combine(content.Parent, "secret.txt"));
        // A relative link target is resolved from the folder that holds the link, so this one
        // climbs out of the content root.
        File.CreateSymbolicLink(Path.Combine(content.Root, "relative.txt"), "../secret.txt");
        Directory.CreateSymbolicLink(Path.Combine(content.Root, "outdir"), Path.Combine(content.Parent, "elsewhere"));
        // A link to a folder inside whose own target climbs out again.
        Directory.CreateSymbolicLink(Path.Combine(content.Root, "sounds"), "audio");
        // Reached as sounds/sneaky.txt, this passes through two links: sounds leads to audio,
        // which is inside, and only the second link leaves the folder. Checking the first link
        // alone would miss it.
        File.CreateSymbolicLink(Path.Combine(content.Root, "audio", "sneaky.txt"), "../../secret.txt");
        var store = content.Store();

        foreach (var path in new[] { "secret.txt", "relative.txt", "outdir/x.txt", "sounds/sneaky.txt" })
        {
            var e = Assert.Throws<ContentException>(() => store.ReadText(path, "scenes/a.json", "$.x"));
            Assert.Contains("outside the content folder", e.Problem);
            Assert.False(store.Exists(path));
        }
        // The same folder link is fine when the file it leads to lies inside, so links as such are
        // not refused.
        Assert.Equal("inside", store.ReadText("sounds/jump.txt"));
    }

    [Fact]
    public void A_missing_file_names_the_file_that_refers_to_it_and_where()
    {
        using var content = new TempContent();
        var store = content.Store();

        var e = Assert.Throws<ContentException>(() => store.ReadBytes("audio/jmp.wav", "scenes/Level1.json", "$.objects[2].components[0].fields.clip"));

        Assert.Equal("scenes/Level1.json at $.objects[2].components[0].fields.clip: the file \"audio/jmp.wav\" does not exist", e.Message);
        // Without a referrer the message starts with the missing file itself and has no " at "
        // part.
        Assert.Equal("audio/jmp.wav: the file \"audio/jmp.wav\" does not exist",
            Assert.Throws<ContentException>(() => store.ReadBytes("audio/jmp.wav")).Message);
    }

    [Fact]
    public void Each_file_is_read_once()
    {
        using var content = new TempContent(("a.json", "{\"v\": 1}"));
        var store = content.Store();
        var first = store.ReadJson("a.json");

        // The file changes after the first read, so the old value below can only come from what
        // the store kept. ReadText is first called after the change and must still give the old
        // text, so both kinds of read share one copy.
        content.Write("a.json", "{\"v\": 2}");

        Assert.Equal(1, store.ReadJson("a.json").GetProperty("v").GetInt32());
        Assert.Equal(first.GetRawText(), store.ReadJson("a.json").GetRawText());
        Assert.Equal("{\"v\": 1}", store.ReadText("a.json"));
    }

    [Fact]
    public void Broken_json_is_reported_with_its_line_and_position()
    {
        using var content = new TempContent(("scenes/a.json", "{\n  \"objects\": [\n    { \"name\" \"A\" }\n  ]\n}"));

        var e = Assert.Throws<ContentException>(() => content.Store().ReadJson("scenes/a.json"));

        Assert.Equal("scenes/a.json", e.File);
        Assert.Equal("line 3, position 14", e.Place);
        Assert.Contains("not valid JSON", e.Problem);
    }

    [Fact]
    public void The_position_of_a_json_fault_counts_characters_not_bytes()
    {
        // The two Chinese characters take three bytes each in UTF-8. Counted in characters the
        // quote that opens "x" is at 16; counted in bytes it would be at 20.
        using var content = new TempContent(("a.json", "{\n  \"text\": \"暂停\" \"x\": 1\n}"));

        var e = Assert.Throws<ContentException>(() => content.Store().ReadJson("a.json"));

        Assert.Equal("line 2, position 16", e.Place);
    }

    [Fact]
    public void Assets_are_made_once_and_failures_become_content_errors()
    {
        using var content = new TempContent(("data/a.txt", "hello"), ("data/bad.txt", "x"));
        var store = content.Store();
        int made = 0;
        store.RegisterLoader((s, path) =>
        {
            made++;
            return path.EndsWith("bad.txt", StringComparison.Ordinal)
                ? throw new InvalidDataException("too short")
                : new TextAsset(path, s.ReadText(path));
        });

        Assert.Same(store.Load<TextAsset>("data/a.txt"), store.Load<TextAsset>("data/a.txt"));
        // Checked before the failing loads below, because the loader also raises the count when it
        // runs for bad.txt.
        Assert.Equal(1, made);
        // The file exists but its content is unusable, so the message names bad.txt and leaves out
        // the referrer. For the missing file below, the reference is at fault and the referrer is
        // named.
        var bad = Assert.Throws<ContentException>(() => store.Load<TextAsset>("data/bad.txt", "scenes/a.json", "$.x"));
        Assert.Equal("data/bad.txt: cannot be read as TextAsset: too short", bad.Message);
        var missing = Assert.Throws<ContentException>(() => store.Load<TextAsset>("data/none.txt", "scenes/a.json", "$.y"));
        Assert.Equal("scenes/a.json at $.y: the file \"data/none.txt\" does not exist", missing.Message);
    }

    [Fact]
    public void A_part_that_is_not_in_the_file_is_the_referrers_mistake()
    {
        using var content = new TempContent(("data/lines.txt", "a=1\nb=2"));
        var store = content.Store();
        TextAsset.Register(store);

        // The part name is the text before the equals sign, so "b" gives "2".
        Assert.Equal("2", store.LoadPart<TextAsset>("data/lines.txt", "b").Text);
        var e = Assert.Throws<ContentException>(() => store.LoadPart<TextAsset>("data/lines.txt", "c", "scenes/a.json", "$.z"));
        Assert.Equal("scenes/a.json at $.z: \"data/lines.txt\" has no TextAsset named \"c\"", e.Message);
    }

    [Fact]
    public void Listing_finds_files_below_a_folder_in_order_but_not_through_folder_links()
    {
        using var content = new TempContent(("prefabs/b.json", "{}"), ("prefabs/enemies/a.json", "{}"), ("prefabs/notes.txt", ""));
        Directory.CreateDirectory(Path.Combine(content.Parent, "elsewhere"));
        File.WriteAllText(Path.Combine(content.Parent, "elsewhere", "c.json"), "{}");
        Directory.CreateSymbolicLink(Path.Combine(content.Root, "prefabs", "linked"), Path.Combine(content.Parent, "elsewhere"));

        // Order goes by the whole path: b.json comes before enemies/a.json, although a.json would
        // be first by file name. The .txt file fails the extension filter, and c.json is reachable
        // only through the link.
        Assert.Equal(new[] { "prefabs/b.json", "prefabs/enemies/a.json" }, content.Store().ListFiles("prefabs", ".json"));
    }
}
