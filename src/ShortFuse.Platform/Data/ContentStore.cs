using System.Text.Json;
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Data;

/// <summary>
/// The files below content/: each is read once and kept, as bytes, as parsed JSON and as the
/// assets made from it. Paths are content-relative with forward slashes and never leave the folder.
/// Asset types plug in a loader; level data can then name files of that type by path. The
/// platform's own asset types (audio clips, ...) are known from the start.
/// </summary>
public sealed class ContentStore
{
    private const long MaxFileBytes = 256L * 1024 * 1024;

    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    private readonly Dictionary<string, byte[]> _bytes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JsonElement> _json = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ContentException> _badJson = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Func<ContentStore, string, object>> _loaders = new();
    private readonly Dictionary<Type, Func<ContentStore, string, string, object?>> _partLoaders = new();
    private readonly Dictionary<(Type, string, string?), object> _assets = new();
    private readonly Dictionary<(Type, string, string?), ContentException> _badAssets = new();

    // The files each asset was made from, so that a changed file takes every asset built on it along.
    private readonly Dictionary<(Type, string, string?), HashSet<string>> _assetFiles = new();
    private readonly List<HashSet<string>> _loading = new();

    /// <param name="root">The content folder; it must exist.</param>
    public ContentStore(string root)
    {
        var full = Path.GetFullPath(root);
        if (!Directory.Exists(full))
        {
            throw new DirectoryNotFoundException($"the content folder {full} does not exist");
        }
        Root = ContentPaths.RealPath(full);
        PlatformLoaders.Register(this);
    }

    /// <summary>The content folder's real full path.</summary>
    public string Root { get; }

    // ---- files ------------------------------------------------------------------------------

    /// <summary>Whether a well-formed path names a file inside the content folder.</summary>
    public bool Exists(string path) =>
        ContentPaths.Check(path) == null && ContentPaths.Resolve(Root, path, out _) is { } real && File.Exists(real);

    /// <summary>
    /// The file's bytes (shared; do not change them). A bad or missing path throws a
    /// <see cref="ContentException"/> naming <paramref name="referrer"/> and <paramref name="place"/> when given.
    /// </summary>
    public ReadOnlyMemory<byte> ReadBytes(string path, string referrer = "", string place = "") =>
        Bytes(path, referrer, place);

    /// <summary>The cached array itself, for the platform's own readers that take one and only read it.</summary>
    internal byte[] RawBytes(string path) => Bytes(path, "", "");

    public Stream OpenRead(string path, string referrer = "", string place = "") =>
        new MemoryStream(Bytes(path, referrer, place), writable: false);

    public string ReadText(string path, string referrer = "", string place = "")
    {
        var bytes = Bytes(path, referrer, place).AsSpan();
        if (bytes.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }
        try
        {
            return Strict.GetString(bytes);
        }
        catch (System.Text.DecoderFallbackException e)
        {
            int at = e.Index >= 0 ? e.Index : 0;
            throw new ContentException(path, $"line {LineOf(bytes, at)}", "this text is not valid UTF-8; expected whole UTF-8 text");
        }
    }

    private static readonly System.Text.UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The line (from 1) of a byte offset, for a byte that cannot be decoded.</summary>
    private static int LineOf(ReadOnlySpan<byte> text, int offset)
    {
        int line = 1;
        foreach (byte b in text[..Math.Min(offset, text.Length)])
        {
            if (b == (byte)'\n')
            {
                line++;
            }
        }
        return line;
    }

    /// <summary>The parsed file. Broken JSON throws with the line and position of the fault.</summary>
    public JsonElement ReadJson(string path, string referrer = "", string place = "")
    {
        var bytes = Bytes(path, referrer, place);
        if (_json.TryGetValue(path, out var cached))
        {
            return cached;
        }
        if (_badJson.TryGetValue(path, out var failure))
        {
            throw failure;
        }
        var span = bytes.AsMemory();
        if (span.Span.StartsWith("\uFEFF"u8))
        {
            span = span[3..];
        }
        try
        {
            using var doc = JsonDocument.Parse(span, JsonOptions);
            var root = doc.RootElement.Clone();
            if (JsonText.FindBrokenText(root) is { } brokenAt)
            {
                var broken = new ContentException(path, brokenAt, "this text is not valid UTF-8 (or holds half of a surrogate pair); expected whole UTF-8 text");
                _badJson[path] = broken;
                throw broken;
            }
            _json[path] = root;
            return root;
        }
        catch (JsonException e)
        {
            long line = e.LineNumber ?? 0;
            var bad = new ContentException(path, $"line {line + 1}, position {Column(span.Span, line, e.BytePositionInLine ?? 0) + 1}",
                "this is not valid JSON: " + JsonText.CleanMessage(e.Message));
            _badJson[path] = bad;
            throw bad;
        }
    }

    /// <summary>The character column of a byte offset in a line, so that text in other scripts counts right.</summary>
    private static long Column(ReadOnlySpan<byte> text, long line, long bytePosition)
    {
        int start = 0;
        for (long l = 0; l < line && start < text.Length; l++)
        {
            int next = text[start..].IndexOf((byte)'\n');
            if (next < 0)
            {
                return bytePosition;
            }
            start += next + 1;
        }
        int length = (int)Math.Min(bytePosition, text.Length - start);
        return System.Text.Encoding.UTF8.GetCharCount(text.Slice(start, length));
    }

    /// <summary>Every file below <paramref name="folder"/> ending in <paramref name="extension"/>, as content paths in ordinal order.</summary>
    public IReadOnlyList<string> ListFiles(string folder, string extension)
    {
        var found = new List<string>();
        if (ContentPaths.Check(folder) != null || ContentPaths.Resolve(Root, folder, out _) is not { } real || !Directory.Exists(real))
        {
            return found;
        }
        Walk(real, folder);
        found.Sort(StringComparer.Ordinal);
        return found;

        void Walk(string dir, string prefix)
        {
            foreach (var entry in new DirectoryInfo(dir).EnumerateFileSystemInfos())
            {
                var path = prefix + "/" + entry.Name;
                if (entry is DirectoryInfo sub)
                {
                    // Folders reached through links are not walked: they could lead anywhere, even back here.
                    if (sub.LinkTarget == null)
                    {
                        Walk(sub.FullName, path);
                    }
                }
                else if (entry.Name.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
                {
                    found.Add(path);
                }
            }
        }
    }

    /// <summary>The folders at the top of the content folder (not reached through links), in ordinal order.</summary>
    public IReadOnlyList<string> ListFolders()
    {
        var found = new List<string>();
        foreach (var dir in new DirectoryInfo(Root).EnumerateDirectories())
        {
            if (dir.LinkTarget == null && ContentPaths.Check(dir.Name) == null)
            {
                found.Add(dir.Name);
            }
        }
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    private byte[] Bytes(string path, string referrer, string place)
    {
        var problem = ContentPaths.Check(path);
        if (problem != null)
        {
            throw Refused(path, referrer, place, $"the path \"{path}\" is refused: {problem}");
        }
        foreach (var files in _loading)
        {
            files.Add(path);
        }
        if (_bytes.TryGetValue(path, out var cached))
        {
            return cached;
        }
        var real = ContentPaths.Resolve(Root, path, out problem);
        if (real == null)
        {
            throw Refused(path, referrer, place, $"the path \"{path}\" is refused: {problem}");
        }
        if (!File.Exists(real))
        {
            throw Refused(path, referrer, place, Directory.Exists(real)
                ? $"\"{path}\" is a folder, expected a file"
                : $"the file \"{path}\" does not exist");
        }
        try
        {
            // Only plain files: a named pipe would wait for a writer forever.
            var bytes = RegularFile.ReadAll(real, MaxFileBytes);
            _bytes[path] = bytes;
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Refused(path, referrer, place, $"the file \"{path}\" cannot be read: {e.Message.Replace(real, path, StringComparison.Ordinal)}");
        }
    }

    private static ContentException Refused(string path, string referrer, string place, string problem) =>
        string.IsNullOrEmpty(referrer) ? new ContentException(path, "", problem) : new ContentException(referrer, place, problem);

    /// <summary>
    /// Drops what was read from <paramref name="paths"/> (bytes, parsed JSON) and every asset made
    /// from them, directly or through other assets, so the next use reads the files again.
    /// </summary>
    public void Forget(IEnumerable<string> paths)
    {
        var changed = new HashSet<string>(paths, StringComparer.Ordinal);
        foreach (var path in changed)
        {
            _bytes.Remove(path);
            _json.Remove(path);
            _badJson.Remove(path);
        }
        foreach (var (key, files) in _assetFiles.ToArray())
        {
            if (files.Overlaps(changed))
            {
                _assets.Remove(key);
                _badAssets.Remove(key);
                _assetFiles.Remove(key);
            }
        }
    }

    // ---- assets -----------------------------------------------------------------------------

    /// <summary>Teaches the store to make a <typeparamref name="T"/> from a file; level data then names such files by path.</summary>
    public void RegisterLoader<T>(Func<ContentStore, string, T> load) where T : class =>
        _loaders[typeof(T)] = load;

    /// <summary>
    /// Teaches the store to take a named <typeparamref name="T"/> out of a file (a clip of an animation file,
    /// a frame of a sheet). The loader returns null when the file has no part of that name.
    /// </summary>
    public void RegisterPartLoader<T>(Func<ContentStore, string, string, T?> load) where T : class =>
        _partLoaders[typeof(T)] = load;

    public bool CanLoad(Type type) => _loaders.ContainsKey(type);

    public bool CanLoadPart(Type type) => _partLoaders.ContainsKey(type);

    public T Load<T>(string path, string referrer = "", string place = "") where T : class =>
        (T)Load(typeof(T), path, null, referrer, place);

    public T LoadPart<T>(string path, string part, string referrer = "", string place = "") where T : class =>
        (T)Load(typeof(T), path, part, referrer, place);

    /// <summary>
    /// The asset of <paramref name="type"/> made from <paramref name="path"/> (or its part named
    /// <paramref name="part"/>), made once and then shared. Throws <see cref="ContentException"/>.
    /// </summary>
    public object Load(Type type, string path, string? part, string referrer = "", string place = "")
    {
        var key = (type, path, part);
        if (_assetFiles.TryGetValue(key, out var madeFrom))
        {
            foreach (var files in _loading)
            {
                files.UnionWith(madeFrom);
            }
        }
        if (_assets.TryGetValue(key, out var asset))
        {
            return asset;
        }
        // Checked every time: a missing file is the mistake of whoever names it.
        Bytes(path, referrer, place);
        if (_badAssets.TryGetValue(key, out var failure))
        {
            throw failure;
        }
        object? made;
        if (part == null ? !CanLoad(type) : !CanLoadPart(type))
        {
            throw new InvalidOperationException($"no {(part == null ? "" : "part ")}loader is registered for {type.Name}");
        }
        var readFiles = new HashSet<string>(StringComparer.Ordinal) { path };
        _loading.Add(readFiles);
        try
        {
            made = part == null ? _loaders[type](this, path) : _partLoaders[type](this, path, part);
        }
        catch (ContentException e)
        {
            _badAssets[key] = e;
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A loader's own failure (a short WAV, a bad number) is a mistake in the file, not a crash.
            var bad = new ContentException(path, "", $"cannot be read as {type.Name}: {e.Message}");
            _badAssets[key] = bad;
            throw bad;
        }
        finally
        {
            _loading.RemoveAt(_loading.Count - 1);
            _assetFiles[key] = readFiles;
            foreach (var files in _loading)
            {
                files.UnionWith(readFiles);
            }
        }
        if (made == null)
        {
            throw Refused(path, referrer, place, $"\"{path}\" has no {type.Name} named \"{part}\"");
        }
        _assets[key] = made;
        return made;
    }
}
