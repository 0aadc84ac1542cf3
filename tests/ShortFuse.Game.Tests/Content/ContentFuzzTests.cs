/*
 * Damages the real content one file at a time, 2000 times over, and runs the content check on each
 * result. The one test spreads the case numbers over worker lanes, each with a private
 * ContentCopy. For a case, Run picks a file, has ContentMutator break it, validates the copy and
 * puts the file back. Lanes report through the results array and through the current and since
 * arrays, which the test polls each second to catch a hang. Once the lanes end, the test writes a
 * tally and fails if any case threw.
 */
using System.Diagnostics;
using ShortFuse.Game.Bombs;
using ShortFuse.Game.Tests.Support;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Data;
using Xunit.Abstractions;

namespace ShortFuse.Game.Tests.Content;

/// <summary>
/// Thousands of damaged copies of the real content, each checked as the game's content check
/// does: every case loads or gives content errors; none may throw anything else or hang.
/// Set SHORTFUSE_FUZZ_SEED to run another series, SHORTFUSE_FUZZ_CASE to run one case alone.
/// </summary>
public sealed class ContentFuzzTests
{
    private const int Cases = 2000;

    // A guard against a hang, not a measurement: a case takes milliseconds.
    private static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(60);

    private static readonly System.Reflection.Assembly[] Assemblies = { typeof(Engine).Assembly, typeof(Bomb).Assembly };

    private readonly ITestOutputHelper _output;

    public ContentFuzzTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// Fault holds the text of a thrown exception and is null when validation returned. Loads false
    /// with a null Fault therefore means that content errors were reported, which counts as a pass.
    /// </summary>
    private sealed record Result(int Case, string File, string What, bool Loads, string? Fault, TimeSpan Took);

    [Fact]
    public async Task Every_damaged_copy_of_the_real_content_loads_or_gives_content_errors()
    {
        int seed = int.TryParse(Environment.GetEnvironmentVariable("SHORTFUSE_FUZZ_SEED"), out int s) ? s : 20261224;
        int? only = int.TryParse(Environment.GetEnvironmentVariable("SHORTFUSE_FUZZ_CASE"), out int c) ? c : null;
        // A case picks its file by index, so forward slashes and ordinal order keep a seed and
        // case number pointing at the same file whatever order the file system lists them in.
        var files = Directory.GetFiles(RealContent.Root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(RealContent.Root, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray();
        int workers = Math.Clamp(Environment.ProcessorCount, 2, 8);
        var results = new Result[Cases];
        // What each lane is on and since when, so a hang is caught and named.
        var current = Enumerable.Repeat(-1, workers).ToArray();
        var since = new long[workers];

        // Lanes take the cases in strides: with 4 workers, lane 1 runs 1, 5, 9 and so on. No two
        // lanes write the same slot of results, so it needs no lock.
        var lanes = Enumerable.Range(0, workers).Select(worker => Task.Factory.StartNew(() =>
        {
            using var copy = new ContentCopy();
            for (int i = worker; i < Cases; i += workers)
            {
                if (only is { } one && i != one)
                {
                    continue;
                }
                Volatile.Write(ref current[worker], i);
                Volatile.Write(ref since[worker], Stopwatch.GetTimestamp());
                results[i] = Run(copy, files, seed, i);
            }
            // The start time stays behind when a lane ends, so -1 is what keeps a finished lane
            // from being taken for a hung one.
            Volatile.Write(ref current[worker], -1);
        }, TaskCreationOptions.LongRunning)).ToArray();
        var all = Task.WhenAll(lanes);
        while (await Task.WhenAny(all, Task.Delay(TimeSpan.FromSeconds(1))) != all)
        {
            for (int w = 0; w < workers; w++)
            {
                int running = Volatile.Read(ref current[w]);
                var took = Stopwatch.GetElapsedTime(Volatile.Read(ref since[w]));
                Assert.False(running >= 0 && took > CaseLimit, $"seed {seed} case {running} has run for {took.TotalSeconds:F0} s: it hangs");
            }
        }
        // WhenAny does not rethrow. This await brings out an exception from a lane that Run did
        // not catch, such as a failed copy or a failure inside the mutator.
        await all;

        var done = results.Where(r => r != null).ToList();
        var faults = done.Where(r => r.Fault != null).ToList();
        var slowest = done.MaxBy(r => r.Took)!;
        _output.WriteLine($"seed {seed}: {done.Count} cases, {done.Count(r => r.Loads)} load, {done.Count(r => !r.Loads && r.Fault == null)} give content errors, {faults.Count} fail");
        _output.WriteLine($"slowest: case {slowest.Case} ({slowest.File}, {slowest.What}) in {slowest.Took.TotalMilliseconds:F0} ms");
        foreach (var kind in done.GroupBy(r => ContentMutator.KindFor(r.File, r.Case % ContentMutator.Kinds.Length)).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            _output.WriteLine($"  {kind.Key}: {kind.Count()} ({kind.Count(r => r.Loads)} load)");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(10).Select(f =>
            $"seed {seed} case {f.Case} ({f.File}, {f.What}): {f.Fault}")));
        Assert.True(only != null || done.Count == Cases, $"{done.Count} of {Cases} cases ran");
    }

    private static Result Run(ContentCopy copy, string[] files, int seed, int index)
    {
        // Each case has its own generator, so running it alone gives the same damage as in the
        // full series. Seed 1 and case 5 give 100008; a large seed wraps around instead of
        // throwing.
        var random = new Random(unchecked((seed * 100_003) + index));
        string file = files[random.Next(files.Length)];
        // The kinds take turns: of the 12, case 14 gets kind 2, "wrong kind".
        int kind = index % ContentMutator.Kinds.Length;
        var (bytes, what) = ContentMutator.Mutate(file, copy.Original(file), kind, random);
        copy.Write(file, bytes);
        var clock = Stopwatch.StartNew();
        try
        {
            var problems = ContentValidator.ValidateAll(copy.Root, Assemblies);
            return new Result(index, file, what, problems.Count == 0, null, clock.Elapsed);
        }
        catch (Exception e)
        {
            return new Result(index, file, what, false, e.GetType().Name + ": " + e.Message + "\n" + e.StackTrace, clock.Elapsed);
        }
        finally
        {
            copy.Restore(file);
        }
    }

    /// <summary>A private copy of the real content: one file is damaged at a time and put back after.</summary>
    private sealed class ContentCopy : IDisposable
    {
        private readonly LevelContent _copy = new();
        private readonly Dictionary<string, byte[]> _originals = new(StringComparer.Ordinal);

        public string Root => _copy.Root;

        /// <summary>
        /// Run asks for the original before it writes, so the bytes cached here are the undamaged
        /// ones that Restore puts back. The array is the cache's own and must not be changed by
        /// callers.
        /// </summary>
        public byte[] Original(string file)
        {
            if (!_originals.TryGetValue(file, out var bytes))
            {
                _originals[file] = bytes = File.ReadAllBytes(Path.Combine(Root, file));
            }
            return bytes;
        }

        public void Write(string file, byte[] bytes) => File.WriteAllBytes(Path.Combine(Root, file), bytes);

        public void Restore(string file) => Write(file, Original(file));

        public void Dispose() => _copy.Dispose();
    }
}
