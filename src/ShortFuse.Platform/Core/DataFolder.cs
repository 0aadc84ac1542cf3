namespace ShortFuse.Platform.Core;

/// <summary>
/// The folder of one player's saves, held by one game at a time: a lock file stays open for the
/// game's life (the system drops it when the process ends, even when killed). A second game on
/// the same folder reads the saves but never writes there, and says so.
/// </summary>
public sealed class DataFolder : IDisposable
{
    public const string PrefsFileName = "prefs.json";
    public const string LockFileName = "shortfuse.lock";
    public const string SettingsFileName = "settings.json";

    private readonly FileStream? _lock;
    private readonly Log _log;
    private Prefs? _prefs;
    private Prefs? _settings;

    private DataFolder(string path, FileStream? held, Log log, string? notice)
    {
        Path = path;
        _lock = held;
        _log = log;
        Notice = notice;
    }

    /// <summary>The folder's full path.</summary>
    public string Path { get; }

    /// <summary>The preferences, read at first use (so what reading them says reaches every sink the log has by then).</summary>
    public Prefs Prefs => _prefs ??= new Prefs(System.IO.Path.Combine(Path, PrefsFileName), _log, readOnly: !IsOwned);

    /// <summary>The player's settings, in a file of their own beside the preferences, written the same way.</summary>
    public Prefs Settings => _settings ??= new Prefs(System.IO.Path.Combine(Path, SettingsFileName), _log, readOnly: !IsOwned, what: "settings");

    /// <summary>Whether this game holds the folder and so may write in it.</summary>
    public bool IsOwned => _lock != null;

    /// <summary>What to tell the player when this game does not save; null when it does.</summary>
    public string? Notice { get; }

    /// <summary>Takes the folder (made when missing) for this game, or opens it read-only when another game has it.</summary>
    public static DataFolder Open(string path, Log log)
    {
        string full = System.IO.Path.GetFullPath(path);
        FileStream? held = null;
        string? notice = null;
        try
        {
            Directory.CreateDirectory(full);
            // FileShare.None is an exclusive lock on the open file, taken without waiting.
            held = new FileStream(System.IO.Path.Combine(full, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (Directory.Exists(full) && File.Exists(System.IO.Path.Combine(full, LockFileName)) && e is not FileNotFoundException)
        {
            notice = "Another Short Fuse is using this save folder: progress is not saved";
            log.Warning("Short Fuse: {0} is in use by another Short Fuse; this one reads it but saves nothing there", full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            notice = "The save folder cannot be used: progress is not saved";
            log.Error("Short Fuse: the save folder {0} cannot be used ({1}); nothing will be saved", full, e.Message);
        }
        return new DataFolder(full, held, log, notice);
    }

    /// <summary>Lets the folder go; call after the last save.</summary>
    public void Dispose() => _lock?.Dispose();
}
