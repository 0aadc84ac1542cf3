/*
 * Checks that ContentWatcher gathers file events into one batch and releases it only after a quiet
 * period. The files and their events are real, but the quiet period runs on a clock the test moves
 * by hand, so waiting for events and letting time pass are separate steps.
 */
namespace ShortFuse.Desktop.Tests;

public sealed class ContentWatcherTests : IDisposable
{
    private readonly TempDir _content = new();
    private TimeSpan _now;

    public void Dispose() => _content.Dispose();

    [Fact]
    public void A_burst_of_writes_is_handed_over_once_when_the_folder_has_been_quiet()
    {
        Directory.CreateDirectory(_content.File("scenes"));
        using var watcher = new ContentWatcher(_content.Path, () => _now);
        var quiet = TimeSpan.FromSeconds(1);

        for (int i = 0; i < 5; i++)
        {
            File.WriteAllText(_content.File("scenes/A.json"), "{\"objects\": []}" + new string(' ', i));
        }
        File.WriteAllText(_content.File("scenes/B.json.tmp"), "{}");
        File.Move(_content.File("scenes/B.json.tmp"), _content.File("scenes/B.json"));
        // Three distinct paths are expected: five writes to A.json count once, while the rename
        // adds both its old and new name.
        WaitUntil(() => watcher.PendingCount >= 3);

        // The clock has not moved yet, so nothing can have settled.
        Assert.Null(watcher.TakeSettled(quiet));
        IReadOnlyList<string>? batch = null;
        // An event still on its way restarts the quiet time, as a late write would.
        WaitUntil(() =>
        {
            _now += quiet;
            return (batch = watcher.TakeSettled(quiet)) != null;
        });
        Assert.Equal(new[] { "scenes/A.json", "scenes/B.json", "scenes/B.json.tmp" }, batch);
        // Taking a batch empties it.
        Assert.Null(watcher.TakeSettled(quiet));
    }

    /// <summary>File events arrive on another thread; a guard against a lost event, not a measurement.</summary>
    private static void WaitUntil(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "the file events did not arrive");
            Thread.Sleep(10);
        }
    }
}
