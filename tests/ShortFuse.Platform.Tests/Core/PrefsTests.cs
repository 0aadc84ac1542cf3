/*
 * Checks that Prefs keeps typed values in memory, writes them to a JSON file on Flush or engine
 * shutdown, and survives damaged or half-written files. Tests change one store and then call Open
 * again, which builds a second store from the same file and so shows what really reached the disk.
 * xUnit makes a new instance of the class for each test case, so the directory, log and sink are
 * not shared between cases. The sink records the warnings a store gives while loading.
 */
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Tests.Core;

public sealed class PrefsTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly MemoryLogSink _sink = new();
    private readonly Log _log = new();

    public PrefsTests() => _log.AddSink(_sink);

    private string PrefsFile => _dir.File("prefs.json");

    /// <summary>
    /// Stores opened this way share nothing but the file and the log, so unflushed changes in one
    /// are invisible to the next.
    /// </summary>
    private Prefs Open() => new(PrefsFile, _log);

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Values_survive_a_flush_and_a_new_store_on_the_same_file()
    {
        var prefs = Open();
        prefs.SetInt("sceneIndex", 3);
        prefs.SetInt("min", int.MinValue);
        prefs.SetFloat("playerHealth", 0.1f);
        prefs.SetFloat("huge", float.MaxValue);
        // JSON has no number literal for infinity, so this value needs a form of its own in the
        // file.
        prefs.SetFloat("inf", float.PositiveInfinity);
        prefs.SetString("name", "Bömb \"fuse\" 炸弹");
        prefs.SetString("empty", "");
        prefs.Flush();

        var again = Open();
        Assert.Equal(3, again.GetInt("sceneIndex"));
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal(0.1f, again.GetFloat("playerHealth"));
        Assert.Equal(float.MaxValue, again.GetFloat("huge"));
        Assert.Equal(float.PositiveInfinity, again.GetFloat("inf"));
        Assert.Equal("Bömb \"fuse\" 炸弹", again.GetString("name"));
        Assert.True(again.HasKey("empty"));
        Assert.Empty(_sink.Entries);
    }

    /// <summary>
    /// The stored value is 5 in the type named first and the default is -1, so the printed text
    /// tells whether the read matched. There is no conversion, not even from int to float.
    /// </summary>
    [Theory]
    [InlineData("int", "int", true)]
    [InlineData("int", "float", false)]
    [InlineData("float", "int", false)]
    [InlineData("float", "float", true)]
    [InlineData("string", "int", false)]
    [InlineData("int", "string", false)]
    public void A_value_reads_back_only_as_its_own_type_and_otherwise_gives_the_default(string stored, string read, bool found)
    {
        var prefs = Open();
        switch (stored)
        {
            case "int":
                prefs.SetInt("k", 5);
                break;
            case "float":
                prefs.SetFloat("k", 5f);
                break;
            default:
                prefs.SetString("k", "5");
                break;
        }

        object value = read switch
        {
            "int" => prefs.GetInt("k", -1),
            "float" => prefs.GetFloat("k", -1f),
            _ => prefs.GetString("k", "-1"),
        };
        Assert.Equal(found ? "5" : "-1", Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
        // HasKey ignores the type: the key counts as present even where the read above gave the
        // default.
        Assert.True(prefs.HasKey("k"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_deletion_is_seen_at_once_and_reaches_the_file_at_the_next_flush(bool deleteAll)
    {
        var prefs = Open();
        prefs.SetInt("sceneIndex", 2);
        prefs.SetFloat("playerHealth", 2f);
        prefs.Flush();

        if (deleteAll)
        {
            prefs.DeleteAll();
        }
        else
        {
            prefs.DeleteKey("sceneIndex");
        }
        Assert.False(prefs.HasKey("sceneIndex"));
        Assert.Equal(1, prefs.GetInt("sceneIndex", 1));
        // A new store still finds the key, because the deletion has so far touched memory alone.
        Assert.True(Open().HasKey("sceneIndex"));

        prefs.Flush();
        var again = Open();
        Assert.False(again.HasKey("sceneIndex"));
        // DeleteKey must leave the other key in the file, while DeleteAll removes it too.
        Assert.Equal(!deleteAll, again.HasKey("playerHealth"));
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_between_writes_leaves_the_real_file_readable()
    {
        var prefs = Open();
        prefs.SetInt("sceneIndex", 4);
        prefs.Flush();
        // What a crash after the temporary file was begun but before the rename leaves behind.
        File.WriteAllText(PrefsFile + ".tmp", "{\"version\": 1, \"values\": {\"sceneIn");

        var again = Open();
        Assert.Equal(4, again.GetInt("sceneIndex"));
        Assert.Empty(_sink.Entries);

        again.SetInt("sceneIndex", 5);
        again.Flush();
        // The next flush gets past the stale temporary file and leaves none behind.
        Assert.False(File.Exists(PrefsFile + ".tmp"));
        Assert.Equal(5, Open().GetInt("sceneIndex"));
    }

    /// <summary>
    /// The rows cover cut-off JSON, a wrong root, missing values, an entry without a type, contents
    /// that don't fit their type and an unknown type. In the row with "ok", one bad entry makes the
    /// store drop the good one as well.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"values\": { \"sceneIndex\": { \"int\": 3 }")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"version\": 1 }")]
    [InlineData("{ \"values\": { \"sceneIndex\": 3 } }")]
    [InlineData("{ \"values\": { \"sceneIndex\": { \"int\": \"three\" } } }")]
    [InlineData("{ \"values\": { \"sceneIndex\": { \"int\": 2.5 } } }")]
    [InlineData("{ \"values\": { \"playerHealth\": { \"float\": true } } }")]
    [InlineData("{ \"values\": { \"ok\": { \"int\": 1 }, \"name\": { \"string\": 7 } } }")]
    [InlineData("{ \"values\": { \"x\": { \"bool\": true } } }")]
    public void A_broken_file_is_kept_aside_with_a_warning_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(PrefsFile, content);

        var prefs = Open();

        Assert.False(prefs.HasKey("sceneIndex"));
        Assert.False(prefs.HasKey("ok"));
        Assert.False(File.Exists(PrefsFile));
        // The damaged file is renamed with its content intact, and the warning gives the new path
        // so it can be found.
        string aside = Assert.Single(Directory.GetFiles(_dir.Path, "prefs.json.broken-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        var warning = Assert.Single(_sink.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(aside, warning.Message);

        // The store stays usable after the failure, and its next flush writes a readable file
        // under the usual name.
        prefs.SetInt("sceneIndex", 1);
        prefs.Flush();
        Assert.Equal(1, Open().GetInt("sceneIndex"));
    }

    [Fact]
    public void A_second_broken_file_does_not_overwrite_the_first_one_kept_aside()
    {
        File.WriteAllText(PrefsFile, "first");
        // The result is not needed: constructing the store is what loads the file and moves it
        // aside.
        Open();
        File.WriteAllText(PrefsFile, "second");
        Open();

        // Sorted by content, since the order of GetFiles isn't guaranteed. The two names must
        // differ even though the files are set aside in quick succession.
        var kept = Directory.GetFiles(_dir.Path, "prefs.json.broken-*").Select(File.ReadAllText).Order();
        Assert.Equal(new[] { "first", "second" }, kept);
    }

    [Fact]
    public void Engine_shutdown_saves_what_was_not_flushed()
    {
        var engine = new Engine(prefs: Open(), log: _log);
        engine.Prefs.SetInt("Muted", 1);
        // Confirms the value isn't on disk yet, so its presence later is the work of Shutdown.
        Assert.False(Open().HasKey("Muted"));

        engine.Shutdown();
        Assert.Equal(1, Open().GetInt("Muted"));
    }
}
