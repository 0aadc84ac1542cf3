/*
 * Puts something in the way of a save inside a temporary folder, writes through the normal calls,
 * and then compares what is on disk. The link and format tests use Prefs directly, while the
 * ownership tests go through DataFolder, whose first opener owns the folder until it is disposed.
 * Results are read back with a new Prefs or as plain text, because the instance that was written
 * to would answer from its own values.
 */
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Tests.Core;

/// <summary>How a save treats what else is in its folder: planted links, old temporary files, a second game.</summary>
public sealed class SaveSafetyTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly MemoryLogSink _sink = new();
    private readonly Log _log = new();

    public SaveSafetyTests() => _log.AddSink(_sink);

    public void Dispose() => _dir.Dispose();

    private string PrefsFile => _dir.File("prefs.json");

    [Fact]
    public void A_link_planted_where_the_temporary_file_used_to_go_is_never_followed()
    {
        string outside = _dir.File("outside.txt");
        File.WriteAllText(outside, "keep me");
        var prefs = new Prefs(PrefsFile, _log);
        // The link points at an existing file, so a save writing through it would replace "keep
        // me".
        File.CreateSymbolicLink(PrefsFile + ".tmp", outside);

        prefs.SetInt("sceneIndex", 3);
        prefs.Flush();

        Assert.Equal("keep me", File.ReadAllText(outside));
        Assert.Equal(3, new Prefs(PrefsFile, _log).GetInt("sceneIndex"));
        // LinkTarget is null for an ordinary file; moving the planted link into place would fail
        // here.
        Assert.False(new FileInfo(PrefsFile).LinkTarget != null);
    }

    [Fact]
    public void A_second_game_on_a_folder_in_use_reads_it_but_never_writes_there()
    {
        using var first = DataFolder.Open(_dir.Path, _log);
        first.Prefs.SetInt("sceneIndex", 2);
        first.Prefs.Flush();
        // The second game gets its own log, so its warning can be counted and the first game's log
        // can be required to stay empty.
        var secondLog = new MemoryLogSink();
        var log = new Log();
        log.AddSink(secondLog);

        using (var second = DataFolder.Open(_dir.Path, log))
        {
            Assert.False(second.IsOwned);
            Assert.Equal(2, second.Prefs.GetInt("sceneIndex"));
            second.Prefs.SetInt("sceneIndex", 5);
            second.Prefs.Flush();
            Assert.NotNull(second.Notice);
            Assert.Contains("in use by another Short Fuse", Assert.Single(secondLog.Messages(LogLevel.Warning)));
        }

        // Checked after the second has been disposed, which must not take the folder from its
        // owner.
        Assert.True(first.IsOwned);
        Assert.Null(first.Notice);
        Assert.Equal(2, new Prefs(PrefsFile, _log).GetInt("sceneIndex"));
        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public void The_folder_is_free_again_once_its_game_has_ended()
    {
        DataFolder.Open(_dir.Path, _log).Dispose();
        using var next = DataFolder.Open(_dir.Path, _log);
        Assert.True(next.IsOwned);
    }

    [Fact]
    public void A_file_of_a_newer_format_is_left_as_it_is_and_never_overwritten()
    {
        // The stored 4 differs from the 1 set below, so any write would change the text.
        const string content = "{ \"version\": 2, \"values\": { \"sceneIndex\": { \"int\": 4 } } }";
        File.WriteAllText(PrefsFile, content);

        var prefs = new Prefs(PrefsFile, _log);
        prefs.SetInt("sceneIndex", 1);
        prefs.Flush();

        Assert.True(prefs.IsReadOnly);
        Assert.Equal(content, File.ReadAllText(PrefsFile));
        Assert.Contains("format 2", Assert.Single(_sink.Messages(LogLevel.Warning)));
    }
}
