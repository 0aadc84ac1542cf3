/*
 * Turns sheet JSON into a finished SpriteSheet, or throws a ContentException for the first fault
 * met. Read is the way in: it normalizes the path, parses the text, checks the whole document for
 * broken text and repeated keys, then makes a reader whose Sheet method walks the tree. Sheet
 * takes meta before frames, because a frame is checked against the image size and built with the
 * pivot and scale, and takes tags last, because they index the frames. The helpers receive the
 * JSON path of their element as text, so that Fault can name it. An instance remembers the frame
 * names it has seen, so it serves a single sheet.
 */
using System.Numerics;
using System.Text.Json;
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Rendering;

/// <summary>Turns sheet JSON into a <see cref="SpriteSheet"/>; every fault names the file, the JSON path and what was expected.</summary>
internal sealed class SpriteSheetReader
{
    private const float DefaultPixelsPerUnit = 100f;

    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private readonly string _file;
    /// <summary>
    /// Frame names taken so far, filled by ReadFrame. The comparison is ordinal, so "Run" and "run"
    /// are two names.
    /// </summary>
    private readonly HashSet<string> _names = new(StringComparer.Ordinal);

    private SpriteSheetReader(string file) => _file = file;

    public static SpriteSheet Read(string json, string sheetPath)
    {
        var file = ContentPath.Normalize(sheetPath, out var problem) ?? throw new ContentException(sheetPath, "", problem);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new ContentException(file, $"line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}", "this is not valid JSON");
        }
        // Elements are readable only until the document is disposed, so Sheet has to finish inside
        // this block and keep nothing but strings, numbers and objects built from them.
        using (doc)
        {
            // Has to precede Sheet: GetString throws InvalidOperationException on text that cannot
            // be decoded, which would escape without a file or JSON path.
            if (Data.JsonText.FindBrokenText(doc.RootElement) is { } broken)
            {
                throw new ContentException(file, broken, "this text is not valid UTF-8 (or holds half of a surrogate pair); expected whole UTF-8 text");
            }
            // TryGetProperty silently takes the last of several equal keys, so a repeated key
            // would otherwise hide the earlier value.
            if (Data.JsonText.FindRepeatedKey(doc.RootElement) is { } repeated)
            {
                throw new ContentException(file, repeated, "this key appears twice in its object; expected it once");
            }
            return new SpriteSheetReader(file).Sheet(doc.RootElement);
        }
    }

    private SpriteSheet Sheet(JsonElement root)
    {
        Expect(root, JsonValueKind.Object, "$", "an object with \"frames\" and \"meta\"");
        var meta = Required(root, "meta", "$");
        Expect(meta, JsonValueKind.Object, "meta", "an object");

        var imageName = String(Required(meta, "image", "meta"), "meta.image");
        // Tested before the folder is put in front, since joining would make "/run.png" look like
        // a relative path. The colon rule also catches drive prefixes such as "C:run.png".
        if (imageName.StartsWith('/') || imageName.StartsWith('\\') || imageName.Contains(':'))
        {
            throw Fault("meta.image", $"\"{imageName}\" is not relative to the sheet's folder");
        }
        var texture = ContentPath.Normalize(CombineWithSheetFolder(imageName), out _)
            ?? throw Fault("meta.image", $"\"{imageName}\", read from the sheet's folder, is not a file inside content/");
        var size = Required(meta, "size", "meta");
        Expect(size, JsonValueKind.Object, "meta.size", "an object {\"w\", \"h\"}");
        // The size declared here, not one measured from the texture, is the limit ReadFrame holds
        // rectangles to.
        int width = Whole(Required(size, "w", "meta.size"), "meta.size.w", min: 1);
        int height = Whole(Required(size, "h", "meta.size"), "meta.size.h", min: 1);

        float ppu = DefaultPixelsPerUnit;
        if (meta.TryGetProperty("pixelsPerUnit", out var ppuElement))
        {
            ppu = Number(ppuElement, "meta.pixelsPerUnit");
            // The Sprite constructor refuses such a value too, but with an argument exception that
            // names no file or JSON path.
            if (!(ppu > 0f))
            {
                throw Fault("meta.pixelsPerUnit", $"expected a number above 0, found {ppu}");
            }
        }
        var pivot = new Vector2(0.5f, 0.5f);
        if (meta.TryGetProperty("pivot", out var pivotElement))
        {
            Expect(pivotElement, JsonValueKind.Object, "meta.pivot", "an object {\"x\", \"y\"}");
            // Finite numbers are enough; a pivot outside 0 to 1 is accepted and lies outside the
            // frame's rectangle.
            pivot = new Vector2(Number(Required(pivotElement, "x", "meta.pivot"), "meta.pivot.x"), Number(Required(pivotElement, "y", "meta.pivot"), "meta.pivot.y"));
        }

        // Parallel lists: entry i of both describes frame i, and tags refer to that same index.
        // ReadFrame appends to both together.
        var frames = new List<Sprite>();
        var durations = new List<float>();
        var framesElement = Required(root, "frames", "$");
        if (framesElement.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var f in framesElement.EnumerateArray())
            {
                string place = $"frames[{i++}]";
                Expect(f, JsonValueKind.Object, place, "an object");
                var name = String(Required(f, "filename", place), place + ".filename");
                ReadFrame(f, name, place, texture, width, height, ppu, pivot, frames, durations);
            }
        }
        else if (framesElement.ValueKind == JsonValueKind.Object)
        {
            // Properties come in document order, so tag indices count keys as written. The key is
            // the frame's name, and a "filename" inside the value is not read.
            foreach (var p in framesElement.EnumerateObject())
            {
                string place = $"frames[\"{p.Name}\"]";
                Expect(p.Value, JsonValueKind.Object, place, "an object");
                ReadFrame(p.Value, p.Name, place, texture, width, height, ppu, pivot, frames, durations);
            }
        }
        else
        {
            throw Fault("frames", $"expected an array of frames or an object of frames keyed by filename, found {Describe(framesElement)}");
        }
        if (frames.Count == 0)
        {
            throw Fault("frames", "expected at least one frame");
        }

        var tags = new List<SpriteSheetTag>();
        if (meta.TryGetProperty("frameTags", out var tagsElement))
        {
            Expect(tagsElement, JsonValueKind.Array, "meta.frameTags", "an array of tags");
            int i = 0;
            foreach (var t in tagsElement.EnumerateArray())
            {
                // The list being filled is passed along as the earlier tags, for the duplicate
                // name check.
                tags.Add(ReadTag(t, $"meta.frameTags[{i++}]", durations, tags));
            }
        }
        return new SpriteSheet(_file, texture, width, height, ppu, pivot, frames.ToArray(), durations.ToArray(), tags.ToArray());
    }

    private void ReadFrame(JsonElement f, string name, string place, string texture, int width, int height, float ppu, Vector2 pivot,
        List<Sprite> frames, List<float> durations)
    {
        // Only a literal true is refused; a missing or false "rotated" passes.
        if (f.TryGetProperty("rotated", out var rotated) && rotated.ValueKind == JsonValueKind.True)
        {
            throw Fault(place + ".rotated", "rotated frames are not supported; export the sheet without rotation");
        }
        var rect = Required(f, "frame", place);
        string rplace = place + ".frame";
        Expect(rect, JsonValueKind.Object, rplace, "an object {\"x\", \"y\", \"w\", \"h\"}");
        int x = Whole(Required(rect, "x", rplace), rplace + ".x", min: 0);
        int y = Whole(Required(rect, "y", rplace), rplace + ".y", min: 0);
        int w = Whole(Required(rect, "w", rplace), rplace + ".w", min: 1);
        int h = Whole(Required(rect, "h", rplace), rplace + ".h", min: 1);
        // The sum is done in long because x and w can each be near the int maximum and would wrap
        // to a negative that passes. In a 128 wide image, x 96 with w 32 reaches 128 and fits; x
        // 97 does not.
        if ((long)x + w > width || (long)y + h > height)
        {
            throw Fault(rplace, $"the rectangle ({x}, {y}, {w}, {h}) reaches outside the {width}x{height} image");
        }
        float ms = Number(Required(f, "duration", place), place + ".duration");
        if (!(ms > 0f))
        {
            throw Fault(place + ".duration", $"expected milliseconds above 0, found {ms}");
        }
        // SpriteSheet.FindFrame returns the first match, so a second frame of the same name could
        // not be found by it.
        if (!_names.Add(name))
        {
            throw Fault(place, $"the frame name {Data.JsonText.Quote(name)} appears twice; expected each frame's name once");
        }
        frames.Add(new Sprite(texture, new PixelRect(x, y, w, h), pivot, ppu, name));
        // Milliseconds become seconds here: 100 is stored as 0.1.
        durations.Add(ms / 1000f);
    }

    private SpriteSheetTag ReadTag(JsonElement t, string place, List<float> durations, List<SpriteSheetTag> earlier)
    {
        Expect(t, JsonValueKind.Object, place, "an object {\"name\", \"from\", \"to\", \"direction\"}");
        var name = String(Required(t, "name", place), place + ".name");
        foreach (var e in earlier)
        {
            if (e.name == name)
            {
                throw Fault(place + ".name", $"a second tag is named \"{name}\"");
            }
        }
        int last = durations.Count - 1;
        int from = Whole(Required(t, "from", place), place + ".from", min: 0);
        int to = Whole(Required(t, "to", place), place + ".to", min: 0);
        if (from > last || to > last)
        {
            throw Fault(place, $"frames {from} to {to} are not all in the sheet (frames 0 to {last})");
        }
        // Equal ends are a valid one-frame tag. Reversed ends would break the GetRange count below
        // and the loop in PlayingOrder, which stops only on meeting its end index exactly.
        if (from > to)
        {
            throw Fault(place, $"\"from\" ({from}) comes after \"to\" ({to})");
        }
        var direction = SpriteSheetDirection.Forward;
        // An absent direction means forward, but one that is present must be a known string,
        // matched by exact case; null is a fault.
        if (t.TryGetProperty("direction", out var d))
        {
            direction = String(d, place + ".direction") switch
            {
                "forward" => SpriteSheetDirection.Forward,
                "reverse" => SpriteSheetDirection.Reverse,
                "pingpong" => SpriteSheetDirection.PingPong,
                "pingpong_reverse" => SpriteSheetDirection.PingPongReverse,
                var other => throw Fault(place + ".direction", $"expected \"forward\", \"reverse\", \"pingpong\" or \"pingpong_reverse\", found \"{other}\""),
            };
        }
        // Both ends are included, so from 2 to 5 copies 4 durations. They stay in sheet order
        // whatever the direction.
        return new SpriteSheetTag(name, from, to, direction, durations.GetRange(from, to - from + 1).ToArray());
    }

    private string CombineWithSheetFolder(string image)
    {
        var folder = ContentPath.DirectoryOf(_file);
        // For a sheet "art/run.json", the image "run.png" becomes "art/run.png"; a sheet with no
        // folder uses the name unchanged.
        return folder.Length == 0 ? image : folder + "/" + image;
    }

    private JsonElement Required(JsonElement obj, string name, string place)
    {
        // Only an absent key counts as missing. A key holding null is returned, and the caller's
        // kind check reports it.
        if (!obj.TryGetProperty(name, out var value))
        {
            throw Fault(place, $"\"{name}\" is missing");
        }
        return value;
    }

    private void Expect(JsonElement e, JsonValueKind kind, string place, string what)
    {
        if (e.ValueKind != kind)
        {
            throw Fault(place, $"expected {what}, found {Describe(e)}");
        }
    }

    private string String(JsonElement e, string place)
    {
        // Blank text is refused, yet accepted text is returned untrimmed, so spaces around a name
        // are part of it.
        if (e.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(e.GetString()))
        {
            throw Fault(place, $"expected a non-empty string, found {Describe(e)}");
        }
        return e.GetString()!;
    }

    private float Number(JsonElement e, string place)
    {
        // The kind is tested first because TryGetSingle throws on anything but a number. The
        // finite test catches literals too large for a float, such as 1e999, which can parse as
        // infinity.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float v) || !float.IsFinite(v))
        {
            throw Fault(place, $"expected a number, found {Describe(e)}");
        }
        return v;
    }

    private int Whole(JsonElement e, string place, int min)
    {
        // TryGetInt32 fails on fractions, on values outside the int range and on forms like 32.0,
        // so all of these are reported as not whole.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int v))
        {
            throw Fault(place, $"expected a whole number, found {Describe(e)}");
        }
        if (v < min)
        {
            throw Fault(place, $"expected {min} or more, found {v}");
        }
        return v;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fault(...)" inside
    /// ?? and switch expressions.
    /// </summary>
    private ContentException Fault(string place, string problem) => new(_file, place, problem);

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string \"{e.GetString()}\"",
        JsonValueKind.Number => e.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
