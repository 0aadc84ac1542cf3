/*
 * Each lane works in its own temporary folder: it starts one or two writer processes there, waits
 * until they have announced a role, sleeps a random few milliseconds, kills them and reads the
 * save back. The value found becomes the lower bound for the lane's next round, so the folder
 * carries over between rounds. Output arrives on a background thread, and the line list is
 * therefore only touched under its lock. A writer's reports are complete only after Kill has
 * returned, so they are read after it.
 */
using System.Diagnostics;
using System.Globalization;
using ShortFuse.Platform.Core;
using Xunit.Abstractions;

namespace ShortFuse.Platform.Tests.Core;

/// <summary>
/// Real processes saving as fast as they can are killed (SIGKILL) at random moments, alone and
/// two on one folder; after every kill the save must be readable and hold the last values its
/// writer reported saved, or the ones it was saving.
/// </summary>
public sealed class SaveKillTests
{
    private const int Lanes = 4;
    /// <summary>
    /// Four lanes of 55 rounds give 220 kills, and lane 0's 27 odd rounds add a second kill each,
    /// 247 in all. Lowering either number can drop the total below the 200 the test demands.
    /// </summary>
    private const int KillsPerLane = 55;

    private readonly ITestOutputHelper _output;

    public SaveKillTests(ITestOutputHelper output) => _output = output;

    private sealed class Writer : IDisposable
    {
        private readonly Process _process;
        private readonly List<string> _lines = new();

        public Writer(string folder)
        {
            var info = new ProcessStartInfo(DotnetHost(), new[] { Path.Combine(AppContext.BaseDirectory, "ShortFuse.SaveWriter.dll"), folder })
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            _process = Process.Start(info)!;
            // The handler runs on another thread and gets a null when the stream ends. It is
            // attached before reading begins so that no early line, the role above all, is missed.
            _process.OutputDataReceived += (_, e) =>
            {
                if (e.Data != null)
                {
                    lock (_lines)
                    {
                        _lines.Add(e.Data);
                    }
                }
            };
            _process.BeginOutputReadLine();
        }

        /// <summary>Waits until the writer has said what it is; false when it ended first.</summary>
        public bool WaitForRole()
        {
            for (var until = DateTime.UtcNow.AddSeconds(60); DateTime.UtcNow < until; Thread.Sleep(2))
            {
                // The role is tested before the exit, so a writer that announced itself and then
                // ended still counts as begun.
                if (Role.Length > 0)
                {
                    return true;
                }
                if (_process.HasExited)
                {
                    return false;
                }
            }
            return false;
        }

        public void Kill()
        {
            _process.Kill();
            _process.WaitForExit(); // also drains what it printed before dying
        }

        public string Role
        {
            get
            {
                lock (_lines)
                {
                    return _lines.Find(l => l is "owner" or "guest") ?? "";
                }
            }
        }

        /// <summary>The last number the writer reported saved; 0 when none.</summary>
        public int LastSaved
        {
            get
            {
                lock (_lines)
                {
                    // Searches from the newest line back and stops before index 0, so the first
                    // line is never taken as a number. NumberStyles.None accepts digits only,
                    // which passes over role lines and other text.
                    for (int i = _lines.Count - 1; i > 0; i--)
                    {
                        if (int.TryParse(_lines[i], NumberStyles.None, CultureInfo.InvariantCulture, out int n))
                        {
                            return n;
                        }
                    }
                    return 0;
                }
            }
        }

        public string Said
        {
            get
            {
                lock (_lines)
                {
                    // Everything but the number lines, for failure messages. An empty line yields
                    // the null character, which is no digit, so it stays.
                    return string.Join("\n", _lines.Where(l => !char.IsAsciiDigit(l.FirstOrDefault())));
                }
            }
        }

        public void Dispose()
        {
            // Normally the process is already dead here; after a failed assertion it may still be
            // running and writing to the folder.
            if (!_process.HasExited)
            {
                _process.Kill();
            }
            _process.Dispose();
        }
    }

    [Fact]
    public async Task Saves_killed_at_random_moments_always_leave_the_old_or_the_new_values()
    {
        int kills = 0, pairs = 0;
        var lanes = Enumerable.Range(0, Lanes).Select(lane => Task.Run(() =>
        {
            // Outlives the writers of every round, which are disposed at the end of their loop
            // pass, so the folder is removed last.
            using var dir = new TempDir();
            // A fixed seed per lane repeats the same delays and kill orders on each run, though
            // process timing still varies.
            var random = new Random(1234 + lane);
            int saved = 0;
            for (int round = 0; round < KillsPerLane; round++)
            {
                // Lane 0 runs two games on one folder every other round.
                bool pair = lane == 0 && round % 2 == 1;
                using var first = new Writer(dir.Path);
                using var second = pair ? new Writer(dir.Path) : null;
                Assert.True(first.WaitForRole(), "the writer ended before it began: " + first.Said);
                Assert.True(second?.WaitForRole() ?? true, "the second writer ended before it began: " + second?.Said);
                Thread.Sleep(random.Next(0, 60));
                // In a pair, either process may die first. In a single round one entry is null and
                // is skipped below.
                var order = random.Next(2) == 0 ? new[] { first, second } : new[] { second, first };
                foreach (var w in order)
                {
                    if (w != null)
                    {
                        w.Kill();
                        // The counters are shared by lanes on different threads.
                        Interlocked.Increment(ref kills);
                    }
                }
                if (pair)
                {
                    Interlocked.Increment(ref pairs);
                    // Sorting makes the check independent of which process won the folder: there
                    // must be one of each role.
                    Assert.Equal(new[] { "guest", "owner" }, new[] { first.Role, second!.Role }.Order());
                }
                var owner = second?.Role == "owner" ? second : first;
                // A writer killed before its first save reports 0, so the value from the round
                // before still holds. With 40 on disk and no report, the file must contain 40 or
                // 41.
                int last = Math.Max(saved, owner.LastSaved);
                saved = Check(dir.Path, last, $"lane {lane} round {round}: {owner.Said}");
            }
        })).ToArray();
        await Task.WhenAll(lanes);

        _output.WriteLine($"kills survived: {kills} ({pairs} rounds with two writers on one folder)");
        Assert.True(kills >= 200, $"{kills} kills");
    }

    /// <summary>The folder holds whole values, all from one save: the last one reported or the one after it.</summary>
    private static int Check(string folder, int lastSaved, string context)
    {
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);
        string file = Path.Combine(folder, DataFolder.PrefsFileName);
        var prefs = new Prefs(file, log, readOnly: true);
        // Any log entry while loading, even a warning, counts as a damaged save.
        Assert.True(sink.Entries.Count == 0, $"{context}: {string.Join("; ", sink.Entries.Select(e => e.Message))}");
        int a = prefs.GetInt("a", -1);
        if (lastSaved == 0 && a == -1)
        {
            return 0; // killed before its first save
        }
        // The defaults differ, -1 against -2, so two missing keys cannot pass as equal.
        Assert.True(a == prefs.GetInt("b", -2), $"{context}: a and b differ");
        Assert.Equal(string.Concat(Enumerable.Repeat(a.ToString(CultureInfo.InvariantCulture) + ";", 500)), prefs.GetString("s"));
        // The kill may fall between finishing a save and reporting it: after a report of 7 the
        // file may hold 7 or 8, nothing else.
        Assert.InRange(a, lastSaved, lastSaved + 1);
        return a;
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        // Prefers the host named in the environment if that file exists, then the running process
        // if it is dotnet itself, and last whatever the search path gives.
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host
            : Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
