/*
 * Turns the bytes of one content file into damaged bytes and a text that says what was done.
 * Mutate sends binary files and the first two kinds to FlipBits or Truncate. For the other kinds
 * it parses the JSON, lists the nodes with Collect, changes the tree and writes it out again.
 * Damage that a JSON tree cannot hold goes in as a marker string, which is swapped for the real
 * damage in the written text or bytes. Every choice is drawn from the generator passed in, so
 * adding or moving a draw changes what existing case numbers produce.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace ShortFuse.Game.Tests.Content;

/// <summary>
/// Breaks one content file the way a careless edit, a bad disk or a hostile download would: each
/// kind of damage picked by the case number, the details by a seeded generator, so a case is
/// reproduced from its number alone.
/// </summary>
internal static class ContentMutator
{
    /// <summary>
    /// The position is the kind number: 0 and 1 must stay the two byte-level kinds, because the
    /// code tests for kind &lt; 2. Mutate's switch matches the other names by their text.
    /// </summary>
    public static readonly string[] Kinds =
    {
        "bit flips", "truncation", "wrong kind", "huge number", "non-finite number", "deep nesting",
        "long string", "bad UTF-8", "half surrogate", "path escape", "template cycle", "repeated key",
    };

    private static readonly JsonDocumentOptions Relaxed = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static readonly string[] Escapes =
    {
        "../project.json", "../../../../etc/passwd", "/etc/passwd", "C:/Windows/win.ini", "sprites\\\\player.json",
        "sprites//player.json", "sprites/./player.json", "sprites/", "", "audio/\u0007.wav", "prefabs/Bomb.json:stream",
    };

    /// <summary>The kind of damage a case does to a file: binary files only get flipped bits or are cut short.</summary>
    public static string KindFor(string file, int kind) =>
        IsJson(file) || kind < 2 ? Kinds[kind] : kind % 2 == 1 ? Kinds[1] : Kinds[0];

    /// <summary>Level data, sheets and Tiled's maps and tile sets are all JSON.</summary>
    private static bool IsJson(string file) =>
        file.EndsWith(".json", StringComparison.Ordinal) || file.EndsWith(".tmj", StringComparison.Ordinal) || file.EndsWith(".tsj", StringComparison.Ordinal);

    /// <summary>The damaged bytes of <paramref name="file"/> for kind <paramref name="kind"/>, and what was done.</summary>
    public static (byte[] Bytes, string What) Mutate(string file, byte[] original, int kind, Random random)
    {
        bool json = IsJson(file);
        string name = Kinds[kind];
        // A binary file takes its damage from the parity of the kind: kind 7 truncates, kind 4
        // flips bits. KindFor repeats this rule for the tally, so the two must change together.
        if (!json || kind < 2)
        {
            return kind == 1 || (!json && kind % 2 == 1) ? Truncate(original, random) : FlipBits(original, random);
        }
        JsonNode? root;
        // Text that does not parse, or that is just the literal null, leaves no node to damage, so
        // it gets flipped bits instead.
        try
        {
            root = JsonNode.Parse(original, documentOptions: Relaxed);
        }
        catch (JsonException)
        {
            return FlipBits(original, random);
        }
        if (root == null)
        {
            return FlipBits(original, random);
        }
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        var target = nodes[random.Next(nodes.Count)];
        // Must not occur in the content itself, since the text replacements below swap each
        // occurrence. Plain letters also pass through the JSON writer unescaped.
        string marker = "ZZMARKZZ";
        // The path is taken before the switch because a node that has been replaced has no parent
        // left to build it from.
        string what = $"{name} at {target.GetPath()}";
        switch (name)
        {
            case "wrong kind":
                Replace(ref root, target, random.Next(5) switch
                {
                    0 => JsonValue.Create("text"),
                    1 => JsonValue.Create(7),
                    2 => new JsonArray(1, 2),
                    3 => new JsonObject { ["x"] = 1 },
                    _ => null,
                });
                break;
            case "huge number":
                // 1e308 fits a double but not a float, -2147483649 is one below the smallest int,
                // and 9.9e37 is still under the float maximum of about 3.4e38.
                Replace(ref root, target, JsonValue.Create(random.Next(3) switch { 0 => 1e308, 1 => -2147483649.0, _ => 9.9e37 }));
                break;
            case "non-finite number":
                // JSON has no NaN or infinity: written as the text a careless exporter produces, and as overflowing numbers.
                Replace(ref root, target, JsonValue.Create(marker));
                return (Encoding.UTF8.GetBytes(root!.ToJsonString().Replace("\"" + marker + "\"", random.Next(3) switch { 0 => "NaN", 1 => "1e999", _ => "-Infinity" }, StringComparison.Ordinal)), what);
            case "deep nesting":
                // 60 levels are just under System.Text.Json's default depth limit of 64, to which
                // the target's own depth is added; 5000 are far past it.
                int depth = random.Next(2) == 0 ? 60 : 5000;
                var text = new StringBuilder();
                text.Append('[', depth).Append('1').Append(']', depth);
                Replace(ref root, target, JsonValue.Create(marker));
                return (Encoding.UTF8.GetBytes(root!.ToJsonString().Replace("\"" + marker + "\"", text.ToString(), StringComparison.Ordinal)), what + $" ({depth} deep)");
            case "long string":
                Replace(ref root, target, JsonValue.Create(new string((char)('a' + random.Next(26)), random.Next(2) == 0 ? 100_000 : 3_000_000)));
                break;
            case "bad UTF-8":
                Replace(ref root, target, JsonValue.Create("x" + marker + "y"));
                // 0xFF and 0xC0 never occur in valid UTF-8. They have to be spliced into the
                // encoded bytes, as no string would encode to them.
                return (Splice(Encoding.UTF8.GetBytes(root!.ToJsonString()), marker, new byte[] { 0xFF, 0xC0, (byte)random.Next(0x80, 0x100) }), what);
            case "half surrogate":
                Replace(ref root, target, JsonValue.Create(marker));
                // Written as escape text, a lone high or low half. A real lone surrogate in the
                // string would be turned into the replacement character by the UTF-8 encoder.
                return (Encoding.UTF8.GetBytes(root!.ToJsonString().Replace("\"" + marker + "\"", random.Next(2) == 0 ? "\"\\ud800\"" : "\"a\\udfffb\"", StringComparison.Ordinal)), what);
            case "path escape":
                // Strings with a slash or a dot are taken as likely paths; without one, the
                // randomly chosen target is used.
                var strings = nodes.Where(n => n is JsonValue v && v.GetValueKind() == JsonValueKind.String && (v.GetValue<string>().Contains('/') || v.GetValue<string>().Contains('.'))).ToList();
                var pathNode = strings.Count > 0 ? strings[random.Next(strings.Count)] : target;
                string escape = Escapes[random.Next(Escapes.Length)];
                Replace(ref root, pathNode, JsonValue.Create(escape));
                what = $"{name} at {pathNode.GetPath()}: \"{escape}\"";
                break;
            case "template cycle":
                string self = random.Next(3) == 0 ? "prefabs/Bomb.json" : file;
                var objects = nodes.OfType<JsonObject>().Where(o => o.ContainsKey("name") || o.ContainsKey("prefab")).ToList();
                if (objects.Count == 0)
                {
                    return FlipBits(original, random);
                }
                var host = objects[random.Next(objects.Count)];
                var child = new JsonObject { ["prefab"] = self };
                // The reference joins an existing child list or starts a new one. An object that
                // is already a template reference and has no child list is pointed at the new
                // template instead.
                if (host["children"] is JsonArray children)
                {
                    children.Add(child);
                }
                else if (!host.ContainsKey("prefab"))
                {
                    host["children"] = new JsonArray(child);
                }
                else
                {
                    host["prefab"] = self;
                }
                what = $"{name}: {host.GetPath()} holds a copy of {self}";
                break;
            case "repeated key":
                var owners = nodes.OfType<JsonObject>().Where(o => o.Count > 0).ToList();
                if (owners.Count == 0)
                {
                    return FlipBits(original, random);
                }
                var owner = owners[random.Next(owners.Count)];
                string key = owner.First().Key;
                // A JsonObject cannot hold a key twice, so the copy goes in as "nameZZMARKZZ"
                // beside "name", and removing the marker from the text leaves "name" twice. The
                // clone is needed because a node can have only one parent.
                owner[key + marker] = owner[key]?.DeepClone();
                return (Encoding.UTF8.GetBytes(root!.ToJsonString().Replace(marker, "", StringComparison.Ordinal)), $"{name} \"{key}\" at {owner.GetPath()}");
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
        return (Encoding.UTF8.GetBytes(root!.ToJsonString()), what);
    }

    /// <summary>
    /// Works on a clone, because the caller keeps the original to restore the file. One to eight
    /// flips are drawn, and positions may repeat; an empty file stays empty.
    /// </summary>
    private static (byte[], string) FlipBits(byte[] original, Random random)
    {
        var bytes = (byte[])original.Clone();
        int flips = 1 + random.Next(8);
        var at = new List<int>();
        for (int i = 0; i < flips && bytes.Length > 0; i++)
        {
            int pos = random.Next(bytes.Length);
            bytes[pos] ^= (byte)(1 << random.Next(8));
            at.Add(pos);
        }
        return (bytes, $"bit flips at bytes {string.Join(", ", at)}");
    }

    private static (byte[], string) Truncate(byte[] original, Random random)
    {
        // The draw is below the full length, so a file that is not empty loses at least one byte
        // and may lose all of them.
        int length = original.Length == 0 ? 0 : random.Next(original.Length);
        return (original[..length], $"truncation to {length} of {original.Length} bytes");
    }

    /// <summary>
    /// Lists a node before its children. JSON null is a null reference here, without a parent to
    /// replace it in, so it is left out and the list holds no nulls.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        switch (node)
        {
            case JsonObject obj:
                foreach (var (_, value) in obj)
                {
                    if (value != null)
                    {
                        Collect(value, into);
                    }
                }
                break;
            case JsonArray array:
                foreach (var value in array)
                {
                    if (value != null)
                    {
                        Collect(value, into);
                    }
                }
                break;
        }
    }

    /// <summary>
    /// A node without a parent is the root, so the caller's variable is reassigned. There null
    /// becomes 0, which keeps root non-null for the ToJsonString calls that follow.
    /// </summary>
    private static void Replace(ref JsonNode? root, JsonNode target, JsonNode? with)
    {
        switch (target.Parent)
        {
            case JsonObject obj:
                obj[target.GetPropertyName()] = with;
                break;
            case JsonArray array:
                array[target.GetElementIndex()] = with;
                break;
            default:
                root = with ?? JsonValue.Create(0);
                break;
        }
    }

    private static byte[] Splice(byte[] bytes, string marker, byte[] with)
    {
        var m = Encoding.UTF8.GetBytes(marker);
        int at = bytes.AsSpan().IndexOf(m);
        return at < 0 ? bytes : [.. bytes[..at], .. with, .. bytes[(at + m.Length)..]];
    }
}
