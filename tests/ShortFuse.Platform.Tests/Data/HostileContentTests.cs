/*
 * Feeds damaged or oversized content to the validator and checks that it answers with a readable
 * mistake. Most cases live in one table that pairs an action writing the bad file with a piece of
 * the expected message, and a single theory runs them over an otherwise valid project. The helpers
 * at the end build what plain text cannot express: raw bytes, long template chains, WAV headers
 * and altered PNG images. Separate tests cover huge quoted text, an event that is received
 * properly, and a named pipe.
 */
using System.Buffers.Binary;
using System.Text;
using ShortFuse.Platform.Data;

namespace ShortFuse.Platform.Tests.Data;

/// <summary>
/// Content made to break the reader: bad text, huge counts, endless chains, files that are not
/// what they say. Each is one clear mistake naming the file and place, found without a hang.
/// </summary>
public sealed class HostileContentTests
{
    /// <summary>
    /// Lists scenes/A.json, so each test has to supply that scene or it would be reported as not
    /// existing.
    /// </summary>
    private const string Project = """{"scenes": ["scenes/A.json"], "tags": ["Untagged", "Player"]}""";

    private static readonly Dictionary<string, (Action<TempContent> Write, string Expected)> Cases = new()
    {
        ["a byte that is not UTF-8 in project.json"] = (c => Bytes(c, "project.json", Project.Replace("Player", "Pl\xFFyer")),
            "project.json at $.tags[1]: this text is not valid UTF-8"),
        ["half a surrogate pair in a scene"] = (c => c.Write("scenes/A.json", """{"objects": [{"name": "\ud800"}]}"""),
            "scenes/A.json at $.objects[0].name: this text is not valid UTF-8"),
        ["a key that is not UTF-8 in a template"] = (c => Bytes(c, "prefabs/T.json", "{\"root\": {\"na\xC0me\": \"T\"}}"),
            "prefabs/T.json at $.root (key 0): this text is not valid UTF-8"),
        ["a byte that is not UTF-8 in a font"] = (c => Bytes(c, "fonts/f.fnt", "info face=x size=8\ncommon lineHeight=8 base=6 scaleW=8 scaleH=8 pages=1\npage id=0 file=\"f\xE9.png\"\n"),
            "fonts/f.fnt at line 3: this text is not valid UTF-8"),
        ["a font of two billion pages"] = (c => c.Write("fonts/f.fnt", "info face=x size=8\ncommon lineHeight=8 base=6 scaleW=8 scaleH=8 pages=2000000000\n"),
            "fonts/f.fnt at line 2: pages=2000000000 is more than 64"),
        ["a chain of 3000 template variants"] = (c => Chain(c, 3000, i => $$$"""{"root": {"prefab": "prefabs/V{{{i + 1}}}.json"}}"""),
            "templates nest more than 32 deep here (prefabs/V0.json -> ... 27 more ... -> prefabs/V28.json"),
        ["3000 templates each holding the next"] = (c => Chain(c, 3000, i => $$$"""{"root": {"name": "N", "children": [{"prefab": "prefabs/V{{{i + 1}}}.json"}]}}"""),
            "templates nest more than 32 deep here"),
        ["templates whose copies double at each level"] = (c => Chain(c, 24, i => $$$"""{"root": {"name": "N", "children": [{"prefab": "prefabs/V{{{i + 1}}}.json"}, {"prefab": "prefabs/V{{{i + 1}}}.json"}]}}"""),
            "makes more than 20000 objects (template copies counted in full)"),
        ["a tile row of three thousand unknown characters"] = (c => Tiles(c, new string('x', 3000) + "#", 1),
            "scenes/A.json at $.objects[0].components[0].fields.tiles.rows[0]: column 0: \"x\" is not in the palette (and 2999 more cells of this row)"),
        ["a tile row wider than a map can be"] = (c => Tiles(c, new string('#', 100_000), 1),
            "scenes/A.json at $.objects[0].components[0].fields.tiles.rows[0]: a row of 100000 cells; expected at most 4096"),
        ["more tile rows than a map can have"] = (c => Tiles(c, "#", 5000),
            "scenes/A.json at $.objects[0].components[0].fields.tiles.rows[4096]: more than 4096 rows"),
        ["a sound at 1 Hz"] = (c => Wav(c, "audio/slow.wav", 1), "audio/slow.wav at chunk \"fmt \": the sample rate is 1 Hz; expected 8000 to 96000 Hz"),
        ["an image that is a GIF"] = (c => c.Write("sprites/x.png", "GIF89a....."), "sprites/x.png at byte 0: not a PNG image"),
        ["an image cut in half"] = (c => Truncated(c, "sprites/x.png"), "sprites/x.png at chunk \"IDAT\""),
        ["an image of 16384 x 16384 pixels"] = (c => Oversized(c, "sprites/x.png"), "the image is 16384x16384 pixels; expected 1 to 4096 on each side"),
        ["a sheet with its meta key twice"] = (c => Sheet(c, "\"size\": {\"w\": 32, \"h\": 32}, \"size\": {\"w\": 32, \"h\": 32}"), "sprites/bomb.json at $.meta.size: this key appears twice"),
        ["a negative circle radius"] = (c => c.Write("scenes/A.json", """{"objects": [{"name": "A", "components": [{"type": "CircleCollider", "fields": {"radius": -1}}]}]}"""),
            "scenes/A.json at $.objects[0].components[0].fields.radius: expected a radius of 0 or more, found -1"),
        ["a negative mass"] = (c => c.Write("scenes/A.json", """{"objects": [{"name": "A", "components": [{"type": "Rigidbody", "fields": {"mass": -2}}]}]}"""),
            "scenes/A.json at $.objects[0].components[0].fields.mass: expected a mass of 0 or more, found -2"),
        ["an animation event no component receives"] = (Events("Hitt"),
            "prefabs/T.json at $.root.components[1].fields.controller: the clip \"a\" (state \"a\" of the controller \"t\") calls \"Hitt\", but no component on \"T\" has a public method of that name taking nothing; its components: Marker, Animator"),
    };

    /// <summary>
    /// Only the names go to the test runner; the theory looks up the write action by name, because
    /// a delegate is not something a runner can display or serialize.
    /// </summary>
    public static TheoryData<string> Names => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void Hostile_content_is_one_clear_mistake_naming_file_and_place(string name)
    {
        // Starts from a project and an empty scene that validate without problems, so what the
        // case writes afterwards is the only source of mistakes.
        using var levels = new Levels(("project.json", Project), ("scenes/A.json", """{"objects": []}"""));
        var (write, expected) = Cases[name];
        // Must run before Validate, and may overwrite the project or scene file written above.
        write(levels.Content);

        var problems = ContentValidator.Validate(levels.Reader).Select(p => p.ToString()).ToList();

        // Looks for a fragment in any of the problems, since one bad file can also cause a
        // follow-up mistake where it is used. On failure the full list is shown.
        Assert.True(problems.Exists(p => p.Contains(expected, StringComparison.Ordinal)), $"{name}: expected \"{expected}\" among:\n{string.Join("\n", problems)}");
    }

    [Fact]
    public void A_mistake_that_quotes_a_huge_text_keeps_its_start_and_its_end()
    {
        // The type name is a million characters long, and the message would be at least that long
        // if it quoted the name whole.
        using var levels = new Levels(("project.json", Project),
            ("scenes/A.json", $$$"""{"objects": [{"name": "A", "components": [{"type": "{{{new string('Q', 1_000_000)}}}"}]}]}"""));

        var problem = Assert.Single(ContentValidator.Validate(levels.Reader)).ToString();

        // The upper bound proves the quote was shortened; the checks below prove that the place,
        // the start of the name and the closing advice survived.
        Assert.InRange(problem.Length, 100, 1000);
        Assert.StartsWith("scenes/A.json at $.objects[0].components[0].type: unknown component type \"QQQ", problem, StringComparison.Ordinal);
        Assert.Contains("characters left out", problem);
        Assert.EndsWith("expected a component type of the game or the platform", problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// Counterpart of the "Hitt" case in the table: same files, but with a method that Marker has,
    /// so the check does not simply reject every event.
    /// </summary>
    [Fact]
    public void An_event_that_a_component_on_the_object_receives_passes()
    {
        using var levels = new Levels(("project.json", Project), ("scenes/A.json", """{"objects": []}"""));
        Events("Hit")(levels.Content);

        Assert.Empty(ContentValidator.Validate(levels.Reader));
    }

    /// <summary>
    /// Opening a pipe for reading normally blocks until some process opens it for writing, so the
    /// reader has to look at the kind of file before opening it.
    /// </summary>
    [Fact]
    public async Task A_named_pipe_under_content_is_refused_without_waiting_for_a_writer()
    {
        using var levels = new Levels(("project.json", Project), ("scenes/A.json", """{"objects": [{"prefab": "prefabs/Pipe.json"}]}"""));
        // mkfifo does not create parent folders.
        Directory.CreateDirectory(Path.Combine(levels.Content.Root, "prefabs"));
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(levels.Content.Root, "prefabs/Pipe.json")))
        {
            // The pipe has to exist before validation starts, or the result would be a file that
            // does not exist.
            mkfifo.WaitForExit();
        }

        // A guard, not a measurement: the check takes milliseconds, a hang forever.
        var problems = await Task.Run(() => ContentValidator.Validate(levels.Reader)).WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Contains("prefabs/Pipe.json: the file \"prefabs/Pipe.json\" cannot be read: prefabs/Pipe.json is not a regular file",
            problems.Select(p => p.ToString()));
    }

    /// <summary>
    /// Returns the write action instead of performing it, so the table can store it directly and a
    /// test can call it with the folder. The template has both a Marker, which may receive the
    /// event, and the Animator that plays the clip naming it.
    /// </summary>
    private static Action<TempContent> Events(string function) => c =>
    {
        c.Write("anim/t.json", $$$"""{"clips": {"a": {"length": 1, "events": [{"time": 0.5, "function": "{{{function}}}"}]}}, "layers": [{"name": "Base", "states": [{"name": "a", "clip": "a"}]}]}""");
        c.Write("prefabs/T.json", """{"root": {"name": "T", "components": [{"type": "Marker"}, {"type": "Animator", "fields": {"controller": {"asset": "anim/t.json"}}}]}}""");
    };

    /// <summary>
    /// Writes a one-object scene whose tilemap repeats the same row the given number of times. The
    /// sheet and its image are copied in so that "#" is a valid palette entry and only the rows can
    /// be wrong. In the unknown-character case the row is 3000 "x" and one "#", which gives one
    /// named cell and 2999 more.
    /// </summary>
    private static void Tiles(TempContent c, string row, int rows)
    {
        c.CopyFromRepo("sprites/tiles.json");
        c.CopyFromRepo("sprites/tiles.png");
        string all = string.Join(", ", Enumerable.Repeat("\"" + row + "\"", rows));
        // Four dollar signs are needed because the JSON itself contains three closing braces in a
        // row, which would be read as the end of a hole with three.
        c.Write("scenes/A.json", $$$$"""{"objects": [{"name": "Map", "components": [{"type": "Tilemap", "fields": {"tiles": {"palette": {"#": {"asset": "sprites/tiles.json", "name": "tiles ground_top"}}, "rows": [{{{{all}}}}]}}}]}]}""");
    }

    /// <summary>
    /// Latin-1 maps each character up to U+00FF to the single byte of the same value, so "\xFF" in
    /// a C# string lands in the file as the lone byte FF, which UTF-8 does not allow. WriteAllBytes
    /// avoids re-encoding the text.
    /// </summary>
    private static void Bytes(TempContent c, string path, string latin1)
    {
        var full = Path.Combine(c.Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, Encoding.Latin1.GetBytes(latin1));
    }

    /// <summary>
    /// Writes V0 up to V(length - 1), each normally pointing to the next, and a plain V(length) to
    /// end the chain, so that no link is missing and depth or size is the only mistake.
    /// </summary>
    private static void Chain(TempContent c, int length, Func<int, string> template)
    {
        for (int i = 0; i < length; i++)
        {
            c.Write($"prefabs/V{i}.json", template(i));
        }
        c.Write($"prefabs/V{length}.json", """{"root": {"name": "End"}}""");
    }

    /// <summary>
    /// Builds the smallest useful WAV: a 44-byte header and one silent 16-bit sample. Apart from
    /// the rate the header is consistent, so the rate is what gets reported.
    /// </summary>
    private static void Wav(TempContent c, string path, int rate)
    {
        var wav = new byte[46];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(wav, 0);
        // The RIFF size leaves out its own first 8 bytes: 46 - 8 = 38.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(4), 38);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(wav, 8);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(20), 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(22), 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(24), rate);
        // Bytes per second: one channel of 2 bytes per sample.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(34), 16);
        Encoding.ASCII.GetBytes("data").CopyTo(wav, 36);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), 2);
        // Only the file name of the path is used; the folder is always "audio".
        File.WriteAllBytes(Directory.CreateDirectory(Path.Combine(c.Root, "audio")).FullName + "/" + Path.GetFileName(path), wav);
    }

    /// <summary>
    /// Reads the file anew on each call, so callers may change the returned array.
    /// </summary>
    private static byte[] RepoImage() => File.ReadAllBytes(Path.Combine(RepoContent.Root, "sprites/bomb.png"));

    private static void Truncated(TempContent c, string path)
    {
        var png = RepoImage();
        File.WriteAllBytes(Directory.CreateDirectory(Path.Combine(c.Root, "sprites")).FullName + "/" + Path.GetFileName(path), png[..(png.Length / 2)]);
    }

    /// <summary>
    /// Claims 16384 pixels per side in the header without holding the pixel data. In a PNG the
    /// 8-byte signature and the 4-byte length put the IHDR type at offset 12, the width at 16, the
    /// height at 20 and the checksum at 29.
    /// </summary>
    private static void Oversized(TempContent c, string path)
    {
        var png = RepoImage();
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16), 16384);
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(20), 16384);
        // The checksum covers the 4 type bytes and 13 data bytes, 17 from offset 12. Leaving the
        // old one in place could get the file refused for a bad checksum before its size is looked
        // at.
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), Crc(png.AsSpan(12, 17)));
        File.WriteAllBytes(Directory.CreateDirectory(Path.Combine(c.Root, "sprites")).FullName + "/" + Path.GetFileName(path), png);
    }

    /// <summary>
    /// The size text is inserted as raw JSON members of "meta", which lets a case repeat a key; a
    /// serializer would not normally write that.
    /// </summary>
    private static void Sheet(TempContent c, string size)
    {
        c.CopyFromRepo("sprites/bomb.png");
        c.Write("sprites/bomb.json", $$$"""{"frames": [{"filename": "b", "frame": {"x": 0, "y": 0, "w": 8, "h": 8}, "duration": 100}], "meta": {"image": "bomb.png", {{{size}}}}}""");
    }

    /// <summary>
    /// CRC-32 as PNG uses it: starts with all bits set, takes the low bit first and inverts the
    /// result. Working bit by bit is fast enough for the 17 bytes it is given.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
            }
        }
        return ~crc;
    }
}
