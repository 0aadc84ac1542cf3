using System.Globalization;
using System.Text.Json;

namespace ShortFuse.Platform.Core;

/// <summary>
/// The preferences store: typed values by key, kept in one small JSON file. Each write goes to a
/// new temporary file of its own (created exclusively, so nothing planted there is followed),
/// which is synced, renamed over the old one and the folder synced too: a crash at any moment
/// leaves the old file or the new one. A file that cannot be read is moved aside and the store
/// starts empty; one of a newer format is left alone and this store never writes.
/// </summary>
public sealed class Prefs
{
    /// <summary>The format this build writes; a file of a higher one came from a newer game.</summary>
    public const int FormatVersion = 1;

    private enum Kind
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Value(Kind Kind, int Int, float Float, string? String);

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Log _log;
    private readonly string _what;
    private bool _dirty;
    private string? _lastFailure;
    private bool _newerFormat;

    /// <summary>A store backed by <paramref name="path"/>; null keeps everything in memory.</summary>
    /// <param name="readOnly">Read the file but never write it (another game owns the folder).</param>
    /// <param name="what">What the store holds, as the log names it ("preferences", "settings").</param>
    public Prefs(string? path, Log log, bool readOnly = false, string what = "preferences")
    {
        _path = path;
        _log = log;
        _what = what;
        IsReadOnly = readOnly;
        if (path != null)
        {
            Load(path);
        }
    }

    public string? FilePath => _path;

    /// <summary>Changes stay in memory: the folder belongs to another game, or the file is of a newer format.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>The default place: the user's data folder, or a folder given on the command line.</summary>
    public static string DefaultDataDirectory()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
            ? xdg
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root))
        {
            root = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return System.IO.Path.Combine(root, "ShortFuse");
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Set(key, new Value(Kind.Float, 0, value, null));

    public void SetString(string key, string value) => Set(key, new Value(Kind.String, 0, 0, value ?? ""));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            _dirty = true;
        }
    }

    public void DeleteAll()
    {
        if (_values.Count > 0)
        {
            _values.Clear();
            _dirty = true;
        }
    }

    private void Set(string key, Value value)
    {
        _values[key] = value;
        _dirty = true;
    }

    /// <summary>Writes the store to its file if anything changed since the last write.</summary>
    public void Flush()
    {
        if (_path == null || !_dirty || IsReadOnly)
        {
            return;
        }
        try
        {
            SaveFile.Write(_path, Serialize());
            _dirty = false;
            _lastFailure = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // A full disk fails every save alike: say it once, and again only after a save got through.
            string failure = e.GetType().Name + " " + e.HResult.ToString(CultureInfo.InvariantCulture);
            if (_lastFailure != failure)
            {
                _lastFailure = failure;
                _log.Error("Prefs: could not save {0} to {1}: {2}", _what, _path, e.Message);
            }
        }
    }

    /// <summary>The values as the file holds them, on one line (recordings carry them).</summary>
    public string ToJson() => System.Text.Encoding.UTF8.GetString(Serialize(indented: false));

    /// <summary>Replaces every value with those of <paramref name="json"/>; returns what is wrong with it, or null.</summary>
    public string? LoadJson(string json)
    {
        _values.Clear();
        string? problem = Parse(System.Text.Encoding.UTF8.GetBytes(json));
        if (problem != null)
        {
            _values.Clear();
        }
        return problem;
    }

    private byte[] Serialize(bool indented = true)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = indented }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", FormatVersion);
            json.WriteStartObject("values");
            var keys = new List<string>(_values.Keys);
            keys.Sort(StringComparer.Ordinal);
            foreach (string key in keys)
            {
                var v = _values[key];
                json.WriteStartObject(key);
                switch (v.Kind)
                {
                    case Kind.Int:
                        json.WriteNumber("int", v.Int);
                        break;
                    case Kind.Float:
                        // Non-finite floats are not JSON numbers; keep them as text.
                        if (float.IsFinite(v.Float))
                        {
                            json.WriteNumber("float", v.Float);
                        }
                        else
                        {
                            json.WriteString("float", v.Float.ToString("R", CultureInfo.InvariantCulture));
                        }
                        break;
                    default:
                        json.WriteString("string", v.String);
                        break;
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load(string path)
    {
        if (!IsReadOnly)
        {
            SaveFile.RemoveLeftovers(path);
        }
        if (!File.Exists(path))
        {
            return;
        }
        string? problem;
        try
        {
            problem = Parse(SaveFile.Read(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        catch (InvalidOperationException)
        {
            // A key or text that is not valid UTF-8 (or holds half of a surrogate pair).
            problem = "it holds text that is not valid UTF-8";
        }
        if (problem == null)
        {
            return;
        }
        _values.Clear();
        if (_newerFormat)
        {
            IsReadOnly = true;
            _log.Warning("Prefs: {0} was written by a newer Short Fuse ({1}); it is left as it is and this game does not save", path, problem);
            return;
        }
        if (IsReadOnly)
        {
            _log.Warning("Prefs: {0} could not be read ({1}); started with empty {2}", path, problem, _what);
            return;
        }
        string aside = FreeAsideName(path);
        try
        {
            File.Move(path, aside, overwrite: false);
            _log.Warning("Prefs: {0} could not be read ({1}); kept it as {2} and started with empty {3}", path, problem, aside, _what);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning("Prefs: {0} could not be read ({1}) nor moved aside ({2}); started with empty {3}", path, problem, e.Message, _what);
        }
    }

    /// <summary>"NAME.broken-STAMP", with a number after it when that is taken: an earlier broken file is never overwritten.</summary>
    private static string FreeAsideName(string path)
    {
        string stem = path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string name = stem;
        for (int n = 2; File.Exists(name); n++)
        {
            name = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        return name;
    }

    /// <summary>Reads the file's values; returns what is wrong with it, or null when it is fine.</summary>
    private string? Parse(byte[] bytes)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            return "not valid JSON: " + e.Message;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("version", out var version)
                && version.ValueKind == JsonValueKind.Number && version.TryGetDouble(out double format) && format > FormatVersion)
            {
                _newerFormat = true;
                return "format " + version.GetRawText() + ", this game reads format " + FormatVersion.ToString(CultureInfo.InvariantCulture);
            }
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            {
                return "expected an object with a \"values\" object";
            }
            foreach (var entry in values.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.Object)
                {
                    return "value of \"" + entry.Name + "\" is not an object";
                }
                string? error = ParseValue(entry.Name, entry.Value);
                if (error != null)
                {
                    return error;
                }
            }
        }
        return null;
    }

    private string? ParseValue(string key, JsonElement e)
    {
        if (e.TryGetProperty("int", out var i))
        {
            if (i.ValueKind != JsonValueKind.Number || !i.TryGetInt32(out int iv))
            {
                return "\"" + key + "\" should hold a 32-bit integer";
            }
            _values[key] = new Value(Kind.Int, iv, 0, null);
        }
        else if (e.TryGetProperty("float", out var f))
        {
            float fv = 0;
            bool ok = f.ValueKind == JsonValueKind.Number
                ? f.TryGetSingle(out fv)
                : f.ValueKind == JsonValueKind.String && float.TryParse(f.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out fv);
            if (!ok)
            {
                return "\"" + key + "\" should hold a float";
            }
            _values[key] = new Value(Kind.Float, 0, fv, null);
        }
        else if (e.TryGetProperty("string", out var s))
        {
            if (s.ValueKind != JsonValueKind.String)
            {
                return "\"" + key + "\" should hold a string";
            }
            _values[key] = new Value(Kind.String, 0, 0, s.GetString());
        }
        else
        {
            return "\"" + key + "\" has no int, float or string";
        }
        return null;
    }
}
